using Engine;

namespace FrostyKitchen.Ads;

/// <summary>Which popup the settings' template is.</summary>
public enum RatePopupTypes
{
    StarsPopup = 0,
    YesNoPopup = 1,
}

/// <summary>One set of conditions for showing the rate popup; a test whose flag is off passes.</summary>
public sealed class DisplayConditions
{
    public bool useSessionsCount;
    public int minSessiosnCount;
    public bool useCustomEvents;
    public int minCustomEvents;
    public bool useInGameTime;

    /// <summary>Minutes of play.</summary>
    public int gamePlayTime;
    public bool useRealTime;

    /// <summary>Hours since the reference moment.</summary>
    public float realTime;
}

/// <summary>The rate popup's settings record, loaded by name from the game's resources.</summary>
public sealed class RateGameSettings
{
    public DisplayConditions firstShowSettings = new();
    public DisplayConditions postponeSettings = new();
    public string iosAppID = "";
    public string googlePlayBundleID = "";
    public SceneObject? ratePopupCanvas;
    public SceneObject? popupGameObject;
    public RatePopupTypes ratePopupType;
    public string mainText = "What do you think about this game?";
    public string yesButton = "It`s Great";
    public string noButton = "Needs Work";
    public string laterButton = "Ask Later";
    public string sendButton = "Send";
    public string notNowButton = "Later";
    public string neverButton = "Never";
    public int minStarsToSend = 3;
    public bool usePlaymaker;

    /// <summary>A record as it comes, before any data: its texts are the ones the popups translate.</summary>
    public static readonly RateGameSettings Defaults = new();
}
