/*
 * Builds a horizontal row of equal icons and, while the row is active, runs a routine that tints
 * them one by one from dark to light. The rise of an arrow is awaited but its fall is not, so one
 * arrow fades back while the next lights up. After the last arrow the routine rests, then begins a
 * new round.
 */
using System.Collections;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>A row of arrows that light up one after another, pausing after each round: it points the way.</summary>
public sealed class ArrowGroupController : Widget
{
    public bool playOnEnable = true;
    public float changeColorInterval = 0.15f;
    public float finishWaitInterval = 1;
    public SKColor darkArrowColor = Theme.Track, lightArrowColor = Theme.Accent;
    public List<Glyph?> arrows = [];

    public ArrowGroupController(int count = 3, Icon icon = Icon.ChevronRight, float size = Theme.IconSize)
    {
        Name = nameof(ArrowGroupController);
        // The negative gap pulls neighbours together by a third of the icon size: at size 60 they
        // overlap by 20.
        Layout = new StackLayout(Axis.Horizontal) { Gap = -size / 3 };
        Size = new Vector2(float.NaN);
        for (var i = 0; i < count; i++)
        {
            var a = new Glyph(icon, size, darkArrowColor) { Name = "Arrow" + i };
            arrows.Add(a);
            Add(a);
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable) StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        while (ActiveInHierarchy)
        {
            foreach (var arrow in arrows)
            {
                // Ends the whole routine, not just this round; after that only OnEnable starts
                // another.
                if (!ActiveInHierarchy || arrow == null || arrow.IsDestroyed) yield break;
                yield return Tween.To(() => arrow.Colour, v => arrow.Colour = v, lightArrowColor, changeColorInterval).SetTarget(arrow).Completion;
                Tween.To(() => arrow.Colour, v => arrow.Colour = v, darkArrowColor, changeColorInterval).SetTarget(arrow);
            }
            // Cuts the wait to whole milliseconds, so 1.2345 becomes 1.234 seconds.
            yield return (int)(finishWaitInterval * 1000) / 1000f;
            LoopDefender.CheckLoop();
        }
    }
}
