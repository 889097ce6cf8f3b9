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
            pauseButton = new PauseAndResumeButton(),
            holdToEndButton = new PressToClick(IconButton(Icon.Stop), Theme.RoundButton + Theme.Gap))
        { Gap = Theme.GapLarge * 2, CrossAlign = Align.Center }),
        ActivityParts.Centred(hintText = Text("暂停 · 长按结束", Style.Caption.WithColor(Theme.TextSecondary)).Named("hintText")),
        Spacer(Theme.GapLarge),
        ActivityParts.Centred(slideComponent = new SlideComponent("滑动结束专注", Theme.Focus)),
        Spacer(Theme.GapLarge * 2));
}
