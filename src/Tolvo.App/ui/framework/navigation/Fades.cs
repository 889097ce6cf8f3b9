using System.Numerics;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>How a page of <see cref="UIManager"/> comes and goes: <see cref="Show"/> when opened, <see cref="Close"/> when hidden.</summary>
public interface IFade
{
    void Show(UIElement page);

    void Close(UIElement page);
}

/// <summary>A menu page: there at once, gone at once.</summary>
public sealed class FadeMenu : IFade
{
    public void Show(UIElement page)
    {
        PageMotion.Of(page).Begin(closing: false);
        page.Scale = Vector2.One;
        page.Alpha = 1;
        page.SetActive(true);
    }

    public void Close(UIElement page)
    {
        PageMotion.Of(page).Begin(closing: false);
        page.SetActive(false);
    }
}

/// <summary>A full page: slides in from the right edge in 0.4 s and leaves at once.</summary>
public sealed class FadePage : IFade
{
    public const float SlideSeconds = 0.4f;

    public void Show(UIElement page)
    {
        // While it slides, the part of the screen it has not reached yet shows what lies below it.
        PageMotion.Of(page).Stop();
        var opaque = page.Opaque;
        page.Opaque = false;
        var motion = PageMotion.Of(page).Begin(closing: false, onStopped: () => page.Opaque = opaque);
        page.Scale = Vector2.One;
        page.Alpha = 1;
        page.SetActive(true);
        var rest = page.Translation;
        page.Translation = rest + new Vector2(Screen.Width, 0);
        motion.Run(page.TranslateTo(rest, SlideSeconds).SetEase(Ease.OutExpo).OnComplete(() =>
        {
            motion.Finish();
            page.Opaque = opaque;
        }));
    }

    public void Close(UIElement page)
    {
        PageMotion.Of(page).Begin(closing: false);
        page.SetActive(false);
    }
}

/// <summary>
/// A page over the one below: rises 200 units while it grows from 0.4 and fades in, in 0.3 s; it fades out in
/// 0.3 s and is deactivated when the fade ends.
/// </summary>
public sealed class FadePopup : IFade
{
    public const float Seconds = 0.3f;
    public const float Rise = 200;
    public const float StartScale = 0.4f;

    public void Show(UIElement page)
    {
        var motion = PageMotion.Of(page).Begin(closing: false);
        page.SetActive(true);
        var rest = page.Translation;
        page.Translation = rest - new Vector2(0, Rise);
        motion.Run(page.TranslateTo(rest, Seconds));
        page.Scale = new Vector2(StartScale);
        motion.Run(page.ScaleTo(1, Seconds).SetEase(Ease.OutBack));
        page.Alpha = 0;
        motion.Run(page.FadeTo(1, Seconds).OnComplete(motion.Finish));
    }

    public void Close(UIElement page)
    {
        var motion = PageMotion.Of(page).Begin(closing: true);
        motion.Run(page.FadeTo(0, Seconds).SetEase(Ease.OutBack).OnComplete(() =>
        {
            motion.Finish();
            page.SetActive(false);
        }));
    }
}
