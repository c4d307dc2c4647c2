using Engine;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Interaction;

/// <summary>The hand-over every relay combines: switch colliders off, remove a drag tool, whiten the tool.</summary>
internal static class Relay
{
    /// <summary>Disarms the relay: its own collider goes off, whatever arrived.</summary>
    public static void DisableOwn(Component relay)
    {
        if (relay.SceneObject.GetComponent<Collider>() is { } c) c.Enabled = false;
    }

    /// <summary>Switches the arriving tool's collider off.</summary>
    public static void DisableOther(SceneObject other)
    {
        if (other.GetComponent<Collider>() is { } c) c.Enabled = false;
    }

    /// <summary>Ends the arriving tool's drag by destroying its drag component, if it has one of that kind.</summary>
    public static void RemoveTool<T>(SceneObject other) where T : Component
    {
        if (other.GetComponent<T>() is { } tool) tool.World.Destroy(tool);
    }

    /// <summary>Stops the arriving tool's blink and whitens it.</summary>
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
        if (o.Name == Kitchen.Plate && SceneObject.Name == Kitchen.Juicer)
        {
            Relay.RemoveTool<PlateDrag>(o);
            World.FindComponent<IceCutting>(Kitchen.CuttingPopup)?.afterJuicerCollision(SceneObject, o);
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
        if (SceneObject.Name != Kitchen.Bowl) return;
        if (o.Name == Kitchen.Jug)
        {
            Relay.RemoveTool<IceJuicerDrag>(o);
            World.FindComponent<IceCutting>(Kitchen.CuttingPopup)?.afterCollisionOfJuicerBowl(SceneObject, o);
            return;
        }
        if (o.Transform.Parent?.SceneObject.Name != Kitchen.Mixing) return;
        switch (Relay.LineName(World))
        {
            case Kitchen.FruitIceRoot:
                Relay.RemoveTool<BowlIngredientsDrag>(o);
                World.FindComponent<IBowlStep>(Kitchen.Mixing)?.afterBowlCollision(SceneObject, o);
                break;
            case Kitchen.IceCreamRoot:
                Relay.RemoveTool<BowlIngredientsDrag>(o);
                World.MainCamera?.GetComponent<IBowlStep>()?.afterBowlCollision(SceneObject, o);
                break;
        }
    }
}

/// <summary>On a bowl that takes ice-cream ingredients: every contact is an ingredient for the bowl step.</summary>
public sealed class IceCreamBowlCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Relay.DisableOwn(this);
        Relay.RemoveTool<BowlIngredientsDrag>(o);
        Relay.DisableOther(o);
        Relay.Whiten(o);
        World.MainCamera?.GetComponent<IBowlStep>()?.afterBowlCollision(SceneObject, o);
    }
}

/// <summary>On each mold ("Mold 1" to "Mold 3"): the vessel poured into it, in either line.</summary>
public sealed class IceCreamMoldsCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Relay.DisableOwn(this);
        Relay.RemoveTool<IceCreamPotDrag>(o);
        Relay.DisableOther(o);
        Relay.Whiten(o);
        // The line is read from the parent of "Filling Molds"; each line's filling controller sits there.
        World.FindComponent<IMoldStep>(Kitchen.FillingMolds)?.afterMoldCollision(SceneObject, o);
    }
}

/// <summary>On the ice-cream line's pot ("Pot") and freezer ("Freezer"): the bowl on the pot, the mold into the freezer.</summary>
public sealed class IceCreamPot : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Relay.DisableOwn(this);
        Relay.Whiten(o);
        if (SceneObject.Name == Kitchen.Pot)
        {
            Relay.RemoveTool<IceCreamBowlDrag>(o);
            Relay.DisableOther(o);
            World.FindComponent<IPotStep>(Kitchen.Cooking)?.afterPotCollision(SceneObject, o);
        }
        else if (SceneObject.Name == Kitchen.Freezer)
        {
            Relay.RemoveTool<IceCreamMoldDrag>(o);
            Relay.DisableOther(o);
            World.FindComponent<IMoldStep>(Kitchen.FillingMolds)?.afterFreezerCollision(SceneObject, o);
        }
    }
}

/// <summary>On the fruit-ice line's freezer ("Freezer"): the mold into the freezer.</summary>
public sealed class IcePot : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Relay.DisableOwn(this);
        Relay.Whiten(o);
        if (SceneObject.Name != Kitchen.Freezer) return;
        Relay.RemoveTool<IceCreamMoldDrag>(o);
        Relay.DisableOther(o);
        World.FindComponent<IMoldStep>(Kitchen.FillingMolds)?.afterFreezerCollision(SceneObject, o);
    }
}
