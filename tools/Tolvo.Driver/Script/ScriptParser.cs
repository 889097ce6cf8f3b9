/*
 * Turns the text of a driver script into typed lines, checking form only; whether a target or text
 * exists is not known here. Parse cuts a line into a verb and the rest, ParseVerb splits the rest
 * with Tokens and builds the record, and small readers convert the single arguments. Quoted tokens
 * carry a leading U+0001 from Tokens, and the readers of targets, texts and file names rely on
 * that mark or strip it. Errors are thrown as ScriptException without a position, which Parse
 * adds. Numbers are read with the invariant culture, so scripts mean the same on any machine.
 */
using System.Globalization;
using System.Text;
using NodaTime;
using NodaTime.Text;
using Tolvo.Engine.Input;

namespace Tolvo.Driver.Script;

/// <summary>A line that cannot be read; the message names the line and what was expected.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>Reads driver scripts: one command a line, <c>#</c> starts a comment, blank lines are skipped.</summary>
public static class ScriptParser
{
    /// <summary>How long <c>hold</c> presses when no length is given: well past the 0.4 s of a long press.</summary>
    public static readonly TimeSpan DefaultHold = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Reads to the end before returning, so a bad line anywhere throws and the caller gets no
    /// partial list.
    /// </summary>
    public static List<ScriptLine> ParseAll(TextReader reader)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        while (reader.ReadLine() is { } text)
        {
            // Counted before parsing, so blank lines and comments count too and the number matches
            // an editor's, starting at 1.
            number++;
            if (Parse(text, number) is { } line) lines.Add(line);
        }
        return lines;
    }

    /// <summary>Parses one line; null for a blank line or a comment.</summary>
    public static ScriptLine? Parse(string text, int number = 1)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#')) return null;
        // Only a space ends the verb: with a tab after "tap", the tab and what follows stay in the
        // verb and the command is unknown.
        var space = trimmed.IndexOf(' ');
        var verb = space < 0 ? trimmed : trimmed[..space];
        var rest = space < 0 ? "" : trimmed[(space + 1)..].Trim();
        try
        {
            var line = ParseVerb(verb, rest);
            // A with expression copies the record's runtime type, so a TapLine stays a TapLine
            // while gaining its source and number.
            return line with { Source = trimmed, Number = number };
        }
        catch (ScriptException e)
        {
            // The readers below know only their own token; the line number and text are put in
            // front here, once for all of them.
            throw new ScriptException($"line {number}: {trimmed}\n  {e.Message}");
        }
    }

    static ScriptLine ParseVerb(string verb, string rest)
    {
        // The api line is kept from the tokenizer because its JSON has quotes of its own: in {
        // "a": 1 } the colon right after "a" would be refused.
        var args = verb is "api" ? [] : Tokens(rest);
        switch (verb)
        {
            case "clock":
                Count(args, 2, "clock 2026-12-18T09:00:00 Asia/Shanghai");
                return Clock(args[0], args[1]);
            case "account":
                Count(args, 1, "account 13800000001");
                if (args[0].Length != 11 || !args[0].All(char.IsAsciiDigit))
                    throw new ScriptException("an account is an 11-digit phone number");
                return new AccountLine(args[0]);
            case "launch": Count(args, 0, "launch"); return new LaunchLine();
            case "quit": Count(args, 0, "quit"); return new QuitLine();
            case "kill": Count(args, 0, "kill"); return new KillLine();
            case "tap": Count(args, 1, "tap T"); return new TapLine(ParseTarget(args[0]));
            case "hold":
                if (args.Count is < 1 or > 2) throw new ScriptException("expected: hold T [2.5s]");
                return new HoldLine(ParseTarget(args[0]), args.Count == 2 ? Duration(args[1]) : DefaultHold);
            case "drag":
                Count(args, 3, "drag T DX DY");
                return new DragLine(ParseTarget(args[0]), Number(args[1]), Number(args[2]));
            case "wheel":
                Count(args, 2, "wheel T N");
                return new WheelLine(ParseTarget(args[0]), Integer(args[1]));
            case "press": Count(args, 1, "press T"); return new PressLine(ParseTarget(args[0]));
            case "move": Count(args, 2, "move DX DY"); return new MoveLine(Number(args[0]), Number(args[1]));
            case "release": Count(args, 0, "release"); return new ReleaseLine();
            case "type":
                Count(args, 1, "type \"text\" or type @sms");
                if (args[0] == "@sms" && !rest.StartsWith('"')) return new TypeLine("", true);
                return new TypeLine(Quoted(rest, args[0]), false);
            case "key": Count(args, 1, "key Escape"); return new KeyLine(Key(args[0]));
            case "wait": Count(args, 1, "wait 2s"); return new WaitLine(Duration(args[0]));
            case "jump": Count(args, 1, "jump 41m"); return new JumpLine(Duration(args[0]));
            case "see": Count(args, 1, "see \"text\""); return new SeeLine(Quoted(rest, args[0]));
            case "gone": Count(args, 1, "gone \"text\""); return new GoneLine(Quoted(rest, args[0]));
            case "texts": Count(args, 0, "texts"); return new TextsLine();
            case "shot":
                // The word window must stand unquoted, since a quoted one carries the mark and
                // fails the comparison. Trimming the mark from the file name lets a path with
                // spaces be given in quotes.
                if (args.Count == 2 && args[1] == "window") return new ShotLine(args[0].TrimStart('\u0001'), Window: true);
                Count(args, 1, "shot FILE [window]");
                return new ShotLine(args[0].TrimStart('\u0001'));
            case "memory": Count(args, 0, "memory"); return new MemoryLine();
            case "fault": return Fault(args);
            case "api": return Api(rest);
            default: throw new ScriptException($"unknown command '{verb}'");
        }
    }

    /// <summary>
    /// Must run before a case indexes args, as it is what guarantees that those elements exist.
    /// </summary>
    static void Count(List<string> args, int count, string usage)
    {
        if (args.Count != count) throw new ScriptException($"expected: {usage}");
    }

    static ClockLine Clock(string local, string zoneId)
    {
        var parsed = LocalDateTimePattern.ExtendedIso.Parse(local);
        if (!parsed.Success) throw new ScriptException($"'{local}' is not a local time like 2026-12-18T09:00:00");
        var zone = DateTimeZoneProviders.Tzdb.GetZoneOrNull(zoneId)
            ?? throw new ScriptException($"'{zoneId}' is not a time zone like Asia/Shanghai");
        // The lenient conversion also accepts local times that a clock change skips or repeats,
        // where a strict one would throw.
        return new ClockLine(parsed.Value.InZoneLeniently(zone).ToInstant(), zone);
    }

    public static Target ParseTarget(string token)
    {
        // Tested first, so that a quoted "#save" or "1,2" is a text and never reaches the field
        // and point forms below.
        if (token.StartsWith('\u0001')) return new TextTarget(token[1..]);
        if (token.StartsWith('#'))
        {
            var field = token[1..];
            if (field.Length == 0 || !field.All(c => char.IsLetterOrDigit(c) || c == '_'))
                throw new ScriptException($"'{token}' is not a field name like #saveButton");
            return new FieldTarget(field);
        }
        // A point is one token, as in 540,1200.5; with a space after the comma it becomes two
        // tokens and the caller's count refuses it.
        var comma = token.Split(',');
        if (comma.Length == 2 && float.TryParse(comma[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(comma[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return new PointTarget(x, y);
        throw new ScriptException($"'{token}' is not a target: \"text\", #field or X,Y");
    }

    /// <summary>
    /// Takes the whole rest as well as its token, and returns the text without its mark. An
    /// unquoted word is refused even when it would be clear what was meant.
    /// </summary>
    static string Quoted(string rest, string token)
    {
        if (!rest.StartsWith('"') || !token.StartsWith('\u0001')) throw new ScriptException("expected a text in double quotes");
        return token[1..];
    }

    /// <summary>Durations in ms, s, m or h, such as 300ms, 2.5s, 41m, 1h.</summary>
    public static TimeSpan Duration(string token)
    {
        (string unit, double seconds)[] units = [("ms", 0.001), ("s", 1), ("m", 60), ("h", 3600)];
        // "ms" is tried before "s" because 300ms ends in both. There the number is 300, and 300 ×
        // 0.001 gives 0.3 s; 41m gives 41 × 60 = 2460 s.
        foreach (var (unit, seconds) in units)
        {
            if (!token.EndsWith(unit, StringComparison.Ordinal)) continue;
            var number = token[..^unit.Length];
            if (unit == "s" && number.EndsWith('m')) continue;
            // Only digits and a decimal point are allowed, so a sign or an exponent is refused and
            // no duration is negative.
            if (double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) &&
                double.IsFinite(value))
                return TimeSpan.FromSeconds(value * seconds);
        }
        throw new ScriptException($"'{token}' is not a duration like 300ms, 2s, 41m or 1h");
    }

    /// <summary>
    /// Signs and exponents are accepted, as drags go both ways; NaN and infinity are refused.
    /// </summary>
    static float Number(string token) =>
        float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ScriptException($"'{token}' is not a number");

    /// <summary>
    /// A fraction such as 1.5 or a value beyond the int range is refused, not rounded or cut.
    /// </summary>
    static int Integer(string token) =>
        int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScriptException($"'{token}' is not a whole number");

    static KeyCode Key(string token)
    {
        // These aliases match by exact case, while the enum names below are matched in any case.
        var name = token switch { "Return" => "Enter", "Esc" => "Escape", "Back" => "Backspace", _ => token };
        // Enum.TryParse also takes numeric text, so without the letter test "27" would pass as a
        // key.
        return Enum.TryParse<KeyCode>(name, true, out var key) && key != KeyCode.Unknown && char.IsLetter(name[0])
            ? key : throw new ScriptException($"'{token}' is not a key such as Escape, Enter, Backspace, Tab or Left");
    }

    static ScriptLine Fault(List<string> args)
    {
        if (args is ["clear"]) return new FaultClearLine();
        if (args.Count is < 2 or > 3) throw new ScriptException("expected: fault /path down|lost|stall|CODE [N|all] or fault clear");
        if (!args[0].StartsWith('/')) throw new ScriptException($"'{args[0]}' is not a path like /activity/add");
        FaultKind kind;
        // Stays 0 for down, lost and stall; only the default case below fills it.
        var code = 0;
        switch (args[1])
        {
            case "down": kind = FaultKind.Down; break;
            case "lost": kind = FaultKind.Lost; break;
            case "stall": kind = FaultKind.Stall; break;
            default:
                if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out code))
                    throw new ScriptException($"'{args[1]}' is not down, lost, stall or an error code");
                kind = FaultKind.Code;
                break;
        }
        // Without a third argument one request fails; "all" becomes null, and 0 is refused. So
        // "fault /a 500 3" gives code 500 and count 3.
        int? count = 1;
        if (args.Count == 3)
            count = args[2] == "all" ? null
                : int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
                : throw new ScriptException($"'{args[2]}' is not a count or all");
        return new FaultLine(args[0], kind, code, count);
    }

    static ApiLine Api(string rest)
    {
        // At most three parts, so spaces inside the body survive: POST /a {"n": 1} keeps {"n": 1}
        // whole as the third.
        var parts = rest.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length < 2 || parts[0] is not ("GET" or "POST") || !parts[1].StartsWith('/'))
            throw new ScriptException("expected: api GET /path or api POST /path {json}");
        if (parts[0] == "GET" && parts.Length == 3) throw new ScriptException("a GET has no body");
        string? body = parts.Length == 3 ? parts[2] : null;
        if (body != null)
        {
            // Parsed only to catch a bad body while the script is read; the text goes on as
            // written, and a POST without a body keeps null.
            try { using var _ = System.Text.Json.JsonDocument.Parse(body); }
            catch (System.Text.Json.JsonException e) { throw new ScriptException($"the body is not JSON: {e.Message}"); }
        }
        return new ApiLine(parts[0], parts[1], body);
    }

    /// <summary>
    /// Splits on spaces, keeping double-quoted texts whole (with \" and \\ inside). A quoted token is marked
    /// with a leading U+0001 so that "#x" or "1,2" in quotes stays a text.
    /// </summary>
    static List<string> Tokens(string rest)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < rest.Length)
        {
            if (rest[i] == ' ') { i++; continue; }
            if (rest[i] == '"')
            {
                // The mark is added even to an empty text, so "" still yields a token and is
                // counted as an argument.
                var sb = new StringBuilder("\u0001");
                i++;
                var closed = false;
                while (i < rest.Length)
                {
                    var c = rest[i++];
                    // A backslash makes the next character literal, whichever it is: \" gives a
                    // quote, and \n gives the letter n, not a line break.
                    if (c == '\\' && i < rest.Length) { sb.Append(rest[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) throw new ScriptException("a quoted text is not closed");
                // Refuses "a"b, which would otherwise split into two tokens without a space
                // between them.
                if (i < rest.Length && rest[i] != ' ') throw new ScriptException("a quoted text must be followed by a space");
                tokens.Add(sb.ToString());
                continue;
            }
            // Here the character is neither a space nor a quote, so the token has at least one
            // character. A quote further inside it is kept as an ordinary character.
            var start = i;
            while (i < rest.Length && rest[i] != ' ') i++;
            tokens.Add(rest[start..i]);
        }
        return tokens;
    }
}
