namespace Tolvo.Journeys;

/// <summary>
/// The home screen's tour as a user walks it, in script lines: each guide line is seen, is still there two seconds
/// later (a step waits for the user), and is then tapped past, or its target is tapped where the step hands over.
/// </summary>
static class TourScript
{
    const string Next = "tap 540,300";

    static string Step(string text, string then = Next) => $"see \"{text}\"\nwait 2s\nsee \"{text}\"\n{then}\n";

    static readonly string Opening = Step("欢迎来到太空舱") + Step("这里可以装修舱室") + Step("这里是中枢控制");

    static readonly string ThroughMenuAndCabins =
        Step("这里可跳转至待办事项页面") + Step("这里简要显示了当天") + Step("当天主要活动数据概览")
        + Step("请点击此处进入舱室页面", "tap \"舱室\"") + Step("舱室页面主要分为") + Step("下方进度条代表")
        + Step("请点击此处进入托沃页面", "tap \"托沃\"");

    static readonly string Ending =
        Step("您的形象将会在这里展示") + Step("这里显示了您每日的习惯养成分数")
        + Step("请点击此处返回主界面", "tap #tolvoPageReturnButton") + Step("您的新手指引已经结束");

    /// <summary>
    /// The eighteen steps of a first run, through the free appearance editor, whose save opens the share card that
    /// is closed again. <paramref name="atHandOver"/> runs while the menu step waits for its own button, where a tap
    /// beside it must do nothing.
    /// </summary>
    public static string FirstRun(string atHandOver = "") =>
        Opening
        + Step("请点击此处进入菜单页面") + atHandOver + "see \"请点击此处进入菜单页面\"\nwait 1s\ntap \"菜单\"\n"
        + ThroughMenuAndCabins
        + Step("让我们先来定制托沃形象吧", "tap \"形象\"") + Step("这里可以选择主要捏脸项目") + Step("这里可以设置详细的捏脸数据")
        + "tap #saveButton\nsee \"QQ空间\"\ntap #closeButton\ngone \"QQ空间\"\n"
        + Ending;

    /// <summary>The sixteen steps the manual replays: no editor, and the menu is tapped at once.</summary>
    public static string Replay() =>
        Opening + Step("请点击此处进入菜单页面", "tap \"菜单\"") + ThroughMenuAndCabins + Step("这里可以定制您的托沃形象") + Ending;
}
