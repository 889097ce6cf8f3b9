using com.TolvoTech.Tolvo3D.Scripts.Modules.User;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// A developer scene: the panel of one tool. The scene's name decides its start: a name holding "test" opens
/// as it is, without the game initialisation; any other goes through the normal start-up, signs the saved
/// account in, and is opened afterwards.
/// </summary>
public sealed class DevScene(string title, string? note, Func<Node, DevTool> make) : Scene
{
    protected override void Build(Node root)
    {
        var inspector = root.AddComponent<DevInspector>();
        inspector.title = title;
        inspector.note = note;
        var tool = make(root);
        tool.panel = inspector;
        tool.Describe(inspector);
        inspector.Open();
    }
}

/// <summary>One tool of a developer scene: its fields and operations, and the lines it writes.</summary>
public abstract class DevTool : Component
{
    public DevInspector panel = null!;

    /// <summary>Puts the tool's fields, operations and widgets on its panel.</summary>
    public abstract void Describe(DevInspector panel);

    protected void Print(string line) => panel.Write(line);

    protected void PrintError(string line) => panel.WriteError(line);
}

/// <summary>
/// The developer scenes and the mock sign-in. Only a developer start installs them: without it none of the scenes
/// is registered, and sign-in goes through the host as always.
/// </summary>
public static class DevScenes
{
    public sealed record Entry(string Name, Func<Scene> Make, bool NeedsAccount);

    static Entry Tool<T>(string name, string title, string? note = null) where T : DevTool, new() =>
        new(name, () => new DevScene(title, note, root => root.AddComponent<T>()), !name.Contains("test", StringComparison.OrdinalIgnoreCase));

    static Entry Page(string name, Func<Scene> make) => new(name, make, !name.Contains("test", StringComparison.OrdinalIgnoreCase));

    /// <summary>Every developer scene, in the order the developer menu of a journey opens them.</summary>
    public static readonly IReadOnlyList<Entry> All =
    [
        Page(MenuScene, () => new DevScene("开发场景", "每个场景是一个工具：字段、操作和日志", root => root.AddComponent<DevMenu>())),
        Tool<TestMockDataPanel>("DevMockData", "账号与模拟登录"),
        Tool<TestDialog>("DialogTest", "对话框"),
        Tool<TestToast>("ToastTest", "提示"),
        Tool<TestWeb>("WebTest", "网页", "本机没有内嵌网页视图，这一场景只有它的框架"),
        Tool<TestErrHandler>("ErrHandlerTest", "错误处理"),
        Tool<TestShowSleepModuleUI>("PageStepperTest", "页面步进"),
        Tool<PhoneBackTest>("PhoneBackTest", "返回键"),
        Tool<ProgressScrollBarExample>("ProgressBarTest", "进度条"),
        Tool<SpinnerExample>("SpinnerTest", "滚轮选择器"),
        Tool<TabbarExample>("TabbarTest", "标签栏"),
        Tool<TapSwitcherExample>("TapSwitcherTest", "开关"),
        Tool<TestAsyncButton>("AsyncButtonTest", "异步按钮"),
        Tool<TestShare>("DevShare", "分享"),
        Tool<TestAchievement>("DevUserActions", "用户行为与成就确认"),
        Tool<TestPlacement>("DevPlacement", "特殊位置皮肤"),
        Tool<TestPlacementData>("DevPlacementData", "摆放数据"),
        Tool<TestCabinPanels>("DevCabinPanels", "舱室能量与面板", "舱室能量和家具面板的另外两面，数字是固定的"),
        Tool<TestNormal>("DevSceneLoad", "场景与加载"),
        Tool<TestGameItem>("DevGameItems", "道具与商店"),
        Tool<Service.TestAchievement>("DevAchievements", "成就与计数器"),
        Tool<TestExercise>("DevExerciseData", "运动数据"),
        Tool<TestFocus>("DevFocusData", "专注数据"),
        Tool<TestSleep>("DevSleepData", "睡眠数据"),
        Tool<TestTodo>("DevTodoData", "待办数据"),
        Tool<TestCheckIn>("DevCheckIn", "签到"),
        Tool<TestHabitCheckIn>("DevHabits", "习惯打卡"),
        Page("FocusDev", () => new Modules.Activity.FocusDevScene()),
        Page("SleepDev", () => new Modules.Activity.SleepDevScene()),
        Page("SleepDetailsDev", () => new Modules.Activity.SleepDetailsDevScene()),
        Page("SleepAlarmDev", () => new Modules.Activity.SleepAlarmDevScene()),
        Page("ExerciseDev", () => new Modules.Activity.ExerciseDevScene()),
        Page("LoginPasswordPagesTest", () => new UI.Pages.Account.LoginPasswordPagesScene()),
        Page("OnboardingQuestionsTest", () => new UI.Pages.Onboarding.OnboardingQuestionsScene()),
        Tool<TestPostEffects>("PostEffectsTest", "后期效果", "泛光的 8 位路径和调试画面"),
        Tool<TestAppearanceTour>("DevAppearanceTour", "形象编辑引导", "打开主场景和形象编辑器，播放编辑器自己的引导"),
        Page(Rendering.Tolvo.two_d.TolvoModelTestScene.DevName, () => new Rendering.Tolvo.two_d.TolvoModelTestScene()),
        Page(CameraDisplayTestScene.DevName, () => new CameraDisplayTestScene()),
    ];

    public const string MenuScene = "DevMenu";

    /// <summary>The scenes that show pages of the app rather than a panel.</summary>
    public static readonly IReadOnlySet<string> Pages = new HashSet<string>(StringComparer.Ordinal)
        { "FocusDev", "SleepDev", "SleepDetailsDev", "SleepAlarmDev", "ExerciseDev", "LoginPasswordPagesTest", "OnboardingQuestionsTest", "TolvoModelTest", CameraDisplayTestScene.DevName };

    public static IEnumerable<string> Names => All.Select(e => e.Name);

    public static bool Installed { get; private set; }

    /// <summary>Registers the scenes and puts the mock sign-in in place of the host's.</summary>
    public static void Install()
    {
        foreach (var entry in All) SceneManager.Register(entry.Name, entry.Make);
        UserManager.DevelopmentAuth = new MockAuthManager();
        Installed = true;
    }
}

/// <summary>The list of developer scenes; each opens from here and its back button returns here.</summary>
public sealed class DevMenu : DevTool
{
    public override void Describe(DevInspector panel)
    {
        panel.home = false;
        foreach (var entry in DevScenes.All.Where(e => e.Name != DevScenes.MenuScene))
            panel.Operation(entry.Name, () => SceneManager.Load(entry.Name));
    }
}
