using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using CommunityToolkit.Mvvm.ComponentModel;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The choices that the preparation of a focus carries to its running page: the target (zero counts up), the
/// to-do rows picked for ticking at the end, and the music. The preparation page keeps one for the whole run.
/// </summary>
public sealed class FocusFunctionPageViewModel : ObservableObject
{
    List<TodoItemInModulePage> chosenTodoItem = [];
    Duration totalFocusTime = Duration.Zero;
    string focusMusicName = "";
    bool isPlayingFocusMusic;
    Duration targetFocusTime = Duration.FromMinutes(40);

    /// <summary>The picker's rows chosen for this focus; the picker and this hold the same list after its OK.</summary>
    public List<TodoItemInModulePage> ChosenTodoItem { get => chosenTodoItem; set => SetProperty(ref chosenTodoItem, value); }

    public Duration TotalFocusTime { get => totalFocusTime; set => SetProperty(ref totalFocusTime, value); }

    public string FocusMusicName { get => focusMusicName; set => SetProperty(ref focusMusicName, value); }

    public bool IsPlayingFocusMusic { get => isPlayingFocusMusic; set => SetProperty(ref isPlayingFocusMusic, value); }

    /// <summary>The count-down target; zero minutes counts up.</summary>
    public Duration TargetFocusTime { get => targetFocusTime; set => SetProperty(ref targetFocusTime, value); }

    public Action<Duration>? onSetTargetTime { get; set; }
    public Action<List<TodoItemInModulePage>>? onChosenTodoItem { get; set; }
    public Action? onEndFocus { get; set; }
    public Func<List<Music>>? onGetFocusMusicList { get; set; }
    public Action<string>? onChooseMusic { get; set; }
    public Action? onPlayFocusMusic { get; set; }
    public Action? onPauseFocusMusic { get; set; }
}

/// <summary>The twin of <see cref="FocusFunctionPageViewModel"/> for an exercise.</summary>
public sealed class ExerciseFunctionPageViewModel : ObservableObject
{
    List<TodoItemInModulePage> chosenTodoItem = [];
    Duration totalExerciseTime = Duration.Zero;
    string exerciseMusicName = "";
    bool isPlayingExerciseMusic;
    Duration targetExerciseTime = Duration.FromMinutes(40);

    public List<TodoItemInModulePage> ChosenTodoItem { get => chosenTodoItem; set => SetProperty(ref chosenTodoItem, value); }

    public Duration TotalExerciseTime { get => totalExerciseTime; set => SetProperty(ref totalExerciseTime, value); }

    public string ExerciseMusicName { get => exerciseMusicName; set => SetProperty(ref exerciseMusicName, value); }

    public bool IsPlayingExerciseMusic { get => isPlayingExerciseMusic; set => SetProperty(ref isPlayingExerciseMusic, value); }

    public Duration TargetExerciseTime { get => targetExerciseTime; set => SetProperty(ref targetExerciseTime, value); }

    public Action<Duration>? onSetTargetTime { get; set; }
    public Action<List<TodoItemInModulePage>>? onChosenTodoItem { get; set; }
    public Action? onEndExercise { get; set; }
    public Func<List<Music>>? onGetExerciseMusicList { get; set; }
    public Action<string>? onChooseMusic { get; set; }
    public Action? onPlayExerciseMusic { get; set; }
    public Action? onPauseExerciseMusic { get; set; }
}
