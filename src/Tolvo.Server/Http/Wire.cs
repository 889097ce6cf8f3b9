using System.Globalization;
using System.Text.Json.Nodes;
using NodaTime;
using NodaTime.Text;

namespace Tolvo.Server.Http;

/// <summary>The wire forms shared with the app: instants, dates, durations and enum names.</summary>
internal static class Wire
{
    private static readonly InstantPattern InstantText = InstantPattern.ExtendedIso;
    private static readonly LocalDatePattern DateText = LocalDatePattern.Iso;

    public static string Text(Instant instant) => InstantText.Format(instant);

    public static string Text(LocalDate date) => DateText.Format(date);

    public static Instant ParseInstant(JsonNode? node, string what)
    {
        var text = Str(node, what);
        var parsed = InstantText.Parse(text);
        if (parsed.Success) return parsed.Value;
        // Offsets other than Z are accepted too, as any ISO writer might send them.
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dto))
            return Instant.FromDateTimeOffset(dto);
        throw ApiError.Bad($"{what} is not an instant");
    }

    /// <summary>An instant the app may leave at its default (year 2000 or earlier) or in the future: then now.</summary>
    public static Instant InstantOrNow(Rules.Ctx c, JsonNode? node)
    {
        if (node is null) return c.Now;
        var instant = ParseInstant(node, "time");
        return instant.InUtc().Year <= 2000 || instant > c.Now ? c.Now : instant;
    }

    public static Instant? ParseInstantOrNull(JsonNode? node, string what) =>
        node is null ? null : ParseInstant(node, what);

    public static Instant ParseInstant(string text, string what) => ParseInstant(JsonValue.Create(text), what);

    public static LocalDate ParseDate(JsonNode? node, string what) => ParseDate(Str(node, what), what);

    public static LocalDate ParseDate(string? text, string what)
    {
        var parsed = DateText.Parse(text ?? "");
        return parsed.Success ? parsed.Value : throw ApiError.Bad($"{what} is not a date");
    }

    public static string Str(JsonNode? node, string what) => StrOrNull(node) ?? throw ApiError.Bad($"{what} must be a string");

    public static string? StrOrNull(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : null;

    private static bool Number(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public static long Long(JsonNode? node, string what)
    {
        if (Number(node, out var d) && Math.Abs(d) < 9e15 && d == Math.Floor(d)) return (long)d;
        throw ApiError.Bad($"{what} must be a whole number");
    }

    public static int Int(JsonNode? node, string what)
    {
        var l = Long(node, what);
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : throw ApiError.Bad($"{what} is out of range");
    }

    public static double Num(JsonNode? node, double fallback = 0) => Number(node, out var d) ? d : fallback;

    public static bool Bool(JsonNode? node) => node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.True;

    public static JsonObject Obj(JsonNode? node, string what) =>
        node as JsonObject ?? throw ApiError.Bad($"{what} must be an object");

    public static JsonArray Arr(JsonNode? node, string what) =>
        node as JsonArray ?? throw ApiError.Bad($"{what} must be an array");

    /// <summary>A duration in milliseconds, as the app writes it.</summary>
    public static Duration Millis(JsonNode? node)
    {
        var ms = Num(node);
        // A thousand years either way holds every length the app writes and stays well inside what a duration holds.
        return Math.Abs(ms) <= 3.2e13 ? Duration.FromMilliseconds(ms) : throw ApiError.Bad("时长超出范围");
    }

    /// <summary>The app day: the date in the fixed zone UTC+04:00, which turns at 04:00 China time.</summary>
    public static LocalDate AppDay(Instant instant) => instant.WithOffset(Offset.FromHours(4)).Date;

    public static JsonArray ToArray(IEnumerable<JsonNode?> items)
    {
        var array = new JsonArray();
        foreach (var item in items) array.Add(item);
        return array;
    }

    public static JsonNode? Clone(JsonNode? node) => node?.DeepClone();

    public static JsonNode? Parse(string json) => JsonNode.Parse(json);
}
