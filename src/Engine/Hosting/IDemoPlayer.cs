namespace Engine.Hosting;

/// <summary>How fast a demo plays: for watching, at a child's speed with pauses; or as fast as the game goes.</summary>
public enum DemoPace { Fast, Child }

/// <summary>
/// The game playing by itself, through the same input reports a window makes: the session calls
/// <see cref="BeforeFrame"/> before each frame, as it does for a script, until a player takes over.
/// </summary>
public interface IDemoPlayer
{
    /// <summary>This frame's input, from what the game waits for now.</summary>
    void BeforeFrame();

    /// <summary>It has played what it was started for (the scene it began at is done): the run can end.</summary>
    bool Finished { get; }

    /// <summary>A player took over: a held pointer is let go, and nothing more is played.</summary>
    void Stop();
}
