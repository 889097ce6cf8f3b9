namespace Tolvo.Engine;

public static class TaskExtensions
{
    /// <summary>
    /// Marks a task as fire-and-forget. Its failure is logged as soon as it happens, not when the
    /// collector finds it; cancellation is not a failure.
    /// </summary>
    public static void Forget(this Task task, string? context = null)
    {
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }
        task.ContinueWith(t => Report(t, context), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Report(Task task, string? context)
    {
        if (task.IsFaulted && task.Exception is { } e)
            Log.Exception(e.InnerExceptions.Count == 1 ? e.InnerException! : e, context ?? "[Task] forgotten task failed");
    }
}
