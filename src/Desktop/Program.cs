using Engine.Hosting;
using FrostyKitchen;
using FrostyKitchen.Desktop;

return HostProgram.Run(args, new GameDefinition("Frosty Kitchen", FrostyKitchenGame.Setup,
    FrostyKitchenGame.Start, FrostyKitchenGame.FirstScene));
