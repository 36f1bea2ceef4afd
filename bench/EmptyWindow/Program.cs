using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Plumora.Desktop;

/// <summary>Takes the game window's options that matter for a comparison: --frames, --size, --no-vsync, --stats, --stats-warmup.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = new EmptyOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "--no-vsync":
                    options.NoVsync = true;
                    continue;
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1:
                    options.Frames = frames;
                    break;
                case "--stats-warmup" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var warmup):
                    options.StatsWarmup = warmup;
                    break;
                case "--stats" when value is not null:
                    options.Stats = value;
                    break;
                case "--size" when value is not null && WindowSize.TryParse(value, out var w, out var h):
                    options.Width = w;
                    options.Height = h;
                    break;
                default:
                    Console.Error.WriteLine($"usage: EmptyWindow [--frames N] [--size WxH] [--no-vsync] [--stats FILE] [--stats-warmup N]; not understood: {arg}");
                    return 2;
            }
            i++;
        }
        using var window = new EmptyWindow(options);
        window.Run();
        return 0;
    }

}

internal sealed class EmptyOptions
{
    public int? Frames { get; set; }
    public string? Stats { get; set; }
    public int StatsWarmup { get; set; } = 120;
    public bool NoVsync { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

/// <summary>Set up as the game's window is (size, profile, variable time step), and then it only clears.</summary>
internal sealed class EmptyWindow : Game
{
    private static readonly Color Backdrop = new(22, 28, 40);

    private readonly EmptyOptions options;
    private readonly FrameStats? stats;
    private long frame;

    public EmptyWindow(EmptyOptions options)
    {
        this.options = options;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Empty window";
        if (options.Stats is { } file)
            stats = new FrameStats(file, options.StatsWarmup);
    }

    protected override void Draw(GameTime gameTime)
    {
        frame++;
        GraphicsDevice.Clear(Backdrop);
        if (options.Frames is { } limit && frame >= limit)
        {
            stats?.Stop();
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        stats?.BeforePresent(GraphicsDevice.Metrics);
        base.EndDraw();
        stats?.AfterPresent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            stats?.Write();
        base.Dispose(disposing);
    }
}
