/*
 * Stands in for the app's overlays in tests: it draws nothing, keeps what was shown in public
 * lists and flags, and holds the latest dialog in Open until Ok, Cancel or another dialog takes
 * its place.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace Tolvo.App.Tests.Services;

/// <summary>Records what the core services show, and lets a test press the dialog's buttons.</summary>
public sealed class FakeOverlays : IOverlays
{
    public sealed record Dialog(string Title, string Msg, string OkMsg, Action? OnOk, string? CancelMsg, Action? OnCancel, Action? OnReplaced);

    public readonly List<Dialog> Dialogs = [];
    public readonly List<string> Toasts = [];
    /// <summary>
    /// Keeps spinner and mask calls in one list, so their order relative to each other can be
    /// checked.
    /// </summary>
    public readonly List<string> Events = [];
    public bool MaskUp, SpinnerUp;
    public string? SpinnerText;

    public Dialog? Open { get; private set; }

    public void ShowDialog(string title, string msg, string okMsg, Action? onOk, string? cancelMsg, Action? onCancel, Action? onReplaced)
    {
        // The new dialog is in place before the old one's callback runs, so that callback already
        // sees its successor in Open.
        var replaced = Open;
        Open = new Dialog(title, msg, okMsg, onOk, cancelMsg, onCancel, onReplaced);
        Dialogs.Add(Open);
        replaced?.OnReplaced?.Invoke();
    }

    public void ShowMustOk(string title, string msg, string okMsg, Action? onOk, bool autoHide) =>
        ShowDialog(title, msg, okMsg, onOk, null, null, null);

    /// <summary>
    /// Open is cleared before the callback, so a dialog shown by the callback stays open and does
    /// not count as replacing this one. Throws when no dialog is open.
    /// </summary>
    public void Ok() { var d = Open!; Open = null; d.OnOk?.Invoke(); }

    public void Cancel() { var d = Open!; Open = null; d.OnCancel?.Invoke(); }

    public void Toast(string msg, float seconds) => Toasts.Add(msg);
    public void ShowSpinner(string? msg) { SpinnerUp = true; SpinnerText = msg ?? "加载中"; Events.Add("spinner"); }
    public void HideSpinner() { SpinnerUp = false; Events.Add("hide spinner"); }
    public void ShowMask() { MaskUp = true; Events.Add("mask"); }
    public void HideMask() { MaskUp = false; Events.Add("hide mask"); }
}
