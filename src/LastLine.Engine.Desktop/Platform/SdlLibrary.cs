using System.Reflection;
using System.Runtime.InteropServices;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>The SDL library the framework already loaded, for the few calls the framework does not offer.</summary>
internal static class SdlLibrary
{
    private static readonly IntPtr Handle = Load();

    private static IntPtr Load()
    {
        try
        {
            var asm = typeof(Microsoft.Xna.Framework.Game).Assembly;
            foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib", "SDL2.dll" })
                if (NativeLibrary.TryLoad(name, asm, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
                    return lib;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or ArgumentException or TargetInvocationException)
        {
        }
        return IntPtr.Zero;
    }

    /// <summary>A function of the library as a delegate, or null when the library or the function is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate
    {
        if (Handle == IntPtr.Zero || !NativeLibrary.TryGetExport(Handle, name, out var fn)) return null;
        return Marshal.GetDelegateForFunctionPointer<T>(fn);
    }
}
