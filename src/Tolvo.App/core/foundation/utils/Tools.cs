using System.Buffers.Binary;
using System.Globalization;

namespace com.TolvoTech.Tolvo3D.Scripts.Common;

public static class Tools
{
    /// <summary>A new GUID in its 36-character form; with <paramref name="len"/> above 0, its first min(len, 20) characters.</summary>
    public static string GenerateStringID(int len = 0)
    {
        var id = Guid.NewGuid().ToString("D");
        return len == 0 ? id : id[..Math.Min(len, 20)];
    }

    /// <summary>A decimal prefix of a random 64-bit number; some lengths give text that is no 32-bit integer and throw.</summary>
    public static int GenerateIntID(int len)
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        var text = BinaryPrimitives.ReadInt64LittleEndian(bytes).ToString(CultureInfo.InvariantCulture);
        return int.Parse(text[..Math.Min(len, text.Length)], CultureInfo.InvariantCulture);
    }

    public static string CreateDirectory(params string[] directoryName)
    {
        var path = Path.Combine(directoryName);
        Directory.CreateDirectory(path);
        return path;
    }

    public static int GetFirstDigitFromInt(int number)
    {
        if (number < 10) return number;
        while (number >= 100) number /= 10;
        return number / 10;
    }

    /// <summary>"/A/B" for a node B under a root A; empty for no node.</summary>
    public static string HierarchyString(Node? node) =>
        node == null ? "" : HierarchyString(node.Parent) + "/" + node.Name;

    public static bool IsNullOrEmpty<T>(IList<T>? list) => list == null || list.Count == 0;

    /// <summary>Keeps the screen on while an activity runs: no blanking, no screen saver.</summary>
    public static void ScreenNeverSleep() => global::Tolvo.Engine.Graphics.Host.Platform.SetScreenCanSleep(false);

    /// <summary>Gives the screen back to the system's sleep setting.</summary>
    public static void ScreenCanSleep() => global::Tolvo.Engine.Graphics.Host.Platform.SetScreenCanSleep(true);
}

public static class ListExtension
{
    /// <summary>Cuts the list at every element that matches; the separators are dropped and no run is empty.</summary>
    public static List<List<T>> SplitBy<T>(this IEnumerable<T> list, Func<T, bool> condition)
    {
        var result = new List<List<T>>();
        var run = new List<T>();
        foreach (var item in list)
        {
            if (condition(item))
            {
                if (run.Count > 0) { result.Add(run); run = []; }
            }
            else run.Add(item);
        }
        if (run.Count > 0) result.Add(run);
        return result;
    }
}
