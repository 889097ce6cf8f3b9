using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    /// <summary>The signed-in account. <c>TUser</c> is the account record, <c>TBinding</c> a platform account.</summary>
    public static class User
    {
        public sealed record LoginByMobileRequest(string number, string code);

        public sealed record SendSmsReq(string phoneNumber, MobileVerifyCodeUsage usage);

        public static Task<LoginResponse<TUser>?> LoginByMobile<TUser>(string phoneNumber, string code) =>
            ApiRequest.SendAsync<LoginByMobileRequest, LoginResponse<TUser>>("POST", "/user/login-v2?platform=mobile",
                new LoginByMobileRequest(phoneNumber, code));

        public static Task<LoginResponse<TUser>?> LoginPlatform<TUser>(LoginPlatform platform, string payload) =>
            ApiRequest.SendAsync<PlatformLoginRequest, LoginResponse<TUser>>("POST", "/user/login-v2?platform=" + QueryName(platform),
                new PlatformLoginRequest { platform = platform.ToString(), payload = payload });

        /// <summary>Signs in as any id; developer builds only.</summary>
        public static Task<LoginResponse<TUser>?> LoginUnsafe<TUser>(LoginPlatform platform, string id)
        {
            if (AppConfig.mode == AppConfig.AppMode.Release)
                return Task.FromException<LoginResponse<TUser>?>(new InvalidOperationException("LoginUnsafe is not available in a release build"));
            return ApiRequest.SendAsync<TestLoginRequest, LoginResponse<TUser>>("POST", "/user/login-unsafe",
                new TestLoginRequest { platform = platform.ToString(), uid = id });
        }

        public static Task Logout() => ApiRequest.SendAsync<Empty>("POST", "/user/logout");

        public static Task Delete() => ApiRequest.SendAsync<Empty>("POST", "/user/delete");

        public static Task Restore() => ApiRequest.SendAsync<Empty>("POST", "/user/restore");

        public static Task<CreateUserResponse?> CreateUser<TBinding>(CreateUserRequest<TBinding> req) =>
            ApiRequest.SendAsync<CreateUserRequest<TBinding>, CreateUserResponse>("POST", "/user/create", req);

        public static Task BindMobile(string phoneNumber, string code) =>
            ApiRequest.SendAsync<LoginByMobileRequest, Empty>("POST", "/user/bind?platform=mobile", new LoginByMobileRequest(phoneNumber, code));

        public static Task ValidateMobile(string phoneNumber, string code) =>
            ApiRequest.SendAsync<LoginByMobileRequest, Empty>("POST", "/user/validate-mobile", new LoginByMobileRequest(phoneNumber, code));

        public static Task BindPlatform(LoginPlatform platform, string payload) =>
            ApiRequest.SendAsync<PlatformLoginRequest, Empty>("POST", "/user/bind?platform=" + QueryName(platform),
                new PlatformLoginRequest { platform = platform.ToString(), payload = payload });

        public static Task UnBind(UserUnbindRequest req) =>
            ApiRequest.SendAsync<UserUnbindRequest, Empty>("POST", "/user/unbind", req);

        public static Task<TUser?> GetCurrent<TUser>() => ApiRequest.SendAsync<TUser>("GET", "/user/current");

        public static Task UpdateUserState(UserState state) =>
            ApiRequest.SendAsync<Empty>("POST", "/user/update-user-state?state=" + state);

        public static Task SendSms(string phoneNumber, MobileVerifyCodeUsage usage) =>
            ApiRequest.SendAsync<SendSmsReq, Empty>("POST", "/user/send-sms", new SendSmsReq(phoneNumber, usage));

        public static Task SetUserPortrait<TPortrait>(TPortrait data) =>
            ApiRequest.SendAsync<TPortrait, Empty>("POST", "/user/set-user-portrait", data);

        public static Task ClearUser() => ApiRequest.SendAsync<Empty>("POST", "/debug/clear-user");

        /// <summary>The one-key sign-in is "mobile" in the body but "one-key-mobile" in the query.</summary>
        static string QueryName(LoginPlatform platform) =>
            platform == Common.LoginPlatform.mobile ? "one-key-mobile" : platform.ToString().ToLowerInvariant();
    }
}
