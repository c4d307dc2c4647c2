using Engine.Hosting;

namespace FrostyKitchen.Desktop;

internal static class Program
{
    private static int Main(string[] args) =>
        HostProgram.Run(args, new GameDefinition("Frosty Kitchen", FrostyKitchenGame.Setup, FrostyKitchenGame.Start,
            FrostyKitchenGame.FirstScene));
}
