using System.Numerics;
using Engine;
using FrostyKitchen.Services;
using static FrostyKitchen.Contract.Kitchen;

namespace FrostyKitchen.Scenes;

/// <summary>The plate and its piece groups, one per flavour.</summary>
public sealed record PlateParts(SceneObject Plate, SceneObject Pieces, SceneObject[] Groups);

/// <summary>The juice jug: its back is the jug itself.</summary>
public sealed record JugParts(SceneObject Jug, SceneObject Juice, SceneObject Strainer, SceneObject Front);

/// <summary>A mixing bowl: the in-bowl pictures and the mixture holder in its contents, one layer per flavour.</summary>
public sealed record BowlParts(SceneObject Bowl, SceneObject Contents, SceneObject[] Ingredients, SceneObject Mixtures,
    SceneObject[] Layers, SceneObject Front);

/// <summary>An ingredient container: the body is the container itself.</summary>
public sealed record ContainerParts(SceneObject Container, SceneObject Contents, SceneObject Stream, SceneObject Cap, SceneObject Particles);

public sealed record MoldParts(SceneObject Mold, SceneObject Fill);

/// <summary>The pot: its mixtures, one per flavour, each with its cooked gloss.</summary>
public sealed record PotParts(SceneObject Pot, SceneObject PourPoint, SceneObject Mixtures, SceneObject[] Layers, SceneObject[] Glosses);

/// <summary>A progress bar and the fill that grows in it.</summary>
public sealed record BarParts(SceneObject Bar, SceneObject Fill);

/// <summary>The flavour chooser's strip and its scrolling row of fruit buttons.</summary>
public sealed record ChooserParts(SceneObject Grid, SceneObject Row);

/// <summary>
/// Scene data of the kitchen tools, shared by the line scenes and the tool bench. Each builder returns its
/// named parts, checks the child order that components reach by index, and lines the parts up as drawn.
/// </summary>
public static class Props
{
    /// <summary>Kinds of ingredient container: picture name and the stream it pours.</summary>
    public static readonly (string Art, string Stream, string Sound)[] Containers =
    {
        ("water-bottle", "water", "pour-water.wav"),
        ("sugar-jar", "sugar", "pour-sugar.wav"),
        ("honey-jar", "honey", "pour-honey.wav"),
        ("milk-bottle", "milk", "pour-milk.wav"),
        ("cream-carton", "cream", "pour-cream.wav"),
        ("condensed-can", "condensed", "pour-condensed.wav"),
    };

    /// <summary>The fruit pictures (fruits/NAME) of the flavours, in the flavour order.</summary>
    public static readonly string[] FruitArt = { "blueberry", "chocolate", "kiwi", "orange", "strawberry", "watermelon" };

    /// <summary>
    /// The flavour chooser on a canvas: a strip holding the scrolling row "Grid Content" (starting off the
    /// right edge), whose children are the six fruit buttons in flavour order, disabled until the step's
    /// intro enables them. A press calls <paramref name="chosen"/> with the flavour's index.
    /// </summary>
    public static ChooserParts FlavourChooser(SceneBuilder s, SceneObject canvas, Action<int> chosen)
    {
        var r = s.World.Resources;
        var grid = canvas.Child("Grid", 0, -380);
        grid.Add<Image>(i => { i.Sprite = r.Sprite("ui/chooser-strip"); i.Size = new Vector2(1820, 300); });
        var row = grid.Child("Grid Content", 2300, 0);
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            int flavour = f;
            var b = row.Child(Flavours.Names[f] + " Button", -625 + f * 250, 0);
            b.Add<Image>(i => { i.Sprite = r.Sprite("ui/button-round"); i.Size = new Vector2(220, 220); });
            b.Child("Icon").Add<Image>(i =>
            {
                i.Sprite = r.Sprite("fruits/" + FruitArt[flavour]);
                i.Size = new Vector2(150, 150);
                i.RaycastTarget = false;
            });
            b.Add<ButtonBounce>();
            b.Add<Button>(btn =>
            {
                btn.Enabled = false;
                btn.OnClick(() => chosen(flavour));
            });
        }
        return new ChooserParts(grid, row);
    }

    /// <summary>A picture whose centre is drawn <paramref name="from"/> its object's position.</summary>
    public static Sprite Offset(Resources r, string art, Vector2 from)
    {
        var centred = r.Sprite(art);
        return from == default ? centred : r.Sprite(art, new Vector2(0.5f) - from / centred.Size);
    }

    /// <summary>A picture of the object's own world (a template's too) drawn on the object.</summary>
    public static SpriteRenderer Picture(this SceneObject o, string art, int order = 0, string layer = "Default") =>
        o.Add<SpriteRenderer>(r =>
        {
            r.Sprite = o.World!.Resources.Sprite(art);
            r.OrderInLayer = order;
            r.SortingLayer = layer;
        });

    /// <summary>
    /// The plate: its first child holds one piece group per flavour, named with the flavour's name, each
    /// inactive and holding <paramref name="piecesPerGroup"/> pieces. Its position is its right rim, so that
    /// tipped over it pours from its left rim, and sent off to the left it leaves the screen whole.
    /// </summary>
    public static PlateParts Plate(SceneBuilder s, SceneObject parent, float x, float y, int piecesPerGroup = 5, string name = Kitchen.Plate)
    {
        var plate = parent.Child(name, x, y);
        plate.Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.World.Resources.Sprite("tools/plate", new Vector2(1f, 0.5f));
            r.OrderInLayer = 10;
        });
        // Grabbed anywhere on the plate or the fruit on it: a generous area for small fingers.
        plate.Add<PolygonCollider>(c => c.Points = new[]
        {
            new Vector2(-3.05f, -0.45f), new Vector2(0.05f, -0.45f), new Vector2(0.05f, 0.7f), new Vector2(-3.05f, 0.7f),
        });
        var pieces = plate.Child("Pieces");
        var groups = new SceneObject[Flavours.Names.Length];
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            var group = groups[f] = pieces.Child(Flavours.Names[f]).Inactive();
            for (int i = 0; i < piecesPerGroup; i++)
            {
                float px = -1.5f - 0.72f + 1.44f * i / Math.Max(1, piecesPerGroup - 1);
                var piece = group.Child("Piece " + i, px, 0.22f + 0.06f * (i % 2));
                piece.Picture("fruits/" + FruitArt[f] + "-piece", 11);
                piece.Add<Steps.LayerOfParent>(l => l.OrderOffset = 2);
            }
        }
        plate.ExpectChild(PlateChildren.Pieces, pieces);
        return new PlateParts(plate, pieces, groups);
    }

    /// <summary>
    /// The juice jug: its own picture is the back, then the juice (grows from its bottom), the strainer shown
    /// when fruit drops in, and the front glass that blinks.
    /// </summary>
    public static JugParts Jug(SceneBuilder s, SceneObject parent, float x, float y, string name = Kitchen.Jug)
    {
        var jug = parent.Child(name, x, y);
        jug.Picture("tools/jug-back", 20);
        var juice = jug.Child("Juice", -0.08f, -1.04f).Scaled(0);
        juice.Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.World.Resources.Sprite(JugJuiceArt(Flavours.Names[0]), new Vector2(0.5f, 0f));
            r.OrderInLayer = 21;
        });
        var strainer = jug.Child("Strainer", -0.08f, 1.2f).Inactive();
        strainer.Picture("tools/jug-strainer", 23);
        var front = jug.Child("Front");
        front.Picture("tools/jug-front", 24);
        jug.ExpectChild(JugChildren.Juice, juice).ExpectChild(JugChildren.Strainer, strainer).ExpectChild(JugChildren.Front, front);
        return new JugParts(jug, juice, strainer, front);
    }

    /// <summary>The jug's juice picture of a flavour.</summary>
    public static string JugJuiceArt(string flavour) => "tools/jug-juice@" + flavour;

    /// <summary>
    /// A mixing bowl: its picture is the back; its contents hold the in-bowl ingredient pictures (grown from
    /// nothing when poured) and then the mixture holder with one layer per flavour; then the front rim.
    /// Its pictures are drawn <paramref name="drawnAt"/> from its position (centred on it by default).
    /// </summary>
    public static BowlParts Bowl(SceneBuilder s, SceneObject parent, float x, float y, string[] ingredients, string name = Kitchen.Bowl,
        Vector2 drawnAt = default)
    {
        var bowl = parent.Child(name, x, y);
        // Below the jug's pictures (20 and up), which stands beside the bowl and pours into it.
        bowl.Picture("tools/bowl-back", 14).Sprite = Offset(s.World.Resources, "tools/bowl-back", drawnAt);
        var contents = bowl.Child("Contents", drawnAt.X, drawnAt.Y);
        var pictures = new List<SceneObject>();
        foreach (var ing in ingredients)
        {
            var (ox, oy) = ing switch
            {
                "water" or "milk" => (0f, 0.34f),
                "sugar" => (-0.45f, 0.48f),
                "cream" => (-0.45f, 0.5f),
                _ => (0.55f, 0.38f),
            };
            var pic = contents.Child("In Bowl " + ing, ox, oy).Scaled(0);
            pic.Picture("tools/bowl-" + ing, ing is "water" or "milk" ? 15 : 16);
            pictures.Add(pic);
        }
        var holder = contents.Child("Mixtures", 0, 0.07f);
        var layers = new SceneObject[Flavours.Names.Length];
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            var layer = layers[f] = holder.Child(Flavours.Names[f]).Inactive().Scaled(1, 0);
            layer.Add<SpriteRenderer>(r =>
            {
                r.Sprite = s.World.Resources.Sprite("tools/bowl-mixture@" + Flavours.Names[f], new Vector2(0.5f, 0f));
                r.OrderInLayer = 17;
            });
            layer.Add<Animator>(a => { a.Controller = MixtureStirring(); a.Enabled = false; });
        }
        var front = bowl.Child("Front", drawnAt.X, drawnAt.Y);
        front.Picture("tools/bowl-front", 18);
        bowl.ExpectChild(BowlChildren.Contents, contents).ExpectChild(BowlChildren.Front, front);
        contents.ExpectChild(pictures.Count, holder);
        return new BowlParts(bowl, contents, pictures.ToArray(), holder, layers, front);
    }

    /// <summary>
    /// A mixture layer's stirring: the surface sways gently about its bottom edge and swells a little as
    /// the spoon goes round. The spoon switches it on while it stirs; switched off, the layer is put back.
    /// </summary>
    public static AnimatorController MixtureStirring()
    {
        var clip = new AnimationClip("Stirring", 1.2f, loop: true)
            .Track("", AnimatedProperty.RotationZ, new Keyframe(0, 0), new Keyframe(0.3f, 1.8f), new Keyframe(0.9f, -1.8f), new Keyframe(1.2f, 0))
            .Track("", AnimatedProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.3f, 1.025f), new Keyframe(0.6f, 1), new Keyframe(0.9f, 1.025f), new Keyframe(1.2f, 1));
        return new AnimatorController("Stirring").State("Stirring", clip);
    }

    /// <summary>
    /// An ingredient container: its picture is the empty body; then the contents (hidden while it pours),
    /// the stream (tinted in while it pours), the cap and the particles. It carries its pouring sound.
    /// </summary>
    public static ContainerParts Container(SceneBuilder s, SceneObject parent, int kind, float x, float y, string? name = null)
    {
        var (art, stream, sound) = Containers[kind];
        var c = parent.Child(name ?? art, x, y);
        c.Picture("tools/" + art, 30);
        var contents = c.Child("Contents");
        contents.Picture("tools/" + art + "-contents", 31);
        var capOffset = art switch
        {
            "water-bottle" => new Vector2(0, 0.99f),
            "sugar-jar" => new Vector2(0, 0.97f),
            "honey-jar" => new Vector2(0, 0.92f),
            "milk-bottle" => new Vector2(0, 0.95f),
            "cream-carton" => new Vector2(0.18f, 0.59f),
            _ => new Vector2(0, 0.58f),
        };
        var streamTop = art switch
        {
            "cream-carton" => new Vector2(-0.56f, 0.01f),
            "sugar-jar" => new Vector2(-0.81f, -0.75f),
            "condensed-can" => new Vector2(-0.4f, -0.72f),
            "milk-bottle" => new Vector2(-0.93f, -0.3f),
            _ => new Vector2(-0.97f, -0.32f),
        };
        // The offsets above are where the stream starts once the container is tipped over to pour; the
        // stream and its drops hang from that point of the container itself, turned back upright.
        var spout = Upright(streamTop);
        var streamPart = c.Child("Stream", spout.X, spout.Y);
        streamPart.Transform.LocalEulerAngles = new Vector3(0, 0, -PourTilt);
        streamPart.Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.World.Resources.Sprite("tools/stream-" + stream, new Vector2(0.5f, 1f));
            r.Color = Color.Clear;
            r.OrderInLayer = 29;
        });
        var cap = c.Child("Cap", capOffset.X, capOffset.Y);
        cap.Picture("tools/" + art + "-cap", 32);
        var particles = c.Child("Particles", spout.X, spout.Y);
        particles.Add<ParticleSystem>(p => p.Settings = Drops(s.World.Resources, stream));
        c.Add<AudioSource>(a => a.Clip = sound);
        // Containers rest shrunk to 0.4 between turns: the grab area is wider than the picture so that it
        // stays a comfortable size for a finger even then.
        c.Add<PolygonCollider>(p => p.Points = new[]
        {
            new Vector2(-1.1f, -1.3f), new Vector2(1.1f, -1.3f), new Vector2(1.1f, 1.3f), new Vector2(-1.1f, 1.3f),
        });
        c.ExpectChild(ContainerChildren.Contents, contents).ExpectChild(ContainerChildren.Stream, streamPart)
            .ExpectChild(ContainerChildren.Cap, cap).ExpectChild(ContainerChildren.Particles, particles);
        return new ContainerParts(c, contents, streamPart, cap, particles);
    }

    /// <summary>How far a container tips over to the left (counter-clockwise, degrees) to pour.</summary>
    public const float PourTilt = 108.2f;

    /// <summary>An offset from a container's centre turned by <paramref name="degrees"/> (counter-clockwise).</summary>
    public static Vector2 Turned(Vector2 offset, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a));
    }

    /// <summary>A point given as it lies once the container is tipped over, in the upright container's frame.</summary>
    public static Vector2 Upright(Vector2 tipped) => Turned(tipped, -PourTilt);

    /// <summary>
    /// Drops of one flavour's liquid poured from a lip, falling straight down however the vessel turns.
    /// The lifetime sets how far they fall; <paramref name="width"/> is the width of the lip.
    /// </summary>
    public static ParticleSettings DropStream(Resources r, string flavour, float rate, Vector2 lifetime, int order, float width = 0f) => new()
    {
        Sprite = r.Sprite("fx/drop@" + flavour),
        Loop = true,
        Rate = rate,
        Duration = 1,
        RotateWithObject = false,
        Direction = -90,
        Spread = 10,
        Box = width > 0 ? new Vector2(width, 0.05f) : default,
        Speed = new Vector2(1.5f, 2.3f),
        Gravity = new Vector2(0, -9),
        Lifetime = lifetime,
        StartSize = new Vector2(0.2f, 0.32f),
        EndColor = Color.White,
        EndSize = 0.8f,
        // The vessel pours on the drag layer; the drops fall in front of what they pour into.
        SortingLayer = "Drag",
        OrderInLayer = order,
    };

    /// <summary>
    /// A progress bar lying across, hidden until used: its fill (returned) grows in width from the left end
    /// of the track; <paramref name="icon"/> sits at its left end.
    /// </summary>
    public static BarParts HorizontalBar(SceneBuilder s, SceneObject parent, string name, float x, float y,
        string fillName, string icon, float iconX)
    {
        var bar = parent.Child(name, x, y).Inactive();
        bar.Picture("bars/horizontal-frame", 40);
        var fill = bar.Child(fillName, -1.9f, 0);
        fill.Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = s.World.Resources.Sprite("bars/horizontal-fill", new Vector2(0f, 0.5f), new Vector4(0.3f));
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(0f, 0.62f);
            sr.OrderInLayer = 41;
        });
        bar.Child("Icon", iconX, 0.05f).Picture(icon, 42);
        return new BarParts(bar, fill);
    }

    /// <summary>Little drops or grains falling from a stream.</summary>
    public static ParticleSettings Drops(Resources r, string liquid) => new()
    {
        Sprite = r.Sprite(liquid == "sugar" ? "fx/sparkle" : "fx/bubble"),
        Rate = 24,
        Loop = true,
        Lifetime = new Vector2(0.4f, 0.7f),
        Speed = new Vector2(0.5f, 1.5f),
        Direction = -90,
        Spread = 40,
        // They fall straight down however the container is tilted.
        RotateWithObject = false,
        Gravity = new Vector2(0, -6),
        StartSize = new Vector2(0.08f, 0.16f),
        EndSize = 0.4f,
        OrderInLayer = 33,
    };

    /// <summary>The drawn height at which a mold's fill is full.</summary>
    public const float MoldFullHeight = 1.86f;

    /// <summary>
    /// A mold of shape 1, 2 or 3 with its fill, whose drawn height grows from 0 to <see cref="MoldFullHeight"/>.
    /// The fill is revealed from its bottom rather than stretched, and its object is scaled so that a full
    /// fill covers the mold's whole cavity.
    /// </summary>
    public static MoldParts Mold(SceneBuilder s, SceneObject parent, int shape, float x, float y)
    {
        var mold = parent.Child("Mold " + shape, x, y);
        mold.Picture($"tools/mold-{shape}", 20);
        const float cavityHeight = 2.75f;
        var fill = mold.Child("Fill", 0, -1.375f).Scaled(1, cavityHeight / MoldFullHeight);
        fill.Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.World.Resources.Sprite(MoldFillArt(shape, Flavours.Names[0]), new Vector2(0.5f, 0f));
            r.DrawMode = SpriteDrawMode.Revealed;
            r.FullSize = new Vector2(1.68f, MoldFullHeight);
            r.Size = new Vector2(1.68f, 0f);
            r.OrderInLayer = 21;
        });
        mold.ExpectChild(MoldChildren.Fill, fill);
        return new MoldParts(mold, fill);
    }

    /// <summary>A mold's fill picture of a flavour.</summary>
    public static string MoldFillArt(int shape, string flavour) => $"tools/mold-{shape}-fill@{flavour}";

    /// <summary>The pot: where it pours, and one mixture per flavour, each with its cooked gloss.</summary>
    public static PotParts Pot(SceneBuilder s, SceneObject parent, float x, float y, string name = Kitchen.Pot)
    {
        var pot = parent.Child(name, x, y);
        pot.Picture("tools/pot", 20);
        var pourPoint = pot.Child("Pour Point", -1.6f, 0.6f);
        var holder = pot.Child("Mixtures", 0, 0.5f);
        var layers = new SceneObject[Flavours.Names.Length];
        var glosses = new SceneObject[Flavours.Names.Length];
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            var m = layers[f] = holder.Child(Flavours.Names[f]).Inactive().Scaled(1, 0);
            m.Add<SpriteRenderer>(r =>
            {
                r.Sprite = s.World.Resources.Sprite("tools/pot-mixture@" + Flavours.Names[f], new Vector2(0.5f, 0f));
                r.OrderInLayer = 21;
            });
            var gloss = glosses[f] = m.Child("Cooked", 0, 0.22f);
            gloss.Picture("tools/pot-mixture-cooked", 22).Color = Color.Invisible;
            m.ExpectChild(PotChildren.MixtureGloss, gloss);
        }
        pot.ExpectChild(PotChildren.PourPoint, pourPoint).ExpectChild(PotChildren.Mixtures, holder);
        return new PotParts(pot, pourPoint, holder, layers, glosses);
    }

    /// <summary>
    /// The drop indicator: a warm glow behind the target, shown while a tool is held. Its colour is in its
    /// picture (a white glow is lost on the light kitchen wall); <paramref name="size"/> is its width.
    /// </summary>
    public static SceneObject Indicator(SceneBuilder s, SceneObject parent, string name, float x, float y, float size = 2.2f)
    {
        const float pictureWidth = 5.2f;
        var ind = parent.Child(name, x, y).Scaled(size * 1.3f / pictureWidth);
        ind.Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.World.Resources.Sprite("mixing/bowl-glow");
            r.Color = Color.Invisible;
            r.OrderInLayer = 5;
        });
        return ind;
    }
}
