/*
 * Fills a menu column with habit rows and keeps each row's count, ring and button in step with its
 * goal. LoadInto fetches the goals and creates one row per goal, with OnHabitItemClick as the
 * callback. A tap awaits that callback, which adds a record through HabitCheckInManager, and a
 * true result makes the row count again. The count is read from the goal object the row holds, so
 * a new check-in shows once that object includes it.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>A goal on the menu hub: its icon and name, today's count against the day's target, and a check-in.</summary>
public sealed class MenuPageHabitItem : Component
{
    public HabitCheckInGoal habitData = null!;
    public Func<HabitCheckInGoal, Task<bool>>? onComplete;
    public HabitIcon iconImage = null!;
    public Label nameText = null!, countText = null!;
    public RingChart circleProgressImage = null!;
    public UIElement circleCompletionTipImage = null!;
    public RoundButton completeButton = null!;

    public static MenuPageHabitItem Create(HabitCheckInGoal goal, Func<HabitCheckInGoal, Task<bool>> onComplete)
    {
        var row = new MenuPageHabitItem();
        // Layout comes first because Initialize writes to the labels and the ring it creates.
        // Attaching the row to the card gives it the Node that LoadInto adds to the column.
        row.Layout().AddComponent(row);
        row.Initialize(goal, onComplete);
        return row;
    }

    UIElement Layout()
    {
        iconImage = new HabitIcon(Common.HabitCheckInType.Other, Theme.IconSize * 1.2f, Theme.Accent);
        nameText = UserText("", Style.Body);
        nameText.Flex = 1;
        countText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        // Taken out of the stack layout and stretched over the box, so the ring lies around the
        // button instead of beside it.
        circleProgressImage = new RingChart(Theme.MinTouch, Theme.Accent) { IgnoreLayout = true, Anchor = Anchors.Fill };
        completeButton = IconButton(Icon.Check, () => OnComplete().Forget("[MenuHabit] check-in failed"));
        circleCompletionTipImage = Glyph(Icon.Sparkles, Theme.IconSize, Theme.Done);
        return Card(Row(iconImage, nameText, circleCompletionTipImage, countText,
            new Box(circleProgressImage, completeButton) { Name = "CheckIn", Layout = new StackLayout(Axis.Horizontal) })).Named("MenuHabitItem");
    }

    public void Initialize(HabitCheckInGoal goal, Func<HabitCheckInGoal, Task<bool>> complete)
    {
        habitData = goal;
        onComplete = complete;
        UpdateUI();
    }

    public void UpdateUI()
    {
        iconImage.Type = habitData.type;
        nameText.Text = habitData.target;
        UpdateDailyProgress();
    }

    /// <summary>Today's count for the device's date, the day the daily limit counts.</summary>
    public void UpdateDailyProgress()
    {
        var n = habitData.GetCheckInCountByDay(DateTimeUtil.LocalDay(DateTimeUtil.Now));
        countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, habitData.targetCountPerDay);
        // A target of zero or less counts as reached and avoids dividing by zero. The cast keeps
        // the fraction: 1 of 4 gives 0.25.
        SetDailyProgress(habitData.targetCountPerDay <= 0 ? 1 : n / (float)habitData.targetCountPerDay);
    }

    public void SetDailyProgress(float value)
    {
        // Check-ins beyond the target still draw a full ring: 3 of 2 gives 1.5, cut to 1, while
        // the label reads 3/2.
        value = Math.Clamp(value, 0, 1);
        var full = value >= 1;
        circleCompletionTipImage.SetActive(full);
        // A full day disables the button, so this row takes no further check-in until a later
        // update finds the count below the target.
        completeButton.Interactable = !full;
        circleProgressImage[0] = value;
        circleProgressImage.Colour = full ? Theme.Done : Theme.Accent;
    }

    public async Task OnComplete()
    {
        if (onComplete == null)
        {
            Log.Error("[MenuHabit] the row has no check-in callback");
            return;
        }
        if (await onComplete(habitData)) UpdateDailyProgress();
    }

    /// <summary>Every goal as a row under <paramref name="content"/>, below its heading, checked in at the current instant.</summary>
    public static async Task LoadInto(Column content)
    {
        // The old rows go before the await, so the column holds none of them while the goals load;
        // with no goals it is then hidden, heading included.
        content.DestroyChildren();
        var goals = await HabitCheckInManager.Instance.Find();
        content.SetActive(goals.Count > 0);
        if (goals.Count > 0) content.Add(SectionTitle("习惯"));
        foreach (var goal in goals) content.Add(Create(goal, OnHabitItemClick).Node);
    }

    /// <summary>
    /// Turns an exception into a logged false, so the waiting row keeps its old count.
    /// </summary>
    static async Task<bool> OnHabitItemClick(HabitCheckInGoal goal)
    {
        try
        {
            await HabitCheckInManager.Instance.AddRecord(goal, DateTimeUtil.Now);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("menu page habit checkin error " + e);
            return false;
        }
    }
}
