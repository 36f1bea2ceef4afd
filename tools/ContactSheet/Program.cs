// Lays SVG pictures out side by side in one PNG, to judge a set at a glance:
//   dotnet run --project tools/ContactSheet -- OUT.png CELL_PX [--bg RRGGBB] FILE.svg...
using SkiaSharp;
using Svg.Skia;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: OUT.png CELL_PX [--bg RRGGBB] FILE.svg...");
    return 2;
}
var output = args[0];
var cell = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var files = new List<string>();
var background = new SKColor(0xF4, 0xEF, 0xE1);
for (var i = 2; i < args.Length; i++)
{
    if (args[i] == "--bg" && i + 1 < args.Length)
    {
        background = SKColor.Parse(args[++i]);
        continue;
    }
    files.Add(args[i]);
}
var columns = Math.Min(8, Math.Max(1, files.Count));
var rows = (files.Count + columns - 1) / columns;
const int label = 18;
using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * (cell + label)));
var canvas = surface.Canvas;
canvas.Clear(background);
using var font = new SKFont(SKTypeface.Default, 13);
using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
for (var i = 0; i < files.Count; i++)
{
    var x = i % columns * cell;
    var y = i / columns * (cell + label);
    using var svg = new SKSvg();
    if (svg.Load(files[i]) is not { } picture)
    {
        Console.Error.WriteLine($"cannot read {files[i]}");
        continue;
    }
    var bounds = picture.CullRect;
    var scale = Math.Min((cell - 8) / bounds.Width, (cell - 8) / bounds.Height);
    canvas.Save();
    canvas.Translate(x + (cell - bounds.Width * scale) / 2, y + (cell - bounds.Height * scale) / 2);
    canvas.Scale(scale);
    canvas.Translate(-bounds.Left, -bounds.Top);
    canvas.DrawPicture(picture);
    canvas.Restore();
    canvas.DrawText(Path.GetFileNameWithoutExtension(files[i]), x + 4, y + cell + 14, SKTextAlign.Left, font, ink);
}
using var image = surface.Snapshot();
using var data = image.Encode(SKEncodedImageFormat.Png, 100);
using var stream = File.Create(output);
data.SaveTo(stream);
Console.WriteLine($"{files.Count} pictures -> {output}");
return 0;
