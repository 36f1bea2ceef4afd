/*
 * Steps a lone ReklamPanel through its 25 seconds in quarter-second frames and checks the label
 * and the removal.
 */
using Plumora.Ads;
using Plumora.Engine;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Ads;

public sealed class ReklamPanelTests
{
    [Fact]
    public void The_panel_counts_whole_seconds_down_and_removes_itself()
    {
        TextLabel? text = null;
        GameObject? panel = null;
        var host = HeadlessHost.ForScene(s =>
        {
            panel = s.CreateObject("countdown");
            text = s.CreateObject("seconds", panel).AddComponent<TextLabel>();
            panel.AddComponent(new ReklamPanel { Text1b = text });
        });
        host.FrameTime = 0.25f;

        // The first frame leaves 24.75 s, and the fraction is dropped.
        host.Step();
        Assert.Equal("24", text!.Text);
        var shown = text.Text;
        host.Step(3);                                        // 24.0 s left: still 24
        // The same string instance shows that the label is not rewritten while the whole second
        // stays the same.
        Assert.Same(shown, text.Text);
        host.Step();
        Assert.Equal("23", text.Text);

        // Five frames have run, so 94 more make 99, and the hundredth removes the panel.
        host.Step(94);                                       // 0.25 s left
        Assert.Equal("0", text.Text);
        Assert.True(panel!.IsAlive);
        host.Step();
        Assert.False(panel.IsAlive);
    }
}
