namespace LastLine.Engine.Audio;

/// <summary>Plays clips on a sound device (or, for the silent backend, only keeps their time).</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for log lines ("silent", "device").</summary>
    string Name { get; }

    /// <summary>True when nothing is heard (no device).</summary>
    bool IsSilent { get; }

    /// <summary>A voice for the clip, taken from the backend's idle voices when one fits.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Voices that exist (playing, paused, stopped but not released, and idle ones kept for reuse).</summary>
    int VoiceCount { get; }

    /// <summary>Called once a frame with the real time that passed.</summary>
    void Update(float realDelta);

    /// <summary>Loudness of everything, 0 to 1.</summary>
    float MasterVolume { get; set; }
}
