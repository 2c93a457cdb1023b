/*
 * Tests the store, the no-ads bundle and the fail offer as the player meets them in the running
 * game. Each test starts a session through Panels, sets up hearts, prefs or a failed level, and
 * then calls PayWallManager or presses a button. Purchases run in two halves: the game asks for
 * one, then the test answers through BillingService, and time must advance before the result can
 * be read. Results are read from panel states, balances and the offer events in the analytics
 * lines.
 */
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Monetisation;

public class OffersTests
{
    /// <summary>
    /// Looked up at each use because every test starts its own session, and one of them starts two.
    /// </summary>
    private static PayWallManager PayWall => PayWallManager.Instance!;

    /// <summary>
    /// Takes the second word of each analytics line that mentions an offer, in logged order, so a
    /// test can compare the exact sequence of events.
    /// </summary>
    private static List<string> Offers(BoardSession s) =>
        TramTangle.Tests.Game.Economy.Analytics.Lines(s.Host).Where(l => l.Contains("offer_", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToList();

    /// <summary>
    /// Four hearts lead to the refill panel and five count as full. One heart with endless hearts
    /// active opens the store, so the endless state outweighs the count.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(1, true, true)]
    public void The_hearts_at_the_top_open_the_store_when_full_or_endless_and_else_the_refill_panel(int hearts, bool endless, bool store)
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var h = QVL_HourlyHealtSystem.Instance!;
        h.Healt = hearts;
        if (endless) h.ActivateUnlimitedHealt(1);

        PayWall.TopHealthPanelClicked();

        Assert.Equal(store, PayWall.isPayWallOpen);
        Assert.Equal(!store, Panels.Ui.outOfLivesPanel!.ActiveSelf);
    }

    [Fact]
    public void The_no_ads_bundle_never_opens_by_itself_before_an_interstitial_and_then_once()
    {
        // The block ends the first session before the second starts, so the two do not run side by
        // side.
        using (var before = Panels.Start(Panels.AtLevel(20)))
        {
            Assert.False(PayWall.mainMenuNoAdsBundle!.ActiveSelf);
            Assert.Empty(Offers(before));
        }

        using var s = Panels.Start(host =>
        {
            Panels.AtLevel(20)(host);
            // Stands in for an interstitial shown earlier; this pref is the difference from the
            // first session, where the bundle stayed closed.
            host.Context.Prefs.SetInt(AdsController.FirstInterShowedKey, 1);
        });
        Assert.True(PayWall.mainMenuNoAdsBundle!.ActiveSelf);
        Assert.True(PayWall.noAdsBundleShowed);
        PayWall.NoAdsOfferCanceled();
        // Opened again from the menu button and closed: no second turn-down.
        PayWall.ShowNoAdsPanel();
        PayWall.NoAdsOfferCanceled();
        Assert.Equal(["offer_shown", "offer_rejected"], Offers(s));
    }

    [Fact]
    public void Once_shown_the_bundle_does_not_open_by_itself_again()
    {
        using var s = Panels.Start(host =>
        {
            Panels.AtLevel(20)(host);
            host.Context.Prefs.SetInt(AdsController.FirstInterShowedKey, 1);
            // The interstitial condition is met as well, so only this pref can keep the bundle
            // closed.
            host.Context.Prefs.SetInt(PayWallManager.NoAdsBundleShowedKey, 1);
        });
        Assert.False(PayWall.mainMenuNoAdsBundle!.ActiveSelf);
        Assert.Empty(Offers(s));
    }

    [Fact]
    public void Buying_the_fail_offer_on_the_fail_screen_keeps_the_level_going()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var game = GameManager.Instance!;
        game.Fail(FailReason.TimeOut);
        s.Host.Advance(1);
        Assert.True(Panels.Ui.LosePanel!.ActiveSelf);
        // Taken after the failure and before the purchase: the offer pays by reviving the level,
        // so the balance must not move.
        var coins = DataManager.Instance!.Coin;

        Panels.Press(s.Host, Panels.Ui.LosePanel, "BuyButton");
        BillingService.Instance.Answer(PurchaseAnswer.Buy);
        s.Host.Advance(1);

        Assert.False(Panels.Ui.LosePanel.ActiveSelf);
        Assert.True(game.IsPlaying());
        Assert.Equal(coins, DataManager.Instance.Coin);
        Assert.Contains("offer_accepted", Offers(s));
    }

    [Fact]
    public void The_store_grows_past_its_size_then_settles_and_slides_away_when_closed()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var card = PayWall.card!;
        var rest = card.LocalPosition;
        PayWall.ShowPayWallNormal();
        // The card starts at scale 0, overshoots to between 1.15 and 1.2 halfway through, and ends
        // at 1. The extra 0.05 s carries the clock safely past the end.
        Assert.Equal(0f, card.LocalScale.X, 2);
        s.Host.Advance(PayWallManager.OpenSeconds / 2);
        Assert.InRange(card.LocalScale.X, 1.15f, 1.2f);
        s.Host.Advance(PayWallManager.OpenSeconds / 2 + 0.05);
        Assert.Equal(1f, card.LocalScale.X, 2);

        PayWall.ClosePayWall();
        s.Host.Advance(PayWallManager.CloseSeconds / 2);
        Assert.True(card.LocalPosition.Y < rest.Y - 100);
        // The store counts as open until the slide is over, and its card then returns to the
        // resting place so that the next opening starts from there.
        Assert.True(PayWall.isPayWallOpen);
        s.Host.Advance(PayWallManager.CloseSeconds / 2 + 0.05);
        Assert.False(PayWall.isPayWallOpen);
        Assert.False(PayWall.payWall!.ActiveSelf);
        Assert.Equal(rest, card.LocalPosition);
    }

    [Fact]
    public void Once_ads_are_removed_the_menu_button_and_the_bundle_are_gone_as_soon_as_the_store_refreshes()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var button = Panels.Find(Panels.Ui.MenuPanel!, "NoAdsButton");
        Assert.True(button.ActiveSelf);

        TWIAPManager.Instance!.BuyItem(StoreCatalog.NoAdsBundleId, "no_ads_offer");
        // One step between the request and the answer, so the purchase is under way when the
        // service is told to accept it.
        s.Host.Step();
        BillingService.Instance.Answer(PurchaseAnswer.Buy);
        s.Host.Advance(1);

        Assert.False(button.ActiveSelf);
        Assert.False(PayWall.mainMenuNoAdsBundle!.ActiveSelf);
        Assert.True(AdsController.Instance!.NoAds);
        // The bundle brings boosters too, so removing the ads alone would not pass.
        Assert.Equal(5, DataManager.Instance!.GetBoosterValue(BoosterType.Hammer));
    }

    [Fact]
    public void A_fail_offer_delivered_with_no_failed_level_is_paid_out_in_coins_and_leaves_the_game_as_it_was()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var game = GameManager.Instance!;
        var status = game.GameStatus;
        var coins = DataManager.Instance!.Coin;

        // Calls the delivery directly while no level is lost, so there is nothing to revive and
        // the price of a first continue, at fail count 0, is credited instead.
        PayWall.FailOfferSucced();

        Assert.Equal(status, game.GameStatus);
        Assert.Equal(coins + game.GetKeepPlayingPriceByFailCount(0), DataManager.Instance.Coin);
        Assert.False(Panels.Ui.LosePanel!.ActiveSelf);
    }
}
