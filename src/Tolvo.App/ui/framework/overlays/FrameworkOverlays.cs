using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>The dialog, toast and loading overlay of the interface, as the core services reach them.</summary>
public sealed class FrameworkOverlays : IOverlays
{
    /// <summary>Makes these the app's overlays; the widgets are made on first use.</summary>
    public static void Install() => Overlays.Current = new FrameworkOverlays();

    public void ShowDialog(string title, string msg, string okMsg, Action? onOk, string? cancelMsg, Action? onCancel, Action? onReplaced) =>
        DialogController.Instance.Open(title, msg, okMsg, onOk, cancelMsg, onCancel, DialogController.DialogAppearanceTheme.Default,
            onReplaced, okKeepsOpen: false);

    public void ShowMustOk(string title, string msg, string okMsg, Action? onOk, bool autoHide) =>
        DialogController.Instance.ShowMustOk(title, msg, okMsg, onOk, autoHide);

    public void Toast(string msg, float seconds) => ToastController.Instance.Show(msg, seconds);

    public void ShowSpinner(string? msg) => LoadingSpinner.Instance.Show(msg);

    public void HideSpinner() => LoadingSpinner.Instance.Hide();

    public void ShowMask() => LoadingSpinner.Instance.ShowUIMask();

    public void HideMask() => LoadingSpinner.Instance.HideUIMask();
}
