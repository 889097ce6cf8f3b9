using com.TolvoTech.Tolvo3D.Scripts.Core;
using LiteDB;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>The kinds of to-do, stored as these texts.</summary>
public static class TodoType
{
    public const string Custom = "custom";
    public const string Exercise = "exercise";
    public const string Focus = "focus";
    /// <summary>Tied to sleep; no page creates or offers it.</summary>
    public const string Sleep = "sleep";
}

/// <summary>What a timed activity can tick off when it ends: a to-do or a habit goal.</summary>
public interface ITodoActivity
{
    string id { get; }
    string description { get; }
    Task SetComplete();
}

/// <summary>
/// One thing to do on one day. The property names are the keys of the wire form, the widget data and the stored
/// documents, in this order.
/// </summary>
public sealed class TodoItem : IEquatable<TodoItem>, ITodoActivity
{
    /// <summary>Text of a random GUID, given at creation and never changed.</summary>
    public string id { get; set; } = null!;
    public string type { get; set; } = null!;
    public bool isCompleted { get; set; }
    public string description { get; set; } = null!;
    /// <summary>The device-zone day the to-do is planned for.</summary>
    public LocalDate date { get; set; }
    /// <summary>When it was last ticked off; an undo leaves it.</summary>
    public Instant completeTime { get; set; } = DateTimeUtil.defaultTime;
    public ReminderInfo? reminderInfo { get; set; }
    /// <summary>A completion of this to-do has been reported to the achievements; never cleared.</summary>
    public bool isCompleteAchieved { get; set; }

    /// <summary>Display flag of the list: the first row of its group. Never written.</summary>
    [JsonIgnore, BsonIgnore]
    public bool isHeader { get; set; }

    /// <summary>Open and planned for a day before today (device zone): it belongs to the history group.</summary>
    [JsonIgnore, BsonIgnore]
    public bool isHistoryUncompleted => !isCompleted && date < DateTimeUtil.Today();

    string ITodoActivity.id => id;

    string ITodoActivity.description => description;

    /// <summary>Ticks the to-do off now; a failure to store it reaches the caller.</summary>
    public async Task SetComplete()
    {
        if (!await TodoManager.Instance.SetComplete(this, true))
            throw new InvalidOperationException("The to-do could not be ticked off: " + id);
    }

    /// <summary>A member-wise copy: it shares the reminder object.</summary>
    public TodoItem Clone() => (TodoItem)MemberwiseClone();

    /// <summary>Takes every stored field of another copy of this to-do.</summary>
    public void CopyFrom(TodoItem other)
    {
        id = other.id;
        type = other.type;
        isCompleted = other.isCompleted;
        description = other.description;
        date = other.date;
        completeTime = other.completeTime;
        reminderInfo = other.reminderInfo;
        isCompleteAchieved = other.isCompleteAchieved;
    }

    public bool Equals(TodoItem? other) =>
        other is not null && (ReferenceEquals(this, other) || (other.GetType() == GetType()
            && id == other.id && type == other.type && isCompleted == other.isCompleted && description == other.description
            && date == other.date && completeTime == other.completeTime && reminderInfo == other.reminderInfo
            && isCompleteAchieved == other.isCompleteAchieved && isHeader == other.isHeader));

    public override bool Equals(object? obj) => Equals(obj as TodoItem);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(id); h.Add(type); h.Add(isCompleted); h.Add(description); h.Add(date);
        h.Add(completeTime); h.Add(reminderInfo); h.Add(isCompleteAchieved); h.Add(isHeader);
        return h.ToHashCode();
    }

    public static bool operator ==(TodoItem? a, TodoItem? b) => a?.Equals(b) ?? b is null;

    public static bool operator !=(TodoItem? a, TodoItem? b) => !(a == b);

    public override string ToString() => JsonConvert.SerializeObject(this);

    /// <summary>Every member with its value, for the log.</summary>
    public string DebugString() =>
        $"TodoItem {{ id = {id}, type = {type}, isCompleted = {isCompleted}, description = {description}, date = {date}, " +
        $"completeTime = {completeTime}, reminderInfo = {reminderInfo}, isCompleteAchieved = {isCompleteAchieved}, " +
        $"isHeader = {isHeader}, isHistoryUncompleted = {isHistoryUncompleted} }}";
}

/// <summary>The to-dos of one day, in display order: the unit that is stored and uploaded.</summary>
public sealed class TodoItemGroup
{
    /// <summary>The day of the history group: it sorts after every real day.</summary>
    public static readonly LocalDate HistoryDate = new(9999, 12, 31);

    /// <summary>The day; the document id, so one group per day is stored.</summary>
    [BsonId(false)]
    public LocalDate date { get; set; }
    public List<TodoItem> items { get; set; } = [];
    /// <summary>This is the history group of open to-dos from past days.</summary>
    public bool isHistoryUncompleted { get; set; }

    public static TodoItemGroup NewHistory() => new() { date = HistoryDate, isHistoryUncompleted = true };

    public static TodoItemGroup NewDay(LocalDate date) => new() { date = date };

    public TodoItem? Find(string id) => items.FirstOrDefault(t => t.id == id);

    /// <summary>Takes out every to-do with the id; true when one was there.</summary>
    public bool RemoveId(string id) => items.RemoveAll(t => t.id == id) > 0;
}

/// <summary>A to-do's reminder, mirrored as one event of the phone's calendar.</summary>
public sealed class ReminderInfo : IEquatable<ReminderInfo>
{
    /// <summary>The calendar's id of the event; none until the calendar has taken it.</summary>
    public string? id { get; set; }
    /// <summary>"【托沃TODO】 " followed by the to-do's text when the reminder was set.</summary>
    public string title { get; set; } = "";
    public string description { get; set; } = "";
    public Instant startTime { get; set; }
    /// <summary>One hour after the start, on the local clock.</summary>
    public Instant endTime { get; set; }

    public const string TitlePrefix = "【托沃TODO】 ";

    /// <summary>A reminder at a local time for a to-do's text; it lasts an hour of the local clock.</summary>
    public static ReminderInfo For(string text, LocalDateTime at) => new()
    {
        title = TitlePrefix + text,
        description = text,
        startTime = DateTimeUtil.Instant(at),
        endTime = DateTimeUtil.Instant(at.PlusHours(1)),
    };

    public ReminderInfo Clone() => (ReminderInfo)MemberwiseClone();

    public bool Equals(ReminderInfo? other) =>
        other is not null && (ReferenceEquals(this, other) || (other.GetType() == GetType() && id == other.id
            && title == other.title && description == other.description && startTime == other.startTime && endTime == other.endTime));

    public override bool Equals(object? obj) => Equals(obj as ReminderInfo);

    public override int GetHashCode() => HashCode.Combine(id, title, description, startTime, endTime);

    public static bool operator ==(ReminderInfo? a, ReminderInfo? b) => a?.Equals(b) ?? b is null;

    public static bool operator !=(ReminderInfo? a, ReminderInfo? b) => !(a == b);

    public override string ToString() =>
        $"ReminderInfo {{ id = {id}, title = {title}, description = {description}, startTime = {startTime}, endTime = {endTime} }}";
}
