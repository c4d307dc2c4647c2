using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The fruit-ice line's mixing step, on "Mixing": water, sugar and honey are dragged into the bowl of juice
/// one after the other, then the spoon is tapped and stirred until the mixture shows. Then the
/// mold-filling step takes over.
/// </summary>
public sealed partial class IceMixing : Component, IBowlStep, IStirStep
{
    public GeneralFunctions gf = new();
    public SceneObject? bowl;
    public SceneObject? ind;

    /// <summary>The containers, in the order they go into the bowl; each leaves the list once poured.</summary>
    public List<SceneObject> bowlIngredients = new();

    /// <summary>At the same index as its container, that ingredient's picture in the bowl.</summary>
    public List<SceneObject> inbowlIngredients = new();

    public SceneObject? rack1, rack2, hanger;
    public SceneObject? stirrer;

    /// <summary>Spoon pictures: picked up, stirring, done.</summary>
    public Sprite? stirrer1, stirrer2, stirrer3;

    /// <summary>The stirring and done pictures of each flavour, in flavour order; the chosen one's replace <see cref="stirrer2"/> and <see cref="stirrer3"/>.</summary>
    public List<Sprite> flavourStirrers2 = new(), flavourStirrers3 = new();

    public SceneObject? iceMakingPopup;
    public SceneObject? fillingPopup;

    private bool startMixing;

    private SceneObject MixtureHolder => bowl!.GetChild(Kitchen.BowlChildren.Contents).GetChild(Kitchen.BowlChildren.FruitIceMixtures);

    protected override void Start()
    {
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        if (stirrer!.GetComponent<BoxCollider>() is { } box) box.IsTapTarget = true;
        sceneStart();
    }

    public void sceneStart()
    {
        World.ComingUp.Show(fillingPopup);
        rack1!.SetActive(true);
        rack2!.SetActive(true);
        hanger!.SetActive(true);
        bowl!.Transform.MoveXTo(0f, 1.5f).OnComplete(() => putInBowl(bowlIngredients[0]));
    }

    /// <summary>Makes <paramref name="myObject"/> the ingredient to add next, and arms the bowl for it.</summary>
    public void putInBowl(SceneObject myObject)
    {
        gf.turnColider(myObject, 1);
        gf.objectBlink(myObject, 1);
        gf.turnColider(bowl!, 1);
    }

    /// <summary>A container landed on the bowl: it pours itself in, and the next one's turn comes.</summary>
    public void afterBowlCollision(SceneObject myObject, SceneObject temp) =>
        new PouringSequence(gf, ind!, temp, bowlIngredients, inbowlIngredients, Poured).Run();

    private void Poured()
    {
        if (bowlIngredients.Count > 0)
        {
            putInBowl(bowlIngredients[0]);
            return;
        }
        gf.turnColider(stirrer!, 1);
        gf.objectBlink(stirrer!, 1);
    }

    /// <summary>The spoon tap: once everything is poured, the spoon jumps into the bowl, ready to stir.</summary>
    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown) return;
        var w = input.PointerWorld();
        if (startMixing) return;
        var box = stirrer!.GetComponent<BoxCollider>();
        if (box is null || !box.BoundsContain(new Vector3(w.X, w.Y, 0))) return;

        gf.turnColider(stirrer, 0);
        gf.objectBlink(stirrer, 0);
        Sounds.Play(World, Cues.DragSound);
        var spoon = stirrer.GetComponent<SpriteRenderer>()!;
        spoon.OrderInLayer = 15;
        PickFlavourSpoons();
        spoon.Sprite = stirrer1;
        // The stirring brings the mixture back from nothing.
        var holder = MixtureHolder;
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).ActiveSelf) gf.objectVisibility(holder.GetChild(i), 0);
        var at = stirrer.Transform.Position;
        stirrer.Transform.JumpTo(new Vector3(at.X, -0.39f, 0), 1f, 1, 1f).OnComplete(SetUpStirring);
    }

    private void PickFlavourSpoons()
    {
        int f = Flavours.IndexOf(IceCutting.selectedFlavor);
        if (f >= 0 && f < flavourStirrers2.Count) stirrer2 = flavourStirrers2[f];
        if (f >= 0 && f < flavourStirrers3.Count) stirrer3 = flavourStirrers3[f];
    }

    private void SetUpStirring()
    {
        var spoon = stirrer!;
        World.Destroy(spoon.GetComponent<BoxCollider>());
        spoon.GetComponent<SpriteRenderer>()!.Sprite = stirrer2;
        // The indicator rests inactive until the spoon is held, so it is looked up among inactive objects too.
        MixingSpoonDrag.Attach(spoon, MixtureHolder, World.FindAll(Kitchen.MixingIndicator).FirstOrDefault());
        startMixing = true;
        gf.objectBlink(spoon, 1);
    }

    /// <summary>The spoon finished the stirring: it leaves, the ingredient pictures go, and the filling step takes over.</summary>
    public void afterMakingMixture()
    {
        var spoon = stirrer!;
        spoon.Transform.PauseTweens();
        spoon.GetComponent<SpriteRenderer>()!.Sprite = stirrer3;
        spoon.Transform.MoveYTo(1.09f, 0.5f).OnComplete(() =>
            spoon.Transform.MoveXTo(-8.13f, 0.5f).OnComplete(() =>
            {
                // The three in-bowl pictures go; the mixture holder stays.
                var contents = bowl!.GetChild(Kitchen.BowlChildren.Contents);
                for (int i = 0; i < Kitchen.BowlChildren.FruitIceMixtures; i++) World.Destroy(contents.GetChild(i));
                bowl.Transform.MoveTo(new Vector3(Kitchen.ParkedX, -1.11f, 0), 0.5f);
                StartRoutine(gf.startFading());
                iceMakingPopup!.SetActive(false);
                fillingPopup!.SetActive(true);
            }));
    }
}

/// <summary>
/// One container pouring itself into the bowl, the same in both lines: it comes over the bowl, its cap
/// hops off, it tips and pours while its ingredient grows in the bowl, then it rights itself, takes its
/// cap back and leaves to the right. Each pour keeps its own record of the container and its cap.
/// </summary>
internal sealed class PouringSequence
{
    private readonly GeneralFunctions gf;
    private readonly SceneObject ind;
    private readonly SceneObject temp;
    private readonly List<SceneObject> bowlIngredients;
    private readonly List<SceneObject> inbowlIngredients;
    private readonly Action poured;
    private SceneObject? particles;
    private SceneObject? cap;
    private Vector3 capPosition;

    public PouringSequence(GeneralFunctions gf, SceneObject ind, SceneObject temp,
        List<SceneObject> bowlIngredients, List<SceneObject> inbowlIngredients, Action poured)
    {
        this.gf = gf;
        this.ind = ind;
        this.temp = temp;
        this.bowlIngredients = bowlIngredients;
        this.inbowlIngredients = inbowlIngredients;
        this.poured = poured;
    }

    private SpriteRenderer Stream => temp.GetChild(Kitchen.ContainerChildren.Stream).GetComponent<SpriteRenderer>()!;

    private SceneObject Contents => temp.GetChild(Kitchen.ContainerChildren.Contents);

    public void Run()
    {
        gf.objectVisibility(ind, 0);
        temp.Transform.MoveTo(new Vector3(1.15f, 0.46f, 0), 0.5f).OnComplete(CapOff);
    }

    private void CapOff()
    {
        particles = temp.GetChild(Kitchen.ContainerChildren.Particles);
        cap = temp.GetChild(Kitchen.ContainerChildren.Cap);
        capPosition = cap.Transform.LocalPosition;
        LineObjects.SetDownOutside(cap);
        cap.Transform.JumpTo(new Vector3(2.49f, 1.111f, 0), 1f, 1, 0.5f).OnComplete(TipOver);
    }

    private void TipOver()
    {
        temp.Transform.RotateTo(new Vector3(0, 0, 108.2f), 0.5f);
        gf.objectVisibility(Contents, 0);
        Stream.TintTo(Color.White, 0.5f).OnComplete(PourIn);
    }

    private void PourIn()
    {
        temp.GetComponent<AudioSource>()!.Play();
        particles!.GetComponent<ParticleSystem>()!.Play();
        inbowlIngredients[0].Transform.ScaleTo(1f, 2f).SetDelay(0.2f).OnComplete(Straighten);
    }

    private void Straighten()
    {
        particles!.GetComponent<ParticleSystem>()!.Stop();
        temp.GetComponent<AudioSource>()!.Stop();
        temp.Transform.RotateTo(Vector3.Zero, 0.5f);
        gf.objectVisibility(Contents, 1);
        Stream.TintTo(Color.Clear, 0.5f).OnComplete(CapOn);
    }

    private void CapOn()
    {
        var c = cap!.Transform;
        c.SetParent(temp.Transform, keepWorld: true);
        // Back in its own place among the container's parts, so the container keeps its child order.
        c.SetSiblingIndex(Kitchen.ContainerChildren.Cap);
        c.LocalJumpTo(capPosition, 1f, 1, 0.5f).OnComplete(() =>
            temp.Transform.MoveXTo(18.6f, 0.5f).OnComplete(Done));
    }

    private void Done()
    {
        bowlIngredients.RemoveAt(0);
        inbowlIngredients.RemoveAt(0);
        gf.randomSound();
        Sounds.PlayParticles(temp.World!, Cues.Stars);
        poured();
    }
}
