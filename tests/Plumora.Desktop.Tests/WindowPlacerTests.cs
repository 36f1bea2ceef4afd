/*
 * Runs WindowPlacer against a fake window system, so that sizes, places and fullscreen can be
 * checked without a display. Placed ties a FakeWindow, a log and a change counter to one placer. A
 * test sets up the window, calls Open, ToggleFullscreen, Follow or KeepWithinDevice, then compares
 * the window's state, the requests it recorded and the Placement to be remembered. FakeWindow
 * keeps the back buffer's size apart from the window's real size, because the two differ until a
 * request is granted.
 */
using Plumora.Engine.Testing;

namespace Plumora.Desktop.Tests;

public sealed class WindowPlacerTests
{
    /// <summary>
    /// A workHeight of 0 makes the whole monitor its work area. Otherwise the work area is the top
    /// part at full width, as with a panel along the bottom.
    /// </summary>
    private static DesktopMonitor Screen(int x, int width, int height, int workHeight = 0) =>
        new(new Box(x, 0, width, height), new Box(x, 0, width, workHeight > 0 ? workHeight : height));

    /// <summary>
    /// A window and its window manager. The framework's back buffer takes whatever size was asked for at once;
    /// the window itself takes it only as the manager grants it: at once, later (<see cref="Grant"/>), or never.
    /// A place asked for is where the manager puts the frame's corner, as for a window not yet shown.
    /// </summary>
    private sealed class FakeWindow : IWindowSystem
    {
        private (int X, int Y) position = (50, 60);

        public (int Width, int Height) BackBuffer { get; set; } = (1000, 600);
        /// <summary>
        /// Null stands for a window without a usable size, such as a minimised one; TryWindowSize
        /// then returns false.
        /// </summary>
        public (int Width, int Height)? Real { get; set; } = (1000, 600);
        public bool IsFullScreen { get; private set; }

        public (int X, int Y) Position
        {
            get => position;
            // Set takes the frame's corner and get returns the corner inside the frame, so the two
            // differ by the frame: with 1 at the left and 20 on top, setting (2301, 220) reads
            // back as (2302, 240).
            set => position = (value.X + Frame.Left, value.Y + Frame.Top);
        }

        public FrameExtents Frame { get; set; }
        public List<DesktopMonitor> MonitorList { get; } = [Screen(0, 1920, 1080)];
        public IReadOnlyList<DesktopMonitor> Monitors => MonitorList;
        public (int X, int Y)? Pointer { get; set; }
        public (int Width, int Height) DisplaySize { get; set; } = (1920, 1080);
        public bool GrantsAtOnce { get; set; } = true;
        public (int Width, int Height)? Asked { get; private set; }
        public List<string> Requests { get; } = [];

        public bool TryWindowSize(out int width, out int height)
        {
            (width, height) = Real ?? (0, 0);
            return Real is not null;
        }

        public void Request(int width, int height, bool fullScreen)
        {
            Requests.Add($"{width}x{height}{(fullScreen ? " fullscreen" : "")}");
            BackBuffer = (width, height);
            IsFullScreen = fullScreen;
            Asked = (width, height);
            if (GrantsAtOnce)
                Grant();
        }

        /// <summary>
        /// Needs a Request first: until then Asked is null, and granting it would leave the window
        /// without a size.
        /// </summary>
        public void Grant() => Real = Asked;

        /// <summary>
        /// Changes only the back buffer and records nothing, so Requests lists just what was asked
        /// of the window manager.
        /// </summary>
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
        // Stands for the manager moving the window to the corner while it is fullscreen. The
        // placement must still give the windowed place, (50, 60).
        p.Window.Position = (0, 0);
        Assert.Equal(new WindowPlacement(1000, 600, 50, 60, true), p.Placer.Placement);

        p.Placer.ToggleFullscreen();
        Assert.Equal((1000, 600), p.Window.BackBuffer);
        Assert.Equal(["1920x1080 fullscreen", "1000x600"], p.Window.Requests);
        // Once windowed again, the place is read from the window itself, which the fake has left
        // at (0, 0).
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
        // Request has already set the back buffer to 1920x1080, so the placer itself must have put
        // it back to the window's real size.
        Assert.Equal((1000, 600), p.Window.BackBuffer);

        // Granted late: followed then, once.
        p.Window.Grant();
        Assert.True(p.Placer.Follow());
        Assert.Equal((1920, 1080), p.Window.BackBuffer);
        // Nothing has changed since the last call, so there is nothing to follow.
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
        // Each side is limited by itself, without keeping the shape: 2400 is cut to 1600, while
        // 900 is below 4096 and stays.
        Assert.Equal((1600, 900), p.Window.BackBuffer);
        Assert.Contains("the window is 2400x900, more than the graphics device draws; it is 1600x900", p.Log.Lines);

        // The player drags the window wider: it is brought back down.
        p.Window.Real = (2000, 700);
        Assert.True(p.Placer.Follow());
        // Following a size above the limit takes a new request, not just a changed back buffer;
        // the window itself shrinks from 2000 to 1600.
        Assert.Equal((1600, 700), p.Window.Real);

        p.Placer.ToggleFullscreen();
        Assert.Equal((1600, 1440), p.Window.BackBuffer);
        Assert.Equal(["1600x900", "1600x700", "1600x1440 fullscreen"], p.Window.Requests);
    }

    /// <summary>What the last run left (its window 1000x600), and where the window is then: its place, and whether the place was refused.</summary>
    private static readonly Dictionary<string, (WindowPlacement? Last, (int, int) Place, bool Refused)> Remembered = new()
    {
        ["nothing: centred"] = (null, (460, 240), false),
        ["a place on the monitor"] = (Left(300, 200), (300, 200), false),
        ["right of the monitor"] = (Left(5000, 200), (460, 240), true),
        ["the title bar's top at the bottom edge"] = (Left(300, 1065), (300, 1065), false),
        ["the title bar below the bottom edge but a sliver"] = (Left(300, 1075), (460, 240), true),
        ["mostly left of the monitor"] = (Left(-940, 200), (-940, 200), false),
        ["left of the monitor but a sliver"] = (Left(-960, 200), (460, 240), true),
        ["the title bar partly above"] = (Left(300, -10), (300, -10), false),
        ["the title bar above but a sliver"] = (Left(300, -20), (460, 240), true),
        ["fullscreen, from above the monitor"] = (new WindowPlacement(1000, 600, 300, -400, true), (460, 240), true),
        ["fullscreen, no place"] = (new WindowPlacement(1000, 600, null, null, true), (460, 240), false),
    };

    /// <summary>
    /// The size equals the one FakeWindow starts with, so opening with it needs no change of size.
    /// </summary>
    private static WindowPlacement Left(int x, int y) => new(1000, 600, x, y, false);

    /// <summary>
    /// Only the names are handed to the theory, so each case shows up under its description; the
    /// test looks up the rest.
    /// </summary>
    public static TheoryData<string> RememberedNames => new(Remembered.Keys);

    [Theory]
    [MemberData(nameof(RememberedNames))]
    public void The_window_goes_back_where_it_was_while_part_of_its_title_bar_is_on_a_monitor_and_fullscreen_if_it_was(string left)
    {
        // Close pairs of cases mark the limits. With a width of 1000, x = -940 leaves 60 pixels on
        // the monitor and is kept, while -960 leaves 40 and is refused. At the bottom of 1080
        // rows, y = 1065 leaves 15 rows and is kept, while 1075 leaves 5 and is refused. A refused
        // place becomes the centre: (1920 - 1000) / 2 = 460 and (1080 - 600) / 2 = 240.
        var (last, place, refused) = Remembered[left];
        var p = new Placed();

        p.Placer.Open(last, defaultSize: false, scale: 2);

        Assert.Equal(last?.Fullscreen ?? false, p.Window.IsFullScreen);
        // In fullscreen the window's own position says nothing about the windowed place, so the
        // remembered placement is compared. It must hold a place even if the last run left none.
        Assert.Equal(place, p.Placer.Placement.Fullscreen ? (p.Placer.Placement.X!.Value, p.Placer.Placement.Y!.Value) : p.Window.Position);
        Assert.Equal(refused, p.Log.Lines.Any(l => l.Contains("is off every monitor; it opens centred", StringComparison.Ordinal)));
        // What the next run remembers is the windowed window, fullscreen or not; a remembered size is kept whatever the scale.
        Assert.Equal((1000, 600, last?.Fullscreen ?? false), (p.Placer.Placement.Width, p.Placer.Placement.Height, p.Placer.Placement.Fullscreen));
    }

    [Fact]
    public void Under_a_window_manager_the_window_opens_where_it_was_start_after_start_fullscreen_or_not()
    {
        // Two monitors side by side; the window on the right one, in a frame 1 pixel wide with a title bar of 20.
        WindowPlacement? last = new WindowPlacement(1000, 600, 2301, 220, false);
        var seen = new List<(int, int)>();
        // Each start opens with what the one before remembered, so an error in handling the frame
        // would add up. Remembering the inner corner (2302, 240) as the place would open the next
        // window at (2303, 260).
        for (var start = 0; start < 3; start++)
        {
            var p = new Placed();
            p.Window.MonitorList.Add(Screen(1920, 1920, 1080));
            p.Window.Frame = new FrameExtents(1, 1, 20, 5);
            p.Placer.Open(last, defaultSize: false, scale: 1);
            seen.Add(p.Window.Position);
            if (start == 2)
            {
                p.Placer.ToggleFullscreen();
                // A fullscreen window has no frame. The placement read next must still be the
                // frame's corner from before, (2301, 220), not one worked out with the frame now
                // at zero.
                p.Window.Frame = default;
            }
            last = p.Placer.Placement;
        }

        Assert.Equal([(2302, 240), (2302, 240), (2302, 240)], seen);
        Assert.Equal(new WindowPlacement(1000, 600, 2301, 220, true), last);
    }

    [Theory]
    [InlineData(2500, 500, 1920 + 460, 220)]
    [InlineData(100, 100, 460, 240)]
    // between the two, below them: the first one
    [InlineData(1000, 3000, 460, 240)]
    public void A_first_start_on_two_monitors_is_centred_on_the_one_with_the_pointer_or_the_first(int pointerX, int pointerY, int x, int y)
    {
        var p = new Placed();
        // the right one has a panel along its bottom
        p.Window.MonitorList.Add(Screen(1920, 1920, 1080, workHeight: 1040));
        // On the right monitor the window is centred in the work area: x is 1920 + (1920 - 1000) /
        // 2 = 2380 and y is (1040 - 600) / 2 = 220, not 240, because of the panel.
        p.Window.Pointer = (pointerX, pointerY);

        p.Placer.Open(null, defaultSize: false, scale: 1);

        Assert.Equal((x, y), p.Window.Position);
    }

    [Theory]
    [InlineData(2.0, 3840, 2160, 2560, 1440)]
    [InlineData(1.5, 1920, 1080, 1920, 1080)]
    [InlineData(1.25, 2560, 1440, 1600, 900)]
    // as large as the work area lets it be at its shape
    [InlineData(2.0, 1920, 1040, 1848, 1040)]
    [InlineData(3.0, 3000, 1440, 2560, 1440)]
    // under 100 %: as at 100 %
    [InlineData(0.75, 1920, 1080, 1280, 720)]
    public void The_default_size_takes_the_desktops_scale_within_the_monitors_work_area(double scale, int workWidth, int workHeight, int width, int height)
    {
        var p = new Placed();
        // The monitor is 40 rows taller than its work area, so a size or place worked out from the
        // whole monitor would fail the checks.
        p.Window.MonitorList[0] = Screen(0, workWidth, workHeight + 40, workHeight);

        p.Placer.Open(null, defaultSize: true, scale);

        // The expected sizes are 1280x720 times the scale, shrunk in shape where the work area is
        // smaller. At 2.0 that is 2560x1440; in 1920x1040 the height limits it, and 1040 * 1280 /
        // 720 = 1848.9 is cut to 1848.
        Assert.Equal((width, height), p.Window.BackBuffer);
        Assert.Equal(((workWidth - width) / 2, (workHeight - height) / 2), p.Window.Position);

        // A size remembered (or given) stays as it is.
        var kept = new Placed();
        kept.Window.MonitorList[0] = p.Window.MonitorList[0];
        kept.Placer.Open(Left(300, 200), defaultSize: false, scale);
        Assert.Equal((1000, 600), kept.Window.BackBuffer);
        // The window already has the remembered size, so no request is made.
        Assert.Empty(kept.Window.Requests);
    }

    /// <summary>
    /// Only the exact name Xft.dpi counts, with a tab or a space before the value, and the last of
    /// several entries wins. A value that is no number, or zero, gives null just as a missing entry
    /// does.
    /// </summary>
    [Theory]
    [InlineData("Xft.dpi:\t192\n", 192.0)]
    [InlineData("Xft.antialias:\t1\nXft.dpi: 144\nXft.hinting:\t1\n", 144.0)]
    [InlineData("Xft.dpi: 96\nXft.dpi: 120\n", 120.0)]
    [InlineData("Xft.dpi: lots\n", null)]
    [InlineData("Xft.dpi: 0\n", null)]
    [InlineData("Xft.dpix: 192\n*dpi: 192\n", null)]
    [InlineData("", null)]
    public void The_desktops_dpi_is_read_from_the_X_resources(string resources, double? dpi)
    {
        Assert.Equal(dpi, DesktopScreens.XftDpi(resources));
    }
}
