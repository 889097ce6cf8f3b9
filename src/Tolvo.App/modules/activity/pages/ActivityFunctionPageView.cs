using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// What the running pages of a focus and of an exercise share: the clock on its dial, the picked to-dos and their
/// panel, the activity music, and the slide that ends the activity. One too short can only be dropped; a longer one
/// is confirmed and saved. One end sequence runs at a time; a failed save is offered again and goes on from the step
/// that failed.
/// </summary>
public abstract class ActivityFunctionPageView : ViewPage
{
    public static readonly Duration ShortActivity = Duration.FromMinutes(10);

    /// <summary>Whether the end sequence saves the record (true) or drops it.</summary>
    public bool canSaveData;

    /// <summary>Set by the preparation page: the cabin chooser comes back and the preparation closes.</summary>
    public Action? onTerminateFunction;

    public UIManager uiManager = null!;

    /// <summary>The cabin chooser's page, which the running page gives way to when its screen is left.</summary>
    public UIElement? chooseCarbinPage;

    public TerminateFunctionReconfirmPageView terminateFunctionReconfirmPageView = null!;

    public RoundButton playMediaButton = null!;
    public DialView modeBackground = null!;
    public Label timeText = null!;
    public Label targetText = null!;
    public ChipView todoItemText = null!;
    public ChipView openTodoItemPanelButton = null!;
    public Box todoItemPanel = null!;
    public Column todoItemDescriptionTextContent = null!;
    public Box todoItemPanelOutsideAreaButton = null!;
    public SlideComponent slideComponent = null!;
    /// <summary>The page's title and the line under its controls; both say when the activity is paused.</summary>
    public Label titleText = null!;
    public Label hintText = null!;

    readonly EndGate endGate = new();
    protected long shownSecond = long.MinValue;
    protected bool musicPlaying;

    /// <summary>The end sequence is running (its dialog, its save, its wait).</summary>
    public bool IsEnding => endGate.IsRunning;

    /// <summary>The title and the line under the controls while the activity runs, and while it is paused.</summary>
    protected abstract (string title, string hint) RunningWords { get; }

    protected abstract (string title, string hint) PausedWords { get; }

    /// <summary>The activity's name in the log: "Focus" or "Exercise".</summary>
    protected abstract string Kind { get; }

    protected abstract ActivityRecordBase? Running { get; }

    protected abstract List<Todo.TodoItemInModulePage> ChosenTodos { get; }

    /// <summary>Whether the running activity is still too short to be saved.</summary>
    protected abstract bool IsShort { get; }

    /// <summary>The question that confirms the end: its title, its words and its look.</summary>
    protected abstract (string title, string message, DialogController.DialogAppearanceTheme look) EndQuestion { get; }

    /// <summary>The manager takes up its running or restored record.</summary>
    protected abstract void BeginRunning();

    public abstract void UpdateFunctionTime();

    /// <summary>Saves or drops, ticks the picked to-dos, leaves the running screen and shows the settlement.</summary>
    public abstract Task OnConfirmTerminateFunction();

    /// <summary>The view model of the activity's pages, handed over by the preparation page or the restore.</summary>
    protected abstract ActivityFunctionPageViewModel PageViewModel { get; }

    protected override void InitViewModel(BindingContext bindingContext)
    {
        bindingContext.DataContext = PageViewModel;
        slideComponent.onComplete += () => OnTerminateFunction().Forget($"[{Kind}] end request failed");
        openTodoItemPanelButton.OnClick = () => ActivityParts.TogglePickedTodos(todoItemPanel, ChosenTodos);
        todoItemPanelOutsideAreaButton.OnClick = CloseTodoItemPanel;
        terminateFunctionReconfirmPageView.onConfirmTerminateFunction = () =>
        {
            uiManager.Back();
            StartEndSequence().Forget($"[{Kind}] end sequence failed");
        };
        terminateFunctionReconfirmPageView.onCancelTerminateFunction = OnCancelTerminateFunction;
    }

    /// <summary>The page as a new or restored run finds it: the slide back at its start, the to-dos shown.</summary>
    protected void ResetForRun()
    {
        // A restore hands the page a fresh view model.
        BindingContext.DataContext = PageViewModel;
        RefreshTodoItemDescriptionText();
        CloseTodoItemPanel();
        slideComponent.canSlide = true;
        slideComponent.progress = 0;
        shownSecond = long.MinValue;
    }

    /// <summary>Takes up the restored record; one that had already ended goes straight on to its save.</summary>
    public void OnRestoreData()
    {
        BeginRunning();
        Common.Tools.ScreenNeverSleep();
        UpdateFunctionTime();
        if (Running is { isInActivity: false })
        {
            canSaveData = true;
            slideComponent.canSlide = false;
            StartEndSequence().ShowLoading(null, 1f).Forget($"[{Kind}] restored end failed");
        }
    }

    protected override void Update()
    {
        UpdateFunctionTime();
        ShowPaused();
    }

    /// <summary>The title and the hint say whether the activity is paused, and how to go on.</summary>
    protected void ShowPaused()
    {
        var (title, hint) = Running is { isPaused: true } ? PausedWords : RunningWords;
        if (titleText.Text != title) titleText.Text = title;
        if (hintText.Text != hint) hintText.Text = hint;
    }

    /// <summary>Leaving the running screen: the page and what lies over it close, and the cabin chooser shows.</summary>
    public void BackPastView() => ActivityParts.BackPast(uiManager, (UIElement)Node, chooseCarbinPage);

    public void CloseAllUI() => uiManager.CloseAllPages();

    public void RefreshTodoItemDescriptionText() =>
        ActivityParts.ShowPickedTodos(todoItemText, todoItemDescriptionTextContent, ChosenTodos);

    void CloseTodoItemPanel() => todoItemPanel.SetActive(false);

    /// <summary>The slide reached its end: a short activity may only be dropped, a longer one is confirmed.</summary>
    public async Task OnTerminateFunction()
    {
        if (endGate.IsRunning || Running == null) return;
        if (IsShort && !Settings.Instance.isCheatMode)
        {
            canSaveData = false;
            uiManager.PopupOver(terminateFunctionReconfirmPageView, () => terminateFunctionReconfirmPageView.onCancelTerminateFunction?.Invoke());
            return;
        }
        var (title, message, look) = EndQuestion;
        if (await DialogController.Instance.ShowAsync(title, message, "确定", look))
        {
            canSaveData = true;
            StartEndSequence().ShowLoading(null, 1f).Forget($"[{Kind}] end sequence failed");
        }
        else slideComponent.canSlide = true;
    }

    public void OnCancelTerminateFunction()
    {
        slideComponent.canSlide = true;
        uiManager.Back();
    }

    /// <summary>Starts the end sequence, or joins the one already running.</summary>
    public Task StartEndSequence() => endGate.Run(OnConfirmTerminateFunction);

    /// <summary>
    /// After the save or the drop: ticks off the picked to-dos (whether saved or dropped), tells the pages, leaves
    /// the running screen and brings back the main music, a second before the settlement shows. False when the page
    /// is gone meanwhile (an expired sign-in signed the user out): there is nothing left to reset or to settle.
    /// </summary>
    protected async Task<bool> Leave(Action? onEnd)
    {
        if (IsDestroyed) return false;
        await ActivityParts.Leave(ChosenTodos, $"to-do completion failed when the {Kind.ToLowerInvariant()} ended",
            onTerminateFunction, onEnd, $"{Kind.ToLowerInvariant()} end callback failed");
        if (IsDestroyed) return false;
        RefreshTodoItemDescriptionText();
        slideComponent.canSlide = true;
        LulloSoundManager.PlayBgm(FocusFunctionPageView.MainMusic, 0.75f);
        musicPlaying = false;
        await Frame.Delay(1.0);
        return !IsDestroyed;
    }
}
