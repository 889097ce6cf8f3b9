/*
 * Builds request bodies as anonymous objects whose member names become the JSON names when the
 * body is serialized. Instants go through one formatter and durations are cast to whole
 * milliseconds. Dates of to-dos and groups are plain strings from the caller, and nothing here
 * checks them against the times.
 */
namespace Tolvo.Server.Tests;

/// <summary>Request bodies in the app's wire form.</summary>
internal static class Records
{
    /// <summary>
    /// Converts to UTC first because the Z is a literal in the format and would otherwise mislabel
    /// a local time; fractions of a second are cut off, not rounded.
    /// </summary>
    public static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A finished activity that ended <paramref name="endedAgo"/> before <paramref name="now"/>.</summary>
    public static object Activity(string type, DateTimeOffset now, double minutes, double pauseMinutes = 0, TimeSpan? endedAgo = null,
        double planMinutes = 10, double distance = 0)
    {
        var end = now - (endedAgo ?? TimeSpan.FromMinutes(1));
        // Pauses widen the span but stay out of totalTime: 25 minutes plus 5 paused, ending 11:59,
        // starts at 11:29 and reports 1,500,000 and 300,000 ms.
        var start = end - TimeSpan.FromMinutes(minutes + pauseMinutes);
        return new
        {
            lastPauseBeginTime = Iso(start),
            totalPauseTime = (long)(pauseMinutes * 60_000),
            id = (string?)null,
            type,
            startTime = Iso(start),
            endTime = Iso(end),
            isCountDown = false,
            isGoalCompleted = true,
            totalTime = (long)(minutes * 60_000),
            tag = "学习",
            planDuration = (long)(planMinutes * 60_000),
            totalDistance = distance,
            totalSteps = 0,
        };
    }

    /// <summary>An activity that began at <paramref name="start"/> and ran without pauses.</summary>
    public static object ActivityAt(string type, DateTimeOffset start, double minutes, double planMinutes, double distance = 0) => new
    {
        lastPauseBeginTime = Iso(start),
        totalPauseTime = 0,
        type,
        startTime = Iso(start),
        endTime = Iso(start.AddMinutes(minutes)),
        isCountDown = true,
        isGoalCompleted = minutes >= planMinutes,
        totalTime = (long)(minutes * 60_000),
        tag = "",
        planDuration = (long)(planMinutes * 60_000),
        totalDistance = distance,
        totalSteps = 0,
    };

    /// <summary>
    /// An open to-do carries a completeTime too; the default is 11:00 in China, an hour before the
    /// server's default start.
    /// </summary>
    public static object Todo(string id, string date, bool completed, bool achieved = false, DateTimeOffset? completeTime = null) => new
    {
        id,
        type = "custom",
        isCompleted = completed,
        description = "读书",
        date,
        completeTime = Iso(completeTime ?? new DateTimeOffset(2026, 5, 10, 3, 0, 0, TimeSpan.Zero)),
        reminderInfo = (object?)null,
        isCompleteAchieved = achieved,
    };

    public static object Group(string date, bool history, params object[] items) => new { date, items, isHistoryUncompleted = history };
}
