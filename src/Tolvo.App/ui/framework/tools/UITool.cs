using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// Checks of names that users choose: a display width in which CJK characters count double, and a cleaner that
/// blanks emoji and every character but CJK ideographs, ASCII letters and digits. Blanked characters become spaces,
/// so the length of the text stays.
/// </summary>
public static class UITool
{
    public const string TooLong = "长度超过限制";

    public static bool IsFullWidthCharacter(char c) => c >= '\u3000' && c <= '\u9FFF';

    /// <summary>The width and length of the longest prefix within <paramref name="limit"/>; a toast when it is cut.</summary>
    public static (int width, int count) Check(string value, int limit)
    {
        var width = 0;
        var count = 0;
        foreach (var c in value)
        {
            var next = width + (IsFullWidthCharacter(c) ? 2 : 1);
            if (next > limit)
            {
                ToastController.Instance.Show(TooLong);
                break;
            }
            width = next;
            count++;
        }
        return (width, count);
    }

    public static string RemoveEmojis(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(' ');
                i++;
            }
            else sb.Append(c >= '\u2600' && c <= '\u27BF' ? ' ' : c);
        }
        return sb.ToString();
    }

    public static string RemoveInvalidCharacters(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            var valid = c is >= '\u4E00' and <= '\u9FA5' or >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9';
            if (!valid) chars[i] = ' ';
        }
        return new string(chars);
    }

    public static string CheckAndResetName(string value, int limit)
    {
        var clean = RemoveInvalidCharacters(RemoveEmojis(value));
        return clean[..Check(clean, limit).count];
    }
}
