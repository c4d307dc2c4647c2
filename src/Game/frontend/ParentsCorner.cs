using Engine;
using Engine.Hosting;
using FrostyKitchen.Ads;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// A volume in the parents' corner: a row of segments between a softer and a louder button, a tenth a
/// press. The engine keeps the volume and applies it to what plays.
/// </summary>
public sealed class VolumeControl : Component
{
    public const int Steps = 10;

    /// <summary>The music's volume; otherwise that of every other sound.</summary>
    public bool music;

    public List<Image> segments = new();
    public Color lit = Color.FromHex("#58C4F6"), unlit = Color.FromHex("#D8C3A0");

    /// <summary>The volume in whole steps, 0 to <see cref="Steps"/>.</summary>
    public int Level
    {
        get => (int)MathF.Round((music ? World.Audio.MusicVolume : World.Audio.EffectsVolume) * Steps);
        set
        {
            float v = Math.Clamp(value, 0, Steps) / (float)Steps;
            if (music) World.Audio.MusicVolume = v;
            else World.Audio.EffectsVolume = v;
        }
    }

    public void Louder() => Level += 1;

    public void Softer() => Level -= 1;

    protected override void Update()
    {
        int level = Level;
        for (int i = 0; i < segments.Count; i++) segments[i].Color = i < level ? lit : unlit;
    }
}

/// <summary>The language list of the parents' corner: a choice is kept and every grown-ups' text follows it at once.</summary>
public sealed class LanguageChooser : Component
{
    public SceneObject? list;

    public void Open() => list?.SetActive(true);

    public void Choose(Language language)
    {
        Languages.Choose(World, language);
        list?.SetActive(false);
    }
}

/// <summary>
/// "Start afresh", after a question: every setting goes back to how it was at the first start (the
/// privacy note shows again), and the game goes to the main menu. What is not a setting (saved pictures)
/// stays, and so do the few settings that are the computer's, not the player's.
/// </summary>
public sealed class StartAfresh : Component
{
    /// <summary>Settings that say how this computer runs the game, not what was chosen in it.</summary>
    public static readonly IReadOnlySet<string> KeptThroughAfresh = new HashSet<string>(StringComparer.Ordinal)
    {
        GameSession.FontFileKey, GameSession.FullScreenKey, AdvertKeys.FailRate,
    };

    public SceneObject? question;

    /// <summary>Where the game goes afterwards.</summary>
    public string home = "";

    public void Ask() => question?.SetActive(true);

    public void Cancel() => question?.SetActive(false);

    public void Confirm()
    {
        question?.SetActive(false);
        Reset(World);
        if (home.Length > 0) World.Scenes.Load(home);
    }

    /// <summary>The settings of a first run, and what plays now made to match them.</summary>
    public static void Reset(World world)
    {
        world.Audio.Muted = false;
        world.Audio.MusicVolume = 1;
        world.Audio.EffectsVolume = 1;
        MobAdsNetwork.instance?.SetAdvertsOn(true);
        // Last, so that what the switches above wrote goes too.
        world.Settings.DeleteAllExcept(KeptThroughAfresh.Contains);
    }
}
