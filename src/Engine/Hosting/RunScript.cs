using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>One line of a run script: its verb, its arguments and where it stands in the file.</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args, string Text);

/// <summary>A script file that cannot be read as a script: the message names the file and the line.</summary>
public sealed class ScriptSyntaxException(string message) : Exception(message);

/// <summary>
/// A run script: one command a line, <c>#</c> starts a comment, names in double quotes. The commands are
/// checked when the file is read, so a misspelt command stops the run before it starts.
/// </summary>
public sealed class RunScript
{
    /// <summary>The keys a script can press: the back key and the host's own switches.</summary>
    public static readonly IReadOnlyList<string> Keys = new[] { "back", "mute", "fullscreen" };

    private RunScript(string fileName, List<ScriptCommand> commands)
    {
        FileName = fileName;
        Commands = commands;
    }

    /// <summary>The name the failure lines use for the file.</summary>
    public string FileName { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static RunScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptSyntaxException($"cannot read the script {path}: {e.Message}");
        }
        return Parse(text, System.IO.Path.GetFileName(path));
    }

    public static RunScript Parse(string text, string fileName = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var tokens = Tokenize(lines[i], out string shown, fileName, lineNo);
            if (tokens.Count == 0) continue;
            var cmd = new ScriptCommand(lineNo, tokens[0], tokens.GetRange(1, tokens.Count - 1), shown);
            string? problem = Check(cmd);
            if (problem is not null) throw new ScriptSyntaxException($"{fileName} line {lineNo}: {shown}: {problem}");
            commands.Add(cmd);
        }
        return new RunScript(fileName, commands);
    }

    private static List<string> Tokenize(string line, out string shown, string file, int lineNo)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, inToken = false;
        int end = line.Length;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"')
                {
                    quoted = false;
                    tokens.Add(current.ToString());
                    current.Clear();
                    inToken = false;
                }
                else current.Append(c);
                continue;
            }
            if (c == '#')
            {
                end = i;
                break;
            }
            if (c == '"')
            {
                if (inToken) throw new ScriptSyntaxException($"{file} line {lineNo}: a quote inside a word");
                quoted = true;
                inToken = true;
                continue;
            }
            if (char.IsWhiteSpace(c))
            {
                if (inToken)
                {
                    tokens.Add(current.ToString());
                    current.Clear();
                    inToken = false;
                }
                continue;
            }
            current.Append(c);
            inToken = true;
        }
        if (quoted) throw new ScriptSyntaxException($"{file} line {lineNo}: a name is missing its closing quote");
        if (inToken) tokens.Add(current.ToString());
        shown = line[..end].Trim();
        return tokens;
    }

    private static string? Check(ScriptCommand c)
    {
        var a = c.Args;
        return c.Verb switch
        {
            "wait" => a.Count == 1 ? Seconds(a[0]) : "takes a number of seconds",
            "wait-active" => a.Count == 1 ? null : a.Count == 2 ? Seconds(a[1]) : "takes a name and, optionally, seconds",
            "tap" => a.Count == 1 ? null : a.Count == 2 ? Numbers(a) : "takes a name, or a point X Y",
            "drag" => a.Count == 2 ? null : a.Count == 3 ? Seconds(a[2]) : "takes a name, a target name and, optionally, seconds",
            "hold" => a.Count == 2 ? Seconds(a[1]) : "takes a name and seconds",
            "swipe" => a.Count is 4 or 5 ? Numbers(a.Take(4).ToList()) ?? (a.Count == 5 ? Seconds(a[4]) : null)
                : "takes X1 Y1 X2 Y2 and, optionally, seconds",
            "key" => a.Count == 1 && Keys.Contains(a[0]) ? null : $"takes one of: {string.Join(", ", Keys)}",
            "expect-scene" or "expect-active" or "expect-inactive" => a.Count == 1 ? null : "takes one name",
            _ => "unknown command",
        };
    }

    private static string? Seconds(string s) =>
        TryNumber(s, out var v) && v >= 0 ? null : $"\"{s}\" is not a number of seconds";

    private static string? Numbers(IReadOnlyList<string> list)
    {
        foreach (var s in list)
            if (!TryNumber(s, out _)) return $"\"{s}\" is not a number";
        return null;
    }

    internal static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    internal static double Number(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
