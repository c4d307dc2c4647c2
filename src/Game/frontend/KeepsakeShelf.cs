using Engine;
using Engine.Tweening;
using FrostyKitchen.Services;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// The popsicle shelf of the main menu: the child's last popsicles, newest on the left, each a small framed
/// picture made from its saved file. A tap shows one large; a tap anywhere then puts it back.
/// </summary>
public sealed class KeepsakeShelf : Component
{
    public const float ViewSeconds = 0.25f;

    /// <summary>The frames on the shelf, left to right; each frame's first child shows its picture.</summary>
    public List<SceneObject> frames = new();

    /// <summary>The large view, hidden until a frame is tapped.</summary>
    public SceneObject? viewer;
    public Image? viewerPicture;

    /// <summary>What grows in when the large view opens.</summary>
    public SceneObject? viewerCard;

    private readonly List<(Keepsake Keepsake, Sprite Picture)> shown = new();

    /// <summary>The pictures on the shelf, left to right.</summary>
    public IReadOnlyList<Keepsake> Shown => shown.Select(s => s.Keepsake).ToList();

    /// <summary>The shelf's place shown large, if any.</summary>
    public int? Viewing { get; private set; }

    // Filled as the scene wakes, so the host starts reading the pictures along with the scene's own.
    protected override void Awake() => Fill();

    /// <summary>Puts the newest pictures of the folder on the shelf (none when the run keeps no pictures).</summary>
    public void Fill()
    {
        shown.Clear();
        if (World.Options.PicturesFolder is { } folder)
        {
            foreach (var k in new KeepsakeFolder(folder).Newest(frames.Count))
                if (World.Resources.PictureFile(k.Path) is { } picture) shown.Add((k, picture));
        }
        for (int i = 0; i < frames.Count; i++)
        {
            bool used = i < shown.Count;
            frames[i].SetActive(used);
            if (used && frames[i].ChildCount > 0 && frames[i].GetChild(0).GetComponent<Image>() is { } image) image.Sprite = shown[i].Picture;
        }
    }

    /// <summary>A frame was tapped: its picture grows to fill the middle of the screen.</summary>
    public void Open(int place)
    {
        if (place < 0 || place >= shown.Count || viewer is null) return;
        Viewing = place;
        if (viewerPicture is not null) viewerPicture.Sprite = shown[place].Picture;
        viewer.SetActive(true);
        if (viewerCard is not null)
        {
            var t = viewerCard.Transform;
            t.LocalScale = new System.Numerics.Vector3(0.3f, 0.3f, 1);
            t.ScaleTo(1f, ViewSeconds).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The large view was tapped: it goes away.</summary>
    public void Close()
    {
        Viewing = null;
        viewer?.SetActive(false);
    }
}
