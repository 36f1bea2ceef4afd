/*
 * Puts a single backdrop into a bare scene and checks the size ScreenFit gives it in covering mode
 * for several window shapes.
 */
using Plumora.Engine;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Scenes;

public sealed class ScreenFitTests
{
    /// <summary>
    /// At 2560 by 1080 a height of 15 needs a width of 15 × 2560 / 1080 = 35.556, and the height
    /// grows in proportion to 35.556 × 15 / 26.7 = 19.975. The other windows are no wider in shape,
    /// so the size stays as built.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 26.7f, 15f)]
    [InlineData(1280, 720, 26.7f, 15f)]
    [InlineData(2560, 1080, 35.556f, 19.975f)]
    [InlineData(800, 2000, 26.7f, 15f)]
    public void A_covering_backdrop_keeps_its_proportions_and_covers_the_window(int width, int height, float w, float h)
    {
        SpriteRenderer? sprite = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var o = s.CreateObject("backdrop");
            sprite = o.AddComponent(new SpriteRenderer { Picture = new Sprite("menu/background"), Width = 26.7f, Height = 15f });
            o.AddComponent(new ScreenFit { Fill = true, Cover = true });
        });
        host.Engine.SetScreenSize(width, height);
        host.Load(0);
        host.Step();
        Assert.Equal(w, sprite!.Width, 0.01f);
        Assert.Equal(h, sprite.Height, 0.01f);
        Assert.Equal(26.7f / 15f, sprite.Width / sprite.Height, 0.001f);
        Assert.True(sprite.Width >= host.Engine.Input.ReferenceWidth / Input.PixelsPerUnit - 0.001f);
    }
}
