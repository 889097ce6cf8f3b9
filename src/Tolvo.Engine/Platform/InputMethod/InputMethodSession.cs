using System.Collections.Concurrent;
using Tolvo.Engine.Input;

namespace Tolvo.Engine.Platform.InputMethod;

/// <summary>An input method service that lives apart from the app and may go away and come back at any time.</summary>
interface IInputMethodService : IDisposable
{
    /// <summary>Raised on any thread when the service appears (true) or goes away (false).</summary>
    event Action<bool>? PresenceChanged;

    /// <summary>
    /// A new input context on the service as it runs now, whose committed text and composition go to the given
    /// callbacks (on any thread); null when the service does not answer.
    /// </summary>
    IInputMethodContext? CreateContext(Action<string> commit, Action<IReadOnlyList<PreeditSegment>, int> preedit);
}

/// <summary>One input context: the service's idea of our text field.</summary>
interface IInputMethodContext : IDisposable
{
    void FocusIn();
    void FocusOut();
    void Reset();
    void SetCursorRect(int x, int y, int width, int height);

    /// <summary>Whether the service took the key; null when it gave no answer in time.</summary>
    bool? ProcessKey(uint keysym, uint keycode, uint state, bool release, uint time);
}

/// <summary>
/// Keeps an input context on the service for as long as the app runs: made when the service appears, dropped when
/// it goes away, made again when it comes back, each time told of the field in use and where its caret is. Keys
/// of a field in use go to the service first; what it commits and composes becomes the engine's text input. All
/// members belong to the main thread; the service's news waits in a queue until <see cref="Pump"/>. A context is
/// asked for away from the main thread: a service that has just started can take a while to answer.
/// </summary>
sealed class InputMethodSession : IDisposable
{
    /// <summary>How long after a failed attempt a context is asked for again while the service is there.</summary>
    const long RetryMilliseconds = 1000;

    /// <summary>
    /// How long a context that left a key unanswered is done without: a service that hangs must not hold up every
    /// key. Its restart is noticed at once all the same.
    /// </summary>
    const long SilenceMilliseconds = 10_000;

    readonly IInputMethodService service;
    readonly Action<InputEvent> deliver;
    readonly Action wake;
    readonly Func<long> milliseconds;
    readonly Action<Action> background;
    readonly ConcurrentQueue<Action> news = new();
    IInputMethodContext? context;
    int generation;
    bool present;
    bool connecting;
    long retryAt = long.MaxValue;
    bool fieldActive;
    bool windowFocused = true;
    (int X, int Y, int Width, int Height)? caret;
    bool composing;

    public InputMethodSession(IInputMethodService service, bool present, Action<InputEvent> deliver, Action wake,
        Func<long>? milliseconds = null, Action<Action>? background = null)
    {
        this.service = service;
        this.deliver = deliver;
        this.wake = wake;
        this.milliseconds = milliseconds ?? (() => Environment.TickCount64);
        this.background = background ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
        service.PresenceChanged += OnPresence;
        this.present = present;
        if (present) Connect();
    }

    /// <summary>Whether an input context stands now.</summary>
    public bool Connected => context != null;

    bool Active => fieldActive && windowFocused;

    void OnPresence(bool appeared)
    {
        news.Enqueue(() => Presence(appeared));
        wake();
    }

    /// <summary>Applies what the service said since the last call, and asks again for a context that failed.</summary>
    public void Pump()
    {
        while (news.TryDequeue(out var item)) item();
        if (context == null && !connecting && present && milliseconds() >= retryAt) Connect();
    }

    void Presence(bool appeared)
    {
        if (appeared && (context != null || connecting)) return;
        Drop();
        present = appeared;
        if (appeared)
        {
            Log.Info("[Input] the input method is there; connecting to it");
            Connect();
        }
        else
        {
            retryAt = long.MaxValue;
            Log.Info("[Input] the input method went away; waiting for it to come back");
        }
    }

    void Connect()
    {
        var mine = ++generation;
        connecting = true;
        retryAt = long.MaxValue;
        background(() =>
        {
            IInputMethodContext? made = null;
            try
            {
                made = service.CreateContext(
                    text => Post(mine, () => Commit(text)),
                    (segments, caretBytes) => Post(mine, () => Compose(segments, caretBytes)));
            }
            catch (Exception e) { Log.Info("[Input] the input method gave no input context: " + e.Message); }
            news.Enqueue(() => Adopt(mine, made));
            wake();
        });
    }

    void Adopt(int from, IInputMethodContext? made)
    {
        if (from != generation)
        {
            // Asked for before the service went away or was left alone.
            made?.Dispose();
            return;
        }
        connecting = false;
        if (made == null)
        {
            retryAt = milliseconds() + RetryMilliseconds;
            return;
        }
        context = made;
        if (Active) FocusIn();
    }

    void Post(int from, Action item)
    {
        news.Enqueue(() => { if (from == generation) item(); });
        wake();
    }

    /// <summary>Forgets the context; a composition it left open is ended, for nothing will finish it now.</summary>
    void Drop()
    {
        generation++;
        connecting = false;
        if (context != null)
        {
            try { context.Dispose(); }
            catch (Exception e) { Log.Debug("[Input] closing the input context: " + e.Message); }
            context = null;
        }
        EndComposition();
    }

    void Commit(string text)
    {
        composing = false;
        if (text.Length > 0) deliver(new TextCommitted(text));
        else deliver(new TextComposing("", 0, 0));
    }

    void Compose(IReadOnlyList<PreeditSegment> segments, int caretBytes)
    {
        var (text, at) = Preedit.ToComposition(segments, caretBytes);
        if (text.Length == 0 && !composing) return;
        composing = text.Length > 0;
        deliver(new TextComposing(text, at, 0));
    }

    void EndComposition()
    {
        if (!composing) return;
        composing = false;
        deliver(new TextComposing("", 0, 0));
    }

    void FocusIn()
    {
        context!.FocusIn();
        if (caret is { } c) context.SetCursorRect(c.X, c.Y, c.Width, c.Height);
    }

    /// <summary>A field takes text input, with its caret here in screen coordinates.</summary>
    public void StartText(int x, int y, int width, int height)
    {
        caret = (x, y, width, height);
        var was = Active;
        fieldActive = true;
        if (context == null) return;
        if (!was && Active) FocusIn();
        else if (Active) context.SetCursorRect(x, y, width, height);
    }

    /// <summary>The field let go of text input: a composition still open is dismissed, not committed.</summary>
    public void StopText()
    {
        var was = Active;
        fieldActive = false;
        if (was && context != null)
        {
            context.Reset();
            context.FocusOut();
        }
        EndComposition();
    }

    public void WindowFocus(bool focused)
    {
        var was = Active;
        windowFocused = focused;
        if (context == null || was == Active) return;
        if (Active) FocusIn();
        else context.FocusOut();
    }

    /// <summary>
    /// Offers a key to the service while a field takes text; true when the service took it, and then the key and
    /// the text it would type are not the app's.
    /// </summary>
    public bool FilterKey(uint keysym, uint keycode, uint state, bool release, uint time)
    {
        if (context == null || !Active || keysym == 0) return false;
        var taken = context.ProcessKey(keysym, keycode, state, release, time);
        if (taken == null)
        {
            Log.Warning("[Input] the input method did not answer a key; typing goes on without it for a while");
            Drop();
            retryAt = milliseconds() + SilenceMilliseconds;
            return false;
        }
        // What the service committed or composed for this key came before its answer.
        Pump();
        return taken.Value;
    }

    public void Dispose()
    {
        service.PresenceChanged -= OnPresence;
        Drop();
        service.Dispose();
    }
}
