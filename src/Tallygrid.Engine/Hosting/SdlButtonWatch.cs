using System.Runtime.InteropServices;
using Tallygrid.Engine.Input;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// Hands every mouse-button press and release the windowing library queues to a <see cref="ButtonPresses"/>.
/// The window reads the mouse once a frame, as it stands then; each click reaches the game even when it is
/// over before that read, or follows another within one frame. Without the library's event watch the window reads as before.
/// </summary>
public sealed class SdlButtonWatch : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userdata);

    // The library's event numbers and the layout of its mouse-button event (type, timestamp, window,
    // which, then button, state, clicks and padding, then x and y).
    private const int MOUSE_BUTTON_DOWN = 0x401;
    private const int MOUSE_BUTTON_UP = 0x402;
    private const int BUTTON_OFFSET = 16;
    private const int X_OFFSET = 20;
    private const int Y_OFFSET = 24;
    private const byte BUTTON_LEFT = 1;
    private const byte BUTTON_RIGHT = 3;

    private readonly ButtonPresses presses;
    private readonly EventFilter filter;
    private readonly IntPtr filterPointer;
    private readonly WatchCall remove;

    private SdlButtonWatch(ButtonPresses presses, WatchCall remove)
    {
        this.presses = presses;
        this.remove = remove;
        // Kept in a field for as long as the library may call it.
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
    }

    /// <summary>Starts the watch; null (and nothing changes) when the library or its event watch is not there.</summary>
    public static SdlButtonWatch? TryStart(ButtonPresses presses)
    {
        if (!OperatingSystem.IsLinux() || !WindowingLibrary.TryLoad(out var lib))
            return null;
        if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
            return null;
        var watch = new SdlButtonWatch(presses, Marshal.GetDelegateForFunctionPointer<WatchCall>(del));
        Marshal.GetDelegateForFunctionPointer<WatchCall>(add)(watch.filterPointer, IntPtr.Zero);
        return watch;
    }

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        // Called from inside the library: nothing may be thrown back into it.
        try
        {
            int type = Marshal.ReadInt32(sdlEvent);
            if (type is MOUSE_BUTTON_DOWN or MOUSE_BUTTON_UP)
            {
                byte button = Marshal.ReadByte(sdlEvent, BUTTON_OFFSET);
                int which = button == BUTTON_LEFT ? ButtonPresses.LEFT : button == BUTTON_RIGHT ? ButtonPresses.RIGHT : -1;
                int x = Marshal.ReadInt32(sdlEvent, X_OFFSET), y = Marshal.ReadInt32(sdlEvent, Y_OFFSET);
                if (which >= 0 && type == MOUSE_BUTTON_DOWN)
                    presses.NoteDown(which, x, y);
                else if (which >= 0)
                    presses.NoteUp(which, x, y);
            }
        }
        catch (Exception)
        {
        }
        // A watch's answer is ignored; the event goes on to the queue either way.
        return 1;
    }

    public void Dispose() => remove(filterPointer, IntPtr.Zero);
}
