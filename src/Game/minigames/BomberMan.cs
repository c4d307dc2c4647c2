using Engine;

namespace FrostyKitchen.Minigames;

/// <summary>The grid bomb game, on the main camera of "Bomber Man".</summary>
public sealed class BomberMan : Component
{
    public const string SceneName = "Bomber Man";

    /// <summary>The running controller.</summary>
    public static BomberMan? instance;

    /// <summary>The line's root object, activated again when the game ends.</summary>
    public static SceneObject? prevScene;

    /// <summary>The intro; the rate popup resumes the game through it.</summary>
    public void sceneStart()
    {
    }
}
