/*
 * Builds the controls of the template page and the cards in its list. Layout creates the rename
 * popup as a page of its own, then returns the main sheet with the save and load tabs, the card
 * list and the bottom buttons. It fills the fields that the page's Start and handlers use, so it
 * has to run before them. A card gets its looks and click relays in its constructor, its template
 * and callbacks in Initialize, and its chosen mark through SetUI.
 */
using Tolvo.Engine.Motion;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public sealed partial class LayoutTemplatePageView
{
    public SegmentedTabs processModeTabBar = null!;
    public Column layoutTemplateItemContent = null!;
    public PillButton deleteButton = null!, okButton = null!, confirmRenameButton = null!, cancelRenameButton = null!;
    public RoundButton closeButton = null!;
    public Label prevNameText = null!;
    public FieldView newNameInputField = null!;
    public UIElement layoutTemplateRenamePage = null!;

    /// <summary>
    /// uiManager must be set before this runs, because the rename popup is registered with it here
    /// instead of being nested in the returned sheet.
    /// </summary>
    public UIElement Layout()
    {
        prevNameText = Text("", Style.Body.WithColor(Theme.TextSecondary));
        prevNameText.Literal = true;
        newNameInputField = Field("新的模板名");
        layoutTemplateRenamePage = uiManager.AddPage(new Tolvo.Engine.UI.Box(new Column(
                Text("重命名模板", Style.Heading), prevNameText, newNameInputField,
                ButtonRow(cancelRenameButton = SecondaryButton("取消"), confirmRenameButton = PrimaryButton("确定", colour: Theme.Accent)))
        { Gap = Theme.Gap, Padding = new Thickness(Theme.CardPadding), Width = Theme.DialogWidth, CrossAlign = Align.Stretch })
        { Name = "TemplateRename", Fill = Theme.Dialog, Corners = new Corners(Theme.DialogRadius), Anchor = Anchors.Center });
        processModeTabBar = Tabs("保存", "加载");
        processModeTabBar.Name = "ProcessMode";
        layoutTemplateItemContent = new Column { Name = "Templates", Gap = Theme.GapSmall };
        return Sheet(Theme.Accent,
            Header("布局模板", right: closeButton = IconButton(Icon.Close)),
            processModeTabBar,
            new ScrollView(layoutTemplateItemContent) { Name = "TemplateList", Height = 760 },
            ButtonRow(deleteButton = SecondaryButton("删除", icon: Icon.Trash), okButton = PrimaryButton("确定", colour: Theme.Accent)));
    }
}

/// <summary>One template, or the card that makes a new one.</summary>
public sealed class LayoutTemplateItemController : Pressable
{
    /// <summary>
    /// Null on the card that makes a new template, so code reading it has to allow for that or test
    /// addNewOne first.
    /// </summary>
    public UserPlacementData? data;
    public bool addNewOne;
    public Func<LayoutTemplateItemController, Task>? onChosen, onOpenRenamePage;
    public readonly UIElement addNewOneComponent, overrideComponent, chosenIcon;
    public readonly Label nameText, descriptionText;
    public readonly RoundButton renameButton;

    public LayoutTemplateItemController()
    {
        Colour = Theme.Card;
        OutlineColor = Theme.CardOutline;
        OutlineWidth = Theme.Hairline;
        Corners = new Corners(Theme.CardRadius);
        Padding = new Thickness(Theme.CardPadding, Theme.Gap);
        MinHeight = Theme.RowHeight + 20;
        Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.Gap, CrossAlign = Align.Center };
        nameText = Text("", Style.Heading);
        nameText.Literal = true;
        descriptionText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        descriptionText.Literal = true;
        renameButton = IconButton(Icon.Edit);
        renameButton.Name = "Rename";
        overrideComponent = new Row(new Column(nameText, descriptionText) { Gap = 4, Flex = 1 }, renameButton) { Gap = Theme.Gap, Flex = 1, CrossAlign = Align.Center };
        addNewOneComponent = new Row(Glyph(Icon.Plus, Theme.IconSize, Theme.Accent), Text("新建模板", Style.Heading)) { Gap = Theme.Gap, Flex = 1, CrossAlign = Align.Center };
        chosenIcon = new Box(Glyph(Icon.Check, Theme.IconSizeSmall, Theme.TextOnColour)) { Name = "Chosen", Size = new System.Numerics.Vector2(64), Corners = Corners.Pill, Fill = Theme.Accent, Alpha = 0 };
        // Both rows go into the card whatever its kind; RefreshDataUI then leaves one of them
        // active.
        Add(addNewOneComponent, overrideComponent, chosenIcon);
        // The callbacks are read at click time, so the buttons can be wired before Initialize has
        // set them; a click with none set does nothing.
        OnClick = () => onChosen?.Invoke(this).Forget("[LayoutTemplate] choose");
        renameButton.OnClick = () => onOpenRenamePage?.Invoke(this).Forget("[LayoutTemplate] rename");
    }

    public void Initialize(UserPlacementData? template, bool isAddNew, Func<LayoutTemplateItemController, Task> onChosen, Func<LayoutTemplateItemController, Task> onOpenRenamePage)
    {
        (data, addNewOne, this.onChosen, this.onOpenRenamePage) = (template, isAddNew, onChosen, onOpenRenamePage);
        // A card that isn't the new one must come with a template, since the id goes into its
        // name: id 3 gives "Template3".
        Name = isAddNew ? "NewTemplate" : "Template" + template!.checkpointId;
        RefreshDataUI();
    }

    /// <summary>
    /// Also called after a rename, to show the name the data object now holds. On the new-template
    /// card data is null, so the texts stay empty in the inactive row.
    /// </summary>
    public void RefreshDataUI()
    {
        if (data != null)
        {
            nameText.Text = data.name;
            descriptionText.Text = "暂无描述";
        }
        addNewOneComponent.SetActive(addNewOne);
        overrideComponent.SetActive(!addNewOne);
    }

    public void SetUI(bool chosen)
    {
        // A quick second tap would otherwise leave two tweens writing the same Alpha. SetTarget
        // below ties the tween to the icon, which is how Kill finds it.
        Tween.Kill(chosenIcon);
        // Starts from the present Alpha, so a fade cut short at 0.4 goes on from 0.4 instead of
        // jumping.
        Tween.To(() => chosenIcon.Alpha, v => chosenIcon.Alpha = v, chosen ? 1 : 0, 0.15f).SetTarget(chosenIcon);
        OutlineColor = chosen ? Theme.Accent : Theme.CardOutline;
    }
}
