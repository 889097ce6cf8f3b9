using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The base of a row that flips between chosen and not chosen when its select area is tapped. Rows derive from it
/// and fill in what choosing and releasing do.
/// </summary>
public abstract class SelectableItem : Component
{
    public bool chosen;

    /// <summary>The tap target; set by the row before it starts.</summary>
    public UIElement? selectArea;

    protected override void Start()
    {
        if (selectArea != null) selectArea.Clicked += e => { e.Handled = true; ChangeState(); };
    }

    protected virtual void ChangeState()
    {
        var was = chosen;
        chosen = !chosen;
        if (was) OnItemReleased();
        else OnItemSelected();
    }

    protected virtual void OnItemSelected() { }

    protected virtual void OnItemReleased() { }
}
