/*
 * Tests sharing from the invitation QR code, through the card pictures, to the gallery and the
 * share channels. ToastLog and QrReader are helpers that turn log lines into toast texts and
 * pictures back into links. SharePanelTests swaps the static ShareHost.Channels and
 * ShareHost.Gallery for fakes that hold their answers until the test releases them, so it can look
 * at the state in between. Dispose puts the previous ones back. Scenes are built inside
 * backend.Run, and results are returned from it as tuples to be asserted.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Share;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Tests;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Tolvo.App.Tests.Profile;

/// <summary>The toasts shown since the collector was made, read from the toast log lines.</summary>
public sealed class ToastLog
{
    /// <summary>
    /// Locked on both writing and reading, since a line may be logged from another thread than the
    /// one running the test.
    /// </summary>
    readonly List<string> lines = [];

    /// <summary>
    /// The prefix is eight characters long including its space, so m[8..] leaves just the toast's
    /// text.
    /// </summary>
    public ToastLog() =>
        Log.AddSink((_, m) => { if (m.StartsWith("[Toast] ", StringComparison.Ordinal)) lock (lines) lines.Add(m[8..]); });

    /// <summary>
    /// Returns a copy, so a list taken earlier does not grow with later toasts and can be
    /// enumerated while more arrive.
    /// </summary>
    public List<string> Shown { get { lock (lines) return [.. lines]; } }
}

/// <summary>Reads a QR code back from a picture, as a phone's camera would.</summary>
static class QrReader
{
    /// <summary>
    /// Returns the decoded text, or null when no code is found. The picture is first painted over
    /// white: a code's light modules are transparent here, and with their zero colour values they
    /// would look as dark as the black ones. The copy also fixes the byte order to RGBA, which the
    /// luminance source is told to expect.
    /// </summary>
    public static string? Read(SKBitmap picture)
    {
        using var rgba = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(rgba))
        {
            canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        }
        var source = new RGBLuminanceSource(rgba.Bytes, rgba.Width, rgba.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.TRY_HARDER] = true };
        return new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), hints)?.Text;
    }
}

/// <summary>
/// Checks the encoder by itself, with no backend or scene: the raw pixels it returns are measured,
/// sampled and then decoded.
/// </summary>
public sealed class InvitationCodeTests
{
    [Theory]
    [InlineData("https://127.0.0.1:5000/?from=100000001", 184)]
    [InlineData("https://tolvo.example/?from=100000001&campaign=winter-2026-long-name", 206)]
    public void The_code_reads_back_as_its_link_and_is_cut_to_a_whole_module_size_and_a_four_pixel_border(string link, int size)
    {
        var (pixels, width, height) = ScreenShotTool.EncodeQr(link, ScreenShotTool.QrRequestedSize);
        Assert.Equal(size, width);
        Assert.Equal(size, height);
        Assert.True(width < ScreenShotTool.QrRequestedSize);
        using var picture = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The bitmap has the encoder's layout of four bytes per pixel and rows without padding, so
        // the bytes can be copied in one block.
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, picture.GetPixels(), pixels.Length);
        // The border and the light modules are transparent; the dark ones opaque black.
        Assert.Equal(0, pixels[3]);
        // Byte offset of the first pixel inside the border on both axes. A border of 4 and a width
        // of 184 would give (4 * 184 + 4) * 4 = 2960. A QR code has a finder pattern in this
        // corner, so its first module is dark whatever the link.
        var corner = ((ScreenShotTool.QrBorder * width) + ScreenShotTool.QrBorder) * 4;
        Assert.Equal([0, 0, 0, 255], pixels[corner..(corner + 4)]);
        Assert.Equal(link, QrReader.Read(picture));
    }
}

/// <summary>The share cards and the share panel against the real backend, with the channels and the gallery faked.</summary>
[Collection(AppStatics.Name)]
public sealed class SharePanelTests : IDisposable
{
    readonly EconomyBackend backend = new();
    /// <summary>
    /// Field initialisers run before the test body, so these two hold what was installed before a
    /// fake took its place.
    /// </summary>
    readonly IShareChannels channelsBefore = ShareHost.Channels;
    readonly IPhotoGallery galleryBefore = ShareHost.Gallery;

    public void Dispose()
    {
        ShareHost.Channels = channelsBefore;
        ShareHost.Gallery = galleryBefore;
        backend.Dispose();
    }

    /// <summary>
    /// Records no content and reports nothing by itself: a share just returns the next id, starting
    /// at 1, and the result event is raised when a test calls Answer with that id.
    /// </summary>
    sealed class FakeChannels : IShareChannels
    {
        int next;
        public event Action<int, ShareResponseState, SharePlatform, IReadOnlyDictionary<string, string>>? ShareResult;
        public int Share(ShareContent content, SharePlatform platform) => ++next;
        public int ShareToAll(ShareContent content, IReadOnlyList<SharePlatform> platforms) => ++next;
        public int ShowPlatformList(IReadOnlyList<SharePlatform> platforms, System.Numerics.Vector2 at, ShareContent content) => ++next;
        public void Answer(int id, ShareResponseState state) => ShareResult?.Invoke(id, state, SharePlatform.WeChat, new Dictionary<string, string>());
        /// <summary>
        /// An event without subscribers is null, which counts as zero listeners.
        /// </summary>
        public int Listeners => ShareResult?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// Saving copies no file. It notes the target path and stores the callback in answer, so the
    /// save stays pending until the test invokes it. Success passes the path on, failure passes
    /// null; savedAs is set in both cases.
    /// </summary>
    sealed class FakeGallery(bool succeeds) : IPhotoGallery
    {
        public Action? answer;
        public string? savedAs;
        public Task<bool> RequestWritePermission() => Task.FromResult(true);
        public void SaveImageToGallery(string file, string album, string fileName, Action<bool, string?> done)
        {
            savedAs = Path.Combine(album, fileName);
            answer = () => done(succeeds, succeeds ? savedAs : null);
        }
    }

    /// <summary>
    /// The stack's parent is the scene root, which lets a test destroy the whole scene through
    /// stack.Node.Parent.
    /// </summary>
    static UIManager Stack()
    {
        var root = new Node("ShareScene");
        Runtime.AddRoot(root);
        return UIManager.Create(root, "SharePages");
    }

    [Fact]
    public void The_account_card_is_saved_as_account_png_and_its_code_reads_as_the_users_invitation_link()
    {
        var r = backend.Run("13800000601", async () =>
        {
            UserManager.userProfile!.nickName = "小星星";
            var result = await PersonalAccountPageShareController.Create().Initialize();
            using var png = SKBitmap.Decode(result.imagePath!);
            // Everything needed from the picture is read here, because it is disposed when the
            // body returns.
            return (result, link: ScreenShotTool.InvitationLink(UserManager.user!.id), id: UserManager.user!.id, read: QrReader.Read(png), png.Width, png.Height);
        });
        Assert.True(r.result.success);
        Assert.Equal(Path.Combine(AppPaths.TemporaryCachePath, "account.png"), r.result.imagePath);
        Assert.Equal((ShareCardLook.Width, ShareCardLook.Height), (r.Width, r.Height));
        // The backend here is on this machine; a friend's phone is invited to the app's public address.
        Assert.StartsWith("http://127.0.0.1", AppConfig.BackendHost);
        Assert.Equal(AppConfig.ShareHost + "/?from=" + r.id, r.link);
        // The line above would follow a change of ShareHost; this one pins the public address
        // itself.
        Assert.Equal("https://tolvo.app/?from=" + r.id, r.link);
        Assert.Equal(r.link, r.read);
    }

    [Fact]
    public void Saving_toasts_only_once_the_gallery_answers_and_says_so_when_it_fails()
    {
        var toasts = new ToastLog();
        var r = backend.Run("13800000602", async () =>
        {
            var stack = Stack();
            var panel = ShareMainPageView.Install(stack, PersonalAccountPageShareController.Create);
            await panel.Initialize(null);
            var good = new FakeGallery(true);
            ShareHost.Gallery = good;
            // Not awaited yet: the task cannot finish before the gallery answers. Settle gives a
            // premature success toast the chance to appear, and it also lets the save reach the
            // gallery, without which answer would still be null.
            var saving = panel.SaveImage();
            await EconomyBackend.Settle();
            var beforeAnswer = toasts.Shown.ToList();
            good.answer!();
            await saving;
            var bad = new FakeGallery(false);
            ShareHost.Gallery = bad;
            saving = panel.SaveImage();
            // The same wait for the second save: the failing gallery must have received the
            // request before it can answer.
            await Frame.NextFrame();
            bad.answer!();
            await saving;
            return (beforeAnswer, good.savedAs);
        });
        // The card is a PNG and its copy is named as one.
        Assert.Equal(Path.Combine("托沃", "share.png"), r.savedAs);
        Assert.DoesNotContain("保存成功", r.beforeAnswer);
        // Other toasts are filtered out and the order is kept, so this demands exactly one success
        // followed by one failure.
        Assert.Equal(["保存成功", "保存失败"], toasts.Shown.Where(t => t.StartsWith("保存", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_a_panel_that_was_shown_listens_for_results_and_none_does_once_its_scene_is_gone()
    {
        var channels = new FakeChannels();
        ShareHost.Channels = channels;
        var counts = backend.Run("13800000605", async () =>
        {
            var stack = Stack();
            // Installed but never initialized, so this panel must add nothing to the counts.
            // Expected are 0 listeners after both installations, 1 after showing the second panel,
            // and 0 after the scene is destroyed.
            ShareMainPageView.Install(stack, PersonalAccountPageShareController.Create);
            var shown = ShareMainPageView.Install(stack, PersonalAccountPageShareController.Create);
            var installed = channels.Listeners;
            await shown.Initialize(null);
            var afterShowing = channels.Listeners;
            stack.Node.Parent!.Destroy();
            return (installed, afterShowing, channels.Listeners);
        });
        // A listener held from installation kept the whole scene's pages alive after the scene was destroyed.
        Assert.Equal((0, 1, 0), counts);
    }

    [Fact]
    public void Of_two_panels_only_the_one_that_shared_answers_its_result_and_a_failed_card_still_releases_its_opener()
    {
        var toasts = new ToastLog();
        var channels = new FakeChannels();
        ShareHost.Channels = channels;
        var released = backend.Run("13800000603", async () =>
        {
            var stack = Stack();
            var account = ShareMainPageView.Install(stack, PersonalAccountPageShareController.Create);
            var other = ShareMainPageView.Install(stack, PersonalAccountPageShareController.Create);
            await account.Initialize(null);
            await Frame.NextFrame();
            account.ShareTo(SharePlatform.WeChat);
            // The fake's first share has id 1, the one ShareTo has just received. The answer is
            // sent twice, yet a single success toast is expected, so a result must be used up by
            // its first answer.
            channels.Answer(1, ShareResponseState.Success);
            channels.Answer(1, ShareResponseState.Success);
            // This factory throws when the panel asks for its card. Initialize must absorb that,
            // run the callback that releases the opener, show the failure toast and leave
            // screenshotResult null.
            var broken = ShareMainPageView.Install(stack, () => throw new IOException("disk full"));
            var done = false;
            await broken.Initialize(() => done = true);
            return done && broken.screenshotResult == null && other.screenshotResult == null;
        });
        Assert.True(released);
        Assert.Equal(["分享成功"], toasts.Shown.Where(t => t.StartsWith("分享", StringComparison.Ordinal)));
        Assert.Contains("截图失败", toasts.Shown);
    }

    [Fact]
    public void Saving_the_appearance_opens_its_card_and_the_editor_is_left_once_whether_the_card_is_made_or_not()
    {
        Support.TestPackage.Use();
        LuaScript.Init();
        PersistenceManager.RegisterJsonTypes();
        TolvoCustomizationSystem.LoadDesignData();
        // Cleared here and again at the end, so customization data cached by one test does not
        // carry over into another.
        TolvoCustomizationSystem.ClearCache();
        var toasts = new ToastLog();
        try
        {
            var r = backend.Run("13800000604", async () =>
            {
                var root = new Node("MainScene");
                Runtime.AddRoot(root);
                root.AddComponent<UserStateMachineManager>();
                var stack = UIManager.Create(root, "HomePages");
                var editor = AppearanceEditPageView.Install(stack);
                editor.InitializeCloseFunctionFromTolvoMenu();
                var left = 0;
                // Counts how often the editor is left. The counter runs across both saves, so the
                // expected values are 1 after the failed card, still 1 while the second card is
                // shown, and 2 once its panel has gone.
                editor.onClose = () => left++;
                await editor.Initialize();
                for (var i = 0; i < 30; i++) await Frame.NextFrame();

                // Without a GPU the photo cannot be taken: the card says so and the editor is left once.
                await editor.SaveAll();
                var afterFailure = left;

                // A renderer standing in for the GPU paints the photo one colour.
                OffscreenCapture.Renderer = (_, w, h) =>
                {
                    var bitmap = new SKBitmap(w, h);
                    bitmap.Erase(new SKColor(200, 30, 60));
                    return bitmap;
                };
                await editor.Initialize();
                for (var i = 0; i < 30; i++) await Frame.NextFrame();
                // Removing an earlier card guarantees that the picture decoded below was written
                // by the save that follows.
                if (File.Exists(AppearanceEditPageShareController.share_img_path)) File.Delete(AppearanceEditPageShareController.share_img_path);
                await editor.SaveAll();
                // The component is null when the top page is not a share panel. That is returned
                // as shown = false, so the test fails on its assertion and not inside Disappear.
                var panel = stack.pageStack.Peek().GetComponent<ShareMainPageView>();
                var leftWhileShown = left;
                if (panel != null) await panel.Disappear();
                using var png = SKBitmap.Decode(AppearanceEditPageShareController.share_img_path);
                // Samples every fourth pixel in both directions, one in sixteen, and counts those
                // with exactly the renderer's colour. More than 1000 hits therefore stand for
                // roughly 16,000 pixels of photo on the card.
                var photo = 0;
                for (var y = 0; y < png.Height; y += 4)
                    for (var x = 0; x < png.Width; x += 4)
                        if (png.GetPixel(x, y) == new SKColor(200, 30, 60)) photo++;
                return (afterFailure, shown: panel != null, leftWhileShown, left, photo);
            });
            Assert.Equal(1, r.afterFailure);
            Assert.True(r.shown);
            Assert.Equal(1, r.leftWhileShown);
            Assert.Equal(2, r.left);
            Assert.True(r.photo > 1000, "the card holds " + r.photo + " photo samples");
            Assert.Contains("截图失败", toasts.Shown);
        }
        finally
        {
            // The renderer is static; null restores the state in which no photo can be taken,
            // which the first half of this test depends on.
            OffscreenCapture.Renderer = null;
            TolvoCustomizationSystem.ClearCache();
        }
    }

    [Fact]
    public void The_chooser_offers_the_four_channels_in_order_and_a_group_share_answers_each_platform_under_one_id()
    {
        var gallery = new FakeGallery(true);
        ShareHost.Gallery = gallery;
        var r = backend.Run("13800000605", async () =>
        {
            var file = Path.Combine(AppPaths.TemporaryCachePath, "chooser.png");
            Directory.CreateDirectory(AppPaths.TemporaryCachePath);
            // Three bytes are no real picture, but they suffice: this test looks at ids, titles
            // and answers, not at the image.
            await File.WriteAllBytesAsync(file, [1, 2, 3]);
            var content = new ShareContent(ShareContent.ImageType, file);
            var channels = new DesktopShareChannels();
            var results = new List<(int id, ShareResponseState state, SharePlatform platform)>();
            channels.ShareResult += (id, state, platform, _) => results.Add((id, state, platform));
            var dialog = com.TolvoTech.Tolvo3D.Scripts.UI.Overlay.DialogController.Instance;

            var chooserId = channels.ShowPlatformList(TestShare.Platforms, TestShare.ChooserPosition, content);
            await Frame.NextFrame();
            var chooser = UILayers.Dialogs.Descendants().OfType<UIElement>().Select(e => e.GetComponent<PlatformChooser>()).First(c => c != null)!;
            var card = (UIElement)chooser.Node.Find("PlatformChooser")!;
            // Positions are valid only after a layout pass, and the card's left edge is read just
            // below.
            UILayers.Root.LayoutNow();
            // The rows and their names are collected before the tap, since choosing a platform
            // destroys the chooser.
            var rows = card.Children.OfType<ListRowView>().ToList();
            var names = rows.Select(row => row.Name).ToList();
            var corner = card.WorldRect.X - UILayers.Root.WorldRect.X;
            // Index 2 is the third row, QQ. The tap must close the chooser and open the
            // confirmation dialog for that one platform.
            Support.PageDriver.Tap(rows[2]);
            for (var i = 0; i < 5; i++) await Frame.NextFrame();
            Assert.True(dialog.IsShown);
            var offered = dialog.titleText.Text;
            var chooserGone = chooser.Node.IsDestroyed;
            // Cancelling reports Cancel for QQ under the chooser's id. The dialog is then hidden
            // before the group share uses the same instance.
            dialog.onCancel?.Invoke();
            dialog.Hide();

            var allId = channels.ShareToAll(content, TestShare.Platforms);
            var allTitle = dialog.titleText.Text;
            // Confirming must reach the gallery at once, as no frame passes before answer is
            // invoked. That single gallery answer then yields one Success for each of the four
            // platforms, under the one id ShareToAll returned.
            dialog.onOk!();
            gallery.answer!();
            return (chooserId, names, corner, offered, chooserGone, allId, allTitle, results);
        });
        Assert.Equal(["微信好友", "朋友圈", "QQ好友", "QQ空间"], r.names);
        Assert.Equal(100, r.corner, 1);
        Assert.Equal("分享到QQ好友", r.offered);
        Assert.True(r.chooserGone);
        Assert.Equal("分享到微信好友、朋友圈、QQ好友、QQ空间", r.allTitle);
        Assert.NotEqual(r.chooserId, r.allId);
        // The list is compared in order: the cancelled single share first, then the group's four
        // results in the order of the platform list.
        Assert.Equal(
            [(r.chooserId, ShareResponseState.Cancel, SharePlatform.QQ),
             (r.allId, ShareResponseState.Success, SharePlatform.WeChat), (r.allId, ShareResponseState.Success, SharePlatform.WeChatMoments),
             (r.allId, ShareResponseState.Success, SharePlatform.QQ), (r.allId, ShareResponseState.Success, SharePlatform.QZone)],
            r.results);
    }
}
