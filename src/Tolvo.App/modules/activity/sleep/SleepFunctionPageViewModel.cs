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

    public void RaiseAlarmBuzzed() => onAlarmBuzzed?.Invoke();
}
