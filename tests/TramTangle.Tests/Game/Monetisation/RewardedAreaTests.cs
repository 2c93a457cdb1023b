/*
 * Plays a small board with one rewarded area over two cells and checks how that area opens: free
 * the first time, after a watched video later, or at once with the developer panel on. Play writes
 * the remote configuration and preferences before the board starts, TapArea raises the offer, and
 * the tests then press buttons in the pop-up. The result is read in two ways: whether the area
 * object is active, and how many cells in its column are still off the grid layer.
 */
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Monetisation;

public class RewardedAreaTests
{
    // Two cells at the board's right edge held by an area; the remote switch decides whether it shows.
    private static BoardSession Play(bool enabled = true, bool freeSeen = false, bool admin = false)
    {
        var b = new LevelSketch(4, 5) { LevelTime = 600 };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.RewardedArea("a1", (3, 2), (3, 3));
        return BoardSession.Start(b, host =>
        {
            // The remote file maps names to strings, so even the switches and the nested level
            // settings are written as text.
            var remote = new Dictionary<string, string>
            {
                ["LevelSettings"] = "{\"levelSettings\":[]}",
                ["rewarded_grids_enable"] = enabled ? "true" : "false",
                ["admin_controller"] = admin ? "true" : "false",
            };
            File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), JsonSerializer.Serialize(remote));
            if (freeSeen) host.Context.Prefs.SetInt(AdsController.FreeRewardedGridSeenKey, 1);
            // The developer panel is switched on in two places, the remote file above and this
            // local preference.
            if (admin) host.Context.Prefs.SetInt("admin_enabled", 1);
        });
    }

    /// <summary>
    /// An opened or switched-off area is inactive, so the search has to include inactive objects.
    /// Single also fails if the board holds more than one.
    /// </summary>
    private static RewardedGrid Area => Objects.FindObjectsOfType<RewardedGrid>(includeInactive: true).Single();

    /// <summary>
    /// Picks the cells whose X lies within 0.1 of column 3, which allows for float rounding, and
    /// keeps those not on the grid layer. A closed area gives 2, for rows 2 and 3; an opened one
    /// gives 0.
    /// </summary>
    private static List<Grid> HeldCells(BoardSession s) => Objects.FindObjectsOfType<Grid>()
        .Where(g => MathF.Abs(g.Transform.Position.X - s.Board.CellCentre(3, 2).X) < 0.1f).Where(g => g.GameObject.Layer != LayerManager.GridLayerIndex).ToList();

    /// <summary>
    /// Press and release each get their own frame, so the game sees a full tap on the area's first
    /// cell.
    /// </summary>
    private static void TapArea(BoardSession s)
    {
        var at = s.Board.CellCentre(3, 2);
        s.Host.PointerDownAtWorld(at);
        s.Host.Step();
        s.Host.PointerUpAtWorld(at);
        s.Host.Step();
    }

    private static RewardedGridPopUp PopUps => RewardedGridPopUp.Instance!;

    [Fact]
    public void With_the_remote_switch_off_the_area_is_hidden_and_its_cells_stay_out_of_play()
    {
        using var s = Play(enabled: false);
        Assert.False(Area.GameObject.ActiveSelf);
        Assert.Equal(2, HeldCells(s).Count);
    }

    [Fact]
    public void The_first_area_opens_for_free_and_brings_its_cells_into_play()
    {
        using var s = Play();
        Assert.True(Area.freeKit!.ActiveSelf);
        Assert.False(Area.normalKit!.ActiveSelf);
        Assert.Equal(2, HeldCells(s).Count);

        TapArea(s);
        Assert.True(PopUps.freeRewardedGridPopUp!.ActiveSelf);
        Assert.False(PopUps.rewardedGridPopUp!.ActiveSelf);
        Panels.Press(s.Host, PopUps.freeRewardedGridPopUp, "ConfirmButton");

        Assert.False(PopUps.freeRewardedGridPopUp.ActiveSelf);
        Assert.False(Area.GameObject.ActiveSelf);
        Assert.Empty(HeldCells(s));
        Assert.Equal(1, s.Host.Context.Prefs.GetInt(AdsController.FreeRewardedGridSeenKey, 0));
        // No video may be running: the free offer is settled by the confirm button alone, and the
        // seen flag stored above is what makes later areas ask for one.
        Assert.Null(VTAdvertisementManager.Instance.Showing);
    }

    /// <summary>
    /// The second value is the opposite of the first: a video closed early leaves both cells held,
    /// one watched to the end frees them.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_later_area_asks_for_a_video_and_opens_only_when_it_was_watched(bool watched, bool stillHeld)
    {
        using var s = Play(freeSeen: true);
        Assert.True(Area.normalKit!.ActiveSelf);
        TapArea(s);
        Assert.True(PopUps.rewardedGridPopUp!.ActiveSelf);

        Panels.Press(s.Host, PopUps.rewardedGridPopUp, "ConfirmButton");
        var ad = VTAdvertisementManager.Instance.Showing;
        Assert.NotNull(ad);
        // The player is told what the video pays for.
        Assert.Contains("extra space", ad!.titleText!.Value);
        // Half a second beyond the video's length lets the reward arrive; the other branch closes
        // it before any time has passed.
        if (watched) s.Host.Advance(VTAdvertisementManager.RewardedSeconds + 0.5);
        else ad!.Close();
        s.Host.Step();

        Assert.Equal(stillHeld, Area.GameObject.ActiveSelf);
        Assert.Equal(stillHeld ? 2 : 0, HeldCells(s).Count);
        // Keeps only lines for this reward and takes the second space-separated word, the event
        // name. Exactly two must remain, the tap followed by its outcome.
        Assert.Equal(["rw_ad_tapped", watched ? "rw_ad_completed" : "rw_ad_failed"],
            TramTangle.Tests.Game.Economy.Analytics.Lines(s.Host).Where(l => l.Contains("rwName=rewarded_grid")).Select(l => l.Split(' ')[1]));
    }

    [Fact]
    public void With_the_developer_panel_on_the_area_opens_at_once_without_a_video()
    {
        // The free area is marked as seen so that the video offer comes up; otherwise the missing
        // video would prove nothing about the developer panel.
        using var s = Play(freeSeen: true, admin: true);
        // The panel itself opens with the board; put it out of the way of the offer.
        TramTangle.Game.DevTools.AdminController.Instance!.AdminPanel!.SetActive(false);
        TapArea(s);
        Panels.Press(s.Host, PopUps.rewardedGridPopUp!, "ConfirmButton");

        Assert.Null(VTAdvertisementManager.Instance.Showing);
        Assert.False(Area.GameObject.ActiveSelf);
        Assert.Empty(HeldCells(s));
    }

    [Fact]
    public void Closing_the_offer_leaves_the_area_shut_and_the_board_usable()
    {
        using var s = Play(freeSeen: true);
        TapArea(s);
        Panels.Press(s.Host, PopUps.rewardedGridPopUp!, "CloseButton");

        Assert.False(PopUps.rewardedGridPopUp!.ActiveSelf);
        Assert.True(Area.GameObject.ActiveSelf);
        // Grabbing the vehicle shows that the closed offer no longer blocks input to the board.
        Assert.True(Panels.TryGrab(s, "v1"));
    }
}
