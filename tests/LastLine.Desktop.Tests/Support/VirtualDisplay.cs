using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LastLine.Desktop.Tests.Support;

/// <summary>
/// A display for window tests inside the test process: the one in DISPLAY, else an Xvfb server started here
/// (and stopped on dispose). The window library reads DISPLAY from the native environment, so it is set there.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    [DllImport("libc", EntryPoint = "unsetenv", SetLastError = true)]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string value, int overwrite);

    private static readonly object Gate = new();
    private static VirtualDisplay? _shared;

    /// <summary>
    /// Gives a display, or null with the reason why none could be had. A server started here is shared by every
    /// test of the run and lives until the test process ends: the window library keeps its connection to the
    /// first display it opened, so a second window in this process needs the same server still running.
    /// </summary>
    public static VirtualDisplay? Open(out string reason)
    {
        reason = "";
        lock (Gate)
        {
            if (_shared is { _server.HasExited: false }) return _shared;
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current) && _shared is null) return new VirtualDisplay(current, null);
            var xvfb = ProcessRunner.Which("Xvfb");
            if (xvfb is null)
            {
                reason = "No display and no Xvfb: install xvfb and xauth (apt-get install -y xvfb xauth) to run the window tests.";
                return null;
            }
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi);
            if (server is null)
            {
                reason = "Xvfb could not be started.";
                return null;
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                try { server.Kill(); } catch (InvalidOperationException) { }
                reason = "Xvfb did not report a display number.";
                return null;
            }
            var name = ":" + line.Result.Trim();
            Environment.SetEnvironmentVariable("DISPLAY", name);
            SetEnv("DISPLAY", name, 1);
            _shared = new VirtualDisplay(name, server);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _shared?.Stop();
            return _shared;
        }
    }

    /// <summary>A shared server stays up for the rest of the run (see <see cref="Open"/>).</summary>
    public void Dispose() { }

    private void Stop()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
        _server = null;
    }
}
