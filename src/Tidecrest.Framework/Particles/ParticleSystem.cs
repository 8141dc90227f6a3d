using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Framework.Particles;

/// <summary>One live particle. Game code may read and write them (coins that fly to the counter).</summary>
public struct Particle
{
    /// <summary>In the world, or in the system's node for local simulation.</summary>
    public Vector2 Position;
    /// <summary>Units per second, in the same space as the position.</summary>
    public Vector2 Velocity;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public float AngularVelocity;
    /// <summary>Diameter in world units, as drawn this frame (start size × size over life).</summary>
    public float Size;
    public float StartSize;
    /// <summary>Colour as drawn this frame (start colour, alpha × alpha over life).</summary>
    public Color Color;
    public Color StartColor;
    /// <summary>Seconds left; a particle whose lifetime is set to 0 or less dies in the next step.</summary>
    public float RemainingLifetime;
    public float StartLifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}

/// <summary>A number picked uniformly between two bounds for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    public float Pick(IRandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once, a given time into each emission cycle (in any order; play sorts them).</summary>
public readonly record struct Burst(float Time, int Count);

public enum SimulationSpace
{
    /// <summary>Particles move with the node.</summary>
    Local,
    /// <summary>Particles stay where they were born when the node moves.</summary>
    World,
}

public enum EmitterShape
{
    Point,
    /// <summary>Anywhere in a circle of <see cref="ParticleSystem.Radius"/>.</summary>
    Circle,
    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/>.</summary>
    Box,
}

/// <summary>
/// An emitter on a node, drawn as one picture: particles are born at a rate per second and in bursts, live
/// for a while, fly off in a cone, fall with gravity, grow or shrink and fade over their life.
/// <code>
/// var ps = node.AddComponent&lt;ParticleSystem&gt;();
/// ps.Sprite = "Coin"; ps.Rate = 0; ps.Bursts.Add(new Burst(0f, 10)); ps.Lifetime = new MinMax(1f, 1.5f);
/// ps.Play(); …; var live = ps.Particles; live[0].Position = target; ps.Stop(clear: true);
/// </code>
/// Simulated once a frame by the engine's particles (a system joins them when it is enabled or played in
/// the game's scene). Random numbers come from the engine's random source, so runs repeat. Stepping
/// allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component, IDrawable
{
    private Particle[] m_Particles;
    private int m_Count;
    private int m_MaxParticles = 100;
    private float m_Time;
    private float m_EmitCarry;
    private int m_BurstsDone;
    private bool m_Emitting;
    private bool m_Playing;
    private SimulationSpace m_Space = SimulationSpace.Local;
    internal ParticleComponent? m_Manager;
    internal int m_ManagerIndex = -1;
    private IRandomSource? m_Random;

    public ParticleSystem()
    {
        m_Particles = new Particle[m_MaxParticles];
    }

    // ---- settings ----

    /// <summary>Length of one emission cycle in seconds (bursts repeat each cycle while looping).</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the node becomes active.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;
    public List<Burst> Bursts { get; } = new();
    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            int v = Math.Max(0, value);
            if (v == m_MaxParticles) return;
            m_MaxParticles = v;
            if (m_Particles.Length < v) Array.Resize(ref m_Particles, v);
            if (m_Count > v) m_Count = v;
        }
    }
    /// <summary>Seconds.</summary>
    public MinMax Lifetime { get; set; } = new(1f, 1f);
    /// <summary>Units per second.</summary>
    public MinMax Speed { get; set; } = new(1f, 1f);
    /// <summary>Diameter in world units.</summary>
    public MinMax Size { get; set; } = new(0.2f, 0.2f);
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = new(0f, 0f);
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = new(0f, 0f);
    /// <summary>The direction particles fly, in degrees in the node (0 is +X, 90 is up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full opening of the cone around <see cref="Direction"/> in degrees (360 flies every way).</summary>
    public float Spread { get; set; } = 30f;
    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    public float Radius { get; set; } = 0.5f;
    public Vector2 BoxSize { get; set; } = new(1f, 1f);
    /// <summary>Stretches the shape (a cloud or a net grows its shape with its level).</summary>
    public Vector2 ShapeScale { get; set; } = Vector2.One;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this one.</summary>
    public Color? StartColorB { get; set; }
    /// <summary>World units per second squared, in the world (-Y falls).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Share of the speed lost per second (0 keeps it).</summary>
    public float Drag { get; set; }
    /// <summary>Multiplies the start size over the life (time 0..1); none keeps it.</summary>
    public EaseCurve? SizeOverLife { get; set; }
    /// <summary>Multiplies the start alpha over the life (time 0..1); none keeps it.</summary>
    public EaseCurve? AlphaOverLife { get; set; }
    public bool UnscaledTime { get; set; }
    public string? Sprite { get; set; }
    public bool Additive { get; set; }
    public string SortingLayer { get; set; } = "Effect";
    public int SortingOrder { get; set; }

    /// <summary>Switching space keeps the particles where they are on screen.</summary>
    public SimulationSpace SimulationSpace
    {
        get => m_Space;
        set
        {
            if (value == m_Space) return;
            if (m_Count > 0 && Node != null)
            {
                var m = Node.WorldMatrix;
                if (value == SimulationSpace.Local && !Matrix3x2.Invert(m, out m)) m = Matrix3x2.Identity;
                for (int i = 0; i < m_Count; i++)
                {
                    ref var p = ref m_Particles[i];
                    p.Position = Vector2.Transform(p.Position, m);
                    p.Velocity = Vector2.TransformNormal(p.Velocity, m);
                }
            }
            m_Space = value;
        }
    }

    /// <summary>Dice for new particles; the engine's when the system joins it, a fixed seed before that.</summary>
    public IRandomSource Random
    {
        get => m_Random ??= new SeededRandom(1);
        set => m_Random = value;
    }

    // ---- state ----

    public int ParticleCount => m_Count;
    /// <summary>The live particles, to read and write; valid until the next step or emit.</summary>
    public Span<Particle> Particles => m_Particles.AsSpan(0, m_Count);
    /// <summary>Playing: emitting, or stopped with particles still alive until they die.</summary>
    public bool IsPlaying => m_Playing;
    public bool IsEmitting => m_Emitting;
    public bool IsStopped => !m_Playing;
    /// <summary>Emitting or with live particles (here, or below with <paramref name="withChildren"/>).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (m_Emitting || m_Count > 0) return true;
        return withChildren && Node != null && AnyBelow(Node, static ps => ps.m_Emitting || ps.m_Count > 0, this);
    }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => m_Time;

    public bool HasPicture => m_Count > 0;
    bool IDrawable.RaycastTarget => false;

    /// <summary>Copies the live particles into the buffer; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, m_Count);
        m_Particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of the buffer (at most the maximum).</summary>
    public void SetParticles(ReadOnlySpan<Particle> from, int count)
    {
        int n = Math.Clamp(count, 0, Math.Min(from.Length, m_MaxParticles));
        from[..n].CopyTo(m_Particles);
        m_Count = n;
    }

    // ---- control ----

    /// <summary>Starts emitting from the beginning of the cycle (this system and those below it).</summary>
    public void Play(bool withChildren = true)
    {
        Join();
        if (!m_Emitting)
        {
            if (Bursts.Count > 1) Bursts.Sort(static (x, y) => x.Time.CompareTo(y.Time));
            m_Time = 0f;
            m_EmitCarry = 0f;
            m_BurstsDone = 0;
        }
        m_Emitting = true;
        m_Playing = true;
        if (withChildren && Node != null) ForBelow(Node, static ps => ps.Play(false), this);
    }

    /// <summary>Stops emitting; the live particles live out their lives, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        m_Emitting = false;
        if (clear) m_Count = 0;
        if (m_Count == 0) m_Playing = false;
        if (withChildren && Node != null)
        {
            if (clear) ForBelow(Node, static ps => ps.Stop(false, true), this);
            else ForBelow(Node, static ps => ps.Stop(false, false), this);
        }
    }

    /// <summary>Removes every live particle; emitting goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        m_Count = 0;
        if (!m_Emitting) m_Playing = false;
        if (withChildren && Node != null) ForBelow(Node, static ps => ps.Clear(false), this);
    }

    /// <summary>Emits particles at once, playing or not (up to the maximum).</summary>
    public void Emit(int count)
    {
        Join();
        for (int i = 0; i < count && m_Count < m_MaxParticles; i++) Spawn();
        if (m_Count > 0) m_Playing = true;
    }

    protected override void OnEnable()
    {
        Join();
        if (PlayOnEnable) Play(false);
    }

    protected override void OnDisable()
    {
        m_Emitting = false;
        m_Playing = false;
        m_Count = 0;
        m_Manager?.Remove(this);
    }

    protected override void OnDestroy() => m_Manager?.Remove(this);

    private void Join()
    {
        if (m_Manager != null) return;
        var engine = Framework;
        if (engine == null) return;
        m_Random ??= engine.Random;
        engine.Particles.Add(this);
    }

    // ---- simulation ----

    /// <summary>Advances the system by the step: emission, then motion and ageing of every particle.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        if (m_Emitting) EmitOver(dt);
        Move(dt);
        if (!m_Emitting && m_Count == 0) m_Playing = false;
    }

    private void EmitOver(float dt)
    {
        float before = m_Time;
        float after = before + dt;
        float duration = Duration > 0f ? Duration : float.PositiveInfinity;
        while (true)
        {
            float end = MathF.Min(after, duration);
            // Bursts whose time has come in this part of the step.
            while (m_BurstsDone < Bursts.Count && Bursts[m_BurstsDone].Time <= end)
            {
                int c = Bursts[m_BurstsDone].Count;
                for (int i = 0; i < c && m_Count < m_MaxParticles; i++) Spawn();
                m_BurstsDone++;
            }
            m_EmitCarry += Rate * (end - before);
            while (m_EmitCarry >= 1f)
            {
                m_EmitCarry -= 1f;
                if (m_Count < m_MaxParticles) Spawn();
            }
            if (after < duration)
            {
                m_Time = after;
                return;
            }
            if (!Looping)
            {
                m_Time = duration;
                m_Emitting = false;
                return;
            }
            // Next cycle.
            after -= duration;
            before = 0f;
            m_BurstsDone = 0;
            if (after <= 0f)
            {
                m_Time = 0f;
                return;
            }
        }
    }

    private void Spawn()
    {
        var rnd = Random;
        var local = Shape switch
        {
            EmitterShape.Circle => InCircle(rnd) * Radius,
            EmitterShape.Box => new Vector2((rnd.Value - 0.5f) * BoxSize.X, (rnd.Value - 0.5f) * BoxSize.Y),
            _ => Vector2.Zero,
        } * ShapeScale;
        float angle = (Direction + (rnd.Value - 0.5f) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float speed = Speed.Pick(rnd);
        var position = local;
        var velocity = dir * speed;
        if (m_Space == SimulationSpace.World && Node != null)
        {
            var m = Node.WorldMatrix;
            position = Vector2.Transform(local, m);
            var d = Vector2.TransformNormal(dir, m);
            velocity = d.LengthSquared() > 0f ? Vector2.Normalize(d) * speed : Vector2.Zero;
        }
        float life = MathF.Max(0.0001f, Lifetime.Pick(rnd));
        float size = Size.Pick(rnd);
        var colour = StartColorB is { } b ? Color.Lerp(StartColor, b, rnd.Value) : StartColor;
        m_Particles[m_Count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = StartRotation.Pick(rnd),
            AngularVelocity = AngularVelocity.Pick(rnd),
            Size = size * (SizeOverLife?.Evaluate(0f) ?? 1f),
            StartSize = size,
            Color = AlphaOverLife is { } a ? colour.WithAlpha(colour.A * a.Evaluate(0f)) : colour,
            StartColor = colour,
            RemainingLifetime = life,
            StartLifetime = life,
        };
    }

    private static Vector2 InCircle(IRandomSource rnd)
    {
        float a = rnd.Value * MathF.PI * 2f;
        float r = MathF.Sqrt(rnd.Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private void Move(float dt)
    {
        var gravity = Gravity;
        if (m_Space == SimulationSpace.Local && gravity != Vector2.Zero && Node != null && Matrix3x2.Invert(Node.WorldMatrix, out var inv))
            gravity = Vector2.TransformNormal(gravity, inv);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var sizeCurve = SizeOverLife;
        var alphaCurve = AlphaOverLife;
        int write = 0;
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float age = p.Age01;
            p.Size = sizeCurve != null ? p.StartSize * sizeCurve.Evaluate(age) : p.StartSize;
            p.Color = alphaCurve != null ? p.StartColor.WithAlpha(p.StartColor.A * alphaCurve.Evaluate(age)) : p.StartColor;
            // Survivors keep their order, so a reader's index follows the same particle.
            if (write != i) m_Particles[write] = p;
            write++;
        }
        m_Count = write;
    }

    // ---- systems below ----

    private static void ForBelow(Node node, Action<ParticleSystem> action, ParticleSystem self)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && ps != self) action(ps);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) ForBelow(children[i], action, self);
    }

    private static bool AnyBelow(Node node, Func<ParticleSystem, bool> test, ParticleSystem self)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && ps != self && test(ps)) return true;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (AnyBelow(children[i], test, self)) return true;
        return false;
    }
}
