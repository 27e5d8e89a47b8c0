using System.Numerics;
using LastLine.Engine.Randomness;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Effects;

/// <summary>
/// Emits, moves and draws particles from its node: bursts at points of its cycle and a steady rate, each
/// particle with a random life, speed, size and turn from the given ranges, flying into a cone around
/// <see cref="Angle"/>, pulled by <see cref="Gravity"/>, and fading from <see cref="StartColor"/> to
/// <see cref="EndColor"/> while its size goes to <see cref="EndSizeScale"/> of its start. A cycle lasts
/// <see cref="Duration"/> seconds; a looping emitter starts the next cycle at once.
/// <para>Particles live in the world (they stay where they were emitted when the node moves) unless
/// <see cref="SimulateInWorld"/> is off. The particle store is a fixed array of <see cref="MaxParticles"/>: a
/// playing emitter allocates nothing.</para>
/// </summary>
public sealed class ParticleEmitter : Component, IDrawable, ISlotted
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _time;
    private float _rateCarry;
    private int _nextBurst;
    private bool _emitting;
    private bool _burstDone;

    int ISlotted.Slot { get; set; } = -1;

    public Sprite? Sprite { get; set; }
    public string SortingLayer { get; set; } = "Effect";
    public int OrderInLayer { get; set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; set; } = 1;
    public bool Looping { get; set; }

    /// <summary>Plays when the component becomes active (as an effect object when it is shown).</summary>
    public bool PlayOnActivate { get; set; } = true;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float Rate { get; set; }

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Further bursts at times within the cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    public int MaxParticles { get; set; } = 64;

    public float LifeMin { get; set; } = 0.5f;
    public float LifeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;

    /// <summary>World units across.</summary>
    public float SizeMin { get; set; } = 0.1f;
    public float SizeMax { get; set; } = 0.2f;
    public float RotationMin { get; set; }
    public float RotationMax { get; set; }

    /// <summary>Degrees per second.</summary>
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }

    /// <summary>Direction of flight in degrees (90: up), in the node's frame.</summary>
    public float Angle { get; set; } = 90;

    /// <summary>Width of the cone of flight in degrees (360: every way).</summary>
    public float Spread { get; set; } = 360;

    /// <summary>Particles start within this distance of the node.</summary>
    public float Radius { get; set; }

    public Vector2 Gravity { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float EndSizeScale { get; set; } = 1;

    public bool SimulateInWorld { get; set; } = true;
    public bool UnscaledTime { get; set; }

    /// <summary>True while the emitter emits (between <see cref="Play"/> and the end of a cycle or <see cref="Stop"/>).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while it emits or particles are left.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    public bool IsWorld => true;
    public int ScreenOrder => 0;

    /// <summary>Starts a cycle from its beginning (bursts at time 0 come in the next frame's step).</summary>
    public void Play()
    {
        _time = 0;
        _rateCarry = 0;
        _nextBurst = 0;
        _emitting = true;
        _burstDone = false;
    }

    /// <summary>Ends emitting; with <paramref name="clear"/> the particles vanish at once, else they live out.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Origin();
        for (int i = 0; i < count; i++) Spawn(origin);
    }

    private Vector2 Origin()
    {
        if (!SimulateInWorld) return Vector2.Zero;
        var p = Node.Position;
        return new Vector2(p.X, p.Y);
    }

    private void Spawn(Vector2 origin)
    {
        if (_particles.Length < MaxParticles) Array.Resize(ref _particles, MaxParticles);
        if (_count >= MaxParticles) return;
        var rnd = RandomSource.Shared;
        float frame = SimulateInWorld ? Node.Rotation : 0;
        float angle = (Angle + frame + rnd.Range(-Spread * 0.5f, Spread * 0.5f)) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Radius > 0 ? rnd.InsideUnitCircle() * Radius : Vector2.Zero;
        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = dir * rnd.Range(SpeedMin, MathF.Max(SpeedMin, SpeedMax));
        p.Age = 0;
        p.Life = MathF.Max(1e-3f, rnd.Range(LifeMin, MathF.Max(LifeMin, LifeMax)));
        p.Size = rnd.Range(SizeMin, MathF.Max(SizeMin, SizeMax));
        p.Rotation = rnd.Range(RotationMin, MathF.Max(RotationMin, RotationMax));
        p.Spin = rnd.Range(SpinMin, MathF.Max(SpinMin, SpinMax));
    }

    /// <summary>One step: emit what is due, then age and move every particle.</summary>
    internal void Advance(float dt)
    {
        if (dt < 0) dt = 0;
        var origin = Origin();
        if (_emitting) EmitDue(dt, origin);

        var g = Gravity;
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void EmitDue(float dt, Vector2 origin)
    {
        float duration = MathF.Max(1e-3f, Duration);
        if (!_burstDone)
        {
            _burstDone = true;
            for (int i = 0; i < BurstCount; i++) Spawn(origin);
        }
        float end = _time + dt;
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= MathF.Min(end, duration))
        {
            for (int i = 0; i < Bursts[_nextBurst].Count; i++) Spawn(origin);
            _nextBurst++;
        }
        float active = MathF.Min(end, duration) - _time;
        if (Rate > 0 && active > 0)
        {
            _rateCarry += Rate * active;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int i = 0; i < n; i++) Spawn(origin);
        }
        _time = end;
        if (_time < duration) return;
        if (Looping)
        {
            _time -= duration * MathF.Floor(_time / duration);
            _nextBurst = 0;
            _burstDone = false;
        }
        else _emitting = false;
    }

    public void Draw(DrawContext ctx)
    {
        if (_count == 0) return;
        var sprite = Sprite;
        var texture = sprite?.Texture ?? Texture.WhitePixel;
        var source = sprite?.Region ?? new RectF(0, 0, 1, 1);
        var toScreen = SimulateInWorld ? ctx.WorldToScreen : Node.WorldMatrix * ctx.WorldToScreen;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            var color = Color.Lerp(StartColor, EndColor, t);
            if (color.A <= 0) continue;
            float half = p.Size * (1 + (EndSizeScale - 1) * t) * 0.5f;
            float r = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            ref var c = ref ctx.AddWorld(SortingLayer, OrderInLayer);
            c.Kind = DrawKind.Sprite;
            c.Texture = texture;
            c.Source = source;
            c.P0 = Vector2.Transform(p.Position - ax + ay, toScreen);
            c.P1 = Vector2.Transform(p.Position + ax + ay, toScreen);
            c.P2 = Vector2.Transform(p.Position + ax - ay, toScreen);
            c.P3 = Vector2.Transform(p.Position - ax - ay, toScreen);
            c.Color = color;
        }
    }

    protected internal override void OnActivated()
    {
        Node.Runtime!.Effects.Add(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivated()
    {
        Stop(clear: true);
        if (Node.Runtime is { } rt) rt.Effects.Remove(this);
    }
}
