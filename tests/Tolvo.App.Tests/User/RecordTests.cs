/*
 * Checks how user records read from JSON and how the unlock registry behaves over several
 * refreshes. The constructor registers the JSON types before a record is read and empties the
 * registry, so each test starts without unlocks. Registry tests queue replies on the sandbox's
 * fake backend and run Refresh on the main loop, then look at UnlockManager. The registry and the
 * cheat-mode setting are shared between tests, which is why Dispose resets both.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using Newtonsoft.Json;
using Tolvo.App.Tests.Services;

namespace Tolvo.App.Tests.User;

[Collection(AppStatics.Name)]
public sealed class RecordTests : IDisposable
{
    readonly Support.AppSandbox app = new();

    public RecordTests()
    {
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        UnlockManager.ClearCache();
    }

    public void Dispose()
    {
        Settings.Instance.isCheatMode = false;
        UnlockManager.ClearCache();
        app.Dispose();
    }

    /// <summary>
    /// Progress is a number of eighths. Empty name and target still give 2/8 = 0.25, a nickname
    /// alone adds one for 3/8 = 0.375, and the six members filled in the second row add six for 8/8
    /// = 1.
    /// </summary>
    [Theory]
    [InlineData("""{"profile":{"nickName":"","target":[]}}""", 0.25f)]
    [InlineData("""{"profile":{"nickName":"小星","introduction":"早睡","luckyColor":"蓝","mbti":"INFP","lifeStage":"学生","target":["运动"]}}""", 1f)]
    [InlineData("""{"profile":{"nickName":"小星","target":[]}}""", 0.375f)]
    public void Profile_completeness_counts_eighths(string json, float progress) =>
        Assert.Equal(progress, JsonConvert.DeserializeObject<UserGameData>(json)!.PersonalInformationProgress());

    [Fact]
    public void Missing_members_keep_their_defaults_and_cabins_read_by_name()
    {
        var user = JsonConvert.DeserializeObject<com.TolvoTech.Tolvo3D.Scripts.Modules.User.User>("""{"id":"100000002","userType":"Normal"}""")!;
        Assert.Empty(user.bindings);
        Assert.Null(user.mobileValidatedAt);
        Assert.Equal(UserState.Normal, user.userType);
        var data = JsonConvert.DeserializeObject<UserGameData>("""{"cabinName":{"Focus":"书房"},"profile":{"gender":"male"}}""")!;
        Assert.Equal(["书房"], data.cabinName!.Values);
        // The JSON key "Focus" must become the enum value, so stored cabin names depend on the
        // names of the Cabin members; renaming one would break existing data.
        Assert.Equal(Cabin.Focus, data.cabinName.Keys.Single());
        Assert.Equal(GenderType.male, data.profile!.gender);
        // A missing birthday is the earliest ISO date and not null, so code must treat that date
        // as unset.
        Assert.Equal(NodaTime.LocalDate.MinIsoValue, data.profile.birthday);

        // The stored sign-in reads back as it was written.
        LocalSettings.Set(LocalSettings.userKey, user);
        // ResetData does not erase what was stored: the user is still found by the Get that
        // follows.
        LocalSettings.ResetData();
        Assert.Equal("100000002", LocalSettings.Get<com.TolvoTech.Tolvo3D.Scripts.Modules.User.User>(LocalSettings.userKey).id);
    }

    [Fact]
    public void The_registry_matches_exact_keys_is_replaced_whole_and_keeps_its_list_when_a_refresh_fails()
    {
        Assert.False(UnlockManager.IsCabinUnlocked(Cabin.Focus));
        app.Backend.Reply("""{"errCode":0,"data":[{"entity":{"type":"Cabin","id":"Focus"},"unlockedAt":"2026-05-01T00:00:00Z"},{"entity":{"type":"Avatar","id":"star_orange"},"unlockedAt":"2026-05-01T00:00:00Z"}]}""");
        // The loop's Run is used here with a body that returns a value, so 0 is only a filler.
        Support.MainLoop.Run(async () => { await UnlockManager.Refresh(); return 0; });
        Assert.True(UnlockManager.IsCabinUnlocked(Cabin.Focus));
        Assert.True(UnlockManager.IsUnlocked(EntityType.Avatar, "star_orange"));
        // Ids are compared with their case, unlike the cabin and goal names in effect texts.
        Assert.False(UnlockManager.IsUnlocked(EntityType.Avatar, "Star_Orange"));
        // Keys have the form type/id, and they keep the order of the reply.
        Assert.Equal(["Cabin/Focus", "Avatar/star_orange"], UnlockManager.records.Keys);

        // A list that names one entity twice, and a refused request, both leave the registry as it was.
        app.Backend.Reply("""{"errCode":0,"data":[{"entity":{"type":"Cabin","id":"Sleep"},"unlockedAt":"2026-05-01T00:00:00Z"},{"entity":{"type":"Cabin","id":"Sleep"},"unlockedAt":"2026-05-02T00:00:00Z"}]}""");
        Assert.ThrowsAny<Exception>(() => Support.MainLoop.Run(async () => { await UnlockManager.Refresh(); return 0; }));
        app.Backend.Reply("""{"errCode":2001,"errMsg":"no"}""");
        Assert.ThrowsAny<Exception>(() => Support.MainLoop.Run(async () => { await UnlockManager.Refresh(); return 0; }));
        // Still the two from the first reply: Sleep has not been added by the duplicated list, and
        // neither failure has dropped Focus or the avatar.
        Assert.Equal(2, UnlockManager.records.Count);

        UnlockManager.ClearCache();
        Assert.False(UnlockManager.IsCabinUnlocked(Cabin.Focus));
        // The cache was just cleared, so the yes below can come only from cheat mode and not from
        // a record.
        Settings.Instance.isCheatMode = true;
        Assert.True(UnlockManager.IsUnlocked(EntityType.GameItem, ""));
    }
}
