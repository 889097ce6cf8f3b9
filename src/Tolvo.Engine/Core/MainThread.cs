using System.Collections.Concurrent;

namespace Tolvo.Engine;

/// <summary>
/// The single thread that runs all app code. Work posted from any thread runs at the start of the next frame
/// (or sooner, when the loop is idle and wakes for it). Continuations of awaited tasks come back here through
/// the installed <see cref="SynchronizationContext"/>.
/// </summary>
public static class MainThread
{
    // A callback and its state rather than a closure over both: awaits come back through here every frame, and a
    // queued item should cost no allocation of its own.
    static readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    static readonly SendOrPostCallback runAction = static state => ((Action)state!)();
    static int threadId = -1;
    static int pendingPoolWork;

    /// <summary>Raised on any thread when work was queued, so a sleeping loop can wake.</summary>
    public static event Action? Woken;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == threadId;

    /// <summary>Pool work that has not yet come back; the stepped clock stands still while it is pending.</summary>
    public static int PendingPoolWork => Volatile.Read(ref pendingPoolWork);

    internal static MainThreadContext Context { get; } = new();

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static void Bind()
    {
        threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public static void Post(Action action) => Post(runAction, action);

    internal static void Post(SendOrPostCallback callback, object? state)
    {
        queue.Enqueue((callback, state));
        Woken?.Invoke();
    }

    public static bool HasWork => !queue.IsEmpty;

    /// <summary>Runs everything queued so far. Work queued while draining waits for the next call.</summary>
    public static void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var work); i++)
        {
            try { work.Callback(work.State); }
            catch (Exception e) { Log.Exception(e, "[MainThread] queued work failed"); }
        }
    }

    /// <summary>Runs CPU work on the pool; the result is awaited back on the main thread.</summary>
    public static async Task<T> RunOnPool<T>(Func<T> work)
    {
        Interlocked.Increment(ref pendingPoolWork);
        try { return await Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default); }
        finally { Interlocked.Decrement(ref pendingPoolWork); }
    }

    public static Task RunOnPool(Action work) => RunOnPool(() => { work(); return true; });

    /// <summary>Awaiting this moves the rest of the method onto the main thread.</summary>
    public static SwitchAwaitable SwitchTo() => default;

    public readonly struct SwitchAwaitable : System.Runtime.CompilerServices.INotifyCompletion
    {
        public SwitchAwaitable GetAwaiter() => this;
        public bool IsCompleted => IsCurrent;
        public void OnCompleted(Action continuation) => Post(continuation);
        public void GetResult() { }
    }
}

sealed class MainThreadContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent) d(state);
        else throw new InvalidOperationException("Send to the main thread would block it");
    }

    public override SynchronizationContext CreateCopy() => this;
}
