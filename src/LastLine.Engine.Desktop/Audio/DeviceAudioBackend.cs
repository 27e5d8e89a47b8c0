/*
 * Turns clips into playable voices and tracks how far each has played. CreateVoice looks up the
 * clip's entry, making it on first use, and hands out an idle voice from its stack or a new one.
 * The caller drives that voice until Release puts it back on the same stack. Play positions are
 * counted here, not read from the device, so they move only when Update is called with the elapsed
 * seconds. Device errors end in Failure, which all voices share, or are swallowed. After Dispose,
 * CreateVoice throws.
 */
using LastLine.Engine.Audio;
using LastLine.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace LastLine.Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's clips on the sound device through the framework's sound effects: one sound effect per
/// clip (made on first use from its 16-bit samples), one effect instance per voice. Voices released by the
/// engine are kept per clip and reused. A failure of the sound stack is logged and the voice stays silent; it
/// never stops the game.
/// </summary>
public sealed class DeviceAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by object identity, so two clip objects with equal content get an entry each.
    /// </summary>
    private readonly Dictionary<AudioClip, Entry> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds idle voices as well as those in use; it shrinks only in Dispose, so it grows to the
    /// peak number of voices needed per clip, summed over the clips.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private bool _failureLogged;
    private bool _disposed;

    private sealed class Entry(SoundEffect? effect)
    {
        public readonly SoundEffect? Effect = effect;
        public readonly Stack<Voice> Idle = new();
    }

    public string Name => "device";
    public bool IsSilent => false;
    public int VoiceCount => _voices.Count;

    /// <summary>Voices handed out and not released.</summary>
    public int VoicesInUse
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (!v.Released) n++;
            return n;
        }
    }

    public float MasterVolume
    {
        get => SoundEffect.MasterVolume;
        set
        {
            try { SoundEffect.MasterVolume = Math.Clamp(value, 0f, 1f); }
            catch (Exception ex) { Failure("setting the volume", ex); }
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_clips.TryGetValue(clip, out var entry))
        {
            // The entry is stored even when the effect is null, so a clip that failed to load is
            // not tried again on each request.
            entry = new Entry(MakeEffect(clip));
            _clips[clip] = entry;
        }
        var voice = entry.Idle.Count > 0 ? entry.Idle.Pop() : NewVoice(clip, entry);
        voice.Reset();
        return voice;
    }

    private Voice NewVoice(AudioClip clip, Entry entry)
    {
        SoundEffectInstance? instance = null;
        // A null effect gives a null instance without an exception; the voice is still made, and
        // its members check for null, so callers need no special case.
        try { instance = entry.Effect?.CreateInstance(); }
        catch (Exception ex) { Failure($"making a voice for \"{clip.Name}\"", ex); }
        var v = new Voice(this, clip, entry, instance);
        _voices.Add(v);
        return v;
    }

    private SoundEffect? MakeEffect(AudioClip clip)
    {
        try
        {
            var effect = new SoundEffect(clip.ToPcm16Bytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.HostHandle = effect;
            return effect;
        }
        catch (Exception ex)
        {
            Failure($"loading \"{clip.Name}\"", ex);
            return null;
        }
    }

    public void Update(float realDelta)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(realDelta);
    }

    private void Failure(string what, Exception ex)
    {
        // One flag serves the whole backend: after the first failure, later ones are dropped even
        // for another clip or operation, which keeps a broken device from filling the log each
        // frame.
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Warning($"Sound: {what} failed ({ex.GetType().Name}: {ex.Message}); that sound stays silent.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Instances play from their effect's data, so the voices go before the effects.
        foreach (var v in _voices) v.Dispose();
        foreach (var (clip, entry) in _clips)
        {
            entry.Effect?.Dispose();
            // The handle is cleared only while it still points at this entry's effect; one set by
            // someone else since stays.
            if (ReferenceEquals(clip.HostHandle, entry.Effect)) clip.HostHandle = null;
        }
        _voices.Clear();
        _clips.Clear();
    }

    private sealed class Voice(DeviceAudioBackend owner, AudioClip clip, Entry entry, SoundEffectInstance? instance) : IAudioVoice
    {
        private float _volume = 1;
        private bool _loop;
        private float _position;

        public bool Released { get; private set; }
        public AudioClip Clip { get; } = clip;

        public VoiceState State
        {
            get
            {
                if (instance is null || Released) return VoiceState.Stopped;
                try
                {
                    return instance.State switch
                    {
                        SoundState.Playing => VoiceState.Playing,
                        SoundState.Paused => VoiceState.Paused,
                        _ => VoiceState.Stopped,
                    };
                }
                catch (Exception) { return VoiceState.Stopped; }
            }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                // On a playing or paused voice only the field changes here; the instance gets the
                // value at the next Play.
                if (instance is null || State != VoiceState.Stopped) return;
                try { instance.IsLooped = value; }
                catch (Exception ex) { owner.Failure("looping", ex); }
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (instance is null) return;
                try { instance.Volume = _volume; }
                catch (Exception ex) { owner.Failure("setting a volume", ex); }
            }
        }

        public float Position => _position;

        /// <summary>
        /// Clears the last user's settings from the fields only; the instance keeps its old volume
        /// and looping until a setter or Play writes them.
        /// </summary>
        public void Reset()
        {
            Released = false;
            _loop = false;
            _volume = 1;
            _position = 0;
        }

        public void Play()
        {
            if (Released || instance is null) return;
            _position = 0;
            try
            {
                // A playing or paused instance is stopped first, so that Play starts from the
                // beginning instead of carrying on.
                if (instance.State != SoundState.Stopped) instance.Stop();
                instance.IsLooped = _loop;
                instance.Volume = _volume;
                instance.Play();
            }
            catch (Exception ex) { owner.Failure($"playing \"{Clip.Name}\"", ex); }
        }

        public void Pause()
        {
            if (instance is null) return;
            try { if (instance.State == SoundState.Playing) instance.Pause(); }
            catch (Exception ex) { owner.Failure("pausing", ex); }
        }

        public void Resume()
        {
            if (instance is null) return;
            try { if (instance.State == SoundState.Paused) instance.Resume(); }
            catch (Exception ex) { owner.Failure("resuming", ex); }
        }

        public void Stop()
        {
            _position = 0;
            if (instance is null) return;
            try { instance.Stop(); }
            catch (Exception ex) { owner.Failure("stopping", ex); }
        }

        public void Release()
        {
            // A second Release must not push the voice again, or two later callers would be given
            // the same one.
            if (Released) return;
            Stop();
            Released = true;
            entry.Idle.Push(this);
        }

        public void Advance(float dt)
        {
            if (State != VoiceState.Playing) return;
            _position += dt;
            float d = Clip.Duration;
            // With a 2 s clip at 1.9 s and a step of 0.3 s, a looping voice wraps from 2.2 to 0.2,
            // and one that does not loop is held at 2. A zero duration skips the remainder, which
            // would give NaN, and the position stays 0.
            if (_loop && d > 0 && _position >= d) _position %= d;
            else if (_position > d) _position = d;
        }

        public void Dispose()
        {
            try { instance?.Dispose(); } catch (Exception) { }
        }
    }
}
