using Engine;
using Engine.Tweening;
using FrostyKitchen.Ads;
using FrostyKitchen.Services;

namespace FrostyKitchen.FrontEnd;

#pragma warning disable CS8981 // the scenes know the component by this name
/// <summary>The splash picture: it covers the screen when its scene starts, fades out in 2 s and removes itself.</summary>
public sealed class splash : Component
#pragma warning restore CS8981
{
    public const float FadeSeconds = 2f;

    protected override void Start() =>
        SceneObject.GetComponent<SpriteRenderer>()!.TintTo(new Color(1, 1, 1, 0), FadeSeconds)
            .OnComplete(() => World.Destroy(SceneObject));
}

/// <summary>
/// A timed loading screen: the bar grows by one world unit per second of game time; once it is wider than
/// <see cref="fillingLimit"/> the screen asks for an interstitial once and changes to
/// <see cref="nextLevelToLoad"/> behind the fader. It measures no real loading work.
/// </summary>
public sealed class LoadingBar : Component
{
    public const float MarkerSlideSeconds = 6.8f;

    public string nextLevelToLoad = "";
    public SceneObject? fillBar;
    public SceneObject? movingObjectOnBar;
    public float fillingLimit;
    public float movingObjectEndingPosition;
    public bool checkLoading = true;

    protected override void Start()
    {
        var cam = World.MainCamera;
        if (cam is not null) cam.Aspect = 1.5f;
        MobAdsNetwork.instance?.showBanner();
        // The bar runs for a few seconds: the next scene's pictures are made meanwhile.
        World.ComingUp.Load(nextLevelToLoad);
        // The marker slides only on a bar that has something on it; the slide and the fill keep their own times.
        if (fillBar is not null && fillBar.ChildCount > 0 && movingObjectOnBar is not null)
            movingObjectOnBar.Transform.LocalMoveXTo(movingObjectEndingPosition, MarkerSlideSeconds).SetEase(Ease.Linear);
    }

    protected override void Update()
    {
        if (!checkLoading) return;
        var bar = fillBar!.GetComponent<SpriteRenderer>()!;
        var size = bar.Size;
        if (size.X <= fillingLimit)
        {
            bar.Size = size with { X = size.X + World.Time.DeltaTime };
            return;
        }
        checkLoading = false;
        MobAdsNetwork.instance?.ShowInterstitial();
        StartRoutine(NextScene(nextLevelToLoad));
    }

    /// <summary>The faded change of scene, the same sequence as the helper's; it sets the fader's direction itself.</summary>
    public IEnumerator<Wait> NextScene(string scene)
    {
        var fader = ScreenFader.instance;
        if (fader is not null) fader.FadingDirection = 1;
        World.ComingUp.Load(scene);
        yield return Wait.ForRealSeconds(fader?.FadingSpeed ?? ScreenFader.DefaultFadingSpeed);
        World.Scenes.Load(scene);
    }
}

/// <summary>
/// A loading overlay inside a scene: it hides <see cref="game"/> behind <see cref="loadingScene"/> until
/// the bar has grown past <see cref="fillingLimit"/>, one world unit per second, then swaps the two.
/// </summary>
public sealed class LoadingScene : Component
{
    public SceneObject? loadingScene;
    public SceneObject? game;
    public SceneObject? progressBar;
    public float fillingLimit;
    public Camera? camera;

    protected override void Start()
    {
        if (camera is not null) camera.Aspect = 1.5f;
        loadingScene?.SetActive(true);
        game?.SetActive(false);
    }

    protected override void Update()
    {
        var bar = progressBar!.GetComponent<SpriteRenderer>()!;
        var size = bar.Size;
        if (size.X <= fillingLimit)
        {
            bar.Size = size with { X = size.X + World.Time.DeltaTime };
            return;
        }
        // No flag is kept: the swap repeats every frame and changes nothing after the first.
        loadingScene?.SetActive(false);
        game?.SetActive(true);
    }
}
