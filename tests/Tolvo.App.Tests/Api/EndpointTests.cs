/*
 * Checks the static ApiClient against a scripted backend that records requests, so no server is
 * needed. One table-driven test runs each row's call and compares the verb, path and exact body
 * text. The other tests follow what the client keeps between calls, such as check-in records and
 * habit goals, and when it refuses to send. A reply is set before the call it answers, and the
 * recorded requests are read afterwards. The client's state is static, so the class belongs to a
 * shared xUnit collection, whose tests do not run in parallel.
 */
using System.Net;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Api;

[Collection(Services.AppStatics.Name)]
public sealed class EndpointTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each table row, so every case
    /// starts with its own sandbox and ends by disposing it.
    /// </summary>
    readonly AppSandbox app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Bodies are compared as text, so the order of these properties matters: type, startTime,
    /// endTime and quality must come out as the expected JSON lists them. An Instant left unset is
    /// the Unix epoch, 1970-01-01T00:00:00Z.
    /// </summary>
    sealed class Sleep : IActivityRecord
    {
        public ActivityType type => ActivityType.Sleep;
        public Instant startTime { get; set; }
        public Instant endTime { get; set; }
        /// <summary>
        /// The initial 3 also appears in the body of the activity list query, where the client
        /// makes the record itself from the two instants it is given.
        /// </summary>
        public int quality { get; set; } = 3;
    }

    /// <summary>
    /// isSpecial decides whether the client lets a goal be updated or deleted, and records is the
    /// list that a failed AddRecord has to roll back.
    /// </summary>
    sealed class Goal : IHabitCheckInGoal
    {
        public string? id { get; set; }
        public bool isSpecial { get; set; }
        public List<HabitCheckInRecord> records { get; set; } = [];
    }

    /// <summary>
    /// A row holds a label, the call, then the expected verb, path with query, and body. Some rows
    /// pin uneven forms. LoginPlatform.mobile is one-key-mobile in the query but mobile in the
    /// body. An activity type stays Sleep in /activity/add/Sleep but becomes dispatch-sleep in the
    /// achievement path. Confirm and habit delete send a bare JSON string, not an object. The id "g
    /// 1&amp;x" is escaped to g%201%26x, because a raw &amp; would start a new query parameter.
    /// </summary>
    public static TheoryData<string, Func<Task>, string, string, string> Wire => new()
    {
        { "one-key sign-in", () => ApiClient.User.LoginPlatform<object>(LoginPlatform.mobile, "p"),
            "POST", "/user/login-v2?platform=one-key-mobile", """{"platform":"mobile","payload":"p"}""" },
        { "wechat sign-in", () => ApiClient.User.LoginPlatform<object>(LoginPlatform.wechat, "w"),
            "POST", "/user/login-v2?platform=wechat", """{"platform":"wechat","payload":"w"}""" },
        { "phone binding", () => ApiClient.User.BindMobile("138", "1234"), "POST", "/user/bind?platform=mobile", """{"number":"138","code":"1234"}""" },
        { "state", () => ApiClient.User.UpdateUserState(UserState.Normal), "POST", "/user/update-user-state?state=Normal", "" },
        { "sms", () => ApiClient.User.SendSms("138", MobileVerifyCodeUsage.bind), "POST", "/user/send-sms", """{"phoneNumber":"138","usage":"bind"}""" },
        { "game data", () => ApiClient.UserGameData.Get<object>(), "GET", "/UserGameData/GetUserGameData", "" },
        { "buy", () => ApiClient.Store.Buy(CurrencyType.shard, "c", 2), "POST", "/store/buy?currency=shard", """{"commodityId":"c","num":2}""" },
        { "history", () => ApiClient.Store.GetHistory(), "POST", "/store/history",
            """{"from":"-9998-01-01T00:00:00Z","to":"9999-12-31T23:59:59.999999999Z"}""" },
        { "effect", () => ApiClient.GameItem.UseEffect("AddCoin(100)"), "POST", "/debug/use-effect", """{"effect":"AddCoin(100)"}""" },
        { "read mails", () => ApiClient.Mail.SetRead(["m1", "m2"]), "POST", "/mail/read", """{"ids":["m1","m2"]}""" },
        { "yesterday", () => ApiClient.Personality.Get<object>(-1), "GET", "/personality/get?dayOffset=-1", "" },
        { "template", () => ApiClient.Placement.Delete(Cabin.Focus, 3), "POST", "/placement/delete?cabinName=Focus&checkpointId=3", "" },
        { "activity", () => ApiClient.Activity.Add<string>(new Sleep { startTime = Instant.FromUnixTimeSeconds(0) }),
            "POST", "/activity/add/Sleep", """{"type":"Sleep","startTime":"1970-01-01T00:00:00Z","endTime":"1970-01-01T00:00:00Z","quality":3}""" },
        { "activity list", () => ApiClient.Activity.FindAll<Sleep>(Instant.FromUnixTimeSeconds(60), Instant.FromUnixTimeSeconds(120)),
            "POST", "/activity/find/Sleep", """{"type":"Sleep","startTime":"1970-01-01T00:01:00Z","endTime":"1970-01-01T00:02:00Z","quality":3}""" },
        { "dispatch", () => ApiClient.Achievement.DispatchActivity<object>(new Sleep()), "POST", "/achievement/dispatch-sleep",
            """{"type":"Sleep","startTime":"1970-01-01T00:00:00Z","endTime":"1970-01-01T00:00:00Z","quality":3}""" },
        { "action", () => ApiClient.Achievement.DispatchAction<object>("daily-check-in", 1), "POST", "/achievement/dispatch-action",
            """{"kind":"daily-check-in","num":1}""" },
        { "confirm", () => ApiClient.Achievement.ConfirmAchievement("a7"), "POST", "/achievement/confirm-achievement", "\"a7\"" },
        { "suite", () => ApiClient.Challenge.SetMonthlyChallengesSuite<object>(MonthlyChallengeSuite.Focus),
            "POST", "/achievement/refresh-monthly-challenges", """{"suite":"Focus"}""" },
        { "draw", () => ApiClient.DrawCard.DrawCardsInPool<object>("standard", 10), "POST", "/drawcard/draw", """{"poolId":"standard","cnt":10}""" },
        { "draw history", () => ApiClient.DrawCard.GetDrawCardRecord<object>(0, 100), "GET", "/drawcard/find-record?skip=0&limit=100", "" },
        { "to-do page", () => ApiClient.TodoList.FindPage<object>(new LocalDate(2024, 3, 1), new LocalDate(2024, 3, 9)),
            "GET", "/todo-list/find-page?start=2024-03-01&end=2024-03-09", "" },
        { "check-in", () => ApiClient.CheckIn.Find(new LocalDate(2024, 3, 1), new LocalDate(2024, 3, 5)),
            "POST", "/check-in/find", """{"start":"2024-03-01","end":"2024-03-05"}""" },
        { "habit delete", () => ApiClient.HabitCheckIn.Delete(new Goal { id = "g1" }), "POST", "/habit-check-in/delete", "\"g1\"" },
        { "habit record", () => ApiClient.HabitCheckIn.AddRecord("g 1&x", new HabitCheckInRecord { time = Instant.FromUnixTimeSeconds(0) }),
            "POST", "/habit-check-in/add-record?id=g%201%26x", """{"time":"1970-01-01T00:00:00Z"}""" },
    };

    [Theory]
    [MemberData(nameof(Wire))]
    public async Task Each_operation_sends_its_verb_path_and_body(string what, Func<Task> call, string method, string path, string body)
    {
        PersistenceManager.RegisterJsonTypes();
        // Success with null data lets an operation without a result finish, while one that needs
        // data throws after its request is recorded. The catch does not hide a call that sent
        // nothing, because the request count would then be 0 and the test would fail.
        app.Backend.Reply("""{"errCode":0,"data":null}""");
        try { await call(); }
        catch (InvalidOperationException) { /* operations that need data fail after sending */ }

        // The label is the failure message, so a broken row can be told from the others. The count
        // comes first because Last and LastPath describe this call only if it made exactly one
        // request.
        Assert.True(app.Backend.Requests.Count == 1, what);
        Assert.Equal(method, app.Backend.Last.Method);
        Assert.Equal(path, app.Backend.LastPath);
        Assert.Equal(body, app.Backend.Last.Body);
    }

    /// <summary>
    /// The test sets no mode, so it relies on AppConfig.mode being Release when it starts. The
    /// empty request list shows that the refusal comes before anything is sent.
    /// </summary>
    [Fact]
    public async Task A_release_build_refuses_the_unsafe_sign_in_without_a_request()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => ApiClient.User.LoginUnsafe<object>(LoginPlatform.qq, "u"));
        Assert.Empty(app.Backend.Requests);
    }

    [Fact]
    public async Task Check_in_records_are_kept_only_for_the_range_they_were_read_for()
    {
        PersistenceManager.RegisterJsonTypes();
        app.Backend.Reply("""{"errCode":0,"data":[{"date":"2024-03-02"}]}""");
        var march = (new LocalDate(2024, 3, 1), new LocalDate(2024, 3, 31));

        // The second Find has equal bounds and returns the same instance, and IsMakeUpCheckIn asks
        // about 2 March, a day inside them. Both are answered from the kept list, so the count
        // stays at one request.
        var first = await ApiClient.CheckIn.Find(march.Item1, march.Item2);
        Assert.Same(first, await ApiClient.CheckIn.Find(march.Item1, march.Item2));
        Assert.True(await ApiClient.CheckIn.IsMakeUpCheckIn(new LocalDate(2024, 3, 2)));
        Assert.Single(app.Backend.Requests);

        // A new month is read again, not answered with the old one.
        app.Backend.Reply("""{"errCode":0}""");
        // The reply has no data field at all, and Find still gives an empty list instead of null.
        var april = await ApiClient.CheckIn.Find(new LocalDate(2024, 4, 1), new LocalDate(2024, 4, 30));
        Assert.Empty(april);
        Assert.Equal(2, app.Backend.Requests.Count);

        // A check-in drops what was kept, even when it fails.
        app.Backend.Reply("down", HttpStatusCode.BadGateway);
        await Assert.ThrowsAsync<TolvoException>(() => ApiClient.CheckIn.CheckInToday<string>(new LocalDate(2024, 4, 2)));
        Assert.Null(ApiClient.CheckIn.recordList);
    }

    [Fact]
    public async Task Habit_goals_are_kept_until_a_write_succeeds_and_a_refused_check_in_leaves_no_trace()
    {
        PersistenceManager.RegisterJsonTypes();
        // goals[0] is the ordinary goal g1 and goals[1] the special goal s; the steps below pick
        // them by position.
        app.Backend.Reply("""{"errCode":0,"data":[{"id":"g1","isSpecial":false,"records":[]},{"id":"s","isSpecial":true,"records":[]}]}""");
        var goals = await ApiClient.HabitCheckIn.Find<Goal>();
        Assert.Same(goals, await ApiClient.HabitCheckIn.Find<Goal>());

        // Both writes on the special goal are refused in the client, so the only request is still
        // the one from the first Find.
        await Assert.ThrowsAsync<InvalidOperationException>(() => ApiClient.HabitCheckIn.UpdateInfo(goals[1]));
        await Assert.ThrowsAsync<InvalidOperationException>(() => ApiClient.HabitCheckIn.Delete(goals[1]));
        Assert.Single(app.Backend.Requests);

        var record = new HabitCheckInRecord { time = Clock.Now };
        // The caller adds the record to the kept goal before sending. When the 503 arrives,
        // AddRecord takes it out of g1 again but keeps the goals, so Find still returns the same
        // list.
        goals[0].records.Add(record);
        app.Backend.Reply("down", HttpStatusCode.ServiceUnavailable);
        await Assert.ThrowsAsync<TolvoException>(() => ApiClient.HabitCheckIn.AddRecord("g1", record));
        Assert.Empty(goals[0].records);
        Assert.Same(goals, await ApiClient.HabitCheckIn.Find<Goal>());

        app.Backend.Reply("""{"errCode":0}""");
        await ApiClient.HabitCheckIn.AddRecord("g1", record);
        Assert.Null(ApiClient.HabitCheckIn.goals);
    }

    [Fact]
    public async Task Placement_lists_are_never_null()
    {
        // A success without data must give an empty list from both methods. Assert.Empty also
        // fails on null, so it covers the whole rule.
        app.Backend.Reply("""{"errCode":0}""");
        Assert.Empty(await ApiClient.Placement.Find<object>(Cabin.Sleep));
        Assert.Equal("/placement/find?cabinName=Sleep", app.Backend.LastPath);
        Assert.Empty(await ApiClient.Placement.FindAll<object>());
    }
}
