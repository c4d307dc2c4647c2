using Engine.Hosting;

namespace Engine;

/// <summary>
/// How one run of the game is set up, from the command line or by a test: the world reads the first eight,
/// the session around it the rest, and the headless host the same (<see cref="AllowErrors"/> is its own).
/// </summary>
public sealed record RunOptions
{
    /// <summary>Seed of every random draw of the game.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Folder of the settings and the log; empty keeps settings in memory only (a headless host makes a temporary one).</summary>
    public string? SettingsFolder { get; init; }

    /// <summary>Log lines to standard error as well (they are kept in <see cref="Log.Lines"/> either way).</summary>
    public bool LogToStandardError { get; init; }

    /// <summary>Screen size in pixels (the headless host uses the canvas reference size).</summary>
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Where art and sound files live; empty uses the folder of the running program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The folder for the pictures the player makes; empty keeps none.</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>Values the host passes to the game for this run only, by name (from its command line); never kept.</summary>
    public IReadOnlyDictionary<string, string> RunValues { get; init; } = new Dictionary<string, string>();

    /// <summary>The scene to start at; empty starts at the game's first.</summary>
    public string? Scene { get; init; }

    /// <summary>Ends the run after this many seconds of game time (whole frames of 1/60 s).</summary>
    public double? Seconds { get; init; }

    /// <summary>Where the engine's trace goes, one JSON line per event; empty leaves it off.</summary>
    public TextWriter? TraceWriter { get; init; }

    public RunScript? Script { get; init; }

    /// <summary>End the run once the script has completed (a headless run with no time limit).</summary>
    public bool EndWhenScriptCompletes { get; init; }

    /// <summary>Where the object tree is written at the end of the run.</summary>
    public string? DumpPath { get; init; }

    /// <summary>Silence for this run only; the kept setting is not changed.</summary>
    public bool Mute { get; init; }

    /// <summary>Where the run's own failure lines go (a failed script).</summary>
    public TextWriter? ErrorOutput { get; init; }

    /// <summary>The game plays by itself (its demo) until a player takes over.</summary>
    public bool Demo { get; init; }

    /// <summary>How fast the demo plays.</summary>
    public DemoPace DemoPace { get; init; }

    /// <summary>Settings are read from their folder but kept in memory only: the run writes none (a demo).</summary>
    public bool SettingsReadOnly { get; init; }

    /// <summary>When false, a headless host fails at its end if any component threw during the run.</summary>
    public bool AllowErrors { get; init; }
}
