using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using LiteDB;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// The first read of a type through the JSON serializer or the database's mapper builds its contract or its entity
/// mapper: reflection over every member and an accessor compiled for each, near a second of a signed-in start when
/// the main thread does it while the user's data loads. This builds them for what a sign-in reads, off the main
/// thread, while the window opens and the start-up's first wait runs.
/// <para>
/// The JSON serializer's contracts are shared by every serializer and safe to build from any thread. The database's
/// mapper is not: it keeps its entity mappers in a plain dictionary that it reads without a lock, so a lookup on one
/// thread while another adds a mapper may see the dictionary torn. Its mappers are therefore filled only before the
/// main thread's first use of it, which waits in <see cref="WaitForDatabaseMapper"/> until they are.
/// </para>
/// </summary>
public static class SerializerWarmUp
{
    /// <summary>What the backend answers to a sign-in's loads, each read inside its envelope.</summary>
    static readonly Type[] Answers =
    [
        typeof(User), typeof(UserGameData), typeof(List<Progression.Counter>), typeof(ApiClient.CheckInStatisticsResult),
        typeof(Modules.Personalities.Personality), typeof(Modules.TolvoCustomization.TolvoCustomizationData),
        typeof(ActivityServiceData<ExerciseRecord, ExercisePeriodInfo>), typeof(ActivityServiceData<FocusRecord, FocusPeriodInfo>),
        typeof(ActivityServiceData<SleepRecord, SleepPeriodInfo>), typeof(Modules.Unlock.UserUnlockRecord[]),
        typeof(List<Placement.UserPlacementData>), typeof(Modules.Accessory.TolvoAccessoryConfiguration),
        typeof(ApiClient.Challenge.GetUserChallengesResp<UserChallengeConfig, UserChallengeRecord>),
        typeof(List<Modules.Items.InventoryCounter>), typeof(DailyActivityInfo), typeof(List<TodoItemGroup>),
        typeof(List<TolvoApi.Dto.Data.CheckInRecord>), typeof(List<Progression.UserAchievement>),
    ];

    /// <summary>What a sign-in writes to the local database and reads back.</summary>
    static readonly Type[] Stored =
    [
        typeof(User), typeof(ActivityService<ExerciseRecord, ExercisePeriodInfo>), typeof(ActivityService<FocusRecord, FocusPeriodInfo>),
        typeof(ActivityService<SleepRecord, SleepPeriodInfo>), typeof(TodoItemGroup), typeof(Modules.Todo.Habits.HabitCheckInManager.RemindRecord),
        typeof(Modules.TolvoQuestion.TolvoQASpawner.TriggerTimeInfo), typeof(Dictionary<string, AccountBinding>),
    ];

    /// <summary>How deep a sample object is filled; the records read at a sign-in nest no deeper.</summary>
    const int SampleDepth = 4;

    static Task? database;
    static Task? json;

    /// <summary>Set when the database's mappers are filled; a start without the warm-up never waits.</summary>
    static readonly ManualResetEventSlim databaseFilled = new(initialState: true);

    /// <summary>Starts both builds on the thread pool; once per process.</summary>
    public static void Start()
    {
        if (database != null) return;
        databaseFilled.Reset();
        database = MainThread.RunOnPool(() =>
        {
            try { BuildDatabaseMappers(); }
            finally { databaseFilled.Set(); }
        });
        json = MainThread.RunOnPool(() => BuildJsonContracts());
    }

    /// <summary>Fills the database's mappers on the calling thread; the names of the types it could not build.</summary>
    internal static List<string> BuildDatabaseMappers() => Build("database", Stored, FillDatabaseMapper);

    /// <summary>Builds the JSON contracts on the calling thread; the names of the types it could not build.</summary>
    internal static List<string> BuildJsonContracts() => Build("JSON", Answers, BuildJsonContract);

    /// <summary>
    /// Returns once the database's mappers are filled. The main thread blocks here, at its first use of the mapper,
    /// for what is left of the fill: by then the start-up's first wait has mostly hidden it.
    /// </summary>
    public static void WaitForDatabaseMapper()
    {
        if (databaseFilled.IsSet) return;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        databaseFilled.Wait();
        Log.Info($"[SerializerWarmUp] the database's first use waited {waited.ElapsedMilliseconds} ms for its mappers");
    }

    /// <summary>Both builds, for a test or a caller that needs them finished.</summary>
    public static Task Finished => Task.WhenAll(database ?? Task.CompletedTask, json ?? Task.CompletedTask);

    static List<string> Build(string what, Type[] types, Action<Type> build)
    {
        var took = System.Diagnostics.Stopwatch.StartNew();
        var failed = new List<string>();
        foreach (var type in types)
        {
            // A type the warm-up cannot build is built by its first real use, as it would be without the warm-up.
            try { build(type); }
            catch (Exception e)
            {
                failed.Add(type.Name);
                Log.Warning($"[SerializerWarmUp] the {what} form of {type.Name} was not built ahead: {e.Message}");
            }
        }
        Log.Info($"[SerializerWarmUp] the {what} forms of {types.Length - failed.Count} types built in {took.ElapsedMilliseconds} ms");
        return failed;
    }

    static void FillDatabaseMapper(Type type)
    {
        // The mapper reads an instant through the JSON serializer's settings.
        PersistenceManager.RegisterJsonTypes();
        PersistenceManager.RegisterBsonTypes();
        var mapper = BsonMapper.Global;
        var value = mapper.Serialize(type, Sample(type, SampleDepth));
        _ = mapper.Deserialize(type, value);
    }

    static void BuildJsonContract(Type type)
    {
        var envelope = typeof(ApiRequest.ResponseWrapper<>).MakeGenericType(type);
        var sample = Activator.CreateInstance(envelope)!;
        envelope.GetField(nameof(ApiRequest.ResponseWrapper<object>.data))!.SetValue(sample, Sample(type, SampleDepth));
        // The sample's text is written without its computed members: their getters are the app's own code, which
        // may reach the settings store and the database, and those belong to the main thread alone.
        var writing = PersistenceManager.CreateJsonSettings();
        writing.ContractResolver = StoredMembersOnly.Instance;
        writing.Error = (_, e) => e.ErrorContext.Handled = true;
        var text = new StringWriter();
        Newtonsoft.Json.JsonSerializer.Create(writing).Serialize(text, sample);
        // Reading it back builds the contracts that the app's own reads share.
        var reading = PersistenceManager.CreateJsonSettings();
        reading.Error = (_, e) => e.ErrorContext.Handled = true;
        using var reader = new JsonTextReader(new StringReader(text.ToString()));
        _ = Newtonsoft.Json.JsonSerializer.Create(reading).Deserialize(reader, typeof(Nullable<>).MakeGenericType(envelope));
    }

    /// <summary>Writes fields and automatic properties only, the members that <see cref="Sample"/> fills.</summary>
    sealed class StoredMembersOnly : Newtonsoft.Json.Serialization.DefaultContractResolver
    {
        public static readonly StoredMembersOnly Instance = new();

        protected override Newtonsoft.Json.Serialization.JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            if (member is PropertyInfo p && p.DeclaringType?.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) == null)
                property.Ignored = true;
            return property;
        }
    }

    static void AddItem(IList list, int depth)
    {
        if (list.GetType() is { IsGenericType: true } type && type.GetGenericArguments() is [var element])
            list.Add(Sample(element, depth - 1));
    }

    /// <summary>
    /// An instance with every public field and automatic property filled to <paramref name="depth"/>, one item in each
    /// list, so that the builds reach the types nested in it; texts and numbers stay at their defaults.
    /// </summary>
    internal static object? Sample(Type type, int depth)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Sample(inner, depth);
        if (type == typeof(string)) return "";
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return Activator.CreateInstance(type);
        if (depth < 0 || type.IsAbstract || type.IsInterface) return null;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(Sample(type.GetElementType()!, depth - 1), 0);
            return array;
        }
        if (type.IsValueType && type.Namespace?.StartsWith("NodaTime", StringComparison.Ordinal) == true) return Activator.CreateInstance(type);
        object instance;
        try { instance = type.GetConstructor(Type.EmptyTypes) is { } ctor ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type); }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or ArgumentException) { return null; }
        if (instance is IDictionary dictionary && type.IsGenericType && type.GetGenericArguments() is [var key, var item])
        {
            if (Sample(key, depth - 1) is { } k) dictionary[k] = Sample(item, depth - 1);
            return instance;
        }
        if (instance is IList list)
        {
            AddItem(list, depth);
            return instance;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return instance;
        // Fields only, the public ones and those behind automatic properties: no setter of the app's runs here. What
        // the constructor set stays, so that the sample stays a value its own members can read.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (!field.IsPublic && !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
            // A record of a list carries an id, or its reader keeps it aside as one it cannot read, and says so.
            if (field.FieldType == typeof(string) && field.Name is "id" or "<id>k__BackingField"
                && string.IsNullOrEmpty((string?)field.GetValue(instance)))
            {
                field.SetValue(instance, "sample");
                continue;
            }
            switch (field.GetValue(instance))
            {
                case null: field.SetValue(instance, Sample(field.FieldType, depth - 1)); break;
                case IList { Count: 0, IsFixedSize: false } empty: AddItem(empty, depth - 1); break;
            }
        }
        return instance;
    }
}
