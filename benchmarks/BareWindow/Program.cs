using Microsoft.Xna.Framework;

using var game = new BareWindow();
game.Run();

/// <summary>Opens a 1280 × 720 window, clears it at its first frame and exits.</summary>
internal sealed class BareWindow : Game
{
    public BareWindow()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        Exit();
    }
}
