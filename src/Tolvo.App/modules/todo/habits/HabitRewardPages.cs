/*
 * Two popup sheets that answer a habit check-in: one shows the goal's own reward text, the other a
 * fixed message. Layout has to run and uiManager has to be set before Initialize, which fills the
 * reward label where there is one and then shows the sheet with PopupOver. The button and the
 * callback given to PopupOver both end in ClosePage, which takes the UIManager one step back.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>Opens when a check-in completes a whole goal, and shows the reward the user promised themself.</summary>
public sealed class HabitRewardPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public HabitCheckInGoal? habitData;
    public Label rewardText = null!;
    public PillButton closeButton = null!;

    public UIElement Layout() => Sheet(
        Picture(Illustration.Sprout),
        Text("习惯养成目标已完成！", Style.Title),
        Text("兑现给自己的奖励吧：", Style.Body.WithColor(Theme.TextSecondary)),
        rewardText = UserText("", Style.Heading.WithColor(Theme.Accent)),
        closeButton = PrimaryButton("好的", ClosePage));

    public void Initialize(HabitCheckInGoal goal)
    {
        habitData = goal;
        // A goal without a reward gives an empty line, which also clears the text of a goal shown
        // earlier.
        rewardText.Text = goal.reward ?? "";
        uiManager.PopupOver(this, ClosePage);
    }

    public void ClosePage() => uiManager.Back();
}

/// <summary>Opens when a check-in fills the day's count of a goal that is still running.</summary>
public sealed class HabitDailyRewardPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public PillButton closeButton = null!;

    public UIElement Layout() => Sheet(
        Glyph(Icon.Sparkles, Theme.IconSize * 3, Theme.Accent),
        Text("今日打卡已完成", Style.Title),
        Text("又向好习惯迈进了一步，明天继续加油！", Style.Body.WithColor(Theme.TextSecondary)),
        closeButton = PrimaryButton("好的", ClosePage));

    public void Initialize(HabitCheckInGoal goal)
    {
        // The goal is not read: the texts are fixed in Layout.
        _ = goal;
        uiManager.PopupOver(this, ClosePage);
    }

    public void ClosePage() => uiManager.Back();
}
