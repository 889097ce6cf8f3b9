using com.TolvoTech.Tolvo3D.Scripts.Core;
using Ical.Net;
using Ical.Net.CalendarComponents;
using Ical.Net.DataTypes;
using Ical.Net.Serialization;
using Newtonsoft.Json;
using NodaTime;
using Tolvo.Engine;

namespace Tolvo.Desktop.Host;

/// <summary>
/// The phone calendar in its desktop form: one .ics file an event in the data folder, which any calendar
/// program can import, and a notice at the reminder time while the app runs.
/// </summary>
public sealed class CalendarFiles
{
    sealed record Entry(long id, string title, string description, long startMillis, long endMillis, int alertMinutesBefore);

    readonly string folder;
    readonly string indexPath;
    readonly Dictionary<long, Entry> entries;
    readonly Dictionary<long, Timers.Timer> reminders = [];

    public CalendarFiles(string folder)
    {
        this.folder = folder;
        indexPath = Path.Combine(folder, "events.json");
        entries = Load(indexPath);
        foreach (var e in entries.Values) ScheduleReminder(e);
    }

    public string FileOf(long id) => Path.Combine(folder, $"tolvo-{id}.ics");

    public long Add(string title, string description, long startMillis, long endMillis, int alertMinutesBefore)
    {
        var id = entries.Count == 0 ? 1 : entries.Keys.Max() + 1;
        var entry = new Entry(id, title, description, startMillis, endMillis, alertMinutesBefore);
        try
        {
            AtomicFile.Write(FileOf(id), ToIcs(entry));
            entries[id] = entry;
            SaveIndex();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[Calendar] the event could not be written");
            return -1;
        }
        ScheduleReminder(entry);
        return id;
    }

    public bool Delete(long id)
    {
        if (!entries.Remove(id)) return false;
        if (reminders.Remove(id, out var timer)) timer.Cancel();
        HostNotices.Dismiss(NoticeId(id));
        File.Delete(FileOf(id));
        SaveIndex();
        return true;
    }

    void ScheduleReminder(Entry e)
    {
        var due = Instant.FromUnixTimeMilliseconds(e.startMillis) - NodaTime.Duration.FromMinutes(e.alertMinutesBefore);
        if (due <= Clock.Now) return;
        reminders[e.id] = Timers.At(due, () =>
        {
            reminders.Remove(e.id);
            HostNotices.Show(new HostNotice(NoticeId(e.id), "托沃 · 日历提醒", e.title));
        });
    }

    static string NoticeId(long id) => "calendar-" + id;

    static string ToIcs(Entry e)
    {
        var calendar = new Calendar();
        calendar.AddProperty("X-WR-CALNAME", "托沃");
        var ev = new CalendarEvent
        {
            Uid = $"tolvo-{e.id}",
            Summary = e.title,
            Description = e.description,
            DtStart = new CalDateTime(DateTimeOffset.FromUnixTimeMilliseconds(e.startMillis).UtcDateTime, "UTC", true),
            DtEnd = new CalDateTime(DateTimeOffset.FromUnixTimeMilliseconds(e.endMillis).UtcDateTime, "UTC", true),
        };
        ev.Alarms.Add(new Alarm
        {
            Action = AlarmAction.Display,
            Description = e.title,
            Trigger = new Trigger(-Ical.Net.DataTypes.Duration.FromMinutes(e.alertMinutesBefore)),
        });
        calendar.Events.Add(ev);
        return new CalendarSerializer().SerializeToString(calendar) ?? "";
    }

    void SaveIndex() => AtomicFile.Write(indexPath, JsonConvert.SerializeObject(entries.Values.OrderBy(e => e.id)));

    static Dictionary<long, Entry> Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return [];
            return (JsonConvert.DeserializeObject<List<Entry>>(File.ReadAllText(path)) ?? []).ToDictionary(e => e.id);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Exception(e, "[Calendar] the event index could not be read; starting without reminders");
            return [];
        }
    }
}
