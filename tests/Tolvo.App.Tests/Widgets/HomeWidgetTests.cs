/*
 * Tests the home screen's widgets: sliding tabs, the menu, the round button, the exercise route
 * map and the star background. The tests often act again before an animation has ended, then let
 * time run and check that everything has settled in its proper state. The map test also relies on
 * ExerciseManager, a singleton with which the map registers itself.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Widgets;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

public sealed class HomeWidgetTests : WidgetTestBase
{
    [Fact]
    public void A_tab_change_in_mid_slide_leaves_every_page_in_its_place()
    {
        var tabs = com.TolvoTech.Tolvo3D.Scripts.UI.Control.TabBar.Strip("待办", "习惯", "统计");
        var pages = new[] { Text("一", Style.Body), Text("二", Style.Body), Text("三", Style.Body) }.Select(l => (UIElement)new Box(l)).ToArray();
        var manager = new TabManager(tabs.Bar, pages) { Anchor = Anchors.Center, Size = new Vector2(900, 900) };
        Show(new Column(tabs, manager) { Anchor = Anchors.Fill });
        var buttons = tabs.Bar.tabButtons;
        // Changes the tab from code, without a tap on the bar.
        void Jump(int tab) { tabs.Bar.currentIndex = tab; tabs.Bar.InitTab(); }
        Tap(buttons[2]);
        Run(0.1f);
        // Each jump comes 0.1 s into the previous slide; only the last one gets the time to
        // finish.
        Jump(1);
        Run(0.1f);
        Jump(0);
        Run(0.5f);
        Assert.Equal(0, manager.currentTab);
        Assert.Equal(Vector2.Zero, pages[0].Translation);
        Assert.True(pages[0].ActiveSelf);
        Assert.False(pages[1].ActiveSelf || pages[2].ActiveSelf);
        // Page 1 was interrupted in mid-slide before, so this shows that no leftover offset
        // remains when it returns.
        Jump(1);
        Run(0.5f);
        Assert.Equal(Vector2.Zero, pages[1].Translation);
    }

    [Fact]
    public void Home_closes_the_menu_or_opens_it_and_an_entry_closes_it()
    {
        var entry = SecondaryButton("商店");
        var home = IconButton(Icon.Home);
        var menu = new TolvoMenuController(home, new Box(), new Column(entry) { Anchor = Anchors.Center }, entry);
        Show(menu);
        Tap(home);
        Run(0.3f);
        Assert.True(menu.showingMenu);
        Tap(entry);
        // Read right after the tap: the flag changes at once and does not wait for the closing
        // animation.
        Assert.False(menu.showingMenu);
        Run(0.3f);
        Tap(home);
        // The second tap comes without a pause and has to close a menu that is still opening.
        Tap(home);
        Assert.False(menu.showingMenu);
    }

    [Fact]
    public void A_press_and_lift_in_one_frame_does_not_stick()
    {
        var area = new Box { Name = "Area", Size = new Vector2(300), Anchor = Anchors.Center, Hittable = true };
        var eye = new Box { Size = new Vector2(60), Anchor = Anchors.Center };
        var ball = new Box { Size = new Vector2(200), Anchor = Anchors.Center };
        var button = Show(new TolvoButtonController(area, eye, ball, new Clip(1, _ => { })));
        Tick();
        var p = CenterOf(area) + new Vector2(60, 0);
        Press(p);
        // There is no tick in between, so the button gets both events in the same frame and must
        // still end up idle.
        Release(p);
        Run(0.5f);
        Assert.Equal(MetaBallClickState.Idle, button.metaBallClickState);
        Assert.True(button.animator.Enabled);
        Press(p);
        Tick(3);
        Assert.Equal(MetaBallClickState.Down, button.metaBallClickState);
        // The press is 60 to the right of the centre, and the ball follows to that side by 28, to
        // one decimal.
        Assert.Equal(28, ball.Translation.X, 1);
        Release(p);
        Run(0.5f);
        Assert.Equal(MetaBallClickState.Idle, button.metaBallClickState);
        Assert.Equal(Vector2.Zero, ball.Translation);
    }

    [Fact]
    public void The_route_area_grows_keeping_its_shape_and_slides_past_a_kilometre()
    {
        var map = Show(new ExerciseMap());
        Assert.Same(map, ExerciseManager.Instance.exerciseMap);
        map.UpdateGPSData(116.4, 39.9, 1, doAnimate: false);
        // The first position becomes the origin, with an area of 15 by 15 m centred on it.
        Assert.Equal(new ExerciseMap.Area(-7.5f, -7.5f, 15, 15), map.mapArea);
        // 10 m east.
        var east = 10 / (20037508.342789244 / 180);
        map.UpdateGPSData(116.4 + east, 39.9, 1, doAnimate: false);
        // 10 m lies beyond the edge at 7.5, so the right side moves there. The width is now 17.5,
        // and the height grows by the same ratio.
        Assert.Equal(10, map.mapArea.xMax, 2);
        Assert.Equal(15 * 17.5f / 15, map.mapArea.height, 2);

        map.mapArea = new ExerciseMap.Area(-500, -500, 1000, 1000);
        map.UpdateGPSData(116.4 + east * 200, 39.9, 1, doAnimate: false);
        // The position is 2000 m east and the area is already 1000 m wide. It keeps that width and
        // moves until its right edge meets the new point.
        Assert.Equal(1000, map.mapArea.width, 1);
        Assert.Equal(2000, map.mapArea.xMax, 1);
        Tick();
        var edge = map.MapToWorldPos(new Vector2(5000, 0));
        // A point far outside the area is held at the border of the display.
        Assert.Equal(map.displayRect.WorldRect.Right, edge.X, 1);
        map.SetActive(false);
        Assert.Null(ExerciseManager.Instance.exerciseMap);
    }

    [Fact]
    public void Stars_come_every_frame_for_short_intervals_and_stop_takes_them_all()
    {
        var sky = Show(new FunctionPageBackgroundParticleSystem { spawnTimeInterval = new Vector2(0.2f, 0.9f) });
        Tick(10);
        // One star for each of the ten frames, with room for two more.
        Assert.InRange(sky.particles.Count, 10, 12);
        sky.Pause();
        Tick(10);
        // Pausing stops new stars but keeps those already there; Stop removes both the records and
        // their elements.
        Assert.InRange(sky.particles.Count, 10, 12);
        sky.Stop();
        Assert.Empty(sky.particles);
        Assert.Empty(sky.particleContent.Children);
    }
}
