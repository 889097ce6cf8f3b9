/*
 * Talks to an input method service over the D-Bus session bus, so that key presses go out and
 * committed text or compositions come back through callbacks. Open connects, subscribes to
 * ownership changes of the service's bus name and then asks who owns it now; PresenceChanged
 * reports later changes. CreateContext asks the service for an input context, subscribes to that
 * context's signals and only then announces its capabilities. Calls that need an answer block the
 * caller up to a time limit, while signals arrive without being posted to the caller's
 * synchronisation context, so handlers must do their own marshalling.
 */
using Tmds.DBus.Protocol;

namespace Tolvo.Engine.Platform.InputMethod;

/// <summary>
/// The fcitx5 input method through its D-Bus frontend on the session bus. Contexts ask for the composition
/// (preedit) to be sent to us, so it shows in the field, while the service keeps its own candidate list beside it.
/// </summary>
sealed class FcitxService : IInputMethodService
{
    const string Name = "org.fcitx.Fcitx5";
    const string MethodPath = "/org/freedesktop/portal/inputmethod";
    const string MethodInterface = "org.fcitx.Fcitx.InputMethod1";
    /// <summary>
    /// Interface of the object whose path CreateInputContext returns: both the calls made on a
    /// context and the signals it emits belong here.
    /// </summary>
    const string ContextInterface = "org.fcitx.Fcitx.InputContext1";

    /// <summary>The context shows the composition itself, and wants it with its formatting.</summary>
    const ulong Preedit = 1 << 1, FormattedPreedit = 1 << 4;

    /// <summary>
    /// Limit for each single wait, not for a whole operation: Open can wait for the connection, the
    /// watch and the owner query in turn, so about three seconds at worst.
    /// </summary>
    static readonly TimeSpan CallTime = TimeSpan.FromSeconds(1);

    /// <summary>A service that has just started loads its engines before it answers.</summary>
    static readonly TimeSpan ContextTime = TimeSpan.FromSeconds(10);

    /// <summary>A key waits this long for the service's answer; longer, and the app types it itself.</summary>
    static readonly TimeSpan KeyTime = TimeSpan.FromMilliseconds(500);

    readonly DBusConnection bus;
    /// <summary>
    /// Null until the bus has accepted the match, hence the null check in Dispose.
    /// </summary>
    IDisposable? ownerWatch;
    /// <summary>
    /// Bus name of the connection that holds the service's name, empty while nobody does.
    /// OwnerChanged compares against it to decide which presence events to raise.
    /// </summary>
    string owner = "";

    /// <summary>
    /// Raised from the bus watch, so possibly on another thread than the one that called Open.
    /// </summary>
    public event Action<bool>? PresenceChanged;

    FcitxService(DBusConnection bus) => this.bus = bus;

    /// <summary>
    /// Connects to the session bus and watches for the service; null without a session bus. <paramref name="present"/>
    /// tells whether the service runs now.
    /// </summary>
    public static FcitxService? Open(out bool present)
    {
        // A lambda cannot capture an out parameter, so presence travels back in a tuple.
        var (service, there) = Detached(() => { var s = OpenHere(out var p); return (s, p); });
        present = there;
        return service;
    }

    /// <summary>
    /// Runs a call that waits on the bus with no synchronisation context: the bus's continuations must not queue
    /// for the main thread that is waiting for them.
    /// </summary>
    static T Detached<T>(Func<T> call)
    {
        var context = SynchronizationContext.Current;
        if (context == null) return call();
        SynchronizationContext.SetSynchronizationContext(null);
        // The finally puts the caller's context back even when the call throws; otherwise later
        // awaits on that thread would no longer resume there.
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }

    static FcitxService? OpenHere(out bool present)
    {
        // Stays false on each path that returns null, because the real value is assigned only
        // after the last step that can fail.
        present = false;
        var address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return null;
        var bus = new DBusConnection(address);
        try
        {
            if (!bus.ConnectAsync().AsTask().Wait(CallTime)) throw new TimeoutException("the session bus did not answer");
            var service = new FcitxService(bus);
            // The watch goes in before the owner is queried: a service starting between the two
            // steps would otherwise be missed. Closing or failure of the connection is delivered
            // here too, and a completion without a reason gets an IOException so that OwnerChanged
            // sees a failure.
            var watch = bus.AddMatchAsync(
                new MatchRule
                {
                    Type = MessageType.Signal,
                    Sender = "org.freedesktop.DBus",
                    Interface = "org.freedesktop.DBus",
                    Member = "NameOwnerChanged",
                    Arg0 = Name,
                },
                static (m, _) =>
                {
                    var r = m.GetBodyReader();
                    // The signal carries name, old owner and new owner; the reader only moves
                    // forward, so the first two are read to reach the third, which is empty when
                    // the name was given up.
                    r.ReadString();
                    r.ReadString();
                    return r.ReadString();
                },
                n => service.OwnerChanged(n.IsCompletion ? n.CompletionReason ?? new IOException("closed") : null, n.HasValue ? n.Value : ""),
                emitOnCapturedContext: false,
                flags: ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed).AsTask();
            if (!watch.Wait(CallTime)) throw new TimeoutException("the session bus did not take the watch");
            service.ownerWatch = watch.Result;
            service.owner = service.GetOwner();
            present = service.owner.Length > 0;
            return service;
        }
        catch (Exception e)
        {
            // Wait wraps a failed task's error in an AggregateException, so the inner one holds
            // the useful message.
            Log.Info("[Input] no session bus for the input method: " + (e.InnerException ?? e).Message);
            bus.Dispose();
            return null;
        }
    }

    string GetOwner()
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetNameOwner", "s");
        w.WriteString(Name);
        var call = bus.CallMethodAsync(w.CreateMessage(), static (m, _) => m.GetBodyReader().ReadString());
        // A timeout and an error reply both count as no owner.
        try { return call.Wait(CallTime) ? call.Result : ""; }
        catch (AggregateException) { return ""; } // nobody owns the name
    }

    void OwnerChanged(Exception? failure, string newOwner)
    {
        if (failure != null)
        {
            // The bus itself went away: so did the service, as far as we can reach it.
            if (owner.Length > 0) PresenceChanged?.Invoke(false);
            owner = "";
            return;
        }
        var old = owner;
        owner = newOwner;
        // A direct handover, say from ":1.5" to ":1.9", raises false and then true, so listeners
        // drop what belonged to the old instance before meeting the new one.
        if (old.Length > 0) PresenceChanged?.Invoke(false);
        if (newOwner.Length > 0) PresenceChanged?.Invoke(true);
    }

    public IInputMethodContext? CreateContext(Action<string> commit, Action<IReadOnlyList<PreeditSegment>, int> preedit) =>
        Detached(() => CreateContextHere(commit, preedit));

    IInputMethodContext? CreateContextHere(Action<string> commit, Action<IReadOnlyList<PreeditSegment>, int> preedit)
    {
        try
        {
            (string Path, string Sender) made;
            using (var w = bus.GetMessageWriter())
            {
                // The argument is an array of string pairs; one pair is written, "program" with
                // "tolvo".
                w.WriteMethodCallHeader(Name, MethodPath, MethodInterface, "CreateInputContext", "a(ss)");
                var list = w.WriteArrayStart(DBusType.Struct);
                w.WriteStructureStart();
                w.WriteString("program");
                w.WriteString("tolvo");
                w.WriteArrayEnd(list);
                var call = bus.CallMethodAsync(w.CreateMessage(),
                    static (m, _) => (m.GetBodyReader().ReadObjectPathAsString(), m.SenderAsString ?? ""));
                // Together with the watch below, creation can block for up to eleven seconds.
                if (!call.Wait(ContextTime)) throw new TimeoutException("the input method did not answer");
                made = call.Result;
            }
            // Uses the reply's sender, the unique name of the instance that made the context,
            // rather than the well-known name, which a restarted service could take over without
            // knowing this path.
            var context = new Context(this, made.Path, made.Sender, commit, preedit);
            var watch = bus.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Sender = made.Sender, Path = made.Path, Interface = ContextInterface },
                Context.Read,
                n => { if (n.HasValue) context.Signal(n.Value); },
                emitOnCapturedContext: false,
                flags: ObserverFlags.None).AsTask();
            if (!watch.Wait(CallTime)) throw new TimeoutException("the session bus did not take the watch");
            context.Watch = watch.Result;
            // Sent once the watch stands, so signals that follow from it are not lost. The value
            // is 2 | 16 = 18.
            context.Send("SetCapability", "t", Preedit | FormattedPreedit);
            Log.Info("[Input] typing through the input method's D-Bus frontend");
            return context;
        }
        catch (Exception e)
        {
            Log.Info("[Input] the input method gave no input context: " + (e.InnerException ?? e).Message);
            return null;
        }
    }

    public void Dispose()
    {
        // The watch is released while its bus still exists. Contexts send through the same bus,
        // DestroyIC included, so they should be disposed before the service.
        ownerWatch?.Dispose();
        bus.Dispose();
    }

    /// <summary>
    /// One input context, tied for life to the path and owner it was created with; after a service
    /// restart a new one has to be created.
    /// </summary>
    sealed class Context(FcitxService service, string path, string owner, Action<string> commit, Action<IReadOnlyList<PreeditSegment>, int> preedit)
        : IInputMethodContext
    {
        public IDisposable? Watch;

        /// <summary>A signal of the context, read on the bus's thread while its message lasts.</summary>
        public static (string Member, string Text, List<PreeditSegment>? Segments, int Caret) Read(Message m, object? _)
        {
            var r = m.GetBodyReader();
            switch (m.MemberAsString)
            {
                case "CommitString":
                    return ("CommitString", r.ReadString(), null, 0);
                case "UpdateFormattedPreedit":
                    {
                        var segments = new List<PreeditSegment>();
                        var end = r.ReadArrayStart(DBusType.Struct);
                        while (r.HasNext(end))
                        {
                            // D-Bus aligns each struct to 8 bytes. With the text "ni", length,
                            // letters and terminator take 7 bytes, the integer fills 8 to 11, and
                            // the next struct starts at 16, so 4 bytes must be skipped.
                            r.AlignStruct();
                            var text = r.ReadString();
                            segments.Add(new PreeditSegment(text, r.ReadInt32()));
                        }
                        return ("UpdateFormattedPreedit", "", segments, r.ReadInt32());
                    }
                default:
                    // Null segments make Signal ignore members it does not handle.
                    return (m.MemberAsString ?? "", "", null, 0);
            }
        }

        public void Signal((string Member, string Text, List<PreeditSegment>? Segments, int Caret) signal)
        {
            // An empty segment list is not null and still reaches the callback, which is how a
            // composition that ended can be cleared.
            if (signal.Member == "CommitString") commit(signal.Text);
            else if (signal.Segments != null) preedit(signal.Segments, signal.Caret);
        }

        public void FocusIn() => Send("FocusIn");
        public void FocusOut() => Send("FocusOut");
        public void Reset() => Send("Reset");

        public void SetCursorRect(int x, int y, int width, int height)
        {
            using var w = service.bus.GetMessageWriter();
            // Fire and forget: no reply is requested, so moving the caret never waits on the
            // service.
            w.WriteMethodCallHeader(owner, path, ContextInterface, "SetCursorRect", "iiii", MessageFlags.NoReplyExpected);
            w.WriteInt32(x);
            w.WriteInt32(y);
            w.WriteInt32(width);
            w.WriteInt32(height);
            service.bus.TrySendMessage(w.CreateMessage());
        }

        public void Send(string member, string? signature = null, ulong value = 0)
        {
            using var w = service.bus.GetMessageWriter();
            w.WriteMethodCallHeader(owner, path, ContextInterface, member, signature, MessageFlags.NoReplyExpected);
            // Only "t" has its value written; another signature would announce a body that is not
            // there.
            if (signature == "t") w.WriteUInt64(value);
            service.bus.TrySendMessage(w.CreateMessage());
        }

        public bool? ProcessKey(uint keysym, uint keycode, uint state, bool release, uint time) =>
            Detached(() => ProcessKeyHere(keysym, keycode, state, release, time));

        bool? ProcessKeyHere(uint keysym, uint keycode, uint state, bool release, uint time)
        {
            using var w = service.bus.GetMessageWriter();
            // The writes below must keep the order and types of "uuubu": three unsigned integers,
            // a boolean, an unsigned integer.
            w.WriteMethodCallHeader(owner, path, ContextInterface, "ProcessKeyEvent", "uuubu");
            w.WriteUInt32(keysym);
            w.WriteUInt32(keycode);
            w.WriteUInt32(state);
            w.WriteBool(release);
            w.WriteUInt32(time);
            var answer = service.bus.CallMethodAsync(w.CreateMessage(), static (m, _) => m.GetBodyReader().ReadBool());
            // Null means no answer in time or a failed call, as distinct from the service's own
            // true or false. The wait holds up the calling thread.
            try { return answer.Wait(KeyTime) ? answer.Result : null; }
            catch (AggregateException) { return null; }
        }

        public void Dispose()
        {
            // Listening stops first, then the service is told to drop its side.
            Watch?.Dispose();
            Send("DestroyIC");
        }
    }
}
