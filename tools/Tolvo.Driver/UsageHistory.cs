using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;

namespace Tolvo.Driver;

/// <summary>
/// Three years of daily use of one account, written through the API as the app would have sent it day by day: a
/// check-in, a focus, a night's sleep, a to-do ticked off and a habit kept. The backend's clock is moved to each
/// day while it is written.
/// </summary>
static class UsageHistory
{
    public const string Phone = "13900000001";

    /// <summary>Writes the years before <paramref name="today"/> and returns the account's phone number.</summary>
    public static string Write(Backend backend, LocalDate today, DateTimeZone zone, Action<DateTimeOffset> setNow)
    {
        var first = today.PlusYears(-3);
        DateTimeOffset At(LocalDate day, int hour, int minute = 0) => day.At(new LocalTime(hour, minute)).InZoneLeniently(zone).ToDateTimeOffset();

        // Signed in and the habit made before the first morning's check-in: a record may not precede its habit.
        setNow(At(first, 6));
        Wait(() => backend.SignIn(Phone));
        Call(backend, "POST", "/habit-check-in/create",
            new { target = "早起", description = "七点前起床", startDate = Date(first), targetCountPerDay = 1, type = "Other" });
        var goal = (string)Call(backend, "POST", "/habit-check-in/find", new { })!.AsArray()[0]!["id"]!;

        for (var day = first; day < today; day = day.PlusDays(1))
        {
            setNow(At(day, 7));
            Call(backend, "POST", "/habit-check-in/add-record?id=" + goal, new { time = Iso(At(day, 7)) });
            setNow(At(day, 8, 30));
            Call(backend, "POST", "/check-in/check-in-today", Date(day));
            var focusStart = At(day, 9);
            setNow(focusStart.AddMinutes(46));
            Call(backend, "POST", "/activity/add/Focus", Activity("Focus", focusStart, 45, 40, "学习"));
            setNow(At(day, 20));
            var id = Guid.NewGuid().ToString();
            Call(backend, "POST", "/todo-list/upsert", new[]
            {
                new
                {
                    date = Date(day),
                    isHistoryUncompleted = false,
                    items = new[]
                    {
                        new
                        {
                            id, type = "custom", isCompleted = true, description = "读书二十页", date = Date(day),
                            completeTime = Iso(At(day, 20)), reminderInfo = (object?)null, isCompleteAchieved = false,
                        },
                    },
                },
            });
            var sleepStart = At(day, 23);
            setNow(sleepStart.AddHours(8).AddMinutes(1));
            Call(backend, "POST", "/activity/add/Sleep", Activity("Sleep", sleepStart, 8 * 60, 8 * 60, ""));
        }
        return Phone;
    }

    static object Activity(string type, DateTimeOffset start, double minutes, double planMinutes, string tag) => new
    {
        lastPauseBeginTime = Iso(start),
        totalPauseTime = 0,
        type,
        startTime = Iso(start),
        endTime = Iso(start.AddMinutes(minutes)),
        isCountDown = true,
        isGoalCompleted = minutes >= planMinutes,
        totalTime = (long)(minutes * 60_000),
        tag,
        planDuration = (long)(planMinutes * 60_000),
        totalDistance = 0,
        totalSteps = 0,
    };

    static JsonNode? Call(Backend backend, string method, string path, object body)
    {
        var envelope = JsonNode.Parse(Wait(() => backend.Api(method, path, JsonSerializer.Serialize(body))))!;
        return (int?)envelope["errCode"] == 0 ? envelope["data"]
            : throw new DriveException($"{method} {path} answered {envelope.ToJsonString()} while writing the usage history");
    }

    static string Date(LocalDate day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    // The backend's work runs on the pool: this thread is the app's main thread, whose context nothing pumps here.
    static T Wait<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}
