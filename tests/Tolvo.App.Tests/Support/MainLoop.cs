using Tolvo.Engine;

namespace Tolvo.App.Tests.Support;

/// <summary>Runs a body as the app would: on one bound main thread whose frames advance by a fixed step.</summary>
public static class MainLoop
{
    /// <summary>Runs frames on this thread until the condition holds; a backend answers on its own threads meanwhile.</summary>
    public static void TickUntil(Func<bool> done, string what)
    {
        for (var i = 0; i < 4000 && !done(); i++)
        {
            Runtime.Tick(0.05);
            Thread.Sleep(1);
        }
        Xunit.Assert.True(done(), "waited for " + what);
    }

    public static T Run<T>(Func<Task<T>> body, double step = 0.05, int maxFrames = 20000)
    {
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            MainThread.Bind();
            var task = body();
            for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
            {
                Runtime.Tick(step);
                if (!task.IsCompleted) Thread.Sleep(1);
            }
            MainThread.Drain();
            if (!task.IsCompleted) failure = new TimeoutException("the body did not finish");
            else if (task.IsFaulted) failure = task.Exception!.InnerException;
            else result = task.Result;
        });
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return result!;
    }
}
