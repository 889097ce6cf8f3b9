using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;

/// <summary>
/// The editor's four-step tour: what the questions do, how to move between them, that some choices are random, and
/// where to save. Taps advance it; it starts whenever it is enabled.
/// </summary>
public sealed class AppearanceEditPageTutorial : TutorialItem
{
    public const string GuideName = "捏脸";

    public static readonly string[] Texts =
    [
        "通过回答问题，构建属于你独一无二的映射吧。每个问题都会影响托沃的形态，建议凭第一感觉作答，建构出尽可能符合内心的映射形象。",
        "点击箭头可切换题目。",
        "部分题目可刷新选项。注意：由于部分选项随机性，切换题目后选项不会保存。",
        "完成问答后，请点保存按钮生成形象。",
    ];

    /// <summary>Called with the guide name and the user's id when the tour ends; the analytics service by default.</summary>
    public Action<string, string> onGuideFinished = (guide, userId) =>
        Analytics.Event("GuideFinished", new Dictionary<string, object?> { ["guide"] = guide, ["userId"] = userId });

    /// <summary>Shows the tour over the given four controls of the editor, in step order.</summary>
    public void Play(IReadOnlyList<UIElement> targets)
    {
        if (targets.Count != Texts.Length) throw new ArgumentException("The tour points at four controls", nameof(targets));
        followObj = [.. targets];
        layoutRebuildTarget = [this];
        Begin([Period1, Period2, Period3, Period4]);
        RebuildLayout();
    }

    Task Step(int n)
    {
        PointAt(n, Texts[n]);
        RebuildLayout();
        return Task.CompletedTask;
    }

    public Task Period1() => Step(0);
    public Task Period2() => Step(1);
    public Task Period3() => Step(2);
    public Task Period4() => Step(3);

    protected override void OnTourEnded()
    {
        base.OnTourEnded();
        OnEnd();
    }

    public void OnEnd() => onGuideFinished(GuideName, UserManager.user?.id ?? "");
}
