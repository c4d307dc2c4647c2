namespace FrostyKitchen.Tests;

/// <summary>Plays the committed run scripts through the same session the command line uses, headless.</summary>
internal static class ScriptRuns
{
    /// <summary>The committed scripts (tests/scripts) are copied beside the tests.</summary>
    public static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>
    /// Runs a script from <paramref name="scene"/> until it completes; the session is returned for checks.
    /// <paramref name="prepare"/> sets the loaded scene up before its first frame (a step deep in a line).
    /// </summary>
    public static (int ExitCode, string Output, GameSession Session) Play(string script, string scene, ulong seed = 1,
        IReadOnlyDictionary<string, string>? fill = null, Action<World>? prepare = null)
    {
        string text = File.ReadAllText(ScriptPath(script));
        foreach (var (key, value) in fill ?? new Dictionary<string, string>()) text = text.Replace("{" + key + "}", value);
        var folder = Path.Combine(Path.GetTempPath(), "script-run-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        var session = new GameSession(
            new GameDefinition("Frosty Kitchen", FrostyKitchenGame.Setup, FrostyKitchenGame.Start, FrostyKitchenGame.FirstScene),
            new RunOptions
            {
                Seed = seed,
                Scene = scene,
                SettingsFolder = folder,
                Script = RunScript.Parse(text, script),
                EndWhenScriptCompletes = true,
                LogToStandardError = false,
                ErrorOutput = errors,
            });
        int code;
        if (prepare is null)
        {
            code = session.RunHeadless();
        }
        else
        {
            session.Start();
            prepare(session.World);
            while (!session.IsOver) session.Frame();
            code = session.Finish();
        }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        return (code, errors.ToString(), session);
    }
}
