using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

// Changes to the signed-in account: bindings, SMS codes, the first-run answers, the account state and cabin names.
public sealed partial class UserManager
{
    public async Task BindMobile(string mobile, string code)
    {
        await ApiClient.User.BindMobile(mobile, code);
        if (user != null) user.mobile = mobile;
        EventTracker.TrackEvent("User_Bind", new() { ["platform"] = "mobile" });
    }

    public async Task BindPlatform(LoginPlatform platform)
    {
        if (platform == LoginPlatform.mobile) throw new ArgumentException("使用BindMobile绑定手机号", nameof(platform));
        var payload = await (authManager ?? throw new NativeAuthException("此设备不支持该登录方式")).Authorize(platform);
        await ApiClient.User.BindPlatform(platform, payload);
        EventTracker.TrackEvent("User_Bind", new() { ["platform"] = platform.ToString() });
        await GetCurrentByCloud();
    }

    /// <param name="ignoreLoginPlatform">Carried for the caller; the unbinding does not depend on it.</param>
    public async Task Unbind(LoginPlatform platform, bool ignoreLoginPlatform = false)
    {
        _ = ignoreLoginPlatform;
        await ApiClient.User.UnBind(new UserUnbindRequest { platform = platform.ToString() });
        await GetCurrentByCloud();
        EventTracker.TrackEvent("User_UnBind", new() { ["platform"] = platform.ToString() });
    }

    /// <summary>A platform revoked the app's credential; when the user signed in with it, the sign-in ends.</summary>
    public async Task OnBindRevoke(LoginPlatform platform)
    {
        await Unbind(platform, false);
        if (user?.loginPlatform == platform)
        {
            Overlays.Current?.Toast("登录过期，请重新登录", 1.5f);
            await Logout(true);
        }
    }

    public Task ValidateMobile(string phoneNumber, string code) => ApiClient.User.ValidateMobile(phoneNumber, code);

    public Task SendSms(string phoneNumber, MobileVerifyCodeUsage usage) => ApiClient.User.SendSms(phoneNumber, usage);

    /// <summary>Sends a code and says how it went in a toast; true when it was sent.</summary>
    public async Task<bool> SendSmsWithCatchAndToast(string phoneNumber, MobileVerifyCodeUsage usage)
    {
        string toast;
        var sent = false;
        try
        {
            await SendSms(phoneNumber, usage);
            toast = "验证码已发送";
            sent = true;
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.BadParam) { toast = "手机号错误"; }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.FrequencyLimit) { toast = "发送过于频繁，请稍后重试"; }
        catch (TakenOverException) { return false; }
        catch (Exception e)
        {
            Log.Exception(e, "[UserManager] sending the code failed");
            toast = "验证码发送错误，请稍后重试";
        }
        Overlays.Current?.Toast(toast, 1.5f);
        return sent;
    }

    /// <summary>Uploads the first-run answers as "key:value" pairs joined by ",", in the dictionary's order.</summary>
    public Task SetUserPortrait(IReadOnlyDictionary<string, string> answers) =>
        ApiClient.User.SetUserPortrait(new UserPortrait { QA = string.Join(",", answers.Select(kv => kv.Key + ":" + kv.Value)) });

    /// <summary>The state changes here first; a refused request does not undo it.</summary>
    public async Task UpdateUserType(UserState state)
    {
        if (user != null) user.userType = state;
        await ApiClient.User.UpdateUserState(state);
    }

    public static string GetCabinName(Cabin cabin) =>
        userData?.cabinName != null && userData.cabinName.TryGetValue(cabin, out var name) ? name : cabin.Text();

    /// <summary>The new name shows at once; a failed upload propagates and the name stays.</summary>
    public async Task SetCabinName(Cabin cabin, string name)
    {
        if (userData == null) throw new InvalidOperationException("No game data to rename a cabin in");
        (userData.cabinName ??= [])[cabin] = name;
        await SetUserGameData();
    }
}
