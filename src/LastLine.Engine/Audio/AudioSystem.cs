using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Audio;

/// <summary>
/// The sound of one runtime: the backend (silent until the host gives it a device backend), the active
/// sources, and sounds played without a source. Once a frame, with the real (unscaled) time, the backend keeps
/// its voices' time and voices that finished go back to it for reuse.
/// </summary>
public sealed class AudioSystem
{
    private readonly SlottedList<AudioSource> _sources = new();
    private readonly List<IAudioVoice> _oneShots = new();
    private readonly Runtime _runtime;
    internal AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        Backend = new NullAudioBackend();
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>Loudness of every sound, 0 to 1.</summary>
    public float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Sources that are active.</summary>
    public int SourceCount => _sources.Live;

    /// <summary>
    /// Puts a backend in place (the host does this once the device is known). Sounds that play go on, from the
    /// start, on the new backend; the old backend is not disposed (its owner does that).
    /// </summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        float volume = Backend.MasterVolume;
        var old = Backend;
        Backend = backend;
        backend.MasterVolume = volume;
        for (int i = 0; i < _sources.Count; i++) _sources[i]?.MoveTo(backend);
        foreach (var v in _oneShots) v.Release();
        _oneShots.Clear();
        if (!backend.IsSilent || !old.IsSilent) Log.Info($"Audio: the {backend.Name} backend is in use (was {old.Name}).");
    }

    /// <summary>Plays a clip once without a source; its voice is recycled when it ends.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Backend.CreateVoice(clip);
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Play();
        _oneShots.Add(v);
    }

    /// <summary>Sounds playing without a source.</summary>
    public int OneShotCount => _oneShots.Count;

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Step()
    {
        Backend.Update(_runtime.Clock.UnscaledDeltaTime);
        for (int i = 0; i < _sources.Count; i++) _sources[i]?.RecycleIfDone();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].State != VoiceState.Stopped) continue;
            _oneShots[i].Release();
            _oneShots.RemoveAt(i);
        }
        _sources.Compact();
    }
}
