/*
 * Awaits one load that succeeds and one that fails inside a pumped main thread, noting the thread
 * id after each. Both must resume on the thread the pump reports, so a caller can touch
 * main-thread state after an await, even when the load failed.
 */
using Tolvo.Engine.Assets;

namespace Tolvo.Engine.Tests.Assets;

[Collection("Runtime")]
public sealed class AsyncLoadTests
{
    [Fact]
    public void An_async_load_comes_back_on_the_main_thread_and_a_failed_one_fails_there()
    {
        using var fx = new PackageFixture();
        fx.Write("answer_book.txt", "会的\n");
        var package = AssetPackage.Open(fx.Content);

        var ((text, textThread, error, errorThread), mainThread) = MainThreadPump.Run(async () =>
        {
            var t = await package.LoadTextAsync("answer_book.txt");
            var afterText = Environment.CurrentManagedThreadId;
            Exception? failure = null;
            try { await package.LoadSpriteAsync("missing.svg"); }
            catch (Exception e) { failure = e; }
            // The id is read after the catch, so it is the thread on which the failure arrived.
            return (t, afterText, failure, Environment.CurrentManagedThreadId);
        });

        Assert.Equal("会的\n", text);
        Assert.Equal(mainThread, textThread);
        Assert.IsType<AssetNotFoundException>(error);
        Assert.Equal(mainThread, errorThread);
    }
}
