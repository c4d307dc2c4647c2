using Engine;

// Writes a growing counter and a long string to the settings, one change a frame, until killed.
var world = new World(new RunOptions { SettingsFolder = args[0], LogToStandardError = false });
var padding = new string('x', 20_000);
for (int i = 1; ; i++)
{
    world.Settings.SetInt("Counter", i);
    world.Settings.SetString("Padding", padding + i);
    world.Step();
    if (i == 3)
    {
        // The first writes are on the disk before the test starts to kill.
        world.Settings.Flush();
        Console.WriteLine("writing");
    }
}
