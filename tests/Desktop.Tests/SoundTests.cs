namespace Desktop.Tests;

/// <summary>
/// What the host plays, recorded by OpenAL Soft's wave writer instead of a sound card: the looping music
/// track and an effect, and nothing at all when muted.
/// </summary>
[Collection("Windows")]
public class SoundTests
{
    private static float[] Record(string extra, string? settings = null, string scene = "Music")
    {
        var dir = Runs.TempFolder();
        if (settings is not null) File.WriteAllText(Path.Combine(dir, Settings.FileName), settings);
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var args = new List<string> { "--scene", scene, "--seconds", "3", "--settings-dir", dir };
        args.AddRange(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var r = Runs.Program(Runs.Fixture, args, new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        Assert.True(r.Code == 0, r.Err);
        return ReadWav(File.ReadAllBytes(wav), out _);
    }

    /// <summary>Loudness (RMS) of each tenth of a second.</summary>
    private static double[] Loudness(float[] mono, int rate)
    {
        int step = rate / 10;
        var list = new List<double>();
        for (int i = 0; i + step <= mono.Length; i += step)
        {
            double sum = 0;
            for (int k = i; k < i + step; k++) sum += mono[k] * mono[k];
            list.Add(Math.Sqrt(sum / step));
        }
        return list.ToArray();
    }

    [WindowFact]
    public void The_music_loops_without_stopping_and_muting_silences_everything()
    {
        var playing = Record("");
        var loud = Loudness(playing, Rate);
        // The track is one second long: after the first loop it still sounds, tenth after tenth.
        Assert.True(loud.Length >= 20, $"only {loud.Length / 10.0} s recorded");
        var middle = loud.Skip(3).Take(loud.Length - 8).ToArray();
        Assert.All(middle, l => Assert.True(l > 0.05, $"a silent tenth in the music: {string.Join(", ", middle.Select(v => v.ToString("0.00")))}"));

        var muted = Record("--mute");
        Assert.All(muted, s => Assert.Equal(0f, s, 3));
    }

    [WindowTheory]
    [InlineData("Broken Music", "broken.ogg")]
    [InlineData("Missing Music", "nowhere.ogg")]
    public void Music_that_cannot_be_played_is_logged_and_the_game_plays_on(string scene, string clip)
    {
        var dir = Runs.TempFolder();
        var r = Runs.Program(Runs.Fixture, new[] { "--scene", scene, "--seconds", "1", "--settings-dir", dir });
        Assert.True(r.Code == 0, r.Err);
        Assert.Contains($"music {clip} cannot be played", r.Err);
    }

    [WindowFact]
    public void Covering_the_game_pauses_the_music_and_uncovering_it_plays_on()
    {
        var loud = Loudness(Record("", scene: "Music Paused"), Rate);
        bool[] silent = loud.Select(l => l < 0.001).ToArray();
        // The cover lasts a second of frames; the recording's own start and end are left out.
        int longestSilence = 0, run = 0;
        for (int i = 5; i < silent.Length; i++) longestSilence = Math.Max(longestSilence, run = silent[i] ? run + 1 : 0);
        string levels = string.Join(", ", loud.Select(v => v.ToString("0.00")));
        Assert.True(longestSilence >= 7, $"the music went on under the cover: {levels}");
        int lastSilent = Array.FindLastIndex(silent, s => s);
        Assert.True(loud.Skip(lastSilent + 1).Count(l => l > 0.05) >= 3, $"the music did not come back: {levels}");
    }

    [WindowFact]
    public void The_music_streams_off_the_game_thread_so_its_frames_make_no_garbage()
    {
        var dir = Runs.TempFolder();
        var csv = Path.Combine(dir, "times.csv");
        var r = Runs.Program(Runs.Fixture, new[] { "--scene", "Music", "--seconds", "2.5", "--settings-dir", dir, "--frame-times", csv });
        Assert.True(r.Code == 0, r.Err);

        // Past the first second the one-second track has looped and buffer after buffer has gone to the device;
        // the last frame is the exit's. Decoding on the game thread made over 100 KB a buffer, and handing
        // buffers over there some 72 bytes each.
        var allocated = File.ReadAllLines(csv).Skip(1 + 60).SkipLast(1).Select(l => long.Parse(l.Split(',')[5])).ToList();
        Assert.True(allocated.Count > 60, $"only {allocated.Count} frames after the first second");
        Assert.All(allocated, bytes => Assert.Equal(0, bytes));
    }

    [WindowFact]
    public void The_kept_music_volume_scales_the_music_and_the_effects_volume_leaves_it_alone()
    {
        static double Level(float[] samples)
        {
            var loud = Loudness(samples, Rate);
            return loud.Skip(5).Take(loud.Length - 10).Average();
        }
        double full = Level(Record(""));
        double half = Level(Record("", "{\"floats\": {\"MusicVolume\": 0.5}}"));
        double effectsDown = Level(Record("", "{\"floats\": {\"EffectsVolume\": 0.2}}"));
        Assert.InRange(half / full, 0.45, 0.55);
        Assert.InRange(effectsDown / full, 0.95, 1.05);
    }

    private static int Rate = 44100;

    // A 16-bit or float PCM WAV, mixed down to mono.
    private static float[] ReadWav(byte[] data, out int channels)
    {
        channels = 2;
        int pos = 12, bits = 16, format = 1;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(data, pos + 8);
                // The extensible format names its sample type in the first two bytes of its subformat.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(data, pos + 8 + 24);
                channels = BitConverter.ToInt16(data, pos + 10);
                Rate = BitConverter.ToInt32(data, pos + 12);
                bits = BitConverter.ToInt16(data, pos + 22);
            }
            if (id == "data")
            {
                int bytes = bits / 8;
                int count = Math.Min(size, data.Length - pos - 8) / bytes / channels;
                var mono = new float[count];
                for (int i = 0; i < count; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = pos + 8 + (i * channels + c) * bytes;
                        sum += format == 3 ? BitConverter.ToSingle(data, at) : bits == 16 ? BitConverter.ToInt16(data, at) / 32768f : (data[at] - 128) / 128f;
                    }
                    mono[i] = sum / channels;
                }
                return mono;
            }
            pos += 8 + size + (size & 1);
        }
        return Array.Empty<float>();
    }
}
