using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// Every page the home screen opens on its page stack, each reached as a user reaches it and left by the back key,
/// as many times as it lies deep, back to home with nothing left over it. The developer scenes are
/// <see cref="DevSceneJourneys"/>'.
/// </summary>
public sealed class PageJourneys
{
    /// <summary>The hatch's line, shown on the home view alone, with no page over it.</summary>
    const string AtHome = "点击此处添加任务";

    // The corner buttons over the 3D view, left to right.
    const string Calendar = "tap 108,2015", Mail = "tap 248,2015", Bell = "tap 388,2015", Settings = "tap 527,2015";

    const string Account = "tap #avatorImage";

    static readonly (string Page, string[] Way, string Shows, int Depth)[] Pages =
    [
        ("ChoosePage", ["tap \"舱室\""], "能量转换室", 1),
        ("MenuView", ["tap \"菜单\""], "今日舱室金币", 1),
        ("TolvoMenu", ["tap \"托沃\""], "答案之书", 1),
        ("SigninView", [Calendar], "每月签到", 1),
        ("EmailsView", [Mail], "一键领取", 1),
        ("AnnouncementView", [Bell], "托沃公告", 1),
        ("SettingsView", [Settings], "声音", 1),
        ("TolvoLevelPage", ["tap #openLevelPageButton"], "当前托沃等级", 1),
        ("InTodo", ["tap #openTodoMainPageButton"], "习惯", 1),
        // The target sheet opens over the preparation page: the back key closes it, then the page, then the chooser.
        ("ExerciseView", ["tap \"舱室\"", "wait 2s", "tap #openExercisePageButton"], "倒计时40分钟", 3),
        ("FocusView", ["tap \"舱室\"", "wait 2s", "tap #openFocusPageButton"], "倒计时40分钟", 3),
        ("SleepView", ["tap \"舱室\"", "wait 2s", "tap #openSleepPageButton"], "计划就寝", 3),
        ("ExerciseStatisticianView", ["tap \"舱室\"", "wait 2s", "tap #openExerciseStatisticianButton"], "运动统计", 2),
        ("FocusStatisticianView", ["tap \"舱室\"", "wait 2s", "tap #openFocusStatisticianButton"], "专注统计", 2),
        ("SleepStatisticianView", ["tap \"舱室\"", "wait 2s", "tap #openSleepStatisticianButton"], "睡眠统计", 2),
        ("ChallengeView", ["tap \"菜单\"", "wait 2s", "tap #openChallengePageButton"], "每日挑战", 2),
        ("AchievementView", ["tap \"菜单\"", "wait 2s", "tap #openAccomplishmentPageButton"], "点亮的徽章是已经达成的成就", 2),
        ("DecorationView", ["tap \"托沃\"", "wait 2s", "tap #openDecorationPageButton"], "托沃装扮", 2),
        ("AnswersBookView", ["tap \"托沃\"", "wait 2s", "tap #openDivinationPageButton"], "在心里默念一个问题", 2),
        ("IllustrationView", ["tap \"托沃\"", "wait 2s", "tap \"图鉴\""], "托沃传送台", 2),
        ("RaffleView", ["tap \"托沃\"", "wait 2s", "tap #openRafflePageButton"], "许愿星港", 2),
        ("ShopView", ["tap \"托沃\"", "wait 2s", "tap #openShopPageButton"], "金币商店", 2),
        ("RepositoryView", ["tap \"托沃\"", "wait 2s", "tap #openShopPageButton", "wait 2s", "tap \"我的仓库\"", "wait 2s", "gone \"金币商店\""], "我的仓库", 3),
        // The editor spends an item a new account lacks: the offer to buy it holds the back key until it is answered.
        ("AppearanceEditView", ["tap \"托沃\"", "wait 2s", "tap #openAppearenceEditPageButton", "see \"道具购买\"", "wait 2s", "key Escape", "wait 1s",
            "see \"道具购买\"", "see \"答案之书\"", "tap \"确定\"", "wait 2s", .. TourScript.EditorTour], "选择模板", 2),
    ];

    [Fact]
    public void Every_page_of_the_home_screen_opens_and_the_back_key_leads_home_from_it()
    {
        using var driver = AtHomeAs("13800000051");
        Drive(driver, "home", $"see \"{AtHome}\"");
        foreach (var (page, way, shows, depth) in Pages)
        {
            var back = string.Concat(Enumerable.Repeat("key Escape\nwait 1s\n", depth));
            Drive(driver, page, string.Join('\n', way) + $"\nwait 1s\nsee \"{shows}\"\ngone \"{AtHome}\"\n" + back +
                $"see \"{AtHome}\"\ngone \"是否确认退出\"");
        }
    }

    /// <summary>
    /// Pages that a screen opens over its own: each Escape closes the top one, the texts below it show again and
    /// its own are gone; the last Escape leads home, where one more asks to quit.
    /// </summary>
    static readonly (string Page, string[] Way, string Shows, string[] Under)[] OverPages =
    [
        ("mail details", [Mail, "wait 1s", "tap \"欢迎来到托沃的星港\""], "领取附件", ["一键领取"]),
        ("about", [Settings, "wait 1s", "tap \"关于托沃\""], "由托沃自带的本地服务保管", ["帮助与关于"]),
        ("contact", [Settings, "wait 1s", "tap \"联系我们\""], "电子邮箱", ["帮助与关于"]),
        ("agreements", [Settings, "wait 1s", "tap \"用户协议与隐私政策\"", "wait 1s"], "托沃隐私政策", ["帮助与关于"]),
        ("manual topic", [Settings, "wait 1s", "tap \"使用手册\"", "wait 1s", "tap \"待办事项\""], "完成与排序", ["新手指引", "帮助与关于"]),
        // The name field takes the keyboard as the popup opens: as on a phone, the first back closes the keyboard.
        ("rename", [Account, "wait 1s", "tap #openRenameButton", "key Escape"], "修改昵称", ["个性签名"]),
        ("avatar", [Account, "wait 1s", "tap #openAvatarButton"], "选择头像", ["个性签名"]),
        ("birthday", [Account, "wait 1s", "tap #openBirthdayButton"], "选择生日", ["个性签名"]),
        ("MBTI", [Account, "wait 1s", "tap \"MBTI\""], "INTJ", ["个性签名"]),
        ("share", [Account, "wait 1s", "tap #shareButton"], "保存到相册", ["个性签名"]),
        ("phone binding", [Account, "wait 1s", "tap #openBindPhoneButton"], "请先验证当前绑定的手机号", ["个性签名"]),
        ("level awards", ["tap #openLevelPageButton", "wait 1s", "tap \"查看等级奖励\""], "所需收集度", ["当前托沃等级"]),
        ("raffle prizes", ["tap \"托沃\"", "wait 2s", "tap #openRafflePageButton", "wait 2s", "tap #openDetailsPageButton"], "重复时分解为碎星之尘",
            ["许愿十次", "答案之书"]),
        ("to-do editor", ["tap #openTodoMainPageButton", "wait 1s", "tap #OpenAddToDoItemPageButton"], "新增事项", ["今天还没有安排"]),
        ("reminder picker", ["tap #openTodoMainPageButton", "wait 1s", "tap #OpenAddToDoItemPageButton", "wait 1s", "tap #OpenReminderPageButton"],
            "只选日期", ["新增事项", "今天还没有安排"]),
        ("raffle records", ["tap \"托沃\"", "wait 2s", "tap #openRafflePageButton", "wait 2s", "tap #openStatisticianPageButton"], "还没有许愿记录",
            ["许愿十次", "答案之书"]),
    ];

    [Fact]
    public void Every_page_opened_over_a_screen_closes_to_that_screen_by_the_back_key()
    {
        using var driver = AtHomeAs("13800000052");
        foreach (var (page, way, shows, under) in OverPages)
        {
            var script = string.Join('\n', way) + $"\nwait 1s\nsee \"{shows}\"\n";
            var gone = shows;
            foreach (var below in under)
            {
                script += $"key Escape\nwait 1s\nsee \"{below}\"\ngone \"{gone}\"\ngone \"{AtHome}\"\n";
                gone = below;
            }
            // The screen itself goes with the next Escape; home takes the one after it as its own.
            script += $"key Escape\nwait 1s\nsee \"{AtHome}\"\ngone \"{gone}\"\nkey Escape\nsee \"是否确认退出\"\ntap \"取消\"\nwait 1s\n";
            Drive(driver, page, script);
        }
    }

    /// <summary>The app started at home for the account, an evening before the holidays.</summary>
    static AppDriver AtHomeAs(string phone)
    {
        var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Drive(driver, "start", $"clock 2026-12-18T21:00:00 Asia/Shanghai\naccount {phone}\nlaunch\nwait 1s\n");
        return driver;
    }

    static void Drive(AppDriver driver, string page, string script)
    {
        var output = new StringWriter();
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, page + ": " + output);
    }
}
