namespace FrostyKitchen.Tests;

/// <summary>The committed run scripts, played through the host's script runner on a headless run of the game.</summary>
public class ScriptTests
{
    [Theory]
    [InlineData("first-run-to-ice-popsicle.txt")]
    public void A_committed_script_plays_to_its_end_on_fresh_settings(string file)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fk-script-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        try
        {
            var game = new GameDefinition("Frosty Kitchen", FrostyKitchenGame.Setup, FrostyKitchenGame.Start, FrostyKitchenGame.FirstScene);
            using var session = new GameSession(game, new SessionOptions
            {
                SettingsFolder = folder,
                Script = RunScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", file)),
                EndWhenScriptCompletes = true,
                Seconds = 120,
                LogToStandardError = false,
                ErrorOutput = errors,
            });
            int code = session.RunHeadless();
            Assert.True(code == 0, errors.ToString());
            Assert.Equal("the script completed", session.EndReason);
            Assert.Empty(session.World.Errors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
