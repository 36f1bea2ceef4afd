using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Platform;
using SkiaSharp;
using Svg.Skia;

namespace Plumora.Desktop;

/// <summary>
/// The game's SVG pictures as textures. Each is rasterised at the largest size it has been drawn at
/// (rounded up to a step, so small changes of size cost nothing) and packed into a few large atlas pages,
/// so that most sprites of a frame share a texture and go out in one draw call. A picture drawn notably
/// larger than its raster (a resize, fullscreen) is rasterised again. A missing picture is drawn as a
/// soft magenta box and reported once.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private const int PageSize = 2048;
    private const int MaxPages = 4;
    /// <summary>Rasters larger than this on a side get a texture of their own instead of a place on a page.</summary>
    private const int OwnTextureOver = 1024;
    private const int Padding = 2;
    /// <summary>Drawn at up to this much above its raster size, a picture is only scaled.</summary>
    private const float Slack = 1.1f;

    private readonly GraphicsDevice device;
    private readonly string directory;
    private readonly ILog log;
    private readonly int maxTexture;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<Page> pages = [];
    private readonly List<Entry> pending = [];
    private readonly RasterCache disk;
    private Texture2D? standIn;
    private byte[] upload = [];

    public PictureCache(GraphicsDevice device, string directory, ILog log)
    {
        this.device = device;
        this.directory = directory;
        this.log = log;
        maxTexture = device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
        disk = new RasterCache(log);
    }

    /// <summary>
    /// On a start with nothing cached on disk, reads and draws one small picture on a pool thread while the
    /// window is still being made: the SVG library's first use costs about half a second of loading and
    /// compiling, which is then out of the way of the first frame. With rasters on disk the library may not
    /// be needed at all, and is left unloaded.
    /// </summary>
    public static void WarmUp(string directory)
    {
        if (!RasterCache.IsEmpty())
            return;
        ThreadPool.QueueUserWorkItem(static dir =>
        {
            try
            {
                var smallest = Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories)
                    .MinBy(f => new FileInfo(f).Length);
                if (smallest is null)
                    return;
                _ = RasterCache.Hash(smallest);
                using var svg = new SKSvg();
                if (SafeSvg.Load(svg, smallest) is not { } picture)
                    return;
                using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
                using var canvas = new SKCanvas(bitmap);
                canvas.DrawPicture(picture);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or InvalidOperationException or FormatException or NullReferenceException)
            {
                // Only a head start: the pictures are read again, and reported, when they are drawn.
            }
        }, directory, preferLocal: false);
    }

    /// <summary>Goes up whenever earlier answers of <see cref="Get"/> may have become stale (pages were rebuilt).</summary>
    public int Generation { get; private set; }

    public int PageCount => pages.Count;
    public int RasterCount { get; private set; }

    /// <summary>
    /// The texture and its region holding the picture, rasterised for drawing at about the given pixel size.
    /// A picture not yet rasterised at that size is noted and answered with a stand-in until
    /// <see cref="RasterisePending"/> has run.
    /// </summary>
    public void Get(string name, float pixelWidth, float pixelHeight, out Texture2D texture, out Rectangle source)
    {
        if (!entries.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            entries[name] = entry;
        }
        var needW = Math.Clamp(pixelWidth, 1f, maxTexture);
        var needH = Math.Clamp(pixelHeight, 1f, maxTexture);
        if (entry.Texture is null || needW > entry.Width * Slack || needH > entry.Height * Slack)
        {
            var w = Math.Min(Math.Max(Step(needW), entry.Width), maxTexture);
            var h = Math.Min(Math.Max(Step(needH), entry.Height), maxTexture);
            if (entry.PendingWidth == 0)
                pending.Add(entry);
            entry.PendingWidth = Math.Max(entry.PendingWidth, w);
            entry.PendingHeight = Math.Max(entry.PendingHeight, h);
        }
        texture = entry.Texture ?? StandIn;
        source = entry.Texture is null ? new Rectangle(0, 0, 1, 1) : entry.Source;
    }

    private Texture2D StandIn => standIn ??= new Texture2D(device, 1, 1, false, SurfaceFormat.Color);

    /// <summary>
    /// Rasterises every picture noted since the last call, all at once on the thread pool (read back from the
    /// disk cache where it can be), then places them. True when anything changed, so answers must be asked again.
    /// </summary>
    public bool RasterisePending()
    {
        if (pending.Count == 0)
            return false;
        var jobs = pending.ToArray();
        pending.Clear();
        var rasters = RenderAll(jobs);
        var generation = Generation;
        for (var i = 0; i < jobs.Length; i++)
        {
            var entry = jobs[i];
            var (w, h) = (entry.PendingWidth, entry.PendingHeight);
            entry.PendingWidth = entry.PendingHeight = 0;
            // Pages rebuilt under this batch: what is left is asked for again at its next use.
            if (Generation == generation)
                Place(entry, w, h, rasters[i]);
            rasters[i] = [];
        }
        // The start-up batch is the largest; its buffer need not stay.
        upload = [];
        return true;
    }

    /// <summary>Apart from the caller, whose lambda would otherwise cost every steady frame its closure.</summary>
    private byte[][] RenderAll(Entry[] jobs)
    {
        var rasters = new byte[jobs.Length][];
        Parallel.For(0, jobs.Length, i => rasters[i] = Render(jobs[i], jobs[i].PendingWidth, jobs[i].PendingHeight));
        return rasters;
    }

    /// <summary>Sizes go up in steps of an eighth of their power of two: at most 12.5% more pixels than asked.</summary>
    internal static int Step(float pixels)
    {
        var n = (int)MathF.Ceiling(pixels);
        if (n <= 16)
            return 16;
        var step = Math.Max(8, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n) / 16);
        return (n + step - 1) / step * step;
    }

    private Entry Load(string name)
    {
        var path = Path.Combine(directory, name + ".svg");
        if (!File.Exists(path))
        {
            log.Info($"picture '{name}' is missing ({path}); drawn as a placeholder");
            return new Entry(name, null);
        }
        return new Entry(name, path);
    }

    /// <summary>The SVG, read at the first raster that the disk cache does not have.</summary>
    private void Parse(Entry entry)
    {
        if (entry.Parsed || entry.Path is null)
            return;
        entry.Parsed = true;
        try
        {
            var svg = new SKSvg();
            var picture = SafeSvg.Load(svg, entry.Path);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                log.Info($"picture '{entry.Name}' could not be read; drawn as a placeholder");
                svg.Dispose();
                return;
            }
            entry.Svg = svg;
            entry.Bounds = picture.CullRect;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or InvalidOperationException or FormatException or NullReferenceException)
        {
            log.Info($"picture '{entry.Name}' could not be read ({ex.Message}); drawn as a placeholder");
        }
    }

    /// <summary>
    /// One raster as premultiplied RGBA; runs on a pool thread, one entry per thread. A raster on disk a
    /// little larger than asked is taken as it is, and the entry's pending size becomes its size.
    /// </summary>
    private unsafe byte[] Render(Entry entry, int width, int height)
    {
        if (entry.Path is not null && entry.Hash is null)
        {
            try
            {
                entry.Hash = RasterCache.Hash(entry.Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                entry.Hash = "";
            }
        }
        var cacheable = !string.IsNullOrEmpty(entry.Hash);
        if (cacheable && disk.TryFind(entry.Hash!, width, height, out var w, out var h))
        {
            var cached = new byte[w * h * 4];
            if (disk.TryLoad(entry.Hash!, w, h, cached))
            {
                entry.PendingWidth = w;
                entry.PendingHeight = h;
                return cached;
            }
        }

        var pixels = new byte[width * height * 4];

        Parse(entry);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* at = pixels)
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(info, (nint)at, info.RowBytes);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            if (entry.Svg?.Picture is { } picture)
            {
                // The sprite is stretched to its box anyway, so the raster takes the box's proportions.
                canvas.Scale(width / entry.Bounds.Width, height / entry.Bounds.Height);
                canvas.Translate(-entry.Bounds.Left, -entry.Bounds.Top);
                canvas.DrawPicture(picture);
            }
            else
            {
                DrawPlaceholder(canvas, width, height);
            }
            canvas.Flush();
        }
        if (cacheable && entry.Svg is not null)
            disk.Save(entry.Hash!, width, height, pixels);
        return pixels;
    }

    private void Place(Entry entry, int width, int height, byte[] pixels)
    {
        RasterCount++;
        // An enlarged raster gets a new place; the old one is left as waste until the pages are rebuilt.
        if (entry.OwnTexture)
        {
            entry.Texture?.Dispose();
            entry.OwnTexture = false;
        }
        entry.Texture = null;
        entry.Width = width;
        entry.Height = height;

        if (width > OwnTextureOver || height > OwnTextureOver)
        {
            var own = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            own.SetData(0, null, pixels, 0, width * height * 4);
            entry.Texture = own;
            entry.OwnTexture = true;
            entry.Source = new Rectangle(0, 0, width, height);
            return;
        }

        // On a page the raster gets a one-pixel frame copied from its own edge, so that filtering at the
        // edge of a picture never mixes in its neighbour or the empty page (seams between tiled pictures).
        var framedW = width + 2;
        var framedH = height + 2;
        var framedBytes = framedW * framedH * 4;
        if (upload.Length < framedBytes)
            upload = new byte[framedBytes];
        Frame(pixels, width, height, upload);

        if (!TryPlace(framedW, framedH, out var page, out var at))
        {
            if (pages.Count >= MaxPages)
            {
                RebuildPages();
                entry.Width = width;
                entry.Height = height;
            }
            pages.Add(new Page(new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color)));
            TryPlace(framedW, framedH, out page, out at);
        }
        page!.Texture.SetData(0, new Rectangle(at.X, at.Y, framedW, framedH), upload, 0, framedBytes);
        entry.Texture = page.Texture;
        entry.Source = new Rectangle(at.X + 1, at.Y + 1, width, height);
    }

    /// <summary>Copies a width x height RGBA raster into the middle of a buffer two pixels larger each way, repeating its edge around it.</summary>
    internal static void Frame(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> framed)
    {
        var row = width * 4;
        var framedRow = (width + 2) * 4;
        for (var y = 0; y < height + 2; y++)
        {
            var sy = Math.Clamp(y - 1, 0, height - 1);
            var src = pixels.Slice(sy * row, row);
            var dst = framed.Slice(y * framedRow, framedRow);
            src.CopyTo(dst[4..]);
            src[..4].CopyTo(dst[..4]);
            src[(row - 4)..].CopyTo(dst[(framedRow - 4)..]);
        }
    }

    private bool TryPlace(int width, int height, out Page? page, out Point at)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].TryPlace(width + Padding, height + Padding, out at))
            {
                page = pages[i];
                return true;
            }
        }
        page = null;
        at = default;
        return false;
    }

    /// <summary>The pages are full of abandoned rasters: start over, and let every picture be rasterised again at its next use.</summary>
    private void RebuildPages()
    {
        log.Debug("picture pages full; rebuilding them");
        foreach (var entry in entries.Values)
        {
            if (!entry.OwnTexture)
            {
                entry.Texture = null;
                entry.Width = 0;
                entry.Height = 0;
            }
        }
        foreach (var page in pages)
            page.Texture.Dispose();
        pages.Clear();
        Generation++;
    }

    private static void DrawPlaceholder(SKCanvas canvas, int width, int height)
    {
        var inset = Math.Max(1f, Math.Min(width, height) * 0.04f);
        var rect = new SKRect(inset, inset, width - inset, height - inset);
        var radius = Math.Min(width, height) * 0.18f;
        using var fill = new SKPaint { Color = new SKColor(236, 90, 200, 150), IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.DrawRoundRect(rect, radius, radius, fill);
        using var edge = new SKPaint { Color = new SKColor(150, 30, 120, 220), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = inset };
        canvas.DrawRoundRect(rect, radius, radius, edge);
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.OwnTexture)
                entry.Texture?.Dispose();
            entry.Svg?.Dispose();
        }
        entries.Clear();
        foreach (var page in pages)
            page.Texture.Dispose();
        pages.Clear();
        standIn?.Dispose();
    }

    private sealed class Entry(string name, string? path)
    {
        public string Name { get; } = name;
        /// <summary>The SVG file; null for a missing picture, drawn as the placeholder.</summary>
        public string? Path { get; } = path;
        public string? Hash;
        public bool Parsed;
        public SKSvg? Svg;
        public SKRect Bounds;
        public int PendingWidth;
        public int PendingHeight;
        public Texture2D? Texture;
        public bool OwnTexture;
        public Rectangle Source;
        public int Width;
        public int Height;

        public override string ToString() => Name;
    }

    /// <summary>One atlas page, filled shelf by shelf.</summary>
    private sealed class Page(Texture2D texture)
    {
        private int x;
        private int y;
        private int shelf;

        public Texture2D Texture { get; } = texture;

        public bool TryPlace(int width, int height, out Point at)
        {
            at = default;
            if (width > PageSize || height > PageSize)
                return false;
            if (x + width > PageSize)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + height > PageSize)
                return false;
            at = new Point(x, y);
            x += width;
            shelf = Math.Max(shelf, height);
            return true;
        }
    }
}
