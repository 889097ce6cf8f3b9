/*
 * Holds the fixed wording of the manual, looked up by topic through switches that keep no state.
 * The list page takes titles and hints for its rows; the details page takes a title and
 * paragraphs, after it has handled the permission topics and the guide itself. A topic without an
 * entry is treated differently by each lookup: Title throws, while Hint and Paragraphs return an
 * empty value. A new topic therefore needs a title at once, whereas its hint is optional.
 */
namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Manual;

/// <summary>The manual's topics. Two ask for permissions and one replays the tour; the others show a text.</summary>
public enum ManualType
{
    /// <summary>
    /// The numbers do not set the order on screen. The list page places its rows by hand and starts
    /// with NewUserGuide, which is 10 here, so a new member also needs a row there before a user
    /// can pick it.
    /// </summary>
    ExercisePermission = 0, FocusPermission = 1, TodoQuestions = 2, HabitQuestions = 3, AvatarAndNickName = 4,
    /// <summary>
    /// A member with a title but no paragraphs, and no case of its own in the details page's
    /// OpenPage, would open as a title above an empty card.
    /// </summary>
    SoundAndRenderSettings = 5, FeedBack = 6, Reposity = 7, Carbins = 8, FurniturePlacement = 9, NewUserGuide = 10,
}

/// <summary>The titles of the topics and the texts of those that show one: how this app behaves on a computer.</summary>
public static class ManualTopics
{
    /// <summary>
    /// Throws for a value without an arm, including a number cast to the enum. The list page asks
    /// for titles while it builds its rows, so one missing title stops the whole list from being
    /// laid out, not just its own row.
    /// </summary>
    public static string Title(ManualType topic) => topic switch
    {
        ManualType.ExercisePermission => "运动权限",
        ManualType.FocusPermission => "专注权限",
        ManualType.TodoQuestions => "待办事项",
        ManualType.HabitQuestions => "习惯养成",
        ManualType.AvatarAndNickName => "头像与昵称",
        ManualType.SoundAndRenderSettings => "声音与画面",
        ManualType.FeedBack => "意见反馈",
        ManualType.Reposity => "仓库与道具",
        ManualType.Carbins => "三个舱室",
        ManualType.FurniturePlacement => "摆放家具",
        ManualType.NewUserGuide => "新手指引",
        _ => throw new ArgumentOutOfRangeException(nameof(topic)),
    };

    /// <summary>The line under a topic's title in the list.</summary>
    public static string Hint(ManualType topic) => topic switch
    {
        ManualType.ExercisePermission => "检查记录运动所需的定位与计步权限",
        ManualType.FocusPermission => "检查专注锁屏所需的权限",
        ManualType.NewUserGuide => "回到主界面，再看一遍功能介绍",
        _ => "",
    };

    /// <summary>A text topic's paragraphs: a heading is marked by a leading "#".</summary>
    public static IReadOnlyList<string> Paragraphs(ManualType topic) => topic switch
    {
        ManualType.TodoQuestions =>
        [
            "#添加待办",
            "在菜单页点“全部待办”，再点右下角的加号，写下要做的事。可以给它选日期和提醒时间；到了时间，托沃开着的时候会在窗口顶部提醒你，同时在数据文件夹里留下一份日历文件，可以导入电脑的日历。",
            "#完成与排序",
            "点待办前面的圆圈就算完成。长按一条待办可以上下拖动，调整先后。过了日期还没完成的待办会放进“历史未完成”。",
            "#和活动一起完成",
            "开始专注、运动或睡眠时可以选上相关的待办，活动结束后会自动勾上。",
        ],
        ManualType.HabitQuestions =>
        [
            "#建立习惯",
            "在待办页切换到“习惯”，点加号新建一个习惯，设定每天打卡几次、坚持多少天。",
            "#打卡",
            "每完成一次就点一下打卡。一天打够次数后当天就不能再打了，第二天早上 4 点后重新开始计算。",
            "#奖励",
            "坚持到目标天数就能拿到你给自己定下的奖励。内置的“早睡早起”习惯不能删除。",
        ],
        ManualType.AvatarAndNickName =>
        [
            "#修改昵称",
            "在个人主页点昵称即可修改。昵称最多 6 个汉字或 12 个字母数字，只能用汉字、字母和数字。",
            "#更换头像",
            "点头像可以从已解锁的头像里挑一个。完成成就会解锁新的头像。",
        ],
        ManualType.SoundAndRenderSettings =>
        [
            "#声音",
            "在设置里拖动“音乐”和“音效”两条滑块，音量马上改变并会被记住。",
            "#画质",
            "画质分低、中、高三档。切换画质需要重新启动托沃；电脑较旧时选低画质会更流畅。",
            "#帧率",
            "帧率可选 25、30 或 60 帧。帧率越高动画越顺滑，也越费电。",
        ],
        ManualType.FeedBack =>
        [
            "#写下你的想法",
            "在设置里点“意见反馈”，会在浏览器里打开反馈页面。写下的内容会保存在这台电脑的托沃数据文件夹中，不会发送到网络上。",
            "#遇到问题时",
            "托沃的运行日志在数据文件夹的 logs 文件夹里，描述问题时附上它会很有帮助。",
        ],
        ManualType.Reposity =>
        [
            "#仓库",
            "抽奖、商店、签到和成就得到的道具都放在仓库里，在托沃页面的商店中可以打开它。",
            "#使用道具",
            "点一件道具可以查看说明并使用。有些功能需要消耗道具，数量不够时会提示你用金币购买。",
        ],
        ManualType.Carbins =>
        [
            "#三个舱室",
            "太空站有三个舱室：能量转换室对应运动，数据中心对应专注，星海漫游对应睡眠。完成对应的活动可以获得金币。",
            "#每日金币",
            "每个舱室每天能获得的金币有上限，舱室页面的进度条显示今天已经获得了多少。",
            "#解锁舱室",
            "舱室需要完成相应的成就才能进入，点还没解锁的舱室可以查看条件。",
        ],
        ManualType.FurniturePlacement =>
        [
            "#进入装修",
            "进入一个舱室后点装修按钮，就可以摆放家具。",
            "#移动和旋转",
            "按住家具拖动到想要的位置，用旋转按钮转动方向。",
            "#保存布局",
            "摆好后点对勾保存。满意的布局可以存成模板，以后一键换回来。",
        ],
        _ => [],
    };
}
