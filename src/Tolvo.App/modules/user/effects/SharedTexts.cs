/*
 * Supplies the Chinese words that effect descriptions insert for a personality score or module; an
 * undefined score throws, while an undefined module reads "未知".
 */
namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>The four personality scores of the creature.</summary>
public enum PersonalityDim { Sleep = 0, Exercise = 1, Focus = 2, Play = 3 }

public static class PersonalityExtension
{
    public static string Text(this PersonalityDim dim) => dim switch
    {
        PersonalityDim.Sleep => "睡眠",
        PersonalityDim.Exercise => "运动",
        PersonalityDim.Focus => "专注",
        PersonalityDim.Play => "娱乐",
        _ => throw new ArgumentOutOfRangeException(nameof(dim), dim, null),
    };
}

public static class ModuleTypeExtension
{
    /// <summary>
    /// Position is the numeric value of ModuleType, so entries must keep that order: 2 gives "专注",
    /// 11 falls past the end.
    /// </summary>
    static readonly string[] texts = ["无", "待办", "专注", "运动", "睡眠", "签到", "未知", "答案之书", "抽卡", "分享", "家居摆件"];

    public static string Text(this ModuleType type) => (int)type >= 0 && (int)type < texts.Length ? texts[(int)type] : "未知";
}
