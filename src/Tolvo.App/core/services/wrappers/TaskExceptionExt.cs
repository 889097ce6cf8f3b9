using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Runs an operation and deals with its failure for the calling page: a retry dialog, a reload notice, or a
/// toast with a default result. Listed backend codes pass through to the caller untouched. A call whose failure
/// an error-code handler already took over ends silently, and the retry dialog never covers the dialogs of the
/// version and maintenance handlers.
/// </summary>
public static class TaskExceptionExt
{
    /// <summary>Writes a handled failure to the log as an exception entry; never thrown.</summary>
    public sealed class UserHandledException(Exception inner) : Exception("Exception handled by WhenException", inner);

    static readonly Func<Exception, bool> passNothing = _ => false;

    public static Func<Exception, bool> FilterTolvoExceptions(TolvoErrorCode[]? errs)
    {
        if (errs == null) return passNothing;
        return e => e is TolvoException t ? errs.Contains(t.errCode) : errs.Contains(TolvoErrorCode.UnknownSystemError);
    }

    public static async Task<T> RetryExcept<T>(Func<Task<T>> task, TolvoErrorCode[]? errs = null, int max_tries = int.MaxValue)
    {
        var passes = FilterTolvoExceptions(errs);
        for (var i = 0; ; i++)
        {
            if (i >= max_tries) throw new TaskCanceledException();
            Exception failure;
            try
            {
                return await task();
            }
            catch (Exception e)
            {
                failure = e;
            }
            if (failure is TakenOverException || passes(failure)) throw Rethrow(failure);
            LogHandled("RetryExcept task because: ", failure);
            if (CoveredByHandlerDialog(failure)) throw new TaskCanceledException("The handler's dialog stays in front", failure);
            var again = i < max_tries - 1;
            if (!await Ask(again))
            {
                Log.Warning("User cancelled task");
                throw new TaskCanceledException();
            }
        }
    }

    public static async Task RetryExcept(Func<Task> task, TolvoErrorCode[]? errs = null, int max_tries = int.MaxValue) =>
        await RetryExcept(async () => { await task(); return true; }, errs, max_tries);

    public static Task<T> WarnExcept<T>(Func<Task<T>> task, TolvoErrorCode[]? errs = null) => RetryExcept(task, errs, 1);

    public static Task WarnExcept(Func<Task> task, TolvoErrorCode[]? errs = null) => RetryExcept(task, errs, 1);

    public static async Task<T?> ToastExcept<T>(Func<Task<T>> task, TolvoErrorCode[]? errs = null)
    {
        try
        {
            return await task();
        }
        catch (Exception e) when (e is not TakenOverException && !FilterTolvoExceptions(errs)(e))
        {
            LogHandled("ToastExcept because: ", e);
            Overlays.Current?.Toast("网络错误", 1.5f);
            return default;
        }
    }

    public static async Task ToastExcept(Func<Task> task, TolvoErrorCode[]? errs = null) =>
        await ToastExcept(async () => { await task(); return true; }, errs);

    /// <summary>
    /// True when the answer is to try again. With no dialog to ask, or when another dialog takes its place
    /// before the user answers, the question counts as cancelled.
    /// </summary>
    static Task<bool> Ask(bool offerRetry)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var overlays = Overlays.Current;
        if (overlays == null) return Task.FromResult(false);
        if (offerRetry)
            overlays.ShowDialog("网络异常", "网络异常，是否重试？", "重试", () => answer.TrySetResult(true),
                "取消", () => answer.TrySetResult(false), () => answer.TrySetResult(false));
        else
            overlays.ShowDialog("网络异常", "网络异常，请重新加载", "取消", () => answer.TrySetResult(false),
                null, null, () => answer.TrySetResult(false));
        return answer.Task;
    }

    /// <summary>The version and maintenance handlers have shown their own dialog, which must stay in front.</summary>
    static bool CoveredByHandlerDialog(Exception e) =>
        e is TolvoException { errCode: TolvoErrorCode.UnsupportedVersion or TolvoErrorCode.SystemMaintenance };

    static void LogHandled(string prefix, Exception e)
    {
        if (AppHost.IsEditor) Log.Warning(prefix + e);
        else Log.Exception(new UserHandledException(e));
    }

    static Exception Rethrow(Exception e)
    {
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        return e;
    }
}
