namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The app-wide dialog, toast and loading overlay, as the core services need them. The UI framework installs
/// its implementation at start-up; until then there is nothing to show, and a question counts as unanswered.
/// </summary>
public interface IOverlays
{
    /// <summary>
    /// The modal dialog with one or two buttons (a null text hides that button). A button closes the dialog and
    /// then runs its action. When another dialog replaces this one before an answer, <paramref name="onReplaced"/> runs.
    /// </summary>
    void ShowDialog(string title, string msg, string okMsg, Action? onOk, string? cancelMsg, Action? onCancel, Action? onReplaced);

    /// <summary>The single-button dialog; without <paramref name="autoHide"/> it stays after its button.</summary>
    void ShowMustOk(string title, string msg, string okMsg, Action? onOk, bool autoHide);

    void Toast(string msg, float seconds);

    /// <summary>Fades the spinner in with a message; null shows its own "加载中".</summary>
    void ShowSpinner(string? msg);

    void HideSpinner();

    /// <summary>The full-screen input mask under the spinner.</summary>
    void ShowMask();

    void HideMask();
}

public static class Overlays
{
    public static IOverlays? Current { get; set; }
}
