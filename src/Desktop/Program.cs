using Engine.Hosting;

namespace FrostyKitchen.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        NativeHeap.ReturnLargeBlocks();
        return HostProgram.Run(args, FrostyKitchenGame.Definition);
    }
}
