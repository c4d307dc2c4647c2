/*
 * Builds the advert test panel in one pass, with no state of its own. The root "Advert Test Panel"
 * object carries the two scripts that do the work: AdsCallingScript takes the advert button
 * presses and holds the two count labels, and GeneralFunctions handles the way back. Both are
 * added before the canvas because the button handlers are bound to those instances.
 */
using Engine;
using FrostyKitchen.Ads;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The advert test panel, reached from the parents' corner: large buttons that start the advert service and
/// show each kind of the game's own adverts, the counts of rewards earned and missed, and a line on what is
/// ready to show.
/// </summary>
internal static class AdsTestScene
{
    /// <summary>
    /// Has to stay a compile-time constant, since the GameScene attribute below takes it as its
    /// argument.
    /// </summary>
    public const string Name = "Ads Test";

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = Color.FromHex("#DCE8F5"));
        s.Root("Background").Picture("frontend/parents-bg", 0, "Background");

        var panelObject = s.Root("Advert Test Panel");
        var gf = panelObject.Add<GeneralFunctions>();
        var test = panelObject.Add<AdsCallingScript>();

        var canvas = Ui.Canvas(s);
        canvas.Button("Back Button", "ui/button-back", -850, 430, 160, 160, false, () => gf.nextButtonClickEvent(ParentsScene.Name));

        var panel = canvas.Child("Main Panel");
        panel.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        panel.Label("Title", FrontEndTexts.AdsTestTitle, 0, 250, 1100, 90, 64, Ui.Title);
        // Starts blank; the component added to the label's own object is there to supply the text.
        panel.Label("Advert State", "", 0, 165, 1150, 60, 34, Ui.Body).SceneObject.Add<AdvertStateLabel>();

        // Buttons stand 500 apart across and 150 apart down, so at 460 by 130 they leave gaps of
        // 40 and 20.
        panel.Button("Initialize Button", "ui/button-wide-green", -250, 50, 460, 130, true, test.InitializeAds).Caption(FrontEndTexts.AdsTestStart);
        panel.Button("Interstitial Button", "ui/button-wide", 250, 50, 460, 130, true, test.ShowIntersitial).Caption(FrontEndTexts.AdsTestInterstitial);
        panel.Button("Banner Button", "ui/button-wide", -250, -100, 460, 130, true, test.ShowBanner).Caption(FrontEndTexts.AdsTestBanner);
        panel.Button("Hide Banner Button", "ui/button-wide-red", 250, -100, 460, 130, true, test.HideBanner).Caption(FrontEndTexts.AdsTestHideBanner);
        panel.Button("Rewarded Button", "ui/button-wide", -250, -250, 460, 130, true, test.ShowRewardedAd).Caption(FrontEndTexts.AdsTestRewarded);

        panel.Label("Earned Caption", FrontEndTexts.AdsTestEarned, 170, -215, 340, 56, 36, Ui.Body, TextAlign.Right);
        // Hands the label itself to the script, as with the missed count below; the two rows, at
        // -215 and -285, straddle the rewarded button's -250.
        test.successCount = panel.Label("Success Count", "0", 410, -215, 120, 56, 40, Ui.Title, TextAlign.Left);
        panel.Label("Missed Caption", FrontEndTexts.AdsTestMissed, 170, -285, 340, 56, 36, Ui.Body, TextAlign.Right);
        test.failCOunt = panel.Label("Fail Count", "0", 410, -285, 120, 56, 40, Ui.Title, TextAlign.Left);

        s.Root("Fader").Add<ScreenFader>(f => f.FadingTexture = s.Art("ui/dim"));
    }
}
