using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

/// <summary>
/// The named states a tab plays when it becomes current or stops being current. Playing at normalized time 0.99
/// shows the state's end at once; at 0 it runs its whole length.
/// </summary>
public abstract class TabStateClip : Component
{
    public abstract void Play(string state, float normalizedTime);
}

/// <summary>A tab's words: in the colour for text on the highlight when current, secondary otherwise.</summary>
public sealed class TabLabelClip(Label label, SKColor current, SKColor other) : TabStateClip
{
    public const float Seconds = 0.25f;

    public override void Play(string state, float normalizedTime)
    {
        var to = state == TabBar.EnterState ? current : other;
        label.KillTweens();
        if (normalizedTime >= 0.99f) label.Color = to;
        else label.ColorTo(to, Seconds * (1 - normalizedTime)).SetEase(Ease.OutCubic);
    }
}
