using System.Globalization;
using System.Numerics;
using Engine;
using FrostyKitchen.Minigames;

namespace FrostyKitchen.Ads;

/// <summary>The rate popup's counters, kept in the persistent settings.</summary>
public static class SaveValues
{
    public const string NrOfSessions = "NrOfSessions";
    public const string NrOfEvents = "NrOfEvents";
    public const string FirstShow = "FirstShow";
    public const string TimeSinceStart = "TimeSinceStart";
    public const string TimeSinceOpen = "TimeSinceOpen";

    /// <summary>"FirstShow": never shown, shown and put off, never again.</summary>
    public const int NeverShown = 0, Postponed = 1, NeverAgain = 2;

    /// <summary>The local date and time now (tests set their own clock).</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    public static void Increase(Settings s, string key) => s.SetInt(key, s.GetInt(key) + 1);

    /// <summary>The reference moment, or empty when it was never set (or cannot be read back).</summary>
    public static DateTime? Moment(Settings s) =>
        s.HasKey(TimeSinceOpen) && long.TryParse(s.GetString(TimeSinceOpen), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bits)
            ? DateTime.FromBinary(bits)
            : null;

    /// <summary>Sets the reference moment to now, as a 64-bit number that converts back to the same moment.</summary>
    public static void SetMomentNow(Settings s) =>
        s.SetString(TimeSinceOpen, Now().ToBinary().ToString(CultureInfo.InvariantCulture));

    public static double HoursSinceMoment(Settings s) => Moment(s) is { } m ? (Now() - m).TotalHours : 0;
}

/// <summary>
/// The rate popup service, made on first use and kept for the run. It counts sessions, custom events and
/// play time, decides from its settings record whether the popup may show, shows it above every other
/// canvas, and resumes the grid bomb game when it does not show or when the star popup is closed.
/// </summary>
public sealed class RateGame : Component
{
    public const string ObjectName = "RateGame";
    public const string SettingsName = "RateGameSettingsData";

    /// <summary>The one service.</summary>
    public static RateGame? instance;

    /// <summary>The loaded settings record; empty until first needed.</summary>
    public RateGameSettings? rateGameSettings;

    /// <summary>Called once when the current popup has closed.</summary>
    public Action? PopupClosed;

    /// <summary>The service of <paramref name="world"/>, made (and the session counted) on first use.</summary>
    public static RateGame Instance(World world)
    {
        if (!EngineObject.Exists(instance) || instance!.World != world) Create(world);
        return instance!;
    }

    private static void Create(World world)
    {
        var o = world.CreateObject(ObjectName);
        o.DontDestroyOnLoad();
        instance = o.AddComponent<RateGame>();
        var s = world.Settings;
        SaveValues.Increase(s, SaveValues.NrOfSessions);
        if (SaveValues.Moment(s) is null) SaveValues.SetMomentNow(s);
    }

    private Settings Saved => World.Settings;

    protected override void Awake() => World.Application.Quitting += AddPlayTime;

    protected override void OnDestroy() => World.Application.Quitting -= AddPlayTime;

    /// <summary>Seconds the game has run: this run's play time, added to the earlier runs' when it quits.</summary>
    private double SecondsThisRun => World.Time.RealTime;

    private void AddPlayTime() => Saved.SetFloat(SaveValues.TimeSinceStart, (float)(Saved.GetFloat(SaveValues.TimeSinceStart) + SecondsThisRun));

    // ---- Operations ----------------------------------------------------------------------------

    public void IncreaseCustomEvents() => SaveValues.Increase(Saved, SaveValues.NrOfEvents);

    /// <summary>Shows the popup if its conditions allow; otherwise resumes the bomb game at once.</summary>
    public void ShowRatePopup(Action? closed = null)
    {
        var settings = Settings();
        if (settings is null) return;
        PopupClosed = closed;
        if (MayShow(settings)) Show(settings);
        else ResumeBomberMan(World);
    }

    /// <summary>Shows the popup without testing the conditions.</summary>
    public void ForceShowRatePopup(Action? closed = null)
    {
        var settings = Settings();
        if (settings is null) return;
        PopupClosed = closed;
        Show(settings);
    }

    /// <summary>The game's store page, behind the grown-ups' question.</summary>
    public void OpenUrl() => StoreLink.OpenBehindGate(World, StoreLink.PageFor(Settings()?.googlePlayBundleID ?? ""));

    public void NeverShowPopup() => Saved.SetInt(SaveValues.FirstShow, SaveValues.NeverAgain);

    public void RatePopupWasClosed()
    {
        var closed = PopupClosed;
        PopupClosed = null;
        closed?.Invoke();
    }

    /// <summary>Starts the bomb game's intro: the rate popup is what lets it go on.</summary>
    public static void ResumeBomberMan(World world) => world.MainCamera?.GetComponent<BomberMan>()?.sceneStart();

    // ---- Settings and conditions ---------------------------------------------------------------

    public RateGameSettings? Settings()
    {
        rateGameSettings ??= World.Resources.Load<RateGameSettings>(SettingsName);
        if (rateGameSettings is null) World.Log.Warn($"the rate popup is not set up: no settings record \"{SettingsName}\"");
        return rateGameSettings;
    }

    public bool MayShow(RateGameSettings settings)
    {
        int shown = Saved.GetInt(SaveValues.FirstShow);
        if (shown >= SaveValues.NeverAgain) return false;
        var c = shown == SaveValues.NeverShown ? settings.firstShowSettings : settings.postponeSettings;
        if (c.useSessionsCount && Saved.GetInt(SaveValues.NrOfSessions) < c.minSessiosnCount) return false;
        if (c.useCustomEvents && Saved.GetInt(SaveValues.NrOfEvents) < c.minCustomEvents) return false;
        if (c.useInGameTime && c.gamePlayTime * 60.0 > Saved.GetFloat(SaveValues.TimeSinceStart) + SecondsThisRun) return false;
        if (c.useRealTime && c.realTime > SaveValues.HoursSinceMoment(Saved)) return false;
        return true;
    }

    // ---- Showing -------------------------------------------------------------------------------

    private void Show(RateGameSettings settings)
    {
        Saved.SetInt(SaveValues.FirstShow, SaveValues.Postponed);
        Saved.SetInt(SaveValues.NrOfEvents, 0);
        Saved.SetInt(SaveValues.NrOfSessions, 0);
        Saved.SetFloat(SaveValues.TimeSinceStart, 0);
        SaveValues.SetMomentNow(Saved);

        if (settings.ratePopupCanvas is null || settings.popupGameObject is null) return;
        int order = TopCanvasOrder(World) is { } top ? top + 1 : 2;
        var canvasObject = World.Instantiate(settings.ratePopupCanvas, Vector3.Zero, Vector3.Zero, null, World.Scenes.PersistentScene);
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.SortingOrder = order;
        canvas.ReferenceResolution = World.Screen.Width > World.Screen.Height ? new Vector2(1920, 1080) : new Vector2(1080, 1920);

        var template = settings.popupGameObject.Transform;
        var popup = World.Instantiate(settings.popupGameObject, Vector3.Zero, Vector3.Zero, canvasObject.Transform);
        popup.Transform.LocalPosition = template.LocalPosition;
        popup.Transform.LocalEulerAngles = template.LocalEulerAngles;
        popup.Transform.LocalScale = template.LocalScale;
    }

    /// <summary>The highest sorting order of the interface canvases in the scenes, or empty when there is none.</summary>
    public static int? TopCanvasOrder(World world)
    {
        int? top = null;
        foreach (var c in world.FindComponents<Canvas>())
            if (top is null || c.SortingOrder > top) top = c.SortingOrder;
        return top;
    }
}
