using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

public enum GoBackLevel { App = 0, Scene = 10, Page = 20, Popup = 30 }

/// <summary>
/// Layered back handlers: the back key runs the top handler of the highest layer that has one. A handler that
/// answers true is done and is popped; one that answers false stays and runs again on the next back key. After a
/// back key the next one is ignored for a second.
/// </summary>
public sealed class GoBackController : SingletonComponent<GoBackController>
{
    public const float CooldownSeconds = 1;

    public sealed record StateInfo(string name, Func<bool> onBack);

    public Dictionary<GoBackLevel, Stack<StateInfo>> multilevelStack = [];

    /// <summary>Every layer, highest first.</summary>
    public List<GoBackLevel> levels = [];

    /// <summary>False during the second after a back key.</summary>
    public bool wait = true;

    protected override void Awake()
    {
        base.Awake();
        levels = Enum.GetValues<GoBackLevel>().OrderByDescending(l => (int)l).ToList();
        foreach (var level in levels) multilevelStack[level] = new Stack<StateInfo>();
    }

    protected override void OnEnable() => UIInput.BackPressed += OnBackKey;

    protected override void OnDisable() => UIInput.BackPressed -= OnBackKey;

    public void PushState(GoBackLevel level, string state, Func<bool> onBack) =>
        multilevelStack[level].Push(new StateInfo(state, onBack));

    /// <summary>Runs the layer's top handler; on success pops it and, if asked, empties every higher layer.</summary>
    public bool TriggerGoBack(GoBackLevel level, bool resetHigherLevelStack)
    {
        var stack = multilevelStack[level];
        var top = stack.Peek();
        Log.Info("Go Back From [" + top.name + "]");
        var handled = top.onBack();
        if (!handled) return false;
        if (resetHigherLevelStack)
            foreach (var higher in levels.Where(l => l > level)) multilevelStack[higher].Clear();
        stack.Pop();
        return true;
    }

    public bool TriggerGoBack()
    {
        foreach (var level in levels)
            if (multilevelStack[level].Count > 0) return TriggerGoBack(level, true);
        return false;
    }

    void OnBackKey()
    {
        if (!wait) return;
        wait = false;
        try { TriggerGoBack(); }
        finally { Cooldown().Forget("[GoBackController] cool-down failed"); }
    }

    async Task Cooldown()
    {
        await Frame.Delay(CooldownSeconds);
        wait = true;
    }
}
