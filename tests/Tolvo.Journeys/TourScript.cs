namespace Tolvo.Journeys;

/// <summary>
/// A new user's first start in script lines: the sign-in by phone and code, the first-run guide around the
/// nickname, and the home screen's tour as a user walks it (each guide line is seen, is still there two seconds
/// later, since a step waits for the user, and is then tapped past, or its target is tapped where the step hands
/// over); and the day's popups of the next start, put away.
/// </summary>
static class TourScript
{
    /// <summary>The login page's agreement and the code sign-in, up to the guide's first line.</summary>
    public static string SignIn(string phone) =>
        CodeSignIn(phone) + """

        see "你好呀"
        """;

    /// <summary>The login page's agreement and the code sign-in, up to the tap that signs in.</summary>
    public static string CodeSignIn(string phone) =>
        $"""
        tap "手机号验证码登录"
        tap "同意"
        tap #phoneNumberInputPanel
        type "{phone}"
        tap "获取验证码"
        see "验证码已发送"
        tap #verifyCodeInputPanel
        type @sms
        tap #loginByVerifyCodeButton
        """;

    /// <summary>The guide's lines before it asks for a nickname, up to the name field.</summary>
    public const string GuideToName =
        """
        wait 6s
        tap #userInputButton
        wait 10s
        tap #userInputButton
        wait 6s
        tap #userInputButton
        wait 1s
        tap "好呀，我们开始吧"
        wait 2s
        """;

    /// <summary>The guide's lines after the nickname was taken, up to where the tour begins.</summary>
    public const string GuideFromName =
        """
        wait 2s
        see "很高兴认识你"
        wait 6s
        tap #userInputButton
        wait 8s
        tap #userInputButton
        wait 1s
        tap "出发吧"
        """;

    /// <summary>
    /// A forty-minute focus from its preparation page, run a minute over and ended by sliding, up to its reward of
    /// 41 coins.
    /// </summary>
    public const string FortyMinuteFocus =
        """
        see "倒计时40分钟"
        tap #okButton
        tap #startFunctionButton
        see "专注中"
        wait 41m
        see "已超时"
        drag #touchArea 560 0
        see "是否结束专注？"
        tap "确定"
        see "专注完成"
        see "获得了以下奖励："
        see "x41"
        """;

    /// <summary>The next start's sign-in calendar, first announcement and welcome mail, each put away.</summary>
    public const string NextStartPopups =
        """
        wait 3s
        gone "你好呀"
        gone "欢迎来到太空舱"
        see "点击签到"
        key Escape
        see "星港开张啦"
        wait 1s
        tap "知道了"
        see "一键领取"
        wait 2s
        key Escape
        wait 1s
        gone "一键领取"
        """;

    /// <summary>The editor's own tour, which plays over the first opening of the editor in a run, tapped through.</summary>
    public static readonly string[] EditorTour =
    [
        .. new[] { "通过回答问题", "点击箭头可切换题目", "部分题目可刷新选项", "完成问答后" }
            .SelectMany(text => new[] { $"see \"{text}\"", "wait 2s", "tap 540,300" }),
        "wait 1s",
        "gone \"完成问答后\"",
    ];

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

    /// <summary>
    /// A new account's first start from the launch: the sign-in, the guide and its nickname, the home screen's whole
    /// tour, and then the editor opened from the 托沃 tab, with its own tour tapped through.
    /// </summary>
    public static string FirstRunWithEditor(string phone) =>
        $"""
        clock 2026-12-18T21:00:00 Asia/Shanghai
        launch
        {SignIn(phone)}
        {GuideToName}
        tap #inputField
        type "小星"
        tap "就叫这个"
        {GuideFromName}
        {FirstRun()}
        wait 3s
        tap "托沃"
        wait 2s
        tap #openAppearenceEditPageButton
        see "道具购买"
        wait 1s
        tap "确定"
        {string.Join("\n", EditorTour)}

        """;

    /// <summary>The sixteen steps the manual replays: no editor, and the menu is tapped at once.</summary>
    public static string Replay() =>
        Opening + Step("请点击此处进入菜单页面", "tap \"菜单\"") + ThroughMenuAndCabins + Step("这里可以定制您的托沃形象") + Ending;
}
