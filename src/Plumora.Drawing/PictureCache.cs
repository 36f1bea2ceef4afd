using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Engine.Services;
using SkiaSharp;

namespace Plumora.Drawing;

/// <summary>
/// The game's SVG pictures as textures. Each is rasterised at the largest size it has been drawn at, to the
/// whole pixel, and packed into a few large atlas pages, so that most sprites of a frame share a texture and
/// go out in one draw call. A picture drawn larger than its raster is drawn scaled while its size keeps
/// changing (a pop-in, a resize) and rasterised again once it holds still, so an animation costs one raster
/// at the size it comes to rest at, not one per step. Rasterising runs on pool threads, with the main thread
/// waiting, so none of its garbage lands on the main thread. A missing picture is drawn as a soft magenta box
/// and reported once.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    /// <summary>The pages' size while every raster is small; a larger window's backgrounds and panels call for large pages.</summary>
    private const int SmallPage = 2048;
    /// <summary>Pictures larger than this on a side are big: backdrops, panels, bars.</summary>
    private const int BigOver = 1024;
    /// <summary>Up to this many big pictures keep textures of their own rather than bring in large pages.</summary>
    private const int LoneBigPictures = 2;
    private const int Padding = 2;
    /// <summary>A big picture shares a small page when it takes at most this part of it.</summary>
    private const int BigShare = 8;
    /// <summary>Pages grow in steps of this many rows.</summary>
    private const int GrowStep = 128;
    /// <summary>Drawn at up to this many pixels above its raster size, a picture is only scaled.</summary>
    private const float Slack = 0.5f;
    /// <summary>Drawn this much larger than its raster (a pop-in, a resize), a picture is rasterised again at once, a size step up.</summary>
    private const float Outgrown = 1.1f;
    /// <summary>Drawn frames in a row at one size for a picture to count as at rest (the farm's beat holds a size for six steps).</summary>
    internal const int RestFrames = 8;
    /// <summary>How close two frames' sizes of a picture must be for it to count as holding still.</summary>
    private const float Still = 0.01f;

    private readonly GraphicsDevice device;
    private readonly string directory;
    private readonly ILog log;
    private readonly int maxTexture;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<Page> pages = [];
    private int pageSize = SmallPage;
    private readonly List<Entry> pending = new(128);
    /// <summary>Pictures drawn larger than their raster, waiting to hold still before they are rasterised again.</summary>
    private readonly List<Entry> growing = new(64);
    /// <summary>The pictures of a page being made taller.</summary>
    private readonly List<Entry> putBack = new(128);
    /// <summary>The rasters being made, in the order they are made in.</summary>
    private readonly List<Entry> making = new(128);
    private readonly RasterCache disk;
    private readonly RasterJob job;
    private Texture2D? standIn;
    private Texture2D? plain;
    private int frame;

    public PictureCache(GraphicsDevice device, string directory, ILog log)
    {
        this.device = device;
        this.directory = directory;
        this.log = log;
        maxTexture = device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
        disk = new RasterCache(log);
        job = new RasterJob(this);
        // Every picture is known from the start, so one first shown in the middle of play costs the frame nothing.
        try
        {
            if (Directory.Exists(directory))
            {
                foreach (var file in Directory.EnumerateFiles(directory, "*.svg", SearchOption.AllDirectories))
                {
                    var name = Path.ChangeExtension(Path.GetRelativePath(directory, file), null).Replace('\\', '/');
                    entries.TryAdd(name, new Entry(name, file));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Found one by one as they are drawn instead.
        }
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
                if (SafeSvg.Read(smallest, out var owner, out _) is not { } picture)
                    return;
                using (owner)
                {
                    using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
                    using var canvas = new SKCanvas(bitmap);
                    canvas.DrawPicture(picture);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Only a head start: the pictures are read again, and reported, when they are drawn.
            }
        }, directory, preferLocal: false);
    }

    /// <summary>Goes up whenever earlier answers of <see cref="Get(string, float, float, out Texture2D, out Rectangle)"/> may have become stale (pages were rebuilt).</summary>
    public int Generation { get; private set; }

    public int PageCount => pages.Count;

    /// <summary>The bytes of the textures the pictures are held in: the pages and the pictures with textures of their own.</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (var page in pages)
                bytes += page.Texture is { } t ? 4L * t.Width * t.Height : 0;
            foreach (var entry in entries.Values)
                bytes += entry.OwnTexture && entry.Texture is { } t ? 4L * t.Width * t.Height : 0;
            return bytes;
        }
    }
    public int RasterCount { get; private set; }

    /// <summary>The window took a new size: each picture may now be rasterised smaller, at the size it comes to rest at.</summary>
    public void WindowResized()
    {
        foreach (var entry in entries.Values)
            entry.MayShrink = entry.Texture is not null;
        // Rasters made at other sizes are let go once the window holds this one (see Settle).
        if (RasterCount > 0)
            resizedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>How long the window must hold its size after a resize before the rasters of other sizes are let go.</summary>
    internal static readonly TimeSpan SettleAfter = TimeSpan.FromSeconds(2);

    private long resizedAt;

    /// <summary>
    /// Once the window has held its size for <see cref="SettleAfter"/> after a resize, with every picture at
    /// rest: lets go of the pages, with the rasters of sizes no longer shown and the slots they leave, and of
    /// the SVGs read to draw them; the pictures shown come back from the disk cache at their next use, onto
    /// pages as a start at this size makes them. True when it did, so the frame must be drawn whole (and what
    /// was let go can be collected once it is).
    /// </summary>
    public bool Settle()
    {
        if (resizedAt == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(resizedAt) < SettleAfter || pending.Count > 0)
            return false;
        resizedAt = 0;
        var again = disk.Keeps;
        foreach (var entry in entries.Values)
        {
            entry.PictureOwner?.Dispose();
            entry.PictureOwner = null;
            entry.Picture = null;
            entry.Parsed = false;
            entry.MayShrink = false;
            if (!again)
                continue;
            entry.Growing = false;
            if (entry.OwnTexture)
                entry.Texture?.Dispose();
            entry.OwnTexture = false;
            entry.Texture = null;
            entry.Page = null;
            entry.Width = entry.Height = 0;
        }
        if (again)
        {
            foreach (var page in pages)
                page.Texture?.Dispose();
            pages.Clear();
            growing.Clear();
            pageSize = SmallPage;
            Generation++;
        }
        // What the drawing library keeps for drawing more (glyphs, decoded images) goes with the SVGs.
        SKGraphics.PurgeAllCaches();
        log.Debug(again ? "pictures settled at the window's size: pages and SVGs let go, rasters to be read back" : "pictures settled at the window's size: SVGs let go");
        return true;
    }

    /// <summary>Starts a new frame's questions: sizes asked from here on are this frame's.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// The texture and its region holding the picture, rasterised for drawing at about the given pixel size.
    /// A picture not yet rasterised at that size is noted and answered with a stand-in until
    /// <see cref="RasterisePending"/> has run.
    /// </summary>
    public void Get(string name, float pixelWidth, float pixelHeight, out Texture2D texture, out Rectangle source) =>
        Get(name, pixelWidth, pixelHeight, out texture, out source, out _);

    /// <summary>
    /// As <see cref="Get(string, float, float, out Texture2D, out Rectangle)"/>, with the part of the raster in
    /// which every pixel is opaque, relative to its source region (empty for none, and for the stand-in).
    /// A picture <paramref name="alone"/> (a full-window poster) keeps a texture of its own: on a page it would
    /// bring in the large pages, which hold far more than it for as long as the game runs.
    /// </summary>
    public void Get(string name, float pixelWidth, float pixelHeight, out Texture2D texture, out Rectangle source, out Rectangle opaque,
        bool alone = false)
    {
        if (name.Length == 0)
        {
            // The plain picture: a white texel, stretched and tinted. It hides nothing it is known for.
            texture = Plain;
            source = new Rectangle(0, 0, 1, 1);
            opaque = Rectangle.Empty;
            return;
        }
        if (!entries.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            entries[name] = entry;
        }
        entry.Alone |= alone;
        var needW = Math.Clamp(float.IsFinite(pixelWidth) ? pixelWidth : 1f, 1f, maxTexture);
        var needH = Math.Clamp(float.IsFinite(pixelHeight) ? pixelHeight : 1f, 1f, maxTexture);
        entry.Ask(frame, needW, needH);
        if (entry.Texture is not null && (needW > entry.Width * Outgrown || needH > entry.Height * Outgrown))
        {
            if (entry.PendingWidth == 0)
                pending.Add(entry);
            entry.PendingWidth = Math.Max(entry.PendingWidth, Math.Min(Math.Max(Step(needW), entry.Width), maxTexture));
            entry.PendingHeight = Math.Max(entry.PendingHeight, Math.Min(Math.Max(Step(needH), entry.Height), maxTexture));
        }
        else if (entry.Texture is null)
        {
            if (entry.PendingWidth == 0)
                pending.Add(entry);
            entry.PendingWidth = Math.Max(entry.PendingWidth, Whole(needW));
            entry.PendingHeight = Math.Max(entry.PendingHeight, Whole(needH));
        }
        else if (needW > entry.Width + Slack || needH > entry.Height + Slack
            || (entry.MayShrink && (needW < entry.Width - Slack || needH < entry.Height - Slack)))
        {
            if (!entry.Growing)
            {
                entry.Growing = true;
                growing.Add(entry);
            }
        }
        texture = entry.Texture ?? StandIn;
        source = entry.Texture is null ? new Rectangle(0, 0, 1, 1) : entry.Source;
        opaque = entry.Texture is null ? Rectangle.Empty : entry.Opaque;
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

    /// <summary>The nearest whole size: drawn within half a pixel of its raster, a sprite is drawn at the raster's size.</summary>
    private int Whole(float pixels) => Math.Clamp((int)MathF.Round(pixels), 1, maxTexture);

    private Texture2D StandIn => standIn ??= new Texture2D(device, 1, 1, false, SurfaceFormat.Color);

    private Texture2D Plain
    {
        get
        {
            if (plain is null)
            {
                plain = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
                plain.SetData([Color.White]);
            }
            return plain;
        }
    }

    /// <summary>
    /// Rasterises every picture noted since the last call, all at once on the thread pool (read back from the
    /// disk cache where it can be), then places them; a picture drawn larger than its raster is rasterised again
    /// once it is asked for at the same size two frames running. True when anything changed, so answers must be
    /// asked again.
    /// </summary>
    public bool RasterisePending()
    {
        for (var i = growing.Count - 1; i >= 0; i--)
        {
            var entry = growing[i];
            if (!entry.Growing || entry.Texture is null)
            {
                entry.Growing = false;
                growing.RemoveAt(i);
                continue;
            }
            if (entry.StillFrames < RestFrames || !entry.HoldsStill)
                continue;
            entry.Growing = false;
            growing.RemoveAt(i);
            // Rasters only grow, so a picture drawn at several sizes keeps its largest; after a resize it is
            // made again at the size it rests at, which a game started at that size would have made.
            var shrink = entry.MayShrink;
            entry.MayShrink = false;
            var w = shrink ? Whole(entry.AskedWidth) : Math.Max(Whole(entry.AskedWidth), entry.Width);
            var h = shrink ? Whole(entry.AskedHeight) : Math.Max(Whole(entry.AskedHeight), entry.Height);
            if (shrink ? w == entry.Width && h == entry.Height : w <= entry.Width && h <= entry.Height)
                continue;
            if (entry.PendingWidth == 0)
                pending.Add(entry);
            entry.PendingWidth = Math.Max(entry.PendingWidth, w);
            entry.PendingHeight = Math.Max(entry.PendingHeight, h);
        }
        if (pending.Count == 0)
            return false;
        // Tallest first: the page is cut up with less left over.
        pending.Sort(TallestFirst.Order);
        // Before placing the batch, so that all of it lands on the large pages.
        if (pageSize < maxTexture && NeedLargePages())
        {
            log.Debug($"picture pages made {maxTexture} pixels a side");
            RebuildPages(withOwn: true);
            pageSize = maxTexture;
        }
        // Places given back first, so the batch can take them; then every slot is chosen before anything is
        // uploaded, so that a page is made, or made taller, once a batch.
        for (var i = 0; i < pending.Count; i++)
            Release(pending[i]);
        var generation = Generation;
        var planned = 0;
        for (; planned < pending.Count && Generation == generation; planned++)
            Plan(pending[planned], pending[planned].PendingWidth, pending[planned].PendingHeight);
        for (var i = 0; i < pages.Count; i++)
            Fit(pages[i]);
        // Pages rebuilt under this batch: what was not placed on the new ones is asked for again at its next use.
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var entry = pending[i];
            entry.PendingWidth = entry.PendingHeight = 0;
            if (i < planned && entry.Width > 0)
                pending[kept++] = entry;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        Make(pending);
        pending.Clear();
        return true;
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
        var picture = SafeSvg.Read(entry.Path, out entry.PictureOwner, out var why);
        if (picture is null)
        {
            log.Info(why is null ? $"picture '{entry.Name}' could not be read; drawn as a placeholder" : $"picture '{entry.Name}' could not be read ({why}); drawn as a placeholder");
            return;
        }
        entry.Picture = picture;
        entry.Bounds = picture.CullRect;
    }

    /// <summary>
    /// Whether a raster of this size goes on a page, with a frame around it, rather than in a texture of its own:
    /// only one larger than the largest page has its own.
    /// </summary>
    private bool OnPage(int width, int height) => FitsPage(width, height, maxTexture);

    private int MaxPages => pageSize > SmallPage ? 2 : 4;

    /// <summary>
    /// Whether, the batch placed, a picture too large for a small page is held along with more than
    /// <see cref="LoneBigPictures"/> big ones. Each big picture in a texture of its own splits a frame's runs; a
    /// large page holds them all, at the cost of its whole size in memory from the start, which at a window that
    /// large is about what the big pictures' own textures and the small pages hold anyway. At smaller windows it
    /// would cost more, as it would for a lone backdrop (drawn first) and a title, which cost a call or two.
    /// </summary>
    private bool NeedLargePages()
    {
        var (big, tooLarge) = (0, false);
        foreach (var entry in entries.Values)
        {
            if (entry.Texture is not null && entry.PendingWidth == 0 && !entry.Alone)
                Count(entry.Width, entry.Height, ref big, ref tooLarge);
        }
        for (var i = 0; i < pending.Count; i++)
        {
            if (!pending[i].Alone)
                Count(pending[i].PendingWidth, pending[i].PendingHeight, ref big, ref tooLarge);
        }
        return tooLarge && big > LoneBigPictures;
    }

    private void Count(int width, int height, ref int big, ref bool tooLarge)
    {
        if (!IsBig(width, height))
            return;
        big++;
        tooLarge |= !FitsPage(width, height, SmallPage);
    }

    private bool IsBig(int width, int height) => OnPage(width, height) && Math.Max(width, height) > BigOver;

    private static bool FitsPage(int width, int height, int size) => Math.Max(width, height) + 2 + Padding <= size;

    /// <summary>
    /// One raster as premultiplied RGBA; runs on a pool thread, one entry per thread. A raster bound for a page
    /// is made in the middle of a buffer two pixels larger each way and framed with its own edge, so that
    /// filtering at the edge of a picture never mixes in its neighbour or the empty page (seams between tiled
    /// pictures).
    /// </summary>
    private unsafe void Render(Entry entry, int width, int height)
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
        var framed = OnPage(width, height);
        var border = framed ? 1 : 0;
        var stride = (width + 2 * border) * 4;
        var bytes = stride * (height + 2 * border);
        var (pixels, at) = job.Rent(bytes);
        entry.Raster = pixels;
        entry.RasterAt = at;
        var all = pixels.AsSpan(at, bytes);
        var inner = all[(border * stride + border * 4)..];
        var cacheable = !string.IsNullOrEmpty(entry.Hash);
        if (cacheable && disk.TryLoad(entry.Hash!, width, height, inner, stride))
        {
            entry.RasterOpaque = OpaqueArea.Find(inner, width, height, stride);
            if (framed)
                Frame(all, width, height);
            return;
        }

        job.Drew = true;
        log.Debug($"picture '{entry.Name}' drawn from SVG at {width}x{height}");
        Parse(entry);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* first = inner)
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(info, (nint)first, stride);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            if (entry.Picture is { } picture)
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
        if (cacheable && entry.Picture is not null)
            disk.Save(entry.Hash!, width, height, inner, stride);
        entry.RasterOpaque = OpaqueArea.Find(inner, width, height, stride);
        if (framed)
            Frame(all, width, height);
    }

    /// <summary>The bytes of an entry's raster as made, framed or not.</summary>
    private int RasterBytes(Entry entry)
    {
        var border = OnPage(entry.Width, entry.Height) ? 2 : 0;
        return (entry.Width + border) * (entry.Height + border) * 4;
    }

    /// <summary>
    /// Makes the rasters of placed entries and uploads them, read back from the disk cache a shared buffer's
    /// worth at a time, so that a batch's rasters (a start's fill most of a page) are never all held at once
    /// next to the textures they fill. Once one has had to be drawn (a first start, a new window size), the
    /// rest are made all together, as drawing them one buffer at a time would take several times as long.
    /// </summary>
    private void Make(List<Entry> list)
    {
        making.Clear();
        making.AddRange(list);
        var start = 0;
        var drawing = false;
        while (start < making.Count)
        {
            var end = start;
            var bytes = 0;
            while (end < making.Count && (drawing || end == start || bytes + RasterBytes(making[end]) <= RasterJob.BufferBytes))
            {
                bytes += RasterBytes(making[end]);
                end++;
            }
            drawing |= job.Run(making, start, end - start);
            for (var i = start; i < end; i++)
            {
                Upload(making[i]);
                making[i].Raster = null;
            }
            start = end;
        }
        making.Clear();
    }

    /// <summary>An enlarged raster gets a new place; the old one is given back to its page for others.</summary>
    private void Release(Entry entry)
    {
        if (entry.OwnTexture)
        {
            entry.Texture?.Dispose();
            entry.OwnTexture = false;
        }
        else if (entry.Texture is not null && entry.Page is { } old)
        {
            old.Free(entry.Slot);
        }
        entry.Texture = null;
        entry.Page = null;
    }

    /// <summary>Chooses where a new raster goes: a slot on a page, or a texture of its own (no page).</summary>
    private void Plan(Entry entry, int width, int height)
    {
        RasterCount++;
        entry.Width = width;
        entry.Height = height;
        entry.Border = 0;
        if (!OnPage(width, height))
            return;
        // Made framed, as every raster a page could hold; alone, it keeps its frame in a texture of its own.
        entry.Border = 1;
        if (entry.Alone)
            return;
        var framedW = width + 2;
        var framedH = height + 2;
        // While the pages are small, a big picture shares one only where it takes little of it; a backdrop or a
        // farm region would crowd the small pictures onto a further page. A big one that does not fit the pages
        // has a texture of its own, as it has when the large pages are full: a further page for it (an ad's card)
        // costs more memory than the draw call it saves.
        var big = Math.Max(width, height) > BigOver;
        var fits = pageSize > SmallPage || !big || (framedW + Padding) * (framedH + Padding) * BigShare <= pageSize * pageSize;
        Page? page = null;
        var slot = default(Rectangle);
        var placed = fits && TryPlace(framedW, framedH, out page, out slot);
        if (!fits || (!placed && big && pages.Count > 0))
            return;
        if (!placed)
        {
            if (pages.Count >= MaxPages)
            {
                RebuildPages();
                entry.Width = width;
                entry.Height = height;
            }
            pages.Add(new Page(pageSize, pageSize));
            TryPlace(framedW, framedH, out page, out slot);
        }
        entry.Page = page;
        entry.Slot = slot;
        entry.Source = new Rectangle(slot.X + 1, slot.Y + 1, width, height);
    }

    private void Upload(Entry entry)
    {
        entry.Opaque = entry.RasterOpaque;
        if (entry.Page is not { } page)
        {
            GiveOwnTexture(entry, entry.Width, entry.Height, entry.Raster!, entry.RasterAt, entry.Border);
            return;
        }
        var (w, h) = (entry.Width + 2, entry.Height + 2);
        page.Texture!.SetData(0, new Rectangle(entry.Slot.X, entry.Slot.Y, w, h), entry.Raster!, entry.RasterAt, w * h * 4);
        entry.Texture = page.Texture;
    }

    /// <summary>
    /// Makes a page's texture as tall as its slots reach, in steps of <see cref="GrowStep"/> rows. A page made
    /// taller is made anew: the rasters already on it are read again (from the disk cache, as at a start) and
    /// put back in their slots; its old texture is let go, to be deleted by the framework two presents later.
    /// </summary>
    private void Fit(Page page)
    {
        var old = page.Texture;
        if (old is not null && old.Height >= page.Reach)
            return;
        int height;
        if (page.Size > SmallPage)
        {
            // A large page holds the big pictures, which are put back through buffers of their own as large as
            // they are: made taller, it would cost more than its last rows (about 24 MB at 2560x1440).
            height = page.MaxHeight;
        }
        else if (old is null)
        {
            height = Math.Min(page.MaxHeight, (page.Reach + GrowStep - 1) / GrowStep * GrowStep);
        }
        else
        {
            // The graphics framework deletes a disposed texture two presents later: held beside its new one for a
            // while, the old texture makes each regrowth cost its size in peak. So a page grows at least twice as
            // tall at a time, and from three quarters on to the whole page.
            height = Math.Min(page.MaxHeight, (Math.Max(page.Reach, 2 * old.Height) + GrowStep - 1) / GrowStep * GrowStep);
            if (height >= page.MaxHeight * 3 / 4)
                height = page.MaxHeight;
        }
        var kept = putBack;
        kept.Clear();
        foreach (var entry in entries.Values)
        {
            if (entry.Page == page && entry.Texture is not null)
                kept.Add(entry);
        }
        old?.Dispose();
        page.Texture = new Texture2D(device, page.Size, height, false, SurfaceFormat.Color);
        log.Debug($"picture page {pages.IndexOf(page)} made {height} rows tall for slots reaching {page.Reach}, {kept.Count} pictures put back");
        if (old is null)
            return;
        Make(kept);
        kept.Clear();
        Generation++;
    }

    /// <summary>A raster in a texture of its own, framed by <paramref name="border"/> pixels of its edge as it was made.</summary>
    private void GiveOwnTexture(Entry entry, int width, int height, byte[] pixels, int at, int border)
    {
        var w = width + 2 * border;
        var h = height + 2 * border;
        var own = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        own.SetData(0, null, pixels, at, w * h * 4);
        entry.Texture = own;
        entry.OwnTexture = true;
        entry.Source = new Rectangle(border, border, width, height);
    }

    /// <summary>
    /// Repeats the edge of a width x height RGBA raster, which sits in the middle of a buffer two pixels larger
    /// each way, into the buffer's outer ring.
    /// </summary>
    internal static void Frame(Span<byte> framed, int width, int height)
    {
        var row = (width + 2) * 4;
        for (var y = 1; y <= height; y++)
        {
            var line = framed.Slice(y * row, row);
            line.Slice(4, 4).CopyTo(line[..4]);
            line.Slice(row - 8, 4).CopyTo(line[(row - 4)..]);
        }
        framed.Slice(row, row).CopyTo(framed[..row]);
        framed.Slice(height * row, row).CopyTo(framed.Slice((height + 1) * row, row));
    }

    private bool TryPlace(int width, int height, out Page? page, out Rectangle at)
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
    private void RebuildPages(bool withOwn = false)
    {
        if (!withOwn)
            log.Debug("picture pages full; rebuilding them");
        foreach (var entry in entries.Values)
        {
            if (withOwn && entry.OwnTexture && !entry.Alone && OnPage(entry.Width, entry.Height))
            {
                entry.Texture?.Dispose();
                entry.OwnTexture = false;
                entry.Texture = null;
            }
            if (!entry.OwnTexture)
            {
                entry.Texture = null;
                entry.Page = null;
                entry.Width = 0;
                entry.Height = 0;
            }
        }
        foreach (var page in pages)
            page.Texture?.Dispose();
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
        job.Dispose();
        foreach (var entry in entries.Values)
        {
            if (entry.OwnTexture)
                entry.Texture?.Dispose();
            entry.PictureOwner?.Dispose();
        }
        entries.Clear();
        foreach (var page in pages)
            page.Texture?.Dispose();
        pages.Clear();
        standIn?.Dispose();
        plain?.Dispose();
    }

    private sealed class TallestFirst : IComparer<Entry>
    {
        public static readonly TallestFirst Instance = new();
        // Sorting through a comparer makes a delegate of it each time; this one is made once.
        public static readonly Comparison<Entry> Order = Instance.Compare;

        public int Compare(Entry? a, Entry? b) => (b?.PendingHeight ?? 0).CompareTo(a?.PendingHeight ?? 0);
    }

    private sealed class Entry(string name, string? path)
    {
        public string Name { get; } = name;
        /// <summary>The SVG file; null for a missing picture, drawn as the placeholder.</summary>
        public string? Path { get; } = path;
        public string? Hash;
        public bool Parsed;
        /// <summary>The SVG as drawn by the SVG library, which <see cref="PictureOwner"/> keeps alive.</summary>
        public SKPicture? Picture;
        public IDisposable? PictureOwner;
        public SKRect Bounds;
        public int PendingWidth;
        public int PendingHeight;
        /// <summary>Made on a pool thread at the entry's size, from <see cref="RasterAt"/> on, uploaded on the main thread.</summary>
        public byte[]? Raster;
        public int RasterAt;
        /// <summary>The opaque part of <see cref="Raster"/>, found with it on the pool thread.</summary>
        public Rectangle RasterOpaque;
        /// <summary>The opaque part of the placed raster, in its pixels.</summary>
        public Rectangle Opaque;
        public Texture2D? Texture;
        public bool OwnTexture;
        public Page? Page;
        public Rectangle Slot;
        public Rectangle Source;
        /// <summary>Pixels of its own edge framing the raster as made: 1 on a page, 0 for a texture too large for one.</summary>
        public int Border;
        public int Width;
        public int Height;
        public bool Growing;
        /// <summary>Kept in a texture of its own and left out of the choice of page size.</summary>
        public bool Alone;
        /// <summary>The window was resized since this raster was made: at rest, it may be made again smaller.</summary>
        public bool MayShrink;

        /// <summary>The largest size asked for in the frame <see cref="askedFrame"/>, and in the frame asked before it.</summary>
        public float AskedWidth;
        public float AskedHeight;
        private float lastWidth = -1f;
        private float lastHeight = -1f;
        private int askedFrame = int.MinValue;

        public void Ask(int frame, float width, float height)
        {
            if (frame != askedFrame)
            {
                // Frames not drawn in between changed nothing, so they count as the same size.
                StillFrames = askedFrame != int.MinValue && HoldsStill ? StillFrames + 1 : 0;
                (lastWidth, lastHeight) = askedFrame == int.MinValue ? (-1f, -1f) : (AskedWidth, AskedHeight);
                askedFrame = frame;
                AskedWidth = width;
                AskedHeight = height;
                return;
            }
            AskedWidth = Math.Max(AskedWidth, width);
            AskedHeight = Math.Max(AskedHeight, height);
        }

        /// <summary>Frames in a row, before the one being asked about, each at the size of the one before it.</summary>
        public int StillFrames;

        /// <summary>Asked for at the same size in its last two frames.</summary>
        public bool HoldsStill => MathF.Abs(AskedWidth - lastWidth) <= Still && MathF.Abs(AskedHeight - lastHeight) <= Still;

        public override string ToString() => Name;
    }

    /// <summary>
    /// One atlas page and the slots taken on it: as wide as the page size, and only as tall as its slots reach
    /// (its texture is made once a batch's slots are chosen).
    /// </summary>
    private sealed class Page(int size, int maxHeight)
    {
        private readonly AtlasPacker packer = new(size, maxHeight);

        public int Size { get; } = size;

        public int MaxHeight { get; } = maxHeight;

        public Texture2D? Texture;

        /// <summary>The lowest row a slot has taken.</summary>
        public int Reach { get; private set; }

        public bool TryPlace(int width, int height, out Rectangle at)
        {
            if (!packer.TryPlace(width, height, Math.Max(Reach, Texture?.Height ?? 0), out at))
                return false;
            Reach = Math.Max(Reach, at.Bottom);
            return true;
        }

        public void Free(Rectangle slot) => packer.Free(slot);
    }

    /// <summary>
    /// Makes rasters on the thread pool while the main thread waits, so that what rasterising allocates (the SVG
    /// library's objects, file reads) is never the main thread's. A run's rasters share one buffer, kept for the
    /// next run; a raster larger than it has a buffer of its own, let go after its upload.
    /// </summary>
    private sealed class RasterJob(PictureCache owner) : IThreadPoolWorkItem, IDisposable
    {
        public const int BufferBytes = 1 << 20;

        private readonly ManualResetEventSlim done = new(false);
        private byte[]? buffer;
        private int used;
        private Entry[] jobs = new Entry[64];
        private int count;
        private Exception? failure;

        /// <summary>Makes the rasters of a run; true when any had to be drawn rather than read back.</summary>
        public bool Run(List<Entry> entries, int start, int length)
        {
            if (jobs.Length < length)
                jobs = new Entry[Math.Max(length, jobs.Length * 2)];
            entries.CopyTo(start, jobs, 0, length);
            count = length;
            used = 0;
            Drew = false;
            failure = null;
            done.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            done.Wait();
            Array.Clear(jobs, 0, count);
            if (failure is { } ex)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
            return Drew;
        }

        /// <summary>Set by a raster of the run that was drawn rather than read back from the disk cache.</summary>
        public volatile bool Drew;

        void IThreadPoolWorkItem.Execute()
        {
            try
            {
                if (count == 1)
                    Make(jobs[0]);
                else
                    Parallel.For(0, count, i => Make(jobs[i]));
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        }

        private void Make(Entry entry) => owner.Render(entry, entry.Width, entry.Height);

        /// <summary>Room for one raster: in the shared buffer while it has room, else a buffer of its own.</summary>
        public (byte[] Pixels, int At) Rent(int bytes)
        {
            if (bytes <= BufferBytes)
            {
                var shared = LazyInitializer.EnsureInitialized(ref buffer, static () => new byte[BufferBytes]);
                var end = Interlocked.Add(ref used, bytes);
                if (end <= BufferBytes)
                    return (shared, end - bytes);
            }
            return (new byte[bytes], 0);
        }

        public void Dispose() => done.Dispose();
    }
}
