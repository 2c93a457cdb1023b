/*
 * Plays SimpleUITween on a badge and reads its scale, position, angle and a fade image's alpha at
 * chosen moments. Element configures the badge while it is inactive and then shows it, since
 * showing is what starts the tween. At and Peak step the host and move the caller's clock along
 * with it, so the times in the tests are seconds since the badge was shown. A test that steps the
 * host itself must account for that time in its own clock.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Tests.Game.Effects;

public class SimpleUITweenTests
{
    private static SimpleUITween Element(Action<SimpleUITween> setUp, Image? fade = null)
    {
        var canvas = UiBuild.Canvas("Canvas", 0);
        var rt = UiBuild.Rect(canvas.Transform, "Badge", UiBuild.Center, Vector2.Zero, new Vector2(100, 100));
        rt.GameObject.SetActive(false);
        var tween = rt.GameObject.AddComponent<SimpleUITween>();
        tween.fadeTarget = fade;
        setUp(tween);
        rt.GameObject.SetActive(true);
        return tween;
    }

    /// <summary>Steps to the given time after the element showed and returns what f reads then.</summary>
    private static T At<T>(HeadlessHost host, ref double now, double time, Func<T> f)
    {
        // Only the difference is run, so times must not go down from one call to the next: asking
        // for 0.9 after 0.45 advances 0.45 s.
        host.Advance(time - now);
        now = time;
        return f();
    }

    /// <summary>Steps frame by frame for the given seconds; the largest value f read and when.</summary>
    private static (float value, double at) Peak(HeadlessHost host, ref double now, double seconds, Func<float> f)
    {
        // Starting from the lowest float lets negative readings count too, and the strict
        // comparison below keeps the earliest frame when the peak value repeats.
        var best = (value: float.MinValue, at: 0.0);
        // Rounding keeps a product that lands just under a whole number from losing a frame; 0.8 s
        // gives 48 steps.
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            host.Step();
            now += 1 / 60.0;
            if (f() > best.value) best = (f(), now);
        }
        return best;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    public void Punch_scale_pops_from_nothing_past_its_size_in_half_the_time_and_settles_at_one(double delay)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var e = Element(t => { t.punchScale = new Vector2(1.2f, 1.2f); t.time = 0.4f; t.delay = (float)delay; });
        var s = e.Transform;
        double now = 0;
        host.Step();
        Assert.Equal(0.001f, s.LocalScale.X, 4);
        // The single step above has already used one frame, so the clock starts there and the peak
        // time stays measured from the showing.
        now = 1 / 60.0;
        var (peak, at) = Peak(host, ref now, delay + 0.3, () => s.LocalScale.X);
        Assert.Equal(1.2f, peak, 3);
        // Half of 0.4 s is 0.2 s, so with a delay of 0.3 the peak is due at 0.5 s and accepted
        // from 0.49 to 0.53, which leaves room for whole frames.
        Assert.InRange(at, delay + 0.19, delay + 0.23);
        Assert.Equal(1f, At(host, ref now, delay + 0.43, () => s.LocalScale.X), 3);
        Assert.Equal(1f, s.LocalScale.Y, 3);
    }

    [Fact]
    public void A_pulse_loops_its_count_after_the_delay_and_a_wobble_waits_one_delay_more_with_a_linear_ease()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var e = Element(t =>
        {
            t.time = 0.8f;
            t.delay = 0.5f;
            t.loopCount = 2;
            t.scaleAmount = new Vector2(1.5f, 1.5f);
            t.rotateZ = 20f;
        });
        var s = e.Transform;
        double now = 0;
        // Still inside the 0.5 s delay, so the pulse has not moved.
        Assert.Equal(1f, At(host, ref now, 0.45, () => s.LocalScale.X), 3);
        // Peak of the first pass at delay + time/2, of the second at delay + time + time/2.
        Assert.Equal(1.5f, At(host, ref now, 0.9, () => s.LocalScale.X), 2);
        // The pulse is already past its peak here, while the wobble waits until 1.0 s, twice the
        // delay.
        Assert.Equal(0f, At(host, ref now, 0.98, () => Angle(s)), 1);
        // The wobble starts at two delays: with a linear ease, a quarter of time/4 later it has a quarter of +20.
        Assert.InRange(At(host, ref now, 1.05, () => Angle(s)), 5f - 1.7f, 5f + 1.7f);
        Assert.Equal(1f, At(host, ref now, 1.3, () => s.LocalScale.X), 2);
        Assert.Equal(1.5f, At(host, ref now, 1.7, () => s.LocalScale.X), 2);
        // Two passes and the pulse is over, back where it started; the wobble's two passes end at 2.6.
        Assert.Equal(1f, At(host, ref now, 2.2, () => s.LocalScale.X), 3);
        Assert.Equal(0f, At(host, ref now, 2.7, () => Angle(s)), 1);
        // A counted loop must leave no sequence running once its passes are done.
        Assert.DoesNotContain(e.sequences, q => q.IsActive);
    }

    [Fact]
    public void The_fade_starts_at_once_from_the_start_alpha_and_one_shots_wait_their_delay()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = UiBuild.Canvas("Other", 0);
        var image = UiBuild.Image(UiBuild.Rect(canvas.Transform, "Fade", UiBuild.Center, Vector2.Zero, new Vector2(10, 10)), Color.White);
        var e = Element(t =>
        {
            t.time = 1f;
            t.delay = 0.5f;
            t.startFade = 0.2f;
            t.endFade = 1f;
            t.addPosSingle = new Vector2(100, 0);
            t.rotateZSingle = 90f;
        }, image);
        var s = e.Transform;
        double now = 0;
        // Read before any step has run: showing the element sets the start alpha by itself.
        Assert.Equal(0.2f, image.Alpha, 3);
        Assert.Equal(0f, At(host, ref now, 0.5, () => s.LocalPosition.X), 3);
        // Half-way through the fade, with a range wide enough not to depend on the exact easing.
        Assert.InRange(image.Alpha, 0.3f, 0.9f);
        Assert.Equal(1f, At(host, ref now, 1.05, () => image.Alpha), 3);
        // The one-shots run from 0.5 to 1.5 s, so both have landed by now, half a second after the
        // fade.
        Assert.Equal(100f, At(host, ref now, 1.55, () => s.LocalPosition.X), 2);
        Assert.Equal(90f, Angle(s), 1);
    }

    [Fact]
    public void Showing_again_restarts_an_endless_bob_from_where_it_stands_instead_of_stacking_a_second_one()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var e = Element(t => { t.time = 1f; t.movePos = new Vector2(0, 40); });
        var s = e.Transform;
        double now = 0;
        Assert.Equal(40f, At(host, ref now, 0.5, () => s.LocalPosition.Y), 1);
        // One pass takes 1 s, up and back, so 3.0 s is three whole passes and the badge is hidden
        // while it stands at its starting height.
        Assert.Equal(0f, At(host, ref now, 3.0, () => s.LocalPosition.Y), 1);
        var first = e.sequences.Single();
        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        host.Step();
        // The sequence from the first showing must be dead and the list must hold just its
        // successor; otherwise two bobs would drive the same position.
        Assert.False(first.IsActive);
        Assert.Single(e.sequences);
        // 0.8 s is long enough to include the new pass's top, due about 0.5 s after the restart.
        var (top, _) = Peak(host, ref now, 0.8, () => s.LocalPosition.Y);
        Assert.Equal(40f, top, 1);
    }

    /// <summary>
    /// Folds angles above 180 into negative ones, 355 becoming -5, so a swing about zero can be
    /// compared with zero.
    /// </summary>
    private static float Angle(Transform t)
    {
        var z = t.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }
}
