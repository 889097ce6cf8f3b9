using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>A habit kind's line icon, "HabitIcons/kind.svg", tinted like every other icon.</summary>
public sealed class HabitIcon : UIElement
{
    public HabitIcon(Common.HabitCheckInType type, float size, SKColor colour)
    {
        Type = type;
        Colour = colour;
        Width = Height = size;
        Name = "HabitIcon";
        BlocksHits = false;
    }

    public Common.HabitCheckInType Type { get; set; }
    public SKColor Colour { get; set; }

    public static string PathOf(Common.HabitCheckInType type) => "HabitIcons/" + type.ToString().ToLowerInvariant() + ".svg";

    protected override void Draw(DrawContext ctx) => ThemePictures.Draw(ctx, ThemePictures.Get(PathOf(Type)), ctx.Bounds, Colour);
}

/// <summary>
/// The habit tab: every goal as a row with its progress and a check-in button. Rows are rebuilt from the manager's
/// list; a load that a newer load or a deletion has overtaken draws nothing.
/// </summary>
public sealed class HabitMainPageView : Component, IInitializable
{
    public const string EmptyText = "还没有习惯养成项目";

    public ScrollView scrollView = null!;
    public Column habitItemContent = null!;
    public UIElement nonMissionText = null!;

    public HabitEditPageView? habitEditPage;
    public HabitHistoryPageView? habitHistoryPage;
    public ChipView openHabitHistroyPageButton = null!;
    public RoundButton addNewHabitItemButton = null!;
    public HabitRewardPageView? habitRewardPage;
    public HabitDailyRewardPageView? dailyRewardPage;

    int loadGeneration;
    readonly HashSet<string> deleted = [];

    public IReadOnlyList<HabitItemController> Rows => habitItemContent.Children.OfType<UIElement>()
        .Select(e => e.GetComponent<HabitItemController>()).OfType<HabitItemController>().ToList();

    /// <summary>The tab in its panel, with its popups in the screen's page stack.</summary>
    public static HabitMainPageView Create(UIElement panel, UIManager stack)
    {
        var page = new HabitMainPageView
        {
            habitEditPage = HabitEditPageView.Create(stack),
            habitRewardPage = stack.AddPage(new HabitRewardPageView { uiManager = stack }),
            dailyRewardPage = stack.AddPage(new HabitDailyRewardPageView { uiManager = stack }),
        };
        page.habitHistoryPage = stack.AddPage(new HabitHistoryPageView
        {
            uiManager = stack,
            habitEditPage = page.habitEditPage,
            habitRewardPage = page.habitRewardPage,
            habitStatisticPage = stack.AddPage(new HabitStatisticPage { uiManager = stack }),
            onClosePage = page.OnCloseHistoryPage,
        });
        panel.Add(page.Layout());
        panel.AddComponent(page);
        return page;
    }

    UIElement Layout()
    {
        habitItemContent = new Column { Name = "HabitItems", Gap = Theme.GapSmall, AlignSelf = Align.Stretch };
        scrollView = new ScrollView(habitItemContent) { Name = "Scroll", Flex = 1 };
        nonMissionText = EmptyState(Illustration.Sprout, EmptyText);
        addNewHabitItemButton = FloatingButton(Icon.Plus, OnCreateNewHabit);
        openHabitHistroyPageButton = Chip("习惯记录", Icon.History, OpenHabitHistoryPage);
        var top = Row(new Spacer { Flex = 1 }, openHabitHistroyPageButton).Named("Top");
        top.AlignSelf = Align.Stretch;
        return new UIElement(new Column(top, scrollView) { Name = "ListArea", Anchor = Anchors.Fill }, nonMissionText, addNewHabitItemButton)
        { Name = "HabitPage", Anchor = Anchors.Fill };
    }

    public void Initialize() => LoadHabitItems().Forget("[Habit] load failed");

    public void OnCreateNewHabit()
    {
        if (habitEditPage == null) return;
        habitEditPage.CreateNewGoal();
        habitEditPage.InitializeFunc(OnItemFinishCreateOrEdit, null);
    }

    public void OnItemEdit(HabitItemController row)
    {
        if (habitEditPage == null) return;
        habitEditPage.EditCurrentGoal(row.habitData);
        habitEditPage.InitializeFunc(OnItemFinishCreateOrEdit, null);
    }

    public void OpenHabitHistoryPage() => habitHistoryPage?.Initialize().Forget("[Habit] history failed to open");

    public void OnCloseHistoryPage() => LoadHabitItems().Forget("[Habit] load failed");

    public void OnItemFinishCreateOrEdit() => LoadHabitItems().Forget("[Habit] load failed");

    public async Task LoadHabitItems()
    {
        var generation = ++loadGeneration;
        var goals = await HabitCheckInManager.Instance.Find();
        if (generation != loadGeneration) return;
        foreach (var child in habitItemContent.Children.ToList()) child.Destroy();
        var shown = goals.Where(g => g.id == null || !deleted.Contains(g.id)).ToList();
        nonMissionText.SetActive(shown.Count == 0);
        foreach (var goal in shown)
            habitItemContent.Add(HabitItemController.Create(goal, OnItemEdit, OnItemCheckIn, OnItemDelete).Node);
    }

    protected override void FixedUpdate() => scrollView.Interactable = TodoAndHabitPageUIController.mainPageScrollViewEnable;

    public async Task<bool> OnItemCheckIn(HabitItemController row)
    {
        var goal = row.habitData;
        try
        {
            await HabitCheckInManager.Instance.AddRecord(goal, DateTimeUtil.Now);
        }
        catch (Exception e)
        {
            Log.Error("habit item " + goal.target + " check in error " + e);
            return false;
        }
        if (goal.isCompleted) habitRewardPage?.Initialize(goal);
        else if (goal.IsCompleteTargetDay(DateTimeUtil.Now)) dailyRewardPage?.Initialize(goal);
        return true;
    }

    public async Task<bool> OnItemDelete(HabitItemController row)
    {
        var goal = row.habitData;
        if (goal.isSpecial)
        {
            await Ask("删除", "特殊项目无法删除");
            return false;
        }
        if (!await Ask("删除", "确定要删除该习惯养成项目吗？")) return false;
        try
        {
            await HabitCheckInManager.Instance.Delete(goal).ShowLoading();
        }
        catch (Exception e)
        {
            Overlays.Current?.Toast("删除失败", 1.5f);
            Log.Error("habit item " + goal.target + " delete error " + e);
            return false;
        }
        if (goal.id != null) deleted.Add(goal.id);
        loadGeneration++;
        return true;
    }

    internal static Task<bool> Ask(string title, string message)
    {
        var answer = new TaskCompletionSource<bool>();
        if (Overlays.Current == null) return Task.FromResult(false);
        Overlays.Current.ShowDialog(title, message, "确定", () => answer.TrySetResult(true), "取消",
            () => answer.TrySetResult(false), () => answer.TrySetResult(false));
        return answer.Task;
    }
}

/// <summary>One goal: icon, name, target, progress today and the check-in button; deleted through its button.</summary>
public sealed class HabitItemController : Component
{
    public HabitCheckInGoal habitData = null!;
    public Label habitNameText = null!, habitTargetDaysText = null!, habitScoreText = null!;
    public RingChart circleProgressImage = null!;
    public RoundButton habitCheckInButton = null!, habitEditButton = null!, habitDeleteButton = null!;
    Action<HabitItemController>? onEdit;
    /// <summary>Set on the rows of the history page: they also open the statistics and mark a completed goal.</summary>
    public Action<HabitCheckInGoal>? onOpenStatisticPage;
    public RoundButton? statisticButton;
    public Label? completionTipText;
    Func<HabitItemController, Task<bool>>? onCheckIn, onDelete;
    bool busy;

    public static HabitItemController Create(HabitCheckInGoal goal, Action<HabitItemController> onEdit,
        Func<HabitItemController, Task<bool>> onCheckIn, Func<HabitItemController, Task<bool>> onDelete,
        Action<HabitCheckInGoal>? onOpenStatisticPage = null)
    {
        var row = new HabitItemController
        {
            habitData = goal, onEdit = onEdit, onCheckIn = onCheckIn, onDelete = onDelete, onOpenStatisticPage = onOpenStatisticPage,
        };
        row.Layout().AddComponent(row);
        row.Initialize();
        return row;
    }

    UIElement Layout()
    {
        habitNameText = UserText(habitData.target, Style.Label);
        habitTargetDaysText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        habitScoreText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        circleProgressImage = new RingChart(Theme.MinTouch, Theme.Accent) { IgnoreLayout = true, Anchor = Anchors.Fill };
        habitCheckInButton = IconButton(Icon.Check, () => OnCheckIn().Forget("[Habit] check-in failed"));
        habitEditButton = IconButton(Icon.Edit, () => onEdit?.Invoke(this));
        habitDeleteButton = IconButton(Icon.Trash, () => OnDelete().Forget("[Habit] delete failed"));
        var check = new Box(circleProgressImage, habitCheckInButton) { Name = "CheckIn", Layout = new StackLayout(Axis.Horizontal) };
        var name = Row(new HabitIcon(habitData.type, Theme.IconSize * 1.2f, Theme.Accent), habitNameText).Named("Title");
        name.Flex = 1;
        var texts = new Column(habitTargetDaysText, habitScoreText) { Name = "Texts", Flex = 1, Gap = 2 };
        if (onOpenStatisticPage != null)
        {
            statisticButton = IconButton(Icon.Chart, () => onOpenStatisticPage(habitData));
            completionTipText = Text("已完成", Style.Label.WithColor(Theme.Done));
        }
        return Card(
            Row(name, statisticButton, habitEditButton, habitDeleteButton).Named("Top"),
            Row(texts, completionTipText, check).Named("Progress")).Named("HabitItem");
    }

    public void Initialize()
    {
        var g = habitData;
        habitNameText.Text = g.target;
        habitTargetDaysText.Text = (g.isInfinite ? "目标持续存在，" : $"目标打卡{g.targetDays}天，") + $"每日打卡{g.targetCountPerDay}次";
        RefreshUI();
    }

    /// <summary>Today's count is read for the device date, the same day the daily limit counts.</summary>
    public void RefreshUI()
    {
        var g = habitData;
        var today = DateTimeUtil.LocalDay(DateTimeUtil.Now);
        var n = g.GetCheckInCountByDay(today);
        habitScoreText.Text = $"已打卡{g.GetCheckInDays()}天，今日已打卡{n}/{g.targetCountPerDay}次";
        var p = g.targetCountPerDay <= 0 ? 1 : Math.Clamp((float)n / g.targetCountPerDay, 0, 1);
        circleProgressImage[0] = p;
        circleProgressImage.Colour = p >= 1 ? Theme.Done : Theme.Accent;
        habitCheckInButton.Interactable = p < 1;
        if (completionTipText != null)
        {
            completionTipText.SetActive(g.isCompleted);
            habitCheckInButton.Parent?.SetActive(!g.isCompleted);
        }
    }

    public async Task OnCheckIn()
    {
        if (busy || onCheckIn == null) return;
        busy = true;
        try
        {
            if (await onCheckIn(this)) RefreshUI();
        }
        finally { busy = false; }
    }

    public async Task OnDelete()
    {
        if (onDelete == null) return;
        if (await onDelete(this)) Node.Destroy();
    }
}
