using Engine;

namespace FrostyKitchen.Services;

/// <summary>
/// Keeps the background music playing across scene changes: the first keeper made stays for the whole
/// run, and any later copy removes its own object at once, so the music never restarts or doubles.
/// Its object carries the music's audio source. While a voice (a cheer, the gift's woo-hoo) plays, the
/// keeper asks for the music a few dB down, so the words stand clear; the engine eases it there and back.
/// </summary>
public sealed class BgSoundController : Component
{
    /// <summary>How far the music dips under a voice, in dB.</summary>
    public const float DuckDecibels = -5f;

    public static BgSoundController? instance;

    public static BgSoundController? Instance => instance;

    protected override void Awake()
    {
        if (EngineObject.Exists(instance) && instance != this)
        {
            World.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        var music = SceneObject.GetComponent<AudioSource>();
        if (music is not null && !music.IsPlaying) music.Play();
    }

    protected override void Update() => World.Audio.MusicDuckTarget = VoicePlaying(World.Audio) ? DuckDecibels : 0f;

    /// <summary>The cheers and the gift's woo-hoo are voices; every other clip is an effect or music.</summary>
    public static bool IsVoice(string? clip) =>
        clip is not null && (clip == "wohoo.wav" || (clip.StartsWith("cheer", StringComparison.Ordinal) && clip.EndsWith(".wav", StringComparison.Ordinal)));

    private static bool VoicePlaying(AudioSystem audio)
    {
        foreach (var source in audio.Playing)
            if (IsVoice(source.Clip) && source.IsPlaying) return true;
        return false;
    }
}
