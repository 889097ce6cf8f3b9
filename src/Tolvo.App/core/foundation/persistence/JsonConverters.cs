/*
 * Teaches Newtonsoft.Json to write and read durations, instants, colours and three-component
 * vectors, once a serializer has these converters among its own. None holds state: each call works
 * only from the writer or reader it is given. The duration and instant readers branch on the token
 * type, since one value can arrive in several JSON forms. The colour and vector readers load a
 * whole object and pick its members through one shared helper, so a change to that helper alters
 * both formats.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>Durations travel as whole milliseconds, truncated toward zero.</summary>
public sealed class DurationJsonConverter : JsonConverter<Duration>
{
    /// <summary>
    /// Drops the fraction rather than rounding: 1.9 ms gives 1 and -1.9 ms gives -1.
    /// </summary>
    public static long ToMilliseconds(Duration value) => (long)Math.Truncate(value.TotalMilliseconds);

    public override void WriteJson(JsonWriter writer, Duration value, JsonSerializer serializer) =>
        writer.WriteValue(ToMilliseconds(value));

    public override Duration ReadJson(JsonReader reader, Type objectType, Duration existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Null reads as zero, and a fractional number rounds to the nearest whole, ties to even:
        // 2.5 gives 2, 3.5 gives 4. A string such as "1500" is parsed by the last arm, which
        // throws if the text is no whole number.
        var ms = reader.TokenType switch
        {
            JsonToken.Null or JsonToken.Undefined => 0L,
            JsonToken.Integer => Convert.ToInt64(reader.Value, System.Globalization.CultureInfo.InvariantCulture),
            JsonToken.Float => (long)Math.Round(Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture), MidpointRounding.ToEven),
            _ => Convert.ToInt64(reader.Value, System.Globalization.CultureInfo.InvariantCulture),
        };
        return Duration.FromMilliseconds(ms);
    }
}

/// <summary>
/// An instant read through the platform's date parser as device-local time. No record uses it; the
/// default settings write instants in the date library's own form.
/// </summary>
public sealed class InstantJsonConverter : JsonConverter<Instant>
{
    public override void WriteJson(JsonWriter writer, Instant value, JsonSerializer serializer) =>
        writer.WriteValue(value.ToDateTimeUtc());

    public override Instant ReadJson(JsonReader reader, Type objectType, Instant existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // The local zone is assumed only for text without an offset of its own; "Z" or "+02:00" in
        // the text wins.
        if (reader.TokenType == JsonToken.String &&
            DateTimeOffset.TryParse((string)reader.Value!, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeLocal, out var parsed))
            return Instant.FromDateTimeOffset(parsed);
        // With its default date handling the reader has already turned ISO text into a DateTime,
        // so this branch takes it. The instant factory accepts only UTC kind, hence the
        // conversion; an unspecified kind counts as local.
        if (reader.TokenType == JsonToken.Date && reader.Value is DateTime dt)
            return Instant.FromDateTimeUtc(DateTime.SpecifyKind(dt.ToUniversalTime(), DateTimeKind.Utc));
        // Null, unparseable text and other tokens end here without an exception, so callers see
        // the minimum instant.
        return Instant.MinValue;
    }
}

/// <summary>Colours as {"r","g","b","a"}; missing members read as 0.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("r"); writer.WriteValue(value.r);
        writer.WritePropertyName("g"); writer.WriteValue(value.g);
        writer.WritePropertyName("b"); writer.WriteValue(value.b);
        writer.WritePropertyName("a"); writer.WriteValue(value.a);
        writer.WriteEndObject();
    }

    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Load needs an object here and throws on any other token, null included; it leaves the
        // reader at the object's end.
        var o = JObject.Load(reader);
        return new Color(F(o, "r"), F(o, "g"), F(o, "b"), F(o, "a"));
    }

    /// <summary>
    /// Names match by exact case, so they must equal those the writers emit. An explicit null
    /// counts as missing.
    /// </summary>
    internal static float F(JObject o, string name) => o.TryGetValue(name, out var t) && t.Type != JTokenType.Null ? t.Value<float>() : 0f;
}

/// <summary>Three-component vectors as {"x","y","z"}; missing members read as 0.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WritePropertyName("z"); writer.WriteValue(value.Z);
        writer.WriteEndObject();
    }

    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var o = JObject.Load(reader);
        return new Vector3(ColorJsonConverter.F(o, "x"), ColorJsonConverter.F(o, "y"), ColorJsonConverter.F(o, "z"));
    }
}
