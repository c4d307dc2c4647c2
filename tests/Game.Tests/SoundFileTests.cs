using System.Diagnostics;

namespace FrostyKitchen.Tests;

/// <summary>
/// The game's sound files held to the mix rules by tools/sound/check.py: every file's loudness within
/// its kind's target under the peak ceiling, every cheer heard by the speech recogniser as its own phrase,
/// and the loops and the music running from their end into their start without a click or a gap.
/// </summary>
public class SoundFileTests
{
    [SoundToolsFact]
    public void Every_sound_keeps_its_loudness_every_cheer_is_heard_as_its_phrase_and_every_loop_seam_is_clean()
    {
        var (code, output) = SoundCheck.Run();
        Assert.True(code == 0, output);
        Assert.Contains("0 with faults", output);
    }

    [SoundToolsFact]
    public void The_check_fails_a_cheer_that_says_another_phrase_one_too_quiet_and_a_loop_cut_short()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fk-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // "Hooray!" filed as the "Yay!" cheer.
            File.Copy(SoundCheck.Audio("cheer02.wav"), Path.Combine(dir, "cheer01.wav"));
            // "Well done!" 10 dB under the voices' loudness.
            var quiet = Pcm.Read(SoundCheck.Audio("cheer03.wav"));
            Pcm.Write(Path.Combine(dir, "cheer03.wav"), quiet.Select(v => (short)(v * 0.316)).ToArray());
            // A loop stopped partway: its last sample no longer leads into its first.
            var loop = Pcm.Read(SoundCheck.Audio("pouring.wav"));
            Pcm.Write(Path.Combine(dir, "pouring.wav"), loop[..(loop.Length * 2 / 3 + 17)]);
            // A clean one beside them passes.
            File.Copy(SoundCheck.Audio("cheer05.wav"), Path.Combine(dir, "cheer05.wav"));

            var (code, output) = SoundCheck.Run("--folder", dir);
            Assert.Equal(1, code);
            string Line(string file) => output.Split('\n').Single(l => l.StartsWith(file, StringComparison.Ordinal));
            Assert.Contains("heard \"hooray\", not \"yay\"", Line("cheer01.wav"));
            Assert.Contains("wants -16", Line("cheer03.wav"));
            Assert.Contains("at the seam", Line("pouring.wav"));
            Assert.DoesNotContain("FAULT", Line("cheer05.wav"));
            Assert.Contains("3 with faults", output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>Runs the sound check with python3; it needs sox, ffmpeg and pocketsphinx with its English model.</summary>
internal static class SoundCheck
{
    private static readonly string[] Tools = ["python3", "sox", "ffmpeg", "ffprobe", "pocketsphinx_continuous"];

    public static string? Root { get; } = FindRoot();

    public static string? Missing =>
        Root is null ? "the repository's tools/sound is not beside the tests"
        : Tools.FirstOrDefault(t => !OnPath(t)) is { } tool ? $"needs {tool} (.ci/run installs the sound tools)"
        : !Directory.Exists("/usr/share/pocketsphinx/model/en-us") ? "needs pocketsphinx-en-us"
        : null;

    public static string Audio(string file) => Path.Combine(Root!, "src", "Game", "audio", file);

    public static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Root!, "tools", "sound", "check.py"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill(true);
        return (p.ExitCode, output + err.Result);
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "sound", "check.py"))) return dir.FullName;
        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>A test of the sound files: skipped on a machine without the tools it needs.</summary>
public sealed class SoundToolsFactAttribute : FactAttribute
{
    public SoundToolsFactAttribute()
    {
        if (SoundCheck.Missing is { } why) Skip = why;
    }
}

/// <summary>16-bit mono PCM WAV files, as the game's effects are.</summary>
internal static class Pcm
{
    public static short[] Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            int size = BitConverter.ToInt32(data, pos + 4);
            if (System.Text.Encoding.ASCII.GetString(data, pos, 4) == "data")
            {
                var samples = new short[Math.Min(size, data.Length - pos - 8) / 2];
                Buffer.BlockCopy(data, pos + 8, samples, 0, samples.Length * 2);
                return samples;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + " has no data");
    }

    public static void Write(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(44100);
        w.Write(44100 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
