/*
 * Checks the popsicle pictures from the file to the screen. Most tests write tiny PNG files
 * through KeepsakeFolder into a folder of their own, start the menu or the parents' scene on that
 * folder and compare what is shown with the paths that Write returned. File names carry the time
 * and, within one second, a number, so the tests pass fixed times to get known names and a known
 * order. The last test goes the other way: it plays a line until the game takes a picture itself,
 * with a folder that cannot be made.
 */
using Engine.Art;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>The pictures of the child's popsicles: how they are kept, the menu's shelf and the parents' list.</summary>
public class KeepsakeTests
{
    /// <summary>
    /// A fixed time makes the file names predictable: noon becomes "120000" in the name.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0);

    /// <summary>
    /// Gives a path only and creates nothing, which the first-run test relies on. The random part
    /// keeps tests from seeing each other's pictures.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "keepsakes-" + Guid.NewGuid().ToString("N"));

    /// <summary>A tiny picture as the game saves it (its mark included, unless told otherwise).</summary>
    private static byte[] Png(bool marked = true)
    {
        // 16 by 16 pixels of four bytes each, all set to 200. The mark is in the text entries, so
        // an unmarked picture has the same pixels and differs only there.
        var px = new byte[16 * 16 * 4];
        Array.Fill(px, (byte)200);
        return PngFile.Encode(new PixelImage(16, 16, px), marked ? KeepsakeFolder.Text : new Dictionary<string, string> { ["Software"] = "Paint" });
    }

    [Fact]
    public void A_picture_never_replaces_another_a_second_in_the_same_second_takes_the_next_number()
    {
        var folder = new KeepsakeFolder(NewFolder());
        var first = folder.Write(Png(), Noon);
        // Read before the later writes, to show afterwards that they left the first file alone.
        var firstBytes = File.ReadAllBytes(first);
        // Something already carries the third name: it is passed over, not replaced.
        Directory.CreateDirectory(Path.Combine(folder.Path, "popsicle-20261224-120000-3.png"));

        // Write picks the name without regard to the mark, so this unmarked picture gets number 2.
        // The next call finds the plain name, 2 and 3 taken, the last by a folder, and ends at 4.
        var second = folder.Write(Png(marked: false), Noon);
        var third = folder.Write(Png(), Noon);

        Assert.Equal(new[] { "popsicle-20261224-120000.png", "popsicle-20261224-120000-2.png", "popsicle-20261224-120000-4.png" },
            new[] { first, second, third }.Select(Path.GetFileName));
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        // Catches a helper file left behind by the writing; the folder made above is not listed by
        // GetFiles.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => !Path.GetFileName(f).StartsWith("popsicle-", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shelf_shows_the_newest_twelve_pictures_the_game_made_and_nothing_else()
    {
        var path = NewFolder();
        var folder = new KeepsakeFolder(path);
        // Fourteen of the game's own, one a minute, two of them in the same second.
        var ours = Enumerable.Range(0, 14).Select(i => folder.Write(Png(), Noon.AddMinutes(i))).ToList();
        // The fifteenth picture shares its second with the fourteenth and so gets the ending "-2".
        ours.Add(folder.Write(Png(), Noon.AddMinutes(13)));
        // Strangers, each newer than all of ours or named like them.
        var outside = Path.Combine(NewFolder(), "popsicle-20261231-235959.png");
        // A picture that is right in name and mark but lies in another folder. Only the link made
        // below leads to it, so if it is left out, that is because of the link.
        new KeepsakeFolder(Path.GetDirectoryName(outside)!).Write(Png(), new DateTime(2026, 12, 31, 23, 59, 59));
        // Writes the bytes under just the given name, past the naming that Write does.
        void Put(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(path, name), bytes);
        Put("popsicle-20261230-100000.png", Png(marked: false));          // a stranger renamed to our pattern
        Put("holiday.png", Png());                                       // our mark, not our name
        // This name and the next differ from the pattern only in upper and lower case, which is
        // enough to be left out.
        Put("Popsicle-20261230-100001.png", Png());
        Put("popsicle-20261230-100002.PNG", Png());
        Put("popsicle-20261399-100003.png", Png());                      // no such day
        Put("popsicle-20261230-100004.png.txt", Png());
        Put("popsicle-20261230-100005.png", Png()[..60]);                // cut short before its mark
        Directory.CreateDirectory(Path.Combine(path, "popsicle-20261230-100006.png"));
        File.CreateSymbolicLink(Path.Combine(path, "popsicle-20261231-000000.png"), outside);
        // The list runs from oldest to newest, so it is turned round before the cut. Of fifteen,
        // the three from minutes 0, 1 and 2 fall away.
        var expected = ours.AsEnumerable().Reverse().Take(KeepsakeParts.ShelfPlaces).ToList();

        using var host = GameHost.Start(MainMenuScene.Name, picturesFolder: path);
        host.Frames();
        var shelf = host.Get<KeepsakeShelf>(KeepsakeParts.ShelfName);

        Assert.Equal(expected, shelf.Shown.Select(k => k.Path));
        // Within one second the higher number counts as newer. Noon plus 13 minutes gives
        // "121300", and its "-2" comes first.
        Assert.EndsWith("popsicle-20261224-121300-2.png", shelf.Shown[0].Path);
        for (int i = 0; i < KeepsakeParts.ShelfPlaces; i++)
        {
            // Frames are numbered from 1 and the list from 0, so "Frame 1" holds expected[0].
            var picture = host.Get($"Frame {i + 1}/Picture").GetComponent<Image>()!.Sprite!;
            Assert.Equal(expected[i], picture.FilePath);
        }
    }

    [Fact]
    public void On_a_first_run_the_shelf_is_empty_and_a_run_that_keeps_no_pictures_shows_none()
    {
        // Two ways to have no pictures: a folder that does not exist yet, and null for a run that
        // keeps none.
        foreach (var folder in new[] { NewFolder(), null })
        {
            using var host = GameHost.Start(MainMenuScene.Name, picturesFolder: folder);
            host.Frames();

            Assert.Empty(host.Get<KeepsakeShelf>(KeepsakeParts.ShelfName).Shown);
            Assert.Null(host.Find("Frame 1"));
            // Looking for pictures must not create the folder.
            if (folder is not null) Assert.False(Directory.Exists(folder));
        }
    }

    [Fact]
    public void A_tap_on_a_frame_shows_its_picture_large_and_a_second_tap_puts_it_back()
    {
        var path = NewFolder();
        var folder = new KeepsakeFolder(path);
        var older = folder.Write(Png(), Noon);
        folder.Write(Png(), Noon.AddHours(1));
        using var host = GameHost.Start(MainMenuScene.Name, picturesFolder: path);
        host.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
        host.Seconds(1);

        // The newest picture hangs in the first frame, so the second holds the older one.
        host.Tap("Frame 2");
        host.Seconds(KeepsakeShelf.ViewSeconds);
        Assert.NotNull(host.Find(KeepsakeParts.ViewerName));
        Assert.Equal(older, host.Get($"{KeepsakeParts.ViewerName}/Card/Picture").GetComponent<Image>()!.Sprite!.FilePath);
        // Viewing is the index from 0 of the picture shown large, hence 1 for "Frame 2", and null
        // when none is open.
        Assert.Equal(1, host.Get<KeepsakeShelf>(KeepsakeParts.ShelfName).Viewing);

        // Anywhere closes it: on the picture itself, or beside it.
        host.TapAt(HeadlessHost.CentreOf(host.Get($"{KeepsakeParts.ViewerName}/Card/Picture")));
        Assert.Null(host.Find(KeepsakeParts.ViewerName));
        Assert.Null(host.Get<KeepsakeShelf>(KeepsakeParts.ShelfName).Viewing);
        Assert.NotNull(host.Find("Frame 1"));
    }

    [Fact]
    public void The_parents_corner_lists_every_picture_with_its_folder_and_opens_only_that_folder()
    {
        var path = NewFolder();
        var folder = new KeepsakeFolder(path);
        for (int i = 0; i < 7; i++) folder.Write(Png(), Noon.AddDays(i));
        // An unmarked file, so the folder holds eight files while the list must show seven.
        File.WriteAllBytes(Path.Combine(path, "notes.png"), Png(marked: false));
        using var host = GameHost.Start(ParentsScene.Name, picturesFolder: path);
        host.Frames();

        // The advert choice asked for on a first visit covers the corner, this button too.
        host.Tap(KeepsakeParts.PicturesButtonName);
        Assert.Null(host.Find(KeepsakeParts.PicturesPanelName));
        host.Tap("Accept Button");
        host.Tap(KeepsakeParts.PicturesButtonName);
        var listing = host.Get<KeepsakeListing>(KeepsakeParts.PicturesPanelName);
        Assert.Equal(7, listing.Keepsakes.Count);
        var texts = FrostyKitchen.FrontEnd.Languages.Texts(host.World);
        // Compared through the game's own texts, so the check does not depend on the language. The
        // next line makes sure that the sentence really contains the number.
        Assert.Equal(texts.PicturesSummary(7), host.Get<Text>($"{KeepsakeParts.PicturesPanelName}/Summary").Value);
        Assert.Contains("7", texts.PicturesSummary(7));
        Assert.Equal(folder.Path, host.Get<Text>($"{KeepsakeParts.PicturesPanelName}/Folder").Value);
        // The names form one text with a line for each picture, newest first. The closing line
        // speaks of 2 more, so five of the seven are named.
        var names = host.Get<Text>($"{KeepsakeParts.PicturesPanelName}/Names").Value.Split('\n');
        Assert.Equal(new[] { "popsicle-20261230-120000.png    2026-12-30 12:00", "popsicle-20261229-120000.png    2026-12-29 12:00" }, names[..2]);
        Assert.Equal(texts.PicturesMore(2), names[^1]);

        host.Tap($"{KeepsakeParts.PicturesPanelName}/Open Folder Button");
        // The opened folder is read from the application's record, which must hold this one path
        // and nothing else.
        Assert.Equal(new[] { folder.Path }, host.World.Application.OpenedFolders);
        host.Tap($"{KeepsakeParts.PicturesPanelName}/Ok Button");
        Assert.Null(host.Find(KeepsakeParts.PicturesPanelName));
        // Still the seven pictures and the stranger: listing them and opening the folder neither
        // adds nor removes a file.
        Assert.Equal(8, Directory.GetFiles(path).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_picture_only_with_one_log_line()
    {
        // A folder inside a file can never be made, whoever runs the test.
        var blocker = Path.GetTempFileName();
        using var host = GameHost.Start(IcePopsicleScene.Name, picturesFolder: Path.Combine(blocker, "Frosty Kitchen"));
        // The scripts must run in this order, as each one starts where the one before leaves the
        // line.
        LinePlays.Play(host, LinePlays.Script("ice-line-to-filling.script", ("FLAVOUR", "Kiwi")), "ice-line-to-filling.script");
        LinePlays.Play(host, LinePlays.Script("filling.script", ("VESSEL", "bowl ")), "filling.script");
        LinePlays.Play(host, LinePlays.SnowGame(), "snow-balls.script");
        // The changed script is used in two parts: here up to the tap on "Next Button", and after
        // the bomb game from the eating on.
        var decoration = LinePlays.Script("decoration.script").Replace("Mold 1 Toppings", "Mold 2 Toppings");
        LinePlays.Play(host, LinePlays.Part(decoration, until: "tap \"Next Button\""), "decoration.script");

        // Tapped by the test itself, so that the flash can be seen before its short time is over.
        host.Tap("Next Button");
        var camera = host.Get<KeepsakeCamera>(KeepsakeParts.CameraName);
        // The flash and its sound come although the picture cannot be saved; the child notices
        // nothing of the failure.
        Assert.True(camera.Flashing);
        Assert.Contains(host.World.OverlayDraws, d => d.Depth == KeepsakeCamera.FlashDepth && d.Tint.A > 0.5f);
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == KeepsakeParts.CameraName);
        host.Seconds(KeepsakeCamera.FlashSeconds);
        Assert.False(camera.Flashing);

        // The line goes on: the bomb game, the eating, and home.
        LinePlays.PlayBombGame(host);
        LinePlays.Play(host, LinePlays.Part(decoration, from: "wait-active \"Eating Indication\""), "decoration.script");
        host.Tap("Home");
        Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(MainMenuScene.Name), 3));
        // Drawing the picture takes real time, which a headless run does not wait for: wait as the end of a run does.
        KeepsakeSaves.WaitForAll(host.World);
        // Single fails on none as well as on two, so the failure must be logged exactly once, as a
        // warning that names the folder.
        var line = Assert.Single(host.World.Log.Lines, l => l.Contains("popsicle picture"));
        Assert.Contains("[warning] the popsicle picture was not saved in " + Path.Combine(blocker, "Frosty Kitchen"), line);
        // Deleted only now: the file has to stand in the folder's way until the saving has been
        // tried.
        File.Delete(blocker);
    }
}
