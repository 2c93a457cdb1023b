using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Effects;

/// <summary>What a pooled object hears: made once, taken (again and again), put away.</summary>
public interface IPoolObject
{
    /// <summary>The copy was made and put in its pool, inactive.</summary>
    void OnObjectSpawn();

    /// <summary>The copy was taken from its pool: placed and active.</summary>
    void OnObjectGet();

    /// <summary>The copy's time is up: it is about to be deactivated and go back to its pool.</summary>
    void OnObjectDeactive();
}

/// <summary>One pool: copies of a template made at start, handed out in turn.</summary>
public sealed class Pool
{
    public string Tag = "";
    public GameObject? Template;
    public int ObjectCount;

    public Pool() { }

    public Pool(string tag, GameObject template, int objectCount)
    {
        Tag = tag;
        Template = template;
        ObjectCount = objectCount;
    }
}

/// <summary>
/// Effects are made once, when the scene starts, and reused: a take hands out the oldest copy of
/// the pool (even one still in use, so a burst of requests cycles through them), and after its
/// life the copy is put away again. Nothing is made or destroyed while the level plays.
/// </summary>
public sealed class PoolManager : Manager<PoolManager>
{
    /// <summary>The burst of confetti over a vehicle that filled up.</summary>
    public const string ConfettiTag = "confettiFX";
    /// <summary>The splash of a passenger taken by a booster.</summary>
    public const string SplashTag = "splashFX";
    /// <summary>A sound source.</summary>
    public const string AudioSourceTag = "AudioSource";

    /// <summary>Copies made between two waits of a frame while the pools are built.</summary>
    public const int CopiesPerFrame = 20;

    public List<Pool> Pools = new();
    public Dictionary<string, Queue<GameObject>> PoolDictionary = new();

    /// <summary>Every pool of <see cref="Pools"/> is built and registered.</summary>
    public bool Ready { get; private set; }

    private struct Expiry
    {
        public GameObject Object;
        public float At;
        public int Take;
    }

    private readonly List<Expiry> expiries = new(64);
    private readonly Dictionary<GameObject, int> takes = new();

    protected override void Start() => StartCoroutine(CreatePools());

    /// <summary>Builds the pools in order, a frame's wait after every twentieth copy, and registers
    /// each under its tag once it is complete.</summary>
    public IEnumerator CreatePools()
    {
        foreach (var pool in Pools)
        {
            var queue = new Queue<GameObject>();
            for (var i = 0; i < pool.ObjectCount && pool.Template != null; i++)
            {
                var copy = Objects.Instantiate(pool.Template, Transform);
                copy.SetActive(false);
                Notify(copy, static p => p.OnObjectSpawn());
                queue.Enqueue(copy);
                takes[copy] = 0;
                if (i % CopiesPerFrame == 0) yield return null;
            }
            PoolDictionary[pool.Tag] = queue;
        }
        Ready = true;
    }

    /// <summary>
    /// The oldest copy of the pool under the tag, placed where told, active, and back at the end
    /// of the queue; after lifeTime seconds it is put away. Nothing when no pool has that tag yet.
    /// </summary>
    public T? GetObjectFromPool<T>(string tag, Vector3? position = null, Quaternion? rotation = null, float lifeTime = 1f)
        where T : class
    {
        if (!PoolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0) return null;
        var go = queue.Dequeue();
        if (!go.IsAlive())
        {
            // A copy destroyed with something it was attached to is gone for good.
            takes.Remove(go);
            return GetObjectFromPool<T>(tag, position, rotation, lifeTime);
        }
        if (position is { } p) go.Transform.Position = p;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.SetActive(true);
        Notify(go, static o => o.OnObjectGet());
        queue.Enqueue(go);
        // Each take has its own timer, but only the latest take of a copy puts it away: a copy
        // handed out again keeps its whole new life.
        var take = takes.TryGetValue(go, out var t) ? t + 1 : 1;
        takes[go] = take;
        expiries.Add(new Expiry { Object = go, At = Engine.Timing.Time.TimeSinceStart + lifeTime, Take = take });
        return go.GetComponent<T>();
    }

    protected override void Update()
    {
        var now = Engine.Timing.Time.TimeSinceStart;
        for (var i = expiries.Count - 1; i >= 0; i--)
        {
            var e = expiries[i];
            if (e.At > now) continue;
            expiries.RemoveAt(i);
            if (!e.Object.IsAlive() || !takes.TryGetValue(e.Object, out var latest) || latest != e.Take) continue;
            PutAway(e.Object);
        }
    }

    private void PutAway(GameObject go)
    {
        Notify(go, static p => p.OnObjectDeactive());
        go.SetActive(false);
        // Back under the pool, so a vehicle it was attached to can go without taking it along.
        if (go.Transform.Parent != Transform) go.Transform.SetParent(Transform, false);
    }

    private static void Notify(GameObject go, Action<IPoolObject> call)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPoolObject p) call(p);
    }
}
