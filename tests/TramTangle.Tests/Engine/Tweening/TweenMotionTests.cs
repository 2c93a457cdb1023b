/*
 * Covers the tweens whose path is more than a straight blend: jumps, shakes, punches, rotations
 * and colours. Each test steps a temporary headless host frame by frame at 1/60 s and checks the
 * path as well as the end, because these effects can land correctly and still move wrongly in
 * between. Shakes and punches must also give the target back exactly its starting value.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class TweenMotionTests
{
    /// <summary>
    /// The jump lasts 30 frames, shared evenly by the hops, and each hop peaks in its middle. With
    /// 5 hops a hop is 6 frames and the first peak is at frame 3.
    /// </summary>
    [Theory]
    [InlineData(1, 15)]
    [InlineData(5, 3)]
    [InlineData(3, 5)]
    public void Jump_rises_power_above_the_line_in_each_hop_and_lands_on_the_end(int hops, int frameOfFirstPeak)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0, 1, 0);
        var end = new Vector3(3, 2, 0);
        t.DOJump(end, 1.5f, hops, 0.5f).SetEase(Ease.Linear);

        var heights = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            // The line runs from (0, 1) to (3, 2), so y rises by a third of x. Subtracting it
            // leaves just the height of the hop.
            var line = 1f + t.Position.X / 3f; // y of the straight line under the current x
            heights.Add(t.Position.Y - line);
        }
        Assert.Equal(end, t.Position);
        Assert.Equal(1.5f, heights.Max(), 1e-2f);
        // Looks for the peak within the first hop, because later hops reach about the same height
        // and rounding could make one of them the highest. The + 1 turns the list index into a
        // frame number.
        Assert.Equal(frameOfFirstPeak, heights.IndexOf(heights.Take(30 / hops).Max()) + 1);
        Assert.All(heights, h => Assert.InRange(h, -1e-4f, 1.5f + 1e-4f));
        // Between hops the arc touches the line again.
        if (hops > 1) Assert.Contains(heights, h => MathF.Abs(h) < 1e-4f);
    }

    [Fact]
    public void Shake_stays_within_strength_and_returns_to_the_origin()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var origin = new Vector3(2, 0.5f, -1);
        t.Position = origin;
        var strength = new Vector3(0.5f, 0f, 0.25f);
        // The strength is given per axis here, and its zero Y must keep that axis exactly still.
        t.DOShakePosition(0.6f, strength, vibrato: 20);
        var maxX = 0f;
        for (var i = 0; i < 36; i++)
        {
            host.Step();
            var d = t.Position - origin;
            Assert.InRange(MathF.Abs(d.X), 0f, strength.X + 1e-5f);
            Assert.Equal(0f, d.Y);
            Assert.InRange(MathF.Abs(d.Z), 0f, strength.Z + 1e-5f);
            maxX = MathF.Max(maxX, MathF.Abs(d.X));
        }
        // The range checks above would also pass for a shake that never moves, so some real
        // movement is demanded.
        Assert.True(maxX > 0.2f, $"barely moved: {maxX}");
        Assert.Equal(origin, t.Position);
    }

    /// <summary>
    /// Each run gets its own host, so equal paths mean that the random offsets depend on nothing
    /// carried over from an earlier run. A single number as strength limits the length of the
    /// offset, not each axis.
    /// </summary>
    [Fact]
    public void Shake_is_repeatable_per_host_and_uniform_strength_is_a_radius()
    {
        List<Vector3> Run()
        {
            using var host = HeadlessHost.CreateTemporary();
            using var _ = host.Enter();
            var t = new GameObject("t").Transform;
            t.DOShakePosition(0.5f, 0.3f);
            var path = new List<Vector3>();
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                path.Add(t.Position);
            }
            return path;
        }

        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.All(a, p => Assert.InRange(p.Length(), 0f, 0.3f + 1e-5f));
        Assert.Equal(Vector3.Zero, a[^1]);
    }

    [Fact]
    public void Shake_rotation_returns_to_the_original_rotation()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        t.Rotation = Euler.ToQuaternion(0, 30, 0);
        var start = t.Rotation;
        t.DOShakeRotation(0.5f, new Vector3(0, 20, 0));
        // A third of the way in the rotation must differ from the start, otherwise the final check
        // would prove nothing.
        host.Step(10);
        Assert.NotEqual(start, t.Rotation);
        host.Step(20);
        Assert.Equal(start, t.Rotation);
    }

    [Fact]
    public void Punch_scale_swings_out_and_settles_back_on_the_start_scale()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        t.LocalScale = new Vector3(2);
        // The punch adds up to 0.5 to a scale of 2, so the highest value comes close to 2.5. With
        // elasticity 0 it swings outwards only and must not dip below 2.
        t.DOPunchScale(new Vector3(0.5f), 0.5f, vibrato: 4, elasticity: 0f);
        var ys = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            ys.Add(t.LocalScale.Y);
        }
        Assert.InRange(ys.Max(), 2.4f, 2.5f);
        Assert.All(ys, y => Assert.True(y >= 2f - 1e-5f, $"went below the start with elasticity 0: {y}"));
        Assert.Equal(new Vector3(2), t.LocalScale);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_spin_beyond_360()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var fast = new GameObject("fast").Transform;
        var spin = new GameObject("spin").Transform;
        // Turning to 270° the short way is a turn of -90°, which reads back as 315° halfway, since
        // the angles are reported from 0 to 360.
        fast.DORotate(new Vector3(0, 270, 0), 0.5f).SetEase(Ease.Linear);
        // FastBeyond360 keeps the full turn. The short way to 360° would be no turn at all, yet
        // halfway this one stands at 180°.
        spin.DORotate(new Vector3(0, 360, 0), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(315f, fast.EulerAngles.Y, 1e-2f); // -45°: the short way round to -90°
        Assert.Equal(180f, spin.EulerAngles.Y, 1e-2f);
        host.Step(15);
        Assert.Equal(270f, fast.EulerAngles.Y, 1e-2f);
        Assert.Equal(0f, spin.EulerAngles.Y, 1e-2f);
    }

    /// <summary>
    /// A plain object that is no scene component, to show that implementing IColorTarget is enough
    /// to be tweened and to be found by IsTweening.
    /// </summary>
    private sealed class Swatch : IColorTarget
    {
        public Color Color { get; set; } = Color.Black;
    }

    [Fact]
    public void Colour_and_fade_reach_their_ends_and_fade_keeps_the_other_channels()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var shape = new GameObject("s").AddComponent<ShapeRenderer>();
        var text = new GameObject("t").AddComponent<TextMesh>();
        var swatch = new Swatch();
        shape.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        shape.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        text.DOColor(Color.Red, 0.5f).SetEase(Ease.Linear);
        swatch.DOColor(new Color(1, 1, 1, 0), 0.5f);

        host.Step(15);
        Assert.Equal(0.5f, shape.Color.A, 1e-4f);
        // Compared without tolerance: a fade must leave red untouched, not write back a
        // recalculated value.
        Assert.Equal(0.2f, shape.Color.R);
        // Colours compare exactly, so the two blended channels are rounded to 4 decimals first.
        Assert.Equal(new Color(1f, 0.5f, 0.5f), text.Color with { G = MathF.Round(text.Color.G, 4), B = MathF.Round(text.Color.B, 4) });
        Assert.True(Tweens.IsTweening(swatch));
        Assert.True(Tweens.IsTweening(shape));
        host.Step(15);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), shape.Color);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(new Color(1, 1, 1, 0), swatch.Color);

        text.DOColor(Color.Blue, 1f);
        // The earlier tween on this text has finished and no longer counts, so one is killed.
        Assert.Equal(1, text.DOKill());
    }
}
