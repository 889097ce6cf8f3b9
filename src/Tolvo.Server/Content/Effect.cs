/*
 * Turns reward texts into a checked name with typed arguments, and writes such texts back. Parse
 * accepts one call with a known name whose arguments are quoted texts or finite numbers, and
 * throws an ApiError for anything else. Code that applies an effect then reads its arguments by
 * position through S and N, which check the type at that moment, since Parse does not compare
 * arguments with what a name needs. WithCoinsTimes goes through Format and Parse again, so that
 * Args and Text stay in step.
 */
using System.Globalization;
using System.Text;
using Tolvo.Server.Http;

namespace Tolvo.Server.Content;

/// <summary>A reward as its constructor text, such as AddCoin(100) or UnlockAvatar("star_pink").</summary>
internal sealed record Effect(string Name, IReadOnlyList<object> Args, string Text)
{
    /// <summary>
    /// Parse compares with these by exact case, so a new kind of reward must be added here before
    /// any table can use it.
    /// </summary>
    public static readonly string[] Names =
    [
        "AddCoin", "AddShard", "AddChallengePoint", "AddPersonalityScore", "AddGameItem", "UnlockCabin",
        "UnlockAccessoryItem", "UnlockPlaceableItem", "UnlockPlaceableItemSkin", "UnlockAvatar", "CompleteGoal",
        "IncreaseCabinLoadTo", "MaintainTolvoScores",
    ];

    /// <summary>
    /// The index counts from 0, but the message counts from 1.
    /// </summary>
    public string S(int i) => Args.Count > i && Args[i] is string s ? s : throw ApiError.Bad($"{Text}: argument {i + 1} must be text");

    /// <summary>
    /// Numbers are stored as double, whole ones too, so AddCoin(100) holds 100.0.
    /// </summary>
    public double N(int i) => Args.Count > i && Args[i] is double d ? d : throw ApiError.Bad($"{Text}: argument {i + 1} must be a number");

    public static Effect? ParseOrNull(string? text) => string.IsNullOrWhiteSpace(text) ? null : Parse(text);

    /// <summary>Reads one constructor call; anything else is refused.</summary>
    public static Effect Parse(string text)
    {
        var t = text.Trim();
        var open = t.IndexOf('(', StringComparison.Ordinal);
        // Zero is refused along with -1, because a bracket at the start leaves no name.
        if (open <= 0 || !t.EndsWith(')')) throw ApiError.Bad($"not an effect: {text}");
        var name = t[..open].Trim();
        if (!Names.Contains(name)) throw ApiError.Bad($"unknown effect: {name}");
        var args = new List<object>();
        var inner = t[(open + 1)..^1];
        var i = 0;
        while (i < inner.Length)
        {
            var c = inner[i];
            // Commas and white space both merely separate arguments.
            if (char.IsWhiteSpace(c) || c == ',') { i++; continue; }
            if (c is '"' or '\'')
            {
                var sb = new StringBuilder();
                i++;
                while (i < inner.Length && inner[i] != c)
                {
                    // A backslash makes the next character literal, so an escaped quote does not
                    // end the text.
                    if (inner[i] == '\\' && i + 1 < inner.Length) i++;
                    sb.Append(inner[i++]);
                }
                if (i >= inner.Length) throw ApiError.Bad($"unterminated text in {text}");
                i++;
                args.Add(sb.ToString());
                continue;
            }
            var start = i;
            while (i < inner.Length && inner[i] != ',' && !char.IsWhiteSpace(inner[i])) i++;
            var token = inner[start..i];
            // TryParse also accepts NaN and infinities, which would spoil any sum they entered;
            // hence the second test.
            if (!double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
                throw ApiError.Bad($"bad argument {token} in {text}");
            args.Add(number);
        }
        return new Effect(name, args, text);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in numbers on any server, as Parse expects, and
    /// "R" lets a double be read back unchanged.
    /// </summary>
    public static string Format(string name, params object[] args) =>
        name + "(" + string.Join(", ", args.Select(a => a switch
        {
            string s => "\"" + s + "\"",
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            int n => n.ToString(CultureInfo.InvariantCulture),
            _ => Convert.ToString(a, CultureInfo.InvariantCulture),
        })) + ")";

    /// <summary>The same reward with its coins multiplied, as the check-in calendar and challenge rows promise.</summary>
    public Effect WithCoinsTimes(int factor) =>
        Name == "AddCoin" && factor != 1 ? Parse(Format("AddCoin", (int)(N(0) * factor))) : this;
}
