namespace LastLine.Engine.Audio;

/// <summary>
/// One sound being played by a backend. A voice that was stopped (or played to its end without looping) can be
/// played again from the start; once <see cref="Release"/>d it goes back to the backend and must not be used.
/// </summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }

    VoiceState State { get; }

    /// <summary>Repeat without end; takes effect at the next <see cref="Play"/>.</summary>
    bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Seconds into the clip.</summary>
    float Position { get; }

    /// <summary>From the start.</summary>
    void Play();

    void Pause();

    void Resume();

    void Stop();

    /// <summary>Stops the voice and hands it back to its backend for reuse.</summary>
    void Release();
}
