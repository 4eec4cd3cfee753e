using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>The system clipboard through SDL (main thread only, like everything else).</summary>
public sealed class SdlClipboard : IClipboard
{
    public string GetText()
    {
        var p = Sdl.SDL_GetClipboardText();
        if (p == IntPtr.Zero) return string.Empty;
        try
        {
            return Marshal.PtrToStringUTF8(p) ?? string.Empty;
        }
        finally
        {
            Sdl.SDL_free(p);
        }
    }

    public void SetText(string text) => Sdl.SDL_SetClipboardText(text ?? string.Empty);
}
