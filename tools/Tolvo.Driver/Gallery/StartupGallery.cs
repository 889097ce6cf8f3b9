using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The debug window, then the update pages in the order an update shows them: the prompt, the download, the
/// request to restart and the error page. They come last, since the error page stays until the app quits.
/// </summary>
static class StartupGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("debug-window", () =>
        {
            global::Tolvo.Engine.Log.Info("[Gallery] 调试窗口显示最近的日志");
            StaticRefrences.Instance?.debugWindow?.SetActive(true);
            return Task.CompletedTask;
        });
        yield return new GalleryPage("update-prompt", () =>
        {
            StaticRefrences.Instance?.debugWindow?.SetActive(false);
            _ = UpdateUIController.Instance.AskForUpdateApk(38_273_024, "新增睡眠白噪音。\n专注页面可以选择背景音乐。", "1.1.0[2026123001]");
            return Task.CompletedTask;
        });
        yield return new GalleryPage("update-progress", () =>
        {
            var ui = UpdateUIController.Instance;
            ui.updateMainPageView.OnStartUpdate();
            _ = ui.AskForUpdateAssetBundle(12_582_912);
            ui.updateMainPageView.OnStartUpdate();
            ui.SetShowUpdateProgress(true);
            ui.SetUpdateProgress(0.4f);
            return Task.CompletedTask;
        });
        yield return new GalleryPage("update-reload", () =>
        {
            var ui = UpdateUIController.Instance;
            ui.SetShowUpdateProgress(false);
            _ = ui.AskForReload();
            return Task.CompletedTask;
        });
        yield return new GalleryPage("update-error", () =>
        {
            UpdateUIController.Instance.ShowError("无法更新资源清单", true);
            return Task.CompletedTask;
        });
    }
}
