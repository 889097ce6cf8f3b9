using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Sign-in through an outside platform, done by the host.</summary>
public interface INativeAuthManager
{
    /// <summary>The opaque credential the backend's platform login takes; cancelled when the user gave up.</summary>
    Task<string> Authorize(LoginPlatform platform);

    bool IsSupported(LoginPlatform platform);
}

/// <summary>
/// A sign-in whose platform can withdraw the app's credential and says so. On this desktop only the developer's
/// stand-in is one: its developer plays the platform.
/// </summary>
public interface IRevocableAuth
{
    /// <summary>Raised on the main thread when a platform has withdrawn the app's credential.</summary>
    event Action<LoginPlatform>? Revoked;

    /// <summary>Asks the one who plays the platform; raises <see cref="Revoked"/> when they withdraw.</summary>
    Task Revoke(LoginPlatform platform);
}

public sealed class NativeAuthException(string message) : Exception(message);

/// <summary>The host's sign-in. The payload is a credential: it is passed on unchanged and never logged.</summary>
public sealed class AndroidAuthManager(INativeAuthHost host) : INativeAuthManager
{
    public sealed record AndroidAuthResult(string result, string payload)
    {
        // The payload is a credential; the text form leaves it out.
        public override string ToString() => $"AndroidAuthResult {{ result = {result}, payload = <{payload.Length} chars> }}";
    }

    sealed class AndroidAuthResultListener : IAuthResultListener
    {
        public readonly TaskCompletionSource<AndroidAuthResult> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void onAuthResult(string result, string payload)
        {
            Log.Info("AndroidAuthResultListener.onAuthResult: " + result);
            done.TrySetResult(new AndroidAuthResult(result, payload));
        }
    }

    static string HostName(LoginPlatform platform) => platform == LoginPlatform.mobile ? "ONE_KEY_MOBILE" : platform.ToString();

    public bool IsSupported(LoginPlatform platform) => platform != LoginPlatform.apple && host.isSupported(HostName(platform));

    public async Task<string> Authorize(LoginPlatform platform)
    {
        var listener = new AndroidAuthResultListener();
        host.authorize(HostName(platform), listener);
        var answer = await listener.done.Task;
        await MainThread.SwitchTo();
        return answer.result switch
        {
            "success" => answer.payload,
            "cancelled" => throw new TaskCanceledException("Sign-in cancelled"),
            "error" => throw new NativeAuthException(answer.payload),
            _ => throw new NativeAuthException("Unknown result: " + answer),
        };
    }
}

/// <summary>Watches the other phone host's platform credential; our host has no such service, so it stays idle.</summary>
public sealed class AppleSignIn : SingletonComponent<AppleSignIn>
{
    public static Task<bool> IsSignedIn()
    {
        Log.Error("Sign in with Apple is not supported on this platform");
        return Task.FromResult(false);
    }

    public Task<object> SignInAsync() =>
        Task.FromException<object>(new InvalidOperationException("Sign in with Apple is not supported on this platform"));
}
