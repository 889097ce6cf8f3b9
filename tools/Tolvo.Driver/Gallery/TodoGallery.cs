using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using NodaTime;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The to-do screen of a user with a lifelike day: the list with one row swiped open, the add sheet with a kind
/// chosen, and the reminder picker with its time wheels.
/// </summary>
static class TodoGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("todo-list", async () =>
        {
            var page = await ListWithTodos();
            var row = page.todoController.Rows.First(r => r.itemInfo.description == "买牛奶");
            row.body.Translation = new System.Numerics.Vector2(-row.uiAnim.showDeletePlaneRange * row.body.ActualSize.X, 0);
            await Frames(10);
        });
        yield return new GalleryPage("todo-editor", async () =>
        {
            var list = (await ListWithTodos()).todoController;
            list.OnOpenTodoItemCreatePage();
            await Frames(30);
            list.todoEditPage!.descriptionInputField.Text = "晚饭后散步";
            list.todoEditPage.todoTypeTabBar.SelectTab(1);
            await Frames(40);
        });
        yield return new GalleryPage("todo-reminder", async () =>
        {
            var list = (await ListWithTodos()).todoController;
            list.OnOpenTodoItemCreatePage();
            await Frames(30);
            var editor = list.todoEditPage!;
            editor.OnOpenReminderSettingPage();
            await Frames(30);
            // As a tap on "到时提醒" does.
            var picker = editor.reminderPageController!;
            picker.CalendarSettingToggle.SelectedIndex = 1;
            picker.OnCalendarToggleValueChanged(true);
            await Frames(30);
        });
    }

    static bool stored;

    /// <summary>The to-do screen, signed in with today's and tomorrow's to-dos stored once.</summary>
    static async Task<TodoAndHabitPageUIController> ListWithTodos()
    {
        if (UserManager.user == null) await ProfileGallery.SignInAndGoHome();
        await Home();
        if (!stored)
        {
            stored = true;
            var today = DateTimeUtil.Today();
            TodoItem New(string text, LocalDate date, string type = TodoType.Custom) =>
                new() { id = Guid.NewGuid().ToString(), type = type, description = text, date = date };
            // A new account brings its sample to-dos; these join them.
            var report = New("写周报", today.PlusDays(1), TodoType.Focus);
            report.reminderInfo = ReminderInfo.For(report.description, today.PlusDays(1).At(new LocalTime(9, 30)));
            var call = New("给妈妈打电话", today);
            foreach (var t in new[] { report, call, New("买牛奶", today) })
                await TodoManager.Instance.Insert(t);
            await TodoManager.Instance.SetComplete(call, true);
        }
        var machine = UserStateMachineManager.Instance;
        machine.TryTrigger(UserStateEvent.CheckTodo);
        for (var i = 0; i < 600 && machine.currentStateName != StateGraph.InTodo; i++) await Frame.NextFrame();
        await Frames(60);
        // The sign-in's rewards may still come up over the list; they are tapped away as the user would.
        await ProfileGallery.CollectRewards();
        return UILayers.Root.Descendants().Select(n => n.GetComponent<TodoAndHabitPageUIController>())
            .OfType<TodoAndHabitPageUIController>().First();
    }

    static async Task Home()
    {
        var machine = UserStateMachineManager.Instance;
        for (var i = 0; i < 4 && machine.currentStateName != StateGraph.Normal; i++)
        {
            machine.TryTrigger(UserStateEvent.Back);
            await Frame.Delay(0.5);
        }
    }

    static async Task Frames(int count)
    {
        for (var i = 0; i < count; i++) await Frame.NextFrame();
    }
}
