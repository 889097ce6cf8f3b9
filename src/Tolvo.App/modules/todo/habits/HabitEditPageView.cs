using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>
/// Creates a habit goal or edits one. Nothing reaches the goal the opener shows until the backend has accepted it:
/// the editor checks the values, sends a copy, and only then writes the copy's fields back.
/// </summary>
public sealed class HabitEditPageView : Component, IPageLayout
{
    public enum EditingMode { Create = 0, Edit = 1 }

    public const string DefaultReward = "吃一顿大餐！";
    public const string Infinite = "max";
    public const string OutOfRange = "目标天数不能超过范围";

    /// <summary>The end choices: days, months or years after the start, or no end.</summary>
    static readonly (string title, Period? length)[] EndChoices =
    [
        ("21天", Period.FromDays(21)), ("1个月", Period.FromMonths(1)), ("2个月", Period.FromMonths(2)),
        ("3个月", Period.FromMonths(3)), ("1年", Period.FromYears(1)), ("永久", null),
    ];

    public UIManager uiManager = null!;
    public Action? onSave, onCancel;
    public EditingMode editingMode;
    public int targetDayCount, targetPerDay = 1, maxTargetDayCount;
    public LocalDate startDate, endDate;
    public HabitCheckInType habitType = HabitCheckInType.Sleep;
    public bool goalIsRelated;
    public HabitCheckInGoal editingGoal = new();

    public Label startText = null!;
    public Label titleText = null!, typeText = null!, periodText = null!, totalText = null!, dayCountText = null!, perDayText = null!;
    public FieldView nameField = null!, descriptionField = null!, rewardField = null!;
    public List<ChipView> typeChips = [], endChips = [];
    /// <summary>The end choice shown as chosen; -1 when the end matches none.</summary>
    public int endChoice = 4;
    public HabitIcon typeIcon = null!;
    public UIElement relatedGoalPanel = null!, startAndEndTimePanel = null!, checkinDayCountPanel = null!, checkinPerdayCountPanel = null!;
    public TapSwitcher withCarbinSwitcher = null!;
    public PillButton saveButton = null!, closeButton = null!;

    public static string GetTypeChineseName(HabitCheckInType type) => (int)type switch
    {
        0 => "运动",
        1 => "专注",
        2 => "休息",
        3 => "生活",
        4 => "社交",
        5 => "心情",
        6 => "学习",
        _ => "其他",
    };

    public UIElement Layout()
    {
        nameField = Field("习惯名称，例如：早睡早起");
        nameField.MaxLength = 20;
        descriptionField = Field("描述（选填）");
        descriptionField.MaxLength = 50;
        rewardField = Field("完成目标后给自己的奖励：" + DefaultReward);
        rewardField.MaxLength = 30;
        foreach (var type in Enum.GetValues<HabitCheckInType>())
            typeChips.Add(Chip(GetTypeChineseName(type), onClick: () => { habitType = type; RefreshUI(); }));
        for (var i = 0; i < EndChoices.Length; i++)
        {
            var choice = i;
            endChips.Add(Chip(EndChoices[i].title, onClick: () => OnChooseEnd(choice)));
        }
        withCarbinSwitcher = new TapSwitcher();
        withCarbinSwitcher.onToggle += on => goalIsRelated = on;
        return Sheet(
            titleText = Text("新建习惯", Style.Heading),
            nameField,
            descriptionField,
            Row(typeIcon = new HabitIcon(habitType, Theme.IconSize, Theme.Accent), typeText = Text("", Style.Body)),
            Tiles(4, typeChips.ToArray()),
            relatedGoalPanel = Row(Grow(Text("关联到计时活动", Style.Body)), withCarbinSwitcher),
            startAndEndTimePanel = Stack(
                Row(Grow(Text("开始日期", Style.Body)), IconButton(Icon.ChevronLeft, () => OnSetStartDays(startDate.PlusDays(-1))),
                    startText = Text("", Style.Figure), IconButton(Icon.ChevronRight, () => OnSetStartDays(startDate.PlusDays(1)))),
                Tiles(3, endChips.ToArray()),
                Row(periodText = Grow(Text("", Style.Caption.WithColor(Theme.TextSecondary))), totalText = Text("", Style.Caption))),
            checkinDayCountPanel = Counter("打卡天数", out dayCountText, () => Step(ref targetDayCount, 1, true), () => Step(ref targetDayCount, -1, true)),
            checkinPerdayCountPanel = Counter("每日打卡次数", out perDayText, () => Step(ref targetPerDay, 1, false), () => Step(ref targetPerDay, -1, false)),
            rewardField,
            ButtonRow(closeButton = SecondaryButton("取消", OnClosePage), saveButton = PrimaryButton("保存", () => OnSave().Forget("[HabitEdit] save failed"))));
    }

    static Row Counter(string title, out Label value, Action plus, Action minus)
    {
        value = Text("", Style.Figure);
        return Row(Grow(Text(title, Style.Body)), IconButton(Icon.Minus, minus), value, IconButton(Icon.Plus, plus));
    }

    static T Grow<T>(T element) where T : UIElement
    {
        element.Flex = 1;
        return element;
    }

    void Step(ref int value, int by, bool days)
    {
        if (days && targetDayCount == -1) return;
        if (by < 0 && value <= (days ? 0 : 1)) return;
        value += by;
        CheckParams();
    }

    protected override void OnEnable() => TodoAndHabitPageUIController.habitItemSlidEnable = false;

    protected override void OnDisable() => TodoAndHabitPageUIController.habitItemSlidEnable = true;

    public void InitializeFunc(Action? save, Action? cancel)
    {
        onSave = save;
        onCancel = cancel;
    }

    public void CreateNewGoal()
    {
        editingGoal = new HabitCheckInGoal();
        editingMode = EditingMode.Create;
        nameField.Text = descriptionField.Text = rewardField.Text = "";
        habitType = HabitCheckInType.Sleep;
        goalIsRelated = false;
        withCarbinSwitcher.TurnOff();
        startDate = DateTimeUtil.LocalDay(DateTimeUtil.Now);
        endChoice = 4;
        endDate = startDate.PlusYears(1);
        maxTargetDayCount = targetDayCount = DateTimeUtil.GetDayNum(startDate, endDate);
        targetPerDay = 1;
        titleText.Text = "新建习惯";
        SetPanels(true);
        RefreshUI();
        uiManager.Popup(this);
    }

    public void EditCurrentGoal(HabitCheckInGoal goal)
    {
        editingGoal = goal;
        editingMode = EditingMode.Edit;
        nameField.Text = goal.target;
        descriptionField.Text = goal.description;
        rewardField.Text = goal.reward ?? "";
        habitType = goal.type;
        goalIsRelated = goal.isRelated;
        if (goal.isRelated) withCarbinSwitcher.TurnOn(); else withCarbinSwitcher.TurnOff();
        titleText.Text = "编辑习惯";
        SetPanels(false);
        RefreshUI();
        uiManager.Popup(this);
    }

    void SetPanels(bool on)
    {
        startAndEndTimePanel.SetActive(on);
        checkinDayCountPanel.SetActive(on);
        checkinPerdayCountPanel.SetActive(on);
    }

    public void RefreshUI()
    {
        typeText.Text = "分类：" + GetTypeChineseName(habitType);
        typeIcon.Type = habitType;
        Highlight(typeChips, (int)habitType);
        Highlight(endChips, endChoice);
        relatedGoalPanel.SetActive(habitType is HabitCheckInType.Exercise or HabitCheckInType.Focus);
        dayCountText.Text = targetDayCount == -1 ? Infinite : targetDayCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        perDayText.Text = targetPerDay.ToString(System.Globalization.CultureInfo.InvariantCulture);
        startText.Text = Slashed(startDate);
        var span = DateTimeUtil.GetDayNum(startDate, endDate);
        if (span == -1)
        {
            periodText.Text = "目标将持续存在";
            totalText.SetActive(false);
        }
        else
        {
            periodText.Text = $"{Slashed(startDate)} 至 {Slashed(endDate)}";
            totalText.SetActive(true);
            totalText.Text = $"共{span + 1}天";
            totalText.Color = span <= 0 ? Theme.Alert : Theme.Done;
        }
    }

    static void Highlight(List<ChipView> chips, int chosen)
    {
        for (var i = 0; i < chips.Count; i++)
        {
            chips[i].Colour = i == chosen ? Theme.Accent : Theme.Control;
            chips[i].Label.Color = i == chosen ? Theme.TextOnColour : Theme.Text;
        }
    }

    /// <summary>An end choice: a length after the start, or no end (the day before the start).</summary>
    public void OnChooseEnd(int choice)
    {
        endChoice = choice;
        OnSetEndDays(EndChoices[choice].length is { } p ? startDate.Plus(p) : startDate.PlusDays(-1));
    }

    static string Slashed(LocalDate d) => $"{d.Year}/{d.Month}/{d.Day}";

    /// <summary>Keeps the counts inside the period: at most its span of days, at least one check-in a day.</summary>
    public void CheckParams()
    {
        if (targetDayCount > maxTargetDayCount)
        {
            Overlays.Current?.Toast(OutOfRange, 1.5f);
            targetDayCount = maxTargetDayCount;
        }
        if (targetPerDay <= 0) targetPerDay = 1;
        RefreshUI();
    }

    /// <summary>
    /// Moves the start, not before today. The end stays, so the period's length changes; a goal without end keeps
    /// having none.
    /// </summary>
    public void OnSetStartDays(LocalDate date)
    {
        if (date < DateTimeUtil.LocalDay(DateTimeUtil.Now))
        {
            Overlays.Current?.Toast("选择的时间不能小于今天", 1.5f);
            return;
        }
        var endless = DateTimeUtil.GetDayNum(startDate, endDate) == -1;
        startDate = date;
        if (endless) endDate = date.PlusDays(-1);
        maxTargetDayCount = targetDayCount = DateTimeUtil.GetDayNum(startDate, endDate);
        CheckParams();
    }

    public void OnSetEndDays(LocalDate date)
    {
        endDate = date;
        maxTargetDayCount = targetDayCount = DateTimeUtil.GetDayNum(startDate, endDate);
        CheckParams();
    }

    /// <summary>
    /// Why a new goal with these values cannot be saved, or none. A period or count below one day is refused like
    /// a count above the period; only "no end" (-1 for both) is allowed below one.
    /// </summary>
    public static string? Refusal(int span, int targetDays, int maxTargetDays, int perDay)
    {
        if (perDay < 1) return OutOfRange;
        if (span == -1 && targetDays == -1) return null;
        if (span < 1 || targetDays < 1 || targetDays > maxTargetDays) return OutOfRange;
        return null;
    }

    public async Task OnSave()
    {
        if (editingGoal.isSpecial)
        {
            await HabitMainPageView.Ask("删除", "特殊打卡，无法修改");
            return;
        }
        var name = nameField.Text.Trim();
        if (name.Length == 0)
        {
            Overlays.Current?.Toast("目标名称不能为空", 1.5f);
            return;
        }
        var span = DateTimeUtil.GetDayNum(startDate, endDate);
        if (editingMode == EditingMode.Create && Refusal(span, targetDayCount, maxTargetDayCount, targetPerDay) is { } why)
        {
            Overlays.Current?.Toast(why, 1.5f);
            return;
        }
        var g = editingGoal;
        var sent = new HabitCheckInGoal
        {
            id = g.id, target = name, description = descriptionField.Text.Trim(), type = habitType, isRelated = goalIsRelated,
            reward = rewardField.Text.Trim() is { Length: > 0 } r ? r : DefaultReward, isSpecial = g.isSpecial, records = g.records,
            startDate = editingMode == EditingMode.Create ? startDate : g.startDate,
            totalDays = editingMode == EditingMode.Create ? span : g.totalDays,
            targetDays = editingMode == EditingMode.Create ? targetDayCount : g.targetDays,
            targetCountPerDay = editingMode == EditingMode.Create ? targetPerDay : g.targetCountPerDay,
        };
        try
        {
            var request = editingMode == EditingMode.Create ? HabitCheckInManager.Instance.Create(sent) : HabitCheckInManager.Instance.UpdateInfo(sent);
            await request.ShowLoading();
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.IllegalInput)
        {
            Overlays.Current?.Toast("输入的文字包含非法字符", 1.5f);
            return;
        }
        catch (Exception e)
        {
            Log.Error("create or edit habit item error " + e);
            return;
        }
        if (editingMode == EditingMode.Edit)
        {
            g.target = sent.target;
            g.description = sent.description;
            g.type = sent.type;
            g.isRelated = sent.isRelated;
            g.reward = sent.reward;
        }
        uiManager.Back();
        onSave?.Invoke();
    }

    public void OnClosePage()
    {
        uiManager.Back();
        onCancel?.Invoke();
    }
}
