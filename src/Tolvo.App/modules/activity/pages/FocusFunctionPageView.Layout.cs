using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class FocusFunctionPageView
{
    public RoundButton lockScreenButton = null!;

    /// <summary>Pauses the focus and lets it go on; the clock stands still meanwhile.</summary>
    public PauseAndResumeButton pauseButton = null!;

    /// <summary>A hold of a second and a half asks to end the focus, as the slide does.</summary>
    public PressToClick holdToEndButton = null!;

    /// <summary>
    /// The stop, folded behind its cover: a tap on the cover shows the hold button and a button that folds it again; a
    /// completed hold folds it too.
    /// </summary>
    public FoldingButtonStripView endStrip = null!;

    /// <summary>Opens the music page; it reads the chosen track.</summary>
    public ChipView openChooseMusicPageButton = null!;

    public UIElement Layout() => Page(Theme.Focus,
        Header(titleText = Text("专注中", Style.Heading).Named("titleText"),
            left: playMediaButton = IconButton(Icon.Music),
            right: lockScreenButton = IconButton(Icon.Lock)),
        Spacer(Theme.GapLarge * 5),
        modeBackground = Dial(new Column(
            timeText = Text("00:00", Style.Clock).Named("timeText"),
            targetText = Text("倒计时40分钟", Style.Caption.WithColor(Theme.Focus)).Named("targetText"))
        { CrossAlign = Align.Center }),
        Spacer(Theme.GapLarge),
        ActivityParts.Centred(new Row(
            openChooseMusicPageButton = Chip("活力节拍", Icon.Music, onClick: () => { }, iconColour: Theme.Focus),
            openTodoItemPanelButton = todoItemText = Chip("未选择", Icon.List, onClick: () => { }))
        { Gap = Theme.GapSmall }),
        todoItemPanel = ActivityParts.Panel(
            todoItemPanelOutsideAreaButton = ActivityParts.Outside(),
            Card(
                Text("本次专注的待办", Style.Heading),
                todoItemDescriptionTextContent = Stack())),
        Spacer(),
        ActivityParts.Centred(new Row(
            // As wide as the strip's folded-away button, so the pause and the cover stand centred while it is folded.
            Spacer(Theme.RoundButton + Theme.GapSmall),
            pauseButton = new PauseAndResumeButton(),
            endStrip = new FoldingButtonStripView(IconButton(Icon.Stop).Named("endCover"),
                IconButton(Icon.Close).Named("foldEndButton"),
                holdToEndButton = new PressToClick(IconButton(Icon.Stop), Theme.RoundButton + Theme.Gap)))
        { Gap = Theme.GapLarge * 2, CrossAlign = Align.Center }),
        ActivityParts.Centred(hintText = Text("暂停 · 结束需长按", Style.Caption.WithColor(Theme.TextSecondary)).Named("hintText")),
        Spacer(Theme.GapLarge),
        ActivityParts.Centred(slideComponent = new SlideComponent("滑动结束专注", Theme.Focus)),
        Spacer(Theme.GapLarge * 2));
}
