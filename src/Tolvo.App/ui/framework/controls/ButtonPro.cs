using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

public enum ClickSfxType { None = 0, Default = 1 }

/// <summary>
/// The app's button behaviour, put on any element that takes clicks (a pill, a round button, a row): a click sound,
/// synchronous <see cref="onClick"/> listeners, and task handlers that hold a lock shared by the buttons of one group.
/// While the handlers started by one button of a group run, a tap on any button of that group only sounds.
/// </summary>
/// <example>
/// <code>
/// saveButton.Pro().AddAsyncListener(SaveAsync);        // stays busy until SaveAsync ends
/// closeButton.Pro().onClick += Close;                  // just the sound and a click
/// </code>
/// The element must not also carry an action of its own (the <c>onClick</c> of the theme's buttons), or that
/// action would run past the lock.
/// </example>
public sealed class ButtonPro : Component
{
    public const string uiMusicPath = "Audio/Sound/click.mp3";
    public const string DefaultGroup = "default";

    /// <summary>For each busy group, the button whose handlers run; one map for the whole run.</summary>
    public static readonly Dictionary<string, ButtonPro> busyButtons = new(StringComparer.Ordinal);

    /// <summary>Plays the click sound; tests listen in.</summary>
    internal static Action<string> PlaySound = path => LulloSoundManager.PlaySound(path);

    List<Func<Task>>? asyncOnClick;
    UIElement? button;

    public string buttonGroupId = DefaultGroup;
    public ClickSfxType clickSfx = ClickSfxType.Default;

    /// <summary>Runs synchronously on every accepted click, before the task handlers.</summary>
    public event Action? onClick;

    public UIElement Button => button ??= Node as UIElement
        ?? throw new InvalidOperationException("ButtonPro belongs on an element that takes clicks");

    /// <summary>Whether this button's group is busy now.</summary>
    public bool IsGroupBusy => busyButtons.TryGetValue(buttonGroupId, out var holder) && !holder.IsDestroyed;

    public void AddAsyncListener(Func<Task> handler) => (asyncOnClick ??= []).Add(handler);

    public void RemoveAsyncListener(Func<Task> handler) => asyncOnClick?.Remove(handler);

    public void RemoveAllAsyncListeners() => asyncOnClick?.Clear();

    protected override void Awake() => Button.Clicked += OnPointerClick;

    protected override void OnDestroy()
    {
        if (button != null) button.Clicked -= OnPointerClick;
    }

    /// <summary>A disabled button gives up its group's lock at once, even while its handlers still run.</summary>
    protected override void OnDisable() => Release();

    void OnPointerClick(PointerEvent e)
    {
        e.Handled = true;
        Press().Forget("[ButtonPro] click failed");
    }

    /// <summary>What a tap does; also for code that presses the button itself.</summary>
    public async Task Press()
    {
        if (!IsActiveAndEnabled || !Button.IsInteractableInHierarchy) return;
        if (clickSfx == ClickSfxType.Default) PlaySound(uiMusicPath);
        if (IsGroupBusy) return;
        try { onClick?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[ButtonPro] onClick listener failed on " + Button.Name); }
        if (asyncOnClick == null) return;
        busyButtons[buttonGroupId] = this;
        try
        {
            var tasks = new List<Task>(asyncOnClick.Count);
            foreach (var handler in asyncOnClick.ToArray()) tasks.Add(handler());
            try { await FirstFailureOrAll(tasks); }
            catch (Exception e) { Log.Exception(e, "[ButtonPro] click handler failed on " + Button.Name); }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Frees the group, unless another button has taken its lock since.</summary>
    void Release()
    {
        if (busyButtons.TryGetValue(buttonGroupId, out var holder) && holder == this) busyButtons.Remove(buttonGroupId);
    }

    /// <summary>Completes when every task has completed, or fails with the first failure or cancellation.</summary>
    static async Task FirstFailureOrAll(List<Task> tasks)
    {
        var pending = new List<Task>(tasks);
        while (pending.Count > 0)
        {
            var done = await Task.WhenAny(pending);
            await done;
            pending.Remove(done);
        }
    }
}

public static class ButtonProExtensions
{
    /// <summary>The element's <see cref="ButtonPro"/>, added on first use.</summary>
    public static ButtonPro Pro(this UIElement button, string group = ButtonPro.DefaultGroup, ClickSfxType sfx = ClickSfxType.Default)
    {
        if (button.GetComponent<ButtonPro>() is { } pro) return pro;
        pro = button.AddComponent<ButtonPro>();
        pro.buttonGroupId = group;
        pro.clickSfx = sfx;
        return pro;
    }
}
