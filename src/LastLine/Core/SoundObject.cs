using LastLine.Engine.Audio;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// One pooled sound: a component on its own scene object with an audio source. A sound paused by the system
/// (<see cref="isPause"/>) is never treated as finished.
/// </summary>
public sealed class SoundObject : Component
{
    /// <summary>The request it serves now; its values are replaced at every reuse.</summary>
    public readonly SoundInfo soundInfo = new(0, 1f, false);

    /// <summary>Called with the object when it stops; emptied after each call.</summary>
    public Action<SoundObject>? onStopEvent;

    private AudioSource? m_AudioSource;

    /// <summary>Paused by the system (sound off, or paused music).</summary>
    public bool isPause;

    public AudioSource? Source => m_AudioSource;

    protected override void OnCreated()
    {
        m_AudioSource = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        m_AudioSource.PlayOnActivate = false;
    }

    /// <summary>True while its source plays.</summary>
    public bool IsPlaying => m_AudioSource is { IsRemoved: false, IsPlaying: true };

    public void Play()
    {
        Node.SetActive(true);
        if (m_AudioSource is null || m_AudioSource.IsRemoved) return;
        m_AudioSource.Enabled = true;
        m_AudioSource.Play();
    }

    /// <summary>Stops the sound: hides it, tells the stop callbacks once, and with <paramref name="destroy"/> removes its object.</summary>
    public void Stop(bool destroy)
    {
        if (!Node.IsRemoved) Node.SetActive(false);
        if (m_AudioSource is { IsRemoved: false } source)
        {
            source.Stop();
            source.Enabled = false;
        }
        var stopped = onStopEvent;
        onStopEvent = null;
        stopped?.Invoke(this);
        if (destroy)
        {
            if (m_AudioSource is { IsRemoved: false } s) s.Clip = null;
            Node.Remove();
        }
    }

    public void Pause()
    {
        isPause = true;
        m_AudioSource?.Pause();
    }

    public void UnPause()
    {
        isPause = false;
        m_AudioSource?.Resume();
    }

    /// <summary>Starts again from the beginning when a clip is set.</summary>
    public void Replay()
    {
        if (m_AudioSource?.Clip is null) return;
        m_AudioSource.Stop();
        Play();
    }

    /// <summary>Sets the clip and names the object after it.</summary>
    public void SetAudioClip(AudioClip clip)
    {
        if (m_AudioSource is not null) m_AudioSource.Clip = clip;
        Node.Name = clip.Name;
    }

    public void SetLoop(bool loop)
    {
        if (m_AudioSource is not null) m_AudioSource.Loop = loop;
    }

    /// <summary>Sets the volume; a volume above 0 unpauses and plays a sound paused by the system.</summary>
    public void SetVolume(float volume)
    {
        if (m_AudioSource is not null) m_AudioSource.Volume = volume;
        if (volume > 0 && isPause)
        {
            UnPause();
            Play();
        }
    }

    public float GetVolume() => m_AudioSource?.Volume ?? 0f;
}
