/*
 * Builds the objects of the fruit-ice line's cutting step and hands them to its IceCutting
 * controller, which gets its references only from here. Build lays out the plate, then the juicer
 * through BuildJuicer, then the slicing stage and the flavour chooser on one canvas, and last
 * fills the controller's fields. A flavour is passed around as an index into Flavours.Names, so
 * the lists given to the controller must keep that order. The bowl and racks come from the shared
 * LineBuild.
 */
using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>The juicer and its parts; the jug stands under its spout.</summary>
public sealed record JuicerParts(SceneObject Juicer, SceneObject Cap, SceneObject Button, SceneObject Face, JugParts Jug, SceneObject[] Pours);

/// <summary>
/// Scene data of the fruit-ice line's first step, "Cutting Popup": the flavour chooser, the slicing stage,
/// the plate, and the juicer with its cap, its button and the jug.
/// </summary>
internal static class IceCuttingStep
{
    /// <summary>
    /// The line's bowl must be built before this runs, since its layers are read here; blackBg and
    /// ind are made by the caller and only wired in.
    /// </summary>
    public static void Build(LineBuild line, SceneObject blackBg, SceneObject ind)
    {
        var s = line.Scene;
        var r = line.Art;
        var root = line.Root;
        var bowl = line.Bowl!;

        var popup = line.AddStep(Kitchen.CuttingPopup, root.Child(Kitchen.CuttingPopup));
        var cutting = popup.Add<IceCutting>();

        var plate = Props.Plate(s, popup, -10.5f, -1.75f);
        plate.Plate.Add<PlateDrag>(d => d.ind = ind);
        // Switched off so that the plate can't be picked up until its collider is enabled; this
        // relies on Props.Plate having added one.
        plate.Plate.GetComponent<Collider>()!.Enabled = false;

        var juicer = BuildJuicer(s, popup, ind);

        var canvas = popup.Child("Canvas").With<Canvas>(c => c.SortingOrder = 1);
        var stage = SlicingStageData.Build(s, popup, canvas, cutting.afterCuttingOfFruits);

        // Runs when a flavour is picked: the same index chooses the bucket's filling, the fruit to
        // slice and the group shown on the plate, so stage.Fruits and plate.Groups must be in the
        // same order.
        var chooser = Props.FlavourChooser(s, canvas, flavour =>
        {
            stage.FillBucket(flavour);
            cutting.selectFruit(stage.Fruits[flavour]);
            cutting.inPlateFruits(plate.Groups[flavour]);
        });

        cutting.rack1 = line.Rack1;
        cutting.rack2 = line.Rack2;
        cutting.hanger = line.Hanger;
        cutting.blackBg = blackBg;
        cutting.nextBtn = stage.NextButton;
        cutting.bowl = bowl.Bowl;
        cutting.plate = plate.Plate;
        cutting.grid = chooser.Grid;
        cutting.gridContent = chooser.Row;
        cutting.cuttingStuff = stage.Root;
        cutting.juicer = juicer.Juicer;
        cutting.buttonJuicer = juicer.Button;
        cutting.capJuicer = juicer.Cap;
        cutting.jug = juicer.Jug.Jug;
        cutting.ind = ind;
        cutting.fruitScript = stage.Spawner;
        cutting.OnJuicer = r.Sprite("tools/juicer-button-on");
        cutting.offJuicer = r.Sprite("tools/juicer-button-off");
        cutting.fruitMixtures = bowl.Layers.ToList();
        cutting.jugMixtures = Flavours.Names.Select(n => r.Sprite(Props.JugJuiceArt(n), new Vector2(0.5f, 0f))).ToList();
        cutting.jugMixtureParticles = juicer.Pours.ToList();
        cutting.cuttingPopup = popup;
        // The mixing popup is looked up inside Link rather than at once, so that this step can be
        // built before that one is registered.
        line.Link(() => cutting.mixingPopup = line.Step(Kitchen.MixingPopup));
    }

    /// <summary>
    /// The juicer: its body, the cap (seated at (0.775, 0.583)), the start button with its face, and the jug,
    /// which stands under the spout on the left with one pouring stream per flavour.
    /// </summary>
    private static JuicerParts BuildJuicer(SceneBuilder s, SceneObject popup, SceneObject ind)
    {
        var juicer = popup.Child(Kitchen.Juicer, 12f, 0.36f);
        juicer.Add<BoxCollider>(c =>
        {
            // Around the juicer's own position this spans x −0.6 to 2.0 and y −2.1 to 1.3, taking
            // in the cap and button but ending just right of the jug's centre at −0.635.
            c.Size = new Vector2(2.6f, 3.4f);
            c.Offset = new Vector2(0.7f, -0.4f);
            c.IsTrigger = true;
            c.Enabled = false;
        });
        juicer.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        juicer.Add<JugCollision>();

        juicer.Child("Body", 0.525f, -0.797f).Picture("tools/juicer-body", 14);
        var cap = juicer.Child("Cap", 0.775f, 0.583f);
        cap.Picture("tools/juicer-cap", 30);
        cap.Add<BoxCollider>(c => { c.Size = new Vector2(2.0f, 1.2f); c.Enabled = false; });
        var button = juicer.Child("Button", 0.775f, -1.517f);
        button.Picture("tools/juicer-button-base", 15);
        button.Add<BoxCollider>(c => { c.Size = new Vector2(1.1f, 1.1f); c.Enabled = false; });
        var face = button.Child("Face");
        face.Picture("tools/juicer-button-on", 16);
        // The face is expected at a fixed child index, so a child added to the button before it
        // would break that.
        button.ExpectChild(Kitchen.JuicerButtonChildren.Face, face);

        var jug = Props.Jug(s, juicer, -0.635f, -1.557f);
        var pours = new SceneObject[Flavours.Names.Length];
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            string flavour = Flavours.Names[f];
            pours[f] = jug.Jug.Child("Pour " + flavour, -0.96f, 1.1f)
                .With<ParticleSystem>(p => p.Settings = Props.DropStream(s.World.Resources, flavour, 40, new Vector2(0.35f, 0.5f), 40));
            // Streams sit at consecutive child indexes, the third flavour's at FirstPour + 2, so
            // nothing may be added to the jug between them.
            jug.Jug.ExpectChild(Kitchen.JugChildren.FirstPour + f, pours[f]);
        }
        jug.Jug.Add<IceJuicerDrag>(d => d.ind = ind);
        jug.Jug.GetComponent<Collider>()!.Enabled = false;
        // The track finds the jug's child by the name "Strainer"; it starts and ends at −7
        // degrees, so the loop has no jump.
        var wobble = new AnimationClip("Juicing", 0.3f, loop: true)
            .Track("Strainer", AnimatedProperty.RotationZ, new Keyframe(0, -7), new Keyframe(0.15f, 7), new Keyframe(0.3f, -7));
        jug.Jug.Add<Animator>(a => { a.Controller = new AnimatorController("Juicing").State("Juicing", wobble); a.Enabled = false; });
        return new JuicerParts(juicer, cap, button, face, jug, pours);
    }
}
