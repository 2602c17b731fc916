using System.Numerics;
using System.Runtime.CompilerServices;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Particles;

/// <summary>
/// Simulates a pool of particles: emission by rate and bursts over a (looping) cycle, lifetime, start values,
/// gravity, velocity over lifetime and start→end colour and size. Drawing is the renderer's: it reads
/// <see cref="Particles"/>. No allocation per frame once the pool exists.
/// </summary>
public sealed class ParticleSystem : Component, IPreparedInPool
{
    private const float Gravity = 9.81f;

    private readonly ParticlePool pool = new();
    private readonly ShapeModule shape = new();
    private readonly ColorOverLifetimeModule colorOverLifetime = new();
    private readonly SizeOverLifetimeModule sizeOverLifetime = new();
    private readonly VelocityOverLifetimeModule velocityOverLifetime = new();
    private readonly List<ParticleBurst> bursts = [];
    private bool playing;
    // Playing or with particles alive: kept on the component itself, so an idle system's frame reads nothing else.
    private bool busy;
    private bool emitting;
    private float playbackTime;
    private float emitCarry;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when the component is created (effect templates play on instantiation).</summary>
    public bool PlayOnCreate { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Multiple of 9.81 m/s² pulling particles down the world's y axis.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts => bursts;

    public ShapeModule Shape => shape;

    public ColorOverLifetimeModule ColorOverLifetime => colorOverLifetime;

    public SizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime;

    public VelocityOverLifetimeModule VelocityOverLifetime => velocityOverLifetime;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => playbackTime;

    public int ParticleCount => pool.Count;

    /// <summary>The live particles in world space, for drawing.</summary>
    public ReadOnlySpan<ParticleView> Particles => pool.Views.AsSpan(0, pool.Count);

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    /// <summary>A copy made ahead for a pool has its particle arrays before it plays.</summary>
    void IPreparedInPool.PrepareInPool() => pool.Ensure(MaxParticles);

    protected internal override void OnEnable() => Rendering.RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => Rendering.RenderRegistry.Of(World).Remove(this);

    protected internal override void OnUpdate()
    {
        // Most systems of a crowd wait for their moment: those cost no more than this test.
        if (!busy) return;
        Simulate(World.Time.Delta);
    }

    /// <summary>Starts emitting from the start of the cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        Restart();
    }

    /// <summary>Starts the cycle over (bursts included), keeping the particles already alive.</summary>
    public void Restart()
    {
        playing = true;
        busy = true;
        emitting = true;
        playbackTime = 0f;
        emitCarry = 0f;
        pool.Ensure(MaxParticles);
    }

    /// <summary>Stops emitting; the particles alive live out their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
        busy = pool.Count > 0;
    }

    public void Clear()
    {
        pool.Count = 0;
        busy = playing;
    }

    /// <summary>Moves the system on by <paramref name="deltaTime"/> seconds: ages, moves, removes and emits particles.</summary>
    public void Simulate(float deltaTime)
    {
        if (!playing && pool.Count == 0)
        {
            busy = false;
            return;
        }
        if (deltaTime <= 0f) return;
        pool.Ensure(MaxParticles);
        var transform = Transform;
        bool local = SimulationSpace == SimulationSpace.Local;
        // The placement is read only where it is used: a system in the world space needs it only to emit.
        var toWorld = local ? transform.LocalToWorld : default;
        var rotation = local ? transform.Rotation : Quaternion.Identity;
        var inverse = Quaternion.Inverse(rotation);

        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (local && GravityModifier != 0f) gravity = Vector3.Transform(gravity, inverse);
        var gravityStep = gravity * deltaTime;
        var vol = velocityOverLifetime;
        bool volOn = vol.Enabled;
        // The module's space against the simulation's: rotate its velocity once per frame, not per particle.
        bool volRotate = volOn && vol.Space != SimulationSpace;
        if (volRotate && !local) rotation = transform.Rotation;
        var volRotation = local ? inverse : rotation;
        // One curve on every axis (the usual case) is read once per particle, with the multipliers taken once a frame.
        var volCurve = vol.X;
        bool volShared = volOn && ReferenceEquals(volCurve, vol.Y) && ReferenceEquals(volCurve, vol.Z);
        var volScale = volShared ? new Vector3(vol.XMultiplier, vol.YMultiplier, vol.ZMultiplier) : default;
        var look = new ViewLook(colorOverLifetime, sizeOverLifetime);

        var data = pool.Data;
        var views = pool.Views;
        int count = pool.Count;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref data[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                data[i] = data[--count];
                i--;
                continue;
            }
            p.Velocity += gravityStep;
            var v = p.Velocity;
            float t = p.Age / p.Lifetime;
            if (volOn)
            {
                var extra = volShared ? (volCurve?.Evaluate(t) ?? 1f) * volScale : vol.Evaluate(t);
                v += volRotate ? Vector3.Transform(extra, volRotation) : extra;
            }
            p.Position += v * deltaTime;
            look.Fill(ref views[i], p, t, toWorld, local);
        }
        pool.Count = count;

        if (emitting)
        {
            Emit(deltaTime, local);
            for (int i = count; i < pool.Count; i++) look.Fill(ref views[i], data[i], 0f, toWorld, local);
        }
        if (!emitting && pool.Count == 0 && playing && !Looping) playing = false;
        busy = playing || pool.Count > 0;
    }

    /// <summary>How a particle is shown at its age: the over-lifetime factors, read once per frame.</summary>
    private readonly struct ViewLook(ColorOverLifetimeModule color, SizeOverLifetimeModule size)
    {
        private readonly bool colorOn = color.Enabled, sizeOn = size.Enabled;
        private readonly Vector4 colorStart = AsVector(color.Start), colorEnd = AsVector(color.End);
        private readonly float sizeStart = size.Start, sizeEnd = size.End;

        /// <summary>Writes the view of a particle <paramref name="t"/> of the way through its life.</summary>
        public void Fill(ref ParticleView v, in ParticleData p, float t, in Matrix4x4 toWorld, bool local)
        {
            v.Position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            v.Size = sizeOn ? p.Size * (sizeStart + (sizeEnd - sizeStart) * t) : p.Size;
            // Start to end, times the particle's own colour: the four channels at once.
            if (colorOn) Unsafe.As<Rgba, Vector4>(ref v.Color) = AsVector(p.Color) * (colorStart + (colorEnd - colorStart) * t);
            else v.Color = p.Color;
        }

        private static Vector4 AsVector(Rgba c) => Unsafe.As<Rgba, Vector4>(ref c);
    }

    private void Emit(float deltaTime, bool local)
    {
        bool placed = false;
        Matrix4x4 toWorld = default;
        Quaternion rotation = default;
        float duration = MathF.Max(Duration, 1e-3f);
        float from = playbackTime;
        float remaining = deltaTime;
        // A frame may run past the cycle's end: finish the cycle, then wrap (looping) or stop emitting.
        for (int guard = 0; remaining > 0f && guard < 8; guard++)
        {
            float to = MathF.Min(from + remaining, duration);
            float span = to - from;
            float rate = EmissionRate * span + emitCarry;
            // A hair of slack so 10/s over 0.1 s frames gives one each frame despite float rounding.
            int n = (int)(rate + 1e-4f);
            emitCarry = rate - n;
            foreach (var b in bursts)
                if (b.Time >= from && b.Time < to) n += b.Count;
            if (n > 0 && !placed && !local)
            {
                toWorld = Transform.LocalToWorld;
                rotation = Transform.Rotation;
                placed = true;
            }
            for (int k = 0; k < n; k++) Spawn(toWorld, rotation, local);
            remaining -= span;
            from = to;
            if (to >= duration)
            {
                if (!Looping)
                {
                    playbackTime = duration;
                    emitting = false;
                    return;
                }
                from = 0f;
            }
        }
        playbackTime = from;
    }

    private void Spawn(Matrix4x4 toWorld, Quaternion rotation, bool local)
    {
        if (pool.Count >= pool.Data.Length || pool.Count >= MaxParticles) return;
        ShapePoint(out var position, out var direction);
        if (!local)
        {
            position = Vector3.Transform(position, toWorld);
            direction = Vector3.Transform(direction, rotation);
        }
        ref var p = ref pool.Data[pool.Count++];
        p.Position = position;
        p.Velocity = direction * StartSpeed.Pick();
        p.Age = 0f;
        p.Lifetime = MathF.Max(StartLifetime.Pick(), 1e-4f);
        p.Size = StartSize.Pick();
        p.Color = StartColor;
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        float radius = MathF.Max(shape.Radius, 0f);
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                direction = RandomDirection();
                position = direction * radius * MathF.Cbrt(GameRandom.Value);
                break;
            case ShapeKind.Cone:
            {
                float fraction = MathF.Sqrt(GameRandom.Value);
                float around = GameRandom.Range(0f, MathF.Tau);
                var radial = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                position = radial * radius * fraction;
                // Particles from the rim leave at the full angle, those from the centre straight up.
                float tilt = shape.Angle * fraction * (MathF.PI / 180f);
                direction = Vector3.UnitY * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                break;
            }
            case ShapeKind.Circle:
            {
                float around = GameRandom.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                position = direction * radius * MathF.Sqrt(GameRandom.Value);
                break;
            }
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
        }
    }

    private static Vector3 RandomDirection()
    {
        float z = GameRandom.Range(-1f, 1f);
        float around = GameRandom.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), z);
    }

    private struct ParticleData
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Rgba Color;
    }

    /// <summary>The particle arrays; a clone gets an empty pool of its own rather than a copy, a pooled copy empties its own.</summary>
    private sealed class ParticlePool : ICloneRemappable, IResettableCopy
    {
        public ParticleData[] Data = [];
        public ParticleView[] Views = [];
        public int Count;

        public void Ensure(int capacity)
        {
            capacity = Math.Max(capacity, 0);
            if (Data.Length == capacity) return;
            Array.Resize(ref Data, capacity);
            Array.Resize(ref Views, capacity);
            Count = Math.Min(Count, capacity);
        }

        public object CloneRemapped(Func<object?, object?> remap) => new ParticlePool();

        public void ResetFrom(object template, ObjectRemap remap) => Count = 0;
    }
}
