using System.Collections;
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A count-down in whole seconds, written through <see cref="textFormat"/> (hours {0}, minutes {1}, seconds {2}),
/// with its share left raised every frame and an event at the end. One count runs at a time.
/// </summary>
public sealed class CountDown : Widget
{
    public bool started;
    public int originalTotalSeconds;
    public int currentSecond;
    public Routine? currentRoutine;
    public float progress;
    public string textFormat = "{1:00}:{2:00}";
    public Label text;
    public event Action? onFinish;
    public event Action<float>? onUpdate;

    public CountDown(TextStyle? style = null)
    {
        Name = nameof(CountDown);
        text = new Label("", style ?? Style.Clock) { Name = "Text", Anchor = Anchors.Center, Wrap = false };
        Add(text);
        Size = new System.Numerics.Vector2((style ?? Style.Clock).Size * 3, (style ?? Style.Clock).LineHeight);
    }

    public bool Started => started;

    public void BeginCountDown(int seconds, int minutes, int hours)
    {
        StopCountDown();
        originalTotalSeconds = seconds + 60 * minutes + 3600 * hours;
        Begin(originalTotalSeconds);
    }

    /// <summary>Counts down from <paramref name="value"/> seconds, replacing a count that runs.</summary>
    public void BeginCountDown(int value)
    {
        StopCountDown();
        Begin(value);
    }

    void Begin(int total) => currentRoutine = StartRoutine(Count(total));

    public void StopCountDown() => currentRoutine?.Stop();

    public void ContinueCountDown()
    {
        if (currentRoutine == null) return;
        currentRoutine.Stop();
        Begin(currentSecond);
    }

    public void TeminateCountDown()
    {
        currentRoutine?.Stop();
        currentRoutine = null;
        started = false;
    }

    IEnumerator Count(int total)
    {
        started = true;
        currentSecond = total;
        while (true)
        {
            if (currentSecond <= 0)
            {
                started = false;
                onFinish?.Invoke();
                yield break;
            }
            text.Text = string.Format(CultureInfo.InvariantCulture, textFormat, currentSecond / 3600, currentSecond / 60 % 60, currentSecond % 60);
            yield return 1f;
            currentSecond--;
        }
    }

    protected override void Update()
    {
        if (!started) return;
        // Before a full begin there is no total to measure against.
        progress = originalTotalSeconds > 0 ? (float)currentSecond / originalTotalSeconds : 0;
        onUpdate?.Invoke(progress);
    }
}
