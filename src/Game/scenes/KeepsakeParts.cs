using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the popsicle pictures: the camera a line takes them with, the shelf of the main menu with
/// its large view, and the pictures part of the parents' corner. Each returns its named parts, for the
/// scene that places it.
/// </summary>
internal static class KeepsakeParts
{
    public const string CameraName = "Keepsake Camera";
    public const string ShelfName = "Popsicle Shelf";
    public const string ViewerName = "Popsicle View";
    public const string PicturesButtonName = "Pictures Button";
    public const string PicturesPanelName = "Pictures Panel";

    /// <summary>Frames on the shelf: the newest twelve pictures.</summary>
    public const int ShelfPlaces = 12;

    // A frame is 140 x 156 in its picture, with the window for the photo 116 wide, centred 8 above the middle.
    private const float FrameAspect = 156f / 140f, WindowShare = 116f / 140f, WindowRise = 8f / 140f;

    public sealed record CameraParts(SceneObject Root, KeepsakeCamera Camera);

    public sealed record ShelfParts(SceneObject Shelf, KeepsakeShelf Controller, IReadOnlyList<SceneObject> Frames, SceneObject Viewer);

    public sealed record PicturesParts(SceneObject Button, SceneObject Panel, KeepsakeListing Listing);

    /// <summary>
    /// The camera of a line scene, at its top level: outside the line root, so its flash and click outlive
    /// the line going to sleep under the bomb game.
    /// </summary>
    public static CameraParts Camera(SceneBuilder s)
    {
        var root = s.Root(CameraName);
        var shutter = root.Add<AudioSource>(a => a.Clip = "shutter.wav");
        var camera = root.Add<KeepsakeCamera>(c =>
        {
            c.shutter = shutter;
            c.flashPicture = s.World.Resources.Sprite("ui/white");
            c.background = s.World.Resources.Sprite("keepsake/background");
        });
        return new CameraParts(root, camera);
    }

    /// <summary>
    /// The shelf along the bottom of the main menu, between the privacy button and the right edge, with
    /// <see cref="ShelfPlaces"/> frames (hidden until filled), and the large view over the whole menu.
    /// </summary>
    public static ShelfParts Shelf(SceneBuilder s, SceneObject canvas)
    {
        var art = s.World.Resources;
        var shelf = canvas.Child(ShelfName, 85, 0);
        var controller = shelf.Add<KeepsakeShelf>();
        Picture(shelf.Child("Plank", 0, -492), art.Sprite("keepsake/shelf"), 1660, 96);

        const float frameW = 116, step = 132;
        var frames = new List<SceneObject>();
        for (int i = 0; i < ShelfPlaces; i++)
        {
            int place = i;
            var frame = shelf.Button($"Frame {i + 1}", "keepsake/frame", (i - (ShelfPlaces - 1) / 2f) * step, -392, frameW, frameW * FrameAspect,
                true, () => controller.Open(place));
            // The picture sits in the frame's window and takes no presses of its own.
            Picture(frame.Child("Picture", 0, frameW * WindowRise), null, frameW * WindowShare, frameW * WindowShare);
            frame.SetActive(false);
            frames.Add(frame);
        }

        var viewer = canvas.Child(ViewerName).Inactive();
        var blocker = viewer.Blocker(0.6f);
        var close = blocker.Add<AudioSource>(a => a.Clip = Ui.ClickClip);
        var closeButton = blocker.GetComponent<Button>()!;
        closeButton.OnClick(close.Play);
        closeButton.OnClick(controller.Close);
        const float cardW = 740;
        var card = viewer.Child("Card", 0, 0);
        Picture(card.Child("Frame"), art.Sprite("keepsake/frame"), cardW, cardW * FrameAspect);
        var large = Picture(card.Child("Picture", 0, cardW * WindowRise), null, cardW * WindowShare, cardW * WindowShare);

        controller.frames = frames;
        controller.viewer = viewer;
        controller.viewerPicture = large;
        controller.viewerCard = card;
        return new ShelfParts(shelf, controller, frames, viewer);
    }

    /// <summary>
    /// The pictures part of the parents' corner: a button at (<paramref name="x"/>, <paramref name="y"/>)
    /// and the panel it opens, over the corner, listing the pictures with a button to their folder.
    /// </summary>
    public static PicturesParts PicturesCorner(SceneBuilder s, SceneObject canvas, float x, float y)
    {
        SceneObject? shown = null;
        var button = canvas.Button(PicturesButtonName, "keepsake/button-pictures", x, y, 170, 170, true, () => shown?.SetActive(true));
        // It sits on the corner's cream panel: the panel's own heading colour reads there.
        canvas.Words("Pictures Label", t => t.PicturesButton, x, y - 112, 300, 60, 36, Ui.Title);

        // Made after its button, so it lies over it.
        var panel = shown = canvas.Child(PicturesPanelName).Inactive();
        panel.Blocker();
        panel.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        panel.Words("Title", t => t.PicturesTitle, 0, 240, 1100, 90, 64, Ui.Title);
        var summary = panel.Label("Summary", "", 0, 165, 1140, 80, 34, Ui.Body);
        var folder = panel.Label("Folder", "", 0, 95, 1160, 56, 30, Ui.Title);
        var names = panel.Label("Names", "", 0, -50, 980, 210, 30, Ui.Body, TextAlign.Left);
        names.Wrap = false;
        // Two lines in the longer languages.
        panel.Words("Footer", t => t.PicturesFooter, 0, -210, 1140, 70, 30, Ui.Body);
        var listing = panel.Add<KeepsakeListing>();
        var open = panel.Button("Open Folder Button", "ui/button-wide", -200, -320, 460, 130, true, listing.OpenFolder)
            .CaptionWords(t => t.OpenFolder);
        panel.Button("Ok Button", "ui/button-ok", 260, -320, 260, 130, true, listing.Close);
        listing.summary = summary;
        listing.folderLabel = folder;
        listing.names = names;
        listing.openButton = open;
        return new PicturesParts(button, panel, listing);
    }

    private static Image Picture(SceneObject o, Sprite? sprite, float w, float h) =>
        o.Add<Image>(i =>
        {
            i.Sprite = sprite;
            i.Size = new Vector2(w, h);
            i.RaycastTarget = false;
        });
}
