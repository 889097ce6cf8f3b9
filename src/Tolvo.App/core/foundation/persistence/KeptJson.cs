using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// JSON that this version does not understand, kept as text so that it is written back as it came: unknown members of
/// a record, or whole records that do not read.
/// </summary>
public static class KeptJson
{
    /// <summary>The members as one JSON object's text; null when there are none.</summary>
    public static string? Write(IDictionary<string, JToken>? members)
    {
        if (members is not { Count: > 0 }) return null;
        var json = new JObject();
        foreach (var (name, value) in members) json[name] = value;
        return json.ToString(Formatting.None);
    }

    /// <summary>The members of a JSON object's text, dates and all left as written; null for null or empty text.</summary>
    public static IDictionary<string, JToken>? ReadMembers(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (Parse(text) is not JObject json) return null;
        var members = new Dictionary<string, JToken>();
        foreach (var member in json.Properties()) members[member.Name] = member.Value;
        return members;
    }

    /// <summary>
    /// Reads each record of a list as <typeparamref name="T"/>. One that does not read, or that <paramref name="fits"/>
    /// refuses, is logged and kept in <paramref name="kept"/> as its JSON text, so that it can be written back as it
    /// came: one damaged record costs nothing of the others, and nothing of itself.
    /// </summary>
    public static List<T> ReadEach<T>(IEnumerable<JToken> records, List<string> kept, string what,
        JsonSerializer? serializer = null, Func<JToken, bool>? fits = null)
    {
        serializer ??= JsonSerializer.CreateDefault();
        var read = new List<T>();
        foreach (var record in records)
        {
            string why;
            try
            {
                if (fits?.Invoke(record) == false) why = "it lacks what every record has";
                else if (record.ToObject<T>(serializer) is { } value)
                {
                    read.Add(value);
                    continue;
                }
                else why = "it is null";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                why = e.Message;
            }
            var id = (record as JObject)?["id"] is JValue { Value: { } known } ? known.ToString() : "none";
            Log.Error($"[KeptJson] a {what} (id {id}) cannot be read and is kept as it came: {why}");
            kept.Add(record.ToString(Formatting.None));
        }
        return read;
    }

    /// <summary>Parses JSON text without turning date-like strings into dates, so that it writes back unchanged.</summary>
    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
        return JToken.ReadFrom(reader);
    }
}
