using System.Runtime.InteropServices;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Asks the window system whether the window is minimised or hidden. When SDL's function cannot be found, the
/// answer is always "no" and the host falls back to a zero-sized client area as the sign of a minimised window.
/// </summary>
internal sealed class WindowFlags
{
    private const uint Hidden = 0x00000008;
    private const uint Minimized = 0x00000040;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);

    private readonly GetWindowFlagsFn? _getFlags = SdlLibrary.Function<GetWindowFlagsFn>("SDL_GetWindowFlags");

    public bool Available => _getFlags is not null;

    public bool IsMinimized(IntPtr window)
    {
        if (_getFlags is null || window == IntPtr.Zero) return false;
        return (_getFlags(window) & (Minimized | Hidden)) != 0;
    }
}
