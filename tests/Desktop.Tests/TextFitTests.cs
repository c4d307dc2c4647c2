using FrostyKitchen;
using FrostyKitchen.Ads;
using FrostyKitchen.Desktop.Rendering;
using FrostyKitchen.FrontEnd;

namespace Desktop.Tests;

/// <summary>
/// Every text for grown-ups, in every language, at the two common window sizes: measured with the font
/// the window draws labels with, laid out as the window lays them out, each fits its box and stays on its
/// panel. No window is needed; the game runs headless at the window's size.
/// </summary>
public class TextFitTests
{
    private static readonly Lazy<FontMeasure?> Font = new(() =>
        FontLocator.Find(null, FontLocator.SearchFolders()) is { } path ? FontMeasure.FromFile(path) : null);

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.Choices)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) }) data.Add(language.Code, w, h);
        return data;
    }

    /// <summary>One screen of the game at the window's size, in a language.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Faults = new();
        public int Checked;

        public Screen(string language, int width, int height, string scene)
        {
            Host = new HeadlessHost(FrostyKitchenGame.Setup, new RunOptions { ScreenWidth = width, ScreenHeight = height });
            Host.World.Settings.SetString(Languages.Key, language);
            FrostyKitchenGame.Start(Host.World, scene);
            Host.Seconds(1);
        }

        /// <summary>Every label that shows now: its text fits its box, and its box lies on its panel (or on the screen).</summary>
        public void Check(string state)
        {
            Host.Frames();
            var measure = Font.Value!;
            foreach (var text in Host.World.FindComponents<Text>())
            {
                if (string.IsNullOrEmpty(text.Value) || IsData(text)) continue;
                var camera = text.Canvas?.ViewCamera;
                if (camera is null) continue;
                Checked++;
                string where = $"{state}: {text.SceneObject.Path}";
                if (TextLayout.Overflow(measure, text, camera) is { } why) Faults.Add($"{where}: {why}");
                var box = text.WorldRect;
                var area = PanelOf(text)?.WorldRect ?? camera.ViewBounds;
                const float slack = 1e-3f;
                if (box.Min.X < area.Min.X - slack || box.Min.Y < area.Min.Y - slack || box.Max.X > area.Max.X + slack || box.Max.Y > area.Max.Y + slack)
                    Faults.Add($"{where}: its box {box.Min}..{box.Max} leaves its panel {area.Min}..{area.Max}");
            }
        }

        // What the pictures' list shows of the computer (a folder, file names) is not the game's wording.
        private static bool IsData(Text t) => t.SceneObject.Name is "Folder" or "Names";

        private static Image? PanelOf(Text text)
        {
            for (var t = text.Transform.Parent; t is not null; t = t.Parent)
                if (t.Find("Panel")?.SceneObject.GetComponent<Image>() is { } panel && !text.SceneObject.IsUnder(panel.SceneObject)) return panel;
            return null;
        }

        public void Show(string path)
        {
            Host.GetAny(path).SetActive(true);
            Host.Seconds(0.7);
        }

        public void Hide(string path) => Host.GetAny(path).SetActive(false);

        public void Dispose() => Host.Dispose();
    }

    [FontTheory]
    [MemberData(nameof(Cases))]
    public void Every_grown_ups_text_fits_its_box_and_stays_on_its_panel(string code, int width, int height)
    {
        var language = Languages.ByCode(code)!;
        var faults = new List<string>();
        int checkedTexts = 0;
        void Done(Screen s)
        {
            faults.AddRange(s.Faults);
            checkedTexts += s.Checked;
        }

        // The main menu of a first run: the privacy notice, then the exit question, the hint and the gate with every question it asks.
        using (var menu = new Screen(code, width, height, "Main Menu"))
        {
            menu.Check("privacy notice");
            menu.Host.Get<PrivacyPolicyController>("PrivacyPolicy").btnOk();
            menu.Host.Seconds(7);
            menu.Show("Exit Popup");
            menu.Check("exit question");
            menu.Hide("Exit Popup");
            menu.Show("Parents Hint");
            menu.Check("hint");
            var gate = menu.Host.Get<ParentalGate>("Parental Gate");
            gate.Open();
            menu.Host.Seconds(0.5);
            var question = gate.question!;
            foreach (var q in GateQuestion.All)
            {
                question.Value = q.Text(language);
                var camera = question.Canvas!.ViewCamera!;
                if (TextLayout.Overflow(Font.Value!, question, camera) is { } why) faults.Add($"gate, {q.First} x {q.Second}: {why}");
            }
            menu.Check("gate");
            Done(menu);
        }

        // The parents' corner in each state its switches can show, and each panel that opens over it.
        using (var corner = new Screen(code, width, height, "Parents"))
        {
            var s = corner.Host.World.Settings;
            corner.Check("corner, asking for the advert choice");
            corner.Hide("Consent Panel");
            foreach (int? consent in new int?[] { null, 1, 0 })
                foreach (bool muted in new[] { false, true })
                {
                    if (consent is { } c) s.SetInt(FrontEndKeys.ConsentSet, c);
                    corner.Host.World.Audio.Muted = muted;
                    s.SetInt(AdvertKeys.HouseAdverts, muted ? 0 : 1);
                    corner.Check($"corner, consent {consent?.ToString() ?? "not chosen"}, sound and adverts {(muted ? "off" : "on")}");
                }
            foreach (var panel in new[] { "Privacy Panel", "Consent Panel", "Language Panel", "Afresh Panel", "Pictures Panel" })
            {
                corner.Show(panel);
                corner.Check(panel);
                corner.Hide(panel);
            }
            var summary = corner.Host.GetAny("Pictures Panel/Summary").GetComponent<Text>()!;
            corner.Show("Pictures Panel");
            foreach (var words in new[] { language.Texts.PicturesNotKept, language.Texts.PicturesSummary(0), language.Texts.PicturesSummary(1), language.Texts.PicturesSummary(12) })
            {
                summary.Value = words;
                corner.Check("pictures panel");
            }
            Done(corner);
        }

        // A link behind its gate, and both rate popups, over the bomb game.
        using (var bomb = new Screen(code, width, height, "Bomber Man"))
        {
            StoreLink.OpenBehindGate(bomb.Host.World, "https://example.org/");
            bomb.Host.Seconds(0.5);
            bomb.Check("gate before a link");
            bomb.Host.Back();
            foreach (var type in new[] { RatePopupTypes.StarsPopup, RatePopupTypes.YesNoPopup })
            {
                var service = RateGame.Instance(bomb.Host.World);
                var record = RatePopupData.Create(bomb.Host.World, type);
                service.rateGameSettings = record;
                service.ForceShowRatePopup(null);
                bomb.Host.Seconds(0.8);
                bomb.Check($"rate popup, {type}");
                foreach (var canvas in bomb.Host.World.FindAll("Rate Popup Canvas").ToArray()) bomb.Host.World.DestroyImmediate(canvas);
            }
            Done(bomb);
        }

        Assert.True(checkedTexts > 100, $"only {checkedTexts} texts were measured");
        var distinct = faults.Distinct().ToList();
        Assert.True(distinct.Count == 0, $"{distinct.Count} texts do not fit in {code} at {width}x{height}:\n" + string.Join("\n", distinct));
    }
}

/// <summary>A table of tests that measure text: skipped only on a machine without any of the fonts the window looks for.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute()
    {
        if (FontLocator.Find(null, FontLocator.SearchFolders()) is null) Skip = "needs one of the fonts the window draws labels with (DejaVu Sans on Debian)";
    }
}
