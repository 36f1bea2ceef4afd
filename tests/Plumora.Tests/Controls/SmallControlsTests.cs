/*
 * Checks the small single-purpose components: back key, exit button, web link, timed removal and
 * screen size log. Each test builds a tiny scene around one of them, steps the host and reads what
 * reached the component's flag, the fake shell, the log or the scene.
 */
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Controls;

public sealed class SmallControlsTests
{
    [Fact]
    public void The_back_key_raises_the_flag_only_in_the_frame_it_went_down()
    {
        ButEscape? escape = null;
        var host = HeadlessHost.ForScene(s => escape = s.CreateObject("back").AddComponent<ButEscape>());
        host.Step();
        // Six readings follow: four with the key held, one after its release and one after a new
        // press. Only the first and the last may be true.
        var seen = new List<bool>();
        host.KeyDown(KeyCodes.Escape);
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add(escape!.OnDown);
        }
        host.KeyUp(KeyCodes.Escape);
        host.Step();
        seen.Add(escape!.OnDown);
        host.KeyDown(KeyCodes.Escape);
        host.Step();
        seen.Add(escape.OnDown);
        Assert.Equal([true, false, false, false, false, true], seen);
        // Without GoUro the key raises the flag and loads nothing.
        Assert.Equal(0, host.Engine.Scene!.Number);
    }

    [Fact]
    public void With_GoUro_each_back_key_press_loads_the_scene_once()
    {
        // Counts builds of scene 0. The component loads that same scene, so each load shows up as
        // one more build.
        var built = 0;
        var host = new HeadlessHost((n, s) =>
        {
            if (n != 0)
                return false;
            built++;
            s.CreateObject("back").AddComponent(new ButEscape { GoUro = true, NoLevel = 0 });
            return true;
        });
        host.Step();
        host.KeyDown(KeyCodes.Escape);
        host.Step(5);
        // One build came from the first step and one from the key. The rebuilt scene holds a new
        // ButEscape, which must not take the key that is still held as a fresh press, or the scene
        // would reload every frame.
        Assert.Equal(2, built);

        host.KeyUp(KeyCodes.Escape);
        host.Step();
        host.KeyDown(KeyCodes.Escape);
        host.Step(3);
        Assert.Equal(3, built);
    }

    private static (HeadlessHost Host, Click1 Button) ExitButton()
    {
        Click1? button = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var o = s.CreateObject("exit");
            o.AddComponent(new HitArea());
            button = o.AddComponent<Click1>();
            // No reference is passed, so ButExit has to work with the Click1 on its own object.
            o.AddComponent<ButExit>();
        });
        host.Step();
        return (host, button!);
    }

    [Fact]
    public void The_exit_button_quits_once_pressed_and_takes_the_press()
    {
        var (host, button) = ExitButton();
        // Ten idle frames show that merely existing does not quit.
        host.Step(10);
        Assert.False(host.Shell.QuitAsked);

        host.PressOn(button.GameObject);
        host.Step();
        Assert.True(host.Shell.QuitAsked);
        Assert.True(host.Engine.QuitRequested);
        // The flag is lowered by ButExit, so the same press cannot act again in a later frame.
        Assert.False(button.OnDown);
    }

    [Theory]
    [InlineData("https://plumora.example/games", true)]
    [InlineData("http://plumora.example/", true)]
    [InlineData("HTTPS://PLUMORA.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("games/more.html", false)]
    [InlineData("ftp://plumora.example/", false)]
    [InlineData("", false)]
    public void The_link_opens_only_web_addresses(string address, bool opens)
    {
        GameObject? link = null;
        var host = HeadlessHost.ForScene(s =>
        {
            link = s.CreateObject("link");
            link.AddComponent(new HitArea());
            link.AddComponent(new Link { Link1 = address });
        });
        host.Step();
        host.Tap(link!);
        host.Step(2);

        // The address must arrive exactly as written, so the upper-case row is opened in upper
        // case and not normalised.
        Assert.Equal(opens ? [address] : [], host.Shell.Opened);
        // A refused address leaves one log line that mentions the link, and an opened one leaves
        // none. The steps after the tap would show a repeated report.
        Assert.Equal(opens ? 0 : 1, host.Log.Lines.Count(l => l.Contains("link", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2.5f, 10)]
    [InlineData(0f, 0)]
    public void DestroyMy_removes_its_object_the_given_time_after_it_starts(float timeDestroy, int framesLeft)
    {
        GameObject? target = null;
        var host = HeadlessHost.ForScene(s =>
        {
            target = s.CreateObject("feathers");
            s.CreateObject("child", target);
            target.AddComponent(new DestroyMy { timeDestroy = timeDestroy });
        });
        // quarter-second frames add up exactly
        host.FrameTime = 0.25f;
        // The delay is counted from this step, in which the component starts. With 2.5 s the
        // object lasts ten more quarter-second frames; with 0 it is gone before the loop begins.
        host.Step();
        var startedAt = host.Scene.Clock;
        var frames = 0;
        // The limit of 100 makes a component that never removes its object fail the test instead
        // of hanging it.
        while (target!.IsAlive && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(framesLeft, frames);
        Assert.Equal(timeDestroy, host.Scene.Clock - startedAt, 6);
        // Zero live objects proves that the child went with its parent.
        Assert.Equal(0, host.Scene.LiveObjectCount);
    }

    [Theory]
    [InlineData(720, 1280, "7201280")]
    [InlineData(1920, 1080, "19201080")]
    public void EkranUrovn_logs_the_screen_size_once(int width, int height, string line)
    {
        var host = HeadlessHost.ForScene(s => s.CreateObject("screen").AddComponent<EkranUrovn>());
        // Set before the first step, so the size is in place when the component starts. Width and
        // height are logged with nothing between them: 720 and 1280 give 7201280.
        host.Engine.SetScreenSize(width, height);
        host.Step(50);
        Assert.Equal([line], host.Log.Lines);
    }
}
