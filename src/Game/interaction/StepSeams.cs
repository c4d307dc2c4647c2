using Engine;

namespace FrostyKitchen.Interaction;

// The operations the relays and the stirring spoon hand a tool over to. Each step controller takes the
// ones its step has; the relays find the controller by object name (or on the main camera) each time.

/// <summary>A step that takes an ingredient container dropped on the bowl (both lines' mixing steps).</summary>
public interface IBowlStep
{
    void afterBowlCollision(SceneObject myObject, SceneObject temp);
}

/// <summary>A step whose stirring the spoon finishes (fruit-ice mixing, ice-cream cutting).</summary>
public interface IStirStep
{
    void afterMakingMixture();
}

/// <summary>The cooking step: the bowl dropped on the pot.</summary>
public interface IPotStep
{
    void afterPotCollision(SceneObject myObject, SceneObject temp);
}

/// <summary>The mold-filling step of either line: the vessel on a mold, and the mold into the freezer.</summary>
public interface IMoldStep
{
    void afterMoldCollision(SceneObject myObject, SceneObject temp);
    void afterFreezerCollision(SceneObject myObject, SceneObject temp);
}
