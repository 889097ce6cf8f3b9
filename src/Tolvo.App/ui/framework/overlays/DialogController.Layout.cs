using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

public sealed partial class DialogController
{
    /// <summary>The theme's dialog over its scrim, in the dialogs layer, with texts and colours filled in by each show.</summary>
    void BuildWidget()
    {
        PillButton cancel, ok;
        var frame = DialogFrame(Theme.Accent, "", "",
            cancel = SecondaryButton("取消"),
            ok = PrimaryButton("确定"));
        dialogWidgetInstance = new ScrimView(frame) { Name = "Dialog" };
        layoutObj = frame;
        titleLine = (Box)frame.Find("Underline")!;
        titleText = frame.TitleText;
        msgText = frame.MessageText;
        // What the app passes may hold names that users wrote: drawn as given.
        titleText.Literal = true;
        msgText.Literal = true;
        cancelButton = cancel.Pro(ButtonGroup);
        cancelButtonText = cancel.Label;
        okButton = ok.Pro(ButtonGroup);
        okButtonBackground = ok;
        okButtonText = ok.Label;
        if (UILayers.IsInstalled) UILayers.Dialogs.Add(dialogWidgetInstance);
    }

    void Paint(SKColor colour)
    {
        titleLine.Fill = colour;
        titleText.Style = Style.Title.WithColor(colour);
        okButtonBackground.Colour = colour;
    }
}
