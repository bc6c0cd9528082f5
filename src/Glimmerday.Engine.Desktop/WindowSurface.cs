using System.Runtime.InteropServices;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Makes the GL surface of a new window take the window's real size before the first frame the player sees.
/// The window library makes its window at a default 800 × 480 and resizes it before showing it, but a software GL
/// driver keeps the size the surface had when the context was made until the first buffer swap: the first frame
/// would be drawn into a 480-row surface, and only its lower rows would reach the screen. One swap of a cleared
/// buffer while the window is still hidden (nobody sees it) brings the surface to the window's size.
/// </summary>
internal static unsafe class WindowSurface
{
    private const uint HiddenFlag = 0x8;

    /// <summary>True when it swapped; false when the window is already shown or the library's calls are not there.</summary>
    public static bool SettleBeforeShowing(IntPtr window, Action clear)
    {
        if (window == IntPtr.Zero) return false;
        try
        {
            var lib = SdlLibrary.Load();
            if (lib == IntPtr.Zero
                || !NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var flagsFn)
                || !NativeLibrary.TryGetExport(lib, "SDL_GL_SwapWindow", out var swapFn)) return false;
            uint flags = ((delegate* unmanaged[Cdecl]<IntPtr, uint>)flagsFn)(window);
            if ((flags & HiddenFlag) == 0) return false;
            clear();
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)swapFn)(window);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}

/// <summary>The window library MonoGame has loaded, for the few calls it does not wrap.</summary>
internal static class SdlLibrary
{
    private static IntPtr _handle;

    public static IntPtr Load()
    {
        if (_handle != IntPtr.Zero) return _handle;
        foreach (var candidate in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
                     "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib",
                 })
        {
            if (NativeLibrary.TryLoad(candidate, out var lib)) return _handle = lib;
        }
        return IntPtr.Zero;
    }
}
