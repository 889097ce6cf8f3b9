using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The answer book's icon on the creature menu idles in three small ways, a float, a wobble and a nod, and at the end
/// of each picks the next at random, so the tile never loops the same motion.
/// </summary>
public sealed class TolvoPageDivinationIconAnimatorController : Component
{
    /// <summary>Seconds of one idle motion.</summary>
    public const float ClipLength = 2.4f;

    public UIElement? icon;

    /// <summary>The trigger last set: "Next1", "Next2" or "Next3".</summary>
    public string lastTrigger { get; private set; } = "Next1";

    /// <summary>The idle motion playing, 1 to 3.</summary>
    public int current { get; private set; } = 1;

    float time;

    /// <summary>Called when a motion ends; the next one is drawn uniformly whatever <paramref name="currentIndex"/> was.</summary>
    public void PlayNext(int currentIndex)
    {
        current = Rng.Range(1, 4);
        lastTrigger = "Next" + current;
        time = 0;
    }

    protected override void Update()
    {
        if (icon == null) return;
        time += Frame.DeltaTime;
        if (time >= ClipLength) PlayNext(current);
        var u = time / ClipLength;
        var wave = MathF.Sin(u * MathF.Tau);
        // Each motion starts and ends at rest, so switching between them never jumps.
        switch (current)
        {
            case 1:
                icon.Translation = new Vector2(0, 6 * MathF.Sin(u * MathF.PI));
                icon.Angle = 0;
                break;
            case 2:
                icon.Translation = Vector2.Zero;
                icon.Angle = 9 * MathF.Sin(u * MathF.Tau * 2) * (1 - u);
                break;
            default:
                icon.Translation = new Vector2(0, -3 * MathF.Abs(wave));
                icon.Angle = -4 * wave;
                break;
        }
    }

    protected override void OnDisable()
    {
        if (icon == null) return;
        icon.Translation = Vector2.Zero;
        icon.Angle = 0;
    }
}
