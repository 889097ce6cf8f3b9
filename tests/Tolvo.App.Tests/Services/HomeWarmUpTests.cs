using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.App.Tests.Support;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.Services;

/// <summary>What a start reads on the pool while its first screen waits and its user's data loads.</summary>
[Collection(AppStatics.Name)]
public sealed class HomeWarmUpTests : IDisposable
{
    readonly string cache = Directory.CreateTempSubdirectory("tolvo-warmup-").FullName;

    public HomeWarmUpTests()
    {
        AppStatics.FreshLoop("2026-12-29T02:00:00Z");
        TestPackage.Use();
        BundleStore.ResetForTests();
        AppPaths.TemporaryCachePath = cache;
    }

    public void Dispose()
    {
        BundleStore.ResetForTests();
        TestPackage.Use();
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>Runs frames until the task ends: the pool's work comes back to the main thread, which the frames drain.</summary>
    static T Run<T>(Task<T> task)
    {
        for (var i = 0; i < 3000 && !task.IsCompleted; i++)
        {
            global::Tolvo.Engine.Runtime.Tick(0.02);
            if (!global::Tolvo.Engine.MainThread.HasWork) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the work did not end");
        return task.GetAwaiter().GetResult();
    }

    static void Run(Task task) => Run(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default));

    [Fact]
    public void TheSpritesOfTheLastStartAreReadAhead()
    {
        // The last start drew two sprites before its first screen stood; a line that names nothing is passed over.
        var last = AssetPackage.Open(TestPackage.Folder);
        last.LoadSprite("Icons/calendar.svg");
        last.LoadSprite("Icons/mail.svg");
        Run(HomeWarmUp.RememberSprites(last));
        File.AppendAllLines(HomeWarmUp.SpriteListPath, ["Icons/no-such-icon.svg", "../outside.svg"]);

        var next = AssetPackage.Open(TestPackage.Folder);
        AppAssets.Package = next;
        Run(HomeWarmUp.ReadAhead(next));
        Assert.Equal(["Icons/calendar.svg", "Icons/mail.svg"], next.SpritePaths.Order(StringComparer.Ordinal));
    }
}
