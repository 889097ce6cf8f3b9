using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

/// <summary>
/// A strip of tabs of which one is current: a highlight glides to the chosen tab, each tab plays its "Enter Tab" or
/// "Leave Tab" state, and <see cref="onTabChange"/> reports the index. A page jumps to a tab without animation by
/// setting <see cref="currentIndex"/> and calling <see cref="InitTab"/>.
/// </summary>
/// <example>
/// <code>
/// periodTabs = TabBar.Strip("日", "周", "月");            // in the layout
/// periodTabs.Bar.onTabChange += ShowPeriod;             // in the behaviour
/// </code>
/// </example>
public class TabBar : Component
{
    public const string EnterState = "Enter Tab";
    public const string LeaveState = "Leave Tab";

    public List<UIElement> tabButtons = [];
    public UIElement? selectedMask;
    public int currentIndex;
    public float transitionTime = 0.5f;
    public event Action<int>? onTabChange;
    public bool animating;

    readonly HashSet<UIElement> wired = [];

    protected override void Start()
    {
        for (var i = 0; i < tabButtons.Count; i++) Wire(tabButtons[i], i);
        InitTab();
    }

    protected override void OnEnable() => InitTab();

    void Wire(UIElement button, int index)
    {
        if (!wired.Add(button)) return;
        button.Clicked += _ => SelectTab(index);
        if (button.GetComponent<TabStateClip>() is { } clip) clip.Enabled = true;
    }

    /// <summary>Shows the current tab at once, without a glide, and reports it.</summary>
    public void InitTab()
    {
        for (var i = 0; i < tabButtons.Count; i++)
            tabButtons[i].GetComponent<TabStateClip>()?.Play(i == currentIndex ? EnterState : LeaveState, 0.99f);
        if (selectedMask != null)
        {
            (Node as UIElement)?.LayoutNow();
            PlaceMask(tabButtons[currentIndex]);
        }
        RaiseTabChange(currentIndex);
    }

    public virtual void SelectTab(int index)
    {
        if (animating || index == currentIndex) return;
        var next = tabButtons[index];
        var previous = currentIndex >= 0 && currentIndex < tabButtons.Count ? tabButtons[currentIndex] : null;
        animating = true;
        currentIndex = index;
        RaiseTabChange(index);
        if (selectedMask != null)
        {
            selectedMask.KillTweens();
            // The glide is taken within the strip: a page whose layout moves the strip while the highlight glides
            // (a line shown under it for the new tab) carries the highlight along instead of leaving it behind.
            selectedMask.TranslateTo(TranslationOver(selectedMask, next), transitionTime).SetEase(Ease.OutCubic)
                .OnComplete(() => animating = false);
        }
        else animating = false;
        previous?.GetComponent<TabStateClip>()?.Play(LeaveState, 0);
        next.GetComponent<TabStateClip>()?.Play(EnterState, 0);
    }

    /// <summary>Replaces the tabs by ones built at run time, wires them and shows the current one.</summary>
    public void ResetTabButtonsAndInit(List<UIElement> buttons)
    {
        tabButtons = buttons;
        for (var i = 0; i < buttons.Count; i++) Wire(buttons[i], i);
        InitTab();
    }

    /// <summary>Makes the first tab whose text is exactly <paramref name="value"/> the current one.</summary>
    public void FocusOn(string value)
    {
        var index = tabButtons.FindIndex(b => FirstLabel(b)?.PlainText == value);
        if (index < 0) return;
        currentIndex = index;
        InitTab();
    }

    protected void RaiseTabChange(int index) => onTabChange?.Invoke(index);

    /// <summary>The translation that puts <paramref name="element"/> on <paramref name="spot"/> as the layout stands now.</summary>
    static System.Numerics.Vector2 TranslationOver(UIElement element, UIElement spot)
    {
        var before = element.Translation;
        element.WorldPosition = spot.WorldPosition;
        var target = element.Translation;
        element.Translation = before;
        return target;
    }

    void PlaceMask(UIElement tab)
    {
        var mask = selectedMask!;
        mask.KillTweens();
        mask.WorldPosition = tab.WorldPosition;
    }

    static Label? FirstLabel(UIElement button) =>
        button as Label ?? button.Descendants().OfType<Label>().FirstOrDefault();

    /// <summary>
    /// A strip in the look of the theme: tabs on a veiled pill, the current one raised on a highlight in the screen's
    /// colour, with a <see cref="TabBar"/> on it.
    /// </summary>
    public static TabStripView Strip(params string[] titles) => new(titles);

    /// <summary>Moves an element to the world position of another, through its translation.</summary>
    protected static void PlaceOn(UIElement element, UIElement spot)
    {
        spot.ParentElement?.LayoutNow();
        element.WorldPosition = spot.WorldPosition;
    }
}
