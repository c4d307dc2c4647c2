using Engine;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace FrostyKitchen.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through MonoGame's OpenAL: effects as sound effects (WAV, or Ogg
/// decoded whole), at most a few at once of the same clip; music streamed from Ogg Vorbis and looped
/// without a gap, one track at a time.
/// </summary>
internal sealed class DesktopAudio : IAudioOutput
{
    /// <summary>Copies of one effect that may sound together; a further play stops the oldest.</summary>
    public const int MaxPerClip = 4;

    private readonly Resources resources;
    private readonly Log log;
    private readonly Dictionary<string, SoundEffect?> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, List<SoundEffectInstance>> bySource = new();
    private readonly Dictionary<string, List<(AudioSource Source, SoundEffectInstance Instance)>> byClip = new(StringComparer.Ordinal);
    private MusicStream? music;
    private bool paused;
    private float musicDuck = 1f;
    private float musicVolume = 1f, effectsVolume = 1f;

    private DesktopAudio(Resources resources, Log log)
    {
        this.resources = resources;
        this.log = log;
    }

    /// <summary>The output, or empty when the machine has no sound device (one line is logged and the game runs silent).</summary>
    /// <summary>Opens the sound device; what stopped it, if anything. It logs nothing, so it may run beside the game's thread.</summary>
    public static Exception? OpenDevice()
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or InvalidOperationException)
        {
            return e;
        }
    }

    /// <summary>The game's sound on the device <see cref="OpenDevice"/> opened, or null (and a log line) without one.</summary>
    public static DesktopAudio? TryCreate(Resources resources, Log log, Exception? deviceFailure)
    {
        if (deviceFailure is not null)
        {
            log.Info($"no sound device ({deviceFailure.Message.Trim()}): the game runs silent");
            return null;
        }
        return new DesktopAudio(resources, log);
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

    // Master volume covers every instance, the music stream included.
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
        try
        {
            music = clip.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
                ? MusicStream.Ogg(source, clip, resources.ClipPath(clip))
                : MusicStream.Looped(source, clip, Load(clip));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            log.Warn($"music {clip} cannot be played: {e.Message}");
            return;
        }
        if (music is null) return;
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
        foreach (var list in bySource.Values)
            foreach (var i in list)
                if (!i.IsDisposed) i.Dispose();
        bySource.Clear();
        byClip.Clear();
        foreach (var e in effects.Values) e?.Dispose();
        effects.Clear();
    }

    /// <summary>
    /// One music track: an Ogg stream refilled as it plays and wound back at its end, or a looped effect.
    /// The stream is decoded ahead on a thread of its own into a few buffers used over and over: the game
    /// thread only hands finished ones to the sound device, so a frame neither decodes nor makes garbage.
    /// </summary>
    private sealed class MusicStream : IDisposable
    {
        // Each buffer handed over costs the frame it happens in a little of the sound device's time: long
        // buffers make that rare. The first few are short, so that the track starts at once.
        private const int BufferMilliseconds = 2000;
        private const int FirstBufferMilliseconds = 200;

        // Buffers the decoder keeps ready beyond the three the device holds.
        private const int Ahead = 2;

        private readonly VorbisReader? reader;
        private readonly DynamicSoundEffectInstance? stream;
        private readonly SoundEffectInstance? looped;
        private readonly float[]? floats;
        private readonly byte[][] pcm = new byte[Ahead][];
        private readonly int[] lengths = new int[Ahead];
        private readonly SemaphoreSlim free = new(Ahead), ready = new(0);
        private int taken, made, owed;
        private volatile bool stopping;
        private Thread? decoder;

        private MusicStream(AudioSource source, string clip, VorbisReader? reader, SoundEffectInstance? looped)
        {
            Source = source;
            Clip = clip;
            this.reader = reader;
            this.looped = looped;
            if (reader is not null)
            {
                var channels = reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
                stream = new DynamicSoundEffectInstance(reader.SampleRate, channels);
                floats = new float[reader.SampleRate * reader.Channels * BufferMilliseconds / 1000];
                for (int i = 0; i < Ahead; i++) pcm[i] = new byte[floats.Length * 2];
                stream.BufferNeeded += (_, _) => Refill();
            }
        }

        public AudioSource Source { get; }
        public string Clip { get; }

        public float Volume
        {
            set
            {
                if (stream is not null) stream.Volume = value;
                if (looped is not null) looped.Volume = value;
            }
        }

        public static MusicStream Ogg(AudioSource source, string clip, string path) =>
            new(source, clip, new VorbisReader(path), null);

        public static MusicStream? Looped(AudioSource source, string clip, SoundEffect? effect)
        {
            if (effect is null) return null;
            var i = effect.CreateInstance();
            i.IsLooped = true;
            return new MusicStream(source, clip, null, i);
        }

        public void Start()
        {
            if (stream is not null)
            {
                // The first buffers are decoded here, so the track starts at once; the decoder goes on from there.
                int first = floats!.Length / (BufferMilliseconds / FirstBufferMilliseconds);
                for (int i = 0; i < 3; i++)
                {
                    int n = Decode(pcm[0], first);
                    if (n > 0) stream.SubmitBuffer(pcm[0], 0, n);
                }
                decoder = new Thread(DecodeAhead) { IsBackground = true, Name = "music decoder" };
                decoder.Start();
                stream.Play();
            }
            looped?.Play();
        }

        public void SetPaused(bool pause)
        {
            SoundEffectInstance? i = (SoundEffectInstance?)stream ?? looped;
            if (i is null) return;
            if (pause && i.State == SoundState.Playing) i.Pause();
            else if (!pause && i.State == SoundState.Paused) i.Resume();
        }

        // On the game thread when the device has played a buffer: the decoder's next ones. One not ready yet is
        // owed and handed over with the next; only a device about to run dry waits for the decoder.
        private void Refill()
        {
            if (stream is null || stream.IsDisposed) return;
            owed++;
            while (owed > 0 && ready.Wait(stream.PendingBufferCount > 1 ? 0 : 100))
            {
                owed--;
                int slot = taken++ % Ahead;
                // The device copies the samples, so the buffer can be decoded into again at once.
                if (lengths[slot] > 0) stream.SubmitBuffer(pcm[slot], 0, lengths[slot]);
                free.Release();
            }
        }

        private void DecodeAhead()
        {
            try
            {
                while (true)
                {
                    free.Wait();
                    if (stopping) return;
                    int slot = made++ % Ahead;
                    lengths[slot] = Decode(pcm[slot], floats!.Length);
                    ready.Release();
                }
            }
            finally
            {
                // The reader is the decoder's own once it runs, and goes with it.
                reader!.Dispose();
            }
        }

        // The end of the track runs straight into its start: the loop has no gap.
        private int Decode(byte[] into, int samples)
        {
            int filled = 0;
            while (filled < samples)
            {
                int n = reader!.ReadSamples(floats!, filled, samples - filled);
                if (n > 0)
                {
                    filled += n;
                    continue;
                }
                if (reader.SamplePosition == 0) break;
                reader.SamplePosition = 0;
            }
            ToPcm16(floats!, filled, into);
            return filled * 2;
        }

        public void Dispose()
        {
            stream?.Stop();
            stream?.Dispose();
            looped?.Stop();
            looped?.Dispose();
            stopping = true;
            if (decoder is null) reader?.Dispose();
            else free.Release();
        }
    }
}
