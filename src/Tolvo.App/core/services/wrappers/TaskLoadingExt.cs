namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Puts the loading overlay over an awaited task: input is masked at once, and the spinner shows only if the
/// task is still running after a short delay, so quick work never flashes it. Overlapping tasks share the
/// overlay: the mask and the spinner stay while any task that raised them still runs.
/// </summary>
public static class TaskLoadingExt
{
    static int maskHolders;
    static int spinnerHolders;

    public static async Task ShowLoading(this Task task, string? msg = null, float secondsBeforeShow = 2f) =>
        await ShowWhile(AsValued(task), msg, secondsBeforeShow);

    public static Task<T> ShowLoading<T>(this Task<T> task, string? msg = null, float secondsBeforeShow = 2f) =>
        ShowWhile(task, msg, secondsBeforeShow);

    internal static async Task<T> ShowWhile<T>(Task<T> task, string? msg, float secondsBeforeShow)
    {
        if (maskHolders++ == 0) Overlays.Current?.ShowMask();
        var hold = new SpinnerHold();
        Watch(task, msg, secondsBeforeShow, hold).Forget("[Loading] spinner watcher failed");
        try
        {
            return await task;
        }
        finally
        {
            hold.Release();
            if (--maskHolders == 0) Overlays.Current?.HideMask();
        }
    }

    static async Task Watch(Task task, string? msg, float secondsBeforeShow, SpinnerHold hold)
    {
        await Frame.Delay((int)(secondsBeforeShow * 1000) / 1000.0);
        if (!task.IsCompleted) hold.Take(msg);
    }

    static async Task<int> AsValued(Task task)
    {
        await task;
        return 0;
    }

    sealed class SpinnerHold
    {
        bool held, released;

        public void Take(string? msg)
        {
            if (held || released) return;
            held = true;
            spinnerHolders++;
            Overlays.Current?.ShowSpinner(msg);
        }

        public void Release()
        {
            released = true;
            if (!held) return;
            held = false;
            if (--spinnerHolders == 0) Overlays.Current?.HideSpinner();
        }
    }

    internal static void ResetForTests() { maskHolders = 0; spinnerHolders = 0; }
}
