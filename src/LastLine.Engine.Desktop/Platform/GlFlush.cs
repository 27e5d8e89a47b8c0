using System.Runtime.InteropServices;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Hands the GL what it was given so far without waiting for it (glFlush, asked of OpenGL through SDL: the
/// framework does not offer it). A software GL starts filling the frame on its own threads at a flush, so the
/// game's thread can go on with the next frame's work while the pixels are made.
/// </summary>
internal sealed class GlFlush
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlushFn();

    private readonly FlushFn? _flush;

    /// <summary>Call with the window's GL context current (on the game's thread).</summary>
    public GlFlush()
    {
        try
        {
            var getProc = SdlLibrary.Function<GetProcAddressFn>("SDL_GL_GetProcAddress");
            var fn = getProc?.Invoke("glFlush") ?? IntPtr.Zero;
            if (fn != IntPtr.Zero) _flush = Marshal.GetDelegateForFunctionPointer<FlushFn>(fn);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or MarshalDirectiveException or ArgumentException)
        {
            _flush = null;
        }
    }

    /// <summary>Whether the GL's flush was found; without it <see cref="Flush"/> does nothing.</summary>
    public bool Available => _flush is not null;

    public void Flush() => _flush?.Invoke();
}
