using System.Collections;
using System.Globalization;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// An integer that counts toward its target a step at a time, the previous value rolling away as it fades; large
/// values read 12K, 3M, 1G.
/// </summary>
public sealed class BigNumber : Widget
{
    int _current, _target;
    public int last;
    public int step = 1;
    public int initialValue;
    public float numbersPerSecond = 10;
    public int throwHeight = 100;
    public Label currentNumberComponent, lastNumberComponent;
    public Routine? currentAnimationRoutine;

    public BigNumber(TextStyle? style = null)
    {
        Name = nameof(BigNumber);
        var s = style ?? Style.Title with { EvenDigits = true };
        currentNumberComponent = new Label("0", s) { Name = "Current", Anchor = Anchors.Center, Wrap = false };
        lastNumberComponent = new Label("0", s) { Name = "Last", Anchor = Anchors.Center, Wrap = false, Alpha = 0 };
        Add(lastNumberComponent, currentNumberComponent);
        Size = new Vector2(s.Size * 4, s.LineHeight);
        // The flying value shows only inside the number's own line, like a rolling counter.
        ClipChildren = true;
    }

    public int current
    {
        get => _current;
        set
        {
            last = _current;
            lastNumberComponent.Text = GetNumberString(last);
            _current = value;
            currentNumberComponent.Text = GetNumberString(value);
        }
    }

    public int target
    {
        get => _target;
        set { _target = value; AnimateNumber(); }
    }

    protected override void Start()
    {
        current = initialValue;
        target = initialValue;
    }

    public void AnimateNumber()
    {
        if (currentAnimationRoutine != null) currentAnimationRoutine.Stop();
        currentAnimationRoutine = IsEnabled ? StartRoutine(Count()) : null;
    }

    public void TestClickToAdd(int n) => target = _target + n;

    IEnumerator Count()
    {
        var wait = 1 / MathF.Max(0.01f, numbersPerSecond);
        Vector2? home = null;
        while (true)
        {
            if (home is { } h) lastNumberComponent.Translation = h;
            if (_current == _target) yield break;
            // A step never passes the target, so a step above 1 still stops there.
            var up = _target > _current;
            current = up ? Math.Min(_current + Math.Max(1, step), _target) : Math.Max(_current - Math.Max(1, step), _target);
            home = lastNumberComponent.Translation;
            lastNumberComponent.KillTweens();
            if (throwHeight <= 0) lastNumberComponent.Alpha = 0;
            else
            {
                lastNumberComponent.Alpha = 1;
                var from = home.Value + new Vector2(0, up ? -throwHeight : 0);
                lastNumberComponent.Translation = from;
                lastNumberComponent.TranslateTo(from + new Vector2(0, up ? throwHeight : -throwHeight), wait);
                lastNumberComponent.FadeTo(0, wait);
            }
            yield return wait;
        }
    }

    /// <summary>The number as the widget writes it: 999, 1K, 999K, 1M, 1G; divisions truncate toward zero.</summary>
    public static string GetNumberString(int x)
    {
        var m = Math.Abs((long)x);
        return m switch
        {
            < 1000 => x.ToString(CultureInfo.InvariantCulture),
            < 1_000_000 => (x / 1000).ToString(CultureInfo.InvariantCulture) + "K",
            < 1_000_000_000 => (x / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M",
            _ => (x / 1_000_000_000).ToString(CultureInfo.InvariantCulture) + "G",
        };
    }
}
