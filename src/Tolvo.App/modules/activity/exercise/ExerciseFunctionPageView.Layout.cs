/*
 * Builds the visual tree of the running exercise page and keeps the elements that change in
 * fields. Layout assigns those fields while it composes the page, so it has to run before the code
 * that wires the buttons or writes the clock and figures. The texts given here are only starting
 * values: UpdateFunctionTime replaces the clock and figures from the running record, and ShowStage
 * sets the stage button. RouteMap and Figure are small builders for the map with its notice and
 * for a number over its unit.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class ExerciseFunctionPageView
{
    public RoundButton openChooseMusicPageButton = null!;
    public Label distanceText = null!;
    public Label stepText = null!;
    public Label energyText = null!;
    /// <summary>
    /// Visible while both distance and steps are zero; UpdateFunctionTime hides it as soon as
    /// either has a value.
    /// </summary>
    public Label timeOnlyLine = null!;

    /// <summary>The route; a computer records no positions, so it carries the line that says so.</summary>
    public ExerciseMap exerciseMap = null!;

    /// <summary>A tap pauses or resumes the exercise; a hold of two seconds asks to end it, as the slide does.</summary>
    public FunctionStageButton stageButton = null!;

    /// <summary>
    /// Children stack in the order written, except the star fields, which ignore the layout and are
    /// anchored to the top and bottom edges. The to-do chip is stored in two fields, so the button
    /// that opens the panel and the label naming the choice are one element.
    /// </summary>
    public UIElement Layout() => Page(Theme.Exercise,
        Header(titleText = Text("运动中", Style.Heading).Named("titleText"),
            left: playMediaButton = IconButton(Icon.Volume),
            right: openChooseMusicPageButton = IconButton(Icon.Music)),
        // Two fields of drifting stars behind the figures: around the dial, and over the lower half.
        new FunctionPageBackgroundParticleSystem { Name = "StarsAbove", IgnoreLayout = true, Anchor = Anchors.TopStretch, Height = 1100 },
        new FunctionPageBackgroundParticleSystem { Name = "StarsBelow", IgnoreLayout = true, Anchor = Anchors.BottomStretch, Height = 1000 },
        Spacer(Theme.GapLarge),
        modeBackground = Dial(new Column(
            timeText = Text("00:00", Style.Clock).Named("timeText"),
            targetText = Text("倒计时40分钟", Style.Caption.WithColor(Theme.Exercise)).Named("targetText"))
        { CrossAlign = Align.Center }, Theme.Exercise),
        Spacer(Theme.GapLarge),
        new Row(
            Figure(distanceText = Text("0.00", Style.Figure).Named("distanceText"), "公里"),
            Figure(stepText = Text("0", Style.Figure).Named("stepText"), "步数"),
            Figure(energyText = Text("0.00", Style.Figure).Named("energyText"), "千卡"))
        { Justify = Justify.SpaceEvenly },
        Spacer(Theme.GapSmall),
        ActivityParts.Centred(exerciseMap = RouteMap(
            timeOnlyLine = Text("电脑无法测量距离与步数，本次只记录运动时长", Style.Caption.WithColor(Theme.TextSecondary)).Named("timeOnlyLine"))),
        Spacer(Theme.GapSmall),
        ActivityParts.Centred(openTodoItemPanelButton = todoItemText = Chip("未选择", Icon.List, onClick: () => { })),
        todoItemPanel = ActivityParts.Panel(
            todoItemPanelOutsideAreaButton = ActivityParts.Outside(),
            Card(
                Text("本次运动的待办", Style.Heading),
                todoItemDescriptionTextContent = Stack())),
        Spacer(),
        ActivityParts.Centred(stageButton = new FunctionStageButton(Theme.Exercise)),
        ActivityParts.Centred(hintText = Text("轻点暂停 · 长按结束", Style.Caption.WithColor(Theme.TextSecondary)).Named("hintText")),
        Spacer(Theme.GapSmall),
        ActivityParts.Centred(slideComponent = new SlideComponent("滑动结束运动", Theme.Exercise)),
        Spacer(Theme.GapLarge));

    /// <summary>
    /// The notice is centred on the map and left out of its layout, so showing or hiding it moves
    /// nothing else.
    /// </summary>
    static ExerciseMap RouteMap(Label timeOnly)
    {
        var map = new ExerciseMap(900, 140);
        timeOnly.Anchor = Anchors.Center;
        timeOnly.IgnoreLayout = true;
        map.Add(timeOnly);
        return map;
    }

    /// <summary>
    /// The label passed in is placed as it is, so the caller's field still points at the number and
    /// an update never touches the unit.
    /// </summary>
    static Column Figure(Label value, string unit) => new(value, Text(unit, Style.Caption.WithColor(Theme.TextSecondary)))
    {
        CrossAlign = Align.Center,
    };
}
