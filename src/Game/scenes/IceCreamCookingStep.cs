using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the ice-cream line's cooking step: the popup "Cooking Popup" holding the controller object
/// "Cooking", the stove with its switch and flames, the pot with its six mixtures, the steam, the cooking
/// bar, the bowl's drop indicator "IndicatorCooking", and the bowl's pouring streams.
/// </summary>
internal static class IceCreamCookingStep
{
    /// <summary>
    /// The stove's centre; the pot stands on it (its centre 1.76 above). The bowl pours from (2.1, 1.5)
    /// tipped over to 64 degrees; drawn above its position as it is, its lip then lies at about (−0.73, 1.21),
    /// over the left half of the pot's mouth, and the pot stands clear to the right of the bowl resting at x −2.99.
    /// </summary>
    public static readonly Vector2 StovePlace = new(0.1f, -3.3f);

    // The bowl's foot lies this far below the middle of its pictures, and the shelf's board top this far
    // above the middle of the shelf's picture.
    private const float BowlFootBelow = 0.94f, ShelfTopAbove = 0.26f, ShelfRightOfBowl = 0.45f;

    /// <summary>The bowl's lip, where its mixture pours out, from the middle of the bowl's pictures.</summary>
    private static readonly Vector2 BowlLip = new(-1.5f, 0.42f);

    public static void Build(LineBuild line)
    {
        var r = line.Art;
        var bowl = line.Bowl!;
        var s = line.Scene;
        var popup = line.AddStep(Kitchen.CookingPopup, line.Root.Child(Kitchen.CookingPopup).Inactive());
        var cooking = popup.Child(Kitchen.Cooking).Add<IceCreamCooking>();

        // The cutting step hands the bowl over at y −1.11 and the intro slides it in to x −2.99: drawn above
        // that place, it waits bobbing up from a little shelf beside the stove. The shelf reaches a little
        // further right than left, clear of the window's curtain.
        var bowlRest = new Vector2(-2.99f, -1.11f) + IceCreamMixingStep.BowlDrawnAt;
        popup.Child("Bowl Shelf", bowlRest.X + ShelfRightOfBowl, bowlRest.Y - BowlFootBelow - ShelfTopAbove).Picture("cooking/bowl-shelf", 2);

        var stove = popup.Child("Stove", StovePlace.X, StovePlace.Y);
        stove.Picture("tools/stove", 16);
        var button = stove.Child("Stove Button", 1.8f, -0.4f);
        button.Picture("tools/stove-button-off", 17);
        button.Add<BoxCollider>(c => { c.Size = new Vector2(1.3f, 1.3f); c.Enabled = false; });
        var flames = new List<ParticleSystem>();
        foreach (float x in new[] { -0.5f, 0f, 0.5f })
            flames.Add(stove.Child("Flame", x, 0.42f).Add<ParticleSystem>(p => p.Settings = Flame(r)));

        // The pot is cooked in here and poured into the molds in the next step: it is detached to the scene
        // root when the cooking ends, so that it stays when this popup is hidden. Its trigger is armed from
        // the start and stops short of the bowl at rest (and at the top of its bob).
        var pot = Props.Pot(s, popup, StovePlace.X, StovePlace.Y + 1.76f);
        pot.Pot.Add<BoxCollider>(c => { c.Size = new Vector2(3.2f, 2.4f); c.IsTrigger = true; });
        pot.Pot.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        pot.Pot.Add<IceCreamPot>();
        line.Pot = pot;
        // All six stand ready at no height; the pour raises the chosen one.
        foreach (var layer in pot.Layers) layer.SetActive(true);

        var potTop = pot.Pot.Transform.Position.XY() + new Vector2(0, 0.8f);
        var steam = popup.Child("Steam", potTop.X, potTop.Y);
        steam.Add<ParticleSystem>(p => p.Settings = Steam(r));
        Props.Indicator(s, popup, Kitchen.CookingIndicator, potTop.X, potTop.Y - 0.6f, 3.4f);
        popup.Child(Cues.Shine, potTop.X, potTop.Y).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));
        popup.Child(Kitchen.CookingSound).Add<AudioSource>(a => { a.Clip = "cooking.wav"; a.Loop = true; });

        var bar = Props.HorizontalBar(s, popup, "Cooking Bar", 5.4f, 3.4f, "Fill", "cooking/bar-pot", -2.55f);

        // The streams pour from the bowl's left lip; they turn with the bowl, and fall straight down, about
        // two units from the tipped bowl's lip into the pot's mouth.
        var lip = IceCreamMixingStep.BowlDrawnAt + BowlLip;
        var streams = new List<SceneObject>();
        foreach (var flavour in Flavours.Names)
            streams.Add(bowl.Bowl.Child("Pour " + flavour, lip.X, lip.Y)
                .With<ParticleSystem>(p => p.Settings = Props.DropStream(r, flavour, 90, new Vector2(0.45f, 0.5f), 40, width: 0.25f)));

        cooking.bowl = bowl.Bowl;
        cooking.stoveButton = button;
        cooking.stoveButtonOn = r.Sprite("tools/stove-button-on");
        cooking.stoveButtonOff = r.Sprite("tools/stove-button-off");
        cooking.stoveSteam = steam;
        cooking.potMixtures = pot.Layers.ToList();
        cooking.selectedPotMixture = cooking.potMixtures[0];
        cooking.progressBar = bar.Bar;
        cooking.progressFilling = bar.Fill;
        cooking.pot = pot.Pot;
        cooking.bowlMixturesParticles = streams;
        cooking.fireParticles = flames;
        cooking.cookingPopup = popup;
        line.Link(() =>
        {
            cooking.stirrer = line.Step(Kitchen.CuttingStep).FindChild(Kitchen.CuttingPopup + "/Stirrer");
            cooking.fillingPopup = line.Step(Kitchen.FillingMolds);
        });
    }

    /// <summary>A soft burner flame licking up under the pot.</summary>
    private static ParticleSettings Flame(Resources r) => new()
    {
        Sprite = r.Sprite("fx/flame"),
        Loop = true,
        Rate = 14,
        Lifetime = new Vector2(0.35f, 0.55f),
        Speed = new Vector2(0.25f, 0.6f),
        Direction = 90,
        Spread = 20,
        Box = new Vector2(0.35f, 0.05f),
        StartSize = new Vector2(0.5f, 0.75f),
        EndSize = 0.45f,
        StartColor = Color.White,
        EndColor = new Color(1f, 0.85f, 0.5f, 0f),
        RotateWithObject = false,
        OrderInLayer = 18,
    };

    /// <summary>Puffs of steam rising from the pot while it cooks.</summary>
    private static ParticleSettings Steam(Resources r) => new()
    {
        Sprite = r.Sprite("fx/steam"),
        Loop = true,
        Rate = 9,
        Lifetime = new Vector2(1.6f, 2.4f),
        Speed = new Vector2(0.5f, 0.9f),
        Direction = 90,
        Spread = 18,
        Box = new Vector2(2.2f, 0.1f),
        StartSize = new Vector2(0.5f, 0.8f),
        EndSize = 2.2f,
        StartColor = new Color(1f, 1f, 1f, 0.9f),
        EndColor = new Color(1f, 1f, 1f, 0f),
        AngularVelocity = new Vector2(-30, 30),
        RotateWithObject = false,
        OrderInLayer = 25,
    };
}
