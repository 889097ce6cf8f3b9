namespace Tolvo.Engine.Tests;

/// <summary>Runs async code on a thread of its own that acts as the main thread, draining its queue until done.</summary>
static class MainThreadPump
{
    public static (T result, int mainThread) Run<T>(Func<Task<T>> body)
    {
        T result = default!;
        Exception? failure = null;
        var main = 0;
        var thread = new Thread(() =>
        {
            MainThread.Bind();
            main = Environment.CurrentManagedThreadId;
            var task = body();
            var deadline = Environment.TickCount64 + 10_000;
            while (!task.IsCompleted && Environment.TickCount64 < deadline)
            {
                MainThread.Drain();
                Thread.Sleep(1);
            }
            MainThread.Drain();
            if (task.IsCompletedSuccessfully) result = task.Result;
            else failure = task.Exception as Exception ?? new TimeoutException("the async work did not finish");
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw failure;
        return (result, main);
    }
}
