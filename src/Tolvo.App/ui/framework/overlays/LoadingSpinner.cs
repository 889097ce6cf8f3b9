using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>
/// The loading overlay: a turning ring over a message, faded in and out in 0.2 s. It is never deactivated, only
/// transparent, and it does not block input itself: its own full-screen mask does, switched by
/// <see cref="ShowUIMask"/> and <see cref="HideUIMask"/>. Dialogs lie above both.
/// </summary>
/// <example><code>await SaveAsync().ShowLoading("保存中");   // the wrapper drives mask and spinner</code></example>
public sealed partial class LoadingSpinner : SingletonComponent<LoadingSpinner>
{
    public const string DefaultMsg = "加载中";

    public UIElement spinner = null!;
    public UIElement overlayGroup = null!;
    public UIElement uiMask = null!;
    public Label msgText = null!;
    public float transitionTime = 0.2f;

    protected override void Awake()
    {
        base.Awake();
        BuildWidget();
    }

    protected override void OnDestroy()
    {
        overlayGroup?.Destroy();
        uiMask?.Destroy();
        base.OnDestroy();
    }

    public bool IsMaskShown => uiMask.ActiveSelf;

    public void Show() => Show(null);

    public void Show(string? msg)
    {
        StopFades();
        msgText.Text = msg ?? DefaultMsg;
        overlayGroup.Alpha = 0;
        overlayGroup.FadeTo(1, transitionTime);
        EventTracker.AddHint("LoadingSpinner.Show msg = " + msgText.Text);
    }

    public void Hide()
    {
        StopFades();
        overlayGroup.FadeTo(0, transitionTime).OnComplete(() => msgText.Text = "");
        EventTracker.AddHint("LoadingSpinner.Hide");
    }

    public void ShowUIMask() => uiMask.SetActive(true);

    public void HideUIMask() => uiMask.SetActive(false);

    void StopFades()
    {
        overlayGroup.KillTweens();
        spinner.KillTweens();
    }
}

/// <summary>An arc that goes round by itself while it is shown.</summary>
public sealed class TurningArc : Arc
{
    public TurningArc() => WantTicks();

    /// <summary>Degrees a second.</summary>
    public float Speed { get; set; } = OverlayLook.SpinnerSpeed;

    protected override void Tick(float dt)
    {
        if (Alpha <= 0) return;
        StartAngle = (StartAngle + Speed * dt) % 360;
    }
}
