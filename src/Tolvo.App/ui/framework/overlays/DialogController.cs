using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>
/// The one modal dialog: a title over a line in the theme's colour, a message, and an OK and a cancel button.
/// A button closes the dialog, then runs its action. A new dialog replaces the open one: its texts, colours and
/// actions; a replaced awaitable dialog answers false. It lies over the loading mask, so it can always be answered.
/// </summary>
/// <example>
/// <code>
/// if (await DialogController.Instance.ShowAsync("结束专注", "是否结束专注？", "确定", DialogController.DialogAppearanceTheme.Focus))
///     End();
/// </code>
/// </example>
public sealed partial class DialogController : SingletonComponent<DialogController>
{
    public enum DialogAppearanceTheme { Default = 0, Sleep = 1, Focus = 2, Exercise = 3 }

    public const float FadeSeconds = 0.1f;

    /// <summary>Dialog buttons keep a group of their own: a handler that awaits a dialog must not lock its buttons.</summary>
    public const string ButtonGroup = "Dialog";

    public Action? onOk;
    public Action? onCancel;

    /// <summary>Told when a newer dialog takes this one's place before it was answered.</summary>
    Action? onReplaced;

    /// <summary>With a single-button notice that must stay, OK runs its action and leaves the dialog open.</summary>
    bool okKeepsOpen;

    public UIElement dialogWidgetInstance = null!;
    public UIElement layoutObj = null!;
    public Box titleLine = null!;
    public Label titleText = null!;
    public Label msgText = null!;
    public ButtonPro cancelButton = null!;
    public Label cancelButtonText = null!;
    public ButtonPro okButton = null!;
    public Pressable okButtonBackground = null!;
    public Label okButtonText = null!;

    public bool IsShown => dialogWidgetInstance is { ActiveSelf: true } && dialogWidgetInstance.BlocksHits;

    protected override void Awake()
    {
        base.Awake();
        BuildWidget();
        cancelButton.onClick += OnCancelClicked;
        okButton.onClick += OnOkClicked;
        dialogWidgetInstance.SetActive(false);
        dialogWidgetInstance.Alpha = 0;
    }

    protected override void OnDestroy()
    {
        dialogWidgetInstance?.Destroy();
        base.OnDestroy();
    }

    public void Show(string title, string msg, string? okMsg, Action? onOk, string? cancelMsg, Action? onCancel,
        DialogAppearanceTheme theme = DialogAppearanceTheme.Default) =>
        Open(title, msg, okMsg, onOk, cancelMsg, onCancel, theme, replaced: null, okKeepsOpen: false);

    /// <summary>The full form with the cancel label "取消", whose button only closes the dialog.</summary>
    public void Show(string title, string msg, string? okMsg, Action? onOk, DialogAppearanceTheme theme = DialogAppearanceTheme.Default) =>
        Show(title, msg, okMsg, onOk, "取消", Hide, theme);

    /// <summary>A notice with only an OK button. Without <paramref name="autoHide"/> it stays open after OK.</summary>
    public void ShowMustOk(string title, string msg, string okMsg, Action? onOk, bool autoHide = true) =>
        Open(title, msg, okMsg, onOk, null, null, DialogAppearanceTheme.Default, replaced: null, okKeepsOpen: !autoHide);

    /// <summary>Completes with true on OK and false on cancel, or false when another dialog replaces this one.</summary>
    public Task<bool> ShowAsync(string title, string msg, string okMsg, string cancelMsg,
        DialogAppearanceTheme theme = DialogAppearanceTheme.Default)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Open(title, msg, okMsg, () => answer.TrySetResult(true), cancelMsg, () => answer.TrySetResult(false), theme,
            replaced: () => answer.TrySetResult(false), okKeepsOpen: false);
        return answer.Task;
    }

    public Task<bool> ShowAsync(string title, string msg, string okMsg, DialogAppearanceTheme theme = DialogAppearanceTheme.Default) =>
        ShowAsync(title, msg, okMsg, "取消", theme);

    /// <summary>The form the core services use: <paramref name="replaced"/> runs if a newer dialog comes first.</summary>
    internal void Open(string title, string msg, string? okMsg, Action? onOk, string? cancelMsg, Action? onCancel,
        DialogAppearanceTheme theme, Action? replaced, bool okKeepsOpen)
    {
        var earlier = onReplaced;
        onReplaced = replaced;
        this.onOk = onOk;
        this.onCancel = onCancel;
        this.okKeepsOpen = okKeepsOpen;
        dialogWidgetInstance.SetActive(true);
        dialogWidgetInstance.KillTweens();
        msgText.Text = msg;
        titleText.Text = title;
        okButtonText.Text = okMsg ?? "";
        cancelButtonText.Text = cancelMsg ?? "";
        Paint(CheckTheme(theme));
        okButton.Enabled = true;
        cancelButton.Enabled = true;
        dialogWidgetInstance.Alpha = 0;
        dialogWidgetInstance.FadeTo(1, FadeSeconds);
        dialogWidgetInstance.BlocksHits = true;
        okButton.Node.SetActive(okMsg != null);
        cancelButton.Node.SetActive(cancelMsg != null);
        if (GoBackDetector.HasInstance) GoBackDetector.Instance.interactive = false;
        layoutObj.LayoutNow();
        Log.Info("[Dialog] " + title + ": " + msg);
        EventTracker.AddHint("Dialog: '" + title + "' " + msg);
        earlier?.Invoke();
    }

    /// <summary>
    /// Closes the dialog: its buttons stop answering at once, and it fades out in 0.1 s. Back input comes back with
    /// it, however it was closed: by a button or from code.
    /// </summary>
    public void Hide()
    {
        if (GoBackDetector.HasInstance) GoBackDetector.Instance.interactive = true;
        okButton.Enabled = false;
        cancelButton.Enabled = false;
        dialogWidgetInstance.KillTweens();
        dialogWidgetInstance.FadeTo(0, FadeSeconds).OnComplete(() => dialogWidgetInstance.SetActive(false));
        dialogWidgetInstance.BlocksHits = false;
    }

    void OnCancelClicked()
    {
        var action = onCancel;
        Answered();
        Hide();
        Log.Info("[Dialog] Click Cancel");
        action?.Invoke();
    }

    void OnOkClicked()
    {
        var action = onOk;
        if (okKeepsOpen)
        {
            Log.Info("[Dialog] Click Ok");
            action?.Invoke();
            return;
        }
        Answered();
        Hide();
        Log.Info("[Dialog] Click Ok");
        action?.Invoke();
    }

    /// <summary>An answered dialog has nothing left to be replaced.</summary>
    void Answered() => onReplaced = null;

    /// <summary>The colour of a theme: the title, its line and the OK button are drawn in it.</summary>
    public static SKColor CheckTheme(DialogAppearanceTheme theme) => ToSkia(ColorUtil.hex(theme switch
    {
        DialogAppearanceTheme.Default => "#B7C1FF",
        DialogAppearanceTheme.Sleep => "#9EABF8",
        DialogAppearanceTheme.Focus => "#89CBFF",
        DialogAppearanceTheme.Exercise => "#FFBE5C",
        _ => throw new ArgumentException("No dialog theme " + (int)theme, nameof(theme)),
    }));

    static SKColor ToSkia(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255), 0, 255);
}
