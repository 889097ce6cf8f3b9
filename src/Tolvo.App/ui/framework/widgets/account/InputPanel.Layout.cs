/*
 * Builds the row an InputPanel shows, and the eye button that goes with password rows. The
 * constructor picks the children by kind and stores them in the panel's fields, where Start later
 * hooks up their taps; a control the kind does not need stays null and is skipped there. The kind
 * itself is not kept. EyeToggle holds its own masked flag and reports changes through Toggled,
 * which the panel copies into the field's Password.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public sealed partial class InputPanel
{
    public enum Kind { Phone, Code, Password, Plain }

    /// <summary>
    /// The row on a card: the chooser of the country code before the field, the get-code pill or the eye after it.
    /// </summary>
    public InputPanel(Kind kind, string placeholder, string countryCode = "+86")
    {
        Name = nameof(InputPanel);
        Fill = Theme.Card;
        Corners = Theme.CardRadius;
        OutlineColor = Theme.CardOutline;
        OutlineWidth = Theme.Hairline;
        MinHeight = Theme.ButtonHeight + Theme.GapSmall;
        Padding = new Thickness(Theme.GapSmall, Theme.GapSmall / 2);
        Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.GapSmall };
        inputField = new FieldView(placeholder, Style.Body) { Name = "Field", Flex = 1, Fill = SkiaSharp.SKColors.Transparent, OutlineWidth = 0 };
        // Focus shows on the row's border, so the field's own outline is set back to zero at each
        // change.
        inputField.FocusChanged += focused =>
        {
            OutlineColor = focused ? ScreenColour.Of(this) : Theme.CardOutline;
            OutlineWidth = focused ? Theme.RingWidth : Theme.Hairline;
            inputField.OutlineWidth = 0;
        };
        if (kind == Kind.Phone)
        {
            // The chip's own handler is empty because Start subscribes to Clicked and passes the
            // tap on to onChoseCountry.
            var chip = Chip(countryCode, Icon.ChevronDown, onClick: () => { });
            chip.Name = "Country";
            chosePanelButton = chip;
            Add(chip);
        }
        Add(inputField);
        switch (kind)
        {
            case Kind.Code:
                inputField.MaxLength = 6;
                // Start takes the first Label inside this pill for the countdown text.
                var pill = SecondaryButton(GetCodeText);
                pill.MinWidth = 0;
                pill.Height = Theme.ChipHeight;
                pill.Padding = new Thickness(Theme.Gap, 0);
                pill.Label.Style = Style.Label.WithColor(Theme.Accent);
                getVerifycodeButton = pill;
                Add(pill);
                break;
            case Kind.Password:
                inputField.Password = true;
                // The eye starts masked to agree with Password set just above, since Toggled is
                // not raised for the starting value.
                Add(showInputDataToggle = new EyeToggle(masked: true));
                break;
        }
    }
}

/// <summary>The eye after a password field: tapped, it shows the text or masks it again.</summary>
public sealed class EyeToggle : Pressable
{
    bool masked;

    public EyeToggle(bool masked) : base()
    {
        Name = "ShowInput";
        Size = new Vector2(Theme.MinTouch);
        Corners = Corners.Pill;
        Colour = SkiaSharp.SKColors.Transparent;
        Add(new Glyph(Icon.EyeOff, Theme.IconSizeSmall, Theme.TextSecondary) { Name = "Glyph", Anchor = Anchors.Center });
        this.masked = masked;
        OnClick = () => IsOn = !IsOn;
        Refresh();
    }

    /// <summary>True while the text is masked.</summary>
    public bool IsOn
    {
        get => masked;
        set
        {
            if (masked == value) return;
            masked = value;
            Refresh();
            Toggled?.Invoke(value);
        }
    }

    public event Action<bool>? Toggled;

    /// <summary>
    /// Finds the glyph by name, so the constructor must add it under that name before calling this.
    /// </summary>
    void Refresh() => ((Glyph)Find("Glyph")!).Icon = masked ? Icon.EyeOff : Icon.Eye;
}
