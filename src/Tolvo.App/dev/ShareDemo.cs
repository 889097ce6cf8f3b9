using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Share;
using Newtonsoft.Json;
using QRCoder;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// Drives the share channels and the gallery directly, without a share card: a picture to each platform, the
/// invitation QR code made and saved, and every share result that the channels report, in the log.
/// </summary>
public sealed class TestShare : DevTool
{
    public const string ShareFile = "share.jpg";
    public const string Album = "托沃";

    /// <summary>The platforms of the group share and of the chooser, in this order.</summary>
    public static readonly IReadOnlyList<SharePlatform> Platforms =
        [SharePlatform.WeChat, SharePlatform.WeChatMoments, SharePlatform.QQ, SharePlatform.QZone];

    /// <summary>Where the channels' chooser opens, from the screen's top left corner.</summary>
    public static readonly System.Numerics.Vector2 ChooserPosition = new(100, 100);

    /// <summary>The picture shared. The channels of this host take a local file, so by default it is the saved QR code.</summary>
    public string imagePath = Path.Combine(AppPaths.TemporaryCachePath, ShareFile);

    public override void Describe(DevInspector panel) =>
        panel.Text(nameof(imagePath), () => imagePath, v => imagePath = v)
            .Operation(nameof(ShareToWechat), ShareToWechat)
            .Operation(nameof(ShareToMoments), ShareToMoments)
            .Operation(nameof(ShareToQQ), ShareToQQ)
            .Operation(nameof(ShareToQZone), ShareToQZone)
            .Operation(nameof(ShareToAll), ShareToAll)
            .Operation(nameof(ShowPlatformList), ShowPlatformList)
            // The panel starts these without awaiting them, as their forgetting forms do, and logs a failure.
            .Operation(nameof(TestGenQRCodeAndForget), async () => Print($"TestGenQRCode: {(await TestGenQRCode()).Width} px"))
            .Operation(nameof(SaveShareImageAndForget), SaveShareImage)
            .Operation(nameof(SaveImageAndForget), SaveImage);

    // Every result the channels report from now on is logged here, also for shares started elsewhere.
    protected override void Start() => ShareHost.Channels.ShareResult += ShareHandler;

    protected override void OnDestroy() => ShareHost.Channels.ShareResult -= ShareHandler;

    public ShareContent MakeShareContent() => new(ShareContent.ImageType, imagePath);

    public void ShareToWechat() => ShareTo(SharePlatform.WeChat);

    public void ShareToMoments() => ShareTo(SharePlatform.WeChatMoments);

    public void ShareToQQ() => ShareTo(SharePlatform.QQ);

    public void ShareToQZone() => ShareTo(SharePlatform.QZone);

    public void ShareTo(SharePlatform platform)
    {
        var reqId = ShareHost.Channels.Share(MakeShareContent(), platform);
        Print($"ShareTo: platofrm={platform} reqId={reqId}");
    }

    public void ShareToAll()
    {
        var reqId = ShareHost.Channels.ShareToAll(MakeShareContent(), Platforms);
        Print($"ShareToAll: reqId={reqId}");
    }

    public void ShowPlatformList()
    {
        var reqId = ShareHost.Channels.ShowPlatformList(Platforms, ChooserPosition, MakeShareContent());
        Print($"ShowEdit: reqId={reqId}");
    }

    public void ShareHandler(int reqid, ShareResponseState state, SharePlatform platform, IReadOnlyDictionary<string, string> data) =>
        Print($"ShareHandler: reqid={reqid}, state={state}, type={platform}, data=\n{JsonConvert.SerializeObject(data)}");

    /// <summary>
    /// The invitation QR code at the requested size, filled: the code centred with its quiet zone, dark on light.
    /// Encoded on the pool, made into a picture back on the main thread.
    /// </summary>
    public async Task<SKImage> TestGenQRCode()
    {
        var (pixels, size) = await MainThread.RunOnPool(() =>
        {
            var user = UserManager.user ?? throw new InvalidOperationException("No user is signed in");
            return EncodeFilled(ScreenShotTool.InvitationLink(user.id), ScreenShotTool.QrRequestedSize);
        });
        var info = new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, pixels, size * 4) ?? throw new InvalidOperationException("The QR image could not be made");
    }

    /// <summary>Blue-green-red-alpha pixels of <paramref name="requested"/> squared, the code with its 4-module quiet zone centred.</summary>
    public static (byte[] pixels, int size) EncodeFilled(string text, int requested)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.L);
        var matrix = data.ModuleMatrix;
        var scale = requested / matrix.Count;
        if (scale < 1) throw new ArgumentException($"A code of {matrix.Count} modules does not fit into {requested} pixels");
        var offset = (requested - matrix.Count * scale) / 2;
        var pixels = new byte[requested * requested * 4];
        Array.Fill(pixels, (byte)255);
        for (var my = 0; my < matrix.Count; my++)
        {
            for (var mx = 0; mx < matrix.Count; mx++)
            {
                if (!matrix[my][mx]) continue;
                for (var py = 0; py < scale; py++)
                {
                    var at = ((offset + my * scale + py) * requested + offset + mx * scale) * 4;
                    for (var px = 0; px < scale; px++) pixels.AsSpan(at + px * 4, 3).Clear();
                }
            }
        }
        return (pixels, requested);
    }

    public void TestGenQRCodeAndForget() => TestGenQRCode().Forget("[TestShare] the QR code failed");

    public async Task SaveShareImage()
    {
        using var image = await TestGenQRCode();
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 75);
        var path = Path.Combine(AppPaths.TemporaryCachePath, ShareFile);
        Directory.CreateDirectory(AppPaths.TemporaryCachePath);
        await File.WriteAllBytesAsync(path, jpeg.ToArray());
        Print("SaveShareImage To " + path);
    }

    public void SaveShareImageAndForget() => SaveShareImage().Forget("[TestShare] saving the picture failed");

    public async Task SaveImage()
    {
        var path = Path.Combine(AppPaths.TemporaryCachePath, ShareFile);
        if (!await ShareHost.Gallery.RequestWritePermission())
        {
            Print("no permission");
            return;
        }
        await SaveShareImage();
        ShareHost.Gallery.SaveImageToGallery(path, Album, ShareFile, (success, saved) => Print($"SaveImageToGallery: success={success}, path={saved}"));
    }

    public void SaveImageAndForget() => SaveImage().Forget("[TestShare] saving into the gallery failed");
}
