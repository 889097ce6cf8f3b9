using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Newtonsoft.Json;
using UserRecord = com.TolvoTech.Tolvo3D.Scripts.Modules.User.User;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The developer's account actions, once per run: a phone sign-in, logout, clearing the account on the server,
/// the normal user state, deleting and restoring, and printing the account, its game data and its draws. The mock
/// sign-in reads the platform id from here.
/// </summary>
public sealed class TestMockData : SingletonComponent<TestMockData>
{
    public string mobile = "";
    public string smsCode = "";
    public string platformUid = Rng.Range(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Where the lines go: the panel of the scene when one shows this, else the app log.</summary>
    public Action<string> print = line => Log.Info("[TestMockData] " + line);

    public Action<string> printError = line => Log.Error("[TestMockData] " + line);

    public async Task TestLogin()
    {
        if (string.IsNullOrEmpty(mobile))
        {
            printError("手机号不能为空");
            return;
        }
        // Nothing of an earlier account stays on the device.
        PersistenceManager.Instance.ClearLocalData();
        await UserManager.Instance.LoginByMobile(mobile, smsCode);
        print("登录成功");
    }

    public async Task Logout()
    {
        await UserManager.Logout(true);
        print("退出登录成功");
    }

    public async Task ClearUserData()
    {
        await UserManager.Instance.ClearUserData();
        print("用户数据已清空");
    }

    public Task SetAsNormalState() => UserManager.Instance.UpdateUserType(UserState.Normal);

    public async Task PrintUserInfo() => print(JsonConvert.SerializeObject(await ApiClient.User.GetCurrent<UserRecord>()));

    public async Task GetUserData() => print(JsonConvert.SerializeObject(await ApiClient.UserGameData.Get<UserGameData>()));

    public async Task Delete()
    {
        await ApiClient.User.Delete();
        print("已删除用户");
    }

    public async Task Restore()
    {
        await ApiClient.User.Restore();
        print("已恢复删除用户");
    }

    public async Task GetDrawCardRecord()
    {
        var records = await ApiClient.DrawCard.GetDrawCardRecord<DrawCardRecord>(0, int.MaxValue) ?? [];
        foreach (var record in records) print(record.GetInfo());
    }
}

/// <summary>The panel of <see cref="TestMockData"/>.</summary>
public sealed class TestMockDataPanel : DevTool
{
    public override void Describe(DevInspector panel)
    {
        var data = TestMockData.Instance;
        data.print = Print;
        data.printError = PrintError;
        panel.Text(nameof(data.mobile), () => data.mobile, v => data.mobile = v)
            .Text(nameof(data.smsCode), () => data.smsCode, v => data.smsCode = v)
            .Text(nameof(data.platformUid), () => data.platformUid, v => data.platformUid = v)
            .Operation(nameof(data.TestLogin), data.TestLogin)
            .Operation(nameof(data.Logout), data.Logout)
            .Operation(nameof(data.ClearUserData), data.ClearUserData)
            .Operation(nameof(data.SetAsNormalState), data.SetAsNormalState)
            .Operation(nameof(data.PrintUserInfo), data.PrintUserInfo)
            .Operation(nameof(data.GetUserData), data.GetUserData)
            .Operation(nameof(data.Delete), data.Delete)
            .Operation(nameof(data.Restore), data.Restore)
            .Operation(nameof(data.GetDrawCardRecord), data.GetDrawCardRecord);
    }

    protected override void OnDestroy()
    {
        if (!TestMockData.HasInstance) return;
        var data = TestMockData.Instance;
        data.print = line => Log.Info("[TestMockData] " + line);
        data.printError = line => Log.Error("[TestMockData] " + line);
    }
}

/// <summary>
/// The sign-in of a developer start: instead of an outside platform it asks the developer, and answers with a
/// mock credential made of the platform id in <see cref="TestMockData"/>. The developer can also withdraw a
/// platform's credential, as the platform itself would.
/// </summary>
public sealed class MockAuthManager : INativeAuthManager, IRevocableAuth
{
    public event Action<LoginPlatform>? Revoked;

    public const string PayloadPrefix = "test/";

    public bool IsSupported(LoginPlatform platform) => true;

    public async Task<string> Authorize(LoginPlatform platform)
    {
        var payload = PayloadPrefix + TestMockData.Instance.platformUid;
        var ok = await DialogController.Instance.ShowAsync("模拟登录", $"是否确认授权登录{platform}, id={payload}?\n", "确认", "取消");
        return ok ? payload : throw new OperationCanceledException("The mock sign-in was declined");
    }

    public async Task Revoke(LoginPlatform platform)
    {
        if (await DialogController.Instance.ShowAsync("模拟撤销授权", $"是否模拟{platform}撤销对本应用的授权？\n", "撤销", "取消"))
            Revoked?.Invoke(platform);
    }
}
