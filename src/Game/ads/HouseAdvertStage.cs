using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Ads;

/// <summary>
/// Where the house adverts happen: a canvas kept for the whole run, drawn over every other one, with the
/// banner strip and the full-screen advert; and the clock that brings the network's events in later frames.
/// Its clock is real time, so loads go on while a full-screen advert holds the game's time.
/// </summary>
public sealed partial class HouseAdvertStage : Component
{
    public const string ObjectName = "House Adverts";
    public const string BannerName = "Advert Banner";
    public const string ScreenName = "Advert Screen";
    public const string CloseName = "Advert Close";
    public const string BackdropName = "Advert Backdrop";
    public const string CountdownName = "Advert Countdown";
    public const string CaptionName = "Advert Caption";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    /// <summary>The banner's height as a share of the game's picture; the game's canvases keep below it.</summary>
    public const float BannerShare = 0.1f;

    /// <summary>The close button's side in canvas pixels: big enough for a small finger from the first moment.</summary>
    public const float CloseSide = 180;

    private const int PictureSlots = 3;
    private const int Sprinkles = 12;

    private static readonly Color Outline = Color.FromHex("#3A47A8");

    private readonly List<Pending> pending = new();
    private long sequence;

    private Canvas canvas = null!;
    private SceneObject banner = null!, screen = null!, countdown = null!;
    private Image bannerStrip = null!, bannerEdge = null!, bannerPicture = null!, backdrop = null!;
    private Text bannerCaption = null!, bannerTag = null!, caption = null!, countdownNumber = null!, note = null!;
    private readonly Image[] pictures = new Image[PictureSlots];
    private readonly Image[] sprinkles = new Image[Sprinkles];
    private Image close = null!;

    private HouseBanner? shownBanner;
    private HouseAdvert? fullScreen;
    private HousePoster? poster;
    private float watchSeconds;
    private double shownAt;

    private readonly record struct Pending(double Due, long QueuedFrame, long Sequence, Action Action);

    /// <summary>The banner on the screen now, if any.</summary>
    public HouseBanner? ShownBanner => shownBanner;

    /// <summary>The interstitial or rewarded advert covering the screen now, if any.</summary>
    public HouseAdvert? FullScreen => fullScreen;

    /// <summary>Seconds of watching left on the rewarded advert shown now (0 for an interstitial).</summary>
    public float SecondsLeft => fullScreen is null || watchSeconds <= 0 ? 0 : MathF.Max(0, watchSeconds - (float)(World.Time.RealTime - shownAt));

    /// <summary>Events waiting for their time.</summary>
    public int PendingCount => pending.Count;

    internal static HouseAdvertStage Create(World world)
    {
        var root = world.CreateObject(ObjectName, Vector3.Zero, world.Scenes.PersistentScene);
        var canvas = root.Add<Canvas>(c =>
        {
            c.SortingOrder = SortingOrder;
            c.KeepClearOfReservedTop = false;
        });
        var stage = root.Add<HouseAdvertStage>();
        stage.canvas = canvas;
        stage.Build(root);
        return stage;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, and never before the next frame.</summary>
    public void Later(float seconds, Action action) =>
        pending.Add(new Pending(World.Time.RealTime + seconds, World.Time.FrameCount, sequence++, action));

    // ---- Banner --------------------------------------------------------------------------------

    internal void ShowBanner(HouseBanner ad)
    {
        shownBanner = ad;
        var p = ad.Poster ?? HousePoster.All[0];
        bannerStrip.Color = p.Background;
        bannerEdge.Color = Darker(p.Background);
        bannerPicture.Sprite = World.Resources.Sprite(p.Pictures[p.Pictures.Count / 2]);
        bannerCaption.Value = p.Caption;
        banner.SetActive(true);
        World.Screen.ReservedTop = BannerShare;
        Place();
    }

    internal void HideBanner(HouseBanner ad)
    {
        if (shownBanner != ad) return;
        shownBanner = null;
        banner.SetActive(false);
        World.Screen.ReservedTop = 0;
    }

    // ---- Full screen ---------------------------------------------------------------------------

    /// <summary>Covers the game with <paramref name="ad"/>; false when another advert covers it already.</summary>
    internal bool ShowFullScreen(HouseAdvert ad, HousePoster shown, float watchSeconds)
    {
        if (fullScreen is not null) return false;
        fullScreen = ad;
        poster = shown;
        this.watchSeconds = watchSeconds;
        shownAt = World.Time.RealTime;
        backdrop.Color = shown.Background;
        caption.Value = shown.Caption;
        for (int i = 0; i < PictureSlots; i++)
        {
            bool used = i < shown.Pictures.Count;
            pictures[i].SceneObject.SetActive(used);
            if (used) pictures[i].Sprite = World.Resources.Sprite(shown.Pictures[i]);
        }
        bool rewarded = watchSeconds > 0;
        countdown.SetActive(rewarded);
        foreach (var s in sprinkles) s.SceneObject.SetActive(rewarded);
        screen.SetActive(true);
        World.Modal = screen;
        Place();
        return true;
    }

    /// <summary>Takes the advert off the screen without any event (it was destroyed).</summary>
    internal void CloseFullScreen(HouseAdvert ad)
    {
        if (fullScreen != ad) return;
        fullScreen = null;
        poster = null;
        screen.SetActive(false);
        World.Modal = null;
    }

    /// <summary>The close button, Escape or a tap on the advert: all three do the same.</summary>
    public void CloseByPlayer() => End(watched: false);

    private void End(bool watched)
    {
        if (fullScreen is not { } ad) return;
        CloseFullScreen(ad);
        switch (ad)
        {
            case HouseInterstitial i: i.Dismissed(); break;
            case HouseRewarded r: r.Ended(watched); break;
        }
    }

    // ---- Frame ---------------------------------------------------------------------------------

    protected override void Update()
    {
        RunDue();
        if (fullScreen is null) return;
        if (World.Input.ModalBackDown) CloseByPlayer();
        else if (watchSeconds > 0 && World.Time.RealTime - shownAt >= watchSeconds) End(watched: true);
    }

    // One at a time and taken off the list first, so an event that fails leaves the others for the next frame.
    private void RunDue()
    {
        while (true)
        {
            int next = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due > World.Time.RealTime || p.QueuedFrame >= World.Time.FrameCount) continue;
                if (next < 0 || (p.Due, p.Sequence).CompareTo((pending[next].Due, pending[next].Sequence)) < 0) next = i;
            }
            if (next < 0) return;
            var action = pending[next].Action;
            pending.RemoveAt(next);
            action();
        }
    }

    protected override void LateUpdate() => Place();

    /// <summary>Fits the banner and the screen to the game's picture as it is now, and moves the pictures.</summary>
    private void Place()
    {
        if (canvas.ViewCamera is not { } cam || canvas.ScaleFactor <= 0) return;
        var half = cam.ViewSize / canvas.ScaleFactor / 2;
        if (banner.ActiveSelf) PlaceBanner(half);
        if (screen.ActiveSelf) PlaceScreen(half);
    }

    private void PlaceBanner(Vector2 half)
    {
        float h = BannerShare * half.Y * 2;
        banner.Transform.LocalPosition = new Vector3(0, half.Y - h / 2, 0);
        bannerStrip.Size = new Vector2(half.X * 2 + 40, h);
        bannerEdge.Size = new Vector2(half.X * 2 + 40, 6);
        bannerEdge.Transform.LocalPosition = new Vector3(0, -h / 2 + 3, 0);
        bannerPicture.Size = new Vector2(h * 0.85f, h * 0.85f);
        bannerPicture.Transform.LocalPosition = new Vector3(-half.X + h * 0.8f, 0, 0);
        bannerCaption.Size = new Vector2(half.X * 2 - h * 4, h * 0.8f);
        bannerCaption.FontSize = h * 0.42f;
        bannerTag.Size = new Vector2(h * 2, h * 0.5f);
        bannerTag.FontSize = h * 0.26f;
        bannerTag.Transform.LocalPosition = new Vector3(half.X - h * 1.1f, 0, 0);
    }

    private void PlaceScreen(Vector2 half)
    {
        backdrop.Size = new Vector2(half.X * 2 + 40, half.Y * 2 + 40);
        float corner = CloseSide / 2 + 30;
        close.Transform.LocalPosition = new Vector3(half.X - corner, half.Y - corner, 0);
        countdown.Transform.LocalPosition = new Vector3(-half.X + corner, half.Y - corner, 0);
        note.Transform.LocalPosition = new Vector3(0, -half.Y + 32, 0);

        // A gentle bob in real time: the game's time stands still behind the advert.
        float t = (float)(World.Time.RealTime - shownAt);
        int count = poster?.Pictures.Count ?? 1;
        for (int i = 0; i < PictureSlots; i++)
        {
            var (x, y, w, h) = count == 1 ? (0f, -50f, 380f, 460f) : Slot(i);
            float bob = MathF.Sin(t * 3f + i * 1.3f);
            pictures[i].Size = new Vector2(w, h);
            pictures[i].Transform.LocalPosition = new Vector3(x, y + bob * 12, 0);
            pictures[i].Transform.LocalEulerAngles = new Vector3(0, 0, bob * (i == 1 ? 2 : 6));
        }
        if (watchSeconds <= 0) return;
        countdownNumber.Value = Math.Max(1, (int)MathF.Ceiling(SecondsLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int k = 0; k < Sprinkles; k++)
        {
            float fall = (t * 0.55f + k / (float)Sprinkles) % 1f;
            float x = -520 + 1040 * ((k * 7) % Sprinkles) / (Sprinkles - 1f);
            sprinkles[k].Transform.LocalPosition = new Vector3(x, 190 - fall * 470, 0);
            sprinkles[k].Transform.LocalEulerAngles = new Vector3(0, 0, t * 90 + k * 40);
        }
    }

    private static (float X, float Y, float W, float H) Slot(int i) => i switch
    {
        0 => (-330, -90, 260, 260),
        1 => (0, -50, 300, 420),
        _ => (330, -90, 260, 260),
    };

    // ---- Building ------------------------------------------------------------------------------

    private void Build(SceneObject root)
    {
        banner = root.Child(BannerName).Inactive();
        bannerStrip = Picture(banner, "Banner Strip", "ui/white", 0, 0, 100, 100, raycast: true);
        bannerStrip.PreserveAspect = false;
        // A tap on the banner lands on it and does nothing: it opens nothing and nothing behind it gets the tap.
        bannerStrip.SceneObject.Add<Button>(b => b.PressedTint = b.NormalTint);
        bannerEdge = Picture(banner, "Banner Edge", "ui/white", 0, 0, 100, 6);
        bannerEdge.PreserveAspect = false;
        bannerPicture = Picture(banner, "Banner Picture", "ui/white", 0, 0, 90, 90);
        bannerCaption = banner.Label("Banner Caption", "", 0, 0, 900, 80, 44, Ui.Title);
        bannerCaption.Wrap = false;
        bannerTag = banner.Label("Banner Tag", FrontEndTexts.AdvertTag, 0, 0, 200, 50, 28, Color.White);
        bannerTag.Outline = Outline;

        screen = root.Child(ScreenName).Inactive();
        backdrop = Picture(screen, BackdropName, "ui/white", 0, 0, 1960, 1120, raycast: true);
        backdrop.PreserveAspect = false;
        backdrop.SceneObject.Add<Button>(b =>
        {
            b.PressedTint = b.NormalTint;
            b.OnClick(CloseByPlayer);
        });
        Picture(screen, "Advert Panel", "ui/panel-large", 0, -40, 1300, 860);
        for (int i = 0; i < PictureSlots; i++) pictures[i] = Picture(screen, $"Advert Picture {i + 1}", "ui/white", 0, 0, 100, 100);
        string[] colours = { "red", "blue", "green", "yellow", "pink", "purple", "orange", "white" };
        for (int k = 0; k < Sprinkles; k++)
            sprinkles[k] = Picture(screen, $"Advert Sprinkle {k + 1}", $"decoration/sprinkle-{colours[k % colours.Length]}-d", 0, 0, 40, 40);
        caption = screen.Label(CaptionName, "", 0, -345, 1150, 110, 58, Ui.Title);
        note = screen.Label("Advert Note", FrontEndTexts.AdvertNote, 0, 0, 1500, 56, 30, Color.White);
        note.Outline = Outline;

        countdown = screen.Child(CountdownName);
        Picture(countdown, "Countdown Badge", "ui/button-round", 0, 0, CloseSide, CloseSide);
        countdownNumber = countdown.Label("Countdown Number", "", 0, 4, CloseSide, CloseSide, 100, Ui.Title);
        var countdownTitle = countdown.Label("Countdown Title", FrontEndTexts.RewardedTitle, CloseSide / 2 + 330, 20, 620, 90, 50, Color.White, TextAlign.Left);
        countdownTitle.Outline = Outline;

        close = Picture(screen, CloseName, "ui/button-close", 0, 0, CloseSide, CloseSide, raycast: true);
        close.SceneObject.Add<Button>(b => b.OnClick(CloseByPlayer));
    }

    private static Image Picture(SceneObject parent, string name, string art, float x, float y, float w, float h, bool raycast = false)
    {
        var image = parent.UiImage(name, art, x, y, w, h);
        image.RaycastTarget = raycast;
        return image;
    }

    private static Color Darker(Color c) => new(c.R * 0.75f, c.G * 0.75f, c.B * 0.8f, 1);

    protected override void OnDestroy()
    {
        if (World.Modal == screen) World.Modal = null;
        if (shownBanner is not null) World.Screen.ReservedTop = 0;
    }
}
