using SDL;
using Tolvo.Engine.Graphics;
using static SDL.SDL3;

namespace Tolvo.Engine.Platform;

/// <summary>The window system's services for the engine and the app, over SDL.</summary>
public sealed unsafe class SdlHostPlatform(SdlWindow window) : IHostPlatform
{
    readonly Dictionary<CursorShape, IntPtr> cursors = [];
    CursorShape cursor = CursorShape.Arrow;
    int targetFrameRate = 60;

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Clamp(value, 1, 240);
    }

    public void StartTextInput(RectF area, float caretX)
    {
        // Virtual units (y up) to window points, where the input method puts its candidate list.
        var density = window.PixelWidth / (float)window.PointWidth;
        var topLeft = Screen.ToPixels(new Vector2(area.X, area.Top)) / density;
        var scale = Screen.Scale / density;
        var rect = new SDL_Rect
        {
            x = (int)MathF.Round(topLeft.X),
            y = (int)MathF.Round(topLeft.Y),
            w = Math.Max(1, (int)MathF.Round(area.Width * scale)),
            h = Math.Max(1, (int)MathF.Round(area.Height * scale)),
        };
        var caret = (int)MathF.Round(Math.Max(0, caretX - area.X) * scale);
        SDL_SetTextInputArea(window.Handle, &rect, caret);
        SDL_StartTextInput(window.Handle);
        if (window.InputMethod is { } inputMethod)
        {
            // That input method places its list by the caret in screen pixels.
            int wx, wy;
            SDL_GetWindowPosition(window.Handle, &wx, &wy);
            inputMethod.StartText((int)MathF.Round((wx + rect.x + caret) * density), (int)MathF.Round((wy + rect.y) * density),
                1, (int)MathF.Round(rect.h * density));
        }
    }

    /// <summary>Stops text input and dismisses a composition still open, so none of it lands in the next field.</summary>
    public void StopTextInput()
    {
        window.InputMethod?.StopText();
        SDL_ClearComposition(window.Handle);
        SDL_StopTextInput(window.Handle);
    }

    public string GetClipboardText() => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";

    public void SetClipboardText(string text) => SDL_SetClipboardText(text);

    public void SetCursor(CursorShape shape)
    {
        if (shape == cursor) return;
        cursor = shape;
        if (!cursors.TryGetValue(shape, out var handle))
        {
            var id = shape switch
            {
                CursorShape.Hand => SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER,
                CursorShape.IBeam => SDL_SystemCursor.SDL_SYSTEM_CURSOR_TEXT,
                _ => SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT,
            };
            cursors[shape] = handle = (IntPtr)SDL_CreateSystemCursor(id);
        }
        if (handle != IntPtr.Zero) SDL_SetCursor((SDL_Cursor*)handle);
    }

    public bool OpenUrl(string url)
    {
        if (!IsWebLink(url)) return false;
        return SDL_OpenURL(url);
    }

    /// <summary>True for an absolute http or https link; anything else could start a program.</summary>
    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    public void RequestAttention(bool raise)
    {
        if (raise) SDL_RaiseWindow(window.Handle);
        SDL_FlashWindow(window.Handle, SDL_FlashOperation.SDL_FLASH_UNTIL_FOCUSED);
    }

    public void SetScreenCanSleep(bool canSleep)
    {
        if (canSleep ? SDL_EnableScreenSaver() : SDL_DisableScreenSaver()) return;
        Log.Warning("[Host] the screen saver could not be " + (canSleep ? "allowed" : "held off") + ": " + SDL_GetError());
    }
}
