using Engine;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace FrostyKitchen.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through MonoGame's OpenAL: effects as sound effects (WAV, or Ogg
/// decoded whole), at most a few at once of the same clip; music streamed from Ogg Vorbis on a thread of its
/// own and looped without a gap, one track at a time.
/// </summary>
internal sealed class DesktopAudio : IAudioOutput
{
    /// <summary>Copies of one effect that may sound together; a further play stops the oldest.</summary>
    public const int MaxPerClip = 4;

    private readonly Resources resources;
    private readonly Log log;
    private readonly Action<Action> toGameThread;
    private readonly Dictionary<string, SoundEffect?> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, List<SoundEffectInstance>> bySource = new();
    private readonly Dictionary<string, List<(AudioSource Source, SoundEffectInstance Instance)>> byClip = new(StringComparer.Ordinal);
    private readonly MusicContext? musicContext;
    private IMusicTrack? music;
    private bool paused;
    private float musicDuck = 1f;
    private float musicVolume = 1f, effectsVolume = 1f;

    private DesktopAudio(World world, MusicContext? musicContext)
    {
        resources = world.Resources;
        log = world.Log;
        toGameThread = world.Post;
        this.musicContext = musicContext;
    }

    /// <summary>The sound device as it opened: what stopped it, or the music's own context (or why there is none).</summary>
    public sealed record Device(Exception? Failure, MusicContext? Music, string? NoMusic);

    /// <summary>Opens the sound device and the music's context. It logs nothing, so it may run beside the game's thread.</summary>
    public static Device OpenDevice()
    {
        try
        {
            SoundEffect.Initialize();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or InvalidOperationException)
        {
            return new Device(e, null, null);
        }
        var music = MusicContext.TryCreate(out string? why);
        return new Device(null, music, why);
    }

    /// <summary>The game's sound on the device <see cref="OpenDevice"/> opened, or null (and a log line) without one.</summary>
    public static DesktopAudio? TryCreate(World world, Device device)
    {
        var log = world.Log;
        if (device.Failure is { } failure)
        {
            log.Info($"no sound device ({failure.Message.Trim()}): the game runs silent");
            return null;
        }
        if (device.Music is null) log.Warn($"no music ({device.NoMusic}): the effects still play");
        return new DesktopAudio(world, device.Music);
    }

    /// <summary>The music track playing now, if any (for tests).</summary>
    public string? MusicClip => music?.Clip;

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip) return;
        if (source.IsMusic)
        {
            PlayMusic(source, clip);
            return;
        }
        var effect = Load(clip);
        if (effect is null) return;
        StopInstances(source);
        var list = ClipList(clip);
        list.RemoveAll(static e => e.Instance.IsDisposed || e.Instance.State == SoundState.Stopped);
        while (list.Count >= MaxPerClip)
        {
            var oldest = list[0];
            list.RemoveAt(0);
            oldest.Instance.Stop();
            bySource.GetValueOrDefault(oldest.Source)?.Remove(oldest.Instance);
        }
        var instance = effect.CreateInstance();
        instance.Volume = source.Volume * effectsVolume;
        instance.IsLooped = source.Loop;
        instance.Play();
        if (paused) instance.Pause();
        list.Add((source, instance));
        if (!bySource.TryGetValue(source, out var own)) bySource[source] = own = new List<SoundEffectInstance>(1);
        own.Add(instance);
    }

    public void Stop(AudioSource source)
    {
        if (music?.Source == source)
        {
            music.Dispose();
            music = null;
            return;
        }
        StopInstances(source);
    }

    public void Update(AudioSource source)
    {
        if (music?.Source == source)
        {
            music.Volume = MusicGain(source);
            return;
        }
        if (!bySource.TryGetValue(source, out var list)) return;
        foreach (var i in list)
        {
            if (i.IsDisposed) continue;
            i.Volume = source.Volume * effectsVolume;
        }
    }

    // Three factors of their own: the source's volume, the player's music volume and the duck under a voice.
    private float MusicGain(AudioSource source) => source.Volume * musicVolume * musicDuck;

    public void SetPaused(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        foreach (var list in bySource.Values)
        {
            foreach (var i in list)
            {
                if (i.IsDisposed) continue;
                if (pause && i.State == SoundState.Playing) i.Pause();
                else if (!pause && i.State == SoundState.Paused) i.Resume();
            }
        }
        music?.SetPaused(pause);
    }

    // Master volume covers every instance; the music's thread reads it too.
    public void SetMuted(bool muted) => SoundEffect.MasterVolume = muted ? 0f : 1f;

    // The engine moves the duck a fraction of a dB a frame, and OpenAL Soft fades each gain change
    // over its next mix, so the music dips and returns without steps.
    public void SetMusicDuck(float gain)
    {
        musicDuck = gain;
        if (music is not null) music.Volume = MusicGain(music.Source);
    }

    public void SetVolumes(float musicLevel, float effectsLevel)
    {
        musicVolume = musicLevel;
        effectsVolume = effectsLevel;
        if (music is not null) music.Volume = MusicGain(music.Source);
        foreach (var (source, list) in bySource)
            foreach (var i in list)
                if (!i.IsDisposed) i.Volume = source.Volume * effectsVolume;
    }

    private void PlayMusic(AudioSource source, string clip)
    {
        music?.Dispose();
        music = null;
        if (clip.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            if (musicContext is null) return;
            // The log is the game thread's: the music's thread hands its reason over.
            music = new OggMusic(source, clip, resources.ClipPath(clip), musicContext,
                why => toGameThread(() => log.Warn($"music {clip} cannot be played: {why}")));
        }
        else if (Load(clip) is { } effect) music = new LoopedMusic(source, clip, effect);
        else return;
        music.Volume = MusicGain(source);
        music.Start();
        if (paused) music.SetPaused(true);
    }

    private List<(AudioSource Source, SoundEffectInstance Instance)> ClipList(string clip)
    {
        if (!byClip.TryGetValue(clip, out var list)) byClip[clip] = list = new();
        return list;
    }

    private void StopInstances(AudioSource source)
    {
        if (!bySource.TryGetValue(source, out var list)) return;
        foreach (var i in list)
        {
            if (i.IsDisposed) continue;
            i.Stop();
            i.Dispose();
        }
        list.Clear();
        bySource.Remove(source);
    }

    private SoundEffect? Load(string clip)
    {
        if (effects.TryGetValue(clip, out var e)) return e;
        string path = resources.ClipPath(clip);
        try
        {
            if (clip.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var reader = new VorbisReader(path);
                var pcm = Decode(reader, (int)Math.Min(reader.TotalSamples * reader.Channels, int.MaxValue / 4));
                e = new SoundEffect(pcm, reader.SampleRate, reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            }
            else
            {
                using var stream = File.OpenRead(path);
                e = SoundEffect.FromStream(stream);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
                                       or NotSupportedException or InvalidOperationException)
        {
            log.Warn($"sound {clip} cannot be played: {ex.Message}");
            e = null;
        }
        effects[clip] = e;
        return e;
    }

    private static byte[] Decode(VorbisReader reader, int samples)
    {
        var floats = new float[Math.Max(samples, 0)];
        int read = 0, n;
        while (read < floats.Length && (n = reader.ReadSamples(floats, read, floats.Length - read)) > 0) read += n;
        return ToPcm16(floats, read);
    }

    internal static byte[] ToPcm16(float[] samples, int count)
    {
        var bytes = new byte[count * 2];
        ToPcm16(samples, count, bytes);
        return bytes;
    }

    /// <summary>Writes <paramref name="count"/> samples as 16-bit PCM into <paramref name="bytes"/>, which must hold twice as many bytes.</summary>
    internal static void ToPcm16(float[] samples, int count, byte[] bytes)
    {
        for (int i = 0; i < count; i++)
        {
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
    }

    public void Dispose()
    {
        music?.Dispose();
        music = null;
        musicContext?.Dispose();
        foreach (var list in bySource.Values)
            foreach (var i in list)
                if (!i.IsDisposed) i.Dispose();
        bySource.Clear();
        byClip.Clear();
        foreach (var e in effects.Values) e?.Dispose();
        effects.Clear();
    }
}
