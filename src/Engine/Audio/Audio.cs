namespace Engine;

/// <summary>What plays sound for the engine. The desktop host provides one; without it the game is silent.</summary>
public interface IAudioOutput : IDisposable
{
    void Play(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>Volume or loop of a playing source changed.</summary>
    void Update(AudioSource source);

    /// <summary>Pauses or resumes every sound (the window lost or got focus).</summary>
    void SetPaused(bool paused);

    void SetMuted(bool muted);

    /// <summary>
    /// The music's duck as a gain (1 = not ducked), a factor of its own on top of the music source's
    /// volume. The audio system moves it a little every frame, so each change is a small step.
    /// </summary>
    void SetMusicDuck(float gain);

    /// <summary>The player's two volumes, from 0 to 1: a factor on every music source and on every other source.</summary>
    void SetVolumes(float music, float effects);
}

/// <summary>Sound state of the world: which sources play, the mute switch, and the output that plays them.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World world;
    private IAudioOutput? output;
    private bool muted;
    private bool gamePaused, windowPaused;
    private float duckTarget;
    private float musicVolume, effectsVolume;

    /// <summary>Settings keys of the two volumes, kept from run to run.</summary>
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";

    internal AudioSystem(World world)
    {
        this.world = world;
        musicVolume = Level(world.Settings.GetFloat(MusicVolumeKey, 1f));
        effectsVolume = Level(world.Settings.GetFloat(EffectsVolumeKey, 1f));
    }

    /// <summary>The device output; empty when there is none (headless, or no sound card).</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            output?.SetMuted(muted);
            if (Paused) output?.SetPaused(true);
            output?.SetMusicDuck(MusicDuckGain);
            output?.SetVolumes(musicVolume, effectsVolume);
        }
    }

    /// <summary>How loud the music plays, from 0 to 1, on top of its source's own volume; kept in the settings.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => SetVolume(ref musicVolume, MusicVolumeKey, value);
    }

    /// <summary>How loud every other sound plays (effects, cheers), from 0 to 1; kept in the settings.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => SetVolume(ref effectsVolume, EffectsVolumeKey, value);
    }

    private void SetVolume(ref float volume, string key, float value)
    {
        value = Level(value);
        if (value == volume) return;
        volume = value;
        world.Settings.SetFloat(key, value);
        output?.SetVolumes(musicVolume, effectsVolume);
    }

    // A damaged settings file may hold anything: a volume is a share from 0 to 1.
    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Sound and music stand still while something covers the whole game (see <see cref="World.Modal"/>).</summary>
    public bool GamePaused
    {
        get => gamePaused;
        internal set => SetPaused(ref gamePaused, value);
    }

    /// <summary>The host's pause: the window lost focus or was minimised.</summary>
    public bool WindowPaused
    {
        get => windowPaused;
        set => SetPaused(ref windowPaused, value);
    }

    /// <summary>Either pause holds the sound; it plays again only when both have ended.</summary>
    public bool Paused => gamePaused || windowPaused;

    private void SetPaused(ref bool flag, bool value)
    {
        bool was = Paused;
        flag = value;
        if (Paused != was) output?.SetPaused(Paused);
    }

    /// <summary>All sound and music off. The host keeps the choice in the settings.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            output?.SetMuted(value);
        }
    }

    /// <summary>How fast the music dips when a voice starts over it, in dB a second: down a few dB in about 0.1 s.</summary>
    public const float DuckFallPerSecond = 50f;

    /// <summary>How fast it comes back when the voice is over: the same few dB in about half a second.</summary>
    public const float DuckRisePerSecond = 10f;

    /// <summary>
    /// Where the game wants the music, in dB under its volume (0 = not ducked; a few dB down while a
    /// voice speaks over it). The game sets it; the level follows it smoothly.
    /// </summary>
    public float MusicDuckTarget
    {
        get => duckTarget;
        set => duckTarget = Math.Min(0f, value);
    }

    /// <summary>The music's duck now, in dB, moving toward <see cref="MusicDuckTarget"/> frame by frame.</summary>
    public float MusicDuck { get; private set; }

    /// <summary>The duck now as a gain on the music (1 = not ducked).</summary>
    public float MusicDuckGain => MathF.Pow(10f, MusicDuck / 20f);

    /// <summary>Sources currently playing (looping, or within their clip's length).</summary>
    public List<AudioSource> Playing { get; } = new();

    /// <summary>Every play request of the run, as (object name, game time), for tests and bug reports.</summary>
    public List<(string Name, double Time)> PlayLog { get; } = new();

    internal void Play(AudioSource s)
    {
        world.Trace.Sound(s.Name, "play");
        PlayLog.Add((s.Name, world.Time.GameTime));
        if (PlayLog.Count > 4000) PlayLog.RemoveRange(0, 2000);
        if (!Playing.Contains(s)) Playing.Add(s);
        output?.Play(s);
    }

    internal void Stop(AudioSource s, bool trace = true)
    {
        if (trace) world.Trace.Sound(s.Name, "stop");
        Playing.Remove(s);
        output?.Stop(s);
    }

    internal void Changed(AudioSource s) => output?.Update(s);

    /// <summary>Once a frame, in real time (a slowed game does not slow the music's return).</summary>
    internal void Update(float realSeconds)
    {
        float now = MusicDuck;
        if (now == duckTarget) return;
        now = now > duckTarget
            ? Math.Max(duckTarget, now - DuckFallPerSecond * realSeconds)
            : Math.Min(duckTarget, now + DuckRisePerSecond * realSeconds);
        MusicDuck = now;
        output?.SetMusicDuck(MusicDuckGain);
    }

    public void Dispose()
    {
        output?.Dispose();
        output = null;
    }
}

/// <summary>
/// A sound on an object: a clip (a file under "audio"), loop and volume. Playing starts it from the
/// beginning. Deactivating the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool loop;
    private bool playing;
    private double startedAt;

    /// <summary>The file name under the audio folder, "click.wav".</summary>
    public string? Clip { get; set; }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (playing) World.Audio.Changed(this); }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (playing) World.Audio.Changed(this); }
    }

    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Music plays on the music channel: one at a time, streamed.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Playing now: looping, or started less than the clip's length ago.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (loop) return true;
            double length = Clip is null ? 0 : World.Resources.ClipLength(Clip);
            return World.Time.RealTime - startedAt < length;
        }
    }

    /// <summary>Real time at which the current play started.</summary>
    public double StartedAt => startedAt;

    public void Play()
    {
        if (!IsAttached || Clip is null) return;
        playing = true;
        startedAt = World.Time.RealTime;
        World.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsAttached) return;
        bool was = playing;
        playing = false;
        if (was) World.Audio.Stop(this);
        else World.Trace.Sound(Name, "stop");
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (!playing) return;
        playing = false;
        World.Audio.Stop(this, trace: false);
    }

    protected internal override void LateUpdate()
    {
        // A clip that has run out leaves the playing list, so the output can free its voice.
        if (playing && !loop && !IsPlaying)
        {
            playing = false;
            World.Audio.Stop(this, trace: false);
        }
    }

    protected internal override void OnCopied(Component source) => playing = false;
}
