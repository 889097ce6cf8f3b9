using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace Tolvo.Driver.Gallery;

/// <summary>The screens of the widget kit, each over whatever the app shows, the previous one taken away first.</summary>
static class WidgetGalleryPages
{
    static List<UIElement> shown = [];

    /// <summary>Takes the last sheet away, for the pages drawn after the widgets.</summary>
    public static void Clear()
    {
        foreach (var e in shown) e.Destroy();
        shown = [];
    }

    public static IEnumerable<GalleryPage> Pages() =>
        WidgetGallery.All.Select(sheet => new GalleryPage(sheet.Name, () =>
        {
            foreach (var e in shown) e.Destroy();
            // The overlays of the sheets before would cover the widgets.
            if (TipController.HasInstance) TipController.Instance.Hide();
            if (ToastController.HasInstance) ToastController.Instance.Hide();
            if (LoadingSpinner.HasInstance) LoadingSpinner.Instance.Hide();
            shown = sheet.Show();
            return Task.CompletedTask;
        }));
}
