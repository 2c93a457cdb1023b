/*
 * Follows the on-screen message through its pop, rise and fade by advancing simulated time and
 * sampling scale, height and opacity at chosen moments. Make gives the text a resting place and
 * scale that differ from the usual ones and lets the manager record them, so later values must be
 * derived from what was recorded.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Progression;

public class ScreenTextManagerTests
{
    /// <summary>
    /// Position and scale must be set before the step, because the manager takes its record by the
    /// end of it; textPos is then (0, 50, 0).
    /// </summary>
    private static ScreenTextManager Make(HeadlessHost host)
    {
        var stm = ScreenTextBuilder.Build();
        // A resting place away from the origin, so the rise is measured from the recorded one.
        stm.myText.Transform.LocalPosition = new Vector3(0, 50, 0);
        stm.myText.Transform.LocalScale = new Vector3(2f);
        host.Step();
        return stm;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_message_pops_to_one_point_two_fades_in_rises_200_and_unless_a_tutorial_fades_out_after_1_3_s(bool tutorial)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var stm = Make(host);
        var text = stm.myText;
        var t = text.Transform;
        Assert.Same(stm, ScreenTextManager.instance);
        Assert.Equal(new Vector3(0, 50, 0), stm.textPos);

        stm.CreateText("Purchases restored", tutorial);
        Assert.Equal("Purchases restored", text.Value);
        Assert.Equal(0f, text.Alpha);
        Assert.Equal(Vector3.Zero, t.LocalScale);

        // The advances add up, so the samples fall 0.25, 0.5, 0.6, 0.7, 1.25, 1.75 and 2.35 s
        // after CreateText.
        host.Advance(0.25);
        Assert.Equal(2.4f, t.LocalScale.X, 2);       // peak: 1.2 times the recorded scale
        host.Advance(0.25);
        Assert.Equal(2f, t.LocalScale.X, 3);
        host.Advance(0.1);
        Assert.Equal(250f, t.LocalPosition.Y, 2);    // recorded y + 200 after 0.6 s
        Assert.InRange(text.Alpha, 0.5f, 0.999f);   // still fading in
        host.Advance(0.1);
        Assert.Equal(1f, text.Alpha, 3);
        host.Advance(0.55);                          // 1.25 s: the hold
        Assert.Equal(1f, text.Alpha, 3);
        host.Advance(0.5);                           // 1.75 s
        // A tutorial message stays fully visible until DeleteText; any other is partway through
        // its fade here.
        if (tutorial) Assert.Equal(1f, text.Alpha, 3);
        else Assert.InRange(text.Alpha, 0.05f, 0.95f);
        host.Advance(0.6);                           // 2.35 s
        Assert.Equal(tutorial ? 1f : 0f, text.Alpha, 3);
    }

    [Fact]
    public void A_new_message_restarts_from_the_recorded_place_and_DeleteText_fades_out_in_0_4_s()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var stm = Make(host);
        var text = stm.myText;
        // A second manager must not take over the instance while the first is alive.
        var second = ScreenTextBuilder.Build();
        Assert.Same(stm, ScreenTextManager.instance);
        Assert.NotSame(second, ScreenTextManager.instance);

        stm.CreateText("One", false);
        // At 1.5 s the first message is already fading out, so there is a running fade for the
        // next call to cancel. The second is a tutorial message, so only a leftover fade could
        // lower its opacity.
        host.Advance(1.5);
        stm.CreateText("Two", true);
        Assert.Equal(0f, text.Alpha);
        Assert.Equal(50f, text.Transform.LocalPosition.Y);
        host.Advance(2.5); // the first message's fade-out must not reach the second
        Assert.Equal(1f, text.Alpha, 3);
        Assert.Equal(250f, text.Transform.LocalPosition.Y, 2);

        stm.DeleteText();
        host.Advance(0.2);
        Assert.InRange(text.Alpha, 0.05f, 0.95f);
        // 0.45 s in total, just past the 0.4 s fade.
        host.Advance(0.25);
        Assert.Equal(0f, text.Alpha);
    }
}
