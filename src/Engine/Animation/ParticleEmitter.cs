/*
 * Simulates particles and draws each live one as a square quad. OnEnable registers the emitter
 * with the AnimationSystem; Advance then passes the chosen time step to Simulate, which ages and
 * moves particles, spawns from the rate and the bursts, and steps the cycle clock. Populate reads
 * the same array to draw. Live particles fill the first _count slots of _particles, a rule that
 * Simulate, Spawn and Clear all keep. Emission from the rate and bursts needs Play first, while
 * Emit works at any time.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Animation;

public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum EmitterShape { Point, Box, Circle, Edge }

/// <summary>
/// A particle system drawn in its canvas: emission per second and bursts over a cycle of <see cref="Duration"/>,
/// random lifetime, speed, size and colour in ranges, gravity, fade-out at the end of life. Simulated in the
/// emitter's local space (canvas units, y up) in the animation phase; deterministic for a given seed.
/// </summary>
public sealed class ParticleEmitter : Graphic, IAnimated
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        /// <summary>
        /// Age and Lifetime are in seconds, Rotation in degrees and Spin in degrees per second.
        /// </summary>
        public float Age, Lifetime, Size, Rotation, Spin;
        public Color Color;
    }

    /// <summary>
    /// Slots from _count upward hold stale data and must not be read.
    /// </summary>
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _cycleTime, _emitCarry;
    private bool _playing;
    /// <summary>
    /// Cycles already fired in the current cycle, by index into Bursts.
    /// </summary>
    private int[] _burstDone = [];
    private Random _rng = new(1);
    private int _seed = 1;

    public Sprite? Sprite { get; set; }
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = [];
    public int MaxParticles { get; set; } = 1000;
    public (float min, float max) StartLifetime { get; set; } = (5, 5);
    public (float min, float max) StartSpeed { get; set; } = (5, 5);
    public (float min, float max) StartSize { get; set; } = (10, 10);
    public (float min, float max) StartRotation { get; set; } = (0, 0);
    public (float min, float max) AngularVelocity { get; set; } = (0, 0);
    public (Color min, Color max) StartColor { get; set; } = (Color.White, Color.White);
    /// <summary>Acceleration in canvas units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }
    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    /// <summary>Box or edge size, circle radius in x.</summary>
    public Vector2 ShapeSize { get; set; } = new(100, 100);
    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and its spread either side.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 25f;
    /// <summary>Fraction of life over which a particle fades out at its end (0 = no fade).</summary>
    public float FadeOut { get; set; } = 0.2f;
    /// <summary>Real-time simulation (keeps running while game time is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            // Setting the seed restarts the random sequence, even when the value is unchanged.
            _rng = new Random(value);
        }
    }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing;
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;

    /// <summary>
    /// Restarts the cycle from zero but leaves live particles in place.
    /// </summary>
    public void Play()
    {
        _playing = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _burstDone = new int[Bursts.Count];
        // While inactive or disabled the emitter waits; OnEnable sets it going.
        if (IsActiveAndEnabled) AnimationSystem.For(Host).Add(this);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Host).Add(this);
        // An emitter disabled while playing keeps _playing set, so enabling it again resumes the
        // cycle where it was instead of restarting it.
        if (PlayOnAwake && !_playing) Play();
    }

    protected override void OnDisable() => AnimationSystem.For(Host).Remove(this);

    /// <summary>
    /// Gives the clone its own particle array, random generator and burst list, so that neither
    /// emitter writes into the other's state. Clearing _playing lets OnEnable start the clone
    /// through Play, which also replaces the burst counters.
    /// </summary>
    protected internal override void OnCloned(Component template, InstantiateMap map)
    {
        _particles = new Particle[Math.Max(16, _particles.Length)];
        _count = 0;
        _playing = false;
        _rng = new Random(_seed);
        Bursts = [.. Bursts];
    }

    void IAnimated.Advance(float dt, float unscaledDt)
    {
        if (IsActiveAndEnabled) Simulate(UseUnscaledTime ? unscaledDt : dt);
    }

    /// <summary>Runs the simulation forward by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Age and move.
        int w = 0;
        // Compacts in place: w never passes i, so no unread particle is overwritten and the draw
        // order holds. If slot 1 of 3 expires, slot 2 moves down into it and _count becomes 2.
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            // Velocity changes before position, so gravity already counts in this step: from rest
            // with gravity -10 and dt 0.1, velocity becomes -1 and the particle moves -0.1.
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[w++] = p;
        }
        _count = w;
        // Leaving only here lets particles finish their lives after Stop.
        if (!_playing) return;

        float to = _cycleTime + dt;
        // The carry keeps the fraction of a particle still owed between steps. At 10 per second
        // and a step of 0.016 it grows by 0.16, so the first particle appears on the seventh step
        // and about 0.12 remains.
        _emitCarry += EmissionRate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
        // Keeps the counters parallel to Bursts when its length changes during play; all of them
        // then start again from zero.
        if (_burstDone.Length != Bursts.Count) _burstDone = new int[Bursts.Count];
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            // Several repeats can fall due in one step. With Time 0, Cycles 3 and Interval 0.01, a
            // first step to 0.016 fires those at 0 and 0.01 and leaves 0.02 for later. Cycles
            // below 1 count as 1.
            while (_burstDone[b] < Math.Max(1, burst.Cycles))
            {
                float at = burst.Time + _burstDone[b] * burst.Interval;
                if (at > to) break;
                Emit(burst.Count);
                _burstDone[b]++;
            }
        }
        _cycleTime = to;
        if (_cycleTime >= Duration)
        {
            if (Looping)
            {
                // Subtracting instead of zeroing keeps the overshoot, so 5.01 with a Duration of 5
                // continues from 0.01.
                _cycleTime -= Duration;
                Array.Clear(_burstDone);
            }
            else _playing = false;
        }
    }

    /// <summary>
    /// Draws a number even when min equals max, so narrowing a range does not shift the random
    /// sequence for later values.
    /// </summary>
    private float Range((float min, float max) r) => r.min + (float)_rng.NextDouble() * (r.max - r.min);

    /// <summary>
    /// The order of the random draws here decides what a seed produces; reordering them changes
    /// every seeded effect. At MaxParticles the request is dropped silently.
    /// </summary>
    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var pos = Shape switch
        {
            EmitterShape.Box => new Vector2(((float)_rng.NextDouble() - 0.5f) * ShapeSize.X, ((float)_rng.NextDouble() - 0.5f) * ShapeSize.Y),
            EmitterShape.Edge => new Vector2(((float)_rng.NextDouble() - 0.5f) * ShapeSize.X, 0),
            EmitterShape.Circle => CirclePoint(),
            _ => Vector2.Zero,
        };
        // Maps the draw to -1..1 times Spread: the defaults of 90 and 25 give angles from 65 to
        // 115 degrees.
        float angle = (Direction + ((float)_rng.NextDouble() * 2 - 1) * Spread) * MathF.PI / 180f;
        float speed = Range(StartSpeed);
        var (c0, c1) = StartColor;
        float t = (float)_rng.NextDouble();
        // The lifetime floor of 0.001 keeps Populate from dividing by zero.
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(0.001f, Range(StartLifetime)),
            Size = Range(StartSize),
            Rotation = Range(StartRotation),
            Spin = Range(AngularVelocity),
            Color = Color.LerpUnclamped(c0, c1, t),
        };
    }

    private Vector2 CirclePoint()
    {
        float a = (float)_rng.NextDouble() * MathF.PI * 2;
        // The square root spreads points evenly over the area; a plain draw would crowd the
        // centre. A draw of 0.25 gives half the radius, which encloses a quarter of the disc.
        float r = MathF.Sqrt((float)_rng.NextDouble()) * ShapeSize.X;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    protected internal override bool HitTest(Vector2 localPoint) => false;

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        var tex = Sprite?.Texture;
        var (u0, v0, u1, v1) = Sprite?.Uv ?? (0f, 0f, 1f, 1f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            // With FadeOut 0.2, a particle at 0.9 of its life gets (1 - 0.9) / 0.2 = 0.5 of its
            // alpha. Testing FadeOut first avoids a division by zero.
            float fade = FadeOut > 0 && life > 1 - FadeOut ? (1 - life) / FadeOut : 1;
            var c = new Color(p.Color.R * Color.R, p.Color.G * Color.G, p.Color.B * Color.B, p.Color.A * Color.A * fade);
            float h = p.Size / 2;
            if (p.Rotation == 0)
            {
                ctx.Quad(tex, p.Position.X - h, p.Position.Y - h, p.Position.X + h, p.Position.Y + h, u0, v0, u1, v1, c);
                continue;
            }
            // Sine and cosine are already scaled by the half size, so each corner below is just a
            // sum or difference of the two.
            float rad = p.Rotation * MathF.PI / 180f, cs = MathF.Cos(rad) * h, sn = MathF.Sin(rad) * h;
            var tl = p.Position + new Vector2(-cs - sn, -sn + cs);
            var tr = p.Position + new Vector2(cs - sn, sn + cs);
            var br = p.Position + new Vector2(cs + sn, sn - cs);
            var bl = p.Position + new Vector2(-cs + sn, -sn - cs);
            ctx.Triangle(tex, tl, tr, br, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), c);
            ctx.Triangle(tex, tl, br, bl, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u0, v1), c);
        }
    }
}
