using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Progression;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.AnswerBook;

/// <summary>The answer book's sentences, one per line of its file, and the drawing of one.</summary>
public sealed class AnswerBookManager : Singleton<AnswerBookManager>
{
    public const string textAssetPath = "answer_book.txt";

    public string[] answers { get; private set; } = [];

    public void Init() => answers = Parse(AppAssets.LoadText(textAssetPath));

    /// <summary>One answer per line; blank lines and a final line feed give none, and no line keeps its carriage return.</summary>
    public static string[] Parse(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Trim().Length > 0).ToArray();

    public async Task<string> SelectOne()
    {
        if (answers.Length == 0) throw new InvalidOperationException("The answer book is empty");
        var i = Rng.Range(0, answers.Length);
        try { await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.AnswerBook, 1); }
        catch (Exception e) when (e is not OperationCanceledException) { Log.Exception(e, "[AnswerBook] counting the answer failed"); }
        EventTracker.TrackEvent("AnswerBook_SelectOne");
        return answers[i];
    }
}
