using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using LiteDB;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NodaTime;
using JsonReader = Newtonsoft.Json.JsonReader;
using JsonSerializer = Newtonsoft.Json.JsonSerializer;
using JsonWriter = Newtonsoft.Json.JsonWriter;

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

    /// <summary>
    /// Members of the record that this version does not know, as they came; they are written back with it, so that a
    /// newer version's fields outlive a save here.
    /// </summary>
    [JsonExtensionData, BsonIgnore]
    public IDictionary<string, JToken>? unknown { get; set; }

    /// <summary>The database form of <see cref="unknown"/>: its JSON text, or null when there is none.</summary>
    [JsonIgnore]
    public string? unknownJson
    {
        get => KeptJson.Write(unknown);
        set => unknown = KeptJson.ReadMembers(value);
    }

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
        unknown = other.unknown;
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

/// <summary>
/// The to-dos of one day, in display order: the unit that is stored and uploaded. A record of the day that cannot be
/// read as a to-do is kept aside as it came and goes back with the day, after its to-dos; the list never shows it.
/// </summary>
[JsonConverter(typeof(TodoItemGroupConverter))]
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
    /// <summary>The JSON text of each record of the day that could not be read, as it came.</summary>
    public List<string> unreadable { get; set; } = [];
    /// <summary>The JSON text of the members of the group that this version does not know, or null.</summary>
    public string? unknownJson { get; set; }

    /// <summary>Whether the day holds anything to store: a to-do, or a record kept unread.</summary>
    [JsonIgnore, BsonIgnore]
    public bool HasRecords => items.Count > 0 || unreadable is { Count: > 0 };

    public static TodoItemGroup NewHistory() => new() { date = HistoryDate, isHistoryUncompleted = true };

    public static TodoItemGroup NewDay(LocalDate date) => new() { date = date };

    public TodoItem? Find(string id) => items.FirstOrDefault(t => t.id == id);

    /// <summary>Takes out every to-do with the id; true when one was there.</summary>
    public bool RemoveId(string id) => items.RemoveAll(t => t.id == id) > 0;
}

/// <summary>
/// The wire form of a day group: its to-dos are read one by one, and one that does not read as a to-do (or carries
/// no id) is kept as its JSON text in <see cref="TodoItemGroup.unreadable"/> rather than failing or leaving the day.
/// </summary>
sealed class TodoItemGroupConverter : JsonConverter<TodoItemGroup>
{
    public override TodoItemGroup? ReadJson(JsonReader reader, Type objectType, TodoItemGroup? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var json = JObject.Load(reader);
        var group = new TodoItemGroup();
        var unknown = new JObject();
        JToken? items = null;
        foreach (var member in json.Properties())
        {
            switch (member.Name)
            {
                case "date": group.date = member.Value.ToObject<LocalDate>(serializer); break;
                case "isHistoryUncompleted": group.isHistoryUncompleted = member.Value.Type != JTokenType.Null && member.Value.ToObject<bool>(serializer); break;
                case "items": items = member.Value; break;
                default: unknown.Add(member.Name, member.Value); break;
            }
        }
        if (items is JArray records)
            group.items = KeptJson.ReadEach<TodoItem>(records, group.unreadable, "to-do of " + DateTimeUtil.ToInt(group.date), serializer, HasId);
        else if (items is { Type: not JTokenType.Null }) throw new JsonSerializationException("The day's items are not a list");
        group.unknownJson = unknown.Count > 0 ? unknown.ToString(Formatting.None) : null;
        return group;
    }

    static bool HasId(JToken record) =>
        (record as JObject)?["id"] is JValue { Type: JTokenType.String, Value: string id } && !string.IsNullOrWhiteSpace(id);

    public override void WriteJson(JsonWriter writer, TodoItemGroup? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        writer.WritePropertyName("date");
        serializer.Serialize(writer, value.date);
        writer.WritePropertyName("items");
        writer.WriteStartArray();
        foreach (var todo in value.items) serializer.Serialize(writer, todo);
        foreach (var raw in value.unreadable ?? []) writer.WriteRawValue(raw);
        writer.WriteEndArray();
        writer.WritePropertyName("isHistoryUncompleted");
        writer.WriteValue(value.isHistoryUncompleted);
        if (KeptJson.ReadMembers(value.unknownJson) is { } unknown)
            foreach (var (name, member) in unknown)
            {
                writer.WritePropertyName(name);
                member.WriteTo(writer);
            }
        writer.WriteEndObject();
    }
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
