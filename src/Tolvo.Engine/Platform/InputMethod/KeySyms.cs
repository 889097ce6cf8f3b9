using SDL;

namespace Tolvo.Engine.Platform.InputMethod;

/// <summary>
/// Keys as an X input method service wants them: a keysym and the X modifier state. The keysym is read from the key
/// the layout gives with the modifiers held, so Shift+1 is "!" and a capital letter is its own keysym.
/// </summary>
static class KeySyms
{
    const uint ShiftMask = 1, LockMask = 2, ControlMask = 4, Mod1Mask = 8, Mod2Mask = 16, Mod4Mask = 64;

    /// <summary>The keysym of a key as the layout reads it with its modifiers; 0 for a key with none.</summary>
    public static uint From(SDL_Keycode key)
    {
        var code = (uint)key;
        if ((code & (uint)SDL_Keycode.SDLK_SCANCODE_MASK) == 0)
        {
            if (code is >= 0x20 and <= 0x7e or >= 0xa0 and <= 0xff) return code;
            if (code == 0x08) return 0xff08;
            if (code == 0x09) return 0xff09;
            if (code == 0x0d) return 0xff0d;
            if (code == 0x1b) return 0xff1b;
            if (code == 0x7f) return 0xffff;
            return code is > 0xff and <= 0x10ffff ? 0x01000000 | code : 0;
        }
        return key switch
        {
            SDL_Keycode.SDLK_HOME => 0xff50,
            SDL_Keycode.SDLK_LEFT => 0xff51,
            SDL_Keycode.SDLK_UP => 0xff52,
            SDL_Keycode.SDLK_RIGHT => 0xff53,
            SDL_Keycode.SDLK_DOWN => 0xff54,
            SDL_Keycode.SDLK_PAGEUP => 0xff55,
            SDL_Keycode.SDLK_PAGEDOWN => 0xff56,
            SDL_Keycode.SDLK_END => 0xff57,
            SDL_Keycode.SDLK_INSERT => 0xff63,
            SDL_Keycode.SDLK_KP_ENTER => 0xff8d,
            SDL_Keycode.SDLK_LSHIFT => 0xffe1,
            SDL_Keycode.SDLK_RSHIFT => 0xffe2,
            SDL_Keycode.SDLK_LCTRL => 0xffe3,
            SDL_Keycode.SDLK_RCTRL => 0xffe4,
            SDL_Keycode.SDLK_CAPSLOCK => 0xffe5,
            SDL_Keycode.SDLK_LALT => 0xffe9,
            SDL_Keycode.SDLK_RALT => 0xffea,
            SDL_Keycode.SDLK_LGUI => 0xffeb,
            SDL_Keycode.SDLK_RGUI => 0xffec,
            >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => 0xffbe + (uint)(key - SDL_Keycode.SDLK_F1),
            _ => 0,
        };
    }

    /// <summary>SDL's modifier state as X's.</summary>
    public static uint State(SDL_Keymod mod)
    {
        uint state = 0;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) state |= ShiftMask;
        if ((mod & SDL_Keymod.SDL_KMOD_CAPS) != 0) state |= LockMask;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) state |= ControlMask;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) state |= Mod1Mask;
        if ((mod & SDL_Keymod.SDL_KMOD_NUM) != 0) state |= Mod2Mask;
        if ((mod & SDL_Keymod.SDL_KMOD_GUI) != 0) state |= Mod4Mask;
        return state;
    }
}
