using Plumora.Engine.Testing;

namespace Plumora.Desktop.Tests;

public sealed class WindowPlacerTests
{
    /// <summary>
    /// A window and its window manager. The framework's back buffer takes whatever size was asked for at once;
    /// the window itself takes it only as the manager grants it: at once, later (<see cref="Grant"/>), or never.
    /// </summary>
    private sealed class FakeWindow : IWindowSystem
    {
        public (int Width, int Height) BackBuffer { get; set; } = (1000, 600);
        public (int Width, int Height)? Real { get; set; } = (1000, 600);
        public bool IsFullScreen { get; private set; }
        public (int X, int Y) Position { get; set; } = (50, 60);
        public (int Width, int Height) DisplaySize { get; set; } = (1920, 1080);
        public bool GrantsAtOnce { get; set; } = true;
        public (int Width, int Height)? Asked { get; private set; }
        public List<string> Requests { get; } = [];

        public bool TryWindowSize(out int width, out int height)
        {
            (width, height) = Real ?? (0, 0);
            return Real is not null;
        }

        // The top edge on the one display is enough to be found.
        public bool IsOnSomeDisplay(int x, int y, int width, int height) =>
            x + width > 0 && x < DisplaySize.Width && y >= 0 && y < DisplaySize.Height;

        public void Request(int width, int height, bool fullScreen)
        {
            Requests.Add($"{width}x{height}{(fullScreen ? " fullscreen" : "")}");
            BackBuffer = (width, height);
            IsFullScreen = fullScreen;
            Asked = (width, height);
            if (GrantsAtOnce)
                Grant();
        }

        public void Grant() => Real = Asked;

        public void Adopt(int width, int height) => BackBuffer = (width, height);
    }

    private sealed class Placed
    {
        public FakeWindow Window { get; } = new();
        public ListLog Log { get; } = new();
        public int Changes { get; private set; }
        public WindowPlacer Placer { get; }

        public Placed() => Placer = new WindowPlacer(Window, Log, () => Changes++);
    }

    [Fact]
    public void Fullscreen_and_back_returns_to_the_windowed_size_which_is_what_is_remembered_meanwhile()
    {
        var p = new Placed();

        p.Placer.ToggleFullscreen();
        Assert.Equal((1920, 1080), p.Window.BackBuffer);
        p.Window.Position = (0, 0);
        Assert.Equal(new WindowPlacement(1000, 600, 50, 60, true), p.Placer.Placement);

        p.Placer.ToggleFullscreen();
        Assert.Equal((1000, 600), p.Window.BackBuffer);
        Assert.Equal(["1920x1080 fullscreen", "1000x600"], p.Window.Requests);
        Assert.Equal(new WindowPlacement(1000, 600, 0, 0, false), p.Placer.Placement);
        Assert.Contains("fullscreen", p.Log.Lines);
        Assert.Contains("windowed", p.Log.Lines);
        Assert.Equal(2, p.Changes);
    }

    [Fact]
    public void The_back_buffer_follows_the_size_the_window_manager_grants_not_the_one_asked_for()
    {
        var p = new Placed();
        p.Window.GrantsAtOnce = false;

        // Refused for now: the frames keep the window's real size.
        p.Placer.ToggleFullscreen();
        Assert.Equal((1000, 600), p.Window.BackBuffer);

        // Granted late: followed then, once.
        p.Window.Grant();
        Assert.True(p.Placer.Follow());
        Assert.Equal((1920, 1080), p.Window.BackBuffer);
        Assert.False(p.Placer.Follow());
        Assert.Equal(["1920x1080 fullscreen"], p.Window.Requests);

        // Minimised: the last size stays.
        p.Window.Real = null;
        Assert.False(p.Placer.Follow());
        Assert.Equal((1920, 1080), p.Window.BackBuffer);
    }

    [Fact]
    public void No_side_is_larger_than_the_device_draws_whether_asked_for_made_by_the_user_or_fullscreen()
    {
        var p = new Placed();
        p.Placer.DeviceLimit = (1600, 4096);
        p.Window.BackBuffer = (2400, 900);
        p.Window.Real = (2400, 900);
        p.Window.DisplaySize = (2560, 1440);

        p.Placer.KeepWithinDevice();
        Assert.Equal((1600, 900), p.Window.BackBuffer);
        Assert.Contains("the window is 2400x900, more than the graphics device draws; it is 1600x900", p.Log.Lines);

        // The player drags the window wider: it is brought back down.
        p.Window.Real = (2000, 700);
        Assert.True(p.Placer.Follow());
        Assert.Equal((1600, 700), p.Window.Real);

        p.Placer.ToggleFullscreen();
        Assert.Equal((1600, 1440), p.Window.BackBuffer);
        Assert.Equal(["1600x900", "1600x700", "1600x1440 fullscreen"], p.Window.Requests);
    }

    /// <summary>What the last run left, and where the window is then: its place, fullscreen or not, and whether the place was refused.</summary>
    private static readonly Dictionary<string, (WindowPlacement? Last, (int, int) Place, bool Fullscreen, bool OffDisplay)> Remembered = new()
    {
        ["nothing"] = (null, (50, 60), false, false),
        ["a place on the display"] = (new WindowPlacement(1000, 600, 300, 200, false), (300, 200), false, false),
        ["a place right of the display"] = (new WindowPlacement(1000, 600, 5000, 200, false), (50, 60), false, true),
        ["fullscreen, from above the display"] = (new WindowPlacement(1000, 600, 300, -400, true), (50, 60), true, true),
        ["fullscreen, no place"] = (new WindowPlacement(1000, 600, null, null, true), (50, 60), true, false),
    };

    [Theory]
    [InlineData("nothing")]
    [InlineData("a place on the display")]
    [InlineData("a place right of the display")]
    [InlineData("fullscreen, from above the display")]
    [InlineData("fullscreen, no place")]
    public void The_window_goes_back_where_it_was_while_that_is_on_a_display_and_fullscreen_if_it_was(string left)
    {
        var (last, place, fullscreen, offDisplay) = Remembered[left];
        var p = new Placed();

        p.Placer.Restore(last);

        Assert.Equal(fullscreen, p.Window.IsFullScreen);
        Assert.Equal(place, p.Window.Position);
        Assert.Equal(offDisplay, p.Log.Lines.Any(l => l.Contains("is off every display; it opens centred", StringComparison.Ordinal)));
        // What the next run remembers is the windowed window, fullscreen or not.
        Assert.Equal((1000, 600, fullscreen), (p.Placer.Placement.Width, p.Placer.Placement.Height, p.Placer.Placement.Fullscreen));
    }
}
