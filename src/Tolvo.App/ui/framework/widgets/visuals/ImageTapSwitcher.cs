using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// An on/off switch that starts in <see cref="turnOnAtStart"/> by switching into it once, so its page hears the
/// starting state through <see cref="onToggle"/> like any later change.
/// </summary>
public sealed class ImageTapSwitcher : Widget
{
    public bool turnOnAtStart;
    public readonly TapSwitcher switcher;
    public event Action<bool>? onToggle;

    public ImageTapSwitcher(bool turnOnAtStart, SKColor? colour = null)
    {
        Name = nameof(ImageTapSwitcher);
        this.turnOnAtStart = turnOnAtStart;
        switcher = new TapSwitcher(colour, on: !turnOnAtStart) { Anchor = Tolvo.Engine.UI.Anchors.Fill };
        Size = switcher.Size;
        Add(switcher);
        switcher.onToggle += on => onToggle?.Invoke(on);
    }

    public bool turnOn => switcher.turnOn;

    protected override void Start() => switcher.SwitchState();

    public void SwitchState() => switcher.SwitchState();

    public void TurnOn() => switcher.TurnOn();

    public void TurnOff() => switcher.TurnOff();
}
