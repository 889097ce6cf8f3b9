/*
 * Fills a form for a new or existing habit goal, checks it, sends it through HabitCheckInManager
 * and closes. CreateNewGoal or EditCurrentGoal loads the fields and opens the page; button, typing
 * and popup handlers then change the fields and end in CheckParams, which limits the counts and
 * calls RefreshUI to show them. No end is held in two ways that must agree: an end date one day
 * before the start, and a day count of -1. OnSave works from these fields, and in edit mode it
 * keeps the goal's stored period and counts. Create and Layout must have run before a goal is
 * loaded.
 */
using System.Globalization;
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
    /// <summary>
    /// Shown in the day count field while targetDayCount is -1. It is display text only: TryRead
    /// cannot parse it, so OnEndEditTargetDayCount tests for -1 before it reads the text.
    /// </summary>
    public const string Infinite = "max";
    /// <summary>
    /// Serves as the toast for the day count and for check-ins per day alike, both in CheckParams
    /// and as the reason Refusal returns.
    /// </summary>
    public const string OutOfRange = "目标天数不能超过范围";

    public UIManager uiManager = null!;
    public Action? onSave, onCancel;
    public EditingMode editingMode;
    /// <summary>
    /// A targetDayCount of -1 means no end. maxTargetDayCount is the span of the period and is set
    /// together with targetDayCount whenever a date changes, so a new period starts with the whole
    /// span as its target.
    /// </summary>
    public int targetDayCount, targetPerDay = 1, maxTargetDayCount;
    /// <summary>
    /// An endDate exactly one day before startDate stands for no end, so moving the start of such a
    /// goal has to move the end too.
    /// </summary>
    public LocalDate startDate, endDate;
    public HabitCheckInType habitType = HabitCheckInType.Sleep;
    public bool goalIsRelated;
    /// <summary>
    /// In edit mode this is the opener's own object, not a copy, so it must stay untouched until
    /// the backend has accepted the change.
    /// </summary>
    public HabitCheckInGoal editingGoal = new();

    /// <summary>
    /// These widgets are null until Layout has built the sheet, and the methods that load or
    /// refresh the form write to them without a check.
    /// </summary>
    public Label titleText = null!, typeText = null!, startText = null!, endText = null!, totalText = null!;
    public FieldView nameField = null!, descriptionField = null!, rewardField = null!, dayCountField = null!, perDayField = null!;
    public HabitIcon typeIcon = null!;
    public ListRowView typeButton = null!, startButton = null!, endButton = null!;
    public UIElement relatedGoalPanel = null!, startAndEndTimePanel = null!, checkinDayCountPanel = null!, checkinPerdayCountPanel = null!;
    public TapSwitcher withCarbinSwitcher = null!;
    public PillButton saveButton = null!, closeButton = null!;
    public static readonly SkiaSharp.SKColor correctTimeColor = Theme.Done, incorrectTimeColor = Theme.Alert;

    /// <summary>
    /// Create sets the three popups; the open handlers use them without a null check.
    /// </summary>
    public HabitSetTimePageView setTimePage = null!;
    public HabitSetEndTimePageView setEndTimePage = null!;
    public HabitTypeChoosePageView typeChoosePage = null!;

    /// <summary>The editor on a page stack, with its three popups after it so that they draw over it.</summary>
    public static HabitEditPageView Create(UIManager stack)
    {
        // The same UIManager goes to the editor and its popups, so each opens and closes on one
        // stack.
        var editor = stack.AddPage(new HabitEditPageView { uiManager = stack });
        editor.typeChoosePage = stack.AddPage(new HabitTypeChoosePageView { uiManager = stack });
        editor.setEndTimePage = stack.AddPage(new HabitSetEndTimePageView { uiManager = stack });
        // One date page serves the start and the end page's own date: it comes after both.
        editor.setTimePage = editor.setEndTimePage.customEditTimePage = stack.AddPage(new HabitSetTimePageView { uiManager = stack });
        return editor;
    }

    /// <summary>
    /// Also names the tabs of HabitTypeChoosePageView. A kind whose number is outside 0 to 6 gets
    /// the last label, so a new kind needs its own case here.
    /// </summary>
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
        withCarbinSwitcher = new TapSwitcher();
        // Keeps goalIsRelated in step with the switch; OnSave reads the field and not the switch.
        withCarbinSwitcher.onToggle += OnSetGoalRelation;
        var sheet = Sheet(
            titleText = Text("新建习惯", Style.Heading),
            nameField,
            descriptionField,
            typeButton = ListRow("", leading: typeIcon = new HabitIcon(habitType, Theme.IconSize, Theme.Accent),
                trailing: Glyph(Icon.ChevronRight, colour: Theme.TextSecondary), onClick: OnOpenTypeChoosePage),
            relatedGoalPanel = Row(Grow(Text("关联到计时活动", Style.Body)), withCarbinSwitcher),
            startAndEndTimePanel = Stack(
                startButton = ListRow("开始日期", trailing: startText = Text("", Style.Body.WithColor(Theme.Accent)), onClick: OnOpenSetStartTimePage),
                endButton = ListRow("结束日期", trailing: endText = Text("", Style.Body.WithColor(Theme.Accent)), onClick: OnOpenSetEndTimePage),
                Row(new Spacer { Flex = 1 }, totalText = Text("", Style.Caption))),
            checkinDayCountPanel = Counter("打卡天数", dayCountField = CountField(OnEndEditTargetDayCount),
                OnClickReduceTargetDayCountButton, OnClickAddTargetDayCountButton),
            checkinPerdayCountPanel = Counter("每日打卡次数", perDayField = CountField(OnEndEditTargetPerDay),
                OnClickReduceTargetPerDayButton, OnClickAddTargetPerDayButton),
            rewardField,
            ButtonRow(closeButton = SecondaryButton("取消", OnClosePage), saveButton = PrimaryButton("保存", () => OnSave().Forget("[HabitEdit] save failed"))));
        // The type line is our own markup, not the user's words.
        typeText = typeButton.Title;
        typeText.Literal = false;
        return sheet;
    }

    static FieldView CountField(Action<string> changed)
    {
        // Six characters hold at most 999999, so a typed count fits an int. The handler runs for
        // text set from code as well, which is why the handlers return early when the number is
        // unchanged.
        var field = Field("", Style.Figure);
        field.Width = 200;
        field.MaxLength = 6;
        field.TextChanged += changed;
        return field;
    }

    static Row Counter(string title, FieldView value, Action minus, Action plus) =>
        Row(Grow(Text(title, Style.Body)), IconButton(Icon.Minus, minus), value, IconButton(Icon.Plus, plus));

    static T Grow<T>(T element) where T : UIElement
    {
        // Takes the width the other elements of the row leave, and hands the element back so the
        // call can sit inside the layout expression.
        element.Flex = 1;
        return element;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Empty text, fractions and numbers too large for an int give false. A leading sign is
    /// accepted, so zero and negative numbers do come through and are dealt with by CheckParams or
    /// Refusal.
    /// </summary>
    static bool TryRead(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public void OnSetGoalRelation(bool on) => goalIsRelated = on;

    /// <summary>Typing in the day count: "max" stays for a goal without end; anything but a whole number is put back.</summary>
    public void OnEndEditTargetDayCount(string v)
    {
        if (targetDayCount == -1)
        {
            // Whatever was typed is overwritten. Writing the text raises this handler once more,
            // and then the text already matches and nothing further happens.
            SetField(dayCountField, Infinite);
            return;
        }
        if (TryRead(v, out var n))
        {
            // Ends the loop that RefreshUI starts. With a maximum of 365, typing 400 sets 400,
            // CheckParams lowers it to 365 and the field is rewritten; the handler then reads 365,
            // finds it equal and stops.
            if (n == targetDayCount) return;
            targetDayCount = n;
            CheckParams();
            return;
        }
        SetField(dayCountField, Number(targetDayCount));
        Overlays.Current?.Toast("请输入数字", 1.5f);
    }

    public void OnEndEditTargetPerDay(string v)
    {
        if (TryRead(v, out var n))
        {
            if (n == targetPerDay) return;
            // Stored unchecked, as CheckParams corrects it at once: 0 becomes 1, and 150 becomes
            // 99 with a toast.
            targetPerDay = n;
            CheckParams();
            return;
        }
        SetField(perDayField, Number(targetPerDay));
        Overlays.Current?.Toast("请输入数字", 1.5f);
    }

    /// <summary>Sets a field's text from code; only a differing text raises its change, and that converges.</summary>
    static void SetField(FieldView field, string text)
    {
        if (field.Text != text) field.Text = text;
    }

    public void OnClickAddTargetDayCountButton()
    {
        if (targetDayCount == -1) return;
        // May step one past the maximum; CheckParams then puts it back and shows the toast.
        targetDayCount++;
        CheckParams();
    }

    public void OnClickReduceTargetDayCountButton()
    {
        // Stops at 0, so the button can never reach -1 and turn a goal with an end into one
        // without.
        if (targetDayCount == -1 || targetDayCount <= 0) return;
        targetDayCount--;
        CheckParams();
    }

    public void OnClickAddTargetPerDayButton()
    {
        targetPerDay++;
        CheckParams();
    }

    public void OnClickReduceTargetPerDayButton()
    {
        // Going from 1 to 0 is undone by CheckParams, so the count stays at 1 without a message.
        targetPerDay--;
        CheckParams();
    }

    public void OnOpenTypeChoosePage() => typeChoosePage.Initialize(OnChooseType, habitType);

    public void OnChooseType(HabitTypeAndImageGroup group)
    {
        habitType = group.type;
        // Called for the RefreshUI at its end, which updates the type line, the icon and whether
        // the relation row shows.
        CheckParams();
    }

    public void OnOpenSetStartTimePage()
    {
        // The year wheel offers this year and the two after it. The chosen date comes back through
        // OnSetStartDays, and cancelling needs no action because nothing has changed by then.
        var year = DateTimeUtil.LocalDay(DateTimeUtil.Now).Year;
        setTimePage.Initialize(year, year + 2, OnSetStartDays, null, startDate).Forget("[HabitEdit] date page failed");
    }

    /// <summary>
    /// The start goes along because the presets are measured from it, and the current end decides
    /// which preset is highlighted.
    /// </summary>
    public void OnOpenSetEndTimePage() => setEndTimePage.Initialize(OnSetEndDays, startDate, endDate);

    /// <summary>
    /// The flag is static and so outlives this page; OnDisable has to set it back to true when the
    /// editor goes away.
    /// </summary>
    protected override void OnEnable() => TodoAndHabitPageUIController.habitItemSlidEnable = false;

    protected override void OnDisable() => TodoAndHabitPageUIController.habitItemSlidEnable = true;

    public void InitializeFunc(Action? save, Action? cancel)
    {
        // Both may be null. They stay in place for later openings until this is called again.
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
        endDate = startDate.PlusYears(1);
        // The target starts at the full span of the default year, which is also the most the user
        // may enter.
        maxTargetDayCount = targetDayCount = DateTimeUtil.GetDayNum(startDate, endDate);
        targetPerDay = 1;
        titleText.Text = "新建习惯";
        SetPanels(true);
        RefreshUI();
        SetField(rewardField, "");
        uiManager.PopupOver(this, OnClosePage);
        // Runs after PopupOver because it waits for the stack to stop being busy. It is not
        // awaited, so the form can be used meanwhile.
        PlaceSwitcher().Forget("[HabitEdit] switch failed");
    }

    /// <summary>
    /// Loads the text, kind and relation only. The dates and counts keep whatever the editor held
    /// before; their panels are hidden, and OnSave takes those values from the goal.
    /// </summary>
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
        uiManager.PopupOver(this, OnClosePage);
        PlaceSwitcher().Forget("[HabitEdit] switch failed");
    }

    /// <summary>The switch's knob moves to its spot once the page has come to rest.</summary>
    async Task PlaceSwitcher()
    {
        while (uiManager.uiIsBusy) await Frame.NextFrame();
        withCarbinSwitcher.Refresh();
    }

    /// <summary>
    /// The period and counts can be set only while creating, so edit mode hides all three panels.
    /// </summary>
    void SetPanels(bool on)
    {
        startAndEndTimePanel.SetActive(on);
        checkinDayCountPanel.SetActive(on);
        checkinPerdayCountPanel.SetActive(on);
    }

    /// <summary>
    /// Writes the state into the widgets and changes no state itself. The count fields go through
    /// SetField so that an unchanged text does not raise their handlers again.
    /// </summary>
    public void RefreshUI()
    {
        typeText.Text = "<b>分类</b>：<color=#A99AFF>" + GetTypeChineseName(habitType);
        typeIcon.Type = habitType;
        // Only these two kinds offer the link to a timed activity.
        relatedGoalPanel.SetActive(habitType is HabitCheckInType.Exercise or HabitCheckInType.Focus);
        SetField(dayCountField, targetDayCount == -1 ? Infinite : Number(targetDayCount));
        SetField(perDayField, Number(targetPerDay));
        startText.Text = Slashed(startDate);
        var span = DateTimeUtil.GetDayNum(startDate, endDate);
        // The span is -1 when the end is the day before the start, the form in which no end is
        // stored. It has no total to show.
        if (span == -1)
        {
            endText.Text = "目标将持续存在";
            totalText.SetActive(false);
        }
        else
        {
            endText.Text = Slashed(endDate);
            totalText.SetActive(true);
            // One more than the span is shown, so a span of 21 reads as 22 days. A span of 0 or
            // less is coloured as wrong, in line with Refusal, which turns down a span below 1.
            totalText.Text = $"共{span + 1}天";
            totalText.Color = span <= 0 ? incorrectTimeColor : correctTimeColor;
        }
    }

    /// <summary>An end choice as the end page makes it: a preset length after the start, or no end.</summary>
    public void OnChooseEnd(int choice) => OnSetEndDays(HabitSetEndTimePageView.PresetEnd(choice, startDate));

    static string Slashed(LocalDate d) => $"{d.Year}/{d.Month}/{d.Day}";

    /// <summary>The most check-ins a day a goal can ask for; the backend keeps to the same.</summary>
    public const int MaxPerDay = 99;

    /// <summary>Keeps the counts inside the period: at most its span of days, one to <see cref="MaxPerDay"/> check-ins a day.</summary>
    public void CheckParams()
    {
        // A goal without end passes untouched, since both values are -1 and -1 is not greater than
        // -1. A count below 1 is left as it is here and refused on saving.
        if (targetDayCount > maxTargetDayCount)
        {
            Overlays.Current?.Toast(OutOfRange, 1.5f);
            targetDayCount = maxTargetDayCount;
        }
        if (targetPerDay <= 0) targetPerDay = 1;
        if (targetPerDay > MaxPerDay)
        {
            Overlays.Current?.Toast(OutOfRange, 1.5f);
            targetPerDay = MaxPerDay;
        }
        // Comes last so that the fields show the corrected counts; callers need no refresh of
        // their own.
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
        // Has to be read before the start moves, since afterwards the old end is no longer the day
        // before it. With a start of 10 March and no end, the end is 9 March; moving the start to
        // 15 March makes it 14 March.
        var endless = DateTimeUtil.GetDayNum(startDate, endDate) == -1;
        startDate = date;
        if (endless) endDate = date.PlusDays(-1);
        // Replaces a day count the user entered earlier with the whole new span, or with -1 when
        // there is no end.
        maxTargetDayCount = targetDayCount = DateTimeUtil.GetDayNum(startDate, endDate);
        CheckParams();
    }

    public void OnSetEndDays(LocalDate date)
    {
        endDate = date;
        // If the end page sends the day before the start, both counts become -1 and the field
        // shows the text for no end.
        maxTargetDayCount = targetDayCount = DateTimeUtil.GetDayNum(startDate, endDate);
        CheckParams();
    }

    /// <summary>
    /// Why a new goal with these values cannot be saved, or none. A period or count below one day is refused like
    /// a count above the period; only "no end" (-1 for both) is allowed below one.
    /// </summary>
    public static string? Refusal(int span, int targetDays, int maxTargetDays, int perDay)
    {
        // Tested first so that the daily limit holds for goals without end too.
        if (perDay is < 1 or > MaxPerDay) return OutOfRange;
        // Both must be -1. A span of -1 with 30 target days, or a span of 30 with -1, falls
        // through to the next test and is refused.
        if (span == -1 && targetDays == -1) return null;
        // With a span and maximum of 21, a target of 21 passes while 0 and 22 are refused.
        if (span < 1 || targetDays < 1 || targetDays > maxTargetDays) return OutOfRange;
        return null;
    }

    public async Task OnSave()
    {
        // Special goals are turned away before anything is checked or sent, and the page stays
        // open.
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
        // Applies only to new goals: in edit mode the editor's dates and counts do not belong to
        // the goal and are not sent.
        if (editingMode == EditingMode.Create && Refusal(span, targetDayCount, maxTargetDayCount, targetPerDay) is { } why)
        {
            Overlays.Current?.Toast(why, 1.5f);
            return;
        }
        // Held in a local so that the write-back after the await reaches the goal that was sent.
        var g = editingGoal;
        // A separate object keeps a refused request from altering the goal on show. The records
        // list is shared with that goal, not copied. An empty reward becomes DefaultReward.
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
            // Returns with the page open and the text in place, so the user can correct it.
            Overlays.Current?.Toast("输入的文字包含非法字符", 1.5f);
            return;
        }
        catch (Exception e)
        {
            Log.Error("create or edit habit item error " + e);
            return;
        }
        // Copies only what edit mode can change; the id, period, counts and records were taken
        // from this same goal.
        if (editingMode == EditingMode.Edit)
        {
            g.target = sent.target;
            g.description = sent.description;
            g.type = sent.type;
            g.isRelated = sent.isRelated;
            g.reward = sent.reward;
        }
        // The editor leaves the stack before the opener's callback runs, the same order as in
        // OnClosePage.
        uiManager.Back();
        onSave?.Invoke();
    }

    public void OnClosePage()
    {
        uiManager.Back();
        onCancel?.Invoke();
    }
}
