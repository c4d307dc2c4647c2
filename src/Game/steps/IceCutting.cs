using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The fruit-ice line's first step, on "Cutting Popup": choose a flavour, slice it, take the juicer's cap
/// off, drop the plate on the juicer, press its button, and drag the jug of juice to the bowl. Then the
/// mixing step's popup takes over.
/// </summary>
public sealed partial class IceCutting : Component
{
    /// <summary>The chosen flavour's name; kept after the step for the mold-filling step.</summary>
    public static string? selectedFlavor;

    public GeneralFunctions gf = new();
    public SceneObject? rack1, rack2, hanger;
    public SceneObject? blackBg;
    public SceneObject? nextBtn;
    public SceneObject? bowl;
    public SceneObject? plate;
    public SceneObject? grid;
    public SceneObject? gridContent;
    public SceneObject? cuttingStuff;
    public SceneObject? juicer;
    public SceneObject? buttonJuicer;
    public SceneObject? capJuicer;
    public SceneObject? jug;
    public SceneObject? ind;
    public TomatoSpawner fruitScript = new() { minDelay = 0.1f, maxDelay = 1f };
    public Sprite? OnJuicer, offJuicer;
    public List<SceneObject> fruitMixtures = new();
    public List<Sprite> jugMixtures = new();
    public List<SceneObject> jugMixtureParticles = new();
    public SceneObject? cuttingPopup;
    public SceneObject? mixingPopup;

    private SceneObject MixtureHolder => bowl!.GetChild(Kitchen.BowlChildren.Contents).GetChild(Kitchen.BowlChildren.FruitIceMixtures);

    private SceneObject JugJuice => jug!.GetChild(Kitchen.JugChildren.Juice);

    private SceneObject JugFront => jug!.GetChild(Kitchen.JugChildren.Front);

    protected override void Start()
    {
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        capJuicer!.GetComponent<Collider>()!.IsTapTarget = buttonJuicer!.GetComponent<Collider>()!.IsTapTarget = true;
        sceneStart();
    }

    public void sceneStart()
    {
        World.ComingUp.Show(mixingPopup);
        rack1!.SetActive(false);
        rack2!.SetActive(false);
        hanger!.SetActive(false);
        var row = gridContent!.Transform;
        row.LocalMoveXTo(-305f, 1.5f).SetDelay(2f).OnComplete(() =>
            row.LocalMoveXTo(-10.11627f, 1.5f).OnComplete(() =>
            {
                for (int i = 0; i < gridContent.ChildCount; i++)
                    if (gridContent.GetChild(i).GetComponent<Button>() is { } b) b.Enabled = true;
            }));
    }

    /// <summary>A flavour button: the chooser goes, the dark backdrop comes, and the slicing starts with this fruit.</summary>
    public void selectFruit(SceneObject fruit)
    {
        grid!.SetActive(false);
        blackBg!.SetActive(true);
        Sounds.Play(World, Cues.Click);
        blackBg.GetComponent<SpriteRenderer>()!.TintTo(Color.White, 3f).OnComplete(() =>
        {
            cuttingStuff!.SetActive(true);
            fruitScript.tomato = fruit;
        });
    }

    /// <summary>Records the flavour: shows its pieces on the plate, its layer in the bowl and its juice in the jug.</summary>
    public void inPlateFruits(SceneObject fruit)
    {
        fruit.SetActive(true);
        int i = Flavours.IndexOf(fruit.Name);
        if (i < 0) return;
        fruitMixtures[i].SetActive(true);
        JugJuice.GetComponent<SpriteRenderer>()!.Sprite = jugMixtures[i];
        selectedFlavor = fruit.Name;
    }

    /// <summary>The slicing's next button: the backdrop clears and the plate and the juicer slide in.</summary>
    public void afterCuttingOfFruits()
    {
        Sounds.Play(World, Cues.Click);
        nextBtn!.SetActive(false);
        blackBg!.GetComponent<SpriteRenderer>()!.TintTo(Color.Clear, 0.5f).OnComplete(() =>
        {
            blackBg.SetActive(false);
            cuttingStuff!.SetActive(false);
            plate!.Transform.MoveXTo(-2.79f, 1f);
            juicer!.Transform.MoveXTo(0f, 1f).OnComplete(() =>
            {
                gf.turnColider(capJuicer!, 1);
                gf.objectBlink(capJuicer!, 1);
            });
        });
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown) return;
        var w = input.PointerWorld();
        var p = new Vector3(w.X, w.Y, 0);

        if (capJuicer!.GetComponent<Collider>()!.BoundsContain(p))
        {
            Sounds.Play(World, Cues.Click);
            gf.turnColider(capJuicer, 0);
            gf.objectBlink(capJuicer, 0);
            capJuicer.Transform.LocalJumpTo(new Vector3(2.96f, -1.18f, 0), 1f, 1, 0.5f).OnComplete(() =>
            {
                gf.turnColider(juicer!, 1);
                gf.turnColider(plate!, 1);
                gf.objectBlink(plate!, 1);
            });
        }
        if (buttonJuicer!.GetComponent<Collider>()!.BoundsContain(p))
        {
            Sounds.Play(World, Cues.Click);
            gf.turnColider(buttonJuicer, 0);
            capJuicer.GetComponent<SpriteRenderer>()!.SortingLayer = "Drag";
            capJuicer.Transform.LocalJumpTo(new Vector3(0.775f, 0.583f, 0), 1f, 1, 0.5f).OnComplete(Juicing);
        }
    }

    /// <summary>The plate landed on the juicer: it tips over it and the pieces drop into the jug.</summary>
    public void afterJuicerCollision(SceneObject myObject, SceneObject temp)
    {
        gf.objectBlink(ind!, 0);
        gf.objectVisibility(ind!, 0);
        temp.Transform.MoveTo(new Vector3(0.85f, 1.58f, 0), 1f).OnComplete(() =>
            temp.Transform.RotateTo(new Vector3(0, 0, 53.42f), 0.5f).OnComplete(() =>
            {
                gf.turnColider(temp, 1);
                jug!.GetChild(Kitchen.JugChildren.Strainer).SetActive(true);
                JugFront.GetComponent<SpriteRenderer>()!.SortingLayer = "Drag";
                var groups = temp.GetChild(Kitchen.PlateChildren.Pieces);
                for (int i = 0; i < groups.ChildCount; i++)
                    if (groups.GetChild(i).ActiveSelf) dropFruits(temp, groups.GetChild(i));
            }));
    }

    /// <summary>Moves every piece of one group into the jug, then sends the plate away and arms the button.</summary>
    public void dropFruits(SceneObject temp, SceneObject activeFruit)
    {
        int count = activeFruit.ChildCount;
        for (int i = 0; i < count; i++)
        {
            // Each piece leaves the group as it moves into the jug: the next one is first.
            var piece = activeFruit.GetChild(0);
            piece.Transform.LocalMoveTo(new Vector3(-0.08f, -0.31f, 0), 3f);
            piece.Transform.SetParent(jug!.Transform, keepWorld: true);
        }
        temp.Transform.RotateTo(Vector3.Zero, 0.5f).SetDelay(3f).OnComplete(() =>
            temp.Transform.MoveXTo(-9.17f, 1f).OnComplete(() =>
            {
                gf.turnColider(buttonJuicer!, 1);
                gf.objectBlink(buttonJuicer!, 1);
            }));
    }

    /// <summary>The cap is back on: the juicer runs and the juice rises in the jug; then the bowl comes.</summary>
    private void Juicing()
    {
        var jug = this.jug!;
        Sounds.Play(World, Kitchen.JuicerSound);
        gf.turnColider(buttonJuicer!, 0);
        gf.objectBlink(buttonJuicer!, 0);
        gf.turnAnimation(jug, 1);
        var face = buttonJuicer!.GetChild(Kitchen.JuicerButtonChildren.Face).GetComponent<SpriteRenderer>()!;
        face.Sprite = offJuicer;
        JugJuice.Transform.ScaleTo(1f, 6f).OnComplete(() =>
        {
            gf.turnAnimation(jug, 0);
            face.Sprite = OnJuicer;
            Sounds.Stop(World, Kitchen.JuicerSound);
            World.Destroy(juicer!.GetComponent<Collider>());
            World.Destroy(juicer.GetComponent<Rigidbody>());
            World.Destroy(juicer.GetComponent<JugCollision>());
            bowl!.Transform.MoveTo(new Vector3(-2.84f, -1.01f, 0), 1f).OnComplete(() =>
            {
                gf.turnColider(bowl, 1);
                gf.turnColider(jug, 1);
                gf.objectBlink(JugFront, 1);
                ind!.Transform.Position = bowl.Transform.Position;
            });
        });
    }

    /// <summary>The jug landed on the bowl: it pours the juice in, and the mixing step takes over.</summary>
    public void afterCollisionOfJuicerBowl(SceneObject myObject, SceneObject temp)
    {
        gf.objectVisibility(ind!, 0);
        gf.objectBlink(temp, 0);
        int mixtureIndex = 0;
        capJuicer!.Transform.LocalMoveTo(new Vector3(-1.41f, 9.51f, 0), 2f);
        temp.Transform.RotateTo(new Vector3(0, 0, 70.56f), 0.5f);
        temp.Transform.LocalMoveTo(new Vector3(-1.56f, 2.34f, 0), 2f).OnComplete(() =>
        {
            temp.GetChild(Kitchen.JugChildren.Juice).Transform.ScaleTo(0f, 6f);
            var holder = MixtureHolder;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var layer = holder.GetChild(i);
                if (!layer.ActiveSelf) continue;
                mixtureIndex = i;
                Sounds.Play(World, Cues.Pouring);
                jugMixtureParticles[i].GetComponent<ParticleSystem>()!.Play();
                layer.Transform.ScaleYTo(1f, 6f).OnComplete(() =>
                {
                    jugMixtureParticles[mixtureIndex].GetComponent<ParticleSystem>()!.Stop();
                    Sounds.Stop(World, Cues.Pouring);
                    Sounds.PlayParticles(World, Cues.Shine);
                    gf.randomSound();
                    temp.Transform.RotateTo(Vector3.Zero, 0.5f);
                    temp.Transform.LocalMoveTo(new Vector3(-19.2f, 1.182f, 0), 2f).OnComplete(HandOver);
                });
            }
        });
    }

    private void HandOver()
    {
        StartRoutine(gf.startFading());
        bowl!.Transform.Position = new Vector3(-9.06f, -1.11f, 0);
        cuttingPopup!.SetActive(false);
        mixingPopup!.SetActive(true);
    }
}
