/*
 * Checks what the event tracker passes on to the analytics and crash report services, and when.
 * One Sink stands in for both services and records what reaches it, so routing by level can be
 * read from its two lists. Both services are static and start closed in each test: Analytics.Start
 * and OnPrivacyPolicyConfirm have to be called before anything arrives.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class EventTrackerTests : IDisposable
{
    sealed class Sink : IAnalyticsService, ICrashReportService
    {
        public readonly List<(string id, IReadOnlyDictionary<string, object?> attrs)> Events = [];
        public readonly List<(string msg, EventTracker.Level level, IReadOnlyDictionary<string, string> tags)> Messages = [];
        /// <summary>
        /// Copies the attributes, so a later change to the caller's dictionary cannot alter what
        /// was recorded.
        /// </summary>
        public void Event(string eventId, IReadOnlyDictionary<string, object?> parameters) => Events.Add((eventId, new Dictionary<string, object?>(parameters)));
        public void PageBegin(string pageId) { }
        public void PageEnd(string pageId) { }
        public void Login(string userId, string profileName) { }
        public void CaptureMessage(string message, EventTracker.Level level, IReadOnlyDictionary<string, string> tags) => Messages.Add((message, level, tags));
        public void CaptureException(Exception exception) { }
        public void AddBreadcrumb(string message) { }
        public void SetUser(string id, string username) { }
        public string? Release;
        public void SetRelease(string release) => Release = release;
        public void SetEnvironment(string environment) { }
        /// <summary>
        /// Throws so that a test which unexpectedly opens a transaction fails at once.
        /// </summary>
        public ICrashTransaction StartTransaction(string name, string operation) => throw new NotSupportedException();
    }

    readonly Sink sink = new();

    public EventTrackerTests()
    {
        // The reset comes before the sink is set, so state left by an earlier test is gone when
        // this one begins.
        Analytics.ResetForTests();
        Analytics.Service = sink;
        CrashReports.Service = sink;
        CrashReportRuntimeConfiguration.canSend = false;
    }

    public void Dispose()
    {
        Analytics.ResetForTests();
        CrashReports.Service = null;
        CrashReportRuntimeConfiguration.canSend = false;
    }

    [Fact]
    public void NothingLeavesBeforeConsentAndNothingIsQueued()
    {
        // Sent before either service is opened. Opening both afterwards must not deliver it, which
        // shows that early events are dropped and not held back.
        EventTracker.TrackEvent("Focus_End", null, EventTracker.Level.Warning);
        Analytics.Start();
        CrashReportRuntimeConfiguration.OnPrivacyPolicyConfirm();
        Assert.Empty(sink.Events);
        Assert.Empty(sink.Messages);
    }

    [Fact]
    public void LevelsRouteAndAttributesAreNormalisedInPlace()
    {
        Analytics.Start();
        CrashReportRuntimeConfiguration.OnPrivacyPolicyConfirm();
        using var log = new AppStatics.LogCapture();
        // One value of each kind: the integer becomes the text "5", the double stays a number, and
        // null becomes the text "null". The assertions read this same dictionary because the
        // tracker edits it in place.
        var attrs = new Dictionary<string, object?> { ["count"] = 5, ["minutes"] = 5.0, ["tag"] = null };
        EventTracker.TrackEvent("Focus-End", attrs, EventTracker.Level.Warning);
        EventTracker.TrackEvent("Debug_Only", null, EventTracker.Level.Debug);
        EventTracker.TrackEvent("专注_1", null, EventTracker.Level.Info);
        EventTracker.TrackErrorMsg("ApiRequest.NetworkError", null, EventTracker.Level.Error);

        // A Warning reaches both services, Debug neither and Info analytics alone, while the error
        // message goes only to crash reports.
        Assert.Equal(["Focus_End", "专注_1"], sink.Events.Select(e => e.id));
        Assert.Equal("5", attrs["count"]);
        Assert.Equal(5.0, attrs["minutes"]);
        Assert.Equal("null", attrs["tag"]);
        Assert.Equal("Warning", sink.Events[0].attrs["level"]);
        Assert.False(sink.Events[1].attrs.ContainsKey("level"));
        // The dot in the error message survives, so the clean-up that turned the hyphen into an
        // underscore applies to event ids only.
        Assert.Equal(["Focus_End", "ApiRequest.NetworkError"], sink.Messages.Select(m => m.msg));
        Assert.False(sink.Messages[0].tags.ContainsKey("level"));
        Assert.True(log.Has("eventId contains illegal characters: Focus-End -> Focus_End"));
        Assert.False(log.Has("illegal characters: 专注_1"));

        EventTracker.TrackEvent("\U0001F600", null, EventTracker.Level.Info);
        // The emoji is two UTF-16 units, and each is replaced by its own underscore.
        Assert.Equal("__", sink.Events[^1].id);
    }

    [Fact]
    public void TheReleaseNamesTheDesktopItRunsOn()
    {
        EventTracker.Init("1.0.0", "2026122801");
        Assert.Equal($"Tolvo3D[{(OperatingSystem.IsLinux() ? "Linux" : AppHost.PlatformWord)}]@1.0.0+2026122801", sink.Release);
        Assert.DoesNotContain("Android", sink.Release, StringComparison.Ordinal);
    }

    /// <summary>
    /// Buckets are 10 wide from 10 to 120 and include their lower bound: 60 falls in 60 to 70, not
    /// 50 to 60. Values below 10 or from 120 up get a label open at one end.
    /// </summary>
    [Theory]
    [InlineData(9, "~10.00")]
    [InlineData(10, "10.00~20.00")]
    [InlineData(60, "60.00~70.00")]
    [InlineData(119.5, "110.00~120.00")]
    [InlineData(120, "120.00~")]
    [InlineData(500, "120.00~")]
    public void NumbersBecomeBuckets(double value, string label) =>
        Assert.Equal(label, EventTracker.NumberToRange(value, 10, 120, 10));
}
