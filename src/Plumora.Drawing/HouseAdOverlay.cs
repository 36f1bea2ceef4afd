using System.Globalization;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Engine.Services;

namespace Plumora.Drawing;

/// <summary>
/// The house ad that is up over the whole window, laid out as quads the scene's drawer draws over the scene:
/// a dark backdrop, the poster letterboxed to the window, the countdown in the poster's plain bottom band and
/// the close button once it may be used. The game stands still under it, so after the card comes up only the
/// countdown and the button change.
/// </summary>
internal sealed class HouseAdOverlay : IOverlay
{
    private const float PosterWidth = 1200f;
    private const float PosterHeight = 800f;
    private const string CloseButton = "ui/close";
    /// <summary>The countdown's line height as a share of the poster's height (the band is 140 of 800).</summary>
    private const float CountdownHeight = 0.11f;

    // Premultiplied, as the drawer blends: the scene shows through a little.
    private static readonly Color Backdrop = new(8, 10, 16, 235);
    private static readonly string[] Cards = MakeCards();
    private static readonly string[] Numbers = MakeNumbers(20);

    private readonly HouseAdService ads;
    private readonly PictureCache pictures;
    private readonly TextCache texts;
    // The countdown's font and the numbers' sizes, kept while the window keeps its size.
    private readonly Vector2[] numberSizes = new Vector2[Numbers.Length];
    private DynamicSpriteFont? font;
    private float fontSize;
    private readonly GraphicsDevice device;
    private readonly GlyphQuads glyphQuads;

    public HouseAdOverlay(GraphicsDevice device, HouseAdService ads, PictureCache pictures, TextCache texts)
    {
        this.ads = ads;
        this.pictures = pictures;
        this.texts = texts;
        this.device = device;
        glyphQuads = new GlyphQuads(device);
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

    public void Lay(OverlayQuads quads, int width, int height)
    {
        if (!ads.IsShowing || width < 1 || height < 1)
            return;
        var poster = Poster(width, height);
        var card = Cards[Math.Clamp(ads.ShownCard, 0, Cards.Length - 1)];
        quads.Add(Quad(quads.White, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, width, height), Backdrop, Rectangle.Empty));
        pictures.Get(card, poster.Width, poster.Height, out var posterTexture, out var posterSource, out var posterOpaque);
        quads.Add(Quad(posterTexture, posterSource, Round(poster), Color.White, posterOpaque) with { Solid = true });

        var number = ads.CountdownNumber;
        if (number > 0)
        {
            var index = Math.Min(number, Numbers.Length - 1);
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
                    texts.MakeGlyphs(device, font, Numbers[i]);
                }
            }
            var at = new Vector2(poster.X + HouseAdService.CountdownX * poster.Width, poster.Y + HouseAdService.CountdownY * poster.Height);
            glyphQuads.Into = quads;
            font.DrawText(glyphQuads, Numbers[index], at, Color.White, 0f, numberSizes[index] * 0.5f, new Vector2(asked / wanted));
            glyphQuads.Into = null;
        }

        // Asked for from the card's first frame, so it is made with the poster, not in the frame it appears.
        var r = HouseAdService.CloseRect;
        var button = new RectangleF(poster.X + r.Left * poster.Width, poster.Y + r.Top * poster.Height, r.Width * poster.Width, r.Height * poster.Height);
        pictures.Get(CloseButton, button.Width, button.Height, out var closeTexture, out var closeSource, out var closeOpaque);
        if (ads.CloseVisible)
            quads.Add(Quad(closeTexture, closeSource, Round(button), Color.White, closeOpaque));
    }

    /// <summary>A source drawn over a destination rectangle, as a sprite batch draws it.</summary>
    private static OverlayQuad Quad(Texture2D texture, Rectangle source, Rectangle to, Color color, Rectangle opaque) =>
        new(texture, source, new System.Numerics.Vector2(to.X, to.Y),
            new System.Numerics.Vector2((float)to.Width / source.Width, (float)to.Height / source.Height), color, opaque);

    private static Rectangle Round(RectangleF r) =>
        new((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));
}

/// <summary>The glyphs of a text, as the font places them, taken as overlay quads.</summary>
internal sealed class GlyphQuads(GraphicsDevice device) : IFontStashRenderer
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public OverlayQuads? Into { get; set; }

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        Into?.Add(new OverlayQuad(texture, src ?? new Rectangle(0, 0, texture.Width, texture.Height),
            new System.Numerics.Vector2(pos.X, pos.Y), new System.Numerics.Vector2(scale.X, scale.Y), color, Rectangle.Empty));
}

internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
