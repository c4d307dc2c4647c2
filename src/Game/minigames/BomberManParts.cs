using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Services;

namespace FrostyKitchen.Minigames;

/// <summary>One cell of the bomb game's grid: its neighbours and what lies on it. A destroyed object reads as empty.</summary>
public sealed class Tile : Component
{
    public SceneObject? up, down, left, right;

    /// <summary>The child while it logically stands here: set when it arrives, cleared when it has left.</summary>
    public SceneObject? player;
    public SceneObject? drum;
    public SceneObject? bomb;
    public SceneObject? gift;

    /// <summary>The neighbours in the order the blast visits them.</summary>
    public IEnumerable<SceneObject> Neighbours()
    {
        if (EngineObject.Exists(up)) yield return up;
        if (EngineObject.Exists(down)) yield return down;
        if (EngineObject.Exists(left)) yield return left;
        if (EngineObject.Exists(right)) yield return right;
    }
}

/// <summary>A placed bomb: it ticks for 4 s, then its blast animation clears the cells around it.</summary>
public sealed class Bomb : Component
{
    public const float FuseSeconds = 4f;
    public const float Height = 0.2f;

    public SceneObject? bombTile;
    public SceneObject? blastEffect;

    protected override void Start()
    {
        Invoke(bombBlast, FuseSeconds);
        Sounds.Play(World, BombGame.ClockTicking);
    }

    public void bombBlast()
    {
        GetComponent<Animator>()!.Play("Bomb Blast");
        Sounds.Play(World, BombGame.Explosion);
        foreach (var n in bombTile!.GetComponent<Tile>()!.Neighbours())
        {
            var p = n.Transform.Position;
            World.Spawn(blastEffect!, new Vector3(p.X, p.Y + Height, 0), Vector3.Zero, null, SceneObject.Scene);
        }
    }

    /// <summary>
    /// Called by the blast animation: the bomb goes, and the blast takes the child if it stands on the bomb's
    /// cell or next to it, and the drums and gifts next to it.
    /// </summary>
    public void killPlayer()
    {
        World.Destroy(SceneObject);
        var tile = bombTile!.GetComponent<Tile>()!;
        tile.bomb = null;
        Sounds.Stop(World, BombGame.ClockTicking);
        if (World.MainCamera?.GetComponent<BomberMan>() is { } game)
        {
            game.bombPlaced = false;
            game.buttonEnabling(1);
        }
        if (EngineObject.Exists(tile.player)) Catch(tile.player);
        foreach (var n in tile.Neighbours())
        {
            var cell = n.GetComponent<Tile>()!;
            if (EngineObject.Exists(cell.player)) Catch(cell.player);
            if (EngineObject.Exists(cell.drum))
            {
                World.Destroy(cell.drum);
                cell.drum = null;
            }
            if (EngineObject.Exists(cell.gift))
            {
                World.Destroy(cell.gift);
                cell.gift = null;
            }
        }
    }

    private void Catch(SceneObject player)
    {
        World.Destroy(player);
        Sounds.Play(World, BombGame.PlayerDeath);
    }
}

/// <summary>A gift on the grid, with the cell it lies on.</summary>
public sealed class Gift : Component
{
    public SceneObject? giftTile;
}

/// <summary>On each gift: walked into, it hops up with a cheer and is gone.</summary>
public sealed class GiftCollision : Component
{
    public const float HopSeconds = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        Sounds.Play(World, BombGame.Wohoo);
        SceneObject.GetComponentInChildren<ParticleSystem>()?.Play();
        if (GetComponent<SpriteRenderer>() is { } look) look.FadeTo(0, 0.35f).SetDelay(HopSeconds - 0.35f);
        var g = Transform.Position;
        Transform.JumpTo(new Vector3(g.X, g.Y + 0.2f, 0), 1f, 1, HopSeconds).OnComplete(() =>
        {
            if (GetComponent<Gift>()?.giftTile?.GetComponent<Tile>() is { } tile) tile.gift = null;
            World.Destroy(SceneObject);
        });
    }
}

/// <summary>A blast puff on a cell next to a bomb; its own animation removes it.</summary>
public sealed class BlastEffect : Component
{
    public void afterBlast() => World.Destroy(SceneObject);
}

/// <summary>
/// Keeps what stands on the grid in front of what stands on the rows behind it: each picture's order in
/// its layer follows the object's height on the screen, lower in front, with the picture's own order kept
/// for the parts of one thing.
/// </summary>
public sealed class DepthByHeight : Component
{
    public const int PerUnit = 100;
    public const int Base = 1000;

    private readonly List<(SpriteRenderer Renderer, int Own)> parts = new();

    protected override void Start()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) parts.Add((r, r.OrderInLayer));
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        int depth = Base - (int)MathF.Round(Transform.Position.Y * PerUnit) * 10;
        foreach (var (r, own) in parts)
            if (!r.IsDestroyed) r.OrderInLayer = depth + own;
    }
}

/// <summary>A picture or label on a button that dims and darkens with the button's own picture.</summary>
public sealed class DimWithButton : Component
{
    private Color own = Color.White;
    private ITintable? target;
    private Button? button;

    protected override void Start()
    {
        target = (ITintable?)GetComponent<Image>() ?? GetComponent<Text>();
        if (target is not null) own = target.Color;
        button = Transform.Parent?.SceneObject.GetComponent<Button>();
    }

    protected override void LateUpdate()
    {
        if (target is null || button is null || button.IsDestroyed) return;
        var b = button.CurrentTint;
        target.Color = new Color(own.R * b.R, own.G * b.G, own.B * b.B, own.A * b.A);
    }
}
