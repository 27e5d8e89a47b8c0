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

    /// <summary>Gives a display, or null with the reason why none could be had.</summary>
    public static VirtualDisplay? Open(out string reason)
    {
        reason = "";
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(current, null);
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
        return new VirtualDisplay(name, server);
    }

    /// <summary>Stops a server started here and takes its DISPLAY away again (other tests must not see a dead one).</summary>
    public void Dispose()
    {
        if (_server is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        UnsetEnv("DISPLAY");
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
