using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public static partial class ApiClient
{
    /// <summary>The user game data document, read and replaced whole.</summary>
    public static class UserGameData
    {
        public static Task<T?> Get<T>() => ApiRequest.SendAsync<T>("GET", "/UserGameData/GetUserGameData");

        public static Task Set<T>(T data) => ApiRequest.SendAsync<T, Empty>("POST", "/UserGameData/SetUserGameData", data);
    }

    /// <summary>The accessories the creature wears, read and replaced whole.</summary>
    public static class TolvoAccessory
    {
        public static Task<T?> Get<T>() => ApiRequest.SendAsync<T>("GET", "/accessory/get");

        public static Task Set<T>(T data) => ApiRequest.SendAsync<T, Empty>("POST", "/accessory/set", data);
    }

    /// <summary>The creature's appearance with the answers that made it, read and replaced whole.</summary>
    public static class TolvoCustomization
    {
        public static Task<T?> Get<T>() => ApiRequest.SendAsync<T>("GET", "/customization/get");

        public static Task Set<T>(T data) => ApiRequest.SendAsync<T, Empty>("POST", "/customization/set", data);
    }
}
