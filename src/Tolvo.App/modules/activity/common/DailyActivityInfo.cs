using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>Today's finished activities and the coins each kind has earned, against the fixed daily caps.</summary>
public sealed class DailyActivityInfo
{
    public int ExerciseCount { get; set; }
    public int ExerciseCoin { get; set; }
    public int FocusCount { get; set; }
    public int FocusCoin { get; set; }
    public int SleepCount { get; set; }
    public int SleepCoin { get; set; }

    /// <summary>The latest copy; all zero until the first refresh, so a reader always finds one.</summary>
    public static DailyActivityInfo Current { get; private set; } = new();

    /// <summary>Raised on the main thread after every refresh that changed <see cref="Current"/>.</summary>
    public static event Action? Refreshed;

    /// <summary>A failure leaves the previous copy.</summary>
    public static async Task Refresh()
    {
        Current = await ApiClient.Activity.GetDailyActivityInfo<DailyActivityInfo>() ?? new DailyActivityInfo();
        Refreshed?.Invoke();
    }

    public static int GetMaxRewardCoin(ActivityType typ) => typ switch
    {
        ActivityType.Focus => 140,
        ActivityType.Exercise => 100,
        ActivityType.Sleep => 20,
        _ => throw new ArgumentOutOfRangeException(nameof(typ)),
    };

    public int CoinOf(ActivityType type) => type switch
    {
        ActivityType.Focus => FocusCoin,
        ActivityType.Exercise => ExerciseCoin,
        ActivityType.Sleep => SleepCoin,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>Coins earned today over the cap, 0 to 1.</summary>
    public static float Progress(ActivityType type) => Math.Clamp(Current.CoinOf(type) / (float)GetMaxRewardCoin(type), 0, 1);

    internal static void ResetForTests() => Current = new DailyActivityInfo();
}
