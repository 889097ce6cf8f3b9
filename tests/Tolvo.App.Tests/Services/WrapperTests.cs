/*
 * Covers the wrappers put around request tasks: RetryExcept asks in a dialog, ToastExcept reports
 * and returns a default, and ShowLoading holds a mask and spinner. FailingTimes supplies the work,
 * Frames lets continuations run, and the FakeOverlays instance records what the user would see.
 * The usual sequence is to start a wrapper, run frames, answer the dialog and run frames again
 * before looking at the task.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class WrapperTests : IDisposable
{
    readonly FakeOverlays ui = new();

    public WrapperTests()
    {
        // The loop, the loading state and the overlays are static, so every test starts by
        // replacing them.
        AppStatics.FreshLoop("2026-05-01T12:00:00Z");
        TaskLoadingExt.ResetForTests();
        Overlays.Current = ui;
    }

    public void Dispose() => Overlays.Current = null;

    /// <summary>
    /// Completion is asserted first, so GetResult cannot block the thread that also has to run the
    /// frames.
    /// </summary>
    static T Value<T>(Task<T> t)
    {
        Assert.True(t.IsCompletedSuccessfully);
        return t.GetAwaiter().GetResult();
    }

    static void Frames(int n = 3) { for (var i = 0; i < n; i++) global::Tolvo.Engine.Runtime.Tick(0.02); }

    /// <summary>
    /// The counter n lives in the closure, so it spans all calls of one returned delegate.
    /// FailingTimes(3) faults on calls 0, 1 and 2 and returns 42 on the fourth. The optional list
    /// receives each call's index before the outcome is chosen.
    /// </summary>
    static Func<Task<int>> FailingTimes(int failures, Exception? error = null, List<int>? calls = null)
    {
        var n = 0;
        return () =>
        {
            calls?.Add(n);
            return n++ < failures ? Task.FromException<int>(error ?? new TolvoException(TolvoErrorCode.WebNotConnected, "down", null)) : Task.FromResult(42);
        };
    }

    [Fact]
    public void RetryOffersRetryUntilTheLastTryThenOnlyCancel()
    {
        var calls = new List<int>();
        var task = TaskExceptionExt.RetryExcept(FailingTimes(5, calls: calls), max_tries: 2);
        Frames();
        Assert.Equal(("网络异常，是否重试？", "重试", "取消"), (ui.Open!.Msg, ui.Open.OkMsg, ui.Open.CancelMsg));
        ui.Ok();
        Frames();
        // On the last allowed try the OK button itself carries the cancel text and there is no
        // second button, so pressing OK ends the task as cancelled.
        Assert.Equal(("网络异常，请重新加载", "取消", (string?)null), (ui.Open!.Msg, ui.Open.OkMsg, ui.Open.CancelMsg));
        ui.Ok();
        Frames();
        Assert.True(task.IsCanceled);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void RetrySucceedsOnALaterTryAndNeverRunsWithoutTries()
    {
        var task = TaskExceptionExt.RetryExcept(FailingTimes(3));
        // Three failures are each answered with OK, and the fourth call returns 42, so the default
        // number of tries is at least four.
        for (var i = 0; i < 3; i++) { Frames(); ui.Ok(); }
        Frames();
        Assert.Equal(42, Value(task));

        var calls = new List<int>();
        // This delegate would succeed if called, so cancellation with an empty list shows that
        // zero tries means no call.
        var none = TaskExceptionExt.RetryExcept(FailingTimes(0, calls: calls), max_tries: 0);
        Assert.True(none.IsCanceled);
        Assert.Empty(calls);
    }

    /// <summary>
    /// A code in the list leaves the very same exception on the task and shows no toast. A code
    /// outside the list, or a null list, gives a toast and a task that succeeds with default(int),
    /// which is 0.
    /// </summary>
    [Theory]
    [InlineData(TolvoErrorCode.IllegalInput, new[] { TolvoErrorCode.IllegalInput }, true)]
    [InlineData(TolvoErrorCode.IllegalInput, new[] { TolvoErrorCode.UnsupportedVersion }, false)]
    [InlineData(TolvoErrorCode.WebNotConnected, null, false)]
    public void ListedCodesPassThroughUntouched(TolvoErrorCode code, TolvoErrorCode[]? errs, bool passes)
    {
        var error = new TolvoException(code, "x", null);
        var task = TaskExceptionExt.ToastExcept(FailingTimes(1, error), errs);
        Frames();
        if (passes)
        {
            Assert.Same(error, task.Exception!.InnerException);
            Assert.Empty(ui.Toasts);
        }
        else
        {
            Assert.Equal(0, Value(task));
            Assert.Equal(["网络错误"], ui.Toasts);
        }
        // An exception that is not a TolvoException satisfies the filter although the list names
        // an error code.
        Assert.True(TaskExceptionExt.FilterTolvoExceptions([TolvoErrorCode.UnknownSystemError])(new InvalidOperationException()));
    }

    /// <summary>
    /// TakenOverException means the failure already has a handler, so both wrappers cancel without
    /// a dialog or toast.
    /// </summary>
    [Fact]
    public void AFailureTakenOverByItsHandlerEndsSilently()
    {
        var taken = new TakenOverException("/user/current", TolvoErrorCode.UserNotLogined);
        var retry = TaskExceptionExt.RetryExcept(FailingTimes(1, taken));
        var toast = TaskExceptionExt.ToastExcept(FailingTimes(1, taken));
        Frames();
        Assert.True(retry.IsCanceled);
        Assert.True(toast.IsCanceled);
        Assert.Empty(ui.Dialogs);
        Assert.Empty(ui.Toasts);
    }

    [Fact]
    public void TheRetryDialogLeavesTheMaintenanceDialogInFront()
    {
        var task = TaskExceptionExt.RetryExcept(FailingTimes(1, new TolvoException(TolvoErrorCode.SystemMaintenance, "m", null)));
        Frames();
        Assert.True(task.IsCanceled);
        Assert.Empty(ui.Dialogs);
    }

    [Fact]
    public void AWrapperWhoseDialogIsReplacedEndsCancelled()
    {
        var task = TaskExceptionExt.RetryExcept(FailingTimes(1));
        Frames();
        // Another caller's dialog takes the place of the retry dialog, so no button of the latter
        // can be pressed any more; the wrapper must end instead of waiting for ever.
        ui.ShowMustOk("系统错误", "应用版本过旧，请尽快升级", "确定", null, false);
        Frames();
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void LoadingMasksAtOnceShowsTheSpinnerLateAndCountsItsHolders()
    {
        var slow = new TaskCompletionSource<bool>();
        var quick = new TaskCompletionSource<int>();
        var a = slow.Task.ShowLoading();
        Assert.True(ui.MaskUp);
        Assert.False(ui.SpinnerUp);
        var b = quick.Task.ShowLoading("请稍候", 0);
        // With a delay of 0 the text is up after two frames, even though the first task's spinner
        // is still waiting for its own delay.
        Frames(2);
        Assert.Equal("请稍候", ui.SpinnerText);

        quick.SetResult(5);
        Frames();
        Assert.Equal(5, Value(b));
        Assert.True(ui.MaskUp); // the other task still holds the mask
        // At 0.02 per frame this adds 2.2 seconds, enough to pass the default spinner delay.
        for (var i = 0; i < 110; i++) Frames(1);
        Assert.True(ui.SpinnerUp);

        slow.SetResult(true);
        Frames();
        Assert.True(Value(a));
        Assert.False(ui.MaskUp);
        Assert.False(ui.SpinnerUp);

        // A faulted task must still release its hold on the mask, and its exception must reach the
        // caller unchanged.
        var failing = Task.FromException<int>(new InvalidOperationException("x")).ShowLoading();
        Frames();
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
        Assert.False(ui.MaskUp);
    }
}
