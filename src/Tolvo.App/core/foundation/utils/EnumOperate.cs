/*
 * Holds stateless helpers for enums: parsing, display text, random choice, comparison by operator
 * and mapping from activities to other enums. Failure differs by method: parsing throws on an
 * unknown name, descriptions and the habit mapping throw on an unknown value, while GetCompare
 * answers false and the module mapping answers None.
 */
using System.ComponentModel;
using System.Reflection;
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Utils;

public static class EnumOperate
{
    /// <summary>The member whose name matches, in any letter case.</summary>
    public static T ParseEnum<T>(string? enumStr) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(enumStr)) throw new ArgumentException("enumStr is null or empty");
        return Enum.Parse<T>(enumStr, ignoreCase: true);
    }

    /// <summary>The member's description attribute, else its name.</summary>
    public static string GetDescription(Enum value)
    {
        // An undefined number or an unnamed combination of flags has no name, so it throws here,
        // before the field lookup.
        var name = Enum.GetName(value.GetType(), value) ?? throw new ArgumentException($"{value} is no member of {value.GetType().Name}");
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static)!;
        return field.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    public static T GetRandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        // Range excludes its upper bound, so Length is the right limit: three members give an
        // index of 0, 1 or 2.
        return values[Rng.Range(0, values.Length)];
    }

    public static bool GetCompare<T>(CompareType type, T left, T right) where T : IComparable<T>
    {
        // CompareTo promises only a sign, so the cases test against 0 and never against 1 or -1.
        var c = left.CompareTo(right);
        return type switch
        {
            CompareType.ne => c != 0,
            CompareType.eq => c == 0,
            CompareType.gt => c > 0,
            CompareType.ge => c >= 0,
            CompareType.lt => c < 0,
            CompareType.le => c <= 0,
            _ => false,
        };
    }

    public static ModuleType ActivityToModule(ActivityType activityType) => activityType switch
    {
        ActivityType.Focus => ModuleType.Focus,
        ActivityType.Exercise => ModuleType.Exercise,
        ActivityType.Sleep => ModuleType.Sleep,
        _ => ModuleType.None,
    };

    public static HabitCheckInType ActivityToHabitCheckIn(ActivityType activityType) => activityType switch
    {
        ActivityType.Focus => HabitCheckInType.Focus,
        ActivityType.Exercise => HabitCheckInType.Exercise,
        ActivityType.Sleep => HabitCheckInType.Sleep,
        _ => throw new ArgumentException(),
    };
}
