using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Engine;
using Plumora.Engine.Files;
using Plumora.Engine.Services;

namespace Plumora.Drawing;

/// <summary>How one label is laid out at one size: its lines, the font that draws them and their widths.</summary>
internal sealed class TextLayout
{
    public string Text = "";
    /// <summary>The size and limits it was measured for (screen pixels).</summary>
    public float LineHeightPx;
    public float MaxWidthPx;
    public float MaxHeightPx;
    public bool Bold;
    public bool Outline;
    public bool Wrap;

    /// <summary>The text's own lines, before any breaking to the width (the first <see cref="SourceCount"/>).</summary>
    public string[] Source = [];
    public int SourceCount;
    /// <summary>The lines drawn, the first <see cref="LineCount"/> of them.</summary>
    public string[] Lines = [];
    public float[] LineWidths = [];
    /// <summary>
    /// Where each line's glyphs actually reach (left, top, right, bottom), in the font's pixels from where the line
    /// is drawn: accents, overhangs and outlines included, empty lines as an empty box.
    /// </summary>
    public System.Numerics.Vector4[] Ink = [];
    public int LineCount;
    /// <summary>Drawn with this font, scaled by <see cref="Scale"/> (fonts come in whole pixel sizes).</summary>
    public DynamicSpriteFont? Font;
    public float Scale = 1f;
    /// <summary>Block size in the font's pixels (before <see cref="Scale"/>).</summary>
    public float Width;
    public float Height;
    public float LineAdvance;
    public FontSystemEffect Effect;
    public int EffectAmount;
    /// <summary>Even at the least size it does not fit its limits.</summary>
    public bool Overflows;

    /// <summary>The wrapped lines' array, kept from one measure to the next.</summary>
    internal string[] Wrapped = [];

    /// <summary>The texts last laid out ahead for the label, and the size and limits they were laid out for.</summary>
    internal string[]? AheadTexts;
    internal System.Numerics.Vector3 AheadSize;
}

/// <summary>
/// Text with FontStashSharp: a regular and a bold face, each with DejaVu first and the CJK subset as
/// fallback, so Latin, Cyrillic and Chinese labels all find their glyphs. A label's layout is measured
/// when its text or size changes and kept, so steady frames measure nothing. A wrapping label's lines
/// are broken at spaces to its width; only a word too wide for it, or a block too tall, makes it smaller.
/// Measuring again keeps the layout's arrays and strings where its lines are the same, so a label
/// resized or given a new count allocates nothing once its glyphs exist.
/// Both faces keep their first glyphs on one texture, each in a band of its own, so regular and bold
/// labels next to each other go out in one draw call. Layouts come from a stock made at the start and go back
/// to it when their label is gone, so a label that first shows in play costs nothing either.
/// </summary>
internal sealed class TextCache : IDisposable
{
    private const string SystemFonts = "/usr/share/fonts/truetype/dejavu";
    // Halvings of the gap between a shrunk wrapping block and its asked size: within a few percent.
    private const int GrowSteps = 6;

    // Room for every label of a busy scene and a stock of layouts for those that show later.
    private const int LabelRoom = 512;
    private const int SpareLayouts = 64;

    private readonly Dictionary<TextLabel, TextLayout> layouts = new(LabelRoom, ReferenceEqualityComparer.Instance);
    private readonly Stack<TextLayout> spare = new(SpareLayouts);
    private readonly List<TextLabel> stale = new(LabelRoom);
    private GlyphMaker? glyphMaker;
    private readonly HashSet<(DynamicSpriteFont, int)> figuresMade = [];
    private readonly HashSet<(DynamicSpriteFont, int)> figuresMeasured = [];
    private int regularRows;
    private int boldRows;
    private readonly TextWrap wrapper = new();
    private readonly float regularRatio;
    private readonly float boldRatio;

    public TextCache(string fontDirectory, ILog log)
    {
        Regular = Create(fontDirectory, "DejaVuSans.ttf", RegularCjk, log);
        Bold = Create(fontDirectory, "DejaVuSans-Bold.ttf", BoldCjk, log);
        regularRatio = LineRatio(Regular);
        boldRatio = LineRatio(Bold);
        for (var i = 0; i < SpareLayouts; i++)
            spare.Push(NewLayout());
    }

    /// <summary>A layout with room for one line, which most labels have.</summary>
    private static TextLayout NewLayout() => new()
    {
        Source = new string[1],
        Lines = [],
        LineWidths = new float[1],
        Ink = new System.Numerics.Vector4[1],
    };

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }
    /// <summary>The page both faces' first glyphs are on, once <see cref="SharePage"/> made it.</summary>
    public Texture2D? Page { get; private set; }
    public int MeasureCount { get; private set; }

    /// <summary>The bytes of the glyph pages: the shared one and those of a face that filled its band.</summary>
    public long HeldBytes =>
        Regular.Atlases.Concat(Bold.Atlases).Select(a => a.Texture).Where(t => t is not null && !ReferenceEquals(t, Page)).Distinct()
            .Sum(t => 4L * t!.Width * t.Height) + (Page is { } page ? 4L * page.Width * page.Height : 0);

    public const string RegularCjk = "DroidSansFallback-subset.ttf";
    // Chinese beside bold Latin wants a bold face of its own, or it reads thinner than the figures next to it.
    public const string BoldCjk = "NotoSansCJKsc-Bold-subset.ttf";

    /// <summary>No text is drawn in a font smaller than this many pixels; a label fitted to its width stops here.</summary>
    public const float MinFontPixels = 11f;
    // Labels squashed toward nothing (rows folded away, a pop-in's first frames) are meant to vanish, not to grow.
    private const float VanishingPixels = 3f;

    /// <summary>The width of the glyph page, and the size of the pages a face goes on to once its band is full.</summary>
    internal const int BandSize = 1024;

    /// <summary>
    /// Rows of the shared page for each face at a window this tall. Glyphs take room as the square of their size,
    /// and so of the window's height: one screen's labels in one language took up to 68 rows of regular glyphs
    /// and 242 of bold at 720 pixels high; over every screen in all six languages, 152 and 540 at 1080 and 182
    /// and 827 at 1440 (the most on the won prize, after the lottery). A game goes through several screens, so
    /// about twice one screen's is given, up to the page's width.
    /// A face that fills its band anyway goes on to a page of its own, so no label is ever without its glyphs.
    /// </summary>
    internal static (int Regular, int Bold) BandRows(int windowHeight)
    {
        var h = (float)Math.Clamp(windowHeight, 1, 1 << 14);
        return (Rows(h * h / 4000f), Rows(h * h / 1200f));
        static int Rows(float rows) => Math.Clamp((int)MathF.Ceiling(rows / 64f) * 64, 128, BandSize);
    }

    private static FontSystem Create(string directory, string face, string cjkFace, ILog log)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            // Pages after the shared one, when a face has filled its band.
            TextureWidth = BandSize,
            TextureHeight = BandSize,
            PremultiplyAlpha = true,
        });
        var main = Path.Combine(directory, face);
        var fallback = Path.Combine(SystemFonts, face);
        var bytes = Usable(main, log, $"using {fallback}") ?? Usable(fallback, log, "no labels can be drawn")
            ?? throw new InvalidOperationException($"no usable font {face}, neither {main} nor {fallback}");
        system.AddFont(bytes);
        var cjk = Path.Combine(directory, cjkFace);
        if (Usable(cjk, log, "Chinese labels lack their glyphs") is { } cjkBytes)
            system.AddFont(cjkBytes);
        return system;
    }

    /// <summary>Puts a text's glyphs on the page now, so that drawing it later makes none.</summary>
    public void MakeGlyphs(GraphicsDevice device, DynamicSpriteFont font, string text)
    {
        glyphMaker ??= new GlyphMaker(device);
        font.DrawText(glyphMaker, text, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
    }

    /// <summary>
    /// Puts both faces on one page, regular above and bold below, before either has drawn a glyph (after that,
    /// it leaves them as they are). Each face's atlas ends at its band, so a face that fills it goes on to a
    /// page of its own rather than into the other's glyphs.
    /// </summary>
    public void SharePage(GraphicsDevice device)
    {
        glyphMaker ??= new GlyphMaker(device);
        if (Page is not null || Regular.Atlases.Count > 0 || Bold.Atlases.Count > 0)
            return;
        (regularRows, boldRows) = BandRows(device.PresentationParameters.BackBufferHeight);
        var page = new Texture2D(device, BandSize, regularRows + boldRows, false, SurfaceFormat.Color);
        // Filtering at a glyph's edge reads what is around it: transparent, as on a page of the text renderer's own.
        const int Rows = 64;
        var clear = new byte[BandSize * Rows * 4];
        for (var y = 0; y < page.Height; y += Rows)
            page.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, BandSize, Rows), clear, 0, clear.Length);
        var (upper, lower) = Bands(page, regularRows, boldRows);
        Regular.SetFontAtlas(upper);
        Bold.SetFontAtlas(lower);
        Page = page;
    }

    /// <summary>How far down each face's glyphs reach on its band, in rows, read back from the page (for --verbose).</summary>
    public string DescribePage()
    {
        if (Page is null)
            return "no glyph page";
        var pixels = new byte[Page.Width * Page.Height * 4];
        Page.GetData(pixels);
        int Reach(int top, int rows)
        {
            for (var y = top + rows - 1; y >= top; y--)
            {
                for (var x = 0; x < Page.Width; x++)
                {
                    if (pixels[(y * Page.Width + x) * 4 + 3] != 0)
                        return y - top + 1;
                }
            }
            return 0;
        }
        return $"glyph page: regular glyphs reach {Reach(0, regularRows)} of {regularRows} rows, bold {Reach(regularRows, boldRows)} of {boldRows}; pages of their own {Math.Max(0, Regular.Atlases.Count - 1)} and {Math.Max(0, Bold.Atlases.Count - 1)}";
    }

    /// <summary>The two bands of a shared page as atlases: the upper one no taller than its band, the lower one starting below it.</summary>
    internal static (FontAtlas Upper, FontAtlas Lower) Bands(Texture2D? page, int upperRows, int lowerRows)
    {
        var upper = new FontAtlas(BandSize, upperRows, 256, page);
        var lower = new FontAtlas(BandSize, upperRows + lowerRows, 256, page);
        if (!lower.AddSkylineLevel(0, 0, 0, BandSize, upperRows))
            throw new InvalidOperationException("the glyph page's upper band cannot be set aside");
        return (upper, lower);
    }

    /// <summary>The font file's bytes when it is there and sound; else null, with a line saying why and <paramref name="instead"/>.</summary>
    private static byte[]? Usable(string path, ILog log, string instead)
    {
        if (!File.Exists(path))
        {
            log.Info($"font {path} is missing; {instead}");
            return null;
        }
        // Checked here, for the rasteriser takes a damaged file on trust and reads outside it.
        var bytes = InputFiles.Read(path, 64L << 20, out var unreadable);
        var problem = bytes is null ? unreadable : FontCheck.Problem(bytes);
        if (problem is null)
            return bytes;
        log.Info($"font {path} is damaged ({problem}); {instead}");
        return null;
    }

    /// <summary>Line height per pixel of font size: a label's Size is its line height.</summary>
    private static float LineRatio(FontSystem system)
    {
        const int Probe = 100;
        var font = system.GetFont(Probe);
        return font.LineHeight > 0 ? font.LineHeight / (float)Probe : 1.2f;
    }

    /// <summary>The label's layout for a line height and limits in screen pixels (limits of 0: none).</summary>
    public TextLayout Layout(TextLabel label, float lineHeightPx, float maxWidthPx, float maxHeightPx)
    {
        var layout = LayoutOf(label);
        var text = label.Text;
        if (layout.Font is not null
            && (ReferenceEquals(layout.Text, text) || string.Equals(layout.Text, text, StringComparison.Ordinal))
            && layout.LineHeightPx == lineHeightPx && layout.MaxWidthPx == maxWidthPx && layout.MaxHeightPx == maxHeightPx
            && layout.Bold == label.Bold && layout.Outline == label.Outline && layout.Wrap == label.Wrap)
        {
            layout.Text = text;
            return layout;
        }
        Measure(layout, text, lineHeightPx, maxWidthPx, maxHeightPx, label.Bold, label.Outline, label.Wrap);
        return layout;
    }

    private TextLayout LayoutOf(TextLabel label)
    {
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = spare.Count > 0 ? spare.Pop() : NewLayout();
            layouts[label] = layout;
        }
        return layout;
    }

    /// <summary>
    /// Lays out each of the label's <see cref="TextLabel.Ahead"/> texts at this size and limits, as it would be
    /// drawn, and puts their glyphs on the page; again only when the texts, the size or the limits change.
    /// The label's layout is left measured for one of them, so that showing it grows no array either.
    /// </summary>
    public void Ahead(TextLabel label, float lineHeightPx, float maxWidthPx, float maxHeightPx)
    {
        if (label.Ahead is not { } texts || glyphMaker is null)
            return;
        var layout = LayoutOf(label);
        var size = new System.Numerics.Vector3(lineHeightPx, maxWidthPx, maxHeightPx);
        if (ReferenceEquals(layout.AheadTexts, texts) && layout.AheadSize == size)
            return;
        layout.AheadTexts = texts;
        layout.AheadSize = size;
        for (var i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrEmpty(texts[i]))
                continue;
            Measure(layout, texts[i], lineHeightPx, maxWidthPx, maxHeightPx, label.Bold, label.Outline, label.Wrap);
            for (var line = 0; line < layout.LineCount; line++)
            {
                if (layout.Lines[line].Length > 0)
                {
                    layout.Font!.DrawText(glyphMaker, layout.Lines[line], Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White,
                        0f, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.One, 0f, 0f, 0f, TextStyle.None, layout.Effect, layout.EffectAmount);
                }
            }
        }
    }

    private void Measure(TextLayout layout, string text, float lineHeightPx, float maxWidthPx, float maxHeightPx, bool bold, bool outline, bool wrap)
    {
        MeasureCount++;
        // Equal text keeps its lines: only a new text is split again.
        if (layout.SourceCount == 0 || !string.Equals(layout.Text, text, StringComparison.Ordinal))
            Split(layout, text);
        layout.Text = text;
        layout.LineHeightPx = lineHeightPx;
        layout.MaxWidthPx = maxWidthPx;
        layout.MaxHeightPx = maxHeightPx;
        layout.Bold = bold;
        layout.Outline = outline;
        layout.Wrap = wrap;

        var system = bold ? Bold : Regular;
        var ratio = bold ? boldRatio : regularRatio;
        var least = lineHeightPx >= VanishingPixels ? MinFontPixels : 0f;
        var wanted = MathF.Max(least, lineHeightPx / ratio);
        layout.Overflows = false;
        var wrapWidth = wrap ? maxWidthPx : 0f;

        // First at the asked size, then once more shrunk to fit the limits.
        MeasureAt(layout, system, wanted, outline, wrapWidth);
        var fit = 1f;
        if (maxWidthPx > 0 && layout.Width * layout.Scale > maxWidthPx)
            fit = maxWidthPx / (layout.Width * layout.Scale);
        if (maxHeightPx > 0 && layout.Height * layout.Scale * fit > maxHeightPx)
            fit = maxHeightPx / (layout.Height * layout.Scale);
        if (fit < 1f && wanted > least)
        {
            var size = MathF.Max(least, wanted * fit);
            if (wrapWidth > 0)
            {
                // Broken again at a smaller size, the lines hold more words and the block comes out shorter
                // than the shrink assumed: the largest size between that still fits is taken.
                var over = wanted;
                for (var step = 0; step < GrowSteps; step++)
                {
                    var mid = (size + over) * 0.5f;
                    MeasureAt(layout, system, mid, outline, wrapWidth);
                    if (Fits(layout, maxWidthPx, maxHeightPx))
                        size = mid;
                    else
                        over = mid;
                }
            }
            MeasureAt(layout, system, size, outline, wrapWidth);
            // Whole pixel sizes and hinting can leave a sliver over the limit: scale that away (never below the least size).
            var floor = least / MathF.Max(1f, MathF.Round(size));
            var w = layout.Width * layout.Scale;
            if (maxWidthPx > 0 && w > maxWidthPx)
                layout.Scale = MathF.Max(floor, layout.Scale * maxWidthPx / w);
            var h = layout.Height * layout.Scale;
            if (maxHeightPx > 0 && h > maxHeightPx)
                layout.Scale = MathF.Max(floor, layout.Scale * maxHeightPx / h);
        }
        MakeFigures(layout);
        // A sliver over is hinting; more is a label that the least size cannot fit.
        layout.Overflows = (maxWidthPx > 0 && layout.Width * layout.Scale > maxWidthPx * 1.05f)
            || (maxHeightPx > 0 && layout.Height * layout.Scale > maxHeightPx * 1.05f);
    }

    /// <summary>
    /// The first time a font and outline lay out a label, the figures are put on the page with it: counts, prices
    /// and rates show new ones in play, when making a glyph would cost kilobytes in the middle of a frame. They go
    /// through the font in every pair, for the font keeps the spacing of each pair it meets in a table that grows.
    /// </summary>
    private void MakeFigures(TextLayout layout)
    {
        var key = (layout.Font!, layout.EffectAmount);
        if (glyphMaker is null)
        {
            // No page yet: the glyphs' measures and the pairs are kept, their pictures come with the page.
            if (figuresMeasured.Add(key))
                layout.Font!.MeasureString(FigurePairs, null, 0, 0, layout.Effect, layout.EffectAmount);
            return;
        }
        if (!figuresMade.Add(key))
            return;
        layout.Font!.DrawText(glyphMaker, FigurePairs, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White, 0f,
            Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.One, 0f, 0f, 0f, TextStyle.None, layout.Effect, layout.EffectAmount);
    }

    /// <summary>What numbers are written with: figures, their separators and signs, and what stands next to them.</summary>
    private const string Figures = "0123456789,.+-%×/ ";

    /// <summary>Every ordered pair of <see cref="Figures"/> side by side.</summary>
    internal static readonly string FigurePairs = string.Concat(Figures.SelectMany(a => Figures.Select(b => string.Concat(a, b))));

    /// <summary>The text's lines into the layout's array, which is kept while their number is.</summary>
    private static void Split(TextLayout layout, string text)
    {
        var end = text.Length;
        while (end > 0 && text[end - 1] == '\r')
            end--;
        var count = 1;
        for (var i = 0; i < end; i++)
        {
            if (text[i] == '\n')
                count++;
        }
        if (layout.Source.Length != count)
            layout.Source = new string[count];
        if (count == 1)
        {
            // A one-line label's count changing costs no array and no copy.
            layout.Source[0] = text;
        }
        else
        {
            var start = 0;
            for (var line = 0; line < count; line++)
            {
                var stop = line == count - 1 ? end : text.IndexOf('\n', start);
                var cut = stop;
                while (cut > start && text[cut - 1] == '\r')
                    cut--;
                layout.Source[line] = text[start..cut];
                start = stop + 1;
            }
        }
        layout.SourceCount = count;
    }

    private static bool Fits(TextLayout layout, float maxWidthPx, float maxHeightPx) =>
        (maxWidthPx <= 0 || layout.Width * layout.Scale <= maxWidthPx)
        && (maxHeightPx <= 0 || layout.Height * layout.Scale <= maxHeightPx);

    /// <summary>Lays the lines out at one size; a <paramref name="wrapWidthPx"/> above 0 breaks them to that screen width.</summary>
    private void MeasureAt(TextLayout layout, FontSystem system, float pixelSize, bool outline, float wrapWidthPx)
    {
        var size = Math.Clamp(MathF.Round(pixelSize), 1f, MaxFontPixels);
        var font = system.GetFont(size);
        layout.Font = font;
        layout.Scale = pixelSize / size;
        layout.Effect = outline ? FontSystemEffect.Stroked : FontSystemEffect.None;
        layout.EffectAmount = outline ? OutlineWidth(size) : 0;
        if (wrapWidthPx > 0)
        {
            layout.LineCount = wrapper.Break(layout.Source, layout.SourceCount, font, wrapWidthPx / layout.Scale, layout.Effect, layout.EffectAmount, ref layout.Wrapped);
            layout.Lines = layout.Wrapped;
        }
        else
        {
            layout.Lines = layout.Source;
            layout.LineCount = layout.SourceCount;
        }
        if (layout.LineWidths.Length < layout.LineCount)
        {
            layout.LineWidths = new float[layout.LineCount];
            layout.Ink = new System.Numerics.Vector4[layout.LineCount];
        }
        var widest = 0f;
        for (var i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Lines[i];
            var w = line.Length == 0 ? 0f : font.MeasureString(line, null, 0, 0, layout.Effect, layout.EffectAmount).X;
            layout.LineWidths[i] = w;
            widest = MathF.Max(widest, w);
            var ink = line.Length == 0 ? default : font.TextBounds(line, Microsoft.Xna.Framework.Vector2.Zero, null, 0, 0, layout.Effect, layout.EffectAmount);
            layout.Ink[i] = new System.Numerics.Vector4(ink.X, ink.Y, ink.X2, ink.Y2);
        }
        layout.Width = widest;
        layout.LineAdvance = font.LineHeight;
        layout.Height = font.LineHeight * layout.LineCount;
    }

    /// <summary>
    /// The largest size glyphs are made at: a glyph must fit a font page, so text taller than this (in a very
    /// tall window) is drawn from glyphs of this size, scaled up.
    /// </summary>
    public const float MaxFontPixels = 320f;

    /// <summary>The outline grows with the text, so it reads the same at every size.</summary>
    internal static int OutlineWidth(float fontPixels) => Math.Clamp((int)MathF.Round(fontPixels / 14f), 1, 6);

    /// <summary>
    /// The window holds a new size after a resize: the glyphs of the sizes it passed through go, with their
    /// pages, and the labels are laid out and their glyphs made again on one page sized for this window, as
    /// at a start at this size.
    /// </summary>
    public void Settle(GraphicsDevice device)
    {
        foreach (var atlas in Regular.Atlases.Concat(Bold.Atlases))
        {
            if (!ReferenceEquals(atlas.Texture, Page))
                atlas.Texture?.Dispose();
        }
        Regular.Reset();
        Bold.Reset();
        Page?.Dispose();
        Page = null;
        foreach (var layout in layouts.Values)
        {
            // No font means measured anew at its next use.
            layout.Font = null;
            layout.AheadTexts = null;
        }
        figuresMade.Clear();
        figuresMeasured.Clear();
        SharePage(device);
    }

    /// <summary>Forgets the layouts of labels that are gone (after a scene change).</summary>
    public void Prune()
    {
        stale.Clear();
        foreach (var label in layouts.Keys)
        {
            if (!label.IsAlive)
                stale.Add(label);
        }
        for (var i = 0; i < stale.Count; i++)
        {
            if (layouts.Remove(stale[i], out var layout) && spare.Count < SpareLayouts)
            {
                // Measured anew when it serves another label: no font means not measured.
                layout.Font = null;
                layout.SourceCount = 0;
                layout.AheadTexts = null;
                spare.Push(layout);
            }
        }
        stale.Clear();
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
        Page?.Dispose();
    }
}

/// <summary>Takes text through the font, which puts its glyphs on the page, and draws none of it.</summary>
internal sealed class GlyphMaker(GraphicsDevice device) : FontStashSharp.Interfaces.IFontStashRenderer
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public void Draw(Texture2D texture, Microsoft.Xna.Framework.Vector2 pos, Microsoft.Xna.Framework.Rectangle? src, Microsoft.Xna.Framework.Color color,
        float rotation, Microsoft.Xna.Framework.Vector2 scale, float depth)
    {
    }
}
