using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Minigames;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The last step of both lines, on "Decoration": the frozen popsicle jumps in and is decorated with
/// sticks, sprinkles and a topping; the next button hands over to the bomb game, and when that game hands
/// back the popsicle is eaten in five bites.
/// </summary>
public sealed partial class Decoration : Component
{
    /// <summary>The current decoration controller; the bomb game starts the eating through it.</summary>
    public static Decoration? instance;

    /// <summary>The chosen mold: "Mold 1", "Mold 2" or "Mold 3".</summary>
    public static string? selectedMold;

    public const string BomberManScene = BomberMan.SceneName;

    /// <summary>Sprinkle batches a popsicle takes.</summary>
    public const int MaxSprinkleBatches = 6;

    /// <summary>Bites that finish the popsicle.</summary>
    public const int BitesToFinish = 5;

    /// <summary>Where a topping starts above the popsicle, and where it comes to rest on it (local heights).</summary>
    public const float ToppingStartY = 2.872f, ToppingRestY = 0.981f;

    public const float ToppingSlideSeconds = 3f;

    private int countToppings;
    public GeneralFunctions gf = new();
    public Button? toppingButton;
    public SceneObject? iceCreamMakingScene;
    public SceneObject? sprinklesButton;
    public SceneObject? btnNext;
    public SceneObject? icecream;
    public SceneObject? rack1, rack2;
    public SceneObject? col1, col2, col3;
    public SceneObject? mainGrid;
    public SceneObject? stickGrid;
    public SceneObject? sprinklesGrid;
    public SceneObject? mold1, mold2, mold3;
    public List<SceneObject> multiColor = new(), red = new(), green = new(), heart = new(), orange = new(), purple = new();
    public List<SceneObject> generatedToppings = new();
    public SceneObject? eatingIndication;
    public SceneObject? home, levelSelection;

    /// <summary>The corner Home that asks first; it goes when the end's own Home comes, so that one Home shows.</summary>
    public SceneObject? cornerHome;
    public SceneObject? biteSprite;
    public bool bite;
    private int bites;

    /// <summary>Takes the finished popsicle's picture when the next button is pressed (none in a bare test scene).</summary>
    public KeepsakeCamera? keepsakeCamera;

    /// <summary>The flavour the popsicle shows when no filling step chose its picture.</summary>
    public const string DefaultFlavour = "Strawberry";

    /// <summary>Bites taken so far.</summary>
    public int Bites => bites;

    /// <summary>Sprinkle batches asked for so far.</summary>
    public int SprinkleBatches => countToppings;

    protected override void Start() => Entry();

    private void Entry()
    {
        instance = this;
        World.ComingUp.Load(BomberManScene);
        rack1!.SetActive(false);
        rack2!.SetActive(false);
        // The picture is the one the filling step chose for this very popsicle.
        var picture = icecream!.GetComponent<SpriteRenderer>()!;
        icecream.GetComponent<SpriteMask>()!.Sprite = picture.Sprite;
        icecream.Transform.JumpTo(new Vector3(0, 1.1f, 0), 1f, 1, 2f).OnComplete(() =>
        {
            btnNext!.SetActive(true);
            mainGrid!.SetActive(true);
            switch (selectedMold)
            {
                case Kitchen.Mold1: col1!.SetActive(true); break;
                case Kitchen.Mold2: col2!.SetActive(true); break;
                case Kitchen.Mold3: col3!.SetActive(true); break;
            }
        });
    }

    // ---- The menu ----------------------------------------------------------------------------------

    /// <summary>The sticks button: the stick panel opens and its row scrolls in; its buttons work once it is in place.</summary>
    public void tappedOnSticksButton(SceneObject gridContent)
    {
        Sounds.Play(World, Cues.Click);
        mold1!.SetActive(false);
        mold2!.SetActive(false);
        mold3!.SetActive(false);
        sprinklesGrid!.SetActive(false);
        stickGrid!.SetActive(true);
        var content = gridContent.Transform;
        content.LocalMoveYTo(1268f, 1.5f).OnComplete(() =>
            content.LocalMoveYTo(42.2f, 1.5f).OnComplete(() =>
            {
                for (int i = 0; i < gridContent.ChildCount; i++)
                    gridContent.GetChild(i).GetComponent<Button>()!.Enabled = true;
            }));
    }

    public void changeStick(Sprite stick)
    {
        gf.randomSound();
        icecream!.GetChild(Kitchen.PopsicleChildren.Stick).GetComponent<SpriteRenderer>()!.Sprite = stick;
    }

    public void tappedOnSprinklesButton()
    {
        Sounds.Play(World, Cues.Click);
        mold1!.SetActive(false);
        mold2!.SetActive(false);
        mold3!.SetActive(false);
        stickGrid!.SetActive(false);
        sprinklesGrid!.SetActive(true);
    }

    /// <summary>A sprinkles button: one batch of its kind rains onto the popsicle; the sixth batch closes the panel for good.</summary>
    public void decorationSprinklesEventClick(string myObject)
    {
        countToppings++;
        if (countToppings >= MaxSprinkleBatches)
        {
            sprinklesGrid!.SetActive(false);
            sprinklesButton!.GetComponent<Button>()!.Interactable = false;
        }
        Sounds.Play(World, Kitchen.ToppingsSound);
        var templates = myObject switch
        {
            "Multi Color" => multiColor,
            "Red" => red,
            "Green" => green,
            "Heart" => heart,
            "Purple" => purple,
            "Orange" => orange,
            _ => null,
        };
        if (templates is null) return;
        var (left, right) = SprinkleSpan();
        foreach (var template in templates)
        {
            float x = World.Random.Range(left, right);
            var sprinkle = Spawn(template, new Vector3(x, 5.6f, 0), Vector3.Zero);
            sprinkle.GetComponent<Rigidbody>()!.GravityScale = World.Random.Range(0.6f, 1f);
            sprinkle.Transform.SetParent(icecream!.Transform, keepWorld: true);
            generatedToppings.Add(sprinkle);
        }
    }

    /// <summary>How far in from the popsicle's sides a sprinkle starts, so that it lands on the top and not past its edge.</summary>
    public const float SprinkleMargin = 0.2f;

    /// <summary>
    /// Where sprinkles start above the popsicle: over the whole width of the mold's top, so that a batch
    /// spreads across it; without a mold's surface, over the middle.
    /// </summary>
    private (float Left, float Right) SprinkleSpan()
    {
        foreach (var col in new[] { col1, col2, col3 })
            if (col is { ActiveInHierarchy: true } && col.GetComponent<Collider>() is { } surface)
            {
                var b = surface.Bounds;
                return (b.Min.X + SprinkleMargin, b.Max.X - SprinkleMargin);
            }
        return (-0.5f, 0.47f);
    }

    /// <summary>The topping button: the sauce panel of the chosen mold's shape.</summary>
    public void tappedOnMoldButton()
    {
        Sounds.Play(World, Cues.Click);
        stickGrid!.SetActive(false);
        sprinklesGrid!.SetActive(false);
        mold1!.SetActive(false);
        mold2!.SetActive(false);
        mold3!.SetActive(false);
        switch (selectedMold)
        {
            case Kitchen.Mold1: mold1.SetActive(true); break;
            case Kitchen.Mold2: mold2.SetActive(true); break;
            case Kitchen.Mold3: mold3.SetActive(true); break;
        }
    }

    /// <summary>A sauce button: the sauce slides down over the popsicle; no other sauce can be chosen until it has settled.</summary>
    public void changeTopping(Sprite topping)
    {
        gf.randomSound();
        toppingButton!.Interactable = false;
        int n = ToppingButtons(mold1!).ChildCount;
        SetToppingButtons(n, false);
        var sauce = icecream!.GetChild(Kitchen.PopsicleChildren.Topping);
        var t = sauce.Transform;
        t.LocalMoveYTo(ToppingStartY, 0f);
        sauce.SetActive(true);
        sauce.GetComponent<SpriteRenderer>()!.Sprite = topping;
        t.LocalMoveYTo(ToppingRestY, ToppingSlideSeconds).OnComplete(() =>
        {
            SetToppingButtons(n, true);
            toppingButton.Interactable = true;
        });
    }

    private static SceneObject ToppingButtons(SceneObject panel) =>
        panel.GetChild(Kitchen.ToppingPanelChildren.Frame).GetChild(Kitchen.ToppingPanelChildren.Buttons);

    private void SetToppingButtons(int n, bool interactable)
    {
        for (int i = 0; i < n; i++)
            foreach (var panel in new[] { mold1!, mold2!, mold3! })
                ToppingButtons(panel).GetChild(i).GetComponent<Button>()!.Interactable = interactable;
    }

    /// <summary>The next button: the line goes to sleep under the bomb game, which hands back through <see cref="sceneStart"/>.</summary>
    public void afterNextButton()
    {
        Sounds.Play(World, Cues.Click);
        // Before anything is hidden: the picture shows the popsicle as the child left it.
        keepsakeCamera?.Take(icecream!);
        btnNext!.SetActive(false);
        mainGrid!.SetActive(false);
        stickGrid!.SetActive(false);
        sprinklesGrid!.SetActive(false);
        mold1!.SetActive(false);
        mold2!.SetActive(false);
        mold3!.SetActive(false);
        BomberMan.prevScene = iceCreamMakingScene;
        iceCreamMakingScene!.SetActive(false);
        World.Scenes.LoadAdditive(BomberManScene);
    }

    // ---- Eating ------------------------------------------------------------------------------------

    /// <summary>Starts the eating: the hint slides in and out, then every tap on the popsicle bites it.</summary>
    public void sceneStart()
    {
        var hint = eatingIndication!.Transform;
        hint.MoveYTo(0f, 2f).OnComplete(() =>
            hint.MoveYTo(6.63f, 1f).SetDelay(1f).OnComplete(() =>
            {
                bite = true;
                // Bites are read from the picture's drawn bounds: over them the cursor shows the hand.
                icecream!.GetComponent<SpriteRenderer>()!.IsTapTarget = true;
                icecream.GetComponent<SpriteMask>()!.Enabled = false;
                icecream.GetComponent<SpriteRenderer>()!.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
                icecream.GetChild(Kitchen.PopsicleChildren.Topping).GetComponent<SpriteRenderer>()!.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
                foreach (var sprinkle in generatedToppings)
                    sprinkle.GetComponent<SpriteRenderer>()!.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            }));
    }

    protected override void Update()
    {
        if (!bite) return;
        if (bites >= BitesToFinish)
        {
            icecream!.GetComponent<SpriteRenderer>()!.IsTapTarget = false;
            home!.SetActive(true);
            levelSelection!.SetActive(true);
            cornerHome?.SetActive(false);
            return;
        }
        var input = World.Input;
        if (!input.PointerDown) return;
        var w = input.PointerWorld();
        var p = new Vector3(w.X, w.Y, 0);
        if (!icecream!.GetComponent<SpriteRenderer>()!.Bounds.Contains(p)) return;
        bites++;
        Spawn(biteSprite!, p, Vector3.Zero);
        Sounds.Play(World, Kitchen.BiteSound);
    }
}
