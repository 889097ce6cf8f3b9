/*
 * Checks the JSON forms that PersistenceManager registers with Newtonsoft.Json for times, enums,
 * colours, vectors, smart enums and effects. The constructor registers them before each test,
 * after which plain JsonConvert calls use them through the global default settings. Two of the
 * tests add a registration of their own, for a smart enum and for effects, before they serialise.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;
using NodaTime;

namespace Tolvo.App.Tests.Foundation;

[Collection(Services.AppStatics.Name)]
public sealed class SerializerTests
{
    public SerializerTests() => PersistenceManager.RegisterJsonTypes();

    sealed class Record
    {
        public Instant at { get; set; }
        public Instant? maybe { get; set; }
        public Duration length { get; set; }
        public ActivityType kind { get; set; }
        public LocalDate day { get; set; }
        public Dictionary<Cabin, string> names { get; set; } = [];
    }

    /// <summary>
    /// Pairs a value with its exact text. Durations are whole milliseconds cut towards zero, so 1.9
    /// ms gives 1 and -1.9 ms gives -1, not -2. Fractions of a second lose their trailing zeros, so
    /// 250 ms is written as .25.
    /// </summary>
    public static TheoryData<object, string> Forms => new()
    {
        { Instant.FromUtc(2024, 3, 5, 4, 0), "\"2024-03-05T04:00:00Z\"" },
        { Instant.FromUtc(2024, 3, 5, 4, 0).PlusNanoseconds(1_000_000), "\"2024-03-05T04:00:00.001Z\"" },
        { Instant.FromUtc(2024, 3, 5, 4, 0).PlusNanoseconds(250_000_000), "\"2024-03-05T04:00:00.25Z\"" },
        { Duration.FromMinutes(25), "1500000" },
        { Duration.Zero, "0" },
        { Duration.FromNanoseconds(1_900_000), "1" },
        { Duration.FromNanoseconds(-1_900_000), "-1" },
        { ActivityType.Focus, "\"Focus\"" },
        { new LocalDate(2024, 3, 5), "\"2024-03-05\"" },
        { new LocalTime(23, 0), "\"23:00:00\"" },
        { new Color(1f, 0.5f, 0f, 1f), """{"r":1.0,"g":0.5,"b":0.0,"a":1.0}""" },
        { new Vector3(0, 1.5f, -2), """{"x":0.0,"y":1.5,"z":-2.0}""" },
        { new Dictionary<Cabin, string> { [Cabin.Focus] = "书房" }, """{"Focus":"书房"}""" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_take_their_one_text_form_and_read_back(object value, string json)
    {
        Assert.Equal(json, JsonConvert.SerializeObject(value));
        var back = JsonConvert.DeserializeObject(json, value.GetType());
        // A duration loses what is below a millisecond, so 1.9 ms comes back as 1 ms and would not
        // equal the value; both sides are compared in milliseconds instead. A dictionary is
        // compared by writing it again.
        if (value is System.Collections.IDictionary) Assert.Equal(json, JsonConvert.SerializeObject(back));
        else if (value is Duration d) Assert.Equal(DurationJsonConverter.ToMilliseconds(d), DurationJsonConverter.ToMilliseconds((Duration)back!));
        else Assert.Equal(value, back);
    }

    [Fact]
    public void Reading_is_lenient_where_it_should_be_and_strict_elsewhere()
    {
        // Accepts a comma before the fraction, null for a plain Duration, enum names and keys in
        // lower case, and an unknown member. The text ",5" is half a second, hence 500,000,000
        // nanoseconds.
        var r = JsonConvert.DeserializeObject<Record>(
            """{"at":"2024-03-05T04:00:00,5Z","maybe":null,"length":null,"kind":"focus","day":"2024-03-05","names":{"sleep":"卧室"},"other":1}""")!;
        Assert.Equal(Instant.FromUtc(2024, 3, 5, 4, 0).PlusNanoseconds(500_000_000), r.at);
        Assert.Null(r.maybe);
        Assert.Equal(Duration.Zero, r.length);
        Assert.Equal(ActivityType.Focus, r.kind);
        Assert.Equal("卧室", r.names[Cabin.Sleep]);
        Assert.Equal(ActivityType.Focus, JsonConvert.DeserializeObject<ActivityType>("0"));
        // Channels missing from the text become 0, alpha included, so this colour is fully
        // transparent.
        Assert.Equal(new Color(1, 0, 0, 0), JsonConvert.DeserializeObject<Color>("""{"r":1.0}"""));

        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<Record>("""{"at":"2024-03-05 04:00"}"""));
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<ActivityType>("\"Nap\""));
    }

    /// <summary>
    /// DefaultSettings is a function, and it must build new settings at each call. If it handed out
    /// a shared object, clearing the converters here would make the enum come out as 0 instead of
    /// its name.
    /// </summary>
    [Fact]
    public void Every_call_gets_its_own_settings()
    {
        var one = JsonConvert.DefaultSettings!();
        one.Converters.Clear();
        Assert.Equal("\"Focus\"", JsonConvert.SerializeObject(ActivityType.Focus));
    }

    /// <summary>
    /// The Chinese name given to the constructor is what travels, not the name of the field or the
    /// number.
    /// </summary>
    sealed class Gender : SmartEnum<Gender, int>
    {
        public static readonly Gender male = new("男", 0);
        public static readonly Gender female = new("女", 1);
        Gender(string name, int value) : base(name, value) { }
    }

    [Fact]
    public void A_registered_smart_enum_travels_by_its_exact_name()
    {
        PersistenceManager.RegisterSmartEnumType<Gender, int>(Gender.male);
        Assert.Equal("\"女\"", JsonConvert.SerializeObject(Gender.female));
        // Reading gives back the existing static member, so smart enums can still be compared by
        // reference.
        Assert.Same(Gender.male, JsonConvert.DeserializeObject<Gender>("\"男\""));
        Assert.ThrowsAny<Exception>(() => JsonConvert.DeserializeObject<Gender>("\"female\""));
    }

    abstract class Effect
    {
        public string? ctorStr;
    }

    sealed class AddCoin : Effect
    {
        public int amount;
    }

    [Fact]
    public void Effects_travel_as_their_constructor_text()
    {
        // Binding the base type also covers AddCoin. The parser skips the 8 characters of
        // "AddCoin(" and drops the closing bracket, so "AddCoin(100)" leaves "100". The converter
        // is static, so the binding lasts beyond this test.
        PersistenceManager.effectConverter.Bind<Effect>(e => e.ctorStr, text => new AddCoin { amount = int.Parse(text![8..^1], System.Globalization.CultureInfo.InvariantCulture) });
        Assert.Equal("\"AddCoin(100)\"", JsonConvert.SerializeObject(new AddCoin { ctorStr = "AddCoin(100)", amount = 100 }));
        Assert.Equal("null", JsonConvert.SerializeObject((Effect?)null));
        Assert.Equal(100, ((AddCoin)JsonConvert.DeserializeObject<Effect>("\"AddCoin(100)\"")!).amount);
        Assert.Null(JsonConvert.DeserializeObject<Effect>("\"\""));
        // An effect without its constructor text could not be rebuilt, so writing it throws
        // instead of storing a null.
        Assert.Equal("cannot serialize a effect without ctorStr.",
            Assert.Throws<InvalidOperationException>(() => JsonConvert.SerializeObject(new AddCoin())).Message);
    }
}
