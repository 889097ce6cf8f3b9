using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

/// <summary>A light line that sweeps across its picture, pauses a random while, and sweeps again, on its own copy of the look.</summary>
public sealed class LoginPageLineStar : Component
{
    public Material? mat;
    public Box? image;

    /// <summary>Start (x) and end (y) of the sweep, in fractions of the picture.</summary>
    public Vector2 lineMoveRange;
    public Vector2 maskUVScale;
    public Vector2 maskUVMove;

    /// <summary>Fractions of the picture per second.</summary>
    public float moveSpeed = 0.5f;

    /// <summary>Bounds of the pause before each sweep, in milliseconds.</summary>
    public Vector2 onceWaitTimeRange;

    protected override void Start()
    {
        image ??= Node as Box;
        if (image == null) return;
        // Each line has its own look, so lines sweep apart.
        mat = LoginPictures.LightLine();
        image.Material = mat;
        mat.SetFloat(LoginPictures.LineWidthScale, maskUVScale.X == 0 ? 1 : maskUVScale.X);
        mat.SetFloat(LoginPictures.LineFade, maskUVMove.Y);
        Sweep().Forget("[Login] light line stopped");
    }

    async Task Sweep()
    {
        while (!IsDestroyed && mat != null)
        {
            mat.SetFloat(LoginPictures.LineMove, lineMoveRange.X);
            var wait = (int)Rng.Range(onceWaitTimeRange.X, onceWaitTimeRange.Y);
            if (wait > 0) await Frame.Delay(wait / 1000.0);
            if (IsDestroyed) return;
            var tween = mat.FloatTo(LoginPictures.LineMove, lineMoveRange.Y, moveSpeed).SetSpeedBased();
            if (!await tween) return;
        }
    }

    protected override void OnDestroy()
    {
        if (mat != null) Tween.Kill(mat);
        base.OnDestroy();
    }
}

/// <summary>
/// The creature on the login page blinks: once each time its interval (plus a random extra) has passed, and twice in
/// a row by a chance.
/// </summary>
public sealed class LoginPageTolvoBallEyeController : Component
{
    public float timeStep;
    public float timeIntervalOffset;
    public string shaderPropertyName = LoginPictures.EyeStep;
    public Material? eyeMat;
    public Box? eyeImage;
    public float timeInterval = 1;
    public Vector2 timeIntervalOffsetRange;
    public float onceBlinkTime = 0.1f;

    /// <summary>The chance of a double blink, 0 to 1.</summary>
    public float blinkTwiceChance = 0.3f;

    /// <summary>Blinks started so far; a double blink counts two.</summary>
    public int blinks { get; private set; }

    protected override void Start()
    {
        eyeMat = eyeImage?.Material;
        timeIntervalOffset = Rng.Range(timeIntervalOffsetRange.X, timeIntervalOffsetRange.Y);
    }

    protected override void Update()
    {
        if (eyeImage == null) return;
        timeStep += Frame.DeltaTime;
        if (timeStep <= timeInterval + timeIntervalOffset) return;
        timeStep = 0;
        timeIntervalOffset = Rng.Range(timeIntervalOffsetRange.X, timeIntervalOffsetRange.Y);
        var r = Rng.Range(0f, 100f);
        if (r <= blinkTwiceChance * 100) BlinkTwice().Forget("[Login] blink failed");
        else Blink();
    }

    void Blink()
    {
        blinks++;
        if (eyeMat == null) return;
        var m = eyeMat;
        m.FloatTo(shaderPropertyName, 0.1f, onceBlinkTime).OnComplete(() => m.FloatTo(shaderPropertyName, 1, onceBlinkTime));
    }

    async Task BlinkTwice()
    {
        Blink();
        await Frame.Delay(0.2);
        if (!IsDestroyed) Blink();
    }
}
