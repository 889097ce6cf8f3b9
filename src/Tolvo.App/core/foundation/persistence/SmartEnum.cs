/*
 * Gives a deriving class a fixed set of instances that act like enum members but carry a name and
 * a value, and stores them in JSON by name alone. Reflection gathers the items once per deriving
 * class, on the first use of List, and both lookups scan that cached list. The converter writes
 * Name and reads it back through FromName, so renaming an item makes data saved under the old name
 * fail to load.
 */
using System.Reflection;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// A closed set of named items declared as static readonly fields of the deriving class; items are
/// looked up by their exact name.
/// </summary>
public abstract class SmartEnum<TEnum, TValue> where TEnum : SmartEnum<TEnum, TValue>
{
    static IReadOnlyList<TEnum>? items;

    protected SmartEnum(string name, TValue value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public TValue Value { get; }

    /// <summary>
    /// GetValue triggers TEnum's static initialiser, so the fields are filled before they are
    /// listed; reading List from inside that initialiser would cache nulls for fields not yet
    /// assigned.
    /// </summary>
    public static IReadOnlyList<TEnum> List => items ??= typeof(TEnum)
        .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Where(f => f.FieldType == typeof(TEnum))
        .Select(f => (TEnum)f.GetValue(null)!)
        .ToList();

    public static TEnum FromName(string name) =>
        List.FirstOrDefault(i => i.Name == name) ?? throw new KeyNotFoundException($"No {typeof(TEnum).Name} named '{name}'");

    public static bool TryFromName(string name, out TEnum? item)
    {
        item = List.FirstOrDefault(i => i.Name == name);
        return item != null;
    }

    public override string ToString() => Name;
}

/// <summary>A smart enum as its item's name.</summary>
public sealed class SmartEnumNameConverter<TEnum, TValue> : JsonConverter<TEnum?> where TEnum : SmartEnum<TEnum, TValue>
{
    public override void WriteJson(JsonWriter writer, TEnum? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }

    public override TEnum? ReadJson(JsonReader reader, Type objectType, TEnum? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.String)
            throw new JsonSerializationException($"Expected the name of a {typeof(TEnum).Name}, got {reader.TokenType}");
        return SmartEnum<TEnum, TValue>.FromName((string)reader.Value!);
    }
}
