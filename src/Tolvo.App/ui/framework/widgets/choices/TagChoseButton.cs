/*
 * Builds an avatar tile in which the picture, its mark and the label sit inside one pressable, and
 * reports a tap with the picture and tag it holds. The constructor assembles the tree with the
 * mark hidden, and Initialize then supplies the tag, the callback and the starting mark. A tap
 * sets the mark and does not toggle it; OnTagDeChosen or another Initialize clears it.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>An avatar of the avatar picker: its picture in a ring, its label under it, and a mark while chosen.</summary>
public sealed class TagChoseButton : Widget
{
    public Action<SKImage?, string>? onTagChosen;
    public string tagString = "";
    public Image currentSprite;
    public UIElement chosenIcon;
    public Label tagText;

    public TagChoseButton(float size = Theme.TileHeight - Theme.GapLarge)
    {
        Name = nameof(TagChoseButton);
        // Half the side as corner radius clips the square picture to a circle: a size of 100 gives
        // a radius of 50.
        currentSprite = new Image { Name = "Avatar", Size = new Vector2(size), ClipRounded = new Corners(size / 2) };
        chosenIcon = new Box(new Glyph(Icon.Check, Theme.IconSizeSmall, Theme.TextOnColour) { Anchor = Anchors.Center })
        {
            Name = "Chosen", IgnoreLayout = true, Anchor = Anchors.TopRight, Size = new Vector2(Theme.CheckSize), Corners = Corners.Pill, Fill = Theme.Accent,
        };
        chosenIcon.SetActive(false);
        tagText = new Label("", Style.Caption.WithColor(Theme.TextSecondary)) { Name = "Tag", Literal = true, MaxLines = 1, MaxWidth = size };
        // Until the avatar's picture arrives, the outline of a person stands in its place.
        var outline = new Glyph(Icon.User, size * 0.42f, Theme.TextSecondary) { Name = "Outline", Anchor = Anchors.Center };
        var picture = new Box(outline, currentSprite, chosenIcon) { Name = "Picture", Size = new Vector2(size), Corners = Corners.Pill, Fill = Theme.Card };
        var button = new Pressable(picture, tagText)
        {
            Name = "Button",
            Colour = SKColors.Transparent,
            Corners = Theme.CardRadius,
            Padding = new Thickness(Theme.GapSmall),
            Layout = new StackLayout(Axis.Vertical) { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            OnClick = OnTagChosen,
        };
        Anchor = Anchors.Center;
        Size = new Vector2(float.NaN);
        Add(button);
    }

    public void Initialize(string tagString, Action<SKImage?, string> onTagChosen, bool isChosen)
    {
        // The picture is left alone here; it goes into currentSprite separately.
        this.tagString = tagString;
        this.onTagChosen = onTagChosen;
        tagText.Text = tagString;
        chosenIcon.SetActive(isChosen);
    }

    public void OnTagChosen()
    {
        // The callback runs before the mark is set, so a handler that clears the mark on a whole
        // group, this tile included, still leaves this one marked. The picture passed may be null.
        onTagChosen?.Invoke(currentSprite.Source, tagString);
        chosenIcon.SetActive(true);
    }

    public void OnTagDeChosen() => chosenIcon.SetActive(false);
}
