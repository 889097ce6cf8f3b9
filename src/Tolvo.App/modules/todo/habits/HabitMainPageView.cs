using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.Motion;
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
        scrollView = new ScrollView(habitItemContent)
        {
            Name = "Scroll", Flex = 1,
            DragFilter = e => MathF.Abs(e.Position.Y - e.PressPosition.Y) >= MathF.Abs(e.Position.X - e.PressPosition.X),
        };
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

    /// <summary>
    /// While a row slides sideways the list stands still: a drag of the list already under way stops, at once rather
    /// than at the next fixed step, and a drag that is mostly sideways never becomes the list's.
    /// </summary>
    protected override void Update()
    {
        var free = TodoAndHabitPageUIController.mainPageScrollViewEnable;
        scrollView.Interactable = free;
        scrollView.Scrollable = free;
    }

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

/// <summary>
/// One goal: icon, name, target, progress today and the check-in button. Slid to the left the card uncovers the
/// edit and delete buttons; a touch anywhere else closes it again.
/// </summary>
public sealed class HabitItemController : Component
{
    public enum SlideMode { Unknown = 0, Left = 1, Horizontal = 2 }

    /// <summary>How far the card moves when fully open: the two buttons and their gaps.</summary>
    public const float RevealWidth = 2 * Theme.RoundButton + 3 * Theme.Gap;

    public HabitCheckInGoal habitData = null!;
    public Label habitNameText = null!, habitTargetDaysText = null!, habitScoreText = null!;
    public RingChart circleProgressImage = null!;
    public RoundButton habitCheckInButton = null!, habitEditButton = null!, habitDeleteButton = null!;
    public UIElement touchAreaTransform = null!, card = null!, circleCompletionTipImage = null!, actions = null!;
    public SlideMode slideMode;
    public Finger? finger;
    public float animProgress, oldAnimProgress;
    public bool canSlide;
    Action<HabitItemController>? onEdit;
    /// <summary>Set on the rows of the history page: they also open the statistics and mark a completed goal.</summary>
    public Action<HabitCheckInGoal>? onOpenStatisticPage;
    public RoundButton? statisticButton;
    public Label? completionTipText;
    public static readonly SkiaSharp.SKColor completedColor = Theme.Done, unCompletedColor = Theme.CardOutline;
    Func<HabitItemController, Task<bool>>? onCheckIn, onDelete;
    bool busy;

    bool OnHistoryPage => onOpenStatisticPage != null;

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
        habitCheckInButton = IconButton(Icon.Check);
        // A second tap while the check-in is on its way does nothing but sound.
        habitCheckInButton.Pro().AddAsyncListener(OnCheckIn);
        habitEditButton = IconButton(Icon.Edit, () =>
        {
            // The row closes behind the editor.
            Close();
            onEdit?.Invoke(this);
        });
        habitDeleteButton = IconButton(Icon.Trash, () => OnDelete().Forget("[Habit] delete failed"));
        habitDeleteButton.Colour = Theme.Alert;
        var check = new Box(circleProgressImage, habitCheckInButton) { Name = "CheckIn", Layout = new StackLayout(Axis.Horizontal) };
        var name = Row(new HabitIcon(habitData.type, Theme.IconSize * 1.2f, Theme.Accent), habitNameText).Named("Title");
        name.Flex = 1;
        var texts = new Column(habitTargetDaysText, habitScoreText) { Name = "Texts", Flex = 1, Gap = 2 };
        if (OnHistoryPage)
        {
            statisticButton = IconButton(Icon.Chart, OnOpenStatisticPage);
            completionTipText = Text("已完成", Style.Label.WithColor(Theme.Done));
        }
        circleCompletionTipImage = Glyph(Icon.Sparkles, Theme.IconSize, Theme.Done);
        card = Card(
            Row(name, circleCompletionTipImage, statisticButton).Named("Top"),
            Row(texts, completionTipText, check).Named("Progress")).Named("HabitItem");
        actions = new Row(habitEditButton, habitDeleteButton)
        {
            Name = "Actions", IgnoreLayout = true, Anchor = Anchors.Fill, Justify = Justify.End, CrossAlign = Align.Center,
            Gap = Theme.Gap, Padding = new Thickness(0, 0, Theme.Gap, 0),
        };
        actions.SetActive(false);
        return touchAreaTransform = new Box(actions, card)
        {
            Name = "HabitRow", Layout = new StackLayout(Axis.Vertical), ClipChildren = true, ClipCorners = new Corners(Theme.CardRadius),
        };
    }

    protected override void Start()
    {
        canSlide = true;
        touchAreaTransform.FingerDown += OnFingerDown;
        touchAreaTransform.FingerUpdate += OnFingerUpdate;
        touchAreaTransform.FingerUp += OnFingerUp;
    }

    protected override void OnDestroy()
    {
        touchAreaTransform.FingerDown -= OnFingerDown;
        touchAreaTransform.FingerUpdate -= OnFingerUpdate;
        touchAreaTransform.FingerUp -= OnFingerUp;
    }

    protected override void Update() => SetSlideAnim();

    /// <summary>Moves the card to the slide position; a tween may overshoot to -0.1, which reads as closed.</summary>
    public void SetSlideAnim()
    {
        if (MathF.Abs(oldAnimProgress - animProgress) < 0.001f) return;
        oldAnimProgress = animProgress;
        var open = Math.Clamp(animProgress, 0, 1);
        card.Translation = new System.Numerics.Vector2(-RevealWidth * open, 0);
        // The card is translucent: the buttons behind it show only as it uncovers them.
        actions.SetActive(open > 0);
        actions.Alpha = Math.Min(1, open * 2);
    }

    void Close() => Tween.To(() => animProgress, v => animProgress = v, -0.1f, 0.15f).SetTarget(this);

    void SetListScroll(bool on)
    {
        if (OnHistoryPage) TodoAndHabitPageUIController.historyPageScrollViewEnable = on;
        else TodoAndHabitPageUIController.mainPageScrollViewEnable = on;
    }

    public void OnFingerDown(Finger f)
    {
        if (!touchAreaTransform.WorldRect.Contains(f.Position))
        {
            if (animProgress > 0) Close();
            return;
        }
        finger = f;
        slideMode = SlideMode.Unknown;
    }

    public void OnFingerUpdate(Finger f)
    {
        if (!canSlide || !TodoAndHabitPageUIController.habitItemSlidEnable)
        {
            if (animProgress > 0.02f) Close();
            return;
        }
        if (finger != f) return;
        var (dx, dy) = (f.Delta.X, f.Delta.Y);
        if (slideMode == SlideMode.Horizontal) return;
        if (slideMode == SlideMode.Unknown)
        {
            if (dx < -5 && MathF.Abs(dx) > MathF.Abs(dy))
            {
                SetListScroll(false);
                slideMode = SlideMode.Left;
            }
            else if (MathF.Abs(dy) > 5 && MathF.Abs(dy) > MathF.Abs(dx))
            {
                slideMode = SlideMode.Horizontal;
                return;
            }
        }
        Tween.Kill(this);
        animProgress = Math.Clamp(animProgress + dx * -0.007f, 0, 1);
    }

    public void OnFingerUp(Finger f)
    {
        finger = null;
        slideMode = SlideMode.Unknown;
        SetListScroll(true);
    }

    public void OnOpenStatisticPage()
    {
        if (onOpenStatisticPage == null) Log.Error("[Habit] the row has no statistics callback");
        else onOpenStatisticPage(habitData);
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
        circleCompletionTipImage.SetActive(p >= 1);
        if (completionTipText != null)
        {
            completionTipText.SetActive(g.isCompleted);
            habitCheckInButton.Parent?.SetActive(!g.isCompleted);
            if (card is Box box) box.OutlineColor = g.isCompleted ? completedColor : unCompletedColor;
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
