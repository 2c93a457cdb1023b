using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Effects;

/// <summary>
/// A burst of little shapes thrown out from the object's position: they fly out across the board,
/// slow down, drift and tumble, then shrink away. The shapes are made once with the burst (its
/// children) and moved in place every frame: across the board in world space, so a burst attached
/// to a vehicle that drives off stays where it went off, but always just above the emitter, so
/// the pieces stay in front of a vehicle that lifts. Playing again restarts it; nothing is allocated.
/// </summary>
public sealed class ParticleBurst : Component, IPoolObject
{
    public ShapeRenderer[] particles = [];
    /// <summary>Seconds from the burst to the last shape gone.</summary>
    public float life = 1f;
    public float speedMin = 2f;
    public float speedMax = 4f;
    /// <summary>Share of its speed a shape loses per second (0 keeps it).</summary>
    public float drag = 3f;
    /// <summary>A steady drift added after the burst, in world units per second.</summary>
    public Vector3 drift;
    /// <summary>Turns per second at most, about a random axis, for paper-like flutter.</summary>
    public float spin;
    /// <summary>How far the spin axes lean from upright (0 spins flat, 2 tumbles about any way).</summary>
    public float tilt = 1f;
    /// <summary>From this share of the life on, the shapes shrink to nothing.</summary>
    public float shrinkFrom = 0.6f;
    /// <summary>Colours the shapes take in turn; empty keeps <see cref="startColor"/>.</summary>
    public Color[] palette = [];
    public Color startColor = Color.White;
    /// <summary>Height above the emitter at which the shapes fly (they are seen from above).</summary>
    public float height;
    /// <summary>Shapes grow from this share of their size over the first tenth of the life.</summary>
    public float growFrom = 1f;

    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private Vector3[] axes = [];
    private float[] turns = [];
    private Vector3[] sizes = [];
    private float age;
    private int shown;

    public bool Playing { get; private set; }

    /// <summary>How many shapes the current burst shows (fewer on a low graphics tier).</summary>
    public int Shown => shown;

    public void SetStartColor(Color colour)
    {
        startColor = colour;
        palette = [];
    }

    public void Play()
    {
        EnsureBuffers();
        var random = Context.Random;
        shown = GraphicsQuality.ParticleCount(particles.Length);
        var origin = Transform.Position + new Vector3(0, height, 0);
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            var on = i < shown;
            p.GameObject.SetActive(on);
            if (!on) continue;
            p.Color = palette.Length > 0 ? palette[i % palette.Length] : startColor;
            // Evenly round the circle, each a little off its slot, so a burst never leaves a gap.
            var angle = (i + random.NextSingle() * 0.8f) * MathF.Tau / shown;
            var speed = speedMin + (speedMax - speedMin) * random.NextSingle();
            velocities[i] = new Vector3(MathF.Cos(angle) * speed, 0, MathF.Sin(angle) * speed);
            positions[i] = origin;
            // Mostly a spin in the board's plane with some tilt: flat pieces flutter but seldom
            // turn fully edge-on to the camera above.
            axes[i] = Vector3.Normalize(new Vector3((random.NextSingle() - 0.5f) * tilt, 1f, (random.NextSingle() - 0.5f) * tilt));
            turns[i] = spin * (0.4f + 0.6f * random.NextSingle()) * MathF.Tau;
        }
        age = 0;
        Playing = true;
        Apply();
    }

    public void Stop()
    {
        Playing = false;
        for (var i = 0; i < particles.Length; i++) particles[i].GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Playing) return;
        var dt = Engine.Timing.Time.DeltaTime;
        age += dt;
        if (age >= life)
        {
            Stop();
            return;
        }
        var keep = MathF.Max(0, 1 - drag * dt);
        for (var i = 0; i < shown; i++)
        {
            velocities[i] *= keep;
            positions[i] += (velocities[i] + drift) * dt;
        }
        Apply();
    }

    private void Apply()
    {
        var t = age / MathF.Max(life, 1e-4f);
        var grow = growFrom >= 1 ? 1 : growFrom + (1 - growFrom) * MathF.Min(1, t * 10);
        var shrink = t <= shrinkFrom ? 1 : MathF.Max(0, 1 - (t - shrinkFrom) / MathF.Max(1 - shrinkFrom, 1e-4f));
        var y = Transform.Position.Y + height;
        for (var i = 0; i < shown; i++)
        {
            var tr = particles[i].Transform;
            tr.Position = positions[i] with { Y = y };
            tr.LocalScale = sizes[i] * (grow * shrink);
            if (turns[i] != 0) tr.Rotation = Quaternion.CreateFromAxisAngle(axes[i], turns[i] * age);
        }
    }

    private void EnsureBuffers()
    {
        if (positions.Length == particles.Length) return;
        positions = new Vector3[particles.Length];
        velocities = new Vector3[particles.Length];
        axes = new Vector3[particles.Length];
        turns = new float[particles.Length];
        sizes = new Vector3[particles.Length];
        for (var i = 0; i < particles.Length; i++) sizes[i] = particles[i].Transform.LocalScale;
    }

    void IPoolObject.OnObjectSpawn() { }
    void IPoolObject.OnObjectGet() { }
    void IPoolObject.OnObjectDeactive() => Stop();

    protected override void OnDisable()
    {
        // Put away mid-burst (the pool took it back): the next play starts clean.
        if (Playing) Stop();
    }

    /// <summary>Adds count shapes of the given kind and size as children, hidden until played.</summary>
    public static ParticleBurst Create(GameObject go, int count, ShapeKind shape, Vector3 size)
    {
        var burst = go.AddComponent<ParticleBurst>();
        burst.particles = new ShapeRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var piece = new GameObject("Particle" + i, go.Transform);
            var r = piece.AddComponent<ShapeRenderer>();
            r.Shape = shape;
            r.Size = size;
            burst.particles[i] = r;
            piece.SetActive(false);
        }
        return burst;
    }
}
