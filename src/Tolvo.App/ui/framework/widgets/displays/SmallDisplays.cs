/*
 * Holds three independent display widgets: a decorative clock, a figure with its unit, and a row
 * of a statistics record. The clock drives itself, restarting on enable and stepping its hands in
 * Update while pause is false. The other two change when their setters are called, which write
 * straight into their labels.
 */
using System.Globalization;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>A decorative clock whose two hands turn a little every frame; it can pause.</summary>
public sealed class ClockBar : Widget
{
    public bool pause;
    public bool spawnOnEnable = true;
    public UIElement? minutesClock, secondsClock;
    /// <summary>Degrees a frame.</summary>
    public float minutesClockSpeed = 0.1f, secondClockSpeed = 1.2f;

    public ClockBar(float size, SKColor? colour = null)
    {
        Name = nameof(ClockBar);
        Size = new Vector2(size);
        var ink = colour ?? Theme.Accent;
        // The stroke's lower end is pinned to the centre of a square as large as the face. Turning
        // that square therefore swings the stroke about the clock's centre, not about its own
        // middle.
        UIElement Hand(string name, float length, float width, SKColor c) =>
            new UIElement(new Box
            {
                Name = "Stroke", Anchor = new AnchorPreset(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0)),
                Size = new Vector2(width, length), Corners = Corners.Pill, Fill = c
            })
            { Name = name, Anchor = Anchors.Center, Size = new Vector2(size) };
        Add(new Ring { Name = "Face", Anchor = Anchors.Fill, Color = Theme.Track, Thickness = Theme.RingWidth },
            minutesClock = Hand("Minutes", size * 0.3f, Theme.RingWidth * 1.6f, Theme.Text),
            secondsClock = Hand("Seconds", size * 0.42f, Theme.RingWidth, ink),
            new Box { Name = "Hub", Anchor = Anchors.Center, Size = new Vector2(Theme.RingWidth * 3), Corners = Corners.Pill, Fill = ink });
    }

    /// <summary>
    /// This runs at each enabling, so a clock that is hidden and shown again starts from twelve
    /// unless spawnOnEnable is off.
    /// </summary>
    protected override void OnEnable()
    {
        if (spawnOnEnable) Initialize();
    }

    /// <summary>Turns both hands back to twelve, waits half a second, then lets them run.</summary>
    public void Initialize() => Reset().Forget("[ClockBar] reset failed");

    async Task Reset()
    {
        pause = true;
        if (minutesClock != null) minutesClock.Angle = 0;
        if (secondsClock != null) secondsClock.Angle = 0;
        await Frame.Delay(0.5);
        pause = false;
    }

    public void Pause() => pause = true;

    public void Resume() => pause = false;

    protected override void Update()
    {
        if (pause) return;
        // Subtracting turns the hand clockwise. The step is per frame and not scaled by time, so
        // at the default 1.2 degrees a turn takes 300 frames, and the minute hand's 0.1 takes
        // 3600.
        if (secondsClock != null) secondsClock.Angle -= secondClockSpeed;
        if (minutesClock != null) minutesClock.Angle -= minutesClockSpeed;
    }
}

/// <summary>A figure with a prefix and a suffix, and its unit in a smaller caption beside it.</summary>
public sealed class DataMonitor : Row
{
    /// <summary>
    /// The figure as it was passed in, without prefix or suffix.
    /// </summary>
    public string dataTexString = "";
    public Label dataTex, unitTex;
    public string prefixString = "", suffixString = "";

    public DataMonitor(string figure = "0", string unit = "", TextStyle? style = null)
    {
        Name = nameof(DataMonitor);
        Gap = Theme.GapSmall / 2;
        CrossAlign = Align.End;
        // The with expression binds tighter than ??, so even digits are added to the default style
        // alone; a style passed in is used as it is.
        dataTex = new Label("", style ?? Style.Title with { EvenDigits = true }) { Name = "Data", Wrap = false };
        unitTex = new Label(unit, Style.Caption.WithColor(Theme.TextSecondary)) { Name = "Unit", Wrap = false, Margin = new Thickness(0, 0, 0, Theme.GapSmall / 2) };
        Add(dataTex, unitTex);
        SetDataText(figure);
    }

    public void SetDataText(string tex)
    {
        dataTexString = tex;
        // Prefix and suffix are read at this moment, so a change to either shows only after the
        // next call.
        dataTex.Text = prefixString + tex + suffixString;
    }

    public void SetUnitText(string tex) => unitTex.Text = tex;

    /// <summary>
    /// Returns the text as displayed, prefix and suffix included; GetDataTexString gives the bare
    /// figure.
    /// </summary>
    public string GetData() => dataTex.Text;

    public string GetUnit() => unitTex.Text;

    public string GetDataTexString() => dataTexString;
}

/// <summary>One row of a statistics record: its date range and its score with a smaller unit.</summary>
public sealed class RecordItems : Row
{
    public const string NoData = "暂无";

    public Label dateText, scoreText;

    public RecordItems()
    {
        Name = nameof(RecordItems);
        Gap = Theme.Gap;
        dateText = new Label(NoData, Style.Body.WithColor(Theme.TextSecondary)) { Name = "Date", Flex = 1 };
        scoreText = new Label("", Style.Figure) { Name = "Score", Wrap = false };
        Add(dateText, scoreText);
    }

    /// <summary>
    /// Only the date changes here; the score keeps its text until SetNullScore or SetScore is
    /// called.
    /// </summary>
    public void SetNoData() => dateText.Text = NoData;

    public void SetDate(LocalDate fromDate, LocalDate toDate, string format) =>
        dateText.Text = fromDate.ToString(format, CultureInfo.InvariantCulture) + "-" + toDate.ToString(format, CultureInfo.InvariantCulture);

    public void SetStringDate(string value) => dateText.Text = value;

    public void SetNullScore() => scoreText.Text = "";

    /// <summary>
    /// The score gets two decimals and the size tag shrinks only the unit: 87.5, "pts" and 60 give
    /// 87.50&lt;size=60%&gt;pts&lt;/size&gt;.
    /// </summary>
    public void SetScore(float score, string unit, float sizePercent) =>
        scoreText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2}<size={1}%>{2}</size>", score, sizePercent, unit);
}
