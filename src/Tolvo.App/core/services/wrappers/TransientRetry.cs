using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Tries a request again, after a short wait, when its answer was lost on the way: a dropped connection, a
/// time-out or a gateway's error page. An answer of the backend itself, or one an error handler took over, is
/// final at once. Start-up uses it so that one lost answer does not end a signed-in start on a failure page.
/// </summary>
public static class TransientRetry
{
    /// <summary>Tries in all, the first included.</summary>
    public const int Tries = 3;

    /// <summary>Seconds between two tries.</summary>
    public const double WaitSeconds = 1;

    public static bool IsTransient(Exception e) => e switch
    {
        TakenOverException => false,
        TolvoException t => (int)t.errCode >= (int)TolvoErrorCode.WebNotConnected,
        OperationCanceledException => false,
        HttpRequestException or TimeoutException or IOException or Utils.HttpUtilException => true,
        _ => false,
    };

    public static async Task<T> Run<T>(Func<Task<T>> request, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await request();
            }
            catch (Exception e) when (attempt < Tries && IsTransient(e))
            {
                Log.Warning($"[TransientRetry] {what} failed (try {attempt} of {Tries}), trying again: {e.Message}");
            }
            await Frame.Delay(WaitSeconds);
        }
    }

    public static Task Run(Func<Task> request, string what) =>
        Run(async () => { await request(); return true; }, what);
}
