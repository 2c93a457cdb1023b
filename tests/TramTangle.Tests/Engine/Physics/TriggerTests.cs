/*
 * Checks when trigger overlaps begin and end, who is told and in what order. Recorder components
 * write each event into one shared list, so a single comparison covers receivers, partners, order
 * and unwanted extras. Overlaps are worked out in fixed steps, so every test changes something,
 * steps the host and then reads the log. The log keeps growing unless a test clears it, and some
 * expected lists therefore repeat earlier events.
 */
using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

public class TriggerTests
{
    /// <summary>Writes every trigger event it gets into a shared log, as "receiver&lt;other" or "receiver&gt;other".</summary>
    private sealed class Recorder : Component, ITriggerHandler, ITriggerExitHandler
    {
        /// <summary>
        /// Starts as null, so it has to be set before the next step can deliver an event; Record
        /// does so as it adds the component.
        /// </summary>
        public List<string> Log = null!;
        public void OnTriggerEnter(Collider other) => Log.Add($"{Name}<{other.Name}");
        public void OnTriggerExit(Collider other) => Log.Add($"{Name}>{other.Name}");
    }

    private static void Record(List<string> log, params Collider[] colliders)
    {
        foreach (var c in colliders) c.GameObject.AddComponent<Recorder>().Log = log;
    }

    [Fact]
    public void KinematicBodyMovedOntoTriggerEntersOncePerOverlapAndExitsOnLeaving()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var log = new List<string>();
        var cell = Box("Cell", new Vector3(3, 0, 0), trigger: true);
        var car = Box("Car", Vector3.Zero, new Vector3(0.8f));
        Body(car, kinematic: true);
        Record(log, cell, car);

        host.Step(3);
        Assert.Empty(log);

        // The car stays for five steps but each side logs one enter, since a lasting overlap is
        // not reported again.
        car.Transform.Position = new Vector3(3, 0, 0);
        host.Step(5);
        Assert.Equal(["Cell<Car", "Car<Cell"], log);

        // Beside the cell with faces 0.1 apart: no overlap, so an exit.
        car.Transform.Position = new Vector3(3.9f + 0.1f, 0, 0);
        host.Step(2);
        Assert.Equal(["Cell<Car", "Car<Cell", "Cell>Car", "Car>Cell"], log);

        log.Clear();
        // Two frames always hold at least one fixed step.
        car.Transform.Position = new Vector3(3.5f, 0, 0);
        host.Step(2);
        car.GetComponent<Recorder>()!.Enabled = false;   // disabled handlers are still told
        // Going inactive logs no exit, and coming back counts as a new overlap. That gives two
        // pairs of enters with no exit between them, all but the first received while the car's
        // Recorder is disabled.
        car.GameObject.SetActive(false);
        host.Step(2);
        car.GameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(["Cell<Car", "Car<Cell", "Cell<Car", "Car<Cell"], log);
    }

    [Fact]
    public void PairsNeedATriggerAndARigidbodyAndCollidingLayers()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var log = new List<string>();
        // All five boxes crowd around the origin and overlap this trigger, so only the pairing
        // rules can keep a pair silent.
        var staticTrigger = Box("StaticTrigger", new Vector3(0, 0, 0), trigger: true);
        var staticSolid = Box("StaticSolid", new Vector3(0.5f, 0, 0));
        var bodySolidA = Box("BodyA", new Vector3(0, 0, 0.2f), new Vector3(0.5f));
        Body(bodySolidA, kinematic: true);
        var bodySolidB = Box("BodyB", new Vector3(0.2f, 0, 0.2f), new Vector3(0.5f));
        Body(bodySolidB, kinematic: true);
        var ignored = Box("Ignored", new Vector3(0, 0, -0.2f), new Vector3(0.5f), layer: 12);
        Body(ignored, kinematic: true);
        Physics.IgnoreLayerCollision(12, 0);
        Record(log, staticTrigger, staticSolid, bodySolidA, bodySolidB, ignored);

        host.Step(2);
        // Static–static and solid–solid pairs are silent; the ignored layer is silent.
        Assert.Equal(["StaticTrigger<BodyA", "BodyA<StaticTrigger", "StaticTrigger<BodyB", "BodyB<StaticTrigger"], log);

        log.Clear();
        Physics.IgnoreLayerCollision(12, 0, false);
        // Set as (12, 0) and read as (0, 12): the layer pair has no order.
        Assert.False(Physics.GetIgnoreLayerCollision(0, 12));
        host.Step(2);
        // Only the pair that was just allowed enters; BodyA and BodyB were inside all along and
        // are not reported again.
        Assert.Equal(["StaticTrigger<Ignored", "Ignored<StaticTrigger"], log);
    }

    [Fact]
    public void CompoundBodyTellsPartAndBodyObjectsInColliderAgeOrder()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var log = new List<string>();
        var padA = Box("PadA", new Vector3(2, 0, 0), trigger: true);
        var padB = Box("PadB", new Vector3(2, 0, 1), trigger: true);
        var tram = new GameObject("Tram");
        var rb = tram.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var nose = new GameObject("Nose", tram.Transform);
        // After the move the nose, at z 1, lies over PadB and the tail, at z 0, over PadA. The
        // nose is the older part but PadA is the older pad, so the expected log shows that the
        // pads' age comes first.
        nose.Transform.LocalPosition = new Vector3(0, 0, 1);
        var noseCollider = nose.AddComponent<BoxCollider>();
        noseCollider.Size = new Vector3(0.5f);
        var tail = new GameObject("Tail", tram.Transform);
        var tailCollider = tail.AddComponent<BoxCollider>();
        tailCollider.Size = new Vector3(0.5f);
        Record(log, padA, padB, noseCollider, tailCollider);
        // Added directly because Record takes colliders and the tram object has none of its own.
        tram.AddComponent<Recorder>().Log = log;
        host.Step(2);
        Assert.Empty(log);

        // Takes effect in a fixed step, so the position is read only after stepping.
        rb.MovePosition(new Vector3(2, 0, 0));
        host.Step(2);
        Assert.Equal(new Vector3(2, 0, 0), tram.Transform.Position);
        // For each overlap the pad hears first, then the part, then the object with the body. The
        // pad is told the name of the part, never "Tram".
        Assert.Equal(new[]
        {
            "PadA<Tail", "Tail<PadA", "Tram<PadA",
            "PadB<Nose", "Nose<PadB", "Tram<PadB",
        }, log);
    }
    /// <summary>
    /// A body left at rest next to a free trigger for a while, then one thing changes on either side.
    /// Whatever changed (a move of the trigger or of its parent, a new size, a layer, the layer
    /// matrix, the trigger flag), the overlap begins or ends in that step as it would for a moving body.
    /// </summary>
    [Theory]
    [InlineData("trigger moved onto the body", true)]
    [InlineData("trigger's parent moved onto the body", true)]
    [InlineData("trigger grown onto the body", true)]
    [InlineData("body's layer ignored by the trigger's", false)]
    [InlineData("layers made to ignore each other", false)]
    [InlineData("trigger made solid", false)]
    [InlineData("trigger disabled", false)]
    public void RestingBodySeesEveryChangeOfTheTriggerBesideIt(string change, bool enters)
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var log = new List<string>();
        var holder = new GameObject("Holder");
        // The car reaches x 0.4. A pad at 2 starts at 1.5 and is clear of it, while a pad at 0.5
        // starts at 0 and overlaps from the beginning.
        var pad = Box("Pad", enters ? new Vector3(2, 0, 0) : new Vector3(0.5f, 0, 0), trigger: true);
        pad.Transform.SetParent(holder.Transform);
        var car = Box("Car", Vector3.Zero, new Vector3(0.8f));
        Body(car, kinematic: true);
        Record(log, car);
        // Long enough for the car to come to rest, so that the change has to be noticed without
        // the body moving.
        host.Step(10);
        Assert.Equal(enters ? [] : ["Car<Pad"], log);
        log.Clear();

        switch (change)
        {
            case "trigger moved onto the body": pad.Transform.Position = new Vector3(0.5f, 0, 0); break;
            // Carries the pad from x 2 to 0.5 without touching the pad's own transform.
            case "trigger's parent moved onto the body": holder.Transform.Position = new Vector3(-1.5f, 0, 0); break;
            // Half of 3.5 is 1.75, so the pad now starts at x 0.25, inside the car's edge at 0.4.
            case "trigger grown onto the body": pad.Size = new Vector3(3.5f, 1, 1); break;
            case "body's layer ignored by the trigger's":
                Physics.IgnoreLayerCollision(12, 0);
                // Ignoring layer 12 means nothing while the car is still on layer 0. Stepping here
                // makes the layer change below the only thing that can end the overlap.
                host.Step(2);
                car.GameObject.Layer = 12;
                break;
            // Pad and car are both on layer 0, so the layer is made to ignore itself.
            case "layers made to ignore each other": Physics.IgnoreLayerCollision(0, 0); break;
            case "trigger made solid": pad.IsTrigger = false; break;
            case "trigger disabled": pad.Enabled = false; break;
        }
        host.Step(2);
        // A collider taken out of the world leaves without an exit.
        Assert.Equal(enters ? ["Car<Pad"] : change == "trigger disabled" ? [] : ["Car>Pad"], log);
    }
    [Fact]
    public void FreeBoxTurnedTriggerAndBackBeginsAndEndsItsOverlapAndStaysFindable()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var log = new List<string>();
        // Overlaps the car from the start, but two solid boxes make no trigger pair, so nothing is
        // logged until the flag changes.
        var pad = Box("Pad", new Vector3(0.5f, 0, 0));
        var car = Box("Car", Vector3.Zero, new Vector3(0.8f));
        Body(car, kinematic: true);
        Record(log, car);
        host.Step(3);
        Assert.Empty(log);

        pad.IsTrigger = true;
        host.Step(2);
        Assert.Equal(["Car<Pad"], log);
        // With 0.2 as half extents the query covers x 0.3 to 0.7 and so catches the car, which
        // reaches 0.4. The names are sorted because the order of the results is not under test.
        Assert.Equal(["Car", "Pad"], Physics.OverlapBox(new Vector3(0.5f, 0, 0), new Vector3(0.2f)).Select(c => c.Name).Order());

        pad.IsTrigger = false;
        host.Step(2);
        Assert.Equal(["Car<Pad", "Car>Pad"], log);
        // Coming from x 2 the ray meets the pad's face at 1 before the car's at 0.4, so the pad
        // must still be found after changing kind twice.
        Assert.True(Physics.Raycast(new Vector3(2, 0, 0), new Vector3(-1, 0, 0), out var hit, 10f));
        Assert.Equal("Pad", hit.Collider.Name);
    }
}
