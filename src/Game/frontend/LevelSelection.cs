using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Ads;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// The choice of line: the two pictures hop into place, then a tap on one loads its line at once, with no
/// sound, fade or wait.
/// </summary>
public sealed partial class LevelSelection : Component
{
    public const string IceScene = "Ice Popsicle";
    public const string IceCreamScene = "IceCream Popsicle";

    public SceneObject? ice;
    public SceneObject? iceCream;

    protected override void Start()
    {
        MobAdsNetwork.instance?.HideBanner();
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        ice!.GetComponent<Collider>()!.IsTapTarget = iceCream!.GetComponent<Collider>()!.IsTapTarget = true;
        sceneStart();
    }

    public void sceneStart()
    {
        ice!.Transform.JumpTo(new Vector3(-2f, -1.58f, 0), 0.5f, 1, 0.5f);
        iceCream!.Transform.JumpTo(new Vector3(2f, -1.58f, 0), 0.5f, 1, 0.5f).OnComplete(() =>
        {
            iceCream.GetComponent<Animator>()!.Enabled = true;
            iceCream.GetComponent<Collider>()!.Enabled = true;
            ice.GetComponent<Animator>()!.Enabled = true;
            ice.GetComponent<Collider>()!.Enabled = true;
        });
    }

    protected override void Update()
    {
        if (!World.Input.PointerDown) return;
        var cam = World.MainCamera;
        if (cam is null) return;
        var p = cam.ScreenToWorld(World.Input.PointerPosition);
        var point = new Vector3(p.X, p.Y, 0);
        if (ice!.GetComponent<Collider>() is { } a && a.BoundsContain(point))
        {
            a.Enabled = false;
            World.Scenes.Load(IceScene);
        }
        if (iceCream!.GetComponent<Collider>() is { } b && b.BoundsContain(point))
        {
            b.Enabled = false;
            World.Scenes.Load(IceCreamScene);
        }
    }
}
