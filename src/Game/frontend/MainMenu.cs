using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Ads;

namespace FrostyKitchen.FrontEnd;

/// <summary>Settings keys of the front end.</summary>
public static class FrontEndKeys
{
    /// <summary>0 until the privacy notice has been confirmed once.</summary>
    public const string FirstTimeGamePlay = "FirstTimeGamePlay";

    /// <summary>Advert consent: 1 given, 0 refused; missing until someone chose or the menu first started the service.</summary>
    public const string ConsentSet = "ConsentSet";
}

/// <summary>
/// The main menu: on the first run it waits behind the privacy notice; otherwise it starts the advert
/// service and plays its intro, which ends by enabling the play button and arming the back key.
/// </summary>
public sealed partial class MainMenu : Component
{
    public static MainMenu? instance;

    public SceneObject? playButton;
    public SceneObject? exitPopup;
    public SceneObject? privacyPolicyPopup;
    public SceneObject? btnPrivacyPolicy;
    public SceneObject? purpleIceCream, redIceCream, yellowRedIceCream, logo;

    /// <summary>The back key opens the exit confirmation only while this is true.</summary>
    public bool blExitPopup;

    protected override void Start()
    {
        instance = this;
        World.Input.MultiTouchEnabled = false;
        if (World.Settings.GetInt(FrontEndKeys.FirstTimeGamePlay) != 0)
        {
            ShowAd();
            sceneStart();
        }
        else privacyPolicyPopup?.SetActive(true);
    }

    protected override void Update()
    {
        if (blExitPopup && World.Input.BackDown) exitPopup?.SetActive(true);
    }

    /// <summary>
    /// Starts the advert service once per run. Consent counts as given until a parent refuses it; a
    /// stored answer, a refusal included, is kept.
    /// </summary>
    public void ShowAd()
    {
        var ads = MobAdsNetwork.instance;
        if (ads is null || ads.initialized) return;
        if (!World.Settings.HasKey(FrontEndKeys.ConsentSet)) World.Settings.SetInt(FrontEndKeys.ConsentSet, 1);
        ads.InitializeAds();
    }

    /// <summary>The intro: the pictures drop and hop into place, the logo follows, then the play button grows and wakes up.</summary>
    public void sceneStart()
    {
        purpleIceCream!.Transform.LocalMoveYTo(0.21f, 2f).SetEase(Ease.InOutElastic).OnComplete(() =>
        {
            redIceCream!.Transform.LocalJumpTo(Vector3.Zero, 1.96f, 1, 1f);
            yellowRedIceCream!.Transform.LocalJumpTo(new Vector3(0.29f, -0.38f, 0), 1.96f, 1, 1f).OnComplete(() =>
                logo!.Transform.LocalMoveYTo(1.21f, 1.5f).SetEase(Ease.InOutElastic).OnComplete(() =>
                    playButton!.Transform.ScaleTo(1f, 1.2f).OnComplete(() =>
                    {
                        playButton.GetComponent<Button>()!.Enabled = true;
                        playButton.GetComponent<Animator>()!.Enabled = true;
                        blExitPopup = true;
                    })));
        });
    }

    /// <summary>The privacy button: shows the notice again and disarms the back key until it is confirmed.</summary>
    public void btnPrivacyPolicyClicked()
    {
        privacyPolicyPopup?.SetActive(true);
        blExitPopup = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void SetButtons(SceneObject? a, SceneObject? b, bool on)
    {
        if (a?.GetComponent<Button>() is { } x) x.Enabled = on;
        if (b?.GetComponent<Button>() is { } y) y.Enabled = on;
    }
}

/// <summary>The privacy notice: it slides in each time it is shown; confirming it slides it out and plays the menu's intro.</summary>
public sealed partial class PrivacyPolicyController : Component
{
    public const float SlideSeconds = 0.5f;
    public const float OutX = -1020.25f;

    public MainMenu? mainMenu;
    public SceneObject? btnPrivacyPolicy;
    public SceneObject? btnPlay;
    public SceneObject? okButton;

    protected override void OnEnable() => slideIntoScene();

    public void slideIntoScene()
    {
        MainMenu.SetButtons(btnPrivacyPolicy, btnPlay, false);
        Transform.MoveXTo(0f, SlideSeconds);
    }

    /// <summary>The confirm button.</summary>
    public void btnOk()
    {
        okButton?.GetComponent<AudioSource>()?.Play();
        Transform.LocalMoveXTo(OutX, SlideSeconds).OnComplete(() =>
        {
            MainMenu.SetButtons(btnPrivacyPolicy, btnPlay, true);
            // The back key stays off through the intro that follows; the intro's end arms it.
            SceneObject.SetActive(false);
            MainMenu.instance?.sceneStart();
            if (World.Settings.GetInt(FrontEndKeys.FirstTimeGamePlay) == 0)
            {
                MainMenu.instance?.ShowAd();
                World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
            }
        });
    }
}

/// <summary>The exit confirmation: it slides in when shown; "No" slides it away again and "Yes" quits.</summary>
public sealed partial class ExitPopup : Component
{
    public const float SlideSeconds = 0.5f;
    public const float OutX = 1387f;

    public SceneObject? btnPrivacyPolicy;
    public SceneObject? btnPlay;
    public SceneObject? btnYes;
    public SceneObject? btnNo;

    protected override void OnEnable() => slideIntoScene();

    public void slideIntoScene()
    {
        MainMenu.SetButtons(btnPrivacyPolicy, btnPlay, false);
        Transform.MoveXTo(0f, SlideSeconds);
    }

    public void btnYesClicked()
    {
        btnYes?.GetComponent<AudioSource>()?.Play();
        World.Application.Quit();
    }

    public void btnNoClicked()
    {
        btnNo?.GetComponent<AudioSource>()?.Play();
        Transform.LocalMoveXTo(OutX, SlideSeconds).OnComplete(() =>
        {
            MainMenu.SetButtons(btnPrivacyPolicy, btnPlay, true);
            SceneObject.SetActive(false);
        });
    }
}
