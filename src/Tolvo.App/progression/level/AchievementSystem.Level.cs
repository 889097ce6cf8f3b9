using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Placement;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// The creature's level: the level score is the sum of the collection degrees of the unlocked furniture skins and
/// accessories, read from the two catalogues and the unlock registry, measured against the level achievements. A
/// level the backend has granted counts even when the local sum is lower.
/// </summary>
public sealed partial class AchievementSystem
{
    public float currentLevelScore { get; private set; } = -1;
    public int currentLevel { get; private set; } = -1;

    /// <summary>The new level; also stores the score and the level.</summary>
    public float RefreshCurrentLevel()
    {
        var score = SkinScore(FurnitureCatalogue()) + AccessoryScore(AccessoryCatalogue());
        Log.Info("Refresh LevelScore=" + score.ToString(CultureInfo.InvariantCulture));
        currentLevelScore = score;
        var level = GetCurrentLevel();
        if (currentLevel == -1) Log.Info(string.Format(CultureInfo.InvariantCulture, "User Level Initialized: {0}", level));
        else if (level != currentLevel) Log.Info(string.Format(CultureInfo.InvariantCulture, "User Level Changed: {0} -> {1}", currentLevel, level));
        currentLevel = level;
        return level;
    }

    /// <summary>Over every unlocked piece of furniture, the degrees of its unlocked skins.</summary>
    public static int SkinScore(IEnumerable<PlaceableItem> items) =>
        items.Where(i => i.isUnlocked).Sum(i => i.skins.Values.Where(s => s.isUnlocked).Sum(s => s.collectionDegree));

    public static int AccessoryScore(IEnumerable<TolvoAccessoryItem> items) => items.Where(a => a.isUnlocked).Sum(a => a.collectionDegree);

    // The sign-in's load reads both catalogues before the level; a level asked for earlier reads them now.
    static IEnumerable<PlaceableItem> FurnitureCatalogue() => (GlobalPlacementData.data ??= GlobalPlacementData.LoadJsonData()).items.Values;

    static IEnumerable<TolvoAccessoryItem> AccessoryCatalogue()
    {
        if (TolvoAccessorySystem.allItems.Count == 0) TolvoAccessorySystem.LoadCatalogue();
        return TolvoAccessorySystem.allItems.Values;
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
