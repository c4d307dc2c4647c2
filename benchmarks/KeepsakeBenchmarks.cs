using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Art;
using Engine.Hosting;
using FrostyKitchen;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace Benchmarks;

/// <summary>
/// The popsicle's picture, on the decorated popsicle of the fruit-ice line (two sprinkle batches and a
/// sauce). Targets: what the next button's press does on the game thread (noting what to draw) costs a
/// small share of one frame of that scene; drawing and packing the 1024 x 1024 PNG happens on a worker,
/// well under a second.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class KeepsakeBenchmarks
{
    private HeadlessHost host = null!;
    private SceneObject popsicle = null!;
    private SpritePicture picture = null!;
    private SpritePictureOptions options = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(FrostyKitchenGame.Setup, new RunOptions { AllowErrors = true });
        FrostyKitchenGame.Start(host.World, "Ice Popsicle");
        Decoration.selectedMold = "Mold 2";
        IceCutting.selectedFlavor = "Kiwi";
        host.GetAny("Decoration Popup").SetActive(true);
        host.Seconds(2.5);
        var deco = host.Get<Decoration>("Decoration");
        deco.decorationSprinklesEventClick("Multi Color");
        deco.decorationSprinklesEventClick("Heart");
        deco.changeTopping(host.World.Resources.Sprite("decoration/topping-2-chocolate"));
        host.Seconds(4);
        popsicle = host.Get("IceCream");
        options = new SpritePictureOptions
        {
            Size = KeepsakeFolder.PictureSide,
            Background = host.World.Resources.Sprite("keepsake/background"),
            Margin = KeepsakeCamera.Margin,
        };
        picture = SpritePicture.Capture(popsicle, options);
    }

    [Benchmark(Baseline = true, Description = "one frame of the decoration step")]
    public void Frame() => host.Frames();

    [Benchmark(Description = "on the game thread: note what the picture shows")]
    public SpritePicture Capture() => SpritePicture.Capture(popsicle, options);

    [Benchmark(Description = "on a worker: draw it and pack the PNG")]
    public byte[] RenderAndEncode() => PngFile.Encode(picture.Render(), KeepsakeFolder.Text);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
