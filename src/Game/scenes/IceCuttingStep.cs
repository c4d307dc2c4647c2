using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the fruit-ice line's first step, "Cutting Popup": the flavour chooser, the slicing stage,
/// the plate, and the juicer with its cap, its button and the jug.
/// </summary>
internal static class IceCuttingStep
{
    public static void Build(LineBuild line, SceneObject blackBg, SceneObject ind)
    {
        var s = line.Scene;
        var r = line.Art;
        var root = line.Root;
        var bowl = line.Bowl!;
        var rack1 = line.Rack1;
        var rack2 = line.Rack2;
        var hanger = line.Hanger;

        var popup = line.AddStep("Cutting Popup", root.Child("Cutting Popup"));
        var cutting = popup.Add<IceCutting>();

        var plate = Props.Plate(popup, -10.5f, -1.75f);
        plate.Add<PlateDrag>(d => d.ind = ind);
        plate.GetComponent<Collider>()!.Enabled = false;

        var (juicer, cap, button, jug) = BuildJuicer(popup, ind);

        var canvas = popup.Child("Canvas").With<Canvas>(c => c.SortingOrder = 1);
        var stage = SlicingStageData.Build(s, popup, canvas, cutting.afterCuttingOfFruits);

        var groups = plate.GetChild(0);
        var (grid, row) = Props.FlavourChooser(canvas, flavour =>
        {
            cutting.selectFruit(stage.Fruits[flavour]);
            cutting.inPlateFruits(groups.GetChild(flavour));
        });

        cutting.rack1 = rack1;
        cutting.rack2 = rack2;
        cutting.hanger = hanger;
        cutting.blackBg = blackBg;
        cutting.nextBtn = stage.NextButton;
        cutting.bowl = bowl;
        cutting.plate = plate;
        cutting.grid = grid;
        cutting.gridContent = row;
        cutting.cuttingStuff = stage.Root;
        cutting.juicer = juicer;
        cutting.buttonJuicer = button;
        cutting.capJuicer = cap;
        cutting.jug = jug;
        cutting.ind = ind;
        cutting.fruitScript = stage.Spawner;
        cutting.OnJuicer = r.Sprite("tools/juicer-button-on");
        cutting.offJuicer = r.Sprite("tools/juicer-button-off");
        cutting.fruitMixtures = Enumerable.Range(0, 6).Select(i => bowl.GetChild(0).GetChild(3).GetChild(i)).ToList();
        cutting.jugMixtures = Flavours.Names.Select(n => r.Sprite("tools/jug-juice@" + n, new Vector2(0.5f, 0f))).ToList();
        cutting.jugMixtureParticles = Enumerable.Range(0, 6).Select(i => jug.GetChild(3 + i)).ToList();
        cutting.cuttingPopup = popup;
        line.Link(() => cutting.mixingPopup = line.Step("Mixing Popup"));
    }

    /// <summary>
    /// The juicer: child 0 its body, child 1 the cap (seated at (0.775, 0.583)), child 2 the start button
    /// with its face, child 3 the jug, which stands under the spout on the left.
    /// </summary>
    private static (SceneObject Juicer, SceneObject Cap, SceneObject Button, SceneObject Jug) BuildJuicer(SceneObject popup, SceneObject ind)
    {
        var juicer = popup.Child("Juicer", 12f, 0.36f);
        juicer.Add<BoxCollider>(c =>
        {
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
        button.Child("Face").Picture("tools/juicer-button-on", 16);

        var jug = Props.Jug(juicer, -0.635f, -1.557f);
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            string flavour = Flavours.Names[f];
            jug.Child("Pour " + flavour, -0.96f, 1.1f).Add<ParticleSystem>(p => p.Settings = Props.DropStream(flavour, 40, new Vector2(0.35f, 0.5f), 40));
        }
        jug.Add<IceJuicerDrag>(d => d.ind = ind);
        jug.GetComponent<Collider>()!.Enabled = false;
        var wobble = new AnimationClip("Juicing", 0.3f, loop: true)
            .Track("Strainer", AnimatedProperty.RotationZ, new Keyframe(0, -7), new Keyframe(0.15f, 7), new Keyframe(0.3f, -7));
        jug.Add<Animator>(a => { a.Controller = new AnimatorController("Juicing").State("Juicing", wobble); a.Enabled = false; });
        return (juicer, cap, button, jug);
    }
}
