using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;

namespace Plantas.Platform.Rendering;

/// <summary>
/// An effect that emits particles when played (confetti, water, seeds, hits…): a burst at the start
/// of each play and/or a steady rate while playing, from a point, ball or cone, each particle living
/// a random lifetime with gravity, drag, and size and colour blended from start to end over its life.
/// Particles live in a fixed pool of <see cref="MaxParticles"/> made at creation; when it is full,
/// new ones are skipped, so playing never allocates. Particles move in world space (they stay behind
/// when the object moves) unless <see cref="FollowObject"/> carries them along. Simulation runs
/// every frame, headless too; only drawing needs a window.
/// </summary>
public class ParticleEffect : Component
{
    public bool PlayOnEnable;
    public bool Looping;

    /// <summary>Seconds one play lasts (for a burst, until its particles are gone).</summary>
    public float Duration = 1f;

    public int MaxParticles = 64;
    /// <summary>Particles born when a play (or each loop) starts.</summary>
    public int Burst = 20;
    /// <summary>Particles born per second while playing.</summary>
    public float Rate;

    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 2f, SpeedMax = 4f;
    /// <summary>Downward acceleration in units/s² (negative floats up).</summary>
    public float Gravity = 9.81f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public EmitShape Shape = EmitShape.Sphere;
    public float ShapeRadius = 0.1f;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle = 25f;

    public float StartSize = 0.2f, EndSize = 0f;
    public Color StartColor = Color.White;
    /// <summary>Multiplies the birth colour at the end of life, blended in over the life (alpha 0 fades out).</summary>
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>When set, each particle is born in one of these colours instead of <see cref="StartColor"/>.</summary>
    public Color[]? Palette;
    /// <summary>Random spin in degrees per second, either way.</summary>
    public float SpinSpeed;

    public ParticleLook Look = ParticleLook.Dot;

    /// <summary>Live particles are carried along as the object moves (an effect around a running character) instead of staying behind.</summary>
    public bool FollowObject;

    /// <summary>True from <see cref="Play"/> while emitting and until the particles of the play are gone.</summary>
    public bool IsPlaying { get; protected set; }

    /// <summary>True while a play is still giving birth to particles.</summary>
    public bool IsEmitting => _emitting;

    [NotCloned] Particle[] _pool = Array.Empty<Particle>();
    [NotCloned] int _count;
    [NotCloned] bool _emitting;
    [NotCloned] float _playTime;
    [NotCloned] float _emitDebt;
    [NotCloned] RandomSource? _random;
    [NotCloned] bool _seeded;
    [NotCloned] Vector3 _lastOrigin;

    /// <summary>Live particles, in no order (what the window draws).</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);
    public int ParticleCount => _count;


    protected internal override void OnCreate() => EnsurePool();

    // A pooled copy makes its buffer at the load; the random source is seeded at the first particle.
    internal override void PrepareAhead()
    {
        EnsurePool();
        Object.Engine?.RenderLists.Ready(this);
    }

    void EnsurePool()
    {
        if (_pool.Length != Math.Max(0, MaxParticles))
        {
            _pool = new Particle[Math.Max(0, MaxParticles)];
            _count = 0;
        }
        _random ??= new RandomSource(1);
    }

    protected internal override void OnEnable()
    {
        if (Object.Engine != null) RenderLists.Add(this, RenderLists.Of(Object.Engine).Particles);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        if (Object.Engine != null) RenderLists.Remove(this, RenderLists.Of(Object.Engine).Particles);
        IsPlaying = false;
        _emitting = false;
        _count = 0;
    }

    /// <summary>Starts a play from its beginning (a burst when <see cref="Burst"/> &gt; 0); particles still alive keep going.</summary>
    public virtual void Play()
    {
        EnsurePool();
        IsPlaying = true;
        _emitting = true;
        _playTime = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; particles alive finish their lives.</summary>
    public virtual void Stop()
    {
        _emitting = false;
        IsPlaying = _count > 0;
    }

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        _emitting = false;
        _count = 0;
    }

    /// <summary>Births up to <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var world = Transform.RenderMatrix;
        var rot = Transform.Rotation;
        var origin = world.Translation;
        _lastOrigin = origin;
        if (count <= 0) return;
        // Seeded at the first particle, so an effect that never plays draws nothing from the game's
        // random source: adding one to a template leaves the game's rolls as they were.
        var r = _random!;
        if (!_seeded)
        {
            r.Reseed(Object.Engine?.Random.NextUInt() ?? 1u);
            _seeded = true;
        }
        for (int i = 0; i < count && _count < _pool.Length; i++)
        {
            Vector3 dir, offset;
            switch (Shape)
            {
                case EmitShape.Cone:
                {
                    float half = Math.Clamp(ConeAngle, 0, 180) * MathF.PI / 180f;
                    float cosA = 1 - r.Value() * (1 - MathF.Cos(half));
                    float sinA = MathF.Sqrt(Math.Max(0, 1 - cosA * cosA));
                    float phi = r.Value() * 2 * MathF.PI;
                    dir = Vector3.Transform(new Vector3(sinA * MathF.Cos(phi), cosA, sinA * MathF.Sin(phi)), rot);
                    float rad = ShapeRadius * MathF.Sqrt(r.Value());
                    float t = r.Value() * 2 * MathF.PI;
                    offset = Vector3.Transform(new Vector3(rad * MathF.Cos(t), 0, rad * MathF.Sin(t)), rot);
                    break;
                }
                case EmitShape.Sphere:
                    dir = RandomDirection(r);
                    offset = dir * ShapeRadius * MathF.Cbrt(r.Value());
                    break;
                default:
                    dir = RandomDirection(r);
                    offset = Vector3.Zero;
                    break;
            }
            ref var p = ref _pool[_count++];
            p.Position = origin + offset;
            p.Velocity = dir * r.Range(SpeedMin, SpeedMax);
            p.Age = 0;
            p.Lifetime = Math.Max(0.01f, r.Range(LifetimeMin, LifetimeMax));
            p.BirthColor = Palette is { Length: > 0 } pal ? pal[r.Range(0, pal.Length)] : StartColor;
            p.Rotation = r.Range(0f, 360f);
            p.Spin = r.Range(-SpinSpeed, SpinSpeed);
            p.SizeScale = r.Range(0.7f, 1.3f);
        }
    }

    static Vector3 RandomDirection(RandomSource r)
    {
        float z = r.Range(-1f, 1f), t = r.Value() * 2 * MathF.PI, s = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(t), z, s * MathF.Sin(t));
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (FollowObject)
        {
            var origin = Transform.RenderMatrix.Translation;
            var moved = origin - _lastOrigin;
            _lastOrigin = origin;
            if (moved != Vector3.Zero)
                for (int i = 0; i < _count; i++) _pool[i].Position += moved;
        }
        if (_emitting)
        {
            _playTime += dt;
            if (Rate > 0)
            {
                _emitDebt += Rate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_playTime >= Duration)
            {
                if (Looping)
                {
                    _playTime -= Math.Max(Duration, 1e-3f);
                    Emit(Burst);
                }
                else _emitting = false;
            }
        }
        var gravity = new Vector3(0, -Gravity * dt, 0);
        float keep = Math.Clamp(1 - Drag * dt, 0, 1);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i--] = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!_emitting && _count == 0) IsPlaying = false;
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.Life01) * p.SizeScale;

    /// <summary>Colour of a particle now: its birth colour times the blend from start to end colour.</summary>
    public Color ColorOf(in Particle p)
    {
        var k = Color.Lerp(Color.White, EndColor, p.Life01);
        return new Color(p.BirthColor.R * k.R, p.BirthColor.G * k.G, p.BirthColor.B * k.B, p.BirthColor.A * k.A);
    }
}
