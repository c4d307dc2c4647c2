using Engine;
using FrostyKitchen.Contract;

namespace FrostyKitchen.Scenes;

/// <summary>The sounds of the shared cues, as the scenes make them.</summary>
internal static class CueSounds
{
    public const string TaskClip = "task.wav";

    /// <summary>The file of cheer 1 to 13.</summary>
    public static string CheerClip(int i) => $"cheer{i:00}.wav";

    /// <summary>The task chime and the cheers, each a top-level object of the scene (the games have no line root).</summary>
    public static void AddCheers(SceneBuilder s)
    {
        s.Root(Cues.Task).Add<AudioSource>(a => a.Clip = TaskClip);
        for (int i = 1; i <= Cues.CheerCount; i++)
        {
            string clip = CheerClip(i);
            s.Root(Cues.Cheer(i)).Add<AudioSource>(a => a.Clip = clip);
        }
    }
}
