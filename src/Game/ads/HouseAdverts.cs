using System.Globalization;
using Engine;

namespace FrostyKitchen.Ads;

/// <summary>Settings keys and run values of the adverts.</summary>
public static class AdvertKeys
{
    /// <summary>1, or missing: the game shows its own adverts; 0: a parent switched them off.</summary>
    public const string HouseAdverts = "HouseAdverts";

    /// <summary>The share of advert loads that fail, from 0 to 1: for watching the service rotate and reload.</summary>
    public const string FailRate = "AdvertsFailRate";

    /// <summary>The run value (the command line's --adverts-fail) that sets the fail rate for one run.</summary>
    public const string FailRateRunValue = "adverts-fail";
}

/// <summary>
/// The game's own advert network. Its adverts are the game's own pictures (the other line, the two small
/// games, decorating), drawn by the game over everything else. It reaches no network of any kind and knows
/// nothing about the player: the keyword and the non-personalised flag of a request are only written to the
/// trace. A load takes a seeded random 0.2 to 1.5 s of real time; every event comes in a later frame, on the
/// main thread, never inside the call that asked, so a reload after a failed load cannot recurse or spin.
/// </summary>
public sealed class HouseAdvertNetwork : IAdvertSdk
{
    public const float MinLoadSeconds = 0.2f, MaxLoadSeconds = 1.5f;

    public const string BannerUnit = "house-banner";
    public const string RewardedUnit = "house-rewarded";

    /// <summary>The interstitial units, one theme each: the two lines, the two small games, decorating.</summary>
    public const string LinesUnit = "house-lines", GamesUnit = "house-games", DecoratingUnit = "house-decorating";

    /// <summary>The interstitial units in the order the service takes them.</summary>
    public static readonly IReadOnlyList<string> InterstitialUnits = new[] { LinesUnit, GamesUnit, DecoratingUnit };

    public const string FailMessage = "no house advert this time (the fail rate asked for it)";

    private readonly World world;
    private readonly GameRandom random;
    private HouseAdvertStage? stage;

    public HouseAdvertNetwork(World world)
    {
        this.world = world;
        // Its own draws, so adverts never shift the game's.
        random = new GameRandom(world.Options.Seed ^ 0xAD5_0000_F00DUL);
    }

    internal World World => world;

    /// <summary>What draws the adverts and brings their events, made at the first need and kept for the run.</summary>
    public HouseAdvertStage Stage => EngineObject.Exists(stage) ? stage : stage = HouseAdvertStage.Create(world);

    public void Initialize(Action completed)
    {
        world.Log.Info("house adverts: the game's own pictures, made on this computer; nothing is sent anywhere, " +
            "and a request's keyword and non-personalised flag are kept for the trace only, as nothing about the player is known");
        if (FailRate > 0) world.Log.Info($"house adverts: {FailRate.ToString("0.##", CultureInfo.InvariantCulture)} of the loads will fail, as asked");
        Stage.Later(0, completed);
    }

    public void SetConsent(bool consent) =>
        world.Log.Info($"house adverts: consent {(consent ? "given" : "not given")}; it changes nothing, as the house adverts use nothing about the player");

    // A phone's option: the desktop host pauses the whole game when its window loses focus anyway.
    public void SetPauseAppInBackground(bool pause) { }

    public IBannerView CreateBanner(string unit, AdSize size, AdPosition position) => new HouseBanner(this, unit);

    public IInterstitialAd CreateInterstitial(string unit) => new HouseInterstitial(this, unit);

    public IRewardedAd CreateRewarded(string unit) => new HouseRewarded(this, unit);

    /// <summary>The share of loads that fail: the run's value if given, else the setting; 0 normally.</summary>
    public float FailRate
    {
        get
        {
            float rate = world.Options.RunValues.TryGetValue(AdvertKeys.FailRateRunValue, out var text) &&
                float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var given)
                ? given
                : world.Settings.GetFloat(AdvertKeys.FailRate);
            return float.IsFinite(rate) ? Math.Clamp(rate, 0f, 1f) : 0f;
        }
    }

    internal float LoadSeconds() => random.Range(MinLoadSeconds, MaxLoadSeconds);

    internal bool LoadFails()
    {
        float rate = FailRate;
        return rate >= 1f || (rate > 0f && random.Value < rate);
    }

    /// <summary>
    /// The picture an advert of <paramref name="unit"/> shows now. The lines' unit shows the line the child is
    /// not playing, when one is being played.
    /// </summary>
    internal HousePoster PickPoster(string unit)
    {
        var choices = HousePoster.ForUnit(unit);
        if (unit == LinesUnit)
        {
            bool fruitIce = world.Scenes.Loaded.Any(s => s.Name == FrontEnd.LevelSelection.IceScene);
            bool iceCream = world.Scenes.Loaded.Any(s => s.Name == FrontEnd.LevelSelection.IceCreamScene);
            if (fruitIce != iceCream) return fruitIce ? HousePoster.IceCream : HousePoster.FruitIce;
        }
        return choices[random.Range(0, choices.Count)];
    }

    internal void Trace(HouseAdvert ad, string action) => world.Trace.Advert(ad.Kind, ad.Unit, action, ad.NonPersonalised);
}

/// <summary>One of the game's own adverts: what it says, its pictures, and the colour behind them.</summary>
public sealed record HousePoster(string Name, string Caption, IReadOnlyList<string> Pictures, Color Background)
{
    public static readonly HousePoster FruitIce = new("fruit-ice", FrontEnd.FrontEndTexts.PosterFruitIce,
        new[] { "frontend/line-fruit-ice" }, Color.FromHex("#BDEBFF"));

    public static readonly HousePoster IceCream = new("ice-cream", FrontEnd.FrontEndTexts.PosterIceCream,
        new[] { "frontend/line-ice-cream" }, Color.FromHex("#FFD0E8"));

    public static readonly HousePoster SnowBalls = new("snow-balls", FrontEnd.FrontEndTexts.PosterSnowBalls,
        new[] { "snow/ice-ball", "snow/character-body-happy", "snow/ice-ball" }, Color.FromHex("#9AA5F5"));

    public static readonly HousePoster BombGame = new("bomb-game", FrontEnd.FrontEndTexts.PosterBombGame,
        new[] { "bomb/gift-pink", "bomb/kid-front", "bomb/bomb" }, Color.FromHex("#C4EE8E"));

    public static readonly HousePoster Decorating = new("decorating", FrontEnd.FrontEndTexts.PosterDecorating,
        new[] { "decoration/icon-sprinkles", "frontend/popsicle-red", "decoration/icon-toppings" }, Color.FromHex("#FFF2B0"));

    public static readonly IReadOnlyList<HousePoster> All = new[] { FruitIce, IceCream, SnowBalls, BombGame, Decorating };

    /// <summary>The posters an ad unit shows: each interstitial unit has its theme; the banner and the rewarded advert show any.</summary>
    public static IReadOnlyList<HousePoster> ForUnit(string unit) => unit switch
    {
        HouseAdvertNetwork.LinesUnit => new[] { FruitIce, IceCream },
        HouseAdvertNetwork.GamesUnit => new[] { SnowBalls, BombGame },
        HouseAdvertNetwork.DecoratingUnit => new[] { Decorating },
        _ => All,
    };
}

public enum HouseAdvertState { New, Loading, Loaded, Failed, Showing, Used, Destroyed }

/// <summary>What the three kinds of house advert share: loading with its random time and failures, and the trace.</summary>
public abstract class HouseAdvert : IAdvert
{
    private int load;

    protected HouseAdvert(HouseAdvertNetwork network, string kind, string unit)
    {
        Network = network;
        Kind = kind;
        Unit = unit;
    }

    protected HouseAdvertNetwork Network { get; }

    /// <summary>"banner", "interstitial" or "rewarded".</summary>
    public string Kind { get; }

    public string Unit { get; }

    public HouseAdvertState State { get; protected set; } = HouseAdvertState.New;

    /// <summary>The last request asked for adverts that are not personalised (recorded, and changes nothing here).</summary>
    public bool NonPersonalised { get; private set; }

    /// <summary>The keywords of the last request, recorded as they came.</summary>
    public IReadOnlyList<string> Keywords { get; private set; } = Array.Empty<string>();

    public virtual bool IsLoaded => State == HouseAdvertState.Loaded;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void Load(AdRequest request)
    {
        if (State is HouseAdvertState.Showing or HouseAdvertState.Destroyed) return;
        NonPersonalised = request.Extras.TryGetValue(MobAdsNetwork.NonPersonalisedKey, out var npa) && npa == "1";
        Keywords = request.Keywords.ToArray();
        State = HouseAdvertState.Loading;
        int ticket = ++load;
        Trace("requested");
        Network.Stage.Later(Network.LoadSeconds(), () => FinishLoad(ticket));
    }

    private void FinishLoad(int ticket)
    {
        // A newer load, or a destroy, makes an older one's result meaningless.
        if (ticket != load || State != HouseAdvertState.Loading) return;
        if (Network.LoadFails())
        {
            State = HouseAdvertState.Failed;
            Trace("failed");
            FailedToLoad?.Invoke(HouseAdvertNetwork.FailMessage);
            return;
        }
        State = HouseAdvertState.Loaded;
        Trace("loaded");
        Loaded?.Invoke();
        OnLoaded();
    }

    protected virtual void OnLoaded() { }

    public abstract void Show();

    public virtual void Destroy() => State = HouseAdvertState.Destroyed;

    protected void Trace(string action) => Network.Trace(this, action);

    /// <summary>Raises an event in a later frame, as every event of the network comes.</summary>
    protected void Later(Action? raise)
    {
        if (raise is not null) Network.Stage.Later(0, raise);
    }
}

/// <summary>
/// The strip across the top, shown and hidden only as asked: asked before it has loaded, it appears once
/// loaded. The layout of the game moves down for it, so it never appears unasked under a child's finger.
/// A tap on it does nothing; it raises none of its opening, closing or leaving events, since it never opens
/// anything and never leads out of the game.
/// </summary>
public sealed class HouseBanner(HouseAdvertNetwork network, string unit) : HouseAdvert(network, "banner", unit), IBannerView
{
    private bool wanted;

    public bool Visible { get; private set; }

    public HousePoster? Poster { get; private set; }

    public event Action? Opening { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action? LeavingApplication { add { } remove { } }

    public override bool IsLoaded => State is HouseAdvertState.Loaded or HouseAdvertState.Showing;

    public override void Show()
    {
        wanted = true;
        if (State == HouseAdvertState.Loaded) Appear();
    }

    public void Hide()
    {
        wanted = false;
        if (!Visible) return;
        Visible = false;
        State = HouseAdvertState.Loaded;
        Network.Stage.HideBanner(this);
        Trace("hidden");
    }

    protected override void OnLoaded()
    {
        if (wanted) Appear();
    }

    private void Appear()
    {
        if (Visible) return;
        Poster = Network.PickPoster(Unit);
        Visible = true;
        State = HouseAdvertState.Showing;
        Network.Stage.ShowBanner(this);
        Trace("shown");
    }

    public override void Destroy()
    {
        Hide();
        base.Destroy();
    }
}

/// <summary>
/// A full-screen advert: shown only once loaded, over everything, with game time and sound paused; its big
/// close button, Escape, or a tap anywhere on it closes it, and then "closed" comes. Each one shows once.
/// </summary>
public sealed class HouseInterstitial(HouseAdvertNetwork network, string unit) : HouseAdvert(network, "interstitial", unit), IInterstitialAd
{
    public event Action? Opening;
    public event Action? Closed;

    // It never leads out of the game.
    public event Action? LeavingApplication { add { } remove { } }

    public override void Show()
    {
        if (State != HouseAdvertState.Loaded) return;
        if (!Network.Stage.ShowFullScreen(this, Network.PickPoster(Unit), watchSeconds: 0))
        {
            Network.World.Log.Info("house adverts: another advert covers the screen, so this interstitial is not shown");
            return;
        }
        State = HouseAdvertState.Showing;
        Trace("shown");
        Later(Opening);
    }

    /// <summary>The stage closed it (button, Escape or tap).</summary>
    internal void Dismissed()
    {
        if (State != HouseAdvertState.Showing) return;
        State = HouseAdvertState.Used;
        Trace("closed");
        Later(Closed);
    }

    public override void Destroy()
    {
        if (State == HouseAdvertState.Showing) Network.Stage.CloseFullScreen(this);
        base.Destroy();
    }
}

/// <summary>
/// An advert watched for a reward: a short animation of the game's pictures with a countdown. Watched to the
/// end, it raises "user earned reward" once and then "closed"; closed early, only "closed".
/// </summary>
public sealed class HouseRewarded(HouseAdvertNetwork network, string unit) : HouseAdvert(network, "rewarded", unit), IRewardedAd
{
    /// <summary>How long the animation runs before the reward.</summary>
    public const float WatchSeconds = 5f;

    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;
    public event Action? Closed;

    public override void Show()
    {
        if (State != HouseAdvertState.Loaded)
        {
            Later(() => FailedToShow?.Invoke("the advert has not loaded"));
            return;
        }
        if (!Network.Stage.ShowFullScreen(this, Network.PickPoster(Unit), WatchSeconds))
        {
            Later(() => FailedToShow?.Invoke("another advert covers the screen"));
            return;
        }
        State = HouseAdvertState.Showing;
        Trace("shown");
        Later(Opening);
    }

    /// <summary>The stage ended it: watched to the end, or closed early.</summary>
    internal void Ended(bool watched)
    {
        if (State != HouseAdvertState.Showing) return;
        State = HouseAdvertState.Used;
        if (watched)
        {
            Trace("reward");
            Later(UserEarnedReward);
        }
        Trace("closed");
        Later(Closed);
    }
}
