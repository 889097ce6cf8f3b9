/*
 * Moves one finger in, out, back in and up over a widget and checks after each tick whether its
 * panel is shown. Press, MoveTo, Release and Tick come from the test base; a tick has to follow
 * each input before the panel's state is read.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using Tolvo.App.Tests.Widgets;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Exercise;

/// <summary>The distance panel shows only while a finger rests on its widget.</summary>
public sealed class ExerciseDataWidgetTests : WidgetTestBase
{
    [Fact]
    public void The_panel_follows_a_finger_inside_and_goes_on_leaving_or_lifting_but_not_while_disabled()
    {
        var area = new Box { Name = "Area", Width = 400, Height = 200 };
        var marker = new Box { Name = "Marker", Width = 100, Height = 100 };
        // Left out of the column's layout, so the panel can be placed on the marker instead of
        // below the area.
        var panel = new Box { Name = "Panel", Width = 300, Height = 150, IgnoreLayout = true };
        panel.SetActive(false);
        Show(new Column(marker, area, panel) { Gap = 40 });
        var show = area.AddComponent<ShowDifferentExerciseData>();
        show.exerciseDistanceDataObj = panel;
        show.followPos = marker;
        Tick();
        var inside = CenterOf(area);
        // The area reaches 100 from its centre in height, so a shift of 400 is well outside it.
        var outside = inside + new Vector2(0, -400);

        Press(inside);
        Tick();
        // A move of 20 stays inside the area, whose half width is 200.
        MoveTo(inside + new Vector2(20, 0));
        Tick();
        Assert.True(panel.ActiveSelf);
        UILayout.Run();
        Assert.Equal(marker.WorldRect.Center, panel.WorldRect.Center);

        MoveTo(outside);
        Tick();
        Assert.False(panel.ActiveSelf);
        MoveTo(inside);
        Tick();
        Assert.True(panel.ActiveSelf);
        // The panel is showing when the finger lifts, so this checks the lifting and not the
        // earlier leaving.
        Release(outside);
        Tick();
        Assert.False(panel.ActiveSelf);

        // Switched off, the widget leaves the panel as it was.
        show.Enabled = false;
        Press(inside);
        Tick();
        MoveTo(inside + new Vector2(20, 0));
        Tick();
        Assert.False(panel.ActiveSelf);
        Release(inside);
    }
}
