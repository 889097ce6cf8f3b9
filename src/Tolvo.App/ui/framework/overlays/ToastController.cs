using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>
/// A short text over every page for a while: it fades in over 0.5 s, stays until <c>seconds</c> have passed since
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
        canvas_group.Alpha = 0;
        // The fade-out starts at its own time, even before the fade-in has ended.
        sequence.Append(canvas_group.FadeTo(1, FadeSeconds))
            .Join(canvas_group.FadeTo(0, FadeSeconds).SetDelay(MathF.Max(0, seconds)))
            .OnComplete(() => toastWidgetInstance.SetActive(false));
        tweenerSequence = sequence;
    }

    public void Hide()
    {
        tweenerSequence?.Kill();
        tweenerSequence = null;
        canvas_group.Alpha = 0;
        toastWidgetInstance.SetActive(false);
    }
}
