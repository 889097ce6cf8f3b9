/*
 * Builds one habit row in code and keeps its count and ring in step with the goal object. Create
 * lays the row out before handing over the goal, since UpdateUI writes into widgets that Layout
 * has made. A tap runs OnComplete, which awaits the hub's callback and, on true, reads today's
 * count again. The row records nothing itself, so the callback must have stored the check-in
 * before it returns true.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// A habit goal on the menu hub: its icon and name, today's check-ins against the daily target, and a ring that
/// checks it in once more. The hub decides what checking in means; a full day takes no more taps.
/// </summary>
public sealed class MenuPageHabitItem : Component
{
    public HabitCheckInGoal habitData = null!;
    public Func<HabitCheckInGoal, Task<bool>>? onComplete;

    public HabitIcon iconImage = null!;
    public Label nameText = null!, countText = null!;
    public RingChart circleProgressImage = null!;
    public UIElement circleCompletionTipImage = null!;
    public RoundButton completeButton = null!;
    /// <summary>
    /// True while a check-in is awaited; further taps in that time are dropped, not queued.
    /// </summary>
    bool busy;

    public static MenuPageHabitItem Create(HabitCheckInGoal goal, Func<HabitCheckInGoal, Task<bool>> onComplete)
    {
        var item = new MenuPageHabitItem();
        item.Layout().AddComponent(item);
        item.Initialize(goal, onComplete);
        return item;
    }

    UIElement Layout()
    {
        iconImage = new HabitIcon(Common.HabitCheckInType.Other, Theme.IconSize, Theme.Accent);
        countText = Text("0/1", Style.Caption.WithColor(Theme.TextSecondary));
        countText.Literal = true;
        circleProgressImage = new RingChart(Theme.MinTouch, Theme.Accent) { IgnoreLayout = true, Anchor = Anchors.Fill };
        circleCompletionTipImage = new CheckRing(Theme.Done, isChecked: true) { Name = "CompletionTip", IgnoreLayout = true, Anchor = Anchors.Fill };
        // The lambda reads onComplete at tap time, so Initialize can set or replace the callback
        // after the button exists.
        completeButton = IconButton(Icon.Check, () => OnComplete().Forget("[MenuHabit] check-in failed"));
        var check = new Box(circleProgressImage, completeButton, circleCompletionTipImage)
        { Name = "CompleteButton", Layout = new StackLayout(Axis.Horizontal) };
        var row = ListRow("", leading: iconImage, trailing: new Row(countText, check) { Gap = Theme.GapSmall, CrossAlign = Align.Center });
        nameText = row.Title;
        return row.Named("MenuPageHabitItem");
    }

    public void Initialize(HabitCheckInGoal goal, Func<HabitCheckInGoal, Task<bool>> complete)
    {
        (habitData, onComplete) = (goal, complete);
        UpdateUI();
    }

    public void UpdateUI()
    {
        iconImage.Type = habitData.type;
        nameText.Text = habitData.target;
        UpdateDailyProgress();
    }

    /// <summary>Today's count is read for the device's date, the same day the habit page and the daily limit count.</summary>
    public void UpdateDailyProgress()
    {
        var n = habitData.GetCheckInCountByDay(DateTimeUtil.LocalDay(DateTimeUtil.now));
        var target = habitData.targetCountPerDay;
        countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, target);
        // With 1 of 3 the ring gets about 0.33. A target of zero or below counts as a full day,
        // which also keeps zero out of the division.
        SetDailyProgress(target <= 0 ? 1 : (float)n / target);
    }

    public void SetDailyProgress(float value)
    {
        // Extra check-ins, such as 4 of 3, give 1.33 and are cut to a full ring.
        value = Math.Clamp(value, 0, 1);
        var full = value >= 1;
        circleCompletionTipImage.SetActive(full);
        // Hiding the button is what stops taps on a full day; OnComplete does not check the count.
        completeButton.SetActive(!full);
        circleProgressImage[0] = value;
    }

    public async Task OnComplete()
    {
        if (onComplete == null)
        {
            Log.Error("[MenuHabit] no check-in callback");
            return;
        }
        if (busy) return;
        busy = true;
        try
        {
            // False leaves the shown count as it was. An exception still clears busy on its way to
            // the caller, so another tap can try again.
            if (await onComplete(habitData)) UpdateDailyProgress();
        }
        finally { busy = false; }
    }
}
