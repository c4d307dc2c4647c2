using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;

// With no arguments the window clears its first frame and exits (the start-up measure); standard error
// says when that frame was drawn, in the game's own words. "--seconds S"
// keeps it open for S seconds at 60 frames a second, "--size WxH" sets its size, and "--frame-times FILE"
// writes each frame's wall time (ms from the previous frame's start), to compare the game's frame times
// with on the same display.
double seconds = 0;
int width = 1280, height = 720;
string? times = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--frame-times": times = args[i + 1]; break;
        case "--size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
    }
}
using var game = new BareWindow(width, height, seconds, times);
game.Run();

/// <summary>Opens a window, clears it every frame, and exits after its first frame or a given time.</summary>
internal sealed class BareWindow : Game
{
    private readonly double seconds;
    private readonly StreamWriter? times;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> walls = new();
    private double last = -1;
    private bool drawn;

    public BareWindow(int width, int height, double seconds, string? timesPath)
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        this.seconds = seconds;
        if (timesPath is not null)
        {
            times = new StreamWriter(timesPath);
            times.WriteLine("frame,wall_ms");
        }
    }

    protected override void Update(GameTime gameTime)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (last >= 0)
        {
            walls.Add(now - last);
            times?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{walls.Count},{now - last:0.000}"));
        }
        last = now;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        // Timed as the game times its own first frame, so that the two can be set side by side.
        if (!drawn)
        {
            drawn = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {since.TotalSeconds:0.000} s after the start"));
        }
        if (clock.Elapsed.TotalSeconds >= seconds) Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && times is not null)
        {
            if (walls.Count > 0)
            {
                var sorted = walls.Order().ToArray();
                double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame times over {sorted.Length} frames: wall p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, worst {sorted[^1]:0.00} ms"));
            }
            times.Dispose();
        }
        base.Dispose(disposing);
    }
}
