using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Graphics;

/// <summary>
/// CPU particles: a steady stream (<see cref="EmissionRate"/>), a burst on <see cref="Play"/>, and single
/// <see cref="Emit"/> calls. Particles live in a pool of <see cref="Capacity"/> made once, when the emitter is
/// built or cloned (not when it first plays mid-race); a full pool drops new particles rather than growing. They move by game time, so they freeze with the time scale, and vanish
/// when the emitter's object is hidden. The renderer reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static uint _seedCounter = 0x9E3779B9u;

    private GraphicsWorld? _world;
    private const int DefaultCapacity = 256;

    private Particle[] _pool = new Particle[DefaultCapacity];
    private int _capacity = DefaultCapacity;
    private int _alive;
    private float _emitDebt;
    private float _playedFor;
    private uint _rng;

    /// <summary>Most particles alive at once.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = value;
            EnsurePool();
        }
    }

    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds of steady emission after <see cref="Play"/>; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Starts playing each time the component is enabled (an effect object that is shown).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float LifetimeMin { get; set; } = 0.8f;
    public float LifetimeMax { get; set; } = 1.2f;

    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Main direction of emission in the emitter's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone around <see cref="Direction"/>, in degrees (180: every direction).</summary>
    public float SpreadDegrees { get; set; } = 25f;

    /// <summary>Particles are born anywhere in this box around the emitter (its own space).</summary>
    public Vector3 EmitBoxSize { get; set; }

    /// <summary>Acceleration in world units per second squared (world space).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (air drag): 0 none, 1 about two-thirds in a second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.1f;

    /// <summary>Colour over life runs from this at birth …</summary>
    public Color4 StartColor { get; set; } = Color4.White;

    /// <summary>… to this at death; both multiply the particle's palette colour.</summary>
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);

    /// <summary>Colours picked at random per particle (confetti); null or empty gives white.</summary>
    public Color4[]? Palette { get; set; }

    /// <summary>World space: particles stay where they were born when the emitter moves (a wake). Local space:
    /// they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;

    /// <summary>Random spin speed range in degrees per second (for <see cref="ParticleLook.Square"/>).</summary>
    public float SpinMax { get; set; } = 360f;

    /// <summary>Emitting a steady stream right now.</summary>
    public bool IsPlaying { get; private set; }

    public int AliveCount => _alive;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    /// <summary>Starts the steady stream and emits <see cref="Burst"/> particles.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playedFor = 0f;
        _emitDebt = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops the stream; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    /// <summary>Stops the stream and lets every live particle end within <paramref name="seconds"/>, fading as
    /// its life runs out (for an effect that must go with what made it, not linger behind).</summary>
    public void FadeOut(float seconds)
    {
        IsPlaying = false;
        float left = MathF.Max(0f, seconds);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            if (p.Lifetime - p.Age > left) p.Lifetime = p.Age + left;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit in the pool).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (_rng == 0) _rng = NextSeed();
        Matrix4x4 toWorld = WorldSpace ? AnchorToWorld() : Matrix4x4.Identity;
        Quaternion rotation = WorldSpace ? RotationOf() : Quaternion.Identity;
        for (int i = 0; i < count && _alive < _pool.Length; i++) Spawn(ref _pool[_alive++], toWorld, rotation);
    }

    protected internal override void OnCreated() => EnsurePool();

    protected internal override void OnEnabled()
    {
        _world = Engine.Graphics;
        _world.AddEmitter(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        IsPlaying = false;
        _alive = 0;
        _world?.RemoveEmitter(this);
        _world = null;
    }

    protected internal override void OnDestroyed()
    {
        _world?.RemoveEmitter(this);
        _world = null;
    }

    protected internal override void OnCloned()
    {
        _world = null;
        _pool = new Particle[Math.Max(0, Capacity)]; // the template's stays its own
        _alive = 0;
        _emitDebt = 0;
        _playedFor = 0;
        _rng = 0;
        IsPlaying = false;
    }

    protected internal override void OnFrame() => Simulate(Time.FrameTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and emits the stream's share.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var pool = _pool;
        float dragFactor = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var gravity = Gravity * dt;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = pool[--_alive]; // the last one takes this slot and is updated in its place
                i--;
                continue;
            }
            p.Velocity = p.Velocity * dragFactor + gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = p.BaseColor * Color4.Lerp(StartColor, EndColor, t);
        }

        if (!IsPlaying) return;
        _playedFor += dt;
        if (Duration > 0 && _playedFor >= Duration)
        {
            IsPlaying = false;
            return;
        }
        if (EmissionRate <= 0) return;
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        if (n > 0)
        {
            _emitDebt -= n;
            Emit(n);
        }
    }

    private void Spawn(ref Particle p, in Matrix4x4 toWorld, Quaternion rotation)
    {
        var box = EmitBoxSize;
        var local = new Vector3((Next01() - 0.5f) * box.X, (Next01() - 0.5f) * box.Y, (Next01() - 0.5f) * box.Z);
        p.Position = Vector3.Transform(local, toWorld);
        var dir = RandomInCone(Direction, SpreadDegrees);
        float speed = SpeedMin + (SpeedMax - SpeedMin) * Next01();
        p.Velocity = Vector3.Transform(dir, rotation) * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, LifetimeMin + (LifetimeMax - LifetimeMin) * Next01());
        p.Size = StartSize;
        var palette = Palette;
        p.BaseColor = palette is { Length: > 0 } ? palette[(int)(Next01() * palette.Length) % palette.Length] : Color4.White;
        p.Color = p.BaseColor * StartColor;
        p.Rotation = Next01() * 360f;
        p.Spin = (Next01() * 2f - 1f) * SpinMax;
    }

    private Vector3 RandomInCone(Vector3 axis, float spreadDegrees)
    {
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        float spread = Math.Clamp(spreadDegrees, 0f, 180f) * (MathF.PI / 180f);
        // Uniform over the spherical cap: cos θ uniform in [cos spread, 1].
        float cosT = 1f - Next01() * (1f - MathF.Cos(spread));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }

    private Matrix4x4 AnchorToWorld()
    {
        var a = Object?.Anchor;
        return a is null ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(a.Rotation) * Matrix4x4.CreateTranslation(a.Position);
    }

    private Quaternion RotationOf() => Object?.Anchor.Rotation ?? Quaternion.Identity;

    private void EnsurePool()
    {
        int cap = Math.Max(0, Capacity);
        if (_pool.Length == cap) return;
        var fresh = new Particle[cap];
        _alive = Math.Min(_alive, cap);
        Array.Copy(_pool, fresh, _alive);
        _pool = fresh;
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free, and apart from the game's own random draws.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static uint NextSeed()
    {
        uint s = Interlocked.Add(ref _seedCounter, 0x6D2B79F5u);
        return s == 0 ? 1u : s;
    }
}
