using Engine;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Interaction;

/// <summary>A step that takes an ingredient container dropped on the bowl.</summary>
public interface IBowlStep
{
    void afterBowlCollision(SceneObject myObject, SceneObject temp);
}

/// <summary>The hand-over steps every relay combines: switch colliders off, remove a drag tool, whiten the tool.</summary>
internal static class Relay
{
    /// <summary>D: disarm the relay's own collider.</summary>
    public static void DisableOwn(Component relay)
    {
        if (relay.SceneObject.GetComponent<Collider>() is { } c) c.Enabled = false;
    }

    /// <summary>C: switch the arriving tool's collider off.</summary>
    public static void DisableOther(SceneObject other)
    {
        if (other.GetComponent<Collider>() is { } c) c.Enabled = false;
    }

    /// <summary>R(X): destroy the arriving tool's drag component X, if it has one.</summary>
    public static void RemoveTool<T>(SceneObject other) where T : Component
    {
        if (other.GetComponent<T>() is { } tool) tool.World.Destroy(tool);
    }

    /// <summary>W: stop the arriving tool's blink and whiten it.</summary>
    public static void Whiten(SceneObject other)
    {
        if (other.GetComponent<SpriteRenderer>() is { } s) GeneralFunctions.StopBlink(s);
    }

    /// <summary>The name of the main camera's parent: which line this is.</summary>
    public static string? LineName(World world) => world.MainCamera?.Transform.Parent?.SceneObject.Name;
}

/// <summary>On the juicer ("Juicer"): the plate ("Plate") dropped on it.</summary>
public sealed class JugCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Relay.DisableOwn(this);
        Relay.DisableOther(o);
        Relay.Whiten(o);
        if (o.Name == "Plate" && SceneObject.Name == "Juicer")
        {
            Relay.RemoveTool<PlateDrag>(o);
            World.FindComponent<IceCutting>("Cutting Popup")?.afterJuicerCollision(SceneObject, o);
        }
    }
}

/// <summary>On a mixing bowl ("bowl "): the jug of juice, or an ingredient container of the mixing step.</summary>
public sealed class IceBowlCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Relay.DisableOwn(this);
        Relay.DisableOther(o);
        Relay.Whiten(o);
        if (SceneObject.Name != "bowl ") return;
        if (o.Name == "jug ")
        {
            Relay.RemoveTool<IceJuicerDrag>(o);
            World.FindComponent<IceCutting>("Cutting Popup")?.afterCollisionOfJuicerBowl(SceneObject, o);
            return;
        }
        if (o.Transform.Parent?.SceneObject.Name != "Mixing") return;
        switch (Relay.LineName(World))
        {
            case "Ice Making":
                Relay.RemoveTool<BowlIngredientsDrag>(o);
                World.FindComponent<IBowlStep>("Mixing")?.afterBowlCollision(SceneObject, o);
                break;
            case "Ice Cream Making":
                Relay.RemoveTool<BowlIngredientsDrag>(o);
                World.MainCamera?.GetComponent<IBowlStep>()?.afterBowlCollision(SceneObject, o);
                break;
        }
    }
}
