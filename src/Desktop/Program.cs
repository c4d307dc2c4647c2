using Engine;
using Engine.Hosting;

namespace FrostyKitchen.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Here rather than in the host's run: the record is of one process's start, and tests run the host many times in one.
        StartupProfile.Begin(args, UserFolders.ForThisMachine().Cache(HostProgram.AppFolder));
        return HostProgram.Run(args, FrostyKitchenGame.Definition);
    }
}
