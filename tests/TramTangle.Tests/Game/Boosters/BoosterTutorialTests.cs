/*
 * Checks the booster introductions of levels 8 and 13 and the guided steps behind them. Closing
 * the introduction, by its button or by Back, starts a step that points a hand at the booster's
 * button. Using the booster ends the step and stores 1 under that booster's preference key.
 * BoosterTutorialManager holds the hammer step's vehicles and hands, while CutOutManager draws the
 * dark panel with its hole.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.UI;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Boosters;

public class BoosterTutorialTests
{
    private static BoosterPopUpManager PopUps => BoosterPopUpManager.Instance!;

    private static void Press(BoardSession s, string button) => Panels.Press(s.Host, Panels.Ui.GamePanel!, button);

    /// <summary>
    /// Levels 7, 12 and 14 border the two introductions and must show nothing; null stands for
    /// that. On them BoosterTutorialManager must not be alive either.
    /// </summary>
    [Theory]
    [InlineData(7, null)]
    [InlineData(8, "Time Freeze")]
    [InlineData(12, null)]
    [InlineData(13, "Hammer")]
    [InlineData(14, null)]
    public void The_introduction_opens_once_when_play_starts_on_levels_8_and_13(int level, string? booster)
    {
        using var s = Panels.Start(Panels.AtLevel(level));
        var popUp = PopUps.boosterTutorialPopUp!;
        s.Host.Advance(1);
        Assert.Equal(booster != null, popUp.ActiveSelf);
        Assert.Equal(booster != null, BoosterTutorialManager.Instance.IsAlive());
        if (booster == null) return;
        Assert.Equal(booster, PopUps.boosterTutorialNameTxt!.Value);
        // Back answers as the pop-up's own button: it closes and the guided step begins.
        Assert.True(s.Host.Context.Ui.Back());
        Assert.False(popUp.ActiveSelf);
        Assert.True(CutOutManager.Instance!.Showing);
        // Once per play: it does not come back while the level runs.
        s.Host.Advance(2);
        Assert.False(popUp.ActiveSelf);
    }

    [Fact]
    public void The_time_freeze_step_darkens_all_but_its_button_and_ends_when_the_freeze_is_used()
    {
        using var s = Panels.Start(Panels.AtLevel(8));
        Panels.Press(s.Host, PopUps.boosterTutorialPopUp!, "ContinueButton");
        var cut = CutOutManager.Instance!;
        s.Host.Step();
        Assert.True(cut.Showing);
        s.Host.Advance(CutOutManager.FadeTime);
        Assert.Equal(0.75f, cut.blackPanel!.Alpha, 3);
        var freeze = Panels.Find(Panels.Ui.GamePanel!, "TimeFreezeButton");
        // The count badge standing out over the button's corner is lit with it.
        foreach (var part in new[] { freeze, Panels.Find(freeze, "CountBadge") })
        {
            var r = TramTangle.Engine.UI.RectTransform.Of(part).GetScreenRect();
            // The hole has to contain the whole rectangle on both axes: its near edge at or before
            // the part's, its far edge at or beyond it.
            Assert.True(cut.Hole.X <= r.X && cut.Hole.X + cut.Hole.Width >= r.X + r.Width, part.Name);
            Assert.True(cut.Hole.Y <= r.Y && cut.Hole.Y + cut.Hole.Height >= r.Y + r.Height, part.Name);
        }
        Assert.True(PopUps.tutorialHands[0].GameObject.ActiveSelf);
        Assert.False(PopUps.tutorialHands[1].GameObject.ActiveSelf);

        // A press outside the hole lands on the dark panel, not on the leave button beneath it.
        Press(s, "LeaveButton");
        Assert.False(Panels.Ui.leavePanel!.ActiveSelf);

        Press(s, "TimeFreezeButton");
        Assert.True(BoosterManager.Instance!.onTimeFreezeMode);
        // The stored 1 marks the step as done, and it is written as soon as the freeze is used,
        // before the dark panel has faded.
        Assert.Equal(1, s.Host.Context.Prefs.GetInt(BoosterTutorialManager.TimeFreezeKey, 0));
        Assert.False(PopUps.tutorialHands[0].GameObject.ActiveSelf);
        s.Host.Advance(0.6);
        Assert.False(cut.Showing);
    }

    [Fact]
    public void The_hammer_tutorial_frees_one_vehicle_keeps_the_hammer_armed_and_ends_with_the_blow()
    {
        using var s = Panels.Start(Panels.AtLevel(13));
        Panels.Press(s.Host, PopUps.boosterTutorialPopUp!, "ContinueButton");
        var tutorial = BoosterTutorialManager.Instance!;
        var target = tutorial.specificBus!;
        // Exactly one vehicle, the target, can be controlled during the step, which keeps the
        // player from moving the others. The blow gives control back to the whole list.
        Assert.All(tutorial.buses, b => Assert.Equal(ReferenceEquals(b, target), b.canControl));
        Assert.True(PopUps.tutorialHands[1].GameObject.ActiveSelf);

        Press(s, "HammerButton");
        s.Host.Advance(0.6);
        Assert.True(BoosterManager.Instance!.onHammerMode);
        // The guiding hand passes from the hammer button to the tutorial's own hand once the
        // hammer is armed.
        Assert.False(PopUps.tutorialHands[1].GameObject.ActiveSelf);
        Assert.True(tutorial.hands[0].GameObject.ActiveSelf);
        // The armed hammer cannot be put away before the blow.
        Press(s, "HammerButton");
        Assert.True(BoosterManager.Instance.onHammerMode);

        // The blow is a plain press at the target's first point, held for two steps before
        // release.
        var at = target.points[0].Position;
        s.Host.PointerDownAtWorld(at);
        s.Host.Step(2);
        s.Host.PointerUpAtWorld(at);
        s.Host.Step();
        Assert.Equal(1, s.Host.Context.Prefs.GetInt(BoosterTutorialManager.HammerKey, 0));
        Assert.All(tutorial.buses, b => Assert.True(b.canControl));
        Assert.False(tutorial.hands[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_13_after_the_hammer_tutorial_shows_the_introduction_but_no_guided_steps()
    {
        using var s = Panels.Start(host =>
        {
            // AtLevel returns an action, so it is called here with the host before the key is
            // added. The key is the one a finished hammer step stores.
            Panels.AtLevel(13)(host);
            host.Context.Prefs.SetInt(BoosterTutorialManager.HammerKey, 1);
        });
        Assert.True(PopUps.boosterTutorialPopUp!.ActiveSelf);
        // The introduction depends on the level alone, the guided step on the key as well. With
        // the key set there is no tutorial manager, no dark panel, and the vehicles stay free to
        // move.
        Assert.False(BoosterTutorialManager.Instance.IsAlive());
        Panels.Press(s.Host, PopUps.boosterTutorialPopUp, "ContinueButton");
        Assert.False(CutOutManager.Instance!.Showing);
        Assert.All(Objects.FindObjectsOfType<MoveItem>(), b => Assert.True(b.canControl));
    }
}
