using SkiaSharp;
using Tolvo.Engine;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;

namespace Tolvo.Driver;

/// <summary>
/// <c>./dev icons</c>: draws every furniture model under "PlacementData/items" from the cabins' viewing angle and writes
/// its icon into the furniture atlas, one SVG holding the picture per piece (the item id) and per wall or floor look
/// (the skin id). Run it after a model changes and commit the result.
/// </summary>
static class Icons
{
    const int Size = 200, Frame = Size * 2340 / 1080;

    public static int Run(string contentRoot, TextWriter output)
    {
        var items = Path.Combine(contentRoot, "PlacementData", "items");
        var atlas = Path.Combine(contentRoot, "PlacementData", "Icon");
        Directory.CreateDirectory(atlas);
        using var host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (Size, Frame), VSync = false });
        var count = 0;
        foreach (var itemDir in Directory.GetDirectories(items).Order(StringComparer.Ordinal))
        {
            var itemId = Path.GetFileName(itemDir);
            foreach (var file in Directory.GetFiles(itemDir, "*.yaml").Order(StringComparer.Ordinal))
            {
                var skinId = Path.GetFileNameWithoutExtension(file);
                // Ordinary pieces have one look and take the item's id; the wall and floor looks take their own.
                var name = skinId == "default" ? itemId : skinId;
                var model = ModelLoader.LoadFile(file);
                using var onBlack = Render(host, model, skinId != "default", "#000000");
                using var onWhite = Render(host, model, skinId != "default", "#FFFFFF");
                using var picture = Unblend(onBlack, onWhite);
                using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
                var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{Size}\" height=\"{Size}\" viewBox=\"0 0 {Size} {Size}\">" +
                    $"<image width=\"{Size}\" height=\"{Size}\" xlink:href=\"data:image/png;base64,{Convert.ToBase64String(data.ToArray())}\"/></svg>\n";
                File.WriteAllText(Path.Combine(atlas, name + ".svg"), svg);
                count++;
            }
        }
        output.WriteLine($"icons {count} written to {atlas}");
        return 0;
    }

    /// <summary>The picture with its own transparency, from the same frame drawn on black and on white.</summary>
    static SKImage Unblend(SKBitmap onBlack, SKBitmap onWhite)
    {
        var result = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var b = onBlack.GetPixel(x, y);
                var w = onWhite.GetPixel(x, y);
                var alpha = 255 - Math.Min(255, Math.Max(0, ((w.Red - b.Red) + (w.Green - b.Green) + (w.Blue - b.Blue)) / 3));
                byte Channel(byte c) => alpha == 0 ? (byte)0 : (byte)Math.Min(255, c * 255 / alpha);
                result.SetPixel(x, y, new SKColor(Channel(b.Red), Channel(b.Green), Channel(b.Blue), (byte)alpha));
            }
        return SKImage.FromBitmap(result);
    }

    static SKBitmap Render(DesktopHost host, ModelTemplate model, bool slot, string background)
    {
        Runtime.Reset();
        var instance = model.Instantiate();
        // A wall piece is modelled upright and laid into its wall's frame (z up) by its body; stand it up again.
        if (instance.Find("Body") is { } body && MathF.Abs(body.LocalEuler.X - 90) < 1) instance.LocalEuler = new Vector3(-90, 0, 0);
        var root = new Node("IconStage");
        root.Add(instance);
        Runtime.AddRoot(root);
        var bounds = Bounds.Empty;
        foreach (var r in instance.GetComponentsInChildren<MeshRenderer>(true)) bounds = bounds.Encapsulate(r.WorldBounds);
        var centre = bounds.Center;
        var radius = MathF.Max(0.2f, bounds.Size.Length() / 2);
        var direction = Vector3.Normalize(new Vector3(-1, slot ? 0.9f : 0.75f, -1));
        var camera = new Camera { Orthographic = true, OrthographicSize = radius * 1.02f * 2340 / 1080, Near = 0.1f, Far = radius * 8 + 20, ClearColor = Colors.Hex(background) };
        var eye = new Node("Camera") { LocalPosition = centre + direction * (radius * 4 + 5) };
        eye.LocalRotation = LookRotation(-direction);
        eye.AddComponent(camera);
        var light = new Node("Light") { LocalEuler = new Vector3(50, 30, 0) };
        light.AddComponent(new DirectionalLight { Intensity = 1.25f, ShadowResolution = 1024 });
        Lighting.AmbientSky = new Vector3(0.62f, 0.6f, 0.9f);
        Lighting.AmbientEquator = new Vector3(0.5f, 0.45f, 0.72f);
        root.Add(eye, light);
        Runtime.Tick(0.02);
        using var frame = host.Renderer.RenderToBitmap([new SceneRenderer()], Size, Frame);
        var top = (Frame - Size) / 2;
        var square = new SKBitmap(Size, Size);
        using (var canvas = new SKCanvas(square)) canvas.DrawImage(SKImage.FromBitmap(frame), new SKRect(0, top, Size, top + Size), new SKRect(0, 0, Size, Size), SKSamplingOptions.Default);
        Runtime.Reset();
        return square;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y kept up.</summary>
    static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
