using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Audio;

/// <summary>
/// Plays a clip from a node. <see cref="Play"/> starts it from the beginning; <see cref="Pause"/> and
/// <see cref="Resume"/> hold and continue it; <see cref="Stop"/> ends it. A one-shot play that reaches its end
/// stops by itself (and <see cref="IsPlaying"/> turns false; a paused source is not playing). The voice behind a
/// source goes back to the backend when the sound ends, so sources that wait cost no voice. Switching the
/// source or its node off stops it.
/// </summary>
public sealed class AudioSource : Component, ISlotted
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1;
    private bool _loop;
    internal AudioSystem? System;

    int ISlotted.Slot { get; set; } = -1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1; applies at once to a sound that plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>Starts playing when the component becomes active (template setting).</summary>
    public bool PlayOnActivate { get; set; }

    public bool IsPlaying => _voice?.State == VoiceState.Playing;

    public bool IsPaused => _voice?.State == VoiceState.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice?.Position ?? 0;

    /// <summary>True while a voice is held (playing or paused).</summary>
    public bool HasVoice => _voice is not null;

    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The sound \"{_clip.Name}\" on \"{Node?.Path}\" cannot play while its source is switched off.");
            return;
        }
        System ??= Node.Runtime!.Audio;
        if (_voice is null || !ReferenceEquals(_voice.Clip, _clip)) { ReleaseVoice(); _voice = System.Backend.CreateVoice(_clip); }
        _voice.Loop = _loop;
        _voice.Volume = _volume;
        _voice.Play();
    }

    public void Pause() => _voice?.Pause();

    public void Resume() => _voice?.Resume();

    public void Stop() => ReleaseVoice();

    private void ReleaseVoice()
    {
        var v = _voice;
        _voice = null;
        v?.Release();
    }

    /// <summary>The system's frame check: a finished voice goes back to the backend.</summary>
    internal void RecycleIfDone()
    {
        if (_voice is { State: VoiceState.Stopped }) ReleaseVoice();
    }

    /// <summary>Moves a held voice to another backend, keeping whether it plays or waits paused.</summary>
    internal void MoveTo(IAudioBackend backend)
    {
        if (_voice is not { } old || _clip is null) return;
        var state = old.State;
        old.Release();
        _voice = backend.CreateVoice(_clip);
        _voice.Loop = _loop;
        _voice.Volume = _volume;
        if (state == VoiceState.Stopped) { ReleaseVoice(); return; }
        _voice.Play();
        if (state == VoiceState.Paused) _voice.Pause();
    }

    protected internal override void OnActivated()
    {
        System = Node.Runtime!.Audio;
        System.Add(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivated()
    {
        Stop();
        System?.Remove(this);
    }

    protected internal override void OnRemoved() => Stop();
}
