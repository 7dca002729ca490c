using System.Runtime.InteropServices;
using System.Text;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// The desktop's clipboard, through the windowing library the window already runs on. It only works
/// while a window is open (the library's video part is running); elsewhere it reports failure.
/// </summary>
public static class Clipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(byte[] text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetError();

    /// <summary>Whether a window is open for the clipboard to belong to; the host sets it.</summary>
    public static bool WindowOpen { get; set; }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false with the reason when it cannot.</summary>
    public static bool TrySetText(string text, out string error)
    {
        error = "";
        if (!WindowOpen)
        {
            error = "no window is open";
            return false;
        }
        if (!WindowingLibrary.TryLoad(out var lib))
        {
            error = "the windowing library is not available";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var fn))
            {
                error = "the windowing library has no clipboard";
                return false;
            }
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            if (Marshal.GetDelegateForFunctionPointer<SetClipboardText>(fn)(bytes) == 0)
                return true;
            error = LastError(lib);
            return false;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or MarshalDirectiveException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The clipboard's text, or null when there is none or it cannot be read.</summary>
    public static string? GetText()
    {
        if (!WindowOpen || !WindowingLibrary.TryLoad(out var lib))
            return null;
        if (!NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get) || !NativeLibrary.TryGetExport(lib, "SDL_free", out var free))
            return null;
        IntPtr p = Marshal.GetDelegateForFunctionPointer<GetClipboardText>(get)();
        if (p == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            Marshal.GetDelegateForFunctionPointer<Free>(free)(p);
        }
    }

    private static string LastError(IntPtr lib)
    {
        if (!NativeLibrary.TryGetExport(lib, "SDL_GetError", out var fn))
            return "unknown error";
        string? message = Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<GetError>(fn)());
        return string.IsNullOrEmpty(message) ? "unknown error" : message;
    }
}
