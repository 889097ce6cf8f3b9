using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>
/// A short text over every page for a while, low on the screen or above an open sheet: it fades in over 0.5 s, stays until <c>seconds</c> have passed since
/// it was shown, then fades out over 0.5 s. A new toast cuts the one on screen off.
/// </summary>
/// <example><code>ToastController.Instance.Show("长度超过限制");</code></example>
public sealed partial class ToastController : SingletonComponent<ToastController>
{
    public const float FadeSeconds = 0.5f;
    public const float DefaultSeconds = 1.5f;

    public Sequence? tweenerSequence;
    public Label text = null!;
    public UIElement canvas_group = null!;
    public UIElement toastWidgetInstance = null!;

    protected override void Awake()
    {
        base.Awake();
        toastWidgetInstance = BuildWidget();
        text = (Label)toastWidgetInstance.Find("Toast/Panel/Text")!;
        canvas_group = toastWidgetInstance;
        Hide();
    }

    protected override void OnDestroy()
    {
        toastWidgetInstance?.Destroy();
        base.OnDestroy();
    }

    public void Show(string msg, float seconds = DefaultSeconds)
    {
        Log.Info("[Toast] " + msg);
        EventTracker.AddHint("Toast: " + msg);
        toastWidgetInstance.SetActive(true);
        tweenerSequence?.Kill();
        var sequence = Tween.Sequence();
        text.Text = msg;
        ((UIElement)toastWidgetInstance.Find("Toast")!).AnchoredPosition = new Vector2(0, Lift());
        canvas_group.Alpha = 0;
        // The fade-out starts at its own time, even before the fade-in has ended.
        sequence.Append(canvas_group.FadeTo(1, FadeSeconds))
            .Join(canvas_group.FadeTo(0, FadeSeconds).SetDelay(MathF.Max(0, seconds)))
            .OnComplete(() => toastWidgetInstance.SetActive(false));
        tweenerSequence = sequence;
    }

    /// <summary>
    /// How high the toast stands: low on the screen, or just above the topmost open sheet, whose lines it would
    /// otherwise cover.
    /// </summary>
    static float Lift()
    {
        if (!UILayers.IsInstalled) return OverlayLook.ToastLift;
        // A sheet on its way out is left to go: the toast stays where it will still read once the sheet is gone.
        var sheet = UIInspector.VisibleElements(UILayers.Root).OfType<SheetView>()
            .LastOrDefault(s => s.ParentElement is not { } page || !PageMotion.Of(page).Closing);
        if (sheet == null) return OverlayLook.ToastLift;
        return Math.Clamp(sheet.WorldRect.Top + Theme.Gap, OverlayLook.ToastLift, Screen.Height - OverlayLook.ToastLift);
    }

    public void Hide()
    {
        tweenerSequence?.Kill();
        tweenerSequence = null;
        canvas_group.Alpha = 0;
        toastWidgetInstance.SetActive(false);
    }
}
