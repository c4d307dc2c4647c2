using System.Globalization;
using Engine;
using Engine.Tweening;
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Ads;

/// <summary>
/// What both popups share: the buttons of the copied template bound to this copy, the backdrop fading in
/// and out with the popup, and closing through the popup's "Close" animation.
/// </summary>
public abstract class RatePopup : Component
{
    public const string CloseTrigger = "Close";
    public const string BackdropName = "Blocker";
    public const float BackdropAlpha = 0.55f;
    public const float BackdropFadeIn = 0.3f;

    private bool closing;

    protected RateGame Service => RateGame.Instance(World);

    protected RateGameSettings Settings => Service.rateGameSettings ?? new RateGameSettings();

    /// <summary>
    /// Binds a button of this copy to an operation of this copy, after its click sound. Clicks bound in a
    /// template would still point at the template's objects, so each copy binds its own.
    /// </summary>
    protected void Bind(SceneObject? button, Action action)
    {
        var b = button?.GetComponent<Button>();
        if (b is null) return;
        var sound = button!.GetComponent<AudioSource>();
        b.ClearClicks();
        if (sound is not null) b.OnClick(sound.Play);
        b.OnClick(() =>
        {
            if (!closing) action();
        });
    }

    protected override void Start()
    {
        if (Backdrop() is { } dim)
        {
            dim.Color = dim.Color.WithAlpha(0);
            dim.FadeTo(BackdropAlpha, BackdropFadeIn);
        }
    }

    private Image? Backdrop() => Transform.Parent?.Find(BackdropName)?.SceneObject.GetComponent<Image>();

    /// <summary>
    /// Plays the closing animation; the canvas goes 0.1 s after the state that was playing would have
    /// ended, and the close event runs when it ends. A second press while closing does nothing.
    /// </summary>
    protected void Close()
    {
        closing = true;
        var animator = GetComponent<Animator>();
        animator?.SetTrigger(CloseTrigger);
        float d = animator?.CurrentStateLength ?? 0;
        if (Backdrop() is { } dim) dim.FadeTo(0, d);
        if (Transform.Parent is { } canvas) World.Destroy(canvas.SceneObject, d + 0.1f);
        var service = Service;
        service.Invoke(service.RatePopupWasClosed, d);
    }

    /// <summary>
    /// A text of the record in the language in force: the record's own words when it gives its own, the
    /// language's when it keeps the ones it comes with.
    /// </summary>
    protected string InLanguage(string recordText, string defaultText, Func<FrontEndTexts, string> translated) =>
        recordText == defaultText ? translated(Languages.Texts(World)) : recordText;

    /// <summary>The label's text from the settings, or the label's button hidden when the text is empty.</summary>
    protected static void SetOrHide(Text? label, string text)
    {
        if (label is null) return;
        if (!string.IsNullOrEmpty(text)) label.Value = text;
        else label.Transform.Parent?.SceneObject.SetActive(false);
    }

    protected static SceneObject? ButtonOf(Text? label) => label?.Transform.Parent?.SceneObject;
}

/// <summary>The star popup: a row of stars, then send, not now or never; each closes it and resumes the bomb game.</summary>
public sealed partial class StarsPopup : RatePopup
{
    public Text? mainText, sendButton, notNowButton, neverButton;

    /// <summary>Its children are the stars, named "..._k" with k from 0, each holding its lit picture.</summary>
    public SceneObject? starsHolder;
    public Button? send;

    /// <summary>Send opens the store page: enough stars were given.</summary>
    public bool openUrl;

    protected override void Awake()
    {
        if (starsHolder is not null)
            for (int i = 0; i < starsHolder.ChildCount; i++)
            {
                var star = starsHolder.GetChild(i);
                Bind(star, () => StarClicked(star));
            }
        if (send is not null) Bind(send.SceneObject, SendButtonClick);
        Bind(ButtonOf(notNowButton), NotNowButton);
        Bind(ButtonOf(neverButton), NeverButton);
    }

    protected override void Start()
    {
        base.Start();
        var s = Settings;
        var d = RateGameSettings.Defaults;
        if (mainText is not null) mainText.Value = InLanguage(s.mainText, d.mainText, t => t.RateQuestion);
        SetOrHide(sendButton, InLanguage(s.sendButton, d.sendButton, t => t.RateSend));
        SetOrHide(notNowButton, InLanguage(s.notNowButton, d.notNowButton, t => t.RateNotNow));
        SetOrHide(neverButton, InLanguage(s.neverButton, d.neverButton, t => t.RateNever));
        if (send is not null) send.Interactable = false;
        if (starsHolder is not null)
            for (int i = 0; i < starsHolder.ChildCount; i++) starsHolder.GetChild(i).GetChild(RatePopupData.LitChild).SetActive(false);
    }

    public static int StarIndex(SceneObject star)
    {
        string name = star.Name;
        return int.Parse(name.AsSpan(name.IndexOf('_') + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public void StarClicked(SceneObject star)
    {
        int k = StarIndex(star);
        openUrl = Settings.minStarsToSend <= k + 1;
        if (starsHolder is not null)
            for (int i = 0; i < starsHolder.ChildCount; i++)
            {
                var other = starsHolder.GetChild(i);
                other.GetChild(RatePopupData.LitChild).SetActive(StarIndex(other) <= k);
            }
        if (send is not null) send.Interactable = true;
    }

    public void SendButtonClick()
    {
        Close();
        Service.NeverShowPopup();
        if (openUrl) Service.OpenUrl();
        RateGame.ResumeBomberMan(World);
    }

    /// <summary>"FirstShow" stays at shown-and-put-off, so the next showing is tested with the later conditions.</summary>
    public void NotNowButton()
    {
        Close();
        RateGame.ResumeBomberMan(World);
    }

    public void NeverButton()
    {
        Close();
        Service.NeverShowPopup();
        RateGame.ResumeBomberMan(World);
    }
}

/// <summary>The yes/no popup: yes opens the store page, no and yes never ask again, later asks again. None resumes the bomb game.</summary>
public sealed partial class YesNoPopup : RatePopup
{
    public Text? mainText, yesButtonText, noButtonText, laterButtonText;

    protected override void Awake()
    {
        Bind(ButtonOf(yesButtonText), YesButtonClick);
        Bind(ButtonOf(noButtonText), NoButtonClick);
        Bind(ButtonOf(laterButtonText), LaterButtonClick);
    }

    protected override void Start()
    {
        base.Start();
        var s = Settings;
        var d = RateGameSettings.Defaults;
        if (mainText is not null) mainText.Value = InLanguage(s.mainText, d.mainText, t => t.RateQuestion);
        SetOrHide(yesButtonText, InLanguage(s.yesButton, d.yesButton, t => t.RateYes));
        SetOrHide(noButtonText, InLanguage(s.noButton, d.noButton, t => t.RateNo));
        SetOrHide(laterButtonText, InLanguage(s.laterButton, d.laterButton, t => t.RateLater));
    }

    public void YesButtonClick()
    {
        Close();
        Service.NeverShowPopup();
        Service.OpenUrl();
    }

    public void NoButtonClick()
    {
        Close();
        Service.NeverShowPopup();
    }

    public void LaterButtonClick() => Close();
}
