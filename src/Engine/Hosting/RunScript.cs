using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>One line of a run script: its verb, its arguments and where it stands in the file.</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args, string Text);

/// <summary>A script file that cannot be read as a script: the message names the file and the line.</summary>
public sealed class ScriptSyntaxException(string message) : Exception(message);

/// <summary>A script file that is not one to read at all (a folder, a device, too large): <see cref="Exception.Message"/> says why.</summary>
public sealed class ScriptFileException(string why) : Exception(why);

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

    /// <summary>A script is a regular file of at most 1 MiB, with lines of at most 4 KiB.</summary>
    public const long MaxFileBytes = SafeFile.MiB;

    public const int MaxLineBytes = 4096;

    /// <summary>How much of a failing line (or of a name in it) a message quotes.</summary>
    public const int MaxQuoted = 120;

    /// <summary>Reads and checks a script file; <see cref="ScriptFileException"/> when it is not one to read, <see cref="ScriptSyntaxException"/> for a bad command.</summary>
    public static RunScript Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, MaxFileBytes);
        }
        catch (UnsuitableFileException e)
        {
            throw new ScriptFileException(e.Why);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ScriptFileException("does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFileException($"cannot be read ({e.Message})");
        }
        int line = 1, start = 0;
        for (int i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != '\n') continue;
            int length = i - start - (i > start && bytes[i - 1] == '\r' ? 1 : 0);
            if (length > MaxLineBytes) throw new ScriptFileException($"line {line} is longer than 4 KiB");
            line++;
            start = i + 1;
        }
        // UTF-8, with or without the mark some editors put first.
        string text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
        return Parse(text, System.IO.Path.GetFileName(path));
    }

    /// <summary>Text from a script as a message quotes it: at most <see cref="MaxQuoted"/> characters, control characters shown as "?".</summary>
    public static string Quote(string text)
    {
        var s = text.Length <= MaxQuoted ? text : text[..(MaxQuoted - 1)] + "…";
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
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
        shown = Quote(line[..end].Trim());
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
        TryNumber(s, out var v) && v >= 0 ? null : $"\"{Quote(s)}\" is not a number of seconds";

    private static string? Numbers(IReadOnlyList<string> list)
    {
        foreach (var s in list)
            if (!TryNumber(s, out _)) return $"\"{Quote(s)}\" is not a number";
        return null;
    }

    internal static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    internal static double Number(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
