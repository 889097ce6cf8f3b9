using System.Globalization;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// The creature's level: the sum of the collection degrees of everything unlocked, measured against the level
/// achievements. A level the backend has granted counts even when the local sum is lower.
/// </summary>
public sealed partial class AchievementSystem
{
    public float currentLevelScore { get; private set; } = -1;
    public int currentLevel { get; private set; } = -1;

    /// <summary>The new level; also stores the score and the level.</summary>
    public float RefreshCurrentLevel()
    {
        var score = LevelScore.Sum();
        Log.Info("Refresh LevelScore=" + score.ToString(CultureInfo.InvariantCulture));
        currentLevelScore = score;
        var level = GetCurrentLevel();
        if (currentLevel == -1) Log.Info(string.Format(CultureInfo.InvariantCulture, "User Level Initialized: {0}", level));
        else if (level != currentLevel) Log.Info(string.Format(CultureInfo.InvariantCulture, "User Level Changed: {0} -> {1}", currentLevel, level));
        currentLevel = level;
        return level;
    }

    public int GetCurrentLevel()
    {
        var index = levels.FindLastIndex(a => a.criterion.Check() || a.isAchieved);
        return index < 0 ? 1 : index + 1;
    }

    public Achievement GetLevelInfo(int level) => levels[level - 1];

    public string GetLevelName(int level) => level > 5 ? "_" : GetLevelInfo(level).name;

    public string GetCurrentLevelName() => GetLevelInfo(currentLevel).name;

    public float GetLevelUpNeedExp(int level) => level switch
    {
        1 => 1,
        > 5 => 999999,
        _ => ((LevelScoreCriterion)GetLevelInfo(level).criterion).target,
    };

    public float GetCurrentLevelUpNeedExp() => currentLevel < 1
        ? throw new IndexOutOfRangeException("the level is not computed yet")
        : GetLevelUpNeedExp(currentLevel + 1);
}

/// <summary>A level step: met when the level score reaches the target.</summary>
public sealed class LevelScoreCriterion(float target) : Criterion
{
    public readonly float target = target;

    /// <summary>Not capped; negative until the first score is computed.</summary>
    public override float Progress => target <= 0 ? 1 : AchievementSystem.Instance.currentLevelScore / target;
}

/// <summary>
/// What each collection adds to the level score. The furniture catalogue adds the degrees of its unlocked skins
/// of unlocked items, the accessory catalogue those of its unlocked accessories; each registers once at start.
/// </summary>
public static class LevelScore
{
    static readonly Dictionary<string, Func<int>> sources = new(StringComparer.Ordinal);

    public static void SetSource(string name, Func<int> score) => sources[name] = score;

    public static void RemoveSource(string name) => sources.Remove(name);

    public static int Sum() => sources.Values.Sum(s => s());
}
