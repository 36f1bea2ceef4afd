using System.Globalization;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Platform;

namespace Plumora.Desktop;

/// <summary>
/// Draws the house ad that is up over the whole window, after the scene: a dark backdrop, the poster
/// letterboxed to the window, the countdown in the poster's plain bottom band and the close button once
/// it may be used.
/// </summary>
internal sealed class HouseAdOverlay : IDisposable
{
    private const float PosterWidth = 1200f;
    private const float PosterHeight = 800f;
    private const string CloseButton = "ui/close";
    /// <summary>The countdown's line height as a share of the poster's height (the band is 140 of 800).</summary>
    private const float CountdownHeight = 0.11f;

    private static readonly Color Backdrop = new(8, 10, 16, 235);
    private static readonly string[] Cards = MakeCards();
    private static readonly string[] Numbers = MakeNumbers(20);

    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly PictureCache pictures;
    private readonly TextCache texts;
    // The countdown's font and the numbers' sizes, kept while the window keeps its size.
    private readonly Vector2[] numberSizes = new Vector2[Numbers.Length];
    private DynamicSpriteFont? font;
    private float fontSize;
    private readonly GlyphMaker glyphMaker;

    public HouseAdOverlay(GraphicsDevice device, PictureCache pictures, TextCache texts)
    {
        this.pictures = pictures;
        this.texts = texts;
        batch = new SpriteBatch(device);
        glyphMaker = new GlyphMaker(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData([Color.White]);
    }

    private static string[] MakeCards()
    {
        var names = new string[HouseAdService.CardCount];
        for (var i = 0; i < names.Length; i++)
            names[i] = "ads/card" + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count + 1];
        for (var i = 0; i <= count; i++)
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }

    /// <summary>The poster's place in a window: as large as fits, centred, with the poster's proportions.</summary>
    public static RectangleF Poster(int width, int height)
    {
        var scale = MathF.Min(width / PosterWidth, height / PosterHeight);
        var w = PosterWidth * scale;
        var h = PosterHeight * scale;
        return new RectangleF((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    /// <summary>A window pixel (y down) in the card's own coordinates (0..1 across and down; outside the poster beyond).</summary>
    public static Vector2 ToCard(int width, int height, float x, float y)
    {
        var poster = Poster(width, height);
        if (poster.Width <= 0f || poster.Height <= 0f)
            return new Vector2(-1f, -1f);
        return new Vector2((x - poster.X) / poster.Width, (y - poster.Y) / poster.Height);
    }

    public void Draw(HouseAdService ads, int width, int height)
    {
        if (!ads.IsShowing || width < 1 || height < 1)
            return;
        var poster = Poster(width, height);
        var card = Cards[Math.Clamp(ads.ShownCard, 0, Cards.Length - 1)];
        pictures.Get(card, poster.Width, poster.Height, out var posterTexture, out var posterSource);

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(white, new Rectangle(0, 0, width, height), Backdrop);
        batch.Draw(posterTexture, Round(poster), posterSource, Color.White);

        var number = ads.CountdownNumber;
        if (number > 0)
        {
            var index = Math.Min(number, Numbers.Length - 1);
            var text = Numbers[index];
            var asked = MathF.Max(8f, MathF.Round(poster.Height * CountdownHeight));
            var wanted = MathF.Min(asked, TextCache.MaxFontPixels);
            if (font is null || wanted != fontSize)
            {
                font = texts.Bold.GetFont(wanted);
                fontSize = wanted;
                // All at once, measured and rendered onto the glyph page, so that nothing is made as the count goes down.
                for (var i = 0; i < Numbers.Length; i++)
                {
                    numberSizes[i] = font.MeasureString(Numbers[i]);
                    font.DrawText(glyphMaker, Numbers[i], Vector2.Zero, Color.White);
                }
            }
            var size = numberSizes[index];
            var at = new Vector2(poster.X + HouseAdService.CountdownX * poster.Width, poster.Y + HouseAdService.CountdownY * poster.Height);
            font.DrawText(batch, text, at, Color.White, 0f, size * 0.5f, new Vector2(asked / wanted));
        }

        if (ads.CloseVisible)
        {
            var r = HouseAdService.CloseRect;
            var button = new RectangleF(poster.X + r.Left * poster.Width, poster.Y + r.Top * poster.Height, r.Width * poster.Width, r.Height * poster.Height);
            // Fetched after the poster, whose answer it cannot spoil: a full page is rebuilt only on a new raster,
            // and the poster, larger than a page allows, has a texture of its own.
            pictures.Get(CloseButton, button.Width, button.Height, out var closeTexture, out var closeSource);
            batch.Draw(closeTexture, Round(button), closeSource, Color.White);
        }
        batch.End();
    }

    private static Rectangle Round(RectangleF r) =>
        new((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
    }
}

/// <summary>Takes text through the font, which puts its glyphs on the page, and draws none of it.</summary>
internal sealed class GlyphMaker(GraphicsDevice device) : IFontStashRenderer
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
    {
    }
}

internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
