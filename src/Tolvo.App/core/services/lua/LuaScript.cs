/*
 * Evaluates Lua texts against host objects, with one interpreter state per instance. The
 * constructor opens the libraries, runs the sandbox set-up and pushes the static globals; Run then
 * executes a text on a fresh coroutine, so that the count hook can end it by yielding, while
 * globals persist from one text to the next. A host object crosses over as a userdata that holds a
 * handle into a table of objects, and its metatable leads back to Index, NewIndex and Call, which
 * work by reflection under Guarded. An instance has no locking, so it serves one thread at a time.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// A script of the embedded Lua interpreter, for the short texts that design and server data hold: reward
/// constructors such as AddCoin(100), and appearance assignments such as data.hair = HairType.Mohawk.
/// Scripts are sandboxed: only the base, string, table, math and utf8 modules (no os, io, debug, no bytecode,
/// no metatables), only the host types registered with it, a step budget and a memory budget per evaluation.
/// </summary>
public sealed partial class LuaScript : IDisposable
{
    public const string ScriptPath = "LuaScripts";

    /// <summary>Host types every script may meet, registered by <see cref="Init"/>.</summary>
    static readonly List<Type> registeredClasses = [typeof(Utils.Color), typeof(ColorUtilForLua)];

    /// <summary>Globals of static members that every script starts with.</summary>
    static readonly List<(string name, Type type)> staticClasses = [("ColorUtil", typeof(ColorUtilForLua))];

    /// <summary>
    /// Locked at each use, since scripts copy it when they are made; a type added later does not
    /// reach a script that already exists.
    /// </summary>
    static readonly HashSet<Type> processTypes = [];
    static Action<string> printHook = text => Log.Info("[Lua] " + text);
    static AddressableLuaScriptLoader loader = new(ScriptPath);
    /// <summary>
    /// Until this is set, RegisterProcessType only queues a type in registeredClasses, and Init
    /// moves the queue over.
    /// </summary>
    static bool initialized;

    /// <summary>Instructions one evaluation may run before it is stopped.</summary>
    public static int MaxSteps { get; set; } = 2_000_000;

    /// <summary>Bytes the interpreter of one script may hold.</summary>
    public static long MaxMemory { get; set; } = 32L << 20;

    /// <summary>
    /// The step count moves in jumps of this size, so a script can overrun its budget by up to one
    /// interval before the hook notices.
    /// </summary>
    const int HookEvery = 1000;

    readonly Lua lua;
    readonly HashSet<Type> types = [];
    /// <summary>
    /// Keeps pushed objects alive for the script: an entry goes when the interpreter collects its
    /// userdata, or at Dispose.
    /// </summary>
    readonly Dictionary<int, object> objects = [];
    int nextHandle = 1;
    readonly Action<string> print;
    readonly AddressableLuaScriptLoader scriptLoader;
    /// <summary>
    /// Registry reference to the metatable that the sandbox set-up returns; Push needs it for host
    /// objects, so none can be pushed before BuildSandbox has run.
    /// </summary>
    int objectMetaRef;

    // Delegates handed to native code must outlive it.
    readonly LuaAlloc alloc;
    readonly LuaHookFunction hook;
    readonly LuaFunction csIndex, csNewIndex, csCall, csToString, csEq, csGc, csPrint, csLoadModule, csLoadFile, csPatternCost, csWork;

    /// <summary>
    /// Bytes held now, counted by Allocate. Run does not reset it, so globals left by earlier texts
    /// count against the limit of later ones.
    /// </summary>
    long allocated;
    /// <summary>
    /// True only while a coroutine is being resumed; outside that, Allocate does not enforce the
    /// memory limit.
    /// </summary>
    bool running;
    /// <summary>
    /// Number of Guarded frames on the stack; a count, so that leaving an inner one does not clear
    /// the mark of an outer one.
    /// </summary>
    int hostDepth;
    /// <summary>
    /// Advanced by the hook for instructions and by Charge for work done inside library calls; both
    /// draw on the same budget.
    /// </summary>
    int steps;
    /// <summary>
    /// Set when a budget runs out. Once set, the evaluation fails, whatever status the interpreter
    /// reports.
    /// </summary>
    string? stopReason;
    /// <summary>
    /// The latest exception that Guarded turned into a script error; Run attaches it as the inner
    /// exception if the script ends in an error.
    /// </summary>
    Exception? hostFailure;
    bool disposed;

    /// <summary>Sets the process-wide defaults; runs once, before the first script is made.</summary>
    public static void Init()
    {
        printHook = text => Log.Info("[Lua] " + text);
        loader = new AddressableLuaScriptLoader(ScriptPath);
        foreach (var t in registeredClasses)
        {
            // Types queued by RegisterProcessType before this point are checked here, so an
            // unsuitable one fails at start-up.
            if (!IsDescribable(t)) throw new Exception($"Failed to register type {t.FullName}");
            lock (processTypes) processTypes.Add(t);
        }
        initialized = true;
    }

    /// <summary>Adds a host type that every script made after this may meet (the colour type, for one).</summary>
    public static void RegisterProcessType(Type type)
    {
        if (!registeredClasses.Contains(type)) registeredClasses.Add(type);
        if (initialized) lock (processTypes) processTypes.Add(type);
    }

    public LuaScript()
    {
        if (!initialized) Log.Warning("[Lua] a script was made before LuaScript.Init");
        print = printHook;
        scriptLoader = loader;
        lock (processTypes) types.UnionWith(processTypes);

        // The delegates are assigned before the state exists, because the interpreter allocates
        // through alloc from its creation on and the sandbox set-up receives the callbacks as
        // arguments.
        alloc = Allocate;
        hook = OnHook;
        csIndex = Index;
        csNewIndex = NewIndex;
        csCall = Call;
        csToString = ObjectToString;
        csEq = ObjectEquals;
        csGc = CollectObject;
        csPrint = Print;
        csLoadModule = LoadModule;
        csLoadFile = LoadFileChunk;
        csPatternCost = PatternCost;
        csWork = Work;

        lua = new Lua(alloc, IntPtr.Zero);
        lua.OpenBasicLibrary();
        lua.OpenStringLibrary();
        lua.OpenTableLibrary();
        lua.OpenMathLibrary();
        lua.OpenUTF8Library();
        lua.SetTop(0);
        // Comes after the libraries, since the set-up text captures their functions and replaces
        // or removes them.
        BuildSandbox();

        // Must follow BuildSandbox: these globals are host objects and need its metatable.
        foreach (var (name, type) in staticClasses) RegisterStatic(type, name);
    }

    /// <summary>Exposes the static members of a type (for an enum: its members by name) as a global.</summary>
    public void RegisterStatic(Type type, string name)
    {
        if (!IsDescribable(type)) throw new Exception($"Failed to register static class {type.FullName}");
        // Allowing the type itself also lets the script receive its instances, such as the values
        // of an enum.
        types.Add(type);
        SetGlobal(name, new StaticMembers(type));
    }

    public void RegisterStatic<T>(string name) => RegisterStatic(typeof(T), name);

    /// <summary>Makes the global a constructor: name(args) builds a new object with the constructor that fits args.</summary>
    public void RegisterCtor(Type type, string name)
    {
        RegisterStatic(type, name);
        // The global first holds the static side, and this assignment replaces it with the
        // Constructor that GetMember answers for __new. The name must therefore be a valid Lua
        // identifier, and the type's static members are no longer reachable through it.
        DoString(name + " = " + name + ".__new");
    }

    public void RegisterCtor<T>(string name) => RegisterCtor(typeof(T), name);

    /// <summary>Sets a global; an object handed over this way makes its type one the script may use.</summary>
    public void SetGlobal(string name, object? value)
    {
        ThrowIfDisposed();
        // The exact run-time type is added, not its bases. A list set this way becomes an allowed
        // type, so Push hands it over as a host object instead of copying it into a table.
        if (value != null && !IsPlain(value.GetType()) && value is not StaticMembers) types.Add(value.GetType());
        Push(lua, value);
        lua.SetGlobal(name);
    }

    public object? GetGlobal(string name)
    {
        ThrowIfDisposed();
        lua.GetGlobal(name);
        // An unset global answers null and a table becomes a list; a function has no host form and
        // throws, which is why the pop sits in a finally.
        try { return ToHost(lua, -1); }
        finally { lua.Pop(1); }
    }

    /// <summary>Runs the text and answers its first result: a number (double), text, bool, host object or null.</summary>
    public object? DoString(string code)
    {
        // Run converts all results, so a second result without a host form, such as a function,
        // throws even though only the first is used.
        var results = Run(code, "chunk");
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>Runs the text and converts its first result to <typeparamref name="T"/>.</summary>
    public T? DoString<T>(string code) => (T?)ConvertTo(DoString(code), typeof(T));

    object?[] Run(string code, string chunkName)
    {
        ThrowIfDisposed();
        var top = lua.GetTop();
        // The new thread stays on the main stack while it runs, which keeps it from being
        // collected; the finally below drops it.
        var thread = lua.NewThread();
        try
        {
            if (thread.LoadBuffer(Encoding.UTF8.GetBytes(code), chunkName, "t") != LuaStatus.OK)
                throw new LuaScriptException(thread.ToString(-1) ?? "syntax error");
            // Counters start again after compiling, so each evaluation gets a full step budget and
            // no stale reason ends it.
            steps = 0;
            stopReason = null;
            hostFailure = null;
            thread.SetHook(hook, LuaHookMask.Count, HookEvery);
            running = true;
            LuaStatus status;
            int count;
            try { status = thread.Resume(null, 0, out count); }
            finally { running = false; }
            if (status == LuaStatus.Yield)
                throw new LuaScriptException(stopReason ?? "Scripts may not yield");
            if (status != LuaStatus.OK)
            {
                // A budget reason outranks the interpreter's own message, which for a refused
                // allocation would only speak of memory in general.
                var message = stopReason ?? thread.ToString(-1) ?? status.ToString();
                var inner = hostFailure;
                hostFailure = null;
                throw new LuaScriptException(message, inner);
            }
            // A budget that ran out ends the script, even where the script caught the error it raised.
            if (stopReason != null) throw new LuaScriptException(stopReason);
            var results = new object?[count];
            // The results are the topmost slots: with 3 slots in use and 2 results, they start at
            // 3 - 2 + 1 = 2.
            var first = thread.GetTop() - count + 1;
            for (var i = 0; i < count; i++) results[i] = ToHost(thread, first + i);
            return results;
        }
        finally
        {
            lua.SetTop(top);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Closing runs the pending finalisers, which call CollectObject, so the object table is
        // cleared only afterwards.
        lua.Close();
        objects.Clear();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    // ---- budgets ----

    IntPtr Allocate(IntPtr ud, IntPtr ptr, UIntPtr osize, UIntPtr nsize)
    {
        // For a new block the interpreter passes a type code in osize, not a size, so the old size
        // counts as zero when ptr is null.
        var oldSize = ptr == IntPtr.Zero ? 0L : (long)osize;
        var newSize = (long)nsize;
        if (newSize == 0)
        {
            // A new size of zero is a request to free; for a null ptr both the block and the count
            // stay as they are.
            if (ptr != IntPtr.Zero) Marshal.FreeHGlobal(ptr);
            allocated -= oldSize;
            return IntPtr.Zero;
        }
        // Refusing raises a memory error inside the interpreter, which may only unwind through its own
        // frames: never while host code is on the stack.
        if (running && hostDepth == 0 && newSize > oldSize && allocated + newSize - oldSize > MaxMemory)
        {
            // Only growth is refused, as the interpreter relies on shrinking to succeed. With a
            // limit of 1000 bytes and 900 held, growing a block from 50 to 200 would reach 1050
            // and is refused. Run checks this reason even after a normal finish, so one refusal
            // ends the evaluation.
            stopReason = "Script exceeded its memory budget";
            return IntPtr.Zero;
        }
        IntPtr result;
        try { result = ptr == IntPtr.Zero ? Marshal.AllocHGlobal((nint)newSize) : Marshal.ReAllocHGlobal(ptr, (nint)newSize); }
        catch (OutOfMemoryException) { return IntPtr.Zero; }
        // Counted only once the allocation has succeeded; after a failure the interpreter still
        // owns the old block at its old size.
        allocated += newSize - oldSize;
        return result;
    }

    /// <summary>Stops a runaway script by yielding out of it, which unwinds nothing through host frames.</summary>
    void OnHook(IntPtr state, IntPtr ar)
    {
        steps += HookEvery;
        // With a budget of 2,000,000 and no library charges, the firing that reaches 2,000,000
        // passes and the next, at 2,001,000, stops the script. Memory is checked here as well,
        // because Allocate lets growth through while host code is on the stack.
        if (steps <= MaxSteps && allocated <= MaxMemory) return;
        var l = Lua.FromIntPtr(state);
        stopReason ??= steps > MaxSteps ? "Script exceeded its step budget" : "Script exceeded its memory budget";
        // Where a yield is not possible the reason stays recorded: the next firing tries again,
        // and Run fails the evaluation at its end in any case.
        if (l.IsYieldable) l.Yield(0);
    }

    // ---- host objects ----

    /// <summary>The static side of a registered type, as a script sees it.</summary>
    sealed record StaticMembers(Type Type);

    /// <summary>The methods of one name on one target, ready to be called.</summary>
    sealed record MethodGroup(object? Target, Type Type, string Name, bool IsStatic);

    sealed record Constructor(Type Type);

    /// <summary>
    /// The type must be public and also neither an open generic nor a pointer: List&lt;int&gt;
    /// passes, List&lt;&gt; does not. For a nested type only its own visibility is looked at.
    /// </summary>
    static bool IsDescribable(Type type) => type is { IsPublic: true } or { IsNestedPublic: true } && !type.IsGenericTypeDefinition && !type.IsPointer;

    static bool IsPlain(Type t) =>
        t == typeof(string) || t == typeof(bool) || t.IsPrimitive || t == typeof(decimal);

    /// <summary>
    /// Matches the exact type, so a subclass of a registered type needs its own registration. The
    /// three wrapper records are let through because the bridge itself creates them.
    /// </summary>
    bool Allowed(Type type) =>
        types.Contains(type) || (type.IsEnum && types.Contains(type))
        || type == typeof(StaticMembers) || type == typeof(MethodGroup) || type == typeof(Constructor);

    void Push(Lua l, object? value)
    {
        switch (value)
        {
            case null: l.PushNil(); return;
            case bool b: l.PushBoolean(b); return;
            case string s: l.PushString(s); return;
            case double or float or decimal: l.PushNumber(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            // Enum values leave the switch to become host objects, so they keep their type when a
            // script hands them back.
            case Enum: break;
            case sbyte or byte or short or ushort or int or uint or long: l.PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            // A list or array of an unregistered type is copied into a new table, with index 0
            // moving to 1. Changes a script makes to the table do not reach the host's list, and
            // each element must itself be pushable.
            case System.Collections.IList list when !Allowed(value.GetType()):
                l.CreateTable(list.Count, 0);
                for (var i = 0; i < list.Count; i++)
                {
                    Push(l, list[i]);
                    l.RawSetInteger(-2, i + 1);
                }
                return;
        }
        if (!Allowed(value.GetType()))
            throw new InvalidOperationException($"Type {value.GetType().FullName} is not registered for scripts");
        // Each push takes a new handle, even for an object pushed before, so collecting one
        // userdata leaves the others valid.
        var handle = nextHandle++;
        objects[handle] = value;
        var block = l.NewUserData(sizeof(int));
        Marshal.WriteInt32(block, handle);
        // The metatable goes on after the handle is written, so that the finaliser it brings finds
        // a handle to read.
        l.RawGetInteger(LuaRegistry.Index, objectMetaRef);
        l.SetMetaTable(-2);
    }

    object? Target(Lua l, int index)
    {
        // Null stands for both a value that is not a userdata and a handle no longer in the table.
        // Reading four bytes relies on userdata being made by Push.
        if (l.Type(index) != LuaType.UserData) return null;
        var block = l.ToUserData(index);
        return block == IntPtr.Zero ? null : objects.GetValueOrDefault(Marshal.ReadInt32(block));
    }

    /// <summary>
    /// Numbers always come back as double, so integers beyond 2^53 lose exactness: 9007199254740993
    /// arrives as 9007199254740992.
    /// </summary>
    object? ToHost(Lua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.Boolean => l.ToBoolean(index),
        LuaType.Number => l.IsInteger(index) ? (double)l.ToInteger(index) : l.ToNumber(index),
        LuaType.String => l.ToString(index, false),
        LuaType.UserData => Target(l, index),
        LuaType.Table => TableToList(l, index),
        var t => throw new InvalidOperationException($"A script value of type {t} has no host form"),
    };

    List<object?> TableToList(Lua l, int index)
    {
        // A relative index such as -1 would point elsewhere once elements are pushed, so it is
        // made absolute first.
        index = l.AbsIndex(index);
        // Only the sequence part is taken: {10, 20, x = 5} gives a list of 10 and 20.
        var n = (int)l.RawLen(index);
        var list = new List<object?>(n);
        for (var i = 1; i <= n; i++)
        {
            l.RawGetInteger(index, i);
            list.Add(ToHost(l, -1));
            l.Pop(1);
        }
        return list;
    }

    /// <summary>Converts a host value taken from a script to the type a member or caller expects.</summary>
    static object? ConvertTo(object? value, Type target)
    {
        var type = Nullable.GetUnderlyingType(target) ?? target;
        // Nil fits reference types and nullable values; for a plain value type such as int it is a
        // mismatch.
        if (value == null) return target.IsValueType && Nullable.GetUnderlyingType(target) == null ? throw Mismatch(value, target) : null;
        if (type.IsInstanceOfType(value)) return value;
        // Only whole numbers turn into an enum; 1.5 passes through the cases below and ends as a
        // mismatch.
        if (type.IsEnum && value is double e && e == Math.Floor(e)) return Enum.ToObject(type, (long)e);
        if (value is double d && (type.IsPrimitive || type == typeof(decimal)) && type != typeof(bool) && type != typeof(char))
        {
            // A fraction is refused, not rounded: 3.0 becomes the int 3, while 2.5 is a mismatch.
            // A whole number out of range, such as 300 for a byte, raises an OverflowException in
            // the conversion below, which Invoke does not treat as a misfit.
            if (type != typeof(double) && type != typeof(float) && type != typeof(decimal) && d != Math.Floor(d)) throw Mismatch(value, target);
            return Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (value is List<object?> list)
        {
            // Elements are converted one by one, so a single misfit fails the whole list.
            if (type.IsArray)
            {
                var elem = type.GetElementType()!;
                var array = Array.CreateInstance(elem, list.Count);
                for (var i = 0; i < list.Count; i++) array.SetValue(ConvertTo(list[i], elem), i);
                return array;
            }
            // Matches List<T> itself; a parameter declared as IList<int> ends as a mismatch.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elem = type.GetGenericArguments()[0];
                var result = (System.Collections.IList)Activator.CreateInstance(type)!;
                foreach (var item in list) result.Add(ConvertTo(item, elem));
                return result;
            }
        }
        if (type == typeof(object)) return value;
        throw Mismatch(value, target);
    }

    /// <summary>
    /// Answers the exception for the caller to throw. Its type matters: Invoke catches
    /// InvalidCastException to rule out an overload.
    /// </summary>
    static InvalidCastException Mismatch(object? value, Type target) =>
        new($"Cannot convert {(value == null ? "nil" : value.GetType().Name)} to {target.Name}");

    // ---- metamethods (host side) ----
    // Each answers true and its results, or false and a message; the Lua side raises the error, so no
    // interpreter error ever unwinds through these frames.

    int Guarded(IntPtr state, Func<Lua, int> body)
    {
        var l = Lua.FromIntPtr(state);
        // Raised before any interpreter call, so that Allocate refuses nothing on budget grounds
        // while this frame is on the stack.
        hostDepth++;
        try
        {
            var top = l.GetTop();
            int count;
            try
            {
                count = body(l);
            }
            catch (Exception e)
            {
                // Reflection wraps what a called member throws; unwrapping it gives the script and
                // the inner exception the real failure.
                var failure = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                hostFailure = failure;
                // Drops whatever the body had pushed before it failed, leaving just false and the
                // message above the arguments.
                l.SetTop(top);
                l.PushBoolean(false);
                l.PushString(failure.Message);
                return 2;
            }
            l.PushBoolean(true);
            // Moves true below the results: after one result r the stack ends in r, true, and
            // inserting at -2 makes it true, r. With no results it stays where it is.
            l.Insert(-(count + 1));
            return count + 1;
        }
        finally
        {
            hostDepth--;
        }
    }

    int Index(IntPtr state) => Guarded(state, l =>
    {
        var target = Target(l, 1) ?? throw new InvalidOperationException("Not a host object");
        var key = l.ToString(2, false) ?? throw new InvalidOperationException("Members are named by text");
        // The value is pushed under the type check, so reading a member whose type is not allowed
        // becomes a script error.
        Push(l, GetMember(target, key));
        return 1;
    });

    object? GetMember(object target, string key)
    {
        if (target is StaticMembers s)
        {
            if (key == "__new") return new Constructor(s.Type);
            // Names are case-sensitive. TryParse also accepts digits, so IsDefined turns away a
            // number that no member has.
            if (s.Type.IsEnum) return Enum.TryParse(s.Type, key, false, out var v) && Enum.IsDefined(s.Type, v!) ? v : throw NoMember(s.Type, key);
            return ReadMember(null, s.Type, key, BindingFlags.Static);
        }
        if (target is MethodGroup or Constructor) throw new InvalidOperationException("Functions have no members");
        return ReadMember(target, target.GetType(), key, BindingFlags.Instance);
    }

    static object? ReadMember(object? target, Type type, string key, BindingFlags kind)
    {
        var flags = kind | BindingFlags.Public;
        // A property wins over a field, and a field over methods. Indexers are skipped, and static
        // members inherited from a base class are not found.
        if (type.GetProperty(key, flags) is { CanRead: true } p && p.GetIndexParameters().Length == 0 && Exposed(p)) return p.GetValue(target);
        if (type.GetField(key, flags) is { } f && Exposed(f)) return f.GetValue(target);
        // No overload is chosen yet: the group keeps the name and the target, and Call picks one
        // when the arguments are known. Property accessors and operators are left out by
        // IsSpecialName.
        if (type.GetMethods(flags).Any(m => m.Name == key && Exposed(m) && !m.IsSpecialName && !m.ContainsGenericParameters))
            return new MethodGroup(target, type, key, kind == BindingFlags.Static);
        throw NoMember(type, key);
    }

    /// <summary>Members of <see cref="object"/> itself (GetType among them) are never reachable.</summary>
    static bool Exposed(MemberInfo m) => m.DeclaringType != typeof(object) && m.DeclaringType != typeof(ValueType) && m.DeclaringType != typeof(Enum);

    static MissingMemberException NoMember(Type type, string key) => new($"{type.Name} has no member '{key}'");

    int NewIndex(IntPtr state) => Guarded(state, l =>
    {
        var target = Target(l, 1) ?? throw new InvalidOperationException("Not a host object");
        var key = l.ToString(2, false) ?? throw new InvalidOperationException("Members are named by text");
        var value = ToHost(l, 3);
        var (instance, type, kind) = target is StaticMembers s ? (null, s.Type, BindingFlags.Static) : (target, target.GetType(), BindingFlags.Instance);
        // Assigning to a static side is allowed except for an enum, while method groups and
        // constructors are refused whole.
        if (target is MethodGroup or Constructor || type.IsEnum) throw new InvalidOperationException("This object cannot be changed");
        var flags = kind | BindingFlags.Public;
        // A struct read from a member is a boxed copy, so setting its members changes that copy
        // alone; the script must assign it back to change the owner. A setter that is not public
        // counts as no member.
        if (type.GetProperty(key, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic && Exposed(p)) p.SetValue(instance, ConvertTo(value, p.PropertyType));
        else if (type.GetField(key, flags) is { IsInitOnly: false, IsLiteral: false } f && Exposed(f)) f.SetValue(instance, ConvertTo(value, f.FieldType));
        else throw NoMember(type, key);
        return 0;
    });

    int Call(IntPtr state) => Guarded(state, l =>
    {
        // A method group already carries its target, so scripts call with a dot: data.Name(x)
        // passes one argument, whereas data:Name(x) would pass data as an extra first one.
        var target = Target(l, 1);
        // Slot 1 is the called object; with 3 slots in use there are 2 arguments, in slots 2 and
        // 3.
        var args = new object?[l.GetTop() - 1];
        for (var i = 0; i < args.Length; i++) args[i] = ToHost(l, i + 2);
        var result = target switch
        {
            Constructor c => Invoke(c.Type.GetConstructors(), null, args, c.Type),
            MethodGroup m => Invoke(m.Type.GetMethods((m.IsStatic ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.Public)
                .Where(x => x.Name == m.Name && Exposed(x) && !x.ContainsGenericParameters).ToArray(), m.Target, args, m.Type),
            _ => throw new InvalidOperationException("This object cannot be called"),
        };
        // A void method answers null, which the script sees as nil. A result of a type that is not
        // allowed fails here, after the method has already run.
        Push(l, result);
        return 1;
    });

    object? Invoke(MethodBase[] candidates, object? target, object?[] args, Type type)
    {
        // The first candidate that fits wins, tried from the fewest parameters up; among equal
        // counts the order is that of reflection. Given 2.5, an overload taking int is passed over
        // and one taking double is used.
        foreach (var method in candidates.OrderBy(m => m.GetParameters().Length))
        {
            var ps = method.GetParameters();
            // For (int a, int b = 5), one or two arguments pass; the missing one is filled from
            // its default value below.
            if (args.Length > ps.Length || args.Length < ps.Count(p => !p.IsOptional)) continue;
            var converted = new object?[ps.Length];
            var fits = true;
            for (var i = 0; i < ps.Length && fits; i++)
            {
                if (i >= args.Length) { converted[i] = ps[i].DefaultValue; continue; }
                try { converted[i] = ConvertTo(args[i], ps[i].ParameterType); }
                catch (InvalidCastException) { fits = false; }
            }
            if (!fits) continue;
            var result = method is ConstructorInfo ctor ? ctor.Invoke(converted) : method.Invoke(target, converted);
            // Whatever a script constructs becomes usable by it; results of ordinary methods get
            // no such registration.
            if (result != null && method is ConstructorInfo) types.Add(result.GetType());
            return result;
        }
        throw new MissingMethodException($"{type.Name} has no member that takes ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "nil"))})");
    }

    int ObjectToString(IntPtr state) => Guarded(state, l =>
    {
        l.PushString(Target(l, 1)?.ToString() ?? "nil");
        return 1;
    });

    int ObjectEquals(IntPtr state) => Guarded(state, l =>
    {
        // Each push makes a separate userdata, so identity inside the interpreter says nothing;
        // comparing the host objects makes two pushes of one enum value equal.
        l.PushBoolean(Equals(Target(l, 1), Target(l, 2)));
        return 1;
    });

    int CollectObject(IntPtr state)
    {
        // Runs as the finaliser itself, without the Lua-side check, so it returns no success flag.
        // Only the table entry goes; the host object lives on if anything else holds it.
        var l = Lua.FromIntPtr(state);
        var block = l.ToUserData(1);
        if (block != IntPtr.Zero) objects.Remove(Marshal.ReadInt32(block));
        return 0;
    }

    int Print(IntPtr state) => Guarded(state, l =>
    {
        // Sized by the stack, so nils count too: print("a", nil, 2) writes three parts. A table
        // shows only its type name.
        var parts = new string[l.GetTop()];
        for (var i = 0; i < parts.Length; i++)
            parts[i] = l.Type(i + 1) switch
            {
                LuaType.Nil => "nil",
                LuaType.Boolean => l.ToBoolean(i + 1) ? "true" : "false",
                LuaType.Number or LuaType.String => l.ToString(i + 1, false) ?? "",
                LuaType.UserData => Target(l, i + 1)?.ToString() ?? "userdata",
                var t => t.ToString().ToLowerInvariant(),
            };
        print(string.Join("\t", parts));
        return 0;
    });

    /// <summary>
    /// Dots turn into folders, so "a.b" is read from a/b under the script folder; a missing name
    /// becomes "" and is refused by the name check.
    /// </summary>
    int LoadModule(IntPtr state) => Guarded(state, l => LoadChunk(l, scriptLoader.ResolveModuleName(l.ToString(1, false) ?? "")));

    /// <summary>
    /// No dot translation here: "a/b" works, while "a.b" fails the name check.
    /// </summary>
    int LoadFileChunk(IntPtr state) => Guarded(state, l => LoadChunk(l, l.ToString(1, false) ?? ""));

    int LoadChunk(Lua l, string name)
    {
        var path = scriptLoader.ResolveFileName(name);
        var text = scriptLoader.LoadFile(path);
        // Only compiles: the chunk stays on the stack as the one result, and the Lua side calls
        // it, so its instructions count towards the running budget. The "@" marks the chunk name
        // as a file name in error messages.
        if (l.LoadBuffer(Encoding.UTF8.GetBytes(text), "@" + path, "t") != LuaStatus.OK)
            throw new LuaScriptException(l.ToString(-1) ?? "syntax error");
        return 1;
    }
}

/// <summary>A failure of an evaluated text; a failure of host code inside it is the inner exception.</summary>
public sealed class LuaScriptException(string message, Exception? inner = null) : Exception(message, inner);
