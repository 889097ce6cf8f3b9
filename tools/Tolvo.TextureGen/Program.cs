using Tolvo.Engine.Assets;
using Tolvo.TextureGen;

// Paints the creature's pattern textures and checks them: each tiling picture must meet itself at its edges no more
// roughly than its pixels meet inside, and a face picture must leave its edge clear.
// Usage: Tolvo.TextureGen [--out DIR] [--sheet FILE]   (the sheet shows every texture, the tiling ones two by two)

string? outDir = null, sheetFile = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheetFile = args[++i]; break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'. Usage: Tolvo.TextureGen [--out DIR] [--sheet FILE]");
            return 2;
    }
}
outDir ??= ContentFolder.Find(Directory.GetCurrentDirectory()) is { } content
    ? Path.Combine(content, AssetPackage.DefaultName, "Customization", "Textures")
    : null;
if (outDir == null)
{
    Console.Error.WriteLine("No content/ModuleData folder above the current directory; pass --out DIR.");
    return 2;
}

var failures = 0;
var sheet = new List<(Texture Texture, byte[] Png)>();
long total = 0;
Console.WriteLine($"{"texture",-34} {"px",4} {"seam",6}  kB");
foreach (var texture in Body.All().Concat(Eyes.All()).Concat(Face.All()).Concat(Emotion.All()))
{
    using var canvas = new Canvas(texture.Size, texture.Tiles);
    texture.Paint(canvas);
    var png = canvas.Png();
    var file = Path.Combine(outDir, texture.Name.Replace('/', Path.DirectorySeparatorChar) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, png);
    total += png.Length;
    sheet.Add((texture, png));
    var rgba = canvas.Rgba();
    var seam = texture.Tiles ? Check.Seam(rgba, texture.Size) : 0;
    Console.WriteLine($"{texture.Name,-34} {texture.Size,4} {(texture.Tiles ? seam.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-"),6}  {png.Length / 1024.0:0.0}");
    if (texture.Tiles && seam > 1.5) { Console.Error.WriteLine($"  {texture.Name}: its edges meet {seam:0.00}x more roughly than its pixels do"); failures++; }
    if (!texture.Tiles && !Check.EdgeClear(rgba, texture.Size)) { Console.Error.WriteLine($"  {texture.Name}: it reaches the edge"); failures++; }
}
Console.WriteLine($"{"all",-34} {"",4} {"",6}  {total / 1024.0:0.0}");
if (sheetFile != null) File.WriteAllBytes(sheetFile, Check.Sheet(sheet));
return failures == 0 ? 0 : 1;

/// <summary>One picture: its file under the texture folder (no extension), its size and how it is painted.</summary>
sealed record Texture(string Name, int Size, bool Tiles, Action<Canvas> Paint)
{
    /// <summary>One folder of textures that share a size and whether they tile, each named after its member.</summary>
    public static IEnumerable<Texture> Folder(string folder, int size, bool tiles, params (string Member, Action<Canvas> Paint)[] members) =>
        members.Select(m => new Texture($"{folder}/{m.Member}", size, tiles, m.Paint));
}

static class Check
{
    /// <summary>
    /// How much more the pixels change across the wrap (last row to first, last column to first) than between the
    /// rows and columns beside it; 1 or less means the edge is as smooth as the picture either side of it.
    /// </summary>
    public static double Seam(byte[] rgba, int size)
    {
        double Diff(int x0, int y0, int x1, int y1)
        {
            double d = 0;
            for (var k = 0; k < 4; k++) d += Math.Abs(rgba[(y0 * size + x0) * 4 + k] - rgba[(y1 * size + x1) * 4 + k]);
            return d;
        }
        double seam = 0, beside = 0;
        for (var i = 0; i < size; i++)
        {
            seam += Diff(size - 1, i, 0, i) + Diff(i, size - 1, i, 0);
            beside += (Diff(size - 2, i, size - 1, i) + Diff(0, i, 1, i) + Diff(i, size - 2, i, size - 1) + Diff(i, 0, i, 1)) / 2;
        }
        return seam / Math.Max(beside, size);
    }

    /// <summary>Every texture on the creature's indigo, each in a cell of 256 pixels.</summary>
    public static byte[] Sheet(List<(Texture Texture, byte[] Png)> all)
    {
        const int cell = 256, columns = 6;
        var rows = (all.Count + columns - 1) / columns;
        using var bitmap = new SkiaSharp.SKBitmap(cell * columns, cell * rows);
        using var canvas = new SkiaSharp.SKCanvas(bitmap);
        canvas.Clear(SkiaSharp.SKColor.Parse("#4A5FC8"));
        for (var i = 0; i < all.Count; i++)
        {
            using var image = SkiaSharp.SKImage.FromEncodedData(all[i].Png);
            var (x, y) = (i % columns * cell, i / columns * cell);
            var repeat = all[i].Texture.Tiles ? 2 : 1;
            var step = cell / (float)repeat;
            for (var a = 0; a < repeat; a++)
                for (var b = 0; b < repeat; b++)
                    canvas.DrawImage(image, new SkiaSharp.SKRect(x + a * step, y + b * step, x + (a + 1) * step, y + (b + 1) * step), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
            using var frame = new SkiaSharp.SKPaint { Style = SkiaSharp.SKPaintStyle.Stroke, Color = SkiaSharp.SKColors.Black };
            canvas.DrawRect(x, y, cell - 1, cell - 1, frame);
        }
        using var snapshot = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = snapshot.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>True when the outermost ring of pixels is fully transparent.</summary>
    public static bool EdgeClear(byte[] rgba, int size)
    {
        for (var i = 0; i < size; i++)
            foreach (var (x, y) in new[] { (i, 0), (i, size - 1), (0, i), (size - 1, i) })
                if (rgba[(y * size + x) * 4 + 3] != 0) return false;
        return true;
    }
}
