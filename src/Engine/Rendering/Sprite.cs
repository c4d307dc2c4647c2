using System.Numerics;

namespace Engine;

/// <summary>
/// A picture and how it is placed: its natural size in world units, its pivot (0..1 from the bottom left)
/// and, for pictures drawn at an adjustable size, the borders that keep their shape when stretched.
/// Pictures are loaded by name through <see cref="Resources.Sprite"/>; "name@Key" is the picture recoloured
/// with the colour set registered under Key.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        int at = name.IndexOf('@');
        ArtName = at < 0 ? name : name[..at];
        Recolor = at < 0 ? null : name[(at + 1)..];
    }

    private Sprite(string path, Vector2 size, Vector2 pivot)
    {
        Name = ArtName = FilePath = path;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>A picture read from a PNG file instead of the art folder (see <see cref="Resources.PictureFile"/>).</summary>
    internal static Sprite FromFile(string path, Vector2 size, Vector2? pivot = null) => new(path, size, pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>The PNG file the picture comes from, for a picture that is not part of the art.</summary>
    public string? FilePath { get; }

    /// <summary>The full name, recolouring included.</summary>
    public string Name { get; }

    /// <summary>The picture's file name without recolouring.</summary>
    public string ArtName { get; }

    /// <summary>The colour set the picture is recoloured with, if any.</summary>
    public string? Recolor { get; }

    /// <summary>Natural size in world units.</summary>
    public Vector2 Size { get; }

    /// <summary>Where the object's position sits on the picture, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right and top borders in world units, kept unstretched when drawn sliced.</summary>
    public Vector4 Border { get; }

    public override string ToString() => Name;
}

public enum SpriteDrawMode
{
    /// <summary>The picture at its natural size.</summary>
    Simple,

    /// <summary>The picture stretched to <see cref="SpriteRenderer.Size"/>, borders kept (nine-slice).</summary>
    Sliced,

    /// <summary>
    /// The picture at <see cref="SpriteRenderer.FullSize"/>, of which only the part inside
    /// <see cref="SpriteRenderer.Size"/> (placed at the pivot) shows: a fill that rises keeps its shape.
    /// </summary>
    Revealed,
}

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }
