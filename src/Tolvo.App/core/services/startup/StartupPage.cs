using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>The startup screen: the name on the night sky, then one line that says which step runs.</summary>
public sealed partial class StartupPage
{
    readonly StartupController controller;

    public UIElement View { get; }

    public StartupPage(StartupController controller)
    {
        this.controller = controller;
        View = Layout();
        controller.StateChanged += OnState;
        OnState(controller.StateText);
    }

    void OnState(string text)
    {
        stateText.Text = text;
        stateText.Alpha = text.Length == 0 ? 0 : 1;
    }

    public void Close()
    {
        controller.StateChanged -= OnState;
        View.Destroy();
    }
}
