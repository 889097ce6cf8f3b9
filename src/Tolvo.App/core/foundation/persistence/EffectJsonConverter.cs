using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// Reward effects travel as their constructor text, such as "AddCoin(100)". The effect model binds
/// its base type, its text and its parser with <see cref="Bind{TEffect}"/>; until then no type converts.
/// </summary>
public sealed class EffectJsonConverter : JsonConverter
{
    Type? effectType;
    Func<object, string?>? ctorStr;
    Func<string?, object?>? parse;

    /// <summary>Binds the effect base type; <paramref name="parse"/> builds an effect from its text, or null for blank text.</summary>
    public void Bind<TEffect>(Func<TEffect, string?> ctorStr, Func<string?, TEffect?> parse) where TEffect : class
    {
        effectType = typeof(TEffect);
        this.ctorStr = e => ctorStr((TEffect)e);
        this.parse = text => parse(text);
    }

    public override bool CanConvert(Type objectType) => effectType != null && effectType.IsAssignableFrom(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null) { writer.WriteNull(); return; }
        writer.WriteValue(ctorStr!(value) ?? throw new InvalidOperationException("cannot serialize a effect without ctorStr."));
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.String)
            throw new JsonSerializationException($"An effect is its constructor text, not {reader.TokenType}");
        var text = (string?)reader.Value;
        return string.IsNullOrWhiteSpace(text) ? null : parse!(text);
    }
}
