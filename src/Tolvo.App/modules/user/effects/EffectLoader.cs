using System.Globalization;
using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;

/// <summary>
/// Turns an effect text such as <c>AddCoin(100)</c> into its effect. The texts come from the server, from mail and from
/// the design tables, so only one call of a known constructor with literal arguments is evaluated; anything else is
/// refused before it reaches the interpreter.
/// </summary>
public sealed class EffectLoader : IDisposable
{
    /// <summary>The effect classes, in the order their constructors are registered.</summary>
    public static readonly IReadOnlyList<Type> EffectTypes =
    [
        typeof(AddCoinEffect), typeof(AddShardEffect), typeof(AddChallengePointEffect), typeof(AddPersonalityScoreEffect),
        typeof(AddGameItemEffect), typeof(UnlockCabinEffect), typeof(UnlockAccessoryItemEffect), typeof(UnlockPlaceableItemEffect),
        typeof(UnlockPlaceableItemSkinEffect), typeof(UnlockAvatarEffect), typeof(CompleteGoalEffect), typeof(IncreaseCabinLoadToEffect),
        typeof(MaintainTolvoScoresEffect),
    ];

    static readonly HashSet<string> ctorNames = EffectTypes.Select(CtorName).ToHashSet(StringComparer.Ordinal);

    public readonly LuaScript script;

    public EffectLoader()
    {
        script = new LuaScript();
        foreach (var type in EffectTypes) script.RegisterCtor(type, CtorName(type));
    }

    /// <summary>The constructor name of an effect class: its name without a final "Effect".</summary>
    public static string CtorName(Type type) =>
        type.Name.EndsWith("Effect", StringComparison.Ordinal) ? type.Name[..^"Effect".Length] : type.Name;

    /// <summary>Null for blank text; otherwise the effect, or an <see cref="EffectParseException"/>.</summary>
    public IEffect? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        Check(text);
        object? value;
        try
        {
            value = script.DoString("return " + text);
        }
        catch (LuaScriptException e)
        {
            throw new EffectParseException(text, e.Message, e.InnerException ?? e);
        }
        if (value is not IEffect effect) throw new EffectParseException(text, "the value is not an effect");
        effect.ctorStr = text;
        return effect;
    }

    /// <summary>
    /// Accepts exactly <c>Name(literal, ...)</c> with optional white space: a registered name, and numbers or quoted
    /// strings (single or double, with simple escapes) as arguments.
    /// </summary>
    public static void Check(string text)
    {
        var i = 0;
        SkipSpace(text, ref i);
        var start = i;
        while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
        var name = text[start..i];
        if (!ctorNames.Contains(name)) throw new EffectParseException(text, $"'{name}' is not an effect");
        SkipSpace(text, ref i);
        Expect(text, ref i, '(');
        SkipSpace(text, ref i);
        if (i < text.Length && text[i] == ')') i++;
        else
        {
            while (true)
            {
                Literal(text, ref i);
                SkipSpace(text, ref i);
                if (i < text.Length && text[i] == ',') { i++; SkipSpace(text, ref i); continue; }
                Expect(text, ref i, ')');
                break;
            }
        }
        SkipSpace(text, ref i);
        if (i != text.Length) throw new EffectParseException(text, "text after the call");
    }

    static void Literal(string text, ref int i)
    {
        if (i >= text.Length) throw new EffectParseException(text, "an argument is missing");
        var c = text[i];
        if (c is '"' or '\'') { QuotedString(text, ref i, c); return; }
        var start = i;
        if (c == '-') i++;
        var digits = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digits++; }
        if (i < text.Length && text[i] == '.')
        {
            i++;
            while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digits++; }
        }
        if (digits == 0) throw new EffectParseException(text, "an argument is neither a number nor a quoted text");
        if (i < text.Length && text[i] is 'e' or 'E')
        {
            i++;
            if (i < text.Length && text[i] is '-' or '+') i++;
            var exponent = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            if (i == exponent) throw new EffectParseException(text, "a number has an empty exponent");
        }
        _ = double.Parse(text[start..i], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static void QuotedString(string text, ref int i, char quote)
    {
        i++;
        while (i < text.Length && text[i] != quote)
        {
            if (text[i] is '\n' or '\r') throw new EffectParseException(text, "a quoted text spans lines");
            if (text[i] == '\\')
            {
                i++;
                if (i >= text.Length || text[i] is not ('\\' or '"' or '\'' or 'n' or 't'))
                    throw new EffectParseException(text, "a quoted text holds an escape other than \\\\ \\\" \\' \\n \\t");
            }
            i++;
        }
        if (i >= text.Length) throw new EffectParseException(text, "a quoted text is not closed");
        i++;
    }

    static void Expect(string text, ref int i, char c)
    {
        if (i >= text.Length || text[i] != c) throw new EffectParseException(text, $"'{c}' expected at {i}");
        i++;
    }

    static void SkipSpace(string text, ref int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
    }

    public void Dispose() => script.Dispose();

    /// <summary>Binds the global JSON form of effects to a loader made on first use.</summary>
    public static void RegisterJsonConverter()
    {
        EffectLoader? loader = null;
        PersistenceManager.effectConverter.Bind<IEffect>(e => e.ctorStr, text => (loader ??= new EffectLoader()).Parse(text));
    }
}

/// <summary>An effect text that is not one call of a known effect constructor with literal arguments.</summary>
public sealed class EffectParseException(string text, string reason, Exception? inner = null)
    : Exception($"Not an effect text ({reason}): {Shorten(text)}", inner)
{
    public string Text { get; } = text;

    static string Shorten(string text)
    {
        var b = new StringBuilder(text.Length > 80 ? text[..80] + "…" : text);
        return b.Replace("\n", "\\n").ToString();
    }
}
