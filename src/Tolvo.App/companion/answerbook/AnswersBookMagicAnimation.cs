using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.AnswerBook;

/// <summary>
/// The answer book's sigils: rings that turn every fixed step and sparks that pulse every frame. Asking spins them
/// up and down again over ten seconds; the squares flash brighter the better they line up when they stop.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class AnswersBookMagicAnimation : Component
{
    public sealed class RotateData
    {
        public UIElement tr = null!;
        /// <summary>Base speed in degrees per fixed step; its sign is the direction.</summary>
        public float osp;
        public float sp;
        public bool pause, notWorkOnUpdate;
    }

    public sealed class FlashData
    {
        public UIElement sr = null!;
        public float oa, ta, t = 1, alphaInterval;
        public bool endFlash, pause, notWorkOnUpdate;
    }

    public bool pause;
    public readonly List<RotateData> rotateItems = [];
    public readonly List<FlashData> flashItems = [];

    public void Initialize()
    {
        InitializeRotateItems();
        InitializeFlashItems();
    }

    public void InitializeRotateItems()
    {
        foreach (var r in rotateItems)
        {
            r.pause = false;
            r.sp = r.osp;
        }
    }

    public void InitializeFlashItems()
    {
        foreach (var f in flashItems)
        {
            f.pause = false;
            f.alphaInterval = MathF.Abs(f.ta - f.oa);
        }
    }

    protected override void FixedUpdate()
    {
        if (pause) return;
        foreach (var r in rotateItems)
            if (!r.pause && !r.notWorkOnUpdate) r.tr.Angle += r.sp;
    }

    protected override void Update()
    {
        if (pause) return;
        var time = (float)Frame.Time;
        foreach (var f in flashItems)
            if (!f.pause && !f.notWorkOnUpdate) f.sr.Alpha = f.oa + PingPong(time * f.alphaInterval * f.t, f.ta - f.oa);
    }

    public static float Repeat(float x, float m) => Math.Clamp(x - MathF.Floor(x / m) * m, 0, m);

    public static float PingPong(float x, float length) => length == 0 ? 0 : length - MathF.Abs(Repeat(x, 2 * length) - length);

    public async Task PlayAppearAnim()
    {
        pause = false;
        foreach (var f in flashItems)
        {
            f.sr.KillTweens();
            _ = f.sr.FadeTo(f.ta, 0.5f);
        }
        await Frame.Delay(0.5);
    }

    public async Task PlayDisappearAnim()
    {
        pause = true;
        foreach (var f in flashItems)
        {
            f.sr.KillTweens();
            _ = f.sr.FadeTo(0, 1);
        }
        await Frame.Delay(1.0);
    }

    public async Task PlayMagicAnim()
    {
        foreach (var r in rotateItems)
        {
            var s = r.osp < 0 ? -1 : 1;
            var k = Rng.Range(0, 5);
            var peak = r.osp * 8 + 4 * s + k * s;
            Tween.Kill(r);
            _ = Tween.To(() => r.sp, v => r.sp = v, peak, 5).SetTarget(r)
                .OnComplete(() => _ = Tween.To(() => r.sp, v => r.sp = v, 0, 5).SetTarget(r));
        }
        await Frame.Delay(9);
        var ending = flashItems.Where(f => f.endFlash).ToList();
        foreach (var f in ending) f.pause = true;
        var d = CalculateAverageRotationDifference(ending.Select(f => f.sr.Angle).ToList());
        foreach (var f in ending)
        {
            f.sr.KillTweens();
            f.sr.Alpha = (d + 1) * f.oa + 0.3f;
            _ = f.sr.FadeTo(f.oa, 2);
        }
        await Frame.Delay(2.5);
    }

    /// <summary>0 to 6: 6 when the square sigils line up, 0 when they are on average 30 degrees or more apart.</summary>
    public static float CalculateAverageRotationDifference(IReadOnlyList<float> angles)
    {
        // With fewer than two there is nothing to line up: the flash is as bright as for aligned ones.
        if (angles.Count < 2) return 6;
        float sum = 0;
        var pairs = 0;
        for (var i = 0; i < angles.Count; i++)
            for (var j = i + 1; j < angles.Count; j++)
            {
                sum += CalculateAngleDifference(angles[i], angles[j]);
                pairs++;
            }
        return Math.Clamp(30 - sum / pairs, 0, 30) / 5;
    }

    /// <summary>How far two square sigils are from lining up, 0 to 45 degrees.</summary>
    public static float CalculateAngleDifference(float a, float b)
    {
        a = Repeat(a, 360);
        b = Repeat(b, 360);
        var best = float.MaxValue;
        foreach (var turn in (ReadOnlySpan<float>)[0, 90, 180, 270])
        {
            var diff = MathF.Abs(Repeat(a - turn, 360) - b);
            if (diff > 180) diff = 360 - diff;
            best = MathF.Min(best, diff);
        }
        return best;
    }

    public async Task OnShowAnswers(Action? onStart, Action? onComplete)
    {
        onStart?.Invoke();
        PlayAppearAnim().Forget("[AnswerBook] appearing failed");
        await PlayMagicAnim();
        onComplete?.Invoke();
        await PlayDisappearAnim();
        if (GlobalUIMask.HasInstance) GlobalUIMask.Instance.Hide();
    }
}
#pragma warning restore CA1051, IDE1006
