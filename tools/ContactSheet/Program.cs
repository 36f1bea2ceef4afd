// Lays pictures (SVG or PNG) out side by side in one PNG, to judge a set at a glance:
//   dotnet run --project tools/ContactSheet -- OUT.png CELL_PX [--height PX] [--columns N] [--bg RRGGBB] FILE...
// Cells are CELL_PX wide and as tall (or --height PX); each picture is fitted into its cell under its name.
using SkiaSharp;
using Svg.Skia;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: OUT.png CELL_PX [--height PX] [--columns N] [--bg RRGGBB] FILE...");
    return 2;
}
var output = args[0];
var cell = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var cellHeight = cell;
var columns = 8;
var files = new List<string>();
var background = new SKColor(0xF4, 0xEF, 0xE1);
for (var i = 2; i < args.Length; i++)
{
    if (args[i] == "--bg" && i + 1 < args.Length)
    {
        background = SKColor.Parse(args[++i]);
        continue;
    }
    if (args[i] == "--height" && i + 1 < args.Length)
    {
        cellHeight = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        continue;
    }
    if (args[i] == "--columns" && i + 1 < args.Length)
    {
        columns = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        continue;
    }
    files.Add(args[i]);
}
// No more columns than files, so three files with the default of 8 give a sheet three cells wide.
// The lower bound of 1 keeps the divisions below from dividing by zero.
columns = Math.Min(Math.Max(1, columns), Math.Max(1, files.Count));
// Rounds up: 10 files in 8 columns give 17 / 8 = 2 rows.
var rows = (files.Count + columns - 1) / columns;
const int label = 18;
using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * (cellHeight + label)));
var canvas = surface.Canvas;
canvas.Clear(background);
using var font = new SKFont(SKTypeface.Default, 13);
using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
for (var i = 0; i < files.Count; i++)
{
    // Index 9 with 8 columns and 200 px cells goes to x = 1 * 200 and y = 1 * 218, the 18 px label
    // strip included.
    var x = i % columns * cell;
    var y = i / columns * (cellHeight + label);
    // A picture that cannot be read leaves its place blank and the rest of the sheet is still
    // made.
    if (!Draw(canvas, files[i], x, y, cell, cellHeight))
    {
        Console.Error.WriteLine($"cannot read {files[i]}");
        continue;
    }
    // The baseline lies 14 px below the cell, inside the label strip.
    canvas.DrawText(Path.GetFileNameWithoutExtension(files[i]), x + 4, y + cellHeight + 14, SKTextAlign.Left, font, ink);
}
using var image = surface.Snapshot();
using var data = image.Encode(SKEncodedImageFormat.Png, 100);
using var stream = File.Create(output);
data.SaveTo(stream);
Console.WriteLine($"{files.Count} pictures -> {output}");
return 0;

// Returns false if the file gives no picture. Names not ending in .png are loaded as SVG.
static bool Draw(SKCanvas canvas, string file, int x, int y, int w, int h)
{
    if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
    {
        using var bitmap = SKBitmap.Decode(file);
        if (bitmap is null)
            return false;
        // The smaller ratio keeps the proportions and a margin of at least 4 px: 400x200 in a 200
        // px cell is scaled by 0.48 to 192x96 and placed at (4, 52). Small pictures are enlarged.
        var s = Math.Min((w - 8f) / bitmap.Width, (h - 8f) / bitmap.Height);
        var dw = bitmap.Width * s;
        var dh = bitmap.Height * s;
        using var image = SKImage.FromBitmap(bitmap);
        var dest = SKRect.Create(x + (w - dw) / 2, y + (h - dh) / 2, dw, dh);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return true;
    }
    using var svg = new SKSvg();
    if (svg.Load(file) is not { } picture)
        return false;
    var bounds = picture.CullRect;
    var scale = Math.Min((w - 8) / bounds.Width, (h - 8) / bounds.Height);
    // The calls act on the picture in reverse order: its corner is moved to the origin, since
    // bounds need not start at 0, then it is scaled, then put in its cell. Restore keeps this from
    // shifting the next cell.
    canvas.Save();
    canvas.Translate(x + (w - bounds.Width * scale) / 2, y + (h - bounds.Height * scale) / 2);
    canvas.Scale(scale);
    canvas.Translate(-bounds.Left, -bounds.Top);
    canvas.DrawPicture(picture);
    canvas.Restore();
    return true;
}
