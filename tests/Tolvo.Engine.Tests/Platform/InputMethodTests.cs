using SDL;
using Tolvo.Engine.Input;
using Tolvo.Engine.Platform.InputMethod;

namespace Tolvo.Engine.Tests.Platform;

/// <summary>The input method over the session bus: its keys, its compositions, and its going away and coming back.</summary>
public sealed class InputMethodTests
{
    [Theory]
    [InlineData(SDL_Keycode.SDLK_A, 0x61u)]
    [InlineData((SDL_Keycode)'A', 0x41u)] // the layout's key with Shift held
    [InlineData((SDL_Keycode)'!', 0x21u)]
    [InlineData(SDL_Keycode.SDLK_SPACE, 0x20u)]
    [InlineData((SDL_Keycode)0xe9, 0xe9u)] // é, Latin-1 keeps its code
    [InlineData((SDL_Keycode)0x44d, 0x0100044du)] // Cyrillic э, beyond Latin-1
    [InlineData(SDL_Keycode.SDLK_BACKSPACE, 0xff08u)]
    [InlineData(SDL_Keycode.SDLK_RETURN, 0xff0du)]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, 0xff1bu)]
    [InlineData(SDL_Keycode.SDLK_DELETE, 0xffffu)]
    [InlineData(SDL_Keycode.SDLK_LEFT, 0xff51u)]
    [InlineData(SDL_Keycode.SDLK_PAGEDOWN, 0xff56u)]
    [InlineData(SDL_Keycode.SDLK_LSHIFT, 0xffe1u)]
    [InlineData(SDL_Keycode.SDLK_RCTRL, 0xffe4u)]
    [InlineData(SDL_Keycode.SDLK_F5, 0xffc2u)]
    [InlineData(SDL_Keycode.SDLK_VOLUMEUP, 0u)]
    public void Keys_reach_the_input_method_as_keysyms(SDL_Keycode key, uint keysym) =>
        Assert.Equal(keysym, KeySyms.From(key));

    [Fact]
    public void Modifiers_reach_the_input_method_as_x_state()
    {
        Assert.Equal(0u, KeySyms.State(SDL_Keymod.SDL_KMOD_NONE));
        Assert.Equal(1u | 4u, KeySyms.State(SDL_Keymod.SDL_KMOD_LSHIFT | SDL_Keymod.SDL_KMOD_RCTRL));
        Assert.Equal(2u | 8u | 16u | 64u,
            KeySyms.State(SDL_Keymod.SDL_KMOD_CAPS | SDL_Keymod.SDL_KMOD_LALT | SDL_Keymod.SDL_KMOD_NUM | SDL_Keymod.SDL_KMOD_LGUI));
    }

    [Theory]
    // The caret comes as a byte offset into the joined pieces' UTF-8; the engine counts text elements.
    [InlineData(new[] { "ni ", "hao" }, 6, "ni hao", 6)]
    [InlineData(new[] { "ni ", "hao" }, 2, "ni hao", 2)]
    [InlineData(new[] { "你", "好" }, 3, "你好", 1)]
    [InlineData(new[] { "你好" }, 4, "你好", 1)] // inside a character: before it
    [InlineData(new[] { "a👍🏽", "b" }, 9, "a👍🏽b", 2)]
    [InlineData(new[] { "你好" }, -1, "你好", 2)]
    [InlineData(new[] { "你好" }, 99, "你好", 2)]
    [InlineData(new string[0], 0, "", 0)]
    public void A_formatted_preedit_becomes_the_composition(string[] pieces, int caretBytes, string text, int caret) =>
        Assert.Equal((text, caret), Preedit.ToComposition(pieces.Select(p => new PreeditSegment(p, 8)).ToList(), caretBytes));

    [Fact]
    public void The_session_follows_the_service_through_its_restart_and_its_failures()
    {
        var service = new FakeService();
        var got = new List<InputEvent>();
        long now = 0;
        var session = new InputMethodSession(service, present: true, got.Add, () => { }, () => now, work => work());
        var first = Assert.Single(service.Made);

        // A field takes text: the context, once it stands, is told, and the service's composition shows in it.
        session.StartText(10, 20, 1, 30);
        Assert.False(session.Connected);
        Assert.Empty(first.Calls);
        session.Pump();
        Assert.Equal(["FocusIn", "Rect 10,20,1,30"], first.Calls);
        first.Preedit([new("ni", 8)], 2);
        session.Pump();
        Assert.Equal([new TextComposing("ni", 2, 0)], got);

        // The service goes away in mid-composition: the composition ends, and keys are the app's again.
        got.Clear();
        service.Vanish();
        session.Pump();
        Assert.True(first.Disposed);
        Assert.Equal([new TextComposing("", 0, 0)], got);
        Assert.False(session.FilterKey(0x61, 38, 0, false, 0));

        // It comes back but cannot make a context yet: asked again a second later, not before.
        service.Failing = true;
        service.Appear();
        session.Pump();
        Assert.False(session.Connected);
        service.Failing = false;
        now = 999;
        session.Pump();
        Assert.Single(service.Made);
        now = 1000;
        session.Pump();
        session.Pump();
        var second = service.Made[1];
        Assert.Equal(["FocusIn", "Rect 10,20,1,30"], second.Calls);

        // What the old context still says is not ours; the new one types.
        got.Clear();
        first.Commit("旧");
        second.Answer = ctx => { ctx.Commit("你好"); return true; };
        Assert.True(session.FilterKey(0x20, 65, 0, false, 0));
        Assert.Equal([new TextCommitted("你好")], got);

        // A key left unanswered: the app types it, and the service is left alone for a while.
        second.Answer = _ => null;
        Assert.False(session.FilterKey(0x61, 38, 0, false, 0));
        Assert.False(session.Connected);
        now = 5000;
        session.Pump();
        Assert.Equal(2, service.Made.Count);
        now = 11_000;
        session.Pump();
        session.Pump();
        var third = service.Made[2];

        // The field lets go: its open composition is dismissed, and no key is offered any more.
        got.Clear();
        third.Preedit([new("hao", 8)], 3);
        session.Pump();
        session.StopText();
        Assert.Equal(["FocusIn", "Rect 10,20,1,30", "Reset", "FocusOut"], third.Calls);
        Assert.Equal([new TextComposing("hao", 3, 0), new TextComposing("", 0, 0)], got);
        third.Answer = _ => true;
        Assert.False(session.FilterKey(0x61, 38, 0, false, 0));

        // A window that loses focus takes the field's focus with it.
        session.StartText(10, 20, 1, 30);
        session.WindowFocus(false);
        session.WindowFocus(true);
        Assert.Equal(["FocusIn", "Rect 10,20,1,30", "Reset", "FocusOut", "FocusIn", "Rect 10,20,1,30", "FocusOut", "FocusIn", "Rect 10,20,1,30"],
            third.Calls);
        session.Dispose();
        Assert.True(third.Disposed);
        Assert.True(service.Disposed);
    }

    [Fact]
    public void Started_before_the_service_the_session_connects_when_it_appears()
    {
        var service = new FakeService();
        var woken = 0;
        var session = new InputMethodSession(service, present: false, _ => { }, () => woken++, () => 0, work => work());
        session.StartText(1, 2, 1, 3);
        Assert.Empty(service.Made);
        service.Appear();
        Assert.Equal(1, woken);
        session.Pump();
        Assert.Equal(2, woken);
        session.Pump();
        Assert.Equal(["FocusIn", "Rect 1,2,1,3"], Assert.Single(service.Made).Calls);
    }

    [Fact]
    public void A_context_that_arrives_after_the_service_went_away_is_given_back()
    {
        var service = new FakeService();
        var pending = new List<Action>();
        var session = new InputMethodSession(service, present: true, _ => { }, () => { }, () => 0, pending.Add);
        service.Vanish();
        session.Pump();
        pending.ForEach(work => work());
        session.Pump();
        Assert.True(Assert.Single(service.Made).Disposed);
        Assert.False(session.Connected);
    }

    internal sealed class FakeService : IInputMethodService
    {
        public readonly List<FakeContext> Made = [];
        public bool Failing;
        public bool Disposed;

        public event Action<bool>? PresenceChanged;

        public void Vanish() => PresenceChanged?.Invoke(false);
        public void Appear() => PresenceChanged?.Invoke(true);

        public IInputMethodContext? CreateContext(Action<string> commit, Action<IReadOnlyList<PreeditSegment>, int> preedit)
        {
            if (Failing) return null;
            var context = new FakeContext(commit, preedit);
            Made.Add(context);
            return context;
        }

        public void Dispose() => Disposed = true;
    }

    internal sealed class FakeContext(Action<string> commit, Action<IReadOnlyList<PreeditSegment>, int> preedit) : IInputMethodContext
    {
        public readonly List<string> Calls = [];
        public readonly List<(uint Keysym, uint State, bool Release)> Keys = [];
        public Func<FakeContext, bool?> Answer = _ => false;
        public bool Disposed;

        public void Commit(string text) => commit(text);
        public void Preedit(PreeditSegment[] segments, int caret) => preedit(segments, caret);

        public void FocusIn() => Calls.Add("FocusIn");
        public void FocusOut() => Calls.Add("FocusOut");
        public void Reset() => Calls.Add("Reset");
        public void SetCursorRect(int x, int y, int width, int height) => Calls.Add($"Rect {x},{y},{width},{height}");
        public bool? ProcessKey(uint keysym, uint keycode, uint state, bool release, uint time)
        {
            Keys.Add((keysym, state, release));
            return Answer(this);
        }
        public void Dispose() => Disposed = true;
    }
}
