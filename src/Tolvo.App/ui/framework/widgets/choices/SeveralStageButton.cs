using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A button that steps through <see cref="stageCount"/> stages on each click; the handler of the stage it would enter
/// may refuse (a missing handler refuses), and the icon of the current stage is the one shown.
/// </summary>
public sealed class SeveralStageButton : Widget
{
    public UIElement button;
    int _currentStage;
    public Func<SeveralStageButton, bool>?[] onStage = [];
    public bool initializeOnStart = true;
    public int originalStage;
    public int stageCount;
    public bool switchIcon = true;
    public UIElement?[] stageIcon;

    bool listening;

    /// <summary>A clickable element whose children include one icon per stage.</summary>
    public SeveralStageButton(UIElement button, params UIElement?[] stageIcons)
    {
        Name = nameof(SeveralStageButton);
        this.button = button;
        stageIcon = stageIcons;
        stageCount = stageIcons.Length;
        Size = new Vector2(float.NaN);
        Anchor = Anchors.Center;
        button.Anchor = Anchors.Center;
        Add(button);
        RefreshGUI();
    }

    /// <summary>A round button with one icon per stage.</summary>
    public static SeveralStageButton Round(params Icon[] icons)
    {
        var glyphs = icons.Select(i => (UIElement?)new Glyph(i, Theme.IconSize, Theme.Text) { Name = i.ToString(), Anchor = Anchors.Center }).ToArray();
        var b = new Pressable(glyphs)
        {
            Name = "Button", Size = new Vector2(Theme.RoundButton), Corners = Corners.Pill, Colour = Theme.Control,
            OutlineColor = Theme.ControlOutline, OutlineWidth = Theme.Hairline
        };
        return new SeveralStageButton(b, glyphs);
    }

    public int currentStage
    {
        get => _currentStage;
        set { _currentStage = value; RefreshGUI(); }
    }

    protected override void Start()
    {
        if (initializeOnStart) Initialize();
    }

    public void Initialize()
    {
        if (!listening) { button.Clicked += OnClicked; listening = true; }
        currentStage = originalStage;
    }

    void OnClicked(PointerEvent e)
    {
        e.Handled = true;
        OnNextStage();
    }

    public void OnNextStage()
    {
        var target = _currentStage + 1 >= stageCount ? 0 : _currentStage + 1;
        Enter(target);
    }

    public void SwitchToStage(int index)
    {
        if (index < 0 || index >= stageCount) { Log.Error("index error"); return; }
        Enter(index);
    }

    void Enter(int target)
    {
        var handler = target < onStage.Length ? onStage[target] : null;
        if (handler == null || !handler(this)) return;
        currentStage = target;
    }

    public void RefreshGUI()
    {
        if (!switchIcon) return;
        for (var i = 0; i < stageIcon.Length; i++) stageIcon[i]?.SetActive(i == _currentStage);
    }
}
