/*
 * Shows the chosen target of an activity and leads to the pages that change it. InitViewModel
 * wires the buttons, and Initialize fills the texts from functionPageViewModel. The time comes
 * back through that view model's PropertyChanged, while the to-do page reports its choice through
 * onChosenTodoItem. The lock choice goes to the owner's onLock, which may refuse it.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The target of a focus or an exercise at a glance: its time, its to-dos and, for a focus, whether the screen
/// locks; each opens its own choice.
/// </summary>
public sealed partial class FocusSetTargetDescriptionPageView : ViewPage, IPageLayout
{
    public ActivityFunctionPageViewModel functionPageViewModel = new FocusFunctionPageViewModel();
    public SKColor accent = Theme.Focus;
    public string title = "专注目标";

    /// <summary>Only a focus can lock the screen.</summary>
    public bool offersLock = true;
    public Func<bool, bool>? onLock;
    public Action? onClosed;
    public UIManager uiManager = null!;
    public FocusSetTargetTimePageView setTargetTimePageView = null!;
    public FocusSetTodoItemPageView setTodoItemPageView = null!;
    bool locked;

    protected override void InitViewModel(BindingContext bindingContext)
    {
        bindingContext.DataContext = functionPageViewModel;
        openSetTargetTimePageButton.OnClick = OnOpenSetTargetTimePage;
        openSetTodoItemPageButton.OnClick = OnOpenSetTodoItemPage;
        setTodoItemPageView.onChosenTodoItem = OnChosenTodoItem;
        okButton.OnClick = OnOk;
        cancelButton.OnClick = OnCancel;
        lockButton.OnClick = () => OnLock(!locked);
    }

    /// <summary>Shows the view model's current target; the time page writes it back.</summary>
    public void Initialize()
    {
        // Removing the handler first keeps a single subscription however often the page is
        // initialised; removing one that was never added does nothing.
        functionPageViewModel.PropertyChanged -= OnTargetChanged;
        functionPageViewModel.PropertyChanged += OnTargetChanged;
        targetTimeText.Text = RefreshTargetTimeTextString(functionPageViewModel.TargetTime);
        // An activity that ended since has emptied the choice.
        OnChosenTodoItem(functionPageViewModel.ChosenTodoItem);
    }

    void OnTargetChanged(object? sender, System.ComponentModel.PropertyChangedEventArgs e)
    {
        if (e.PropertyName == functionPageViewModel.TargetTimeName)
            targetTimeText.Text = RefreshTargetTimeTextString(functionPageViewModel.TargetTime);
    }

    public static string RefreshTargetTimeTextString(Duration target)
    {
        // Part minutes are dropped and zero means counting up: 40 minutes gives the countdown text
        // with 40, 90 seconds gives it with 1, and 59 seconds gives the count-up text.
        var minutes = (long)Math.Floor(target.TotalMinutes);
        return minutes == 0 ? "正计时" : string.Format(CultureInfo.InvariantCulture, "倒计时{0}分钟", minutes);
    }

    public void OnOpenSetTargetTimePage()
    {
        // No view model is passed on here: the new time reaches this page's text only if the time
        // page already holds the same one.
        uiManager.PopupOver(setTargetTimePageView);
        setTargetTimePageView.RefreshTimeKeepingMode();
    }

    public void OnOpenSetTodoItemPage()
    {
        // Must come before Initialize, which reads the view model's ChosenTodoItem to mark the
        // earlier choice again.
        setTodoItemPageView.functionPageViewModel = functionPageViewModel;
        uiManager.PopupOver(setTodoItemPageView, setTodoItemPageView.OnCancel);
        setTodoItemPageView.Initialize();
    }

    public void OnChosenTodoItem(List<Todo.TodoItemInModulePage>? rows) =>
        targetTodoItemText.Text = rows is { Count: > 0 } ? "已选择" : "未选择";

    public bool OnLock(bool shouldLock)
    {
        if (onLock == null)
        {
            Log.Error("onLock function is null");
            return false;
        }
        // A refusal leaves both the flag and the chip as they were, so the next click asks for the
        // same state again.
        if (!onLock(shouldLock)) return false;
        SetLock(shouldLock);
        return true;
    }

    /// <summary>Shows the lock choice without asking anyone.</summary>
    public void SetLock(bool shouldLock)
    {
        locked = shouldLock;
        lockButton.Label.Text = shouldLock ? "锁定" : "不锁定";
        lockButton.Glyph!.Icon = shouldLock ? Icon.Lock : Icon.Unlock;
    }

    void OnOk() => Close();

    public void OnCancel() => Close();

    /// <summary>
    /// OK and cancel both end here, since the time and to-do pages have already stored their
    /// choices on their own OK. onClosed runs after Back has been called.
    /// </summary>
    void Close()
    {
        uiManager.Back();
        onClosed?.Invoke();
    }
}
