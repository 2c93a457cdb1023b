using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Effects;

/// <summary>
/// A burst of little shapes thrown out from the object's position: they fly out across the board,
/// slow down, drift and flutter, then shrink away. The shapes are renderers of the burst's own
/// object, made once with it and moved in place every frame: across the board in world space, so
/// a burst attached to a vehicle that drives off stays where it went off, but always just above
/// the emitter, so the pieces stay in front of a vehicle that lifts. Playing again restarts it;
/// nothing is allocated and no object is switched on or off.
/// The shapes' flight and their centres and sizes are worked out when one is next read (by the
/// renderer, a test) from what each frame's update recorded, so frames nobody draws cost little.
/// </summary>
public sealed class ParticleBurst : Component, IPoolObject, IShapePlacer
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
    /// <summary>Flutters per second at most: a flat piece seen from above narrows and widens as it turns.</summary>
    public float spin;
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
    private float[] phases = [];
    private float[] turns = [];
    private Vector3[] sizes = [];
    private float age;
    private int shown;

    // The placement the last update recorded, applied to the shapes when one is read or set, and
    // the frames' motions since the pieces' positions were last brought up to date.
    private bool placementPending;
    private Motion[] motions = [];
    private int pendingMotions;
    private float placedAge, placedScale, placedY;
    private Matrix4x4 placedToLocal;

    public bool Playing { get; private set; }

    /// <summary>How many shapes the current burst shows (fewer on a low graphics tier).</summary>
    public int Shown => shown;

    /// <summary>Where a shape is in the world now.</summary>
    public Vector3 PositionOf(int index) => Transform.TransformPoint(particles[index].Center);

    public void SetStartColor(Color colour)
    {
        startColor = colour;
        palette = [];
    }

    public void Play()
    {
        var count = GraphicsQuality.ParticleCount(particles.Length);
        // The new burst places every shape the last one would have before any is read; only shapes
        // it leaves out keep what the last one left them.
        if (count < shown) PlaceShapes();
        placementPending = false;
        pendingMotions = 0;
        EnsureBuffers();
        var random = Context.Random;
        shown = count;
        var origin = Transform.Position + new Vector3(0, height, 0);
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            p.Placer = this;
            p.Enabled = i < shown;
            if (i >= shown) continue;
            p.Color = palette.Length > 0 ? palette[i % palette.Length] : startColor;
            // Evenly round the circle, each a little off its slot, so a burst never leaves a gap.
            var angle = (i + random.NextSingle() * 0.8f) * MathF.Tau / shown;
            var speed = speedMin + (speedMax - speedMin) * random.NextSingle();
            velocities[i] = new Vector3(MathF.Cos(angle) * speed, 0, MathF.Sin(angle) * speed);
            positions[i] = origin;
            phases[i] = random.NextSingle() * MathF.Tau;
            turns[i] = spin * (0.4f + 0.6f * random.NextSingle()) * MathF.Tau;
        }
        age = 0;
        Playing = true;
        RecordPlacement();
    }

    public void Stop()
    {
        Playing = false;
        for (var i = 0; i < particles.Length; i++) particles[i].Enabled = false;
    }

    protected override void Update()
    {
        if (!Playing) return;
        var dt = Engine.Timing.Time.DeltaTime;
        age += dt;
        if (age >= life)
        {
            // The shapes keep the last frame's placement, still to be worked out when read.
            Stop();
            return;
        }
        if (pendingMotions == motions.Length) Array.Resize(ref motions, Math.Max(8, motions.Length * 2));
        motions[pendingMotions++] = new Motion(dt, MathF.Max(0, 1 - drag * dt), drift);
        RecordPlacement();
    }

    /// <summary>One frame of the pieces' flight: their speed kept, the drift, the frame's time.</summary>
    private readonly record struct Motion(float Dt, float Keep, Vector3 Drift);

    /// <summary>Flies the pieces through the frames recorded since they were last brought up to date.</summary>
    private void Fly()
    {
        for (var i = 0; i < shown; i++)
        {
            var velocity = velocities[i];
            var position = positions[i];
            for (var k = 0; k < pendingMotions; k++)
            {
                var m = motions[k];
                velocity *= m.Keep;
                position += (velocity + m.Drift) * m.Dt;
            }
            velocities[i] = velocity;
            positions[i] = position;
        }
        pendingMotions = 0;
    }

    /// <summary>
    /// Takes what placing the shapes now depends on (the burst's age, growth, height and matrix);
    /// <see cref="PlaceShapes"/> works the shapes out from it and the recorded motions. The pieces'
    /// state changes only in <see cref="Update"/>, which records, and <see cref="Play"/>, which
    /// records a placement that overwrites every shape the old one would have (or places first).
    /// </summary>
    private void RecordPlacement()
    {
        var t = age / MathF.Max(life, 1e-4f);
        var grow = growFrom >= 1 ? 1 : growFrom + (1 - growFrom) * MathF.Min(1, t * 10);
        var shrink = t <= shrinkFrom ? 1 : MathF.Max(0, 1 - (t - shrinkFrom) / MathF.Max(1 - shrinkFrom, 1e-4f));
        placedScale = grow * shrink;
        placedY = Transform.Position.Y + height;
        placedToLocal = Transform.WorldToLocal;
        placedAge = age;
        placementPending = true;
    }

    /// <summary>Places the shown shapes as the last recorded frame left them, if not yet done.</summary>
    public void PlaceShapes()
    {
        if (!placementPending) return;
        placementPending = false;
        Fly();
        for (var i = 0; i < shown; i++)
        {
            var center = Vector3.Transform(positions[i] with { Y = placedY }, placedToLocal);
            var size = sizes[i] * placedScale;
            // Turning about its length, a strip seen from above narrows to an edge and back.
            var flutter = turns[i] == 0 ? 1 : 0.3f + 0.7f * MathF.Abs(MathF.Cos(phases[i] + turns[i] * placedAge));
            if (i % 2 == 0) size.Z *= flutter;
            else size.X *= flutter;
            particles[i].Place(center, size);
        }
    }

    private void EnsureBuffers()
    {
        if (positions.Length == particles.Length) return;
        // New buffers change the state a pending placement would be worked out from.
        PlaceShapes();
        // Room for a whole burst's frames at 60 or more a second, so a burst no one looks at
        // allocates nothing while it plays.
        motions = new Motion[Math.Max(8, (int)MathF.Ceiling(life * 64))];
        positions = new Vector3[particles.Length];
        velocities = new Vector3[particles.Length];
        phases = new float[particles.Length];
        turns = new float[particles.Length];
        sizes = new Vector3[particles.Length];
        for (var i = 0; i < particles.Length; i++)
        {
            // Every other strip lies the other way, so the pieces do not all line up.
            var size = particles[i].Size;
            sizes[i] = i % 2 == 0 ? size : new Vector3(size.Z, size.Y, size.X);
        }
    }

    // Made ready with the pool, so the first burst in play allocates nothing.
    void IPoolObject.OnObjectSpawn() => EnsureBuffers();
    void IPoolObject.OnObjectGet() { }
    void IPoolObject.OnObjectDeactive() => Stop();

    protected override void OnDisable()
    {
        // Put away mid-burst (the pool took it back): the next play starts clean.
        if (Playing) Stop();
    }

    /// <summary>Adds count shapes of the given kind and size to the object, hidden until played.</summary>
    public static ParticleBurst Create(GameObject go, int count, ShapeKind shape, Vector3 size)
    {
        var burst = go.AddComponent<ParticleBurst>();
        burst.particles = new ShapeRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var r = go.AddComponent<ShapeRenderer>();
            r.Shape = shape;
            r.Size = size;
            r.Enabled = false;
            burst.particles[i] = r;
        }
        return burst;
    }
}
