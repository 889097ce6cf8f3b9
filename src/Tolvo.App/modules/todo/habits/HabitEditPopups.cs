/*
 * Provides the popups of the habit editor: a date page, an end page with presets, and a chooser of
 * habit kinds. Each is opened by its Initialize, which stores the callbacks, shows the page and
 * sets its starting choice. Choices stay inside the popup until OK passes the result to the
 * callback and closes the page; cancelling leaves the editor's values alone. The end page opens
 * the date page on top of itself for a custom date. The wheels, tabs and buttons are made in
 * Layout, so that must run before Initialize.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>A date on three wheels, year, month and day; a day before today is refused.</summary>
public sealed class HabitSetTimePageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    /// <summary>
    /// Starts as the date the page opened on and is replaced when OK is pressed, even if that date
    /// is then refused.
    /// </summary>
    public LocalDate chosenDate;
    public Action<LocalDate>? onConfirm;
    public Action? onCancel;
    public Spinner yearSpinner = null!, monthSpinner = null!, daySpinner = null!;
    public PillButton okButton = null!, cancelButton = null!;

    /// <summary>
    /// The year range given here is only a starting value, since Initialize sets the range for each
    /// opening. The day wheel begins with 31 and is cut to the month's length later.
    /// </summary>
    public UIElement Layout() => Sheet(
        Text("选择日期", Style.Title),
        new Row(
            yearSpinner = new Spinner(breadth: 240).WithRange(2026, 2028, 1),
            Text("年", Style.Body),
            monthSpinner = new Spinner(breadth: 160).WithRange(1, 12, 1),
            Text("月", Style.Body),
            daySpinner = new Spinner(breadth: 160).WithRange(1, 31, 1),
            Text("日", Style.Body))
        { Name = "Wheels", Justify = Justify.Center, CrossAlign = Align.Center, Gap = Theme.GapSmall },
        ButtonRow(cancelButton = SecondaryButton("取消", OnClose), okButton = PrimaryButton("确定", OnConfirm)));

    protected override void Start()
    {
        // Only the year and month change how many days there are, so the day wheel needs no
        // handler.
        yearSpinner.onValueChanged += ResetDays;
        monthSpinner.onValueChanged += ResetDays;
    }

    /// <summary>Opens on <paramref name="defaultDate"/>, with the years from <paramref name="yearFrom"/> to <paramref name="yerTo"/>.</summary>
    public async Task Initialize(int yearFrom, int yerTo, Action<LocalDate>? confirm, Action? cancel, LocalDate defaultDate)
    {
        onConfirm = confirm;
        onCancel = cancel;
        uiManager.PopupOver(this, OnClose);
        // The page is opened first and the wheels are set over the following frames, one wheel a
        // frame, with the day last.
        await Frame.NextFrame();
        chosenDate = defaultDate;
        (yearSpinner.rangeMin, yearSpinner.rangeMax) = (yearFrom, yerTo);
        // The ranges must be in place before the resets below, so that the wheels are rebuilt with
        // the right years and the right number of days.
        daySpinner.rangeMax = DateTimeUtil.Days(new YearMonth(defaultDate.Year, defaultDate.Month));
        yearSpinner.ResetAll();
        monthSpinner.ResetAll();
        daySpinner.ResetAll();
        await Frame.NextFrame();
        // The year is found by its text because its position depends on yearFrom. Month and day
        // start at 1, so their position is the value less one: March is entry 2.
        yearSpinner.FocusOn(Number(defaultDate.Year));
        await Frame.NextFrame();
        monthSpinner.FocusOn(defaultDate.Month - 1);
        await Frame.NextFrame();
        // Has to follow the year and month, because a change of either runs ResetDays, which puts
        // the day back on the 1st.
        daySpinner.FocusOn(defaultDate.Day - 1);
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The wheel's selection is text; a selection that is not a whole number would throw here.
    /// </summary>
    static int Read(Spinner s) => int.Parse(s.currentSelection, CultureInfo.InvariantCulture);

    /// <summary>A new year or month gives the day wheel that month's days, back on the 1st.</summary>
    void ResetDays()
    {
        // February gives 29 days in 2028 and 28 in 2027. Going back to the 1st means a day such as
        // the 31st cannot stay selected in a shorter month.
        daySpinner.rangeMax = DateTimeUtil.Days(new YearMonth(Read(yearSpinner), Read(monthSpinner)));
        daySpinner.ResetAll();
        daySpinner.FocusOn("1");
    }

    public void OnConfirm()
    {
        // LocalDate throws for a day the month does not have, so this depends on ResetDays keeping
        // the day wheel in step with the other two.
        chosenDate = new LocalDate(Read(yearSpinner), Read(monthSpinner), Read(daySpinner));
        if (chosenDate < DateTimeUtil.LocalDay(DateTimeUtil.Now))
        {
            Overlays.Current?.Toast("选择的时间不能小于今天", 1.5f);
            // The page stays open with the wheels as they are, and the callback is not run.
            return;
        }
        // The callback runs while this page is still open, and the page closes afterwards.
        onConfirm?.Invoke(chosenDate);
        uiManager.Back();
    }

    public void OnClose()
    {
        onCancel?.Invoke();
        uiManager.Back();
    }
}

/// <summary>
/// When the goal ends: 21 days, one, two or three months or a year after the start, never, or a date of one's
/// own. Its choice reaches the editor only through OK.
/// </summary>
public sealed class HabitSetEndTimePageView : Component, IPageLayout
{
    /// <summary>
    /// The position is the tab number used by PresetEnd, FocusIndex, OnChoose and button_Custom, so
    /// adding or moving a title means changing those as well.
    /// </summary>
    static readonly string[] Titles = ["21天", "1个月", "2个月", "3个月", "1年", "永久", "自定义"];

    public UIManager uiManager = null!;
    /// <summary>
    /// endDate is a working value that follows the taps; the editor receives it only from
    /// OnConfirm.
    /// </summary>
    public LocalDate startDate, endDate;
    public Action<LocalDate>? onConfirm;
    /// <summary>
    /// The same date page the editor uses for the start, set by HabitEditPageView.Create.
    /// Initialize on that page replaces the callbacks, so each opening serves one caller.
    /// </summary>
    public HabitSetTimePageView customEditTimePage = null!;
    public readonly List<ChipView> tabBar = [];
    public int currentIndex;
    public Label periodText = null!;
    public PillButton okButton = null!, cancelButton = null!;

    /// <summary>
    /// Valid only once Layout has added the chips; before that the index is out of range.
    /// </summary>
    public ChipView button_21Days => tabBar[0];
    public ChipView button_Custom => tabBar[6];

    public UIElement Layout()
    {
        for (var i = 0; i < Titles.Length; i++)
        {
            // A for loop has one variable for all its passes. Without this copy every chip would
            // call OnChoose with 7, the value after the last pass.
            var tab = i;
            tabBar.Add(Chip(Titles[i], onClick: () => OnChoose(tab)));
        }
        return Sheet(
            Text("结束时间", Style.Title),
            Tiles(4, tabBar.ToArray()),
            periodText = Text("", Style.Body),
            ButtonRow(cancelButton = SecondaryButton("取消", OnClose), okButton = PrimaryButton("确定", OnConfirm)));
    }

    /// <summary>The end of a preset: years, then months, then days after the start; tab 5 is no end, the day before it.</summary>
    public static LocalDate PresetEnd(int tab, LocalDate start) => tab switch
    {
        0 => start.PlusDays(21),
        1 => start.PlusMonths(1),
        2 => start.PlusMonths(2),
        3 => start.PlusMonths(3),
        4 => start.PlusYears(1),
        _ => start.PlusDays(-1),
    };

    /// <summary>The tab whose preset gives <paramref name="end"/> exactly, or the custom tab.</summary>
    public static int FocusIndex(LocalDate start, LocalDate end)
    {
        // Compares dates, not how they were chosen: from 1 March, an end of 22 March gives tab 0
        // even if picked by hand, and 23 March gives 6. Month presets stop at the end of a shorter
        // month, so one month from 31 January 2026 is 28 February.
        for (var tab = 0; tab <= 5; tab++)
            if (PresetEnd(tab, start) == end) return tab;
        return 6;
    }

    public void Initialize(Action<LocalDate>? confirm, LocalDate start, LocalDate end)
    {
        onConfirm = confirm;
        startDate = start;
        endDate = end;
        uiManager.PopupOver(this, OnClose);
        // Needs only the two dates, so the page reopens on the tab that fits the editor's current
        // end.
        Highlight(FocusIndex(start, end));
        RefreshPeriodText();
    }

    void Highlight(int tab)
    {
        currentIndex = tab;
        for (var i = 0; i < tabBar.Count; i++)
        {
            tabBar[i].Colour = i == tab ? Theme.Accent : Theme.Control;
            tabBar[i].Label.Color = i == tab ? Theme.TextOnColour : Theme.Text;
        }
    }

    /// <summary>
    /// The same rule as tab 5 of PresetEnd and the editor's span of -1; all three have to change
    /// together.
    /// </summary>
    bool NoEnd => endDate == startDate.PlusDays(-1);

    public void RefreshPeriodText() => periodText.Text = NoEnd
        ? "目标将持续存在"
        : string.Format(CultureInfo.InvariantCulture, "目标将于<color=#c1b7ff>{0}年{1}月{2}日</color>结束", endDate.Year, endDate.Month, endDate.Day);

    void OnChoose(int tab)
    {
        Highlight(tab);
        if (tab < 6)
        {
            // Changes this page's own date only, so another tap or a cancel costs nothing.
            endDate = PresetEnd(tab, startDate);
            RefreshPeriodText();
            return;
        }
        // A goal without end opens the wheels on the start, because its stored end is the day
        // before that. The years run from the start's year to 100 later. Cancelling leaves endDate
        // as it was and only rewrites the period text.
        customEditTimePage.Initialize(startDate.Year, startDate.Year + 100, OnCustomEditTimeConfirm, RefreshPeriodText,
            NoEnd ? startDate : endDate).Forget("[HabitEdit] date page failed");
    }

    void OnCustomEditTimeConfirm(LocalDate date)
    {
        endDate = date;
        RefreshPeriodText();
    }

    public void OnConfirm()
    {
        // For no end this hands over the day before the start, which OnSetEndDays turns into a
        // count of -1.
        onConfirm?.Invoke(endDate);
        uiManager.Back();
    }

    public void OnClose() => uiManager.Back();
}

/// <summary>One choosable icon of a habit kind.</summary>
public sealed record HabitTypeAndImageGroup(HabitCheckInType type, string spriteId);

/// <summary>An icon of the chooser: raised and ringed while chosen.</summary>
public sealed class HabitTypeChooseItem : Component
{
    public HabitTypeAndImageGroup data = null!;
    public Action<HabitTypeChooseItem>? onChoose;
    public Action? onDechoose;
    public Pressable chooseButton = null!;
    public HabitIcon iconImage = null!;
    public bool chosen;

    /// <summary>
    /// The icon and button are made before Initialize, which paints both through PlayDeChooseUI.
    /// </summary>
    public static HabitTypeChooseItem Create(HabitTypeAndImageGroup data, Action<HabitTypeChooseItem> choose, Action dechoose)
    {
        var item = new HabitTypeChooseItem();
        item.iconImage = new HabitIcon(data.type, Theme.IconSize * 2.5f, Theme.Accent);
        item.chooseButton = new Pressable(item.iconImage)
        {
            Name = "HabitTypeItem", Width = 220, Height = 220, Corners = new Corners(Theme.CardRadius),
            Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center }, OnClick = item.OnChoose,
        };
        // Attaches the item to its button, which is how Items on the chooser page finds it again
        // through GetComponent.
        item.chooseButton.AddComponent(item);
        item.Initialize(data, choose, dechoose);
        return item;
    }

    public void Initialize(HabitTypeAndImageGroup group, Action<HabitTypeChooseItem> choose, Action dechoose)
    {
        data = group;
        onChoose = choose;
        onDechoose = dechoose;
        iconImage.Type = group.type;
        PlayDeChooseUI();
    }

    public void OnChoose()
    {
        // The callback comes first, so the page clears the previously chosen item before this one
        // is painted as chosen.
        onChoose?.Invoke(this);
        PlayChooseUI();
    }

    public void OnDeChoose()
    {
        onDechoose?.Invoke();
        PlayDeChooseUI();
    }

    public void PlayChooseUI()
    {
        // The flag and the look are changed together here and in PlayDeChooseUI; setting chosen
        // alone would leave the ring wrong.
        chosen = true;
        chooseButton.Colour = Theme.CardPressed;
        chooseButton.OutlineColor = Theme.Accent;
        chooseButton.OutlineWidth = 4;
        iconImage.Colour = Theme.Accent;
    }

    public void PlayDeChooseUI()
    {
        chosen = false;
        chooseButton.Colour = Theme.Card;
        chooseButton.OutlineColor = Theme.CardOutline;
        chooseButton.OutlineWidth = Theme.Hairline;
        iconImage.Colour = Theme.TextSecondary;
    }
}

/// <summary>The habit kinds as tabs over the icons of the kind shown; OK gives the editor the chosen icon's kind.</summary>
public sealed class HabitTypeChoosePageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    /// <summary>
    /// What OK hands over. It is null until icons have first been loaded, and then follows each
    /// choice.
    /// </summary>
    public HabitTypeAndImageGroup? chosenItem;
    public HabitCheckInType chosenType;
    public Action<HabitTypeAndImageGroup>? onChoose;
    /// <summary>
    /// The item to clear when another is chosen, which keeps at most one icon ringed.
    /// </summary>
    public HabitTypeChooseItem? prevItem;
    /// <summary>Every kind's icons; one each, the kind's own.</summary>
    public readonly List<HabitTypeAndImageGroup> habitTypeAndImageGroups =
        [.. Enum.GetValues<HabitCheckInType>().Select(t => new HabitTypeAndImageGroup(t, t.ToString()))];
    public Row content = null!;
    public readonly List<ChipView> typeTabBar = [];
    public PillButton okButton = null!, cancelButton = null!;

    public UIElement Layout()
    {
        // A foreach variable is new on each pass, so each chip keeps its own kind without a
        // separate copy.
        foreach (var type in Enum.GetValues<HabitCheckInType>())
            typeTabBar.Add(Chip(HabitEditPageView.GetTypeChineseName(type), onClick: () => LoadHabitTypeAndImageGroups(type)));
        return Sheet(
            Text("选择分类", Style.Title),
            Tiles(4, typeTabBar.ToArray()),
            content = new Row { Name = "Icons", Justify = Justify.Center, Gap = Theme.Gap, AlignSelf = Align.Stretch },
            ButtonRow(cancelButton = SecondaryButton("取消", OnClose), okButton = PrimaryButton("确定", OnOk)));
    }

    public IEnumerable<HabitTypeChooseItem> Items => content.Children.OfType<UIElement>()
        .Select(e => e.GetComponent<HabitTypeChooseItem>()).OfType<HabitTypeChooseItem>();

    public void Initialize(Action<HabitTypeAndImageGroup> choose, HabitCheckInType defaultType)
    {
        onChoose = choose;
        uiManager.PopupOver(this, OnClose);
        chosenType = defaultType;
        // Loading also chooses the icon, so OK without a tap returns the kind the page opened
        // with.
        LoadHabitTypeAndImageGroups(defaultType);
    }

    /// <summary>The icons of one kind, each chosen in turn as it comes, so the last stays chosen.</summary>
    public void LoadHabitTypeAndImageGroups(HabitCheckInType type)
    {
        for (var i = 0; i < typeTabBar.Count; i++)
        {
            // Matches a tab's position with the kind's number, which holds only while the kinds
            // are numbered from 0 without gaps, in tab order.
            typeTabBar[i].Colour = i == (int)type ? Theme.Accent : Theme.Control;
            typeTabBar[i].Label.Color = i == (int)type ? Theme.TextOnColour : Theme.Text;
        }
        var groups = habitTypeAndImageGroups.Where(g => g.type == type).ToList();
        // Leaves the icons and the choice in place when a kind has none.
        if (groups.Count == 0) return;
        content.DestroyChildren();
        // The old icons have just been destroyed, so there is no longer an item to clear.
        prevItem = null;
        foreach (var group in groups)
        {
            var item = HabitTypeChooseItem.Create(group, OnChooseItem, () => { });
            content.Add(item.Node);
            // Goes through the same path as a tap: OnChooseItem records the item and clears the
            // one before it.
            item.OnChoose();
        }
    }

    void OnChooseItem(HabitTypeChooseItem item)
    {
        chosenItem = item.data;
        chosenType = item.data.type;
        // Skips an item that is already destroyed, and the item itself when it is tapped twice,
        // which would otherwise be cleared for no reason.
        if (prevItem is { IsDestroyed: false } prev && prev != item) prev.OnDeChoose();
        prevItem = item;
    }

    public void OnOk()
    {
        // With nothing chosen, OK only closes the page and the editor keeps its kind.
        if (chosenItem != null) onChoose?.Invoke(chosenItem);
        uiManager.Back();
    }

    public void OnClose() => uiManager.Back();
}
