using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public sealed partial class UpdatePagesView
{
    UIElement PromptPage(UpdateMainPageView page) => Dialog(Theme.Accent, page.titleText,
        (page.versionText.Length > 0 ? "<b>" + page.versionText + "</b>\n" : "") + page.descriptionText,
        SecondaryButton("退出", () => Confirm(page.OnCancelUpdate)),
        PrimaryButton("立即更新", () => Confirm(page.OnStartUpdate)));

    UIElement FinishPage(UpdateFinishPageView page) => Dialog(Theme.Accent, page.titleText, page.descriptionText,
        PrimaryButton("确定", () => Confirm(page.OnOk)));

    UIElement ProgressPage() => Sheet(Theme.Accent,
        Text("正在下载更新", Style.Heading),
        new Row(bar = Dial(speedText = Text("", Style.Caption.WithColor(Theme.TextSecondary)), Theme.Accent)) { Justify = Justify.Center },
        Text("下载完成前请不要关闭托沃", Style.Caption.WithColor(Theme.TextSecondary)));
}
