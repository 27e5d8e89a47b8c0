using System.Runtime.InteropServices;
using LastLine.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Finds out once whether the framework can reach a sound device, by making a tiny silent sound (that opens
/// the device). Without one the game runs silent and the log says so in one line: the sound libraries' own
/// complaints on standard error are muted while probing. No failure of the audio stack may stop the game.
/// </summary>
internal static class AudioProbe
{
    public const string SilentLine = "No sound device: the game runs silent.";

    private static bool? _answer;

    /// <summary>Whether a device answered; asked of the device once per process, later calls give the same answer.</summary>
    public static bool Probe() => _answer ??= Ask();

    private static bool Ask()
    {
        using var mute = StderrMute.Begin();
        try
        {
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return true;
        }
        catch (NoAudioHardwareException)
        {
            mute.Dispose();
            Log.Warning(SilentLine);
            return false;
        }
        catch (Exception ex)
        {
            mute.Dispose();
            Log.Warning(SilentLine + " (" + ex.GetType().Name + ": " + ex.Message + ")");
            return false;
        }
    }

    /// <summary>Points the process's standard error at /dev/null until disposed (Linux only; elsewhere nothing).</summary>
    private sealed class StderrMute : IDisposable
    {
        private const int StderrFd = 2;
        private const int OpenWriteOnly = 1;
        private int _saved = -1;

        [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
        private static extern int Dup(int fd);

        [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
        private static extern int Dup2(int fd, int fd2);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);

        public static StderrMute Begin()
        {
            var mute = new StderrMute();
            if (!OperatingSystem.IsLinux()) return mute;
            try
            {
                Console.Error.Flush();
                int nul = Open("/dev/null", OpenWriteOnly);
                if (nul < 0) return mute;
                int saved = Dup(StderrFd);
                if (saved >= 0 && Dup2(nul, StderrFd) >= 0) mute._saved = saved;
                else if (saved >= 0) Close(saved);
                Close(nul);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                mute._saved = -1;
            }
            return mute;
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            Dup2(_saved, StderrFd);
            Close(_saved);
            _saved = -1;
        }
    }
}
