using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Ads;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Minigames;

/// <summary>
/// The grid bomb game, on the main camera of "Bomber Man": the child walks tile by tile with the four
/// direction buttons, drums block the way, the bomb button drops a bomb that clears the four cells around
/// it 4 s later (and catches a child standing too near), gifts hop away when walked over, and the end tile
/// shows the next button, which hands the line back for eating.
/// </summary>
public sealed partial class BomberMan : Component
{
    public const string SceneName = BombGame.SceneName;
    public const string InstantiateThings = BombGame.InstantiateThings;
    public const float StepSeconds = 1.5f;
    public const float StandHeight = 0.4f;
    public const float TutIn = 0f, TutOut = 4.81f;

    /// <summary>The running controller.</summary>
    public static BomberMan? instance;

    /// <summary>The line's root object, activated again when the game ends.</summary>
    public static SceneObject? prevScene;

    /// <summary>The cue helper beside this controller on the main camera.</summary>
    public GeneralFunctions? gf;

    public bool bombPlaced;
    public bool checkCharacterALive = true;

    public SceneObject? drumToInstantiate;
    public SceneObject? character;
    public SceneObject? characterTile;
    public SceneObject? bomb;
    public SceneObject? btnNext;
    public SceneObject? reply;
    public SceneObject? tut;
    public Button? btnUp, btnDown, btnLeft, btnRight, btnCenter;

    /// <summary>Gift templates: the one at position i is used for a gift on the i-th cell of a tile list.</summary>
    public List<SceneObject> gifts = new();

    public List<SceneObject> listOfTiles1 = new(), listOfTiles2 = new(), listOfTiles3 = new(),
        listOfTiles4 = new(), listOfTiles5 = new(), listOfTiles6 = new();

    // A blast wakes the buttons even while the child is walking; a second walk begun then would leave the
    // child standing, as the blast sees it, on two cells at once.
    private bool walking;

    private Transform Things => World.Find(InstantiateThings)!.Transform;

    protected override void Start()
    {
        instance = this;
        Invoke(wait, 0.5f);
        RateGame.Instance(World).IncreaseCustomEvents();
        // The rate popup starts the intro, at once or when it is closed.
        RateGame.Instance(World).ShowRatePopup(null);
    }

    /// <summary>Scatters drums and gifts over the six groups of cells.</summary>
    public void wait()
    {
        generateDrum(listOfTiles1);
        generateDrum(listOfTiles2);
        generateDrum(listOfTiles3);
        generateDrum(listOfTiles4);
        generateDrum(listOfTiles5);
        generateDrum(listOfTiles6);
    }

    /// <summary>At most one new drum and one new gift in the list; the gift never on a drum's cell.</summary>
    public void generateDrum(List<SceneObject> tiles)
    {
        int n = tiles.Count;
        if (n == 0) return;
        int i = World.Random.Range(0, n);
        int j = World.Random.Range(0, n);

        var drumTile = tiles[i].GetComponent<Tile>()!;
        if (!EngineObject.Exists(drumTile.drum))
        {
            var p = tiles[i].Transform.Position;
            var drum = Instantiate(drumToInstantiate!, new Vector3(p.X, p.Y + StandHeight, 0), Vector3.Zero);
            drumTile.drum = drum;
            drum.Transform.SetParent(Things);
        }

        var giftTile = tiles[j].GetComponent<Tile>()!;
        // A list longer than the gift templates leaves its last cells without gifts.
        if (!EngineObject.Exists(giftTile.gift) && !EngineObject.Exists(giftTile.drum) && j < gifts.Count)
        {
            var q = tiles[j].Transform.Position;
            var gift = Instantiate(gifts[j], new Vector3(q.X, q.Y + StandHeight, 0), Vector3.Zero);
            giftTile.gift = gift;
            gift.GetComponent<Gift>()!.giftTile = tiles[j];
            gift.Transform.SetParent(Things);
        }
    }

    /// <summary>The intro: the instructions drop in, stay a moment and go; then the buttons wake.</summary>
    public void sceneStart()
    {
        var t = tut!.Transform;
        t.MoveYTo(TutIn, 2f).SetEase(Ease.InOutElastic).OnComplete(() =>
            t.MoveYTo(TutOut, 0.5f).SetDelay(2f).OnComplete(() => buttonEnabling(1)));
    }

    /// <summary>0: every button asleep; 1: the direction buttons awake, and the bomb button while no bomb lies on the grid.</summary>
    public void buttonEnabling(int status)
    {
        switch (status)
        {
            case 0:
                btnCenter!.Interactable = false;
                btnDown!.Interactable = false;
                btnUp!.Interactable = false;
                btnLeft!.Interactable = false;
                btnRight!.Interactable = false;
                break;
            case 1:
                btnDown!.Interactable = true;
                btnUp!.Interactable = true;
                btnLeft!.Interactable = true;
                btnRight!.Interactable = true;
                if (!bombPlaced) btnCenter!.Interactable = true;
                break;
        }
    }

    public void moveUp() => Move(t => t.up, "Up");

    public void moveDown() => Move(t => t.down, "Down");

    public void moveLeft() => Move(t => t.left, "Left");

    // Walking right shows the same walk as walking up.
    public void moveRight() => Move(t => t.right, "Up");

    private void Move(Func<Tile, SceneObject?> neighbour, string walk)
    {
        // Once the child is gone, only the replay button does anything; while it walks, nothing more.
        if (!EngineObject.Exists(character) || walking) return;
        buttonEnabling(0);
        var from = characterTile!;
        var to = neighbour(from.GetComponent<Tile>()!);
        if (!EngineObject.Exists(to) || EngineObject.Exists(to.GetComponent<Tile>()!.drum))
        {
            World.Application.Vibrate();
            Bump();
            buttonEnabling(1);
            return;
        }

        var who = character;
        walking = true;
        who.Transform.SetParent(to.Transform);
        who.GetComponent<Animator>()!.Play(walk);
        Sounds.Play(World, BombGame.FootSound);
        var local = to.Transform.LocalPosition;
        who.Transform.MoveTo(new Vector3(local.X, local.Y + StandHeight, 0), StepSeconds).OnComplete(() =>
        {
            walking = false;
            Sounds.Stop(World, BombGame.FootSound);
            who.GetComponent<Animator>()!.Play("Ideal");
            from.GetComponent<Tile>()!.player = null;
            characterTile = to;
            to.GetComponent<Tile>()!.player = who;
            buttonEnabling(1);
            checkLastTile(characterTile);
        });
    }

    /// <summary>A computer cannot buzz, so the child also gives a little shake where the way is shut.</summary>
    private void Bump()
    {
        if (character!.FindChild(BombGame.Shake) is not { } shake) return;
        if (World.Tweens.RunningOn(shake.Transform) > 0) return;
        shake.Transform.LocalMoveXTo(0.07f, 0.05f).SetLoops(4, LoopType.Yoyo);
    }

    public void checkLastTile(SceneObject tile)
    {
        if (tile.Name != BombGame.EndTile) return;
        gf!.randomSound();
        Sounds.PlayParticles(World, Cues.Shine);
        btnCenter!.SceneObject.SetActive(false);
        btnNext!.SetActive(true);
        World.ComingUp.Show(prevScene);
    }

    /// <summary>Drops a bomb on the child's cell; the bomb button sleeps until it has gone off.</summary>
    public void generateBomb()
    {
        var c = characterTile!.Transform.Position;
        var placed = Spawn(bomb!, new Vector3(c.X, c.Y + Bomb.Height, 0), Vector3.Zero);
        characterTile.GetComponent<Tile>()!.bomb = placed;
        placed.GetComponent<Bomb>()!.bombTile = characterTile;
        placed.Transform.SetParent(Things);
        btnCenter!.Interactable = false;
        bombPlaced = true;
    }

    /// <summary>The death watch: the frame after the child is gone, the replay button takes the bomb button's place.</summary>
    protected override void Update()
    {
        if (!checkCharacterALive || EngineObject.Exists(character)) return;
        checkCharacterALive = false;
        btnCenter!.SceneObject.SetActive(false);
        reply!.SetActive(true);
        // The arrows rest too, so that the replay button is the one thing to press; and a child caught in
        // mid-walk never arrives to stop its footsteps.
        buttonEnabling(0);
        Sounds.Stop(World, BombGame.FootSound);
    }

    /// <summary>Closes the game and gives the line back for eating; started on its own, it goes to the line selection.</summary>
    public void nextButtonFuction()
    {
        RateGame.Instance(World).IncreaseCustomEvents();
        World.Scenes.Unload(SceneName);
        if (EngineObject.Exists(prevScene))
        {
            prevScene.SetActive(true);
            Decoration.instance?.sceneStart();
        }
        else World.Scenes.Load("Level Selection");
    }

    /// <summary>Plays the game again from the start, on top of whatever is below it.</summary>
    public void replyButtonFunction()
    {
        RateGame.Instance(World).IncreaseCustomEvents();
        World.Scenes.Unload(SceneName);
        World.Scenes.LoadAdditive(SceneName);
    }
}
