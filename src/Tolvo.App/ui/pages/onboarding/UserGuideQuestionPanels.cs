/*
 * Holds the logic of the question panels, apart from their layout. The base panel resets its state
 * on activation and runs Check; derived panels decide there whether they are complete and pass the
 * result to Report, which calls back only on a change. The birth panel copies its wheels into two
 * labels and checks them when a picker closes. The button panel keeps a list of chosen ids and
 * checks it after each tap. Picker controllers handle the fades, and button controllers forward
 * taps and play the look the panel asks for.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;

/// <summary>
/// A question panel of the onboarding: it tells its driver once when its answer becomes complete and once when it
/// stops being complete. Completeness starts false at every activation.
/// </summary>
public abstract class UserGuideQuestionPanelBase : Component
{
    /// <summary>
    /// The completeness last reported, which Report compares with the new one to detect a change.
    /// </summary>
    public bool completionState;
    public Func<Task>? onCompleted;
    public Func<Task>? onUnCompleted;
    public Func<object, bool>? onCheck;
    public AlphaController basePanelAlphaController = null!;

    protected override void OnEnable()
    {
        OnEnableFunc();
        // Reset before Check, so a panel that is already answered reports completion again on
        // every activation. An unanswered one reports nothing, as its state was false already.
        completionState = false;
        Check().Forget("[Question] check failed");
    }

    protected virtual void OnEnableFunc() { }

    public virtual Task Check() => Task.CompletedTask;

    public Task Appear() => basePanelAlphaController.Appear();

    public Task Disappear() => basePanelAlphaController.Disappear();

    /// <summary>Awaits the callback of a change of completeness; nothing when it did not change.</summary>
    protected async Task Report(bool complete)
    {
        // The state changes before the callback is awaited, so a second Check during the callback
        // does not report the same change twice.
        if (complete && !completionState)
        {
            completionState = true;
            if (onCompleted != null) await onCompleted();
        }
        else if (!complete && completionState)
        {
            completionState = false;
            if (onUnCompleted != null) await onUnCompleted();
        }
    }
}

/// <summary>One pop-up picker of the birth-date panel: opens and closes with a fade, one motion at a time.</summary>
public sealed class UserGuideQuestionSpinnerController : Component
{
    /// <summary>
    /// Null until the first motion, then the latest one. A finished source stays here, and awaiting
    /// its completed task does not delay the next motion.
    /// </summary>
    public TaskCompletionSource? panelAppearanceCompleteSource;
    /// <summary>
    /// Changes only at the end of a fade. A close tap during the opening and an open tap during the
    /// closing therefore return at once.
    /// </summary>
    public bool hasOpen;
    public Action? onOpen, onClose;
    public AlphaController spinnerPanelAlphaController = null!;
    public UIElement openPanelButton = null!, closePanelButton = null!;

    protected override void Start()
    {
        openPanelButton.Clicked += _ => OnOpenPanelButtonClick().Forget("[Question] picker failed to open");
        closePanelButton.Clicked += _ => OnClosePanelButtonClick().Forget("[Question] picker failed to close");
    }

    public async Task OnOpenPanelButtonClick()
    {
        if (hasOpen) return;
        if (panelAppearanceCompleteSource is { } running) await running.Task;
        // Waiters are resumed asynchronously, so a waiting motion does not start inside this
        // method's TrySetResult call.
        var source = panelAppearanceCompleteSource = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        closePanelButton.SetActive(true);
        await spinnerPanelAlphaController.Appear();
        onOpen?.Invoke();
        hasOpen = true;
        source.TrySetResult();
    }

    public async Task OnClosePanelButtonClick()
    {
        if (!hasOpen) return;
        if (panelAppearanceCompleteSource is { } running) await running.Task;
        // The button goes before the fade starts, so it cannot be tapped while the pop-up
        // disappears.
        closePanelButton.SetActive(false);
        var source = panelAppearanceCompleteSource = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await spinnerPanelAlphaController.Disappear();
        onClose?.Invoke();
        hasOpen = false;
        source.TrySetResult();
    }
}

/// <summary>The birth year and birth date, each on its own pop-up of wheel pickers.</summary>
public sealed class UserGuideSpinnerQuestionPanel : UserGuideQuestionPanelBase
{
    /// <summary>
    /// Also the lower end of the year wheel that the page builds.
    /// </summary>
    public const int EarliestYear = 1904;

    public UserGuideQuestionSpinnerController yearController = null!, dateController = null!;
    public Spinner yearSpinner = null!, monthSpinner = null!, daySpinner = null!;
    public Label yearLabel = null!, dateLabel = null!;

    protected override void Start()
    {
        yearSpinner.selectionType = Spinner.SelectionType.Range;
        yearSpinner.rangeMin = DateTimeUtil.Local(DateTimeUtil.now).Year;
        // The minimum is the later year and the step is -1, so the wheel counts down from the
        // current year to 1904.
        yearSpinner.rangeMax = EarliestYear;
        yearSpinner.rangeStep = -1;
        yearSpinner.ResetAll();
        // Comes after ResetAll, which fills the wheel with the years to choose from. The year is
        // only a starting place; the label stays empty until the picker is opened or a wheel is
        // turned.
        yearSpinner.FocusOn("2000");
        yearController.onOpen = OnYearSpinnerOpen;
        // Completeness is judged when a picker closes, not while its wheels turn.
        yearController.onClose = () => Check().Forget("[Question] check failed");
        dateController.onOpen = OnDateSpinnerOpen;
        dateController.onClose = () => Check().Forget("[Question] check failed");
        // Subscribed before the general handler below, so on a month change the day wheel is
        // rebuilt before the label reads it.
        monthSpinner.onValueChanged += OnMonthSpinnerSwitch;
        foreach (var s in new[] { yearSpinner, monthSpinner, daySpinner }) s.onValueChanged += OnSpinnerValueChanged;
    }

    /// <summary>The wheel opens on its year, which the label takes: the wheel raises no change for a year placed by code.</summary>
    public void OnYearSpinnerOpen() => OnSpinnerValueChanged();

    /// <summary>
    /// Turning the year wheel does not touch the days, so they are rebuilt here: with February
    /// selected, 2000 gives 29 days and 2001 gives 28.
    /// </summary>
    public void OnDateSpinnerOpen()
    {
        OnYearSpinnerSwitch();
        OnMonthSpinnerSwitch();
    }

    public void OnYearSpinnerSwitch() => UpdateDaySpinnerByMonth(Selected(yearSpinner), Selected(monthSpinner));

    public void OnMonthSpinnerSwitch() => UpdateDaySpinnerByMonth(Selected(yearSpinner), Selected(monthSpinner));

    /// <summary>
    /// Wheel entries are plain numbers; anything else, an empty selection included, makes the parse
    /// throw.
    /// </summary>
    static int Selected(Spinner s) => int.Parse(s.currentSelection, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void UpdateDaySpinnerByMonth(int year, int month)
    {
        // The new limit takes effect through ResetAll, so the order of these two lines matters.
        daySpinner.rangeMax = DaysIn(year, month);
        daySpinner.ResetAll();
    }

    public static int DaysIn(int year, int month) => DateTime.DaysInMonth(year, month);

    public void OnSpinnerValueChanged()
    {
        // A wheel without entries leaves its label empty, which Check counts as unanswered. Month
        // 3 and day 14 give "3-14".
        yearLabel.Text = yearSpinner.selections.Count > 0 ? yearSpinner.currentSelection : "";
        dateLabel.Text = monthSpinner.selections.Count > 0 && daySpinner.selections.Count > 0
            ? monthSpinner.currentSelection + "-" + daySpinner.currentSelection : "";
    }

    public override Task Check() => Report(dateLabel.Text.Length > 0 && yearLabel.Text.Length > 0);
}

/// <summary>A panel of answer buttons, single or multiple choice.</summary>
public sealed class UserGuideButtonQuestionPanel : UserGuideQuestionPanelBase
{
    /// <summary>
    /// In the order of choosing. OnButtonChoose and DeChoose keep it in step with the buttons'
    /// chosen flags, and onCheck receives this very list.
    /// </summary>
    public readonly List<string> chosenAnswers = [];
    public bool multipleChoice;
    public UserGuideQuestionButtonController[] answerButtons = [];

    protected override void Start()
    {
        chosenAnswers.Clear();
        foreach (var b in answerButtons) b.onChoose = id => OnButtonChoose(id).Forget("[Question] choice failed");
    }

    public async Task OnButtonChoose(string id)
    {
        // In single choice, tapping "worker" while "student" is chosen adds the one and drops the
        // other in the same pass. The list may hold both for a moment, so Check runs only after
        // the loop.
        foreach (var b in answerButtons)
        {
            if (b.id == id)
            {
                if (b.chosen) DeChoose(b);
                else
                {
                    b.chosen = true;
                    b.PlayChooseAnimation();
                    chosenAnswers.Add(b.id);
                }
            }
            else if (!multipleChoice && b.chosen) DeChoose(b);
        }
        await Check();
    }

    void DeChoose(UserGuideQuestionButtonController b)
    {
        b.chosen = false;
        b.PlayDeChooseAnimation();
        chosenAnswers.Remove(b.id);
    }

    /// <summary>
    /// Without an onCheck the comparison yields false, so the panel never becomes complete.
    /// </summary>
    public override Task Check() => Report(onCheck?.Invoke(chosenAnswers) == true);
}

/// <summary>One answer button; its look follows the animator states "Choose" and "DeChoose".</summary>
public sealed class UserGuideQuestionButtonController : Component
{
    /// <summary>
    /// These names link the clips the page registers with the Play calls below; both sides have to
    /// use the same ones.
    /// </summary>
    public const string Choose = "Choose", DeChooseState = "DeChoose";

    public UIElement button = null!;
    public WidgetAnimator animator = new();
    public Action<string>? onChoose;
    public bool chosen;
    public string id = "";

    protected override void Start()
    {
        chosen = false;
        button = Node as UIElement ?? throw new InvalidOperationException("An answer button belongs on an element");
        button.Clicked += _ => OnButtonClick();
    }

    protected override void Update() => animator.Update(Frame.DeltaTime);

    /// <summary>
    /// Leaves chosen alone: the panel decides whether this tap chooses or clears, and which other
    /// buttons it clears.
    /// </summary>
    public void OnButtonClick() => onChoose?.Invoke(id);

    /// <summary>
    /// Changes this button only; the panel's chosenAnswers does not learn of it.
    /// </summary>
    public void OnChoose()
    {
        chosen = true;
        PlayChooseAnimation();
    }

    public void OnDeChoose()
    {
        chosen = false;
        PlayDeChooseAnimation();
    }

    public void PlayChooseAnimation() => animator.Play(Choose);

    public void PlayDeChooseAnimation() => animator.Play(DeChooseState);
}
