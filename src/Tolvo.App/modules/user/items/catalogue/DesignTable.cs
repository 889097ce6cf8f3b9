using System.Globalization;
using CsvHelper;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>
/// Rows of a design table in CSV: columns by their exact header name, numbers in the invariant culture. A missing
/// column, a short row, a bad number or a repeated key fails the whole table.
/// </summary>
internal static class DesignTable
{
    /// <summary>Reads every row with <paramref name="read"/>; the row reader names the table in its errors.</summary>
    public static List<T> Read<T>(string csv, string path, Func<Row, T> read)
    {
        using var rows = CsvReader.FromText(csv, new CsvReaderOptions());
        rows.ReadHeader();
        var list = new List<T>();
        var line = 1;
        while (rows.Read())
        {
            line++;
            list.Add(read(new Row(rows, path, line)));
        }
        return list;
    }

    /// <summary>The rows keyed by <paramref name="key"/>, in file order; a repeated key fails.</summary>
    public static Dictionary<string, T> Keyed<T>(IEnumerable<T> rows, Func<T, string> key, string path)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var row in rows)
            if (!map.TryAdd(key(row), row)) throw new FormatException($"{path}: the key \"{key(row)}\" is repeated");
        return map;
    }

    public readonly struct Row(CsvReader rows, string path, int line)
    {
        public string Text(string column)
        {
            try
            {
                return rows.GetString(column) ?? "";
            }
            catch (Exception e) when (e is not FormatException)
            {
                throw new FormatException($"{path}, line {line}: no cell in the column \"{column}\"", e);
            }
        }

        public int Int(string column)
        {
            var text = Text(column);
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new FormatException($"{path}, line {line}: \"{text}\" in the column \"{column}\" is not an integer");
        }

        /// <summary>An enumerator name, case-sensitive; an empty cell gives <paramref name="empty"/> when one is given.</summary>
        public TEnum Enum<TEnum>(string column, TEnum? empty = null) where TEnum : struct, System.Enum
        {
            var text = Text(column);
            if (text.Length == 0 && empty is { } fallback) return fallback;
            return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !text.All(char.IsAsciiDigit)
                ? value
                : throw new FormatException($"{path}, line {line}: \"{text}\" in the column \"{column}\" is not a {typeof(TEnum).Name}");
        }

        public string Where => $"{path}, line {line}";
    }
}
