using FrostyKitchen.Desktop;
using FrostyKitchen.Desktop.Fixture;

// The window's input tests name a plan of platform events to push between frames.
var plan = Environment.GetEnvironmentVariable("FROSTY_FIXTURE_EVENTS");
var pushed = string.IsNullOrEmpty(plan) ? null : new PushedEvents(File.ReadAllText(plan));

return HostProgram.Run(args, FixtureGame.Definition, extras: new HostProgram.Extras
{
    ContentRoot = FixtureGame.ContentRoot,
    CacheFolder = Environment.GetEnvironmentVariable("FROSTY_FIXTURE_CACHE"),
    BetweenFrames = pushed is null ? null : pushed.AfterFrame,
});
