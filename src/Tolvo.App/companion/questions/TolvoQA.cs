using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoQuestion;

#pragma warning disable CA1707, IDE1006 // the members are the backend's tags
/// <summary>What a yes to the companion's question leads to.</summary>
public enum QATag { sleep = 0, focus = 1, exercise = 2, todo = 3, trait = 4, habitCheckIn = 5 }
#pragma warning restore CA1707, IDE1006

/// <summary>One of the companion's yes/no questions; a habit reminder made here has an empty id.</summary>
public sealed record QAInfo(string id, string question, QATag tag);

/// <summary>Fetches the companion's questions. Answers stay on the device: the backend is not told.</summary>
public static class TolvoQA
{
    /// <summary>A question from the backend, or null when it has none.</summary>
    public static Task<QAInfo?> TryGetOne() => ApiClient.QA.Pick<QAInfo>();

    public static async Task SubmitAnswer(QAInfo qa, bool isPositive)
    {
        if (qa.tag == QATag.habitCheckIn) return;
        Log.Info($"Submit {qa.id}, Answer {(isPositive ? "True" : "False")}");
        await Frame.Delay(0.1);
    }
}
