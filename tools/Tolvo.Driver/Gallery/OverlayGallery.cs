/*
 * Builds gallery pages that each clear the overlays left by earlier pages and then raise one of
 * their own. Every page returns a completed task at once, so an overlay's opening animation has
 * only the settling time that the gallery runs before it takes the picture. ClearOverlays also
 * serves the sign-in and the theme screens, which need an uncovered app.
 */
using com.TolvoTech.Tolvo3D.Scripts.Share;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.Engine.UI;

namespace Tolvo.Driver.Gallery;

/// <summary>The app's overlays over whatever the app shows at the time: the dialog in each theme, a toast, the spinner, a tip.</summary>
static class OverlayGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        // One page per enum value, so a new theme gets its picture without a change here. Each
        // pass has its own theme variable, so a page shown later still uses the right one.
        foreach (var theme in Enum.GetValues<DialogController.DialogAppearanceTheme>())
            yield return new GalleryPage("overlay-dialog-" + theme.ToString().ToLowerInvariant(), () =>
            {
                ClearOverlays();
                DialogController.Instance.Show("结束专注", "是否结束专注？", "确定", null, "取消", null, theme);
                return Task.CompletedTask;
            });
        yield return new GalleryPage("overlay-notice", () =>
        {
            ClearOverlays();
            DialogController.Instance.ShowMustOk("系统错误", "系统维护中，请稍后再试", "确定", null);
            return Task.CompletedTask;
        });
        yield return new GalleryPage("overlay-toast", () =>
        {
            ClearOverlays();
            ToastController.Instance.Show("已保存，明天继续加油", 10);
            return Task.CompletedTask;
        });
        yield return new GalleryPage("overlay-spinner", () =>
        {
            ClearOverlays();
            LoadingSpinner.Instance.Show("正在同步数据");
            return Task.CompletedTask;
        });
        yield return new GalleryPage("overlay-tip", () =>
        {
            ClearOverlays();
            TipController.Instance.Show("长按待办可以拖动排序");
            return Task.CompletedTask;
        });
        yield return new GalleryPage("overlay-share-chooser", () =>
        {
            ClearOverlays();
            PlatformChooser.Show([SharePlatform.WeChat, SharePlatform.WeChatMoments, SharePlatform.QQ, SharePlatform.QZone],
                new System.Numerics.Vector2(100, 100), _ => { }, () => { });
            return Task.CompletedTask;
        });
    }

    /// <summary>
    /// Can be called at any point of the run: an overlay without an instance is skipped, and the
    /// choosers are looked for only once the UI layers are installed.
    /// </summary>
    internal static void ClearOverlays()
    {
        if (DialogController.HasInstance) DialogController.Instance.Hide();
        if (ToastController.HasInstance) ToastController.Instance.Hide();
        if (LoadingSpinner.HasInstance) LoadingSpinner.Instance.Hide();
        if (TipController.HasInstance) TipController.Instance.Hide();
        if (!UILayers.IsInstalled) return;
        // Choosers are found by walking the dialogs layer, and there may be several. ToList
        // finishes that walk before the first Destroy, which would otherwise change the tree while
        // it is being enumerated.
        foreach (var chooser in UILayers.Dialogs.Descendants().OfType<UIElement>().Select(e => e.GetComponent<PlatformChooser>()).Where(c => c != null).ToList())
            chooser!.Node.Destroy();
    }
}
