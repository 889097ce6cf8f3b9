using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// One entry of a music list: its name, a button that chooses it (registered with the page's choice group) and a
/// play/pause button; playing the sample is the page's business.
/// </summary>
public sealed class MusicItem : Widget
{
    public Music? music;
    public string musicName = "";
    public Label musicNameText;
    public SeveralStageButton choseButton, playButton;

    public MusicItem(Music? music = null, string? name = null)
    {
        Name = nameof(MusicItem);
        this.music = music;
        musicName = name ?? music?.name ?? "";
        Anchor = Anchors.Center;
        Size = new System.Numerics.Vector2(float.NaN);
        MinHeight = Theme.RowHeight;
        Fill = Theme.Card;
        Corners = Theme.CardRadius;
        OutlineColor = Theme.CardOutline;
        OutlineWidth = Theme.Hairline;
        Padding = new Thickness(Theme.CardPadding, Theme.GapSmall / 2, Theme.GapSmall, Theme.GapSmall / 2);
        Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.GapSmall };
        musicNameText = new Label("", Style.Body) { Name = "MusicName", Literal = true, Flex = 1 };
        playButton = SeveralStageButton.Round(Icon.Play, Icon.Pause);
        playButton.Name = "Play";
        choseButton = SeveralStageButton.Round(Icon.Plus, Icon.Check);
        choseButton.Name = "Chose";
        choseButton.initializeOnStart = false;
        Add(musicNameText, playButton, choseButton);
    }

    protected override void Start()
    {
        playButton.onStage = [_ => true, _ => true];
        musicNameText.Text = musicName;
    }
}
