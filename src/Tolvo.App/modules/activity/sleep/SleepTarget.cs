using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The sleep length picked on the target page's slider: 10 to 120 minutes in steps of 5, counted from the moment
/// it was picked, and the wake-up time it gives.
/// </summary>
public readonly record struct SleepTarget(Duration sleepPeriod, LocalTime sleepTime, LocalTime wakeUpTime)
{
    public const int Steps = 23;
    public const float RangeMax = 110;

    /// <summary>The slider's value when the page opens: 65 minutes.</summary>
    public const float DefaultSlider = 0.5f;

    /// <summary>The choice for slider value <paramref name="value"/> (0..1), snapped to its step.</summary>
    public static SleepTarget At(LocalTime now, float value)
    {
        var step = (int)MathF.Round(Math.Clamp(value, 0, 1) * (Steps - 1));
        var minutes = 10 + (int)(RangeMax * step / (Steps - 1));
        var period = Duration.FromMinutes(minutes);
        return new SleepTarget(period, now, now.PlusMinutes(minutes));
    }

    /// <summary>The slider value that shows <paramref name="minutes"/>, so the handle and the text agree.</summary>
    public static float SliderValue(int minutes) => Math.Clamp((minutes - 10) / RangeMax, 0, 1);

    public static string WakeUpLine(LocalTime wakeUp) => $"— 将在{wakeUp:HH:mm}唤醒你 —";

    public static string PeriodText(Duration period) => $"{(int)period.TotalMinutes}分钟";

    public static string SnoozeText(Duration snooze) => snooze.TotalMinutes >= 1 ? $"{(int)snooze.TotalMinutes}分钟 >" : "无 >";
}
