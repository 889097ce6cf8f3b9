using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The choices that the preparation of a focus or an exercise carries to its running page: the target (zero counts
/// up), the to-do rows picked for ticking at the end, and the music. The preparation page keeps one for the whole
/// run. The two activities differ only in the names of their members; each change is announced under the
/// activity's own name ("TargetFocusTime", "TargetExerciseTime").
/// </summary>
public abstract class ActivityFunctionPageViewModel(string activity) : ViewModel
{
    List<TodoItemInModulePage> chosenTodoItem = [];
    Duration totalTime = Duration.Zero;
    string musicName = "";
    bool isPlayingMusic;
    Duration targetTime = Duration.FromMinutes(40);

    /// <summary>The picker's rows chosen for this activity; the picker and this hold the same list after its OK.</summary>
    public List<TodoItemInModulePage> ChosenTodoItem { get => chosenTodoItem; set => SetProperty(ref chosenTodoItem, value); }

    protected Duration TotalTime { get => totalTime; set => SetProperty(ref totalTime, value, Named("Total{0}Time")); }

    protected string MusicName { get => musicName; set => SetProperty(ref musicName, value, Named("{0}MusicName")); }

    protected bool IsPlayingMusic { get => isPlayingMusic; set => SetProperty(ref isPlayingMusic, value, Named("IsPlaying{0}Music")); }

    /// <summary>The count-down target; zero minutes counts up. The target pages of both activities set it here.</summary>
    public Duration TargetTime { get => targetTime; set => SetProperty(ref targetTime, value, TargetTimeName); }

    /// <summary>The name its changes are announced under: "TargetFocusTime" or "TargetExerciseTime".</summary>
    public string TargetTimeName => Named("Target{0}Time");

    string Named(string pattern) => string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, activity);

    public Action<Duration>? onSetTargetTime { get; set; }
    public Action<List<TodoItemInModulePage>>? onChosenTodoItem { get; set; }
    public Action<string>? onChooseMusic { get; set; }
    protected Action? OnEnd { get; set; }
    protected Func<List<Music>>? OnGetMusicList { get; set; }
    protected Action? OnPlayMusic { get; set; }
    protected Action? OnPauseMusic { get; set; }
}

public sealed class FocusFunctionPageViewModel() : ActivityFunctionPageViewModel("Focus")
{
    public Duration TotalFocusTime { get => TotalTime; set => TotalTime = value; }
    public string FocusMusicName { get => MusicName; set => MusicName = value; }
    public bool IsPlayingFocusMusic { get => IsPlayingMusic; set => IsPlayingMusic = value; }
    public Duration TargetFocusTime { get => TargetTime; set => TargetTime = value; }
    public Action? onEndFocus { get => OnEnd; set => OnEnd = value; }
    public Func<List<Music>>? onGetFocusMusicList { get => OnGetMusicList; set => OnGetMusicList = value; }
    public Action? onPlayFocusMusic { get => OnPlayMusic; set => OnPlayMusic = value; }
    public Action? onPauseFocusMusic { get => OnPauseMusic; set => OnPauseMusic = value; }
}

public sealed class ExerciseFunctionPageViewModel() : ActivityFunctionPageViewModel("Exercise")
{
    public Duration TotalExerciseTime { get => TotalTime; set => TotalTime = value; }
    public string ExerciseMusicName { get => MusicName; set => MusicName = value; }
    public bool IsPlayingExerciseMusic { get => IsPlayingMusic; set => IsPlayingMusic = value; }
    public Duration TargetExerciseTime { get => TargetTime; set => TargetTime = value; }
    public Action? onEndExercise { get => OnEnd; set => OnEnd = value; }
    public Func<List<Music>>? onGetExerciseMusicList { get => OnGetMusicList; set => OnGetMusicList = value; }
    public Action? onPlayExerciseMusic { get => OnPlayMusic; set => OnPlayMusic = value; }
    public Action? onPauseExerciseMusic { get => OnPauseMusic; set => OnPauseMusic = value; }
}
