using System.Reflection;
using System.Runtime.InteropServices;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Asks the window system (through the SDL library the framework already loaded) whether the window is
/// minimised or hidden. When the library or its function cannot be found, the answer is always "no" and the
/// host falls back to a zero-sized client area as the sign of a minimised window.
/// </summary>
internal sealed class WindowFlags
{
    private const uint Hidden = 0x00000008;
    private const uint Minimized = 0x00000040;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);

    private readonly GetWindowFlagsFn? _getFlags;

    public WindowFlags()
    {
        try
        {
            var asm = typeof(Microsoft.Xna.Framework.Game).Assembly;
            foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib", "SDL2.dll" })
            {
                if (!NativeLibrary.TryLoad(name, asm, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
                    continue;
                if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn))
                {
                    _getFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlagsFn>(fn);
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException or ArgumentException or TargetInvocationException)
        {
            _getFlags = null;
        }
    }

    public bool Available => _getFlags is not null;

    public bool IsMinimized(IntPtr window)
    {
        if (_getFlags is null || window == IntPtr.Zero) return false;
        return (_getFlags(window) & (Minimized | Hidden)) != 0;
    }
}
