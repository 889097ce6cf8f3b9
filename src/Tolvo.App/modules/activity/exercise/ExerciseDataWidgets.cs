using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Shows a detail panel only while a finger rests on the element this sits on, placed at a marker. Any finger
/// that is lifted, anywhere, hides it; a disabled widget leaves the panel as it is.
/// </summary>
public sealed class ShowDifferentExerciseData : Component
{
    public UIElement exerciseDistanceDataObj = null!;
    public UIElement followPos = null!;

    UIElement Area => (UIElement)Node;

    protected override void OnEnable()
    {
        Area.FingerUpdate += OnFingerUpdate;
        Area.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        Area.FingerUpdate -= OnFingerUpdate;
        Area.FingerUp -= OnFingerUp;
    }

    public void OnFingerUpdate(Finger finger)
    {
        var inside = Area.WorldRect.Contains(finger.Position);
        exerciseDistanceDataObj.SetActive(inside);
        if (!inside) return;
        // The panel takes the marker's place: its centre is moved onto the marker's.
        var at = exerciseDistanceDataObj.WorldRect.Center - exerciseDistanceDataObj.Translation;
        exerciseDistanceDataObj.Translation = followPos.WorldRect.Center - at;
    }

    public void OnFingerUp(Finger finger) => exerciseDistanceDataObj.SetActive(false);
}

/// <summary>The distance of each kind of exercise, one display a kind, in kilometres.</summary>
public sealed class DifferentExerciseData : Column
{
    public readonly DataMonitor walkingData, runningData, cyclingData;

    public DifferentExerciseData()
    {
        Name = nameof(DifferentExerciseData);
        Gap = Theme.GapSmall;
        walkingData = Monitor();
        runningData = Monitor();
        cyclingData = Monitor();
        Add(Text("各类运动距离", Style.Caption.WithColor(Theme.TextSecondary)),
            Line("步行", walkingData), Line("跑步", runningData), Line("骑行", cyclingData));
        // No kind of exercise recorded here is a ride.
        cyclingData.ParentElement?.SetActive(false);
    }

    static DataMonitor Monitor() => new("0.00", "公里", Style.Figure);

    static Row Line(string kind, DataMonitor monitor) =>
        new(Text(kind, Style.Body), new Spacer(), monitor) { CrossAlign = Align.Center };

    /// <summary>Walking from the walks; running from the runs and the jogs. Distances in metres.</summary>
    public void SetRecords(IEnumerable<ExerciseRecord> records)
    {
        double walked = 0, ran = 0;
        foreach (var r in records)
        {
            if (r.exerciseType == ExerciseType.Walking) walked += r.totalDistance;
            else if (r.exerciseType is ExerciseType.Running or ExerciseType.Jogging) ran += r.totalDistance;
        }
        walkingData.SetDataText(Kilometres(walked));
        runningData.SetDataText(Kilometres(ran));
    }

    static string Kilometres(double metres) => (metres / 1000).ToString("F2", CultureInfo.InvariantCulture);
}
