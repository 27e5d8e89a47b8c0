/*
 * Simulates playback by moving a position per voice, without producing sound. CreateVoice hands
 * out an idle voice or a new one, Update advances those that play, and Release puts a voice on the
 * idle stack for the next CreateVoice. Voices stay in the full list for good, so it grows to the
 * largest number in use at once.
 */
namespace LastLine.Engine.Audio;

/// <summary>
/// The backend when there is no sound device (and in tests): nothing is heard, but every voice keeps its time
/// as a real one would, so a one-shot sound stops playing after its clip's length and looped music goes on.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<Voice> _all = new();
    private readonly Stack<Voice> _idle = new();

    public string Name => "silent";
    public bool IsSilent => true;
    public int VoiceCount => _all.Count;
    public float MasterVolume { get; set; } = 1;

    /// <summary>Voices that are currently handed out (not released).</summary>
    public int VoicesInUse => _all.Count - _idle.Count;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = _idle.Count > 0 ? _idle.Pop() : Add();
        // Reset also clears the released flag; without it Play would do nothing and Release would
        // not hand the voice back.
        v.Reset(clip);
        return v;
    }

    private Voice Add()
    {
        var v = new Voice(this);
        _all.Add(v);
        return v;
    }

    public void Update(float realDelta)
    {
        if (realDelta <= 0) return;
        for (int i = 0; i < _all.Count; i++) _all[i].Advance(realDelta);
    }

    public void Dispose()
    {
        foreach (var v in _all) v.Stop();
    }

    private sealed class Voice(NullAudioBackend owner) : IAudioVoice
    {
        private bool _released = true;

        public AudioClip Clip { get; private set; } = null!;
        public VoiceState State { get; private set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        public float Position { get; private set; }

        public void Reset(AudioClip clip)
        {
            Clip = clip;
            State = VoiceState.Stopped;
            Loop = false;
            Volume = 1;
            Position = 0;
            _released = false;
        }

        public void Play()
        {
            if (_released) return;
            Position = 0;
            State = VoiceState.Playing;
        }

        public void Pause()
        {
            if (State == VoiceState.Playing) State = VoiceState.Paused;
        }

        public void Resume()
        {
            if (State == VoiceState.Paused) State = VoiceState.Playing;
        }

        public void Stop()
        {
            State = VoiceState.Stopped;
            Position = 0;
        }

        public void Release()
        {
            // A second Release must not push the voice again, or two later callers would share it.
            if (_released) return;
            Stop();
            _released = true;
            owner._idle.Push(this);
        }

        public void Advance(float dt)
        {
            if (State != VoiceState.Playing) return;
            float d = Clip.Duration;
            Position += dt;
            if (Position < d) return;
            // The remainder keeps the overshoot: a looping 2 s clip at 1.9 s, advanced by 0.3 s,
            // goes on at about 0.2 s. A clip without samples has length 0, and a remainder by 0
            // would be NaN, so it stops even when looping.
            if (Loop && d > 0) Position %= d;
            else Stop();
        }
    }
}
