using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The one view model of the sleep pages: the manager fills its callbacks and writes its values, the pages bind
/// the values and call the callbacks. The manager keeps one for the whole run, so a restored sleep and the next
/// one share the pages' bindings.
/// </summary>
public sealed class SleepFunctionPageViewModel : ViewModel
{
    LocalDateTime currentTime;
    LocalTime? alarmTime;
    LocalTime plannedStartSleepTime = new(23, 0);
    Duration sleepMusicDuration = Duration.FromMinutes(30);
    Duration snoozeDuration = Duration.FromMinutes(10);
    string sleepMusicName = "";
    bool shouldDisplayTips;
    float screenBrightness = 1;
    bool isPlayingSleepMusic;
    bool wakeUpGame;

    public LocalDateTime CurrentTime { get => currentTime; set => SetProperty(ref currentTime, value); }

    /// <summary>The alarm's time of day; absent for no alarm.</summary>
    public LocalTime? AlarmTime { get => alarmTime; set => SetProperty(ref alarmTime, value); }

    public LocalTime PlannedStartSleepTime { get => plannedStartSleepTime; set => SetProperty(ref plannedStartSleepTime, value); }

    public Duration SleepMusicDuration { get => sleepMusicDuration; set => SetProperty(ref sleepMusicDuration, value); }

    /// <summary>The snooze length; zero offers no snooze.</summary>
    public Duration SnoozeDuration { get => snoozeDuration; set => SetProperty(ref snoozeDuration, value); }

    public string SleepMusicName { get => sleepMusicName; set => SetProperty(ref sleepMusicName, value ?? ""); }

    public bool ShouldDisplayTips { get => shouldDisplayTips; set => SetProperty(ref shouldDisplayTips, value); }

    /// <summary>1 at full brightness, 0 dimmed; the black mask shows 1 − this.</summary>
    public float ScreenBrightness { get => screenBrightness; set => SetProperty(ref screenBrightness, value); }

    /// <summary>The sleep-aid music is playing; the running page's media button shows it.</summary>
    public bool IsPlayingSleepMusic { get => isPlayingSleepMusic; set => SetProperty(ref isPlayingSleepMusic, value); }

    /// <summary>Whether waking up should start with a little game; the details page's switch.</summary>
    public bool WakeUpGame { get => wakeUpGame; set => SetProperty(ref wakeUpGame, value); }

    /// <summary>The longest sleep a night holds, in minutes.</summary>
    public int maxSleepTimeMinutes { get; set; } = 720;

    /// <summary>The step that <see cref="steppedStartSleepTime"/> rounds up to, in minutes.</summary>
    public int sleepTimeStepMinutes { get; set; } = 15;

    /// <summary>When the current sleep began, on the device's clock; now when no sleep has begun.</summary>
    public LocalDateTime startSleepTime =>
        DateTimeUtil.Local(SleepManager.HasInstance && SleepManager.Instance.currentSleep is { } sleep ? sleep.startTime : DateTimeUtil.now);

    /// <summary><see cref="startSleepTime"/> moved up to the next step of its hour, seconds dropped.</summary>
    public LocalDateTime steppedStartSleepTime => StepUp(startSleepTime, sleepTimeStepMinutes);

    /// <summary>
    /// Moves a time up to the next multiple of <paramref name="step"/> minutes within its hour: with a step of 15,
    /// minute 0 stays, 1 to 15 become 15, and 46 or later (or any minute past 55) become the next full hour.
    /// </summary>
    public static LocalDateTime StepUp(LocalDateTime time, int step)
    {
        var hour = time.Date + new LocalTime(time.Hour, 0);
        var minute = time.Minute;
        if (step <= 0) return hour.PlusMinutes(minute);
        var stepped = (minute + step - 1) / step * step;
        return minute > 55 || stepped >= 60 ? hour.PlusHours(1) : hour.PlusMinutes(stepped);
    }

    public Func<bool, Task<IEffect?>>? onEndSleep { get; set; }
    public Action<LocalTime?, Duration?>? onSetAlarmTime { get; set; }
    public Action<string>? onChooseSleepMusic { get; set; }
    public Action<Duration>? onSetSleepMusicDuration { get; set; }
    public Action? onPlaySleepMusic { get; set; }
    public Action? onPauseSleepMusic { get; set; }
    public Action? viewEndSleepMusic { get; set; }
    public event Action? onAlarmBuzzed;
    public Action? onAlarmStop { get; set; }
    public Action? onContinueSnooze { get; set; }
    public Func<List<Music>>? onGetSleepMusicList { get; set; }
    public Action<LocalTime>? onSetPlannedStartSleepTime { get; set; }
    public Action? onShowTip { get; set; }
    public Action<bool>? onUIActivenessChanged { get; set; }
    public Action<bool>? onSetWakeUpGame { get; set; }

    public void RaiseAlarmBuzzed() => onAlarmBuzzed?.Invoke();
}
