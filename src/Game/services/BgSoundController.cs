using Engine;

namespace FrostyKitchen.Services;

/// <summary>
/// Keeps the background music playing across scene changes: the first keeper made stays for the whole
/// run, and any later copy removes its own object at once, so the music never restarts or doubles.
/// Its object carries the music's audio source.
/// </summary>
public sealed class BgSoundController : Component
{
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
}
