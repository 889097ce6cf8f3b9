namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>The feature a counter belongs to; the member names are part of the counter ids.</summary>
public enum ModuleType
{
    None = 0, Todo = 1, Focus = 2, Exercise = 3, Sleep = 4, DailyCheckIn = 5, HabitCheckIn = 6, AnswerBook = 7,
    DrawCard = 8, Share = 9, Placement = 10, ClickTolvo = 11, ClickOre = 12, ClickShip = 13, EnterCabin = 14,
}

/// <summary>The comparison a counter applies; the member names are part of the counter ids.</summary>
public enum CompareType { ne = 0, eq = 1, gt = 2, ge = 3, lt = 4, le = 5 }

public static class ModuleTypeExtension
{
    /// <summary>The module's name as the goal effect shows it; habits and the tap modules have none of their own.</summary>
    public static string Text(this ModuleType type) => type switch
    {
        ModuleType.None => "无",
        ModuleType.Todo => "待办",
        ModuleType.Focus => "专注",
        ModuleType.Exercise => "运动",
        ModuleType.Sleep => "睡眠",
        ModuleType.DailyCheckIn => "签到",
        ModuleType.AnswerBook => "答案之书",
        ModuleType.DrawCard => "抽卡",
        ModuleType.Share => "分享",
        ModuleType.Placement => "家居摆件",
        _ => "未知",
    };
}
