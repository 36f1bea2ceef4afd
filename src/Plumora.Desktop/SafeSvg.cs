using Svg;
using Svg.Skia;

namespace Plumora.Desktop;

/// <summary>
/// Our pictures are whole in themselves: an SVG is read with every outside reference switched off, so an
/// <c>&lt;image href&gt;</c> or a <c>&lt;use&gt;</c> of another file opens no file and no network address.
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
}
