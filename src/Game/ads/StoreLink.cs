using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Ads;

/// <summary>
/// The game's store page. A computer has no store app to open, so the page is the game's web page, opened
/// in the browser; and since a child must never leave the game by a tap, only a grown-up who answers the
/// parental gate's question gets there.
/// </summary>
public static class StoreLink
{
    /// <summary>The game's web page; the address of a release is set here.</summary>
    public const string WebPage = "https://frosty-kitchen.example/";

    public const string GateName = "Store Gate";

    /// <summary>The page of the game with this package name (the web page itself without one).</summary>
    public static string PageFor(string packageName) =>
        string.IsNullOrWhiteSpace(packageName) ? WebPage : WebPage + "rate?id=" + Uri.EscapeDataString(packageName.Trim());

    /// <summary>
    /// Shows the grown-ups' question above everything; a right answer opens <paramref name="url"/>, and
    /// only that link, once. A wrong one or "Not now" closes the question and the game goes on.
    /// </summary>
    public static ParentalGate OpenBehindGate(World world, string url)
    {
        foreach (var old in world.FindAll(GateName).ToArray()) world.Destroy(old);
        int order = RateGame.TopCanvasOrder(world) is { } top ? top + 1 : 2;
        var canvasObject = world.CreateObject(GateName, Vector3.Zero, world.Scenes.PersistentScene);
        canvasObject.Add<Canvas>(c => c.SortingOrder = order);

        var (root, gate, _) = GateParts.Build(canvasObject, beforeLink: true);
        root.Add<RemoveWhenClosed>(r => r.what = canvasObject);
        gate.passed = () => world.Application.OpenUrl(url);
        gate.Open();
        return gate;
    }

    /// <summary>Removes the gate's canvas once the gate has closed, whether it was answered or not.</summary>
    private sealed class RemoveWhenClosed : Component
    {
        public SceneObject? what;

        protected override void OnDisable()
        {
            if (EngineObject.Exists(what)) World.Destroy(what);
        }
    }
}
