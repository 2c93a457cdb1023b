using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Effects;

namespace TramTangle.Tests.Game.Effects;

public class ParticleBurstTests
{
    // A burst on an object that moves every frame, played, stopped half-way and played again,
    // watched by one reader right after every frame and by another only now and then, after the
    // object has moved on: both see the same pieces, to the bit, where the frame left them.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(50)]
    public void Pieces_read_late_or_seldom_are_where_the_frame_left_them(int every)
    {
        using var eager = new Watch();
        using var seldom = new Watch();
        var reads = 0;
        for (var frame = 0; frame < 260; frame++)
        {
            var now = eager.Frame(frame, Watch.Reading.AtOnce);
            var late = seldom.Frame(frame, frame % every == 0 || frame == 259 ? Watch.Reading.AfterTheMove : Watch.Reading.None);
            if (late == null) continue;
            Assert.Equal(now, late);
            reads++;
        }
        Assert.True(reads >= 260 / every);
    }

    private sealed class Watch : IDisposable
    {
        private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
        private readonly GameObject carrier;
        private readonly ParticleBurst burst;

        public Watch()
        {
            using var _ = host.Enter();
            carrier = new GameObject("carrier");
            var go = Objects.Instantiate(EffectTemplates.Confetti().GameObject, carrier.Transform);
            go.Transform.LocalPosition = new Vector3(0.5f, 0.2f, -0.3f);
            burst = go.GetComponent<ParticleBurst>()!;
            host.Step();
        }

        public enum Reading { None, AtOnce, AfterTheMove }

        /// <summary>Runs a frame; the pieces as read right after it, or after the carrier moved and
        /// turned for the next frame, or null.</summary>
        public (Vector3, Vector3)[]? Frame(int frame, Reading reading)
        {
            using var _ = host.Enter();
            if (frame is 5 or 120) burst.Play();
            if (frame == 60) burst.Stop();
            host.Step();
            var seen = reading == Reading.AtOnce ? Read() : null;
            carrier.Transform.LocalPosition += new Vector3(0.03f, 0, 0.01f);
            carrier.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
            return reading == Reading.AfterTheMove ? Read() : seen;
        }

        private (Vector3, Vector3)[] Read() => burst.particles.Select(p => (p.Center, p.Size)).ToArray();

        public void Dispose() => host.Dispose();
    }
}
