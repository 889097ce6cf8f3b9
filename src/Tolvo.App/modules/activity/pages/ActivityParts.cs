using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>Pieces that the pages of all three activities show.</summary>
public static class ActivityParts
{
    public static Row Centred(UIElement child) => new(child) { Justify = Justify.Center };

    /// <summary>A panel over the page, hidden until opened; a tap on <paramref name="outside"/> closes it.</summary>
    public static Box Panel(UIElement outside, UIElement content)
    {
        content.Anchor = Anchors.Center;
        content.Width = Theme.DialogWidth;
        // A card over the page is solid, so nothing behind it shows through.
        if (content is CardView card) card.Fill = Theme.Sheet;
        // The page's padding does not hold the panel: its dimmed area covers the whole screen.
        var panel = new Box(outside, content)
        {
            Name = "TodoPanel", IgnoreLayout = true, Anchor = Anchors.Fill,
            Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0),
        };
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A restored activity's running page opens as a started one does: over the cabin chooser, which it hides, so
    /// that its end finds the chooser under it and the home screen's bar stays off it.
    /// </summary>
    public static void OpenRestored(UIManager stack, UIElement running, UIElement? chooser)
    {
        if (chooser != null && !stack.pageStack.Contains(chooser)) stack.Forward(chooser, isMenu: true);
        stack.Forward(running);
    }

    /// <summary>
    /// The running page gives way to the cabin chooser when its screen is left: it closes with every page over it
    /// and between it and the chooser, and the chooser shows, opened anew when it was not on the stack. Without a
    /// chooser (the developers' scenes) the page below it comes back.
    /// </summary>
    public static void BackPast(UIManager stack, UIElement running, UIElement? chooser)
    {
        var stop = chooser != null && stack.pageStack.Contains(chooser) ? chooser : null;
        if (stop != null)
            while (stack.pageStack.TryPeek(out var top) && top != stop) stack.Hide(stack.pageStack.Pop());
        else if (stack.pageStack.Contains(running))
            while (stack.pageStack.TryPop(out var top))
            {
                stack.Hide(top);
                if (top == running) break;
            }
        else stack.Hide(running);
        if (chooser == null)
        {
            if (stack.pageStack.TryPeek(out var below)) stack.Show(below, new FadePopup());
            stack.SetUICD().Forget("[Activity] navigation lock failed");
        }
        else if (stop != null)
        {
            stack.Show(chooser, new FadeMenu());
            stack.SetUICD().Forget("[Activity] navigation lock failed");
        }
        else stack.Forward(chooser, isMenu: true);
    }

    /// <summary>The dimmed area around a panel, which closes it.</summary>
    public static Box Outside() => new() { Name = "Outside", Anchor = Anchors.Fill, Fill = Theme.Scrim };

    /// <summary>
    /// The clock of a running activity on its dial: counting down the time left and then the overtime, or counting
    /// up. The texts change only when the shown second does; <paramref name="shownSecond"/> keeps the last one.
    /// </summary>
    public static void ShowClock(DialView dial, Label time, Label target, ref long shownSecond,
        bool isCountDown, Duration plan, Duration total, SKColor colour)
    {
        var remaining = plan - total;
        var overtime = isCountDown && remaining <= Duration.Zero;
        var shown = isCountDown ? (overtime ? -remaining : remaining) : total;
        var second = (long)Math.Truncate(shown.TotalSeconds);
        if (second == shownSecond) return;
        shownSecond = second;
        time.Text = DateTimeUtil.ShowTimingTxt(shown);
        target.Text = overtime ? "已超时" : isCountDown ? FocusSetTargetDescriptionPageView.RefreshTargetTimeTextString(plan) : "正计时";
        target.Style = Style.Caption.WithColor(overtime ? Theme.Alert : colour);
        // Counting down, the arc is the time left; counting up, it goes round once an hour.
        dial.Progress = isCountDown ? (float)Math.Max(0, remaining / plan) : (float)(total.TotalMinutes % 60 / 60);
    }

    /// <summary>The chip says whether to-dos were picked for the activity; the panel lists them, one line each.</summary>
    public static void ShowPickedTodos(ChipView chip, Column lines, IReadOnlyList<Todo.TodoItemInModulePage>? rows)
    {
        chip.Label.Text = rows is { Count: > 0 } ? "已选择" : "未选择";
        lines.DestroyChildren();
        foreach (var row in rows ?? []) lines.Add(Kit.UserText(row.todoActivity.description, Style.Body));
    }

    /// <summary>Opens the panel of picked to-dos, or closes it when open; with none picked, a toast says so.</summary>
    public static void TogglePickedTodos(Box panel, IReadOnlyList<Todo.TodoItemInModulePage>? rows)
    {
        if (panel.ActiveSelf) { panel.SetActive(false); return; }
        if (rows is not { Count: > 0 })
        {
            Overlays.Current?.Toast("未选择待办事项", 1.5f);
            return;
        }
        panel.SetActive(true);
        panel.Alpha = 1;
    }

    /// <summary>Hours and minutes of a span, the hours not wrapped at a day, each with its small unit.</summary>
    public static string HoursMinutes(NodaTime.Duration span)
    {
        var minutes = Math.Max(0, (long)Math.Floor(span.TotalMinutes));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0:D}<size=50%> 时 </size>{1:D}<size=50%> 分 </size>", minutes / 60, minutes % 60);
    }

    /// <summary>
    /// Ticks off the to-dos and habit goals picked for an activity, whether it was saved or dropped; one that
    /// cannot be ticked is logged and the others go on. The rows go and the list is emptied.
    /// </summary>
    public static async Task TickOff(List<Todo.TodoItemInModulePage> rows, string failure)
    {
        foreach (var row in rows.ToList())
        {
            try
            {
                await row.todoActivity.SetComplete();
            }
            catch (Exception e)
            {
                Log.Error(failure);
                Log.Exception(e);
            }
            row.Node.Destroy();
        }
        rows.Clear();
    }

    /// <summary>
    /// Ends the activity under the retry dialog; given up, it is dropped, unless the backend had already accepted it,
    /// whose reward is then still shown.
    /// </summary>
    public static async Task<Effect.EffectInfo?> EndOrDrop(Func<bool, Task<Effect.IEffect?>> end, bool save, string failure)
    {
        try
        {
            return (await TaskExceptionExt.RetryExcept(() => end(save)))?.GetInfo();
        }
        catch (Exception e)
        {
            Log.Error(failure);
            Log.Exception(e);
        }
        try
        {
            return (await end(false))?.GetInfo();
        }
        catch (Exception e)
        {
            // Whatever went wrong, the user is led on to the settlement and off the running screen.
            Log.Exception(e, failure);
            return null;
        }
    }

    /// <summary>
    /// After an end, saved or dropped: ticks off the picked to-dos, tells the pages and leaves the running screen.
    /// A failing callback is logged; the screen is left all the same.
    /// </summary>
    public static async Task Leave(List<Todo.TodoItemInModulePage> chosen, string tickFailure, Action? onTerminate, Action? onEnd, string callFailure)
    {
        await TickOff(chosen, tickFailure);
        try
        {
            onTerminate?.Invoke();
            onEnd?.Invoke();
            if (StateMachine.UserStateMachineManager.HasInstance)
                StateMachine.UserStateMachineManager.Instance.TryTrigger(StateMachine.UserStateEvent.End);
        }
        catch (Exception e)
        {
            Log.Error(callFailure);
            Log.Exception(e);
        }
    }
}
