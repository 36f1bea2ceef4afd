using Svg;
using Svg.Skia;

namespace Plumora.Drawing;

/// <summary>
/// Our pictures are whole in themselves: an SVG is read with every outside reference switched off, so an
/// <c>&lt;image href&gt;</c> or a <c>&lt;use&gt;</c> of another file opens no file and no network address.
/// The only door to the SVG library and the XML reader under it: with every raster read back from the disk
/// cache nothing calls in here, and those assemblies (several MB) are never loaded.
/// </summary>
internal static class SafeSvg
{
    // The library keeps these for the whole process; they are set before the first picture is read.
    static SafeSvg()
    {
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    /// <summary>The picture, drawn into <paramref name="svg"/>; null when the file is not a picture.</summary>
    public static SkiaSharp.SKPicture? Load(SKSvg svg, string path)
    {
        var document = SvgDocument.Open<SvgDocument>(path);
        if (document is null)
            return null;
        return svg.FromSvgDocument(document);
    }

    /// <summary>
    /// The picture of an SVG file with a non-empty box, and in <paramref name="owner"/> what keeps it alive;
    /// null when the file is not such a picture (<paramref name="why"/> then says why, when it can).
    /// </summary>
    public static SkiaSharp.SKPicture? Read(string path, out IDisposable? owner, out string? why)
    {
        owner = null;
        why = null;
        var svg = new SKSvg();
        try
        {
            var picture = Load(svg, path);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                svg.Dispose();
                return null;
            }
            owner = svg;
            return picture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or InvalidOperationException or FormatException or NullReferenceException)
        {
            svg.Dispose();
            why = ex.Message;
            return null;
        }
    }
}
