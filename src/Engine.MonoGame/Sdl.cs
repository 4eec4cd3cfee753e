using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// The few entry points of the SDL2 library bundled with MonoGame that MonoGame does not expose:
/// the current video driver, the event watch, pushing events, a hint, window size and the clipboard.
/// The library is resolved to the very file MonoGame loads, so both share one SDL instance.
/// </summary>
internal static unsafe partial class Sdl
{
    private const string Lib = "SDL2";

    public const uint SDL_QUIT = 0x100;
    public const uint SDL_WINDOWEVENT = 0x200;
    public const uint SDL_KEYDOWN = 0x300;
    public const uint SDL_KEYUP = 0x301;
    public const uint SDL_TEXTINPUT = 0x303;
    public const uint SDL_MOUSEMOTION = 0x400;
    public const uint SDL_MOUSEBUTTONDOWN = 0x401;
    public const uint SDL_MOUSEBUTTONUP = 0x402;
    public const uint SDL_MOUSEWHEEL = 0x403;

    public const byte WINDOWEVENT_SHOWN = 1;
    public const byte WINDOWEVENT_HIDDEN = 2;
    public const byte WINDOWEVENT_EXPOSED = 3;
    public const byte WINDOWEVENT_SIZE_CHANGED = 6;
    public const byte WINDOWEVENT_MINIMIZED = 7;
    public const byte WINDOWEVENT_MAXIMIZED = 8;
    public const byte WINDOWEVENT_RESTORED = 9;
    public const byte WINDOWEVENT_LEAVE = 11;
    public const byte WINDOWEVENT_FOCUS_GAINED = 12;
    public const byte WINDOWEVENT_FOCUS_LOST = 13;
    public const byte WINDOWEVENT_CLOSE = 14;

    /// <summary>SDL_Event is a 56-byte union; only the fields read here are mapped.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct Event
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(4)] public uint Timestamp;
        [FieldOffset(8)] public uint WindowId;
        // window event
        [FieldOffset(12)] public byte WindowEvent;
        [FieldOffset(16)] public int WindowData1;
        [FieldOffset(20)] public int WindowData2;
        // keyboard event
        [FieldOffset(12)] public byte KeyState;
        [FieldOffset(13)] public byte KeyRepeat;
        [FieldOffset(16)] public int Scancode;
        [FieldOffset(20)] public int Keycode;
        [FieldOffset(24)] public ushort KeyMod;
        // text input: char text[32] at 12
        [FieldOffset(12)] public fixed byte Text[32];
        // mouse motion
        [FieldOffset(12)] public uint MouseWhich;
        [FieldOffset(16)] public uint MotionState;
        [FieldOffset(20)] public int MotionX;
        [FieldOffset(24)] public int MotionY;
        // mouse button
        [FieldOffset(16)] public byte Button;
        [FieldOffset(17)] public byte ButtonState;
        [FieldOffset(18)] public byte Clicks;
        [FieldOffset(20)] public int ButtonX;
        [FieldOffset(24)] public int ButtonY;
        // mouse wheel
        [FieldOffset(16)] public int WheelX;
        [FieldOffset(20)] public int WheelY;
        [FieldOffset(24)] public uint WheelDirection;
        [FieldOffset(28)] public float WheelPreciseX;
        [FieldOffset(32)] public float WheelPreciseY;
    }

    [LibraryImport(Lib)]
    public static partial IntPtr SDL_GetCurrentVideoDriver();

    [LibraryImport(Lib)]
    public static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, Event*, int> filter, IntPtr userdata);

    [LibraryImport(Lib)]
    public static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, Event*, int> filter, IntPtr userdata);

    [LibraryImport(Lib)]
    public static partial int SDL_PushEvent(Event* e);

    /// <summary>SDL_HINT_OVERRIDE: wins over the environment variable of the same name.</summary>
    public const int HintOverride = 2;

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool SDL_SetHintWithPriority(string name, string value, int priority);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Lib)]
    public static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Lib)]
    public static partial void SDL_free(IntPtr mem);

    [LibraryImport(Lib)]
    public static partial void SDL_StartTextInput();

    [LibraryImport(Lib)]
    public static partial void SDL_SetWindowSize(IntPtr window, int w, int h);

    [LibraryImport(Lib)]
    public static partial void SDL_SetWindowMinimumSize(IntPtr window, int w, int h);

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    [LibraryImport(Lib)]
    public static partial int SDL_GetWindowDisplayIndex(IntPtr window);

    /// <summary>The display's area without task bars and docks; 0 on success.</summary>
    [LibraryImport(Lib)]
    public static partial int SDL_GetDisplayUsableBounds(int displayIndex, out Rect rect);

    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>The display's current mode; its refresh rate is 0 where the driver does not know it. 0 on success.</summary>
    [LibraryImport(Lib)]
    public static partial int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [LibraryImport(Lib)]
    public static partial int SDL_GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

        public static string? CurrentVideoDriver()
    {
        var p = SDL_GetCurrentVideoDriver();
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    /// <summary>Runs the static constructor so the resolver is set before the first call.</summary>
    public static void EnsureResolver() { }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        foreach (var candidate in Candidates())
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }

    // Same search order as MonoGame's own loader: the runtime folder beside the program, then the
    // program folder, then the system; loading the same file again yields the already loaded library.
    private static IEnumerable<string> Candidates()
    {
        string file, rid;
        if (OperatingSystem.IsWindows()) { file = "SDL2.dll"; rid = Environment.Is64BitProcess ? "win-x64" : "win-x86"; }
        else if (OperatingSystem.IsMacOS()) { file = "libSDL2-2.0.0.dylib"; rid = "osx"; }
        else { file = "libSDL2-2.0.so.0"; rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64"; }
        var baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", rid, "native", file);
        yield return Path.Combine(baseDir, file);
        yield return file;
    }
}
