using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AnswerBook;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateEvent;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The creature's pages, for the user that the profile pages signed in: its menu, the appearance editor on a chosen
/// template, the dressing page and the answer book with an answer drawn.
/// </summary>
static class CompanionGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("companion-menu", () => FromMenu(null, null));
        yield return new GalleryPage("companion-editor", async () =>
        {
            await FromMenu(StateGraph.AppearanceEditView, ToAppearanceEditPage);
            (AppearanceEditPageView.Current ?? throw new InvalidOperationException("the editor is not mounted")).OnChooseTemplate("peach");
            await Frame.Delay(1.2);
        });
        yield return new GalleryPage("companion-dressing", () => FromMenu(StateGraph.DecorationView, ToDecorationPage));
        yield return new GalleryPage("companion-answer-book", async () =>
        {
            await FromMenu(StateGraph.AnswersBookView, ToAnswersBookPage);
            var book = UILayers.Root.Descendants().Select(n => n.GetComponent<AnswersBookPageView>()).OfType<AnswersBookPageView>()
                .FirstOrDefault() ?? throw new InvalidOperationException("the answer book is not mounted");
            await book.OnChooseGroup();
            await ProfileGallery.CollectRewards();
            book.OnShowAnswer();
            // Mid-spell: the sigils turn for about twelve seconds before the line appears.
            await Frame.Delay(4);
        });
        yield return new GalleryPage("companion-answer-book-answer", async () =>
        {
            await Frame.Delay(8.5);
            await ProfileGallery.CollectRewards();
        });
    }

    /// <summary>The creature's menu from the home view, then the page that one of its buttons opens.</summary>
    static async Task FromMenu(string? state, UserStateEvent? e)
    {
        // Taken on their own, these pages sign in first, as the profile pages before them otherwise do.
        if (SceneManager.Active?.Name != SceneName.MainScene) await ProfileGallery.SignInAndGoHome();
        await ProfileGallery.CollectRewards();
        var machine = UserStateMachineManager.Instance;
        for (var i = 0; i < 4 && machine.currentStateName is not (StateGraph.Normal or StateGraph.TolvoMenu); i++)
        {
            machine.TryTrigger(Back);
            await Frame.Delay(0.5);
        }
        if (machine.currentStateName == StateGraph.Normal) await Open(StateGraph.TolvoMenu, ToTolvoMenu);
        if (state != null && e is { } ev) await Open(state, ev);
        await Frame.Delay(1);
    }

    static async Task Open(string state, UserStateEvent e)
    {
        var machine = UserStateMachineManager.Instance;
        if (!machine.TryTrigger(e)) throw new InvalidOperationException($"{e} was refused in {machine.currentStateName}");
        for (var frames = 0; machine.currentStateName != state; frames++)
        {
            if (frames > 1200) throw new TimeoutException("waited in vain for " + state);
            await Frame.NextFrame();
        }
    }
}
