/*
 * Builds the three update pages, of which Refresh shows one at a time; each button goes through
 * Confirm, which redraws once the press has changed the page's state.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public sealed partial class UpdatePagesView
{
    const float BarLength = 960;

    /// <summary>
    /// An empty version, as AskForUpdateAssetBundle passes, drops the bold line together with its
    /// line break.
    /// </summary>
    UIElement PromptPage(UpdateMainPageView page) => Dialog(Theme.Accent, page.titleText,
        (page.versionText.Length > 0 ? "<b>" + page.versionText + "</b>\n" : "") + page.descriptionText,
        SecondaryButton("退出", () => Confirm(page.OnCancelUpdate)),
        PrimaryButton("立即更新", () => Confirm(page.OnStartUpdate)));

    UIElement FinishPage(UpdateFinishPageView page) => Dialog(Theme.Accent, page.titleText, page.descriptionText,
        PrimaryButton("确定", () => Confirm(page.OnOk)));

    /// <summary>
    /// Keeps the two labels and the bar in fields while building them, because Tick updates the
    /// page through those fields and skips any that is null.
    /// </summary>
    UIElement ProgressPage() => Sheet(Theme.Accent,
        Text("正在下载更新", Style.Heading),
        new Row(
            percentText = Text("0%", Style.Title.WithColor(Theme.Accent)),
            Spacer(),
            speedText = Text("", Style.Caption.WithColor(Theme.TextSecondary)))
        { CrossAlign = Align.End },
        bar = new ProgressScrollBar(Theme.Accent, BarLength),
        Text("下载完成前请不要关闭托沃", Style.Caption.WithColor(Theme.TextSecondary)));
}
