using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the fruit-ice line's mixing step, "Mixing Popup" with the controller object "Mixing": the
/// water, sugar and honey on the counter (children of "Mixing", in the order they go in), the spoon on its
/// wall peg over the bowl, the stirring arrows "IndicatorMixing" and the bowl's drop glow.
/// </summary>
internal static class IceMixingStep
{
    /// <summary>Counter top, where the containers stand.</summary>
    private const float CounterTop = -2.2f;

    /// <summary>The containers rest shrunk, as they come back when let go anywhere but on the bowl.</summary>
    private const float RestScale = 0.4f;

    /// <summary>
    /// The spoon hangs on the wall over the left of the bowl, clear of the pouring on the right and of the
    /// utensils on the hanger above; it jumps straight down into the bowl. It is drawn a little smaller
    /// than the picture so that it fits between the two.
    /// </summary>
    private const float SpoonX = -0.35f, SpoonY = 0.95f, SpoonScale = 0.8f;

    /// <summary>Where the spoon picture's hanging hole is, from its centre.</summary>
    private const float SpoonHoleY = 1.24f;

    public static void Build(LineBuild line)
    {
        var s = line.Scene;
        var r = line.Art;
        var bowl = line.Bowl!;
        var popup = line.AddStep(Kitchen.MixingPopup, line.Root.Child(Kitchen.MixingPopup).Inactive());
        var mixing = popup.Child(Kitchen.Mixing);
        var step = mixing.Add<IceMixing>();

        var ind = BowlGlow(popup);
        var containers = new[] { 0, 1, 2 }.Select((kind, i) => Container(s, mixing, kind, 3.3f + 1.3f * i)).ToList();
        foreach (var c in containers) c.GetComponent<BowlIngredientsDrag>()!.ind = ind;

        var spoon = mixing.Child("Spoon", SpoonX, SpoonY).Scaled(SpoonScale);
        spoon.Picture("tools/spoon", 13);
        spoon.Add<BoxCollider>(c => { c.Size = new Vector2(1.1f, 3.0f); c.Enabled = false; });
        popup.Child("Spoon Peg", SpoonX, SpoonY + SpoonHoleY * SpoonScale).Picture("mixing/spoon-hook", 14);
        popup.Child(Kitchen.MixingIndicator, 0.05f, -0.62f).Inactive().Picture("mixing/stir-arrows", 19);
        popup.Child(Cues.Stars, 0, -0.2f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 2));
        // On the spoon's handle while it hangs, then on its handle in the bowl.
        Hints.Spoon(popup, spoon, new Vector2(0.05f, 0.2f), new Vector2(0f, 0.5f));

        // The ingredients go in under the juice and show when the spoon clears it; the stirred mixture
        // then covers them whole, so that nothing pokes out of it before they are taken away.
        var (water, sugar, honey) = (bowl.Ingredients[0], bowl.Ingredients[1], bowl.Ingredients[2]);
        sugar.Transform.LocalPosition = new Vector3(-0.45f, 0.44f, 0);
        honey.Transform.LocalPosition = new Vector3(0.55f, 0.34f, 0);

        step.bowl = bowl.Bowl;
        step.ind = ind;
        step.bowlIngredients = containers;
        step.inbowlIngredients = new List<SceneObject> { water, sugar, honey };
        step.rack1 = line.Rack1;
        step.rack2 = line.Rack2;
        step.hanger = line.Hanger;
        step.stirrer = spoon;
        step.stirrer1 = r.Sprite("tools/spoon-up");
        step.stirrer2 = r.Sprite(SpoonStirArt(Flavours.Names[0]));
        step.stirrer3 = r.Sprite(SpoonDoneArt(Flavours.Names[0]));
        step.flavourStirrers2 = Flavours.Names.Select(n => r.Sprite(SpoonStirArt(n))).ToList();
        step.flavourStirrers3 = Flavours.Names.Select(n => r.Sprite(SpoonDoneArt(n))).ToList();
        step.iceMakingPopup = popup;
        line.Link(() => step.fillingPopup = line.Step(Kitchen.FillingMolds));
    }

    /// <summary>The spoon's pictures while it stirs a flavour, and when that flavour is done.</summary>
    public static string SpoonStirArt(string flavour) => "tools/spoon-stir@" + flavour;

    public static string SpoonDoneArt(string flavour) => "tools/spoon-done@" + flavour;

    /// <summary>The drop indicator: a warm glow behind the bowl (in the middle), showing all round it while a container is held.</summary>
    public static SceneObject BowlGlow(SceneObject parent)
    {
        var glow = parent.Child("Bowl Indicator", 0, -1.0f);
        glow.Picture("mixing/bowl-glow", 5).Color = Color.Invisible;
        return glow;
    }

    /// <summary>Where every container stands while it pours, tipped over the bowl's right half.</summary>
    private static readonly Vector2 PourPoint = new(1.15f, 0.46f);

    /// <summary>Height at which the streams meet the liquid in the bowl, with the bowl in the middle.</summary>
    private const float LiquidY = -0.7f;

    /// <summary>Length of the stream pictures.</summary>
    private const float StreamLength = 2.6f;

    /// <summary>
    /// An ingredient container standing shrunk on the counter, waiting for its turn (its collider off; its
    /// drag tool's indicator is set by the caller). Its stream is cut to end in the bowl's liquid when it
    /// pours, and its particles splash up where it lands.
    /// </summary>
    public static SceneObject Container(SceneBuilder s, SceneObject mixing, int kind, float x)
    {
        var (art, liquid, _) = Props.Containers[kind];
        float height = art == "condensed-can" ? 1.8f : 2.2f;
        var parts = Props.Container(s, mixing, kind, x, CounterTop + height * RestScale / 2);
        var c = parts.Container.Scaled(RestScale);
        c.Add<BowlIngredientsDrag>();
        c.GetComponent<Collider>()!.Enabled = false;

        var stream = parts.Stream.Transform;
        var start = Props.Turned(stream.LocalPosition.XY(), Props.PourTilt);
        float length = PourPoint.Y + start.Y - LiquidY;
        stream.LocalScale = new Vector3(1, length / StreamLength, 1);
        var landing = Props.Upright(start - new Vector2(0, length));
        parts.Particles.Transform.LocalPosition = new Vector3(landing, 0);
        parts.Particles.GetComponent<ParticleSystem>()!.Settings = Splash(s.World.Resources, liquid);
        return c;
    }

    /// <summary>Little drops (or grains of sugar) jumping up where a stream lands in the bowl.</summary>
    private static ParticleSettings Splash(Resources r, string liquid) => new()
    {
        Sprite = r.Sprite(liquid == "sugar" ? "fx/sparkle" : "fx/bubble"),
        Rate = 26,
        Loop = true,
        RotateWithObject = false,
        Lifetime = new Vector2(0.25f, 0.45f),
        Speed = new Vector2(0.8f, 1.8f),
        Direction = 90,
        Spread = 80,
        Gravity = new Vector2(0, -7),
        StartSize = new Vector2(0.08f, 0.16f),
        EndSize = 0.5f,
        StartColor = liquid switch
        {
            "water" => Color.FromHex("#BDEBFF"),
            "honey" => Color.FromHex("#FFD23F"),
            "condensed" => Color.FromHex("#FFF2B0"),
            "cream" => Color.FromHex("#FFF4E0"),
            _ => Color.White,
        },
        OrderInLayer = 19,
    };
}
