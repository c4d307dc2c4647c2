/*
 * Builds a scene for trying out the kitchen's tools and the slicing stage without playing through
 * the game. Build lays out the tools under one Bench object and gives each its drag component
 * through Attach, all sharing a single indicator; ShowMixture makes a bowl's mixture visible. It
 * then prepares the slicing stage and a strip of fruit buttons. Pressing a button hides bench and
 * strip and starts the stage with that fruit; the callback given to the stage reloads this scene,
 * which brings both back.
 */
using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// A development bench, off the player's road (start it with --scene "Tool Bench"): the seven draggable
/// tools with their real pictures and indicators, and the slicing stage with any of the six fruits.
/// </summary>
internal static class ToolBenchScene
{
    [GameScene("Tool Bench")]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>(c => c.Background = new Color(0.98f, 0.93f, 0.86f));
        s.Root("Background").Picture("kitchen/background", 0, "Background");
        // Sounds.Play finds an audio source by its object's name and stays silent when there is
        // none, so these two objects must be named by the constants.
        s.Root(Cues.DragSound).Add<AudioSource>(a => a.Clip = "drag.wav");
        s.Root(Kitchen.CuttingSound).Add<AudioSource>(a => a.Clip = "vege-cut.wav");

        var bench = s.Root("Bench");
        var ind = Props.Indicator(s, bench, "Indicator", 0, -0.3f, 3f);

        var plate = Props.Plate(s, bench, -4.7f, 1.4f);
        plate.Groups[Flavours.IndexOf("Kiwi")].SetActive(true);
        Attach<PlateDrag>(plate.Plate, ind);

        var jug = Props.Jug(s, bench, -2.6f, 1.6f);
        jug.Juice.Transform.LocalScale = new Vector3(1, 0.7f, 1);
        Attach<IceJuicerDrag>(jug.Jug, ind);

        var sugar = Props.Container(s, bench, 1, 0.6f, 1.6f).Container;
        sugar.Transform.LocalScale = new Vector3(0.4f);
        Attach<BowlIngredientsDrag>(sugar, ind);

        var mold = Props.Mold(s, bench, 1, 3.6f, 1.6f);
        mold.Fill.GetComponent<SpriteRenderer>()!.Size = new Vector2(1.68f, 1.2f);
        var stick = mold.Mold.Child("Stick", 0, -1.94f);
        stick.Picture("tools/stick", 19);
        mold.Mold.ExpectChild(Kitchen.MoldChildren.Stick, stick);
        Attach<IceCreamMoldDrag>(mold.Mold, ind);

        var fruitBowl = Props.Bowl(s, bench, -5.6f, -2.6f, Array.Empty<string>(), "Fruit-Ice Bowl");
        ShowMixture(fruitBowl, "Strawberry");
        Attach<IcePotDrag>(fruitBowl.Bowl, ind);

        var creamBowl = Props.Bowl(s, bench, -1.4f, -2.6f, Array.Empty<string>(), "Ice-Cream Bowl");
        ShowMixture(creamBowl, "BlueBerry");
        var bowlTool = Attach<IceCreamBowlDrag>(creamBowl.Bowl, ind);
        bowlTool.Invoke(() => IceCreamBowlDrag.Bob(creamBowl.Bowl.Transform), 0.1f);

        var pot = Props.Pot(s, bench, 3.2f, -2.6f);
        var potMix = pot.Layers[Flavours.IndexOf("Orange")];
        potMix.SetActive(true);
        potMix.Transform.LocalScale = Vector3.One;
        Attach<IceCreamPotDrag>(pot.Pot, ind);

        // The slicing stage, started from the fruit buttons.
        var canvas = s.Root("Canvas").With<Canvas>(c => c.SortingOrder = 1);
        var stageHolder = s.Root("Slicing");
        var backdrop = stageHolder.Child("Backdrop").Inactive();
        backdrop.Picture("kitchen/backdrop-slicing", 0, "Background").OrderInLayer = 1;
        var stage = SlicingStageData.Build(s, stageHolder, canvas, () => s.World.Scenes.Load("Tool Bench"));

        var strip = canvas.Child("Fruit Choice", 0, 430);
        strip.Add<Image>(i => { i.Sprite = r.Sprite("ui/chooser-strip"); i.Size = new Vector2(1500, 220); });
        // The index f picks from FruitArt, Flavours.Names and stage.Fruits alike, so all three
        // must keep the same order.
        for (int f = 0; f < Props.FruitArt.Length; f++)
        {
            // Each click handler needs its own copy: a for loop has one shared f, which would
            // equal FruitArt.Length by the time a button is pressed.
            int flavour = f;
            // Buttons stand 230 apart, centred on the strip: index 0 lies at -575 and index 5 at
            // 575.
            var b = strip.Child(Flavours.Names[f], -575 + f * 230, 0);
            b.Add<Image>(i => { i.Sprite = r.Sprite("ui/button-round"); i.Size = new Vector2(180, 180); });
            b.Child("Icon").Add<Image>(i => { i.Sprite = r.Sprite("fruits/" + Props.FruitArt[f]); i.Size = new Vector2(120, 120); i.RaycastTarget = false; });
            b.Add<Button>(btn => btn.OnClick(() =>
            {
                bench.SetActive(false);
                strip.SetActive(false);
                backdrop.SetActive(true);
                // The fruit and bucket are set before the stage's root is switched on, so it
                // starts with the chosen flavour.
                stage.Spawner.tomato = stage.Fruits[flavour];
                stage.FillBucket(flavour);
                stage.Root.SetActive(true);
            }));
        }
    }

    private static T Attach<T>(SceneObject tool, SceneObject ind) where T : Component, new()
    {
        var drag = tool.Add<T>();
        // The field is found by its name at run time: T must have a public field "ind" that
        // accepts a SceneObject, or building the scene throws. Renaming that field gives no
        // compile error here.
        typeof(T).GetField("ind")!.SetValue(drag, ind);
        return drag;
    }

    private static void ShowMixture(BowlParts bowl, string flavour)
    {
        // The flavour must be spelled as in Flavours.Names, capitals included; any other name
        // gives -1, which is no valid index.
        var layer = bowl.Layers[Flavours.IndexOf(flavour)];
        layer.SetActive(true);
        layer.Transform.LocalScale = Vector3.One;
    }
}
