/*
 * Builds the element trees of two pages, the level summary and the level award list, and defines
 * the component behind one row of that list. Each Layout stores its widgets in fields, and Start,
 * LoadUI and LoadData use those fields afterwards, so Layout has to run first. The award page
 * starts with an empty column; LoadData clears it and adds one row per level. A row is made in two
 * steps: Create builds the cells with no text, then Initialize fills them and shapes the corners.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Profile;

public sealed partial class TolvoLevelPageView
{
    /// <summary>
    /// Null until Layout has run; the null! only quiets the compiler, so reading a widget earlier
    /// throws.
    /// </summary>
    public RoundButton closeButton = null!;
    public PillButton openTolvoLevelAwardPageButton = null!;
    public Label levelText = null!, levelNameText = null!, nextLevelNeedExpText = null!, nextLevelDescriptionText = null!;
    public ProgressScrollBar levelProgress = null!;

    public UIElement Layout()
    {
        // A placeholder: LoadUI overwrites the whole string, prefix included, so a change of
        // wording has to be made in both places.
        levelText = Text("当前托沃等级：1", Style.Heading);
        levelText.Name = "Level";
        levelNameText = Text("", Style.Title.WithColor(Theme.Accent));
        levelNameText.Name = "LevelName";
        levelProgress = WidgetKit.ProgressBar(Theme.Accent, 760);
        nextLevelNeedExpText = Text("", Style.Body);
        nextLevelNeedExpText.Name = "NextLevel";
        // LoadUI joins the next level's name and the missing score into this one string, hence
        // room for a second line.
        nextLevelNeedExpText.MaxLines = 2;
        nextLevelDescriptionText = Text("", Style.Body.WithColor(Theme.TextSecondary));
        nextLevelDescriptionText.Name = "NextReward";
        nextLevelDescriptionText.MaxLines = 2;
        // Pill corners on a box of equal width and height make a circle; change both sizes
        // together or it becomes a capsule.
        var badge = new Box(Glyph(Icon.Star, Theme.IconSizeLarge, Theme.TextOnColour))
        { Name = "LevelStar", Width = 168, Height = 168, Corners = Corners.Pill, Fill = Theme.Accent, AlignSelf = Align.Center };
        var summary = Card(badge, levelText, levelNameText, levelProgress);
        summary.CrossAlign = Align.Center;
        var next = Card(nextLevelNeedExpText, nextLevelDescriptionText);
        var hint = Text("解锁家具皮肤和托沃装扮会增加收集度，收集度越高，托沃等级越高。", Style.Caption.WithColor(Theme.TextSecondary));
        hint.MaxLines = 3;
        openTolvoLevelAwardPageButton = PrimaryButton("查看等级奖励", icon: Icon.Trophy);
        // closeButton is assigned while the Header arguments are evaluated, so it is set by the
        // time Layout returns and Start can hook it.
        return Sheet(Theme.Accent,
            Header("托沃等级", left: closeButton = IconButton(Icon.Close)),
            summary,
            next,
            hint,
            ButtonRow(openTolvoLevelAwardPageButton));
    }
}

public sealed partial class TolvoLevelAwardPageView
{
    public RoundButton closePageButton = null!;
    public Column tolvoLevelAwardItemContent = null!;

    public UIElement Layout()
    {
        // The gap of 0 makes the rows touch, so they read as one card with only its outer corners
        // rounded.
        tolvoLevelAwardItemContent = new Column { Name = "LevelRows", Gap = 0 };
        // The weights 2, 2 and 3 repeat those of the cells in TolvoLevelAwardItem.Create, and so
        // does the side padding; change them together to keep the headings over their columns. The
        // headings sit outside the row column, so a reload does not destroy them.
        var heads = new Row(Head("等级", 2), Head("所需收集度", 2), Head("达成奖励", 3)) { Padding = new Thickness(Theme.CardPadding, 0) };
        return Sheet(Theme.Accent,
            Header("等级奖励", left: closePageButton = BackButton()),
            heads,
            tolvoLevelAwardItemContent);
    }

    static Label Head(string text, float flex)
    {
        var label = Text(text, Style.Section);
        label.Flex = flex;
        return label;
    }
}

/// <summary>A row of the level list; the first and last rows round the list's outer corners.</summary>
public sealed class TolvoLevelAwardItem : Component
{
    /// <summary>
    /// LoadData picks the value by position: of five rows, index 0 gets Up, 1 to 3 get None and 4
    /// gets Down.
    /// </summary>
    public enum CornerType { None = 0, Up = 1, Down = 2 }

    public const float CornerRadius = 30;

    /// <summary>
    /// Set by Initialize; SetData reads it and throws if it is still null.
    /// </summary>
    public TestTolvoLevelData data = null!;
    public Label nameText = null!, needExpText = null!, effectText = null!;
    public Box background = null!;
    public CornerType corner;

    /// <summary>
    /// Adds an unfilled row at the end of the parent and returns its component. Rows appear in the
    /// order of the calls, and the cells stay blank until Initialize.
    /// </summary>
    public static TolvoLevelAwardItem Create(UIElement parent)
    {
        Label Cell(string name, Tolvo.Engine.UI.Text.TextStyle style, float flex)
        {
            var label = Text("", style);
            label.Name = name;
            label.Flex = flex;
            label.MaxLines = 2;
            return label;
        }
        var name = Cell("LevelName", Style.Label, 2);
        var need = Cell("NeedExp", Style.Figure.WithColor(Theme.Accent), 2);
        var effect = Cell("Effect", Style.Caption.WithColor(Theme.TextSecondary), 3);
        var row = new Row(name, need, effect)
        {
            Name = "LevelRow", Gap = Theme.GapSmall, CrossAlign = Align.Center, MinHeight = Theme.RowHeight,
            Padding = new Thickness(Theme.CardPadding, Theme.GapSmall), Fill = Theme.Card,
            OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline,
        };
        parent.Add(row);
        var item = row.AddComponent<TolvoLevelAwardItem>();
        // The row element is its own background, so SetCorner rounds the very box that carries the
        // fill and outline.
        item.background = row;
        item.nameText = name;
        item.needExpText = need;
        item.effectText = effect;
        return item;
    }

    /// <summary>
    /// Stores the data before SetData, which reads it from the field. Calling it again replaces
    /// both texts and corners.
    /// </summary>
    public void Initialize(TestTolvoLevelData row, CornerType cornerType)
    {
        data = row;
        SetData();
        SetCorner(cornerType);
    }

    public void SetData()
    {
        nameText.Text = data.name;
        needExpText.Text = data.needExp;
        effectText.Text = data.effect;
    }

    public void SetCorner(CornerType cornerType)
    {
        corner = cornerType;
        // Middle rows, and any value outside the enum, get square corners; each call replaces the
        // earlier shape.
        background.Corners = cornerType switch
        {
            CornerType.Up => Corners.Top(CornerRadius),
            CornerType.Down => Corners.Bottom(CornerRadius),
            _ => Corners.None,
        };
    }
}
