using Engine;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace FrostyKitchen.Desktop.Audio;

/// <summary>One music track playing; the volume given is before the master volume (the mute).</summary>
internal interface IMusicTrack : IDisposable
{
    AudioSource Source { get; }
    string Clip { get; }
    float Volume { set; }
    void Start();
    void SetPaused(bool pause);
}

/// <summary>
/// A second OpenAL context on MonoGame's sound device, for the music alone. MonoGame's own context holds every
/// source there is for its effects, and would have the game thread hand the music over buffer by buffer at the
/// start of a frame. This one is current only on the music's own threads, so the game thread never waits on it.
/// </summary>
internal sealed unsafe class MusicContext : IDisposable
{
    private readonly List<Thread> threads = new();

    private MusicContext(IntPtr handle) => Handle = handle;

    public IntPtr Handle { get; private set; }

    /// <summary>The context, or null and why not (a sound library without thread contexts).</summary>
    public static MusicContext? TryCreate(out string? why)
    {
        why = null;
        try
        {
            IntPtr device = OpenAl.alcGetContextsDevice(OpenAl.alcGetCurrentContext());
            if (device == IntPtr.Zero) why = "the sound device is not open";
            else if (OpenAl.alcIsExtensionPresent(device, "ALC_EXT_thread_local_context") == 0) why = "the sound library cannot stream on a thread of its own";
            else if (OpenAl.alcCreateContext(device, null) is var context && context != IntPtr.Zero) return new MusicContext(context);
            else why = "the sound device gave no second context";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
        }
        return null;
    }

    /// <summary>Starts a thread that streams in this context (on the game thread).</summary>
    public void Run(Thread thread)
    {
        threads.RemoveAll(static t => !t.IsAlive);
        thread.Start();
        threads.Add(thread);
    }

    /// <summary>Once every track is told to stop: waits for their threads, then closes the context.</summary>
    public void Dispose()
    {
        if (Handle == IntPtr.Zero) return;
        var deadline = DateTime.UtcNow.AddSeconds(2);
        bool allEnded = threads.TrueForAll(t => t.Join(Max(deadline - DateTime.UtcNow)));
        // A thread stuck in the device keeps the context: closing it under that thread could crash the exit.
        if (allEnded) OpenAl.alcDestroyContext(Handle);
        Handle = IntPtr.Zero;
        threads.Clear();
    }

    private static TimeSpan Max(TimeSpan t) => t > TimeSpan.Zero ? t : TimeSpan.Zero;
}

/// <summary>
/// An Ogg Vorbis track looped without a gap. Its own thread opens the file, decodes ahead and hands the buffers
/// to the device; the game thread only sets the volume and the pause, which that thread takes up within a few
/// milliseconds. A frame neither decodes, nor hands buffers over, nor makes garbage for the music.
/// </summary>
internal sealed unsafe class OggMusic : IMusicTrack
{
    // Long buffers: the thread decodes once every two seconds. The first ones are short, so the track starts at once.
    private const int BufferMilliseconds = 2000, FirstBufferMilliseconds = 200, BufferCount = 3;

    // How long the thread sleeps when nothing wakes it: a change of volume is heard within this.
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(20);

    private readonly string path;
    private readonly MusicContext context;
    private readonly object gate = new();
    private bool woken;
    private volatile float level = 1f;
    private volatile bool paused, stopping;
    private readonly Action<string> cannotPlay;

    // cannotPlay is told why, on the music's thread, when the track cannot be played.
    public OggMusic(AudioSource source, string clip, string path, MusicContext context, Action<string> cannotPlay)
    {
        Source = source;
        Clip = clip;
        this.path = path;
        this.context = context;
        this.cannotPlay = cannotPlay;
    }

    public AudioSource Source { get; }
    public string Clip { get; }

    public float Volume { set => level = value; }

    public void Start() => context.Run(new Thread(Stream) { IsBackground = true, Name = "music" });

    public void SetPaused(bool pause)
    {
        paused = pause;
        Wake();
    }

    /// <summary>The thread stops the track and frees what it holds.</summary>
    public void Dispose()
    {
        stopping = true;
        Wake();
    }

    private void Wake()
    {
        lock (gate)
        {
            woken = true;
            Monitor.Pulse(gate);
        }
    }

    private void Sleep()
    {
        lock (gate)
        {
            if (!woken) Monitor.Wait(gate, Poll);
            woken = false;
        }
    }

    private void Stream()
    {
        OpenAl.alcSetThreadContext(context.Handle);
        uint source = 0;
        // Zeros until made: freeing buffer 0 does nothing, and buffers belong to the whole device, effects' too.
        var buffers = stackalloc uint[BufferCount] { 0, 0, 0 };
        try
        {
            using var reader = new VorbisReader(path);
            if (reader.Channels is not (1 or 2)) throw new InvalidDataException($"{reader.Channels} channels (only mono or stereo music plays)");
            int format = reader.Channels == 1 ? OpenAl.Mono16 : OpenAl.Stereo16;
            var floats = new float[reader.SampleRate * reader.Channels * BufferMilliseconds / 1000];
            var pcm = new byte[floats.Length * 2];

            OpenAl.alGetError();
            OpenAl.alGenSources(1, &source);
            OpenAl.alGenBuffers(BufferCount, buffers);
            if (OpenAl.alGetError() != 0) throw new InvalidOperationException("the sound device has no source or buffer free");

            int first = floats.Length / (BufferMilliseconds / FirstBufferMilliseconds);
            for (int i = 0; i < BufferCount; i++) Fill(reader, floats, pcm, format, source, buffers[i], first);
            float gain = -1f;
            bool pausedNow = true;
            while (!stopping)
            {
                // Master volume is MonoGame's mute, which it applies to its own instances only.
                float want = level * SoundEffect.MasterVolume;
                if (want != gain) OpenAl.alSourcef(source, OpenAl.Gain, gain = want);
                int played = OpenAl.SourceInt(source, OpenAl.BuffersProcessed);
                for (; played > 0 && !stopping; played--)
                {
                    uint buffer;
                    OpenAl.alSourceUnqueueBuffers(source, 1, &buffer);
                    Fill(reader, floats, pcm, format, source, buffer, floats.Length);
                }
                bool pause = paused;
                if (pause && !pausedNow) OpenAl.alSourcePause(source);
                // Also when the device ran dry on a machine too busy for this thread: it goes on from where it was.
                else if (!pause && OpenAl.SourceInt(source, OpenAl.SourceState) != OpenAl.Playing &&
                         OpenAl.SourceInt(source, OpenAl.BuffersQueued) > 0) OpenAl.alSourcePlay(source);
                pausedNow = pause;
                Sleep();
            }
        }
        catch (Exception e)
        {
            // Whatever stops the music must not end the game, as it would from a thread of its own.
            cannotPlay(e.Message);
        }
        finally
        {
            if (source != 0)
            {
                OpenAl.alSourceStop(source);
                OpenAl.alDeleteSources(1, &source);
            }
            OpenAl.alDeleteBuffers(BufferCount, buffers);
            OpenAl.alcSetThreadContext(IntPtr.Zero);
        }
    }

    private static void Fill(VorbisReader reader, float[] floats, byte[] pcm, int format, uint source, uint buffer, int samples)
    {
        int bytes = Decode(reader, floats, pcm, samples);
        if (bytes == 0) return;
        fixed (byte* data = pcm) OpenAl.alBufferData(buffer, format, data, bytes, reader.SampleRate);
        OpenAl.alSourceQueueBuffers(source, 1, &buffer);
    }

    // The end of the track runs straight into its start: the loop has no gap.
    private static int Decode(VorbisReader reader, float[] floats, byte[] pcm, int samples)
    {
        int filled = 0;
        while (filled < samples)
        {
            int n = reader.ReadSamples(floats, filled, samples - filled);
            if (n > 0)
            {
                filled += n;
                continue;
            }
            if (reader.SamplePosition == 0) break;
            reader.SamplePosition = 0;
        }
        DesktopAudio.ToPcm16(floats, filled, pcm);
        return filled * 2;
    }
}

/// <summary>A music track that is a sound effect (a WAV), looped by MonoGame.</summary>
internal sealed class LoopedMusic : IMusicTrack
{
    private readonly SoundEffectInstance instance;

    public LoopedMusic(AudioSource source, string clip, SoundEffect effect)
    {
        Source = source;
        Clip = clip;
        instance = effect.CreateInstance();
        instance.IsLooped = true;
    }

    public AudioSource Source { get; }
    public string Clip { get; }
    public float Volume { set => instance.Volume = value; }

    public void Start() => instance.Play();

    public void SetPaused(bool pause)
    {
        if (pause && instance.State == SoundState.Playing) instance.Pause();
        else if (!pause && instance.State == SoundState.Paused) instance.Resume();
    }

    public void Dispose()
    {
        instance.Stop();
        instance.Dispose();
    }
}
