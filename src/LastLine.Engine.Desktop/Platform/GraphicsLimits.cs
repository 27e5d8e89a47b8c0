using System.Runtime.InteropServices;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>What the GPU allows, asked of OpenGL through SDL (the framework does not say).</summary>
internal static class GraphicsLimits
{
    /// <summary>What every desktop GPU of the last decade offers, used when the driver cannot be asked.</summary>
    public const int SafeTextureSize = 4096;

    private const int GlMaxTextureSize = 0x0D33;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetIntegervFn(int name, out int value);

    /// <summary>Largest texture side; call with the window's GL context current (on the game's thread).</summary>
    public static int MaxTextureSize()
    {
        try
        {
            var getProc = SdlLibrary.Function<GetProcAddressFn>("SDL_GL_GetProcAddress");
            var fn = getProc?.Invoke("glGetIntegerv") ?? IntPtr.Zero;
            if (fn == IntPtr.Zero) return SafeTextureSize;
            Marshal.GetDelegateForFunctionPointer<GetIntegervFn>(fn)(GlMaxTextureSize, out int size);
            return size >= 1024 ? size : SafeTextureSize;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or MarshalDirectiveException or ArgumentException)
        {
            return SafeTextureSize;
        }
    }
}
