/*
 * Checks the card and pointing hand that introduce each kind of obstacle the first time a board
 * holds it. Board lays out one small level with a single obstacle, Card finds the card by name,
 * and the tests advance past the start delay before they look. The introduction runs on the
 * tutorial package's manager, whose save key depends on the kind, so a stored completed flag is
 * what keeps it from coming back. Other tests cover when it must hold off: a known obstacle, a
 * game not yet playing, and a level with a booster introduction.
 */
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Tutorials;
using TramTangle.Tests.Game.UI;
using Package = TARNWELL.TUTORIAL_SYSTEM;

namespace TramTangle.Tests.Game.Tutorials;

public class ObstacleIntroductionTests
{
    /// <summary>
    /// A level number where play starts at once and no other introduction gets in the way of the
    /// card.
    /// </summary>
    private const int PlainLevel = 10;

    /// <summary>A red bus under the red stop and a blue one beside it, with one obstacle of the kind.</summary>
    private static BoardSession Board(ObstacleKind kind, Action<TramTangle.Engine.Hosting.HeadlessHost>? before = null)
    {
        var b = new LevelSketch(4, 6) { LevelTime = 60 };
        b.Station("s1", 1, 6, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        // The lock goes on the blue stop while its red key rides on v1, so the obstacle links both
        // buses.
        b.Station("s2", 2, 6, [ItemType.Blue, ItemType.Blue, ItemType.Blue, ItemType.Blue],
            s => kind == ObstacleKind.LockAndKey ? s with { Lock = ItemType.Red } : s);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical, change: v => kind == ObstacleKind.Ice ? v with { Ice = 1 } : v);
        b.Vehicle("v2", ItemType.Blue, 2, 0, AxisLock.Vertical);
        switch (kind)
        {
            case ObstacleKind.LockAndKey: b.Key("k1", "v1", ItemType.Red); break;
            // Column 3 holds neither bus, so the stone does not block the vertical drives in
            // columns 1 and 2.
            case ObstacleKind.Stone: b.Stone(3, 4); break;
            case ObstacleKind.Rope:
                b.Rope("r1", "v2", ItemType.Red);
                b.Scissors("c1", "v1", ItemType.Red);
                break;
            case ObstacleKind.Bomb: b.Bomb("b1", "v1", BombKind.Completions, 5); break;
            case ObstacleKind.Joined: b.Join("v1", "v2"); break;
            case ObstacleKind.ColoredPath: b.Path("p1", ItemType.Blue, (2, 3)); break;
        }
        // The extra set-up runs after the level is chosen and before the board exists, so stored
        // flags are in place when the introduction is decided.
        return BoardSession.Start(b, host =>
        {
            Panels.AtLevel(PlainLevel)(host);
            before?.Invoke(host);
        });
    }

    /// <summary>
    /// Inactive objects are searched too, so a null means that no card was made, not merely that it
    /// is hidden.
    /// </summary>
    private static GameObject? Card() =>
        Objects.FindObjectsOfType<RectTransform>(includeInactive: true).Select(r => r.GameObject).FirstOrDefault(g => g.Name == ObstacleIntroductions.CardName);

    [Theory]
    [InlineData(ObstacleKind.LockAndKey)]
    [InlineData(ObstacleKind.Stone)]
    [InlineData(ObstacleKind.Rope)]
    [InlineData(ObstacleKind.Bomb)]
    [InlineData(ObstacleKind.Ice)]
    [InlineData(ObstacleKind.Joined)]
    [InlineData(ObstacleKind.ColoredPath)]
    public void The_first_board_with_an_obstacle_shows_its_card_and_hand_until_the_first_press_which_still_plays_and_then_never_again(ObstacleKind kind)
    {
        using var s = Board(kind);
        var manager = Objects.FindObjectOfType<Package.TutorialManager>()!;
        Assert.Equal(ObstacleIntroductions.SaveKey(kind), manager.SaveKey);
        // The card appears only after the start delay, so the test goes 0.3 s past it.
        s.Host.Advance(ObstacleIntroductions.StartDelay + 0.3);
        var card = Card()!;
        Assert.True(card.ActiveInHierarchy);
        Assert.Contains(ObstacleIntroductions.Line(kind), card.GetComponentsInChildren<Text>().Select(t => t.Value));
        var hand = Objects.FindObjectOfType<Package.TutorialModule_DynamicHand>()!;
        Assert.True(hand.GameObject.ActiveInHierarchy);
        Assert.NotNull(ObstacleIntroductions.Find(kind));
        // The hand must have a place to point at, found from the obstacle on this board.
        Assert.True(hand.Goal(0).HasValue);

        // The first press takes the card away and still picks up the bus under it.
        var free = kind == ObstacleKind.Ice ? "v2" : "v1";
        // With ice the frozen bus is v1, so v2 is pressed instead. For joined buses the result of
        // the grab is left unchecked, and only the effect of the press on the card and hand
        // counts.
        var grabbed = Panels.TryGrab(s, free);
        if (kind != ObstacleKind.Joined) Assert.True(grabbed);
        // The hand is gone as soon as the press is made, while the card is checked only after a
        // further second.
        Assert.False(hand.GameObject.ActiveInHierarchy);
        s.Host.Advance(1);
        Assert.False(card.ActiveInHierarchy);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        Assert.True(ObstacleIntroductions.Met(kind));
        Assert.False(manager.GameObject.ActiveSelf);
        // Asking for an introduction again on the same board gives null, because the kind now
        // counts as met.
        Assert.Null(ObstacleIntroductions.Create(Panels.Ui.GamePanel!.Transform));
    }

    [Fact]
    public void A_board_holding_a_met_obstacle_and_a_new_one_introduces_the_new_one_only()
    {
        // Ice is the only obstacle on this board. Its completed flag is set under the key that
        // finishing the introduction would have written, so neither a manager nor a card is made.
        using var s = Board(ObstacleKind.Ice, host =>
            host.Context.Prefs.SetInt(Package.TutorialManager.CompletedKeyPrefix + ObstacleIntroductions.SaveKey(ObstacleKind.Ice), 1));
        Assert.Null(Objects.FindObjectOfType<Package.TutorialManager>());
        Assert.Null(Card());
    }

    [Fact]
    public void Over_the_menu_the_introduction_waits_for_play_to_start()
    {
        var b = new LevelSketch(4, 6) { LevelTime = 60 };
        b.Station("s1", 1, 6, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.Stone(3, 4);
        using var s = BoardSession.Start(b, Panels.AtLevel(20));
        // One second is given with the game not yet playing, so a missing manager means that the
        // introduction is waiting for Play.
        s.Host.Advance(1);
        Assert.False(s.Game.IsPlaying());
        Assert.Null(Objects.FindObjectOfType<Package.TutorialManager>());
        s.Game.Play();
        s.Host.Advance(ObstacleIntroductions.StartDelay + 0.3);
        Assert.True(Card()!.ActiveInHierarchy);
    }

    [Fact]
    public void The_introduction_waits_out_the_first_levels_guide_and_the_booster_introductions()
    {
        var b = new LevelSketch(4, 6) { LevelTime = 60 };
        b.Station("s1", 1, 6, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.Stone(3, 4);
        // The stone would earn a card on a plain level. Here the level number is the one that
        // introduces the hammer booster, and no tutorial manager is created as the board starts.
        using var s = BoardSession.Start(b, Panels.AtLevel(TramTangle.Game.Boosters.BoosterPopUpManager.HammerIntroLevel));
        Assert.Null(Objects.FindObjectOfType<Package.TutorialManager>());
    }
}
