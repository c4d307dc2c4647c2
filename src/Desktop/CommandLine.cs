/*
 * Turns the program's arguments into an immutable HostOptions, or throws a CommandLineException
 * whose message is meant for the user. Parse walks the arguments once, splitting off an inline
 * value, and matches each option in a switch; the small parsers below check the form and range of
 * the values. Combinations that contradict each other are checked only after the walk, so the
 * order of options does not matter. Nothing here opens a file or acts on an option: that is left
 * to the caller.
 */
using System.Globalization;

namespace FrostyKitchen.Desktop;

/// <summary>A command line that cannot be run as given: one line for the user, exit code 2.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Windowed { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>
    /// Null in this and the other nullable options means the option was not given, which the caller
    /// can tell from a given zero, as in a seed of 0.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }
    public bool Mute { get; init; }
    public string? SettingsDir { get; init; }
    public ulong? Seed { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public bool Trace { get; init; }
    public string? ScriptPath { get; init; }
    public string? DumpPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? FrameTimesPath { get; init; }
    public string? PicturesDir { get; init; }
    public float? AdvertsFail { get; init; }
    public bool Demo { get; init; }
}

public static class CommandLine
{
    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added or changed there must be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        Frosty Kitchen: make popsicles, decorate them, eat them.

        usage: FrostyKitchen [options]

          --help               show this text and exit
          --version            show the version and exit
          --windowed           open in a window (overrides the kept full-screen choice)
          --fullscreen         open in full screen
          --size WxH           window size in pixels (default 1280x720, smaller on a small screen)
          --mute               no sound or music in this run
          --settings-dir DIR   keep settings and the log in DIR instead of the user's configuration folder
          --seed N             seed every random draw, so that a run can be repeated
          --scene NAME         start at that scene instead of the first
          --headless           no window and no sound; the game runs at 60 frames per second of
                               game time, as fast as the machine allows
          --seconds S          quit after S seconds of game time
          --trace              write the engine's trace to standard output, one JSON line per event
          --script FILE        play a script of taps, drags, waits and checks (see the README)
          --dump FILE          at exit, write the object tree of every loaded scene as JSON
          --screenshot FILE    at exit, save the last drawn frame as PNG (not with --headless)
          --frame-times FILE   write one CSV line per drawn frame (frame, update ms, draw ms,
                               present ms, wall ms, bytes allocated); at exit the log gives
                               p50, p99 and the worst frame (not with --headless)
          --pictures-dir DIR   keep the pictures of the child's popsicles in DIR instead of
                               "Frosty Kitchen" in the user's pictures folder
          --adverts-fail RATE  make that share (0 to 1) of the game's own advert loads fail in this
                               run, to watch the advert service move on and load again
          --demo               the game plays itself, both lines in turn, round and round; in a
                               window at a child's speed (any press or key hands it to you),
                               headless as fast as it goes. With --scene it plays that scene to
                               its end and stops. It writes no settings, and saves its
                               popsicles' pictures only with --pictures-dir.

        Keys: Escape goes back, M switches sound off and on, F11 or Alt+Enter switches full screen.
        """;

    /// <summary>
    /// An option given twice keeps its last value, as each match replaces the record with a changed
    /// copy. Help and Version do not end the walk, so a mistake elsewhere on the line still throws.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only: "--dump=a=b" becomes option "--dump" with
            // value "a=b". An index of 2 would leave a bare "--" as the name, so "--=x" stays
            // whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Takes the inline value if there is one, otherwise the next argument, moving i on so
            // the loop does not read it again as an option. A next argument starting with two
            // dashes counts as a missing value, so "--dump --mute" fails; a value that does start
            // so must be given inline, as "--dump=--odd". A single dash passes, which lets
            // "--seconds -1" reach its own range message.
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value (see --help)");
                return args[++i];
            }
            // Tests for null rather than empty, so "--mute=" is refused just as "--mute=1" is.
            void NoValue()
            {
                if (inline is not null) throw new CommandLineException($"{arg} takes no value (see --help)");
            }
            switch (arg)
            {
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                case "--version": NoValue(); o = o with { Version = true }; break;
                case "--windowed": NoValue(); o = o with { Windowed = true }; break;
                case "--fullscreen": NoValue(); o = o with { FullScreen = true }; break;
                case "--mute": NoValue(); o = o with { Mute = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--trace": NoValue(); o = o with { Trace = true }; break;
                case "--demo": NoValue(); o = o with { Demo = true }; break;
                case "--size": o = o with { Size = ParseSize(Value()) }; break;
                case "--settings-dir": o = o with { SettingsDir = NonEmpty(arg, Value()) }; break;
                case "--seed": o = o with { Seed = ParseSeed(Value()) }; break;
                case "--scene": o = o with { Scene = NonEmpty(arg, Value()) }; break;
                case "--seconds": o = o with { Seconds = ParseSeconds(Value()) }; break;
                case "--script": o = o with { ScriptPath = NonEmpty(arg, Value()) }; break;
                case "--dump": o = o with { DumpPath = NonEmpty(arg, Value()) }; break;
                case "--screenshot": o = o with { ScreenshotPath = NonEmpty(arg, Value()) }; break;
                case "--frame-times": o = o with { FrameTimesPath = NonEmpty(arg, Value()) }; break;
                case "--pictures-dir": o = o with { PicturesDir = NonEmpty(arg, Value()) }; break;
                case "--adverts-fail": o = o with { AdvertsFail = ParseRate(arg, Value()) }; break;
                default:
                    // Only a leading dash decides the wording: "-x" is an unknown option, "x" a
                    // stray argument.
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option {arg} (see --help)"
                        : $"unexpected argument \"{arg}\" (see --help)");
            }
        }
        if (o.Windowed && o.FullScreen) throw new CommandLineException("--windowed and --fullscreen cannot both be given");
        // These checks name the clash instead of letting one option silently win: a headless run
        // draws no frames to save or time.
        if (o.Headless && o.ScreenshotPath is not null) throw new CommandLineException("--screenshot needs a window: it cannot be used with --headless");
        if (o.Headless && o.FrameTimesPath is not null) throw new CommandLineException("--frame-times measures drawn frames: it cannot be used with --headless");
        if (o.Headless && (o.Windowed || o.FullScreen)) throw new CommandLineException("--headless opens no window: leave out --windowed and --fullscreen");
        if (o.Demo && o.ScriptPath is not null) throw new CommandLineException("--demo and --script cannot both play");
        // Headless play has no window to close, so a demo without a scene or a time limit would
        // have nothing to end it.
        if (o.Demo && o.Headless && o.Seconds is null && o.Scene is null)
            throw new CommandLineException("--demo --headless plays round and round: give --seconds, or --scene to play one scene");
        return o;
    }

    /// <summary>
    /// Catches what Value lets through: "--dump=" gives an empty string, and a quoted blank
    /// argument gives only spaces. A good value is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{option} needs a value (see --help)") : value;

    /// <summary>
    /// Lower-casing first lets "1280X720" through. NumberStyles.None admits digits only, so signs
    /// and spaces fail. Well-formed numbers outside the inclusive limits get the range message, as
    /// "100x100" does; a wrong shape such as "1x2x3", or a number too large for an int, gets the
    /// format message.
    /// </summary>
    internal static (int, int) ParseSize(string s)
    {
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w is >= 160 and <= 16384 && h is >= 120 and <= 16384) return (w, h);
            throw new CommandLineException($"--size {s} is out of range (from 160x120 to 16384x16384)");
        }
        throw new CommandLineException($"--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not \"{s}\"");
    }

    /// <summary>
    /// Digits only, up to the largest ulong; a minus sign or a larger number is refused rather than
    /// wrapped.
    /// </summary>
    private static ulong ParseSeed(string s) =>
        ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new CommandLineException($"--seed takes a whole number from 0 up, not \"{s}\"");

    /// <summary>
    /// NaN parses as a float but fails both comparisons in the range pattern, so it is refused
    /// along with -0.1 and 1.5. Both 0 and 1 are accepted.
    /// </summary>
    private static float ParseRate(string option, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1
            ? v
            : throw new CommandLineException($"{option} takes a share from 0 to 1, such as 0.5, not \"{s}\"");

    /// <summary>
    /// The float style accepts exponents, so "1e3" is 1000 seconds. It also parses "Infinity" and
    /// "NaN", which the finite check turns away, as neither could serve as a time limit. Zero is
    /// allowed. The invariant culture keeps the point as decimal sign whatever the user's locale.
    /// </summary>
    private static double ParseSeconds(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0
            ? v
            : throw new CommandLineException($"--seconds takes a number of seconds from 0 up, not \"{s}\"");
}
