using FrostyKitchen.Desktop;
using FrostyKitchen.Desktop.Fixture;

return HostProgram.Run(args, FixtureGame.Definition, extras: new HostProgram.Extras
{
    ContentRoot = FixtureGame.ContentRoot,
    CacheFolder = Environment.GetEnvironmentVariable("FROSTY_FIXTURE_CACHE"),
});
