using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>The base of a row that flips between chosen and not chosen when its select area is tapped.</summary>
public abstract class SelectableItem : Widget
{
    public bool chosen;
    public UIElement selectArea;

    protected SelectableItem(UIElement selectArea)
    {
        this.selectArea = selectArea;
        Add(selectArea);
    }

    protected override void Start() => selectArea.Clicked += e => { e.Handled = true; ChangeState(); };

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
