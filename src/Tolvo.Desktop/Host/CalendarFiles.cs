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
/// program can import, and a notice at the reminder time while the app runs. An event's UID names what it belongs
/// to (the account and the to-do), so it is the same in every data folder and never another account's; a
/// deleted event's file becomes its cancellation, which a calendar program that imported the event takes to drop it.
/// Each file of a UID carries a higher sequence than the last, so the newest write of a to-do's reminder wins.
/// </summary>
public sealed class CalendarFiles
{
    /// <summary>
    /// One event as the index keeps it. Indexes written before events had keys hold neither a UID nor a sequence;
    /// those events keep the UID their files were written with.
    /// </summary>
    sealed record Entry(long id, string title, string description, long startMillis, long endMillis, int alertMinutesBefore,
        string? uid = null, int sequence = 0, bool cancelled = false)
    {
        public string Uid => uid ?? $"tolvo-{id}";
    }

    readonly string folder;
    readonly string indexPath;
    readonly Dictionary<long, Entry> entries;
    readonly Dictionary<long, Timers.Timer> reminders = [];

    public CalendarFiles(string folder)
    {
        this.folder = folder;
        indexPath = Path.Combine(folder, "events.json");
        entries = Load(indexPath);
        foreach (var e in entries.Values.Where(e => !e.cancelled)) ScheduleReminder(e);
    }

    public string FileOf(long id) => Path.Combine(folder, $"tolvo-{id}.ics");

    /// <summary>
    /// Writes an event's file; <paramref name="key"/> names what the event belongs to, and events of one key are
    /// one event to a calendar program. Without a key the event gets a UID of its own.
    /// </summary>
    public long Add(string title, string description, long startMillis, long endMillis, int alertMinutesBefore, string? key = null)
    {
        // Ids are never given twice: a cancelled event keeps its id and file.
        var id = entries.Count == 0 ? 1 : entries.Keys.Max() + 1;
        var uid = string.IsNullOrWhiteSpace(key) ? Guid.NewGuid().ToString("N") + "@tolvo" : UidOf(key);
        var sequence = entries.Values.Where(e => e.Uid == uid).Select(e => e.sequence + 1).DefaultIfEmpty(0).Max();
        var entry = new Entry(id, title, description, startMillis, endMillis, alertMinutesBefore, uid, sequence);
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

    /// <summary>Cancels an event: no notice rings, and its file now tells a calendar program to drop it.</summary>
    public bool Delete(long id)
    {
        if (!entries.TryGetValue(id, out var entry) || entry.cancelled) return false;
        var cancelled = entry with
        {
            uid = entry.Uid,
            sequence = entries.Values.Where(e => e.Uid == entry.Uid).Max(e => e.sequence) + 1,
            cancelled = true,
        };
        try
        {
            AtomicFile.Write(FileOf(id), ToIcs(cancelled));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[Calendar] the cancellation could not be written");
            return false;
        }
        entries[id] = cancelled;
        if (reminders.Remove(id, out var timer)) timer.Cancel();
        HostNotices.Dismiss(NoticeId(id));
        SaveIndex();
        return true;
    }

    /// <summary>Whether an event is live: added and not cancelled.</summary>
    public bool IsLive(long id) => entries.TryGetValue(id, out var e) && !e.cancelled;

    /// <summary>A UID from a key: line breaks and the characters a content line would fold on are left out.</summary>
    static string UidOf(string key) => new string(key.Where(c => !char.IsControl(c) && c is not (';' or ',' or ':')).ToArray()) + "@tolvo";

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
        var calendar = new Calendar { Method = e.cancelled ? "CANCEL" : "PUBLISH" };
        calendar.AddProperty("X-WR-CALNAME", "托沃");
        var ev = new CalendarEvent
        {
            Uid = e.Uid,
            Sequence = e.sequence,
            DtStamp = new CalDateTime(Clock.Now.ToDateTimeUtc(), "UTC", true),
            Summary = e.title,
            Description = e.description,
            DtStart = new CalDateTime(DateTimeOffset.FromUnixTimeMilliseconds(e.startMillis).UtcDateTime, "UTC", true),
            DtEnd = new CalDateTime(DateTimeOffset.FromUnixTimeMilliseconds(e.endMillis).UtcDateTime, "UTC", true),
        };
        if (e.cancelled)
        {
            ev.Status = EventStatus.Cancelled;
            calendar.Events.Add(ev);
            return new CalendarSerializer().SerializeToString(calendar) ?? "";
        }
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
