using System.Collections;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using QRCoder;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

/// <summary>What a card is drawn by: its own interface tree, or a 3D camera of its own.</summary>
public interface ICardCamera
{
    /// <summary>A picture of exactly <paramref name="width"/> × <paramref name="height"/> pixels, with alpha.</summary>
    SKImage Render(int width, int height);
}

/// <summary>Draws an element tree, laid out at its own size and scaled to fill the picture.</summary>
public sealed class UICardCamera(UIElement root) : ICardCamera
{
    public SKImage Render(int width, int height)
    {
        root.LayoutNow();
        var scale = width / Math.Max(1, root.WorldRect.Width);
        using var surface = UIRenderer.RenderToSurface(root, scale);
        using var drawn = surface.Snapshot();
        using var target = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Could not create a {width} x {height} card surface");
        target.Canvas.Clear(SKColors.Transparent);
        target.Canvas.DrawImage(drawn, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear));
        return target.Snapshot();
    }
}

/// <summary>
/// Draws the 3D world through one camera, off screen: the camera draws for this picture only and the window's
/// camera is untouched. The renderer fits the virtual screen into its target, so the picture is drawn at the
/// screen's shape and its middle cut out at the requested shape.
/// </summary>
public sealed class SceneCardCamera(Camera camera) : ICardCamera
{
    public SKImage Render(int width, int height)
    {
        var aspect = Screen.Width / Screen.Height;
        // The smallest screen-shaped picture that holds width × height.
        var fullW = Math.Max(width, (int)MathF.Ceiling(height * aspect));
        var fullH = (int)MathF.Ceiling(fullW / aspect);
        var passes = RenderPasses.All.Where(p => p.Order < 100).ToList();
        var depth = camera.Depth;
        var enabled = camera.Enabled;
        camera.Depth = int.MaxValue;
        camera.Enabled = true;
        try
        {
            using var bitmap = OffscreenCapture.Render(passes, fullW, fullH);
            using var whole = SKImage.FromBitmap(bitmap);
            var left = (fullW - width) / 2;
            var top = (fullH - height) / 2;
            return whole.Subset(new SKRectI(left, top, left + width, top + height))
                ?? throw new InvalidOperationException("The companion picture could not be cut");
        }
        finally
        {
            camera.Depth = depth;
            camera.Enabled = enabled;
        }
    }
}

/// <summary>One capture of a card: who draws it, at what size, and the PNG file it goes to (none when null).</summary>
public sealed class ScreenshotData
{
    public ICardCamera cam = null!;
    public (int x, int y) size;
    public string? path;
}

/// <summary>The finished card: whether it was captured, its picture and its PNG file.</summary>
public sealed record ScreenshotResult(bool success, SKImage? texture, string? imagePath);

/// <summary>Camera captures into pictures and PNG files, and the invitation QR code.</summary>
public static class ScreenShotTool
{
    /// <summary>The QR code is sized to fit this many pixels, border included.</summary>
    public const int QrRequestedSize = 250;

    /// <summary>Light pixels around the code, on every side.</summary>
    public const int QrBorder = 4;

    /// <summary>
    /// Renders the camera once into an opaque picture (no alpha: a transparent background becomes black, as a photo
    /// would) and, with a path, writes it as PNG. The file is written whole beside the target and then moved over it,
    /// so a reader never sees old and new bytes mixed.
    /// </summary>
    public static async Task<SKImage> TakeScreenshot(ICardCamera screenshotCamera, int pictureWidth, int pictureHeight, string? path)
    {
        using var drawn = screenshotCamera.Render(pictureWidth, pictureHeight);
        using var surface = SKSurface.Create(new SKImageInfo(pictureWidth, pictureHeight, SKColorType.Rgba8888, SKAlphaType.Opaque))
            ?? throw new InvalidOperationException($"Could not create a {pictureWidth} x {pictureHeight} picture");
        surface.Canvas.Clear(SKColors.Black);
        surface.Canvas.DrawImage(drawn, 0, 0, SKSamplingOptions.Default);
        var image = surface.Snapshot();
        if (path == null) return image;
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var bytes = png.ToArray();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        await File.WriteAllBytesAsync(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return image;
    }

    /// <summary>The link in the QR code: the share host's root page over HTTPS, with the inviting user's id.</summary>
    public static string InvitationLink(string userId)
    {
        var host = new Uri(AppConfig.ShareHost, UriKind.Absolute).Authority;
        return "https://" + host + "/?from=" + Uri.EscapeDataString(userId);
    }

    /// <summary>The QR image of the signed-in user's invitation link; encoded on the pool, made on the main thread.</summary>
    public static async Task<SKImage> GenerateQRCode()
    {
        var (pixels, width, height) = await MainThread.RunOnPool(() =>
        {
            var user = UserManager.user ?? throw new InvalidOperationException("No user is signed in");
            return EncodeQr(InvitationLink(user.id), QrRequestedSize);
        });
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, pixels, width * 4) ?? throw new InvalidOperationException("The QR image could not be made");
    }

    /// <summary>
    /// Encodes <paramref name="text"/> at error correction L into 4 bytes a pixel: dark modules opaque black, light
    /// pixels transparent. Modules take the largest whole number of pixels at which the code and a quiet zone of 4
    /// modules fit into <paramref name="requested"/>; the picture is then cut to the code and a 4-pixel border, one
    /// pixel more on the right and bottom when the space left over is odd.
    /// </summary>
    public static (byte[] pixels, int width, int height) EncodeQr(string text, int requested)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.L);
        var matrix = data.ModuleMatrix;
        // The encoder's matrix carries a quiet zone of 4 modules on every side.
        const int quiet = 4;
        var modules = matrix.Count - 2 * quiet;
        var scale = requested / (modules + 2 * quiet);
        if (scale < 1) throw new ArgumentException($"A code of {modules} modules does not fit into {requested} pixels");
        var code = modules * scale;
        var size = code + 2 * QrBorder + (requested - code) % 2;
        var pixels = new byte[size * size * 4];
        for (var my = 0; my < modules; my++)
        {
            BitArray row = matrix[my + quiet];
            for (var mx = 0; mx < modules; mx++)
            {
                if (!row[mx + quiet]) continue;
                for (var py = 0; py < scale; py++)
                {
                    var offset = ((QrBorder + my * scale + py) * size + QrBorder + mx * scale) * 4;
                    for (var px = 0; px < scale; px++) pixels[offset + px * 4 + 3] = 255;
                }
            }
        }
        return (pixels, size, size);
    }
}

/// <summary>
/// A share card: a scene object that fills itself with the user's data, captures itself through its entries and
/// destroys itself. Each card gives each entry a fixed role.
/// </summary>
public abstract class ModelScreenshotController : Component
{
    public List<ScreenshotData> screenshotData = [];

    /// <summary>The picture of the latest capture made through this card.</summary>
    public SKImage? currentScreenshot;

    public abstract Task<ScreenshotResult> Initialize();

    public async Task<SKImage> TakeScreenshot(ICardCamera camera, (int x, int y) size, string? path)
    {
        currentScreenshot = await ScreenShotTool.TakeScreenshot(camera, size.x, size.y, path);
        return currentScreenshot;
    }

    public Task<SKImage> TakeScreenshot(ScreenshotData data) => TakeScreenshot(data.cam, data.size, data.path);

    public async Task TakeScreenshots()
    {
        foreach (var data in screenshotData) await TakeScreenshot(data);
    }
}
