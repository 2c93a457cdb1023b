/*
 * Runs a HighLightParticleBehaviour with three stars and one glow image on a headless host for
 * five seconds, 60 steps to the second, and samples star scale and glow alpha after each step. The
 * object is put together while inactive and activated last, so the behaviour starts with its lists
 * already filled.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Effects;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Effects;

public class HighlightTests
{
    [Fact]
    public void Stars_twinkle_in_turn_half_a_second_apart_and_every_one_comes_round_again_after_the_shuffle()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = UiBuild.Canvas("Canvas", 0);
        var go = new GameObject("Highlights", canvas.Transform);
        go.SetActive(false);
        var h = go.AddComponent<HighLightParticleBehaviour>();
        for (var i = 0; i < 3; i++) h.stars.Add(UiBuild.Rect(go.Transform, "Star" + i, UiBuild.Center, Vector2.Zero, new Vector2(10, 10)).Transform);
        var glow = UiBuild.Image(UiBuild.Rect(go.Transform, "Glow", UiBuild.Center, Vector2.Zero, new Vector2(10, 10)), TramTangle.Engine.Rendering.Color.White);
        h.shinningObjs.Add(glow);
        h.shineToo = true;
        go.SetActive(true);

        var grownAt = new double[3];
        var grownAgain = new bool[3];
        for (var f = 0; f < 60 * 5; f++)
        {
            host.Step();
            for (var i = 0; i < 3; i++)
            {
                if (h.stars[i].LocalScale.X < 0.999f) continue;
                // Zero marks a star not yet seen at full size. Full size lasts many frames, so a
                // return counts only when more than 2.6 s have passed since the first sighting,
                // which the 1.5 s hold alone cannot reach.
                if (grownAt[i] == 0) grownAt[i] = host.Time;
                else if (host.Time - grownAt[i] > 2.6) grownAgain[i] = true;
            }
            // The glow rises towards 0.3 over 3 s, fades over 1 s and goes.
            if (f == 60 * 2) Assert.InRange(glow.Alpha, 0.1f, 0.299f);
            // Frames count from zero, so this is the 179th step, about 2.98 s in and just short of
            // the peak.
            if (f == 60 * 3 - 2) Assert.InRange(glow.Alpha, 0.295f, 0.3f);
            if (f == 60 * 4 + 6) Assert.False(glow.GameObject.ActiveSelf);
        }
        Assert.Equal(0.5, grownAt[1] - grownAt[0], 0.05);
        Assert.Equal(0.5, grownAt[2] - grownAt[1], 0.05);
        Assert.All(grownAgain, Assert.True);
        // The first one grew, held 1.5 s and shrank away.
        Assert.True(grownAt[0] < 0.6);
    }
}
