namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>A thing that can be chosen (a music row, a text) and its two-stage button.</summary>
public sealed class ChosableItem(object item, SeveralStageButton button)
{
    public object item = item;
    public SeveralStageButton button = button;
}

/// <summary>
/// A group of two-stage buttons of which at most <see cref="maxChosenCount"/> are chosen at once (1: a radio group);
/// choosing one more gives way the one chosen most recently.
/// </summary>
public sealed class ChosableItemGroup : Component
{
    public ChosableItem? prevChosenItem;
    List<ChosableItem> _currentChosenItem = [];
    List<ChosableItem> _chosableItems = [];
    public Predicate<ChosableItem>? focusFunc;
    public bool buildOnStart;
    public int maxChosenCount = 1;
    public List<ChosableItem> chosableItems = [];
    public List<ChosableItem> chosenItems = [];

    protected override void Start()
    {
        if (buildOnStart) Initialize();
    }

    public void Initialize()
    {
        InitializeParams();
        FocusOnChosenItem(c => chosenItems.Any(p => Equals(p.item, c.item)));
    }

    /// <summary>Registers <see cref="chosableItems"/> afresh, clearing every choice.</summary>
    public void InitializeParams()
    {
        prevChosenItem = null;
        _chosableItems = [];
        _currentChosenItem = [];
        foreach (var c in chosableItems) AddNewItem(c);
    }

    public void AddNewItem(ChosableItem item)
    {
        _chosableItems.Add(item);
        item.button.onStage = [UnChoose, Choose];
        item.button.Initialize();
    }

    ChosableItem ItemOf(SeveralStageButton button) => _chosableItems.First(c => c.button == button);

    bool UnChoose(SeveralStageButton button)
    {
        _currentChosenItem.Remove(ItemOf(button));
        return true;
    }

    bool Choose(SeveralStageButton button)
    {
        var item = ItemOf(button);
        if (_currentChosenItem.Count >= Math.Max(1, maxChosenCount)) prevChosenItem?.button.SwitchToStage(0);
        _currentChosenItem.Add(item);
        prevChosenItem = item;
        return true;
    }

    public void FocusOnChosenItem(Predicate<ChosableItem> predicate)
    {
        foreach (var c in _chosableItems.ToArray())
            if (predicate(c)) c.button.SwitchToStage(1);
    }

    public void FocusOnChosenItem()
    {
        if (focusFunc != null) FocusOnChosenItem(focusFunc);
    }

    public ChosableItem[] GetCurrentItem() => [.. _currentChosenItem];
}
