using System.Globalization;
using System.Text.Json.Nodes;

namespace Tolvo.Server.Http;

/// <summary>
/// How much of what a client sends is stored. A text is bounded by what the app's page lets a person type, counted
/// as the page counts it (in characters as a reader sees them); a record the app writes by itself, by the most it
/// can hold; and an account's stored records all together by <see cref="AccountBytes"/>. Beyond a bound the call
/// is refused with 2001 and a message that says which, and nothing of it is stored.
/// </summary>
internal static class Limits
{
    /// <summary>A to-do's text, as the to-do editor takes it.</summary>
    public const int TodoTitle = 50;

    /// <summary>To-dos in one day; the history group gathers the open ones of every past day.</summary>
    public const int TodosPerDay = 500;
    public const int TodosInHistory = 10_000;

    /// <summary>A habit's name, description and reward, as the habit editor takes them.</summary>
    public const int HabitName = 20;
    public const int HabitDescription = 50;
    public const int HabitReward = 30;

    /// <summary>Placed pieces in one layout.</summary>
    public const int PlacedPieces = 500;

    /// <summary>
    /// An exercise's route holds a point a second for the longest exercise; no other list the app writes by itself
    /// is longer.
    /// </summary>
    public const int RoutePoints = 12 * 3600;

    /// <summary>All the records of one account: decades of daily use fit many times over.</summary>
    public const long AccountBytes = 64L * 1024 * 1024;

    /// <summary>A character as a reader sees it is a few UTF-16 units at most; a run of marks on one letter is no text a page takes.</summary>
    private const int UnitsPerCharacter = 16;

    /// <summary>The text at <paramref name="node"/> (empty when absent), refused when longer than <paramref name="max"/> characters.</summary>
    public static string Text(JsonNode? node, string what, int max)
    {
        var text = node is null ? "" : Wire.Str(node, what);
        return Fits(text, max) ? text : throw ApiError.Bad($"{what}不能超过 {max} 个字");
    }

    /// <summary>At most <paramref name="max"/> characters as a reader counts them, and no run of units no page lets through.</summary>
    public static bool Fits(string text, int max) =>
        text.Length <= max || (text.Length <= max * UnitsPerCharacter && new StringInfo(text).LengthInTextElements <= max);

    /// <summary>
    /// Bounds a record that the app writes by itself: no text in it longer than <paramref name="maxText"/> units,
    /// no list longer than <paramref name="maxItems"/>, no object with more than <paramref name="maxMembers"/> keys.
    /// </summary>
    public static void Shape(JsonNode? node, string what, int maxText, int maxItems, int maxMembers = 64)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.Count > maxMembers) throw ApiError.Bad($"{what} 的字段过多");
                foreach (var (key, value) in o)
                {
                    if (key.Length > maxText) throw ApiError.Bad($"{what} 的字段名过长");
                    Shape(value, what, maxText, maxItems, maxMembers);
                }
                break;
            case JsonArray a:
                if (a.Count > maxItems) throw ApiError.Bad($"{what} 的条目过多");
                foreach (var item in a) Shape(item, what, maxText, maxItems, maxMembers);
                break;
            case JsonValue v when Wire.StrOrNull(v) is { } text:
                if (text.Length > maxText) throw ApiError.Bad($"{what} 中的文字过长");
                break;
        }
    }

    /// <summary>
    /// Counts a change of <paramref name="change"/> bytes in the signed-in account's records, just written, and
    /// refuses the call when it grows them past <see cref="AccountBytes"/>; the refusal rolls the writing back. The
    /// account's total is worked out once a start, then kept up by each call that has been stored.
    /// </summary>
    public static void Stored(Rules.Ctx c, long change)
    {
        var uid = c.Uid;
        if (!c.Held.TryGetValue(uid, out var held))
            held = !c.Recount.Contains(uid) && c.State.HeldBytes.TryGetValue(uid, out var known) ? known : HeldNow(c, uid) - change;
        held += change;
        c.Held[uid] = held;
        if (change > 0 && held > AccountBytes)
            throw ApiError.Bad($"这个账号保存的记录已达上限（{AccountBytes / (1024 * 1024)} MB），请先删除一些再保存");
    }

    /// <summary>The account's records were removed or replaced wholesale: its total is worked out again.</summary>
    public static void Recount(Rules.Ctx c, string uid)
    {
        c.Held.Remove(uid);
        c.Recount.Add(uid);
    }

    /// <summary>Keeps the totals of a call that has been stored.</summary>
    public static void Publish(Rules.Ctx c)
    {
        foreach (var uid in c.Recount) c.State.HeldBytes.Remove(uid);
        foreach (var (uid, held) in c.Held) c.State.HeldBytes[uid] = held;
    }

    private static long HeldNow(Rules.Ctx c, string uid) => c.Db.Scalar<long>("""
        SELECT COALESCE((SELECT SUM(octet_length(json)) FROM docs WHERE user_id=$1), 0)
             + COALESCE((SELECT SUM(octet_length(json)) FROM activities WHERE user_id=$1), 0)
        """, uid);

    /// <summary>The bytes a text takes in the database.</summary>
    public static long Bytes(string text) => System.Text.Encoding.UTF8.GetByteCount(text);
}
