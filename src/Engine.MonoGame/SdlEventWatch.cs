/*
 * Turns SDL's native events into RawEvent values that a frame loop can collect in one go. The
 * constructor registers a static native callback, which translates each event it knows and appends
 * it to the active watch's pending list; Drain then hands that list over in arrival order. Push
 * goes the other way: it builds a native event from a RawEvent and queues it in SDL, so it returns
 * through the same callback. One watch at a time may be active, and Dispose must run before
 * another is constructed.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.MonoGame;

/// <summary>What the window reported, in the order it happened, between two frames.</summary>
public enum RawEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
    FocusGained,
    FocusLost,
    Minimized,
    Restored,
    /// <summary>
    /// X and Y carry the new width and height here, not a position.
    /// </summary>
    Resized,
    CloseRequested,
    PointerLeave,
    /// <summary>The window's picture was lost (uncovered, restored) and must be presented again.</summary>
    Exposed,
}

/// <summary>One window event in window pixels; <see cref="Code"/> is the SDL key code or mouse button.</summary>
public readonly record struct RawEvent(RawEventKind Kind, int X = 0, int Y = 0, int Code = 0, bool Repeat = false,
    int Modifiers = 0, float WheelX = 0, float WheelY = 0, string? Text = null);

/// <summary>
/// Receives every SDL event as it enters SDL's queue (SDL_AddEventWatch), so a press and release that both
/// fall between two frames are both seen; polling the mouse state would lose them.
/// </summary>
public sealed unsafe class SdlEventWatch : IDisposable
{
    /// <summary>
    /// Guards the pending list and changes to the active watch. It is static because the callback,
    /// which has no instance, must take the same lock as Drain.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// The callback is static and is registered with a zero userdata, so this field is its way to
    /// reach the instance.
    /// </summary>
    private static SdlEventWatch? _active;
    private readonly List<RawEvent> _pending = new();
    private bool _installed;

    /// <summary>
    /// Throws InvalidOperationException while another watch is active. The instance is published
    /// before SDL learns of the callback, so the first event already finds its list.
    /// </summary>
    public SdlEventWatch()
    {
        Sdl.EnsureResolver();
        lock (Gate)
        {
            if (_active != null) throw new InvalidOperationException("Only one SDL event watch can be installed.");
            _active = this;
        }
        // Called after Gate is released: SDL runs the callback, which takes Gate itself, so
        // holding Gate across calls into SDL could deadlock two threads.
        Sdl.SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    /// <summary>Moves the events gathered since the last call into <paramref name="into"/>.</summary>
    public void Drain(List<RawEvent> into)
    {
        // Copy and clear share one lock, so an event arriving meanwhile waits for the next call
        // instead of being lost or delivered twice. Whatever the caller's list already holds stays
        // in front.
        lock (Gate)
        {
            into.AddRange(_pending);
            _pending.Clear();
        }
    }

    /// <summary>Pushes an event into SDL's queue; the watch sees it at once, as with a real device.</summary>
    public static void Push(in RawEvent e, uint windowId)
    {
        // Starts all zero because the fields overlap in a union; each case fills only those of its
        // own event type.
        Sdl.Event ev = default;
        ev.WindowId = windowId;
        switch (e.Kind)
        {
            case RawEventKind.PointerMove:
                ev.Type = Sdl.SDL_MOUSEMOTION; ev.MotionX = e.X; ev.MotionY = e.Y; break;
            case RawEventKind.PointerDown:
            case RawEventKind.PointerUp:
                ev.Type = e.Kind == RawEventKind.PointerDown ? Sdl.SDL_MOUSEBUTTONDOWN : Sdl.SDL_MOUSEBUTTONUP;
                // Code 0 means no button was named and becomes 1, SDL's left button.
                ev.Button = (byte)(e.Code == 0 ? 1 : e.Code);
                ev.ButtonState = (byte)(e.Kind == RawEventKind.PointerDown ? 1 : 0);
                ev.Clicks = 1; ev.ButtonX = e.X; ev.ButtonY = e.Y; break;
            case RawEventKind.Wheel:
                // The casts cut fractions: a WheelY of 0.5 gives an integer step of 0, but the
                // precise field keeps 0.5 and Translate reads that first.
                ev.Type = Sdl.SDL_MOUSEWHEEL; ev.WheelX = (int)e.WheelX; ev.WheelY = (int)e.WheelY;
                ev.WheelPreciseX = e.WheelX; ev.WheelPreciseY = e.WheelY; break;
            case RawEventKind.KeyDown:
            case RawEventKind.KeyUp:
                ev.Type = e.Kind == RawEventKind.KeyDown ? Sdl.SDL_KEYDOWN : Sdl.SDL_KEYUP;
                ev.KeyState = (byte)(e.Kind == RawEventKind.KeyDown ? 1 : 0);
                ev.Keycode = e.Code; ev.KeyMod = (ushort)e.Modifiers; ev.KeyRepeat = (byte)(e.Repeat ? 1 : 0); break;
            case RawEventKind.Text:
                // SDL splits long text into several events of at most 31 bytes; do the same.
                foreach (var chunk in Utf8Chunks(e.Text ?? "", 31))
                {
                    // A fresh zeroed event per chunk: with at most 31 of the 32 bytes filled, a
                    // terminating zero always remains.
                    Sdl.Event t = default;
                    t.Type = Sdl.SDL_TEXTINPUT; t.WindowId = windowId;
                    for (int i = 0; i < chunk.Length; i++) t.Text[i] = chunk[i];
                    Sdl.SDL_PushEvent(&t);
                }
                // The text case has pushed its own events, so it must skip the shared push below.
                return;
            case RawEventKind.CloseRequested:
                ev.Type = Sdl.SDL_WINDOWEVENT; ev.WindowEvent = Sdl.WINDOWEVENT_CLOSE; break;
            case RawEventKind.FocusGained:
                ev.Type = Sdl.SDL_WINDOWEVENT; ev.WindowEvent = Sdl.WINDOWEVENT_FOCUS_GAINED; break;
            case RawEventKind.FocusLost:
                ev.Type = Sdl.SDL_WINDOWEVENT; ev.WindowEvent = Sdl.WINDOWEVENT_FOCUS_LOST; break;
            case RawEventKind.Minimized:
                ev.Type = Sdl.SDL_WINDOWEVENT; ev.WindowEvent = Sdl.WINDOWEVENT_MINIMIZED; break;
            case RawEventKind.Restored:
                ev.Type = Sdl.SDL_WINDOWEVENT; ev.WindowEvent = Sdl.WINDOWEVENT_RESTORED; break;
            default:
                // Resized, PointerLeave and Exposed end here: they are only received, and pushing
                // one does nothing.
                return;
        }
        Sdl.SDL_PushEvent(&ev);
    }

    /// <summary>
    /// Splits between runes, never inside one, so each chunk decodes on its own. With a limit of
    /// 31, eleven three-byte characters give chunks of 30 and 3 bytes, since an eleventh would
    /// reach 33. Empty text yields no chunk; the limit must be at least 4, the longest rune.
    /// </summary>
    internal static IEnumerable<byte[]> Utf8Chunks(string text, int maxBytes)
    {
        var buffer = new List<byte>();
        var rune = new byte[4];
        foreach (var r in text.EnumerateRunes())
        {
            int n = r.EncodeToUtf8(rune);
            if (buffer.Count + n > maxBytes) { yield return buffer.ToArray(); buffer.Clear(); }
            for (int i = 0; i < n; i++) buffer.Add(rune[i]);
        }
        if (buffer.Count > 0) yield return buffer.ToArray();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userdata, Sdl.Event* e)
    {
        // An exception must never cross back into native code.
        try
        {
            var watch = _active;
            if (watch == null) return 1;
            // Translated before taking the lock, and into managed values, because the event
            // pointer is good only during this call.
            var raw = Translate(e);
            if (raw is { } r)
                lock (Gate) watch._pending.Add(r);
        }
        catch
        {
            // dropped: nothing sensible can be done inside SDL's callback
        }
        // SDL ignores the result of an event watch; the event stays in its queue either way.
        return 1;
    }

    /// <summary>
    /// Null means the event is of no interest and is not recorded.
    /// </summary>
    private static RawEvent? Translate(Sdl.Event* e)
    {
        switch (e->Type)
        {
            case Sdl.SDL_MOUSEMOTION:
                return new RawEvent(RawEventKind.PointerMove, e->MotionX, e->MotionY);
            case Sdl.SDL_MOUSEBUTTONDOWN:
                return new RawEvent(RawEventKind.PointerDown, e->ButtonX, e->ButtonY, e->Button);
            case Sdl.SDL_MOUSEBUTTONUP:
                return new RawEvent(RawEventKind.PointerUp, e->ButtonX, e->ButtonY, e->Button);
            case Sdl.SDL_MOUSEWHEEL:
            {
                float wx = e->WheelPreciseX, wy = e->WheelPreciseY;
                // Falls back to whole steps when the precise fields are both zero.
                if (wx == 0 && wy == 0) { wx = e->WheelX; wy = e->WheelY; }
                // A flipped wheel reports opposite signs, so -2 becomes 2 and consumers see one
                // convention.
                if (e->WheelDirection == 1) { wx = -wx; wy = -wy; } // SDL_MOUSEWHEEL_FLIPPED
                return new RawEvent(RawEventKind.Wheel, WheelX: wx, WheelY: wy);
            }
            case Sdl.SDL_KEYDOWN:
                return new RawEvent(RawEventKind.KeyDown, Code: e->Keycode, Repeat: e->KeyRepeat != 0, Modifiers: e->KeyMod);
            case Sdl.SDL_KEYUP:
                return new RawEvent(RawEventKind.KeyUp, Code: e->Keycode, Modifiers: e->KeyMod);
            case Sdl.SDL_TEXTINPUT:
            {
                // Stops at the terminating zero or after 32 bytes, so an unterminated buffer is
                // not read past its end.
                int len = 0;
                while (len < 32 && e->Text[len] != 0) len++;
                var text = Encoding.UTF8.GetString(e->Text, len);
                return text.Length == 0 ? null : new RawEvent(RawEventKind.Text, Text: text);
            }
            case Sdl.SDL_QUIT:
                // Quitting and closing the window share one kind; SDL can send both for a single
                // close, so a consumer may see it twice.
                return new RawEvent(RawEventKind.CloseRequested);
            case Sdl.SDL_WINDOWEVENT:
                return e->WindowEvent switch
                {
                    Sdl.WINDOWEVENT_FOCUS_GAINED => new RawEvent(RawEventKind.FocusGained),
                    Sdl.WINDOWEVENT_FOCUS_LOST => new RawEvent(RawEventKind.FocusLost),
                    // A hidden window is out of view as a minimised one is; another window taking the keyboard is not.
                    Sdl.WINDOWEVENT_MINIMIZED or Sdl.WINDOWEVENT_HIDDEN => new RawEvent(RawEventKind.Minimized),
                    Sdl.WINDOWEVENT_RESTORED or Sdl.WINDOWEVENT_MAXIMIZED or Sdl.WINDOWEVENT_SHOWN => new RawEvent(RawEventKind.Restored),
                    Sdl.WINDOWEVENT_SIZE_CHANGED => new RawEvent(RawEventKind.Resized, e->WindowData1, e->WindowData2),
                    Sdl.WINDOWEVENT_CLOSE => new RawEvent(RawEventKind.CloseRequested),
                    Sdl.WINDOWEVENT_LEAVE => new RawEvent(RawEventKind.PointerLeave),
                    Sdl.WINDOWEVENT_EXPOSED => new RawEvent(RawEventKind.Exposed),
                    _ => null,
                };
            default:
                return null;
        }
    }

    public void Dispose()
    {
        // Makes a second call harmless.
        if (!_installed) return;
        _installed = false;
        // Unregistered before the active watch is cleared, and outside Gate for the same reason as
        // in the constructor.
        Sdl.SDL_DelEventWatch(&OnEvent, IntPtr.Zero);
        lock (Gate) if (_active == this) _active = null;
    }
}
