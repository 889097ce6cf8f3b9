using System.Globalization;
using SDL;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.Platform.InputMethod;
using static SDL.SDL3;

namespace Tolvo.Engine.Platform;

/// <summary>Turns SDL's pointer, wheel, key and text events into the engine's raw input, in virtual units.</summary>
sealed unsafe class SdlInput
{
    readonly SdlWindow window;
    string composition = "";

    /// <summary>The input method over the session bus, where one stands in for X's; null elsewhere.</summary>
    readonly InputMethodSession? inputMethod;

    /// <summary>
    /// Set when the input method took a key press: the text SDL types for the same press follows it and is dropped.
    /// </summary>
    bool dropText;

    public SdlInput(SdlWindow window) : this(window, window.InputMethodService, window.InputMethodPresent) { }

    internal SdlInput(SdlWindow window, IInputMethodService? service, bool present)
    {
        this.window = window;
        if (service != null)
            window.InputMethod = inputMethod = new InputMethodSession(service, present, Deliver, SdlWindow.Wake);
    }

    /// <summary>Takes in what the input method committed or composed since the last turn.</summary>
    public void Pump() => inputMethod?.Pump();

    /// <summary>Text from the input method, seen as SDL's own would be.</summary>
    void Deliver(InputEvent e)
    {
        switch (e)
        {
            case TextCommitted:
                composition = "";
                break;
            case TextComposing c:
                if (c.Text.Length == 0 && composition.Length == 0) return;
                composition = c.Text;
                break;
        }
        InputQueue.Push(e);
    }

    /// <summary>Offers a key to the input method; true when it took the key.</summary>
    bool ToInputMethod(in SDL_KeyboardEvent key, bool release)
    {
        if (inputMethod == null || !SDL_TextInputActive(window.Handle)) return false;
        var sym = KeySyms.From(SDL_GetKeyFromScancode(key.scancode, key.mod, false));
        return inputMethod.FilterKey(sym, key.raw, KeySyms.State(key.mod), release, (uint)(key.timestamp / 1_000_000));
    }

    /// <summary>
    /// Modifier keys whose press came and whose release has not. With an input method in the path, a key pressed
    /// soon after a modifier can arrive carrying no modifiers though the modifier's own press came first, so
    /// Shift+Left would move the caret instead of selecting. A key counts the modifiers held here as well as those
    /// it carries; a lost focus forgets them, since their releases go elsewhere.
    /// </summary>
    KeyMods held;

    /// <summary>
    /// While the input method composes, Escape, Enter and Backspace are its keys, not ours. Text input stopped in
    /// mid-composition (its field lost focus) ends the composition: the input method may send nothing more, and
    /// those keys must not stay its own.
    /// </summary>
    public bool Composing
    {
        get
        {
            if (composition.Length > 0 && !SDL_TextInputActive(window.Handle)) composition = "";
            return composition.Length > 0;
        }
    }

    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                InputQueue.Push(new PointerDown(ToVirtual(e.button.x, e.button.y), Button(e.button.button)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                InputQueue.Push(new PointerUp(ToVirtual(e.button.x, e.button.y), Button(e.button.button)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                InputQueue.Push(new PointerMove(ToVirtual(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                {
                    var y = e.wheel.y;
                    if (e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) y = -y;
                    // SDL's positive y is a roll away from the user, which scrolls up; ours scrolls down.
                    if (y != 0) InputQueue.Push(new Wheel(ToVirtual(e.wheel.mouse_x, e.wheel.mouse_y), -y, Mods(SDL_GetModState())));
                    break;
                }
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                InputQueue.Push(new PointerLeft());
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                {
                    held |= Modifier(e.key.key);
                    dropText = ToInputMethod(e.key, false);
                    if (dropText) break;
                    var key = Key(e.key.key);
                    if (Composing && key is KeyCode.Escape or KeyCode.Enter or KeyCode.Backspace) break;
                    InputQueue.Push(new KeyDown(key, Mods(e.key.mod) | held, e.key.repeat));
                    break;
                }
            case SDL_EventType.SDL_EVENT_KEY_UP:
                {
                    held &= ~Modifier(e.key.key);
                    dropText = false;
                    if (ToInputMethod(e.key, true)) break;
                    var key = Key(e.key.key);
                    if (Composing && key is KeyCode.Escape or KeyCode.Enter or KeyCode.Backspace) break;
                    InputQueue.Push(new KeyUp(key, Mods(e.key.mod) | held));
                    break;
                }
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                held = KeyMods.None;
                inputMethod?.WindowFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                inputMethod?.WindowFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                {
                    if (dropText)
                    {
                        dropText = false;
                        break;
                    }
                    var text = SDL3.PtrToStringUTF8(e.text.text) ?? "";
                    composition = "";
                    if (text.Length > 0) InputQueue.Push(new TextCommitted(text));
                    break;
                }
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                {
                    var text = SDL3.PtrToStringUTF8(e.edit.text) ?? "";
                    if (text.Length == 0 && composition.Length == 0) break;
                    composition = text;
                    var (start, length) = CompositionRange(text, e.edit.start, e.edit.length);
                    InputQueue.Push(new TextComposing(text, start, length));
                    break;
                }
        }
    }

    /// <summary>SDL counts the selected part of a composition in code points; the engine counts text elements.</summary>
    internal static (int Start, int Length) CompositionRange(string text, int startCodePoints, int lengthCodePoints)
    {
        var elements = new StringInfo(text).LengthInTextElements;
        if (startCodePoints < 0) return (elements, 0);
        var start = ElementIndex(text, startCodePoints);
        var end = lengthCodePoints < 0 ? start : ElementIndex(text, startCodePoints + lengthCodePoints);
        return (start, Math.Max(0, end - start));
    }

    static int ElementIndex(string text, int codePoints)
    {
        var utf16 = 0;
        for (var i = 0; i < codePoints && utf16 < text.Length; i++)
            utf16 += char.IsSurrogatePair(text, utf16) ? 2 : 1;
        var elements = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext() && e.ElementIndex < utf16) elements++;
        return elements;
    }

    Vector2 ToVirtual(float x, float y)
    {
        var density = window.PixelWidth / (float)window.PointWidth;
        return Screen.FromPixels(x * density, y * density);
    }

    static PointerButton Button(byte button) => button switch
    {
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => PointerButton.Left,
    };

    static KeyMods Mods(SDL_Keymod mod)
    {
        var m = KeyMods.None;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) m |= KeyMods.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) m |= KeyMods.Ctrl;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) m |= KeyMods.Alt;
        if ((mod & SDL_Keymod.SDL_KMOD_GUI) != 0) m |= KeyMods.Meta;
        return m;
    }

    static KeyMods Modifier(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_LSHIFT or SDL_Keycode.SDLK_RSHIFT => KeyMods.Shift,
        SDL_Keycode.SDLK_LCTRL or SDL_Keycode.SDLK_RCTRL => KeyMods.Ctrl,
        SDL_Keycode.SDLK_LALT or SDL_Keycode.SDLK_RALT => KeyMods.Alt,
        SDL_Keycode.SDLK_LGUI or SDL_Keycode.SDLK_RGUI => KeyMods.Meta,
        _ => KeyMods.None,
    };

    static KeyCode Key(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE => KeyCode.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => KeyCode.Enter,
        SDL_Keycode.SDLK_BACKSPACE => KeyCode.Backspace,
        SDL_Keycode.SDLK_DELETE => KeyCode.Delete,
        SDL_Keycode.SDLK_TAB => KeyCode.Tab,
        SDL_Keycode.SDLK_LEFT => KeyCode.Left,
        SDL_Keycode.SDLK_RIGHT => KeyCode.Right,
        SDL_Keycode.SDLK_UP => KeyCode.Up,
        SDL_Keycode.SDLK_DOWN => KeyCode.Down,
        SDL_Keycode.SDLK_HOME => KeyCode.Home,
        SDL_Keycode.SDLK_END => KeyCode.End,
        SDL_Keycode.SDLK_PAGEUP => KeyCode.PageUp,
        SDL_Keycode.SDLK_PAGEDOWN => KeyCode.PageDown,
        SDL_Keycode.SDLK_SPACE => KeyCode.Space,
        SDL_Keycode.SDLK_A => KeyCode.A,
        SDL_Keycode.SDLK_C => KeyCode.C,
        SDL_Keycode.SDLK_V => KeyCode.V,
        SDL_Keycode.SDLK_X => KeyCode.X,
        SDL_Keycode.SDLK_Y => KeyCode.Y,
        SDL_Keycode.SDLK_Z => KeyCode.Z,
        >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => KeyCode.F1 + (int)(key - SDL_Keycode.SDLK_F1),
        _ => KeyCode.Unknown,
    };
}
