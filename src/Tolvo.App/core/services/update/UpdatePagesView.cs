using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Draws whichever update page is up: the prompt, the progress, or the closing page.</summary>
public sealed partial class UpdatePagesView
{
    readonly UpdateUIController controller;
    UIElement? shown;
    Label? speedText, percentText;
    global::com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.ProgressScrollBar? bar;

    public UpdatePagesView(UpdateUIController controller)
    {
        this.controller = controller;
        controller.PagesChanged += Refresh;
    }

    public void Refresh()
    {
        shown?.Destroy();
        shown = null;
        if (!UILayers.IsInstalled) return;
        var main = controller.updateMainPageView;
        var finish = controller.updateFinishPageView;
        var progress = controller.updateProgressPageView;
        shown = finish.Visible ? FinishPage(finish)
            : main.Visible ? PromptPage(main)
            : progress.Visible ? ProgressPage()
            : null;
        if (shown != null) UILayers.Dialogs.Add(shown);
    }

    /// <summary>Moves the bar and the speed line; called each frame while the progress page is up.</summary>
    public void Tick()
    {
        var progress = controller.updateProgressPageView;
        if (bar != null && bar.Progress != progress.progress) bar.Progress = progress.progress;
        if (percentText != null) percentText.Text = (int)(progress.progress * 100) + "%";
        if (speedText != null) speedText.Text = progress.downloadSpeedText;
    }

    void Confirm(Action press)
    {
        press();
        Refresh();
    }
}
