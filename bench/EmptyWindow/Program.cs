/*
 * Parses the command line, then runs a window that draws next to nothing, as a baseline for what a
 * frame costs. Main refuses bad arguments with exit code 2 before a window exists. The game loop
 * then calls Update, which sleeps to a 60 Hz deadline unless told not to, Draw, which counts the
 * frame, and EndDraw, which presents it between two calls on the optional FrameStats. The frame
 * limit stops the statistics and exits; disposing the window writes them.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Plumora.Desktop;

/// <summary>
/// Takes the game window's options that matter for a comparison: --frames, --size, --no-vsync, --stats,
/// --stats-warmup; and --floor, to draw one full-screen textured quad a frame instead of only clearing.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = new EmptyOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Null when the argument is the last one, which sends an option that needs a value to
            // the usage error.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "--no-vsync":
                    options.NoVsync = true;
                    // Goes round the extra i++ below, as a flag has no value to skip.
                    continue;
                case "--floor":
                    options.Floor = true;
                    continue;
                // NumberStyles.None takes bare digits, so -5, +5 and an overflowing number fail
                // the guard and end in the usage error, as does 0 here.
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
                    Console.Error.WriteLine($"usage: EmptyWindow [--frames N] [--size WxH] [--no-vsync] [--floor] [--stats FILE] [--stats-warmup N]; not understood: {arg}");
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
    public bool Floor { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

/// <summary>
/// Set up as the game's window is (size, profile, variable time step, 60 frames a second with a sleep to each
/// deadline unless --no-vsync), and then it only clears, or with --floor draws one opaque full-screen
/// textured quad: the least a game that shows a picture does.
/// </summary>
internal sealed class EmptyWindow : Game
{
    private static readonly Color Backdrop = new(22, 28, 40);

    private readonly EmptyOptions options;
    private readonly FrameStats? stats;
    private readonly long clockStart = System.Diagnostics.Stopwatch.GetTimestamp();
    private long frame;
    /// <summary>
    /// Deadline of the next frame in seconds since clockStart; 0 means that none is set yet.
    /// </summary>
    private double next;
    private SpriteBatch? batch;
    private Texture2D? picture;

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
        // One Update goes with one Draw, so the sleep in Update paces the drawn frames.
        IsFixedTimeStep = false;
        // The library's default would add a sleep of its own while the window lacks focus.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = options.Floor ? "Floor window" : "Empty window";
        if (options.Stats is { } file)
            stats = new FrameStats(file, options.StatsWarmup);
    }

    protected override void LoadContent()
    {
        if (!options.Floor)
            return;
        batch = new SpriteBatch(GraphicsDevice);
        const int Size = 256;
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            // Both indices stay within 0 to 255, so they serve as colour channels directly: x = 3,
            // y = 5 gives (3, 5, 6).
            for (var x = 0; x < Size; x++)
                pixels[y * Size + x] = new Color(x, y, (x ^ y) & 0xff);
        }
        picture = new Texture2D(GraphicsDevice, Size, Size);
        picture.SetData(pixels);
    }

    protected override void Update(GameTime gameTime)
    {
        if (options.NoVsync)
            return;
        // The game's pacing: a real sleep to the next 60 Hz deadline.
        var now = System.Diagnostics.Stopwatch.GetElapsedTime(clockStart).TotalSeconds;
        if (next == 0)
            next = now;
        var wait = next - now;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000)));
        // Counts on from the old deadline, so oversleeping does not add up. After a stall the debt
        // is cut to a third of a second: with next at 1 and now at 5, next becomes 4.667, and
        // about 20 quick frames run without a sleep.
        next = Math.Max(next + 1.0 / 60, now - 1.0 / 3);
    }

    protected override void Draw(GameTime gameTime)
    {
        frame++;
        stats?.Stepped();
        GraphicsDevice.Clear(Backdrop);
        if (batch is not null && picture is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(picture, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
            batch.End();
        }
        // The count starts at 1, so a limit of 600 ends on the 600th Draw; EndDraw still follows
        // it.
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
        {
            // Written on disposal, so the file is there once Main's using has let go of the
            // window.
            stats?.Write();
            batch?.Dispose();
            picture?.Dispose();
        }
        base.Dispose(disposing);
    }
}
