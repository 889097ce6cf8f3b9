/*
 * Builds the editor's sideways rows and reports which entry was tapped.
 * AppearanceAnswerContent.Create makes an empty row; one of the two data overloads of Initialize
 * then stores the question or templates with a callback and has the shared overload create the
 * entries. Each AppearanceEditPageAnswerItem shows a picture or a swatch and passes its tap to
 * that callback, while the row's TabBar tracks the chosen entry and ChosenOutlineClip draws it.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Modules.QuestionnaireSystem;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;

/// <summary>One titled row of the editor that scrolls sideways: the choices of one question, or the templates.</summary>
#pragma warning disable CA1051, IDE1006
public sealed class AppearanceAnswerContent : Component
{
    public enum InitializeType { Question = 0, Template = 1 }

    public Question? question;
    public List<AnswerTemplate>? templates;
    public Action<Question, Choice>? onChooseItem;
    public Action<string>? onChooseTemplate;
    /// <summary>
    /// Kept in the order of the choices, so a choice's index is also its tab index.
    /// </summary>
    public List<UIElement> tabBarButtons = [];
    public TabBar tabBar = null!;
    public ScrollView scrollRect = null!;
    public Row content = null!;
    public Label titleText = null!;

    public static AppearanceAnswerContent Create(UIElement parent)
    {
        var title = Text("", Style.Label);
        title.Name = "RowTitle";
        var content = new Row { Name = "Choices", Gap = Theme.GapSmall, CrossAlign = Align.Start };
        var scroll = new ScrollView(content, Axis.Horizontal) { Name = "ChoiceScroll", Height = AppearanceEditPageAnswerItem.Height };
        var column = new Column(title, scroll) { Name = "AnswerRow", Gap = Theme.GapSmall, CrossAlign = Align.Stretch };
        parent.Add(column);
        var row = column.AddComponent<AppearanceAnswerContent>();
        (row.titleText, row.scrollRect, row.content) = (title, scroll, content);
        // The bar sits on the same column as the row component and gets its buttons only in
        // Initialize.
        row.tabBar = column.AddComponent<TabBar>();
        return row;
    }

    /// <summary>
    /// The entries exist when this call returns, since the work runs synchronously up to the first
    /// await; the task completes a frame later.
    /// </summary>
    public Task Initialize(Question q, Action<Question, Choice> onChoose)
    {
        (question, onChooseItem) = (q, onChoose);
        titleText.Text = q.title;
        // A new list rather than a cleared one, so the list handed to the tab bar last time is not
        // altered.
        tabBarButtons = [];
        return Initialize(InitializeType.Question);
    }

    public Task Initialize(List<AnswerTemplate> list, Action<string> onChoose)
    {
        (templates, onChooseTemplate) = (list, onChoose);
        titleText.Text = "选择模板";
        tabBarButtons = [];
        return Initialize(InitializeType.Template);
    }

    /// <summary>
    /// Appends to tabBarButtons, so that list must be empty and the data stored beforehand, as the
    /// two other overloads do.
    /// </summary>
    public async Task Initialize(InitializeType type)
    {
        foreach (var entry in content.Children.ToArray()) entry.Destroy();
        // -1 stands for no choice. It remains for templates, and for a question whose marked id
        // fits none of its choices.
        tabBar.currentIndex = -1;
        if (type == InitializeType.Template)
        {
            foreach (var t in templates ?? [])
                tabBarButtons.Add(AppearanceEditPageAnswerItem.Create(content).Initialize(t, onChooseTemplate!).chooseButton);
        }
        else if (question != null)
        {
            foreach (var c in question.choices)
                tabBarButtons.Add(AppearanceEditPageAnswerItem.Create(content).Initialize(question, c, onChooseItem!).chooseButton);
            // A given answer wins over the default, and an empty answerId counts as unanswered.
            // With choices a, b, c, an empty answerId and default b, index 1 is marked.
            var marked = !string.IsNullOrEmpty(question.answerId) ? question.answerId : question.defaultChoice;
            var index = Array.FindIndex(question.choices, c => c.id == marked);
            if (index >= 0) tabBar.currentIndex = index;
        }
        scrollRect.NormalizedPosition = 0;
        // Comes last, once the list is full and currentIndex is set, so the bar starts from the
        // right entry.
        tabBar.ResetTabButtonsAndInit(tabBarButtons);
        await Frame.NextFrame();
    }
}

/// <summary>One choice of a row: a picture or a colour swatch on a tile, with its name under it.</summary>
public sealed class AppearanceEditPageAnswerItem : Component
{
    public enum InitializeType { Question = 0, Template = 1 }

    public const float TileSize = 176;
    /// <summary>
    /// 176 for the tile, the gap of 8 and 56 for the name make 240; the row's scroll view takes
    /// this as its height.
    /// </summary>
    public const float Height = TileSize + 64;

    /// <summary>
    /// Decides which callback a tap reaches; the fields of the other kind are not used.
    /// </summary>
    public InitializeType _initializeType;
    public Action<Question, Choice>? onItemChoose;
    public Action<string>? onTemplateChoose;
    public Choice? currentChoice;
    public string? currentTemplateChoice;
    public Question? currentQuestion;
    public Pressable chooseButton = null!;
    public Image iconImage = null!;
    public Box colorImage = null!;
    public Label nameText = null!;

    /// <summary>
    /// Makes both the picture and the swatch, centred on the same tile; Initialize settles which
    /// one is seen.
    /// </summary>
    public static AppearanceEditPageAnswerItem Create(UIElement parent)
    {
        var icon = new Image { Name = "Icon", Width = 132, Height = 132, BlocksHits = false, Anchor = Anchors.Center };
        var swatch = new Box
        {
            Name = "Swatch", Width = 112, Height = 112, Corners = Corners.Pill, BlocksHits = false, Anchor = Anchors.Center,
            OutlineColor = new SKColor(255, 255, 255, 70), OutlineWidth = 4,
        };
        var tile = new Box(icon, swatch)
        {
            Name = "Tile", Width = TileSize, Height = TileSize, Corners = new Corners(Theme.CardPadding), Fill = Theme.Card,
            OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline, BlocksHits = false,
        };
        var name = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        name.Name = "ChoiceName";
        name.MaxWidth = TileSize;
        name.MaxLines = 1;
        // The whole entry, name included, is the button; the tile inside shows whether it is chosen.
        var button = new Pressable(tile, name)
        {
            Name = "AnswerItem", Width = TileSize, Corners = new Corners(Theme.CardPadding), Colour = SKColors.Transparent,
            Layout = new StackLayout(Axis.Vertical) { Gap = 8, CrossAlign = Align.Center },
        };
        parent.Add(button);
        var item = button.AddComponent<AppearanceEditPageAnswerItem>();
        (item.chooseButton, item.iconImage, item.colorImage, item.nameText) = (button, icon, swatch, name);
        // Attached to the button, which is what the tab bar holds, but it recolours the inner
        // tile.
        button.AddComponent(new ChosenOutlineClip(tile));
        return item;
    }

    public AppearanceEditPageAnswerItem Initialize(Question question, Choice choice, Action<Question, Choice> onChoose)
    {
        (_initializeType, currentQuestion, currentChoice, onItemChoose) = (InitializeType.Question, question, choice, onChoose);
        // The icon path tells colours from pictures: a path containing Col, matched by case, gets
        // a swatch. floatingBallsColorDelta contains it too but is excepted and uses pictures.
        var swatch = question.iconPath.Contains("Col", StringComparison.Ordinal) && question.iconPath != "floatingBallsColorDelta";
        iconImage.SetActive(!swatch);
        colorImage.SetActive(swatch);
        // Scales channels of 0..1 to bytes; the cast drops the fraction, so 0.5 gives 127.
        if (swatch && choice.value is Color c) colorImage.Fill = new SKColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));
        else iconImage.Sprite = AddressableSpriteGetter.GetAppearanceEditSprite(question.iconPath, choice.id);
        nameText.Text = choice.text ?? "";
        Wire();
        return this;
    }

    /// <summary>
    /// Templates have pictures only, so the swatch is hidden; their sprites are looked up under
    /// "templates" by template id.
    /// </summary>
    public AppearanceEditPageAnswerItem Initialize(AnswerTemplate template, Action<string> onChoose)
    {
        (_initializeType, currentTemplateChoice, onTemplateChoose) = (InitializeType.Template, template.id, onChoose);
        colorImage.SetActive(false);
        iconImage.Sprite = AddressableSpriteGetter.GetAppearanceEditSprite("templates", template.id);
        nameText.Text = template.name ?? "";
        Wire();
        return this;
    }

    /// <summary>
    /// The handler reads the item's fields when the tap comes. It passes false because a tap is a
    /// real choice and has to reach the callback.
    /// </summary>
    void Wire()
    {
        chooseButton.OnClick = null;
        chooseButton.Clicked += _ => OnChooseItem(false);
    }

    /// <summary>
    /// With justPlayAnim true it returns before any callback, so the choice is not reported.
    /// Missing data or a missing callback also ends quietly.
    /// </summary>
    public void OnChooseItem(bool justPlayAnim)
    {
        if (justPlayAnim) return;
        if (_initializeType == InitializeType.Template)
        {
            if (currentTemplateChoice != null) onTemplateChoose?.Invoke(currentTemplateChoice);
        }
        else if (currentQuestion != null && currentChoice != null) onItemChoose?.Invoke(currentQuestion, currentChoice);
    }
}

/// <summary>The chosen tile wears a thick accent outline.</summary>
public sealed class ChosenOutlineClip(Box tile) : TabStateClip
{
    /// <summary>
    /// Ignores normalizedTime, so the look switches at once instead of blending; any state other
    /// than EnterState draws the unchosen look.
    /// </summary>
    public override void Play(string state, float normalizedTime)
    {
        var on = state == TabBar.EnterState;
        tile.OutlineColor = on ? Theme.Accent : Theme.CardOutline;
        tile.OutlineWidth = on ? 6 : Theme.Hairline;
        tile.Fill = on ? Theme.CardHover : Theme.Card;
    }
}
#pragma warning restore CA1051, IDE1006
