using Engine;
using Engine.Hosting;

namespace FrostyKitchen.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Here rather than in the host's run: both are about this one process, and tests run the host many times in one.
        StartupProfile.Begin(args, UserFolders.ForThisMachine().Cache(HostProgram.AppFolder));
        NativeHeap.ReturnLargeBlocks();
        return HostProgram.Run(args, FrostyKitchenGame.Definition);
    }
}
