using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Left-button presses and releases as the window library receives them. Polling the button once a frame loses
/// a click whose press and release both fall between two frames; this keeps every edge so the engine sees each
/// one on its own frame.
/// </summary>
internal static unsafe class SdlButtonWatch
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    private static readonly ConcurrentQueue<(bool down, int x, int y)> Edges = new();
    private static bool _installed;

    public static bool IsInstalled => _installed;

    /// <summary>Hooks the event stream of the window library already loaded by the window; false when it cannot.</summary>
    public static bool TryInstall()
    {
        if (_installed) return true;
        try
        {
            IntPtr lib = SdlLibrary.Load();
            if (lib == IntPtr.Zero || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)) return false;
            var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add;
            addWatch(&OnEvent, IntPtr.Zero);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.Log($"pointer: button events not watched ({e.Message}); polling the mouse instead");
            return false;
        }
    }

    public static bool TryTake(out (bool down, int x, int y) edge) => Edges.TryDequeue(out edge);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr ev)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        uint type = *(uint*)ev;
        if (type != MouseButtonDown && type != MouseButtonUp) return 1;
        byte* p = (byte*)ev;
        if (p[16] != LeftButton) return 1;
        Edges.Enqueue((type == MouseButtonDown, *(int*)(p + 20), *(int*)(p + 24)));
        return 1;
    }
}
