using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace TramTangle.Engine.Physics;

/// <summary>
/// Steps of a world at rest. Most fixed steps of a level find every vehicle standing still and
/// touching nothing; Aether would then walk its lists, integrate zero velocities and end where it
/// began. Such a step is left out, and only what it would have changed is done by hand: the sleep
/// time of bodies that may sleep. A step is left out only when it provably changes nothing else:
/// no contact exists (so no contact can be updated, solved or reported), no new fixture and no moved
/// proxy wait for the broad phase (so no contact can begin), and every body that Aether would
/// simulate is exactly, bit for bit, where and how the last step left it, and that step left it
/// exactly as it found it. A step being a function of the state it finds, the skipped step would
/// have done the same again.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly float LinearSleepSquared = Settings.LinearSleepTolerance * Settings.LinearSleepTolerance;
    private static readonly float AngularSleepSquared = Settings.AngularSleepTolerance * Settings.AngularSleepTolerance;

    /// <summary>At least one step ran: Aether's step ratio (for warm starting) is set.</summary>
    private bool stepped;

    /// <summary>Steps left out because the world was at rest (for diagnostics and tests).</summary>
    public int RestingSteps { get; private set; }

    /// <summary>Steps Aether, or leaves the step out when the world is at rest; true when it stepped.</summary>
    private bool StepWorld(float dt)
    {
        if (stepped && AtRest())
        {
            Rest(dt);
            RestingSteps++;
            return false;
        }
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].Body is { } body) bodies[i].PoseBefore = BodyPose.Of(body);
        world.Step(dt);
        stepped = true;
        return true;
    }

    /// <summary>After a step and the write-back of its bodies (which pins frozen axes again): which
    /// bodies the whole step left exactly as it found them.</summary>
    private void RecordPoses()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (bs.Body is not { } body)
            {
                bs.LastStepKeptPose = false;
                continue;
            }
            bs.PoseAfter = BodyPose.Of(body);
            bs.LastStepKeptPose = bs.PoseAfter == bs.PoseBefore;
        }
    }

    private bool AtRest()
    {
        if (world.ContactCount > 0 || WorldHasNewFixture(world)) return false;
        if (world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> broadPhase || MoveCount(broadPhase) > 0)
            return false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            // A sleeping body is not simulated; nothing in a step without contacts wakes it.
            if (body == null || !body.Awake || body.BodyType == BodyType.Static) continue;
            if (!bodies[i].LastStepKeptPose || BodyPose.Of(body) != bodies[i].PoseAfter) return false;
        }
        return true;
    }

    /// <summary>What the left-out step does to bodies alone in their islands: count their time at rest
    /// and put to sleep those that rested long enough (exactly as Aether's island solver does).</summary>
    private void Rest(float dt)
    {
        if (!Settings.AllowSleep) return;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (body == null || !body.Awake || !body.Enabled || body.BodyType == BodyType.Static) continue;
            ref var sleepTime = ref SleepTime(body);
            var w = body.AngularVelocity;
            var v = body.LinearVelocity;
            if (!body.SleepingAllowed || w * w > AngularSleepSquared || v.X * v.X + v.Y * v.Y > LinearSleepSquared)
            {
                sleepTime = 0;
                continue;
            }
            sleepTime += dt;
            if (sleepTime >= Settings.TimeToSleep)
            {
                body.Awake = false;
                // The pose changed as the step would change it: the next step is a real one.
                bodies[i].LastStepKeptPose = false;
            }
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool WorldHasNewFixture(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
    private static extern ref int MoveCount(DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    private static extern ref float SleepTime(Body body);
}
