/*
 * Drives the dark overlay with a hole that highlights a control, on a headless canvas holding two
 * targets of different size and place. Screen builds the canvas, the targets and the
 * CutOutManager, and each test starts an animation and samples the hole and the darkness at chosen
 * times. Expected works out where the hole should end up from the target's screen rectangle, and
 * Near compares the two to within about a pixel.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Effects;

public class CutOutTests
{
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.CreateTemporary();
        private readonly IDisposable entered;
        public readonly CutOutManager Cut;
        public readonly RectTransform A, B;

        public Screen()
        {
            // The host must be entered before any UI object is created, and the manager is built
            // before the first step so that it starts with its parts in place.
            entered = Host.Enter();
            var canvas = UiBuild.Canvas("Canvas", 0);
            A = UiBuild.Rect(canvas.Transform, "A", UiBuild.Center, new Vector2(-300, -500), new Vector2(200, 160));
            B = UiBuild.Rect(canvas.Transform, "B", UiBuild.Center, new Vector2(300, 400), new Vector2(120, 120));
            var go = new TramTangle.Engine.Scene.GameObject("CutOutManager");
            Cut = go.AddComponent<CutOutManager>();
            CutOutManager.Build(canvas.Transform, Cut);
            Host.Step();
        }

        public void Dispose()
        {
            entered.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// The hole is the target's rectangle scaled about its centre. With a scale of 1.5, for
    /// instance, a target at x 100 and 200 wide gives a width of 300 and an x of 100 + 100 - 150 =
    /// 50.
    /// </summary>
    private static RectangleF Expected(RectTransform target)
    {
        var r = target.GetScreenRect();
        float w = r.Width * CutOutManager.HoleScale, h = r.Height * CutOutManager.HoleScale;
        return new RectangleF(r.X + r.Width / 2 - w / 2, r.Y + r.Height / 2 - h / 2, w, h);
    }

    private static void Near(RectangleF expected, RectangleF actual)
    {
        Assert.Equal(expected.X, actual.X, 1f);
        Assert.Equal(expected.Y, actual.Y, 1f);
        Assert.Equal(expected.Width, actual.Width, 1f);
        Assert.Equal(expected.Height, actual.Height, 1f);
    }

    [Fact]
    public void Focus_opens_wide_and_shrinks_onto_the_target_while_the_screen_darkens_then_glides_and_ends()
    {
        using var s = new Screen();
        var cut = s.Cut;
        cut.FocusAnimation(s.A, isBox: true, opacity: 0.6f);
        s.Host.Step();
        Assert.True(cut.Showing);
        Assert.True(cut.Hole.Width > 5 * s.A.GetScreenRect().Width);
        Assert.InRange(cut.blackPanel!.Alpha, 0.001f, 0.1f);

        s.Host.Advance(CutOutManager.FadeTime);
        Near(Expected(s.A), cut.Hole);
        Assert.Equal(0.6f, cut.blackPanel.Alpha, 3);
        // A box: the corners are barely rounded.
        s.Host.Advance(0.3);
        Assert.Equal(CutOutManager.BoxCorners, cut.cutOutImage!.PixelsPerUnitMultiplier, 3);
        // The mask object itself must sit at the reported hole, since the check above reads only
        // the manager's property.
        Near(Expected(s.A), RectTransform.Of(cut.cutOutMask!.GameObject).GetScreenRect());

        // Gliding to another control keeps the screen as dark as it is and rounds the hole.
        cut.MovementAnimation(s.B, isBox: false, opacity: 0.9f);
        s.Host.Advance(0.25);
        var a = Expected(s.A);
        var b = Expected(s.B);
        // Partway through the glide the hole must be clear of both ends by more than a pixel, so
        // neither a jump nor a late start passes.
        Assert.InRange(cut.Hole.X, MathF.Min(a.X, b.X) + 1, MathF.Max(a.X, b.X) - 1);
        // The 0.9 asked for is ignored, because the screen was already dark at 0.6.
        Assert.Equal(0.6f, cut.blackPanel.Alpha, 3);
        s.Host.Advance(CutOutManager.CornerTime);
        Near(b, cut.Hole);
        Assert.Equal(CutOutManager.RoundCorners, cut.cutOutImage.PixelsPerUnitMultiplier, 3);
        // The corner radius is in the mask's own units, so it is multiplied by screen height over
        // local height. Half the hole's height makes the square target B's hole a circle.
        Assert.Equal(b.Height / 2, cut.cutOutImage.EffectiveCornerRadius * cut.Hole.Height / RectTransform.Of(cut.cutOutMask.GameObject).Rect.Height, 0.5f);

        cut.EndCutOutAnimation();
        s.Host.Advance(CutOutManager.EndTime / 2);
        Assert.InRange(cut.blackPanel.Alpha, 0.1f, 0.5f);
        s.Host.Advance(CutOutManager.EndTime / 2 + 0.05);
        Assert.False(cut.Showing);
    }

    [Fact]
    public void Gliding_with_the_screen_not_dark_darkens_it_to_the_opacity_asked()
    {
        using var s = new Screen();
        // No focus comes first, so this call has to do the darkening itself and the opacity it is
        // given does count.
        s.Cut.MovementAnimation(s.B, isBox: true, opacity: 0.5f);
        s.Host.Advance(CutOutManager.FadeTime + 0.05);
        Assert.True(s.Cut.Showing);
        Assert.Equal(0.5f, s.Cut.blackPanel!.Alpha, 3);
        Near(Expected(s.B), s.Cut.Hole);
    }
}
