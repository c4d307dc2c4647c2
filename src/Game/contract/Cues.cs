namespace FrostyKitchen.Contract;

/// <summary>
/// The sounds and particle bursts that components play by the name of their scene object, shared by the
/// kitchen and the two games. Each scene that has steps makes them under these names.
/// </summary>
public static class Cues
{
    public const string Click = "Click";
    public const string DragSound = "DragSound";
    public const string Pouring = "Pouring";

    /// <summary>The chime before a cheer.</summary>
    public const string Task = "task";

    /// <summary>The burst of a finished step, and the mixing step's own.</summary>
    public const string Shine = "shine", Stars = "stars";

    public const int CheerCount = 13, SparkleCount = 4;

    /// <summary>Cheer 1 to <see cref="CheerCount"/>: "A1" and on.</summary>
    public static string Cheer(int i) => CheerNames[i - 1];

    /// <summary>Sparkle burst 1 to <see cref="SparkleCount"/>: "hit1" and on.</summary>
    public static string Sparkle(int i) => SparkleNames[i - 1];

    // Made once, so that a cheer in the middle of a frame makes no new string.
    private static readonly string[] CheerNames = Enumerable.Range(1, CheerCount).Select(i => "A" + i).ToArray();
    private static readonly string[] SparkleNames = Enumerable.Range(1, SparkleCount).Select(i => "hit" + i).ToArray();
}
