using System.Reflection;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.App;

/// <summary>
/// The application as the game sees it: frame-rate target, version text, focus, pause and quit.
/// The host reports focus and pause changes and the quit; every active component hears them through its
/// application hooks, in activation order.
/// </summary>
public sealed class AppState
{
    private readonly Runtime _runtime;

    internal AppState(Runtime runtime)
    {
        _runtime = runtime;
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (info is not null && info.IndexOf('+') is int plus and >= 0) info = info[..plus];
        Version = info ?? asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The application's version text ("0.1.0").</summary>
    public string Version { get; set; }

    public bool Focused { get; private set; } = true;

    public bool Paused { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit()
    {
        if (!QuitRequested) Log.Info("Quit requested.");
        QuitRequested = true;
    }

    public void NotifyFocus(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        _runtime.BroadcastApp(c => c.OnFocusChanged(focused));
    }

    public void NotifyPause(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        _runtime.BroadcastApp(c => c.OnPauseChanged(paused));
    }

    /// <summary>The host is closing: components hear it once.</summary>
    public void NotifyQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        _runtime.BroadcastApp(c => c.OnQuitting());
    }

    /// <summary>Opens a URL in the system's browser; false when it could not be opened.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Refused to open a URL that is not http(s).");
            return false;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open a URL: {ex.Message}");
            return false;
        }
    }
}
