/*
 * Hands hand-built SDL events to SdlInput.Handle over an offscreen window, then reads back what
 * SdlInput put in the static InputQueue. The first test covers modifier tracking across presses,
 * releases and a loss of focus. The second puts a fake input method in between and checks which
 * keys it swallows. Since the queue is shared by the whole process, it is emptied before each
 * test, and reading it consumes the events.
 */
using SDL;
using Tolvo.Engine.Input;
using Tolvo.Engine.Platform;
using static SDL.SDL3;

namespace Tolvo.Engine.Tests.Platform;

/// <summary>SDL's key events as the window hands them to the engine, in the orders an input method produces.</summary>
[Collection("Runtime")]
public sealed class KeyEventTests : IDisposable
{
    readonly SdlWindow window;
    readonly SdlInput input;

    public KeyEventTests()
    {
        Runtime.Reset();
        window = new SdlWindow(new WindowOptions { Offscreen = true, Size = (216, 468), VSync = false });
        input = new SdlInput(window);
        // Whatever is still queued at this point would otherwise be counted as the test's own
        // output.
        while (InputQueue.TryTake(out _)) { }
    }

    public void Dispose()
    {
        window.Dispose();
        Runtime.Reset();
    }

    void Key(bool down, SDL_Keycode key, SDL_Keymod carried = SDL_Keymod.SDL_KMOD_NONE)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
        e.key.key = key;
        e.key.mod = carried;
        e.key.down = down;
        input.Handle(e);
    }

    void FocusLost()
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST;
        input.Handle(e);
    }

    /// <summary>
    /// Takes everything off the queue and keeps only the key presses, in order. Events of other
    /// kinds are lost, and a second call sees only what came since.
    /// </summary>
    List<KeyDown> Presses()
    {
        var list = new List<KeyDown>();
        while (InputQueue.TryTake(out var e))
            if (e is KeyDown k) list.Add(k);
        return list;
    }

    [Fact]
    public void A_key_pressed_while_a_modifier_is_held_carries_it_even_when_sdl_drops_it()
    {
        // Seen with an input method: the arrow's event says no Shift though Shift's press came first.
        Key(true, SDL_Keycode.SDLK_LSHIFT, SDL_Keymod.SDL_KMOD_LSHIFT);
        // The event itself carries no modifier, so the Shift expected below can only come from the
        // earlier press of Shift.
        Key(true, SDL_Keycode.SDLK_LEFT);
        Key(false, SDL_Keycode.SDLK_LEFT);
        Key(false, SDL_Keycode.SDLK_LSHIFT);
        Key(true, SDL_Keycode.SDLK_LEFT);
        Key(true, SDL_Keycode.SDLK_RCTRL, SDL_Keymod.SDL_KMOD_RCTRL);
        Key(true, SDL_Keycode.SDLK_V);
        // Right Ctrl is never released here; losing focus has to forget it, or the last V would
        // still carry Ctrl.
        FocusLost();
        Key(true, SDL_Keycode.SDLK_V);

        var presses = Presses().Where(p => p.Key is KeyCode.Left or KeyCode.V).Select(p => (p.Key, p.Mods)).ToList();
        Assert.Equal(
            [(KeyCode.Left, KeyMods.Shift), (KeyCode.Left, KeyMods.None), (KeyCode.V, KeyMods.Ctrl), (KeyCode.V, KeyMods.None)],
            presses);
    }

    [Fact]
    public unsafe void A_key_the_input_method_takes_is_not_typed_and_one_it_leaves_is()
    {
        var service = new InputMethodTests.FakeService();
        var withMethod = new SdlInput(window, service, present: true);
        // The condition pumps as well as tests, because the connection is made over several
        // rounds.
        WaitFor(() => { withMethod.Pump(); return window.InputMethod!.Connected; });
        var context = Assert.Single(service.Made);
        SDL_StartTextInput(window.Handle);
        window.InputMethod!.StartText(0, 0, 1, 20);
        // Returning true means the method took the key; before that it shows "n" as text being
        // composed, with the caret after it.
        context.Answer = c =>
        {
            c.Preedit([new("n", 8)], 1);
            return true;
        };

        void Press(SDL_Scancode scancode, SDL_Keycode key, string text, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE)
        {
            SDL_Event e = default;
            e.type = (uint)SDL_EventType.SDL_EVENT_KEY_DOWN;
            e.key.scancode = scancode;
            e.key.key = key;
            e.key.mod = mod;
            e.key.down = true;
            withMethod.Handle(e);
            // SDL hands text over as a zero-terminated UTF-8 pointer. The bytes are pinned only
            // until Handle returns.
            var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
            fixed (byte* p = bytes)
            {
                e = default;
                e.type = (uint)SDL_EventType.SDL_EVENT_TEXT_INPUT;
                e.text.text = p;
                withMethod.Handle(e);
            }
        }

        // The layout is read from the scan code with the modifiers held.
        Press(SDL_Scancode.SDL_SCANCODE_N, SDL_Keycode.SDLK_N, "n");
        Press(SDL_Scancode.SDL_SCANCODE_1, SDL_Keycode.SDLK_1, "!", SDL_Keymod.SDL_KMOD_LSHIFT);
        context.Answer = _ => false;
        Press(SDL_Scancode.SDL_SCANCODE_X, SDL_Keycode.SDLK_X, "x");
        // 0x21 is '!', where an unshifted 1 would be 0x31, so the held Shift has been applied to
        // the key.
        Assert.Equal([(0x6eu, 0u, false), (0x21u, 1u, false), (0x78u, 0u, false)], context.Keys);
        SDL_StopTextInput(window.Handle);

        var got = new List<InputEvent>();
        while (InputQueue.TryTake(out var e)) got.Add(e);
        // Both taken keys leave just their composing event, with no press and no committed text. X
        // is refused, so it yields both.
        Assert.Equal([new TextComposing("n", 1, 0), new TextComposing("n", 1, 0), new KeyDown(KeyCode.X, KeyMods.None, false), new TextCommitted("x")], got);
    }

    static void WaitFor(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the input method's context never stood");
            Thread.Sleep(10);
        }
    }
}
