using LastLine.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Finds out once whether the framework can reach a sound device. Without one the game runs silent and the
/// log says so in one line; no failure of the audio stack may stop the game.
/// </summary>
internal static class AudioProbe
{
    public const string SilentLine = "No sound device: the game runs silent.";

    public static bool Probe()
    {
        try
        {
            float volume = SoundEffect.MasterVolume; // opens the audio device on first touch
            SoundEffect.MasterVolume = volume;
            return true;
        }
        catch (NoAudioHardwareException)
        {
            Log.Warning(SilentLine);
            return false;
        }
        catch (Exception ex)
        {
            Log.Warning(SilentLine + " (" + ex.GetType().Name + ": " + ex.Message + ")");
            return false;
        }
    }
}
