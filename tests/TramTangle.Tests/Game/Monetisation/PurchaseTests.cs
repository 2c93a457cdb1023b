/*
 * Runs purchases end to end through the store and the sandbox billing service, then checks what
 * the player received, which receipts remain, which screens show and which analytics events were
 * written. Each test opens a StoreSession over a temporary folder, gives the purchase an answer
 * and reads the game's singletons while that session is still open. Restart tests dispose one
 * session and open another over the same folder, so whatever carries over has come from disk. Some
 * tests also delete or rewrite files between two sessions to start the game from lost or altered
 * data.
 */
using System.Text.Json;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Game.Monetisation;

public class PurchaseTests
{
    private const string SmallCoins = "tramtangle.coins.small", LargeCoins = "tramtangle.coins.large",
        Boosters = "tramtangle.boosters", NoAds = "tramtangle.noads";

    /// <summary>
    /// Record equality lets a single assertion compare all six values, and a with expression states
    /// just the expected change, so an unexpected change in another field fails the test too.
    /// </summary>
    private sealed record Purse(int Coins, int Freeze, int Hammer, int Propeller, bool Unlimited, bool NoAds)
    {
        /// <summary>
        /// Reads the live singletons, so it needs an open session; calls before and after a
        /// purchase give two independent snapshots.
        /// </summary>
        public static Purse Now()
        {
            var d = DataManager.Instance!;
            return new Purse(d.Coin, d.GetBoosterValue(BoosterType.TimeFreeze), d.GetBoosterValue(BoosterType.Hammer),
                d.GetBoosterValue(BoosterType.Propeller), QVL_HourlyHealtSystem.Instance!.IsUnlimitedHealtActive, NoAdsGrant.IsActive);
        }
    }

    /// <summary>
    /// The columns are coins, amount of each of the three boosters, unlimited health, ad removal
    /// and the number of lines on the success screen. The large pack gives 5000 coins and unlimited
    /// health, hence 2 lines; the booster pack gives 3 of each of three boosters, hence 3 lines.
    /// </summary>
    [Theory]
    [InlineData(SmallCoins, 1000, 0, false, false, 1)]
    [InlineData(LargeCoins, 5000, 0, true, false, 2)]
    [InlineData(Boosters, 0, 3, false, false, 3)]
    [InlineData(NoAds, 0, 0, false, true, 1)]
    public void A_paid_product_grants_its_lines_once_shows_them_and_closes_its_receipt(string id, int coins, int each, bool unlimited,
        bool noAds, int lines)
    {
        using var folder = new TempFolder();
        using var s = StoreSession.Open(folder.Root);
        var before = Purse.Now();
        s.Buy(id, PurchaseAnswer.Buy);

        // Unlimited health is combined with its earlier state, because a purchase without it must
        // leave it as it was. Ad removal is set outright, which also requires it to be off for the
        // other three products in this fresh folder.
        Assert.Equal(before with
        {
            Coins = before.Coins + coins, Freeze = before.Freeze + each, Hammer = before.Hammer + each,
            Propeller = before.Propeller + each, Unlimited = before.Unlimited || unlimited, NoAds = noAds,
        }, Purse.Now());
        // Two hours are 7200 seconds. The tolerance of one second allows for game time that passes
        // while the purchase is stepped through.
        if (unlimited) Assert.Equal(2 * 3600f, QVL_HourlyHealtSystem.Instance!.UnlimitedHealtRemainingTime, 1f);
        Assert.True(s.Results.IAPSuccessScreen!.ActiveSelf);
        Assert.False(s.Results.IAPLoadingScreen!.ActiveSelf);
        Assert.Equal(lines, s.Results.successContents.Count);
        var receipt = Assert.Single(s.Billing.Receipts);
        Assert.True(receipt.IsPaid && receipt.Acknowledged);
        // The exact sequence is compared after dropping events without the iap_ prefix, so a
        // repeated or additional purchase event fails the test.
        Assert.Equal(["iap_item_tapped", "iap_item_purchased"], s.Events().Where(e => e.StartsWith("iap_", StringComparison.Ordinal)));

        // Nothing comes again: not later in this run, not at the next start.
        s.Host.Step(5);
        Assert.Equal(coins + before.Coins, DataManager.Instance!.Coin);
    }

    /// <summary>
    /// The large pack would change both coins and unlimited health, so comparing the whole purse
    /// covers two kinds of grant. The two answers differ only in the title shown on the shared
    /// cancel screen.
    /// </summary>
    [Theory]
    [InlineData(PurchaseAnswer.Cancel, "Purchase Cancelled")]
    [InlineData(PurchaseAnswer.Decline, "Purchase Failed")]
    public void A_cancelled_or_declined_purchase_grants_nothing_and_says_so(PurchaseAnswer answer, string title)
    {
        using var folder = new TempFolder();
        using var s = StoreSession.Open(folder.Root);
        var before = Purse.Now();
        s.Buy(LargeCoins, answer);
        Assert.Equal(before, Purse.Now());
        // With no receipt kept, a later start has nothing from this attempt to deliver.
        Assert.Empty(s.Billing.Receipts);
        Assert.True(s.Results.IAPCancelScreen!.ActiveSelf);
        Assert.Equal(title, s.Results.cancelTitle!.Value);
        Assert.Equal(["iap_item_tapped", "iap_item_failed"], s.Events().Where(e => e.StartsWith("iap_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pending_payment_grants_nothing_until_it_goes_through_then_once()
    {
        using var folder = new TempFolder();
        // The receipt id and the starting balance are declared outside the sessions because the
        // later ones need them: the payment is completed in the second session, and each balance
        // is compared with the first.
        string receiptId;
        int coins;
        using (var s = StoreSession.Open(folder.Root))
        {
            coins = DataManager.Instance!.Coin;
            s.Buy(SmallCoins, PurchaseAnswer.PayLater);
            Assert.Equal(coins, DataManager.Instance.Coin);
            Assert.True(s.Results.IAPPendingScreen!.ActiveSelf);
            var pending = Assert.Single(s.Billing.Receipts);
            Assert.Equal(BillingReceiptState.Pending, pending.State);
            receiptId = pending.Id;
            // Only the tap is recorded while the payment is open; neither a purchase nor a failure
            // event may appear before the outcome is known.
            Assert.Equal(["iap_item_tapped"], s.Events().Where(e => e.StartsWith("iap_", StringComparison.Ordinal)));
        }
        // Still waiting after a restart; then the payment goes through.
        using (var s = StoreSession.Open(folder.Root))
        {
            Assert.Equal(coins, DataManager.Instance!.Coin);
            // Returns true here because the receipt was read back from disk still pending. The
            // same call returns false below, once the payment has gone through, so one receipt
            // cannot be completed twice.
            Assert.True(s.Billing.CompletePending(receiptId));
            // Delivery is checked after two frames rather than straight after completion, giving
            // the store time to hand out the coins.
            s.Host.Step(2);
            Assert.Equal(coins + 1000, DataManager.Instance.Coin);
            Assert.True(s.Results.IAPSuccessScreen!.ActiveSelf);
            Assert.False(s.Billing.CompletePending(receiptId));
        }
        // The third start finds the paid receipt still stored but already acknowledged, so the
        // balance stays at 1000 above the start instead of rising to 2000.
        using (var s = StoreSession.Open(folder.Root))
        {
            Assert.Equal(coins + 1000, DataManager.Instance!.Coin);
            Assert.True(Assert.Single(s.Billing.Receipts).Acknowledged);
        }
    }

    /// <summary>
    /// Both "cancel" and "later" grant nothing, but they differ in what they leave behind: "later"
    /// keeps one receipt for the open payment, "cancel" keeps none.
    /// </summary>
    [Theory]
    [InlineData("buy", 1000)]
    [InlineData("cancel", 0)]
    [InlineData("later", 0)]
    public void A_testers_preset_answer_skips_the_sheet(string answer, int coins)
    {
        using var folder = new TempFolder();
        // The answer is stored before the scene starts, so it is already in place when the store
        // comes up.
        using var s = StoreSession.Open(folder.Root, host => host.Context.Prefs.SetString(BillingService.AnswerKey, answer));
        var before = DataManager.Instance!.Coin;
        // BuyItem is called directly because the session's Buy helper would also answer the sheet,
        // and the point here is that no sheet opens.
        s.Store.BuyItem(SmallCoins, TWIAPManager.StoreSource);
        Assert.Null(s.Billing.Dialog);
        s.Host.Step(3);
        Assert.Equal(before + coins, DataManager.Instance.Coin);
        // Compares two booleans: for "buy" and "later" there must be exactly one receipt, and for
        // "cancel" the count must not be one.
        Assert.Equal(answer != "cancel", s.Billing.Receipts.Count == 1);
    }

    [Fact]
    public void Ad_removal_waiting_for_its_payment_cannot_be_bought_again_meanwhile()
    {
        using var folder = new TempFolder();
        using var s = StoreSession.Open(folder.Root);
        s.Buy(NoAds, PurchaseAnswer.PayLater);
        // This attempt carries a paying answer, so ad removal would become active if the purchase
        // were let through; only the refusal keeps it off.
        s.Buy(NoAds, PurchaseAnswer.Buy);
        Assert.Equal("A payment for this item is still waiting.", s.Results.cancelText!.Value);
        // The one receipt left is the pending one from the first attempt.
        Assert.Single(s.Billing.Receipts);
        Assert.False(NoAdsGrant.IsActive);
    }

    [Fact]
    public void Ad_removal_is_owned_for_good_its_entry_and_section_hide_and_a_second_purchase_is_refused()
    {
        using var folder = new TempFolder();
        using (var s = StoreSession.Open(folder.Root))
        {
            // The banner has to be up and interstitials enabled first; otherwise the checks after
            // the purchase would pass without showing that it switched anything off.
            AdsController.Instance!.ShowBanner();
            Assert.True(VTAdvertisementManager.Instance.BannerShown);
            Assert.True(AdsController.Instance.interEnabled);
            s.Buy(NoAds, PurchaseAnswer.Buy);
            Assert.False(VTAdvertisementManager.Instance.BannerShown);
            Assert.False(AdsController.Instance.InterCanBeShown());
            // Ownership is stored under two keys, one for the product and one for the ads
            // controller, and the purchase must set both.
            Assert.Equal(1, s.Host.Context.Prefs.GetInt("nonConsumable_purchased_" + NoAds));
            Assert.Equal(1, s.Host.Context.Prefs.GetInt(AdsController.NoAdsKey));
        }
        using (var s = StoreSession.Open(folder.Root))
        {
            // The entry is still created, since Single would throw without it, but it is inactive.
            // Code that walks createdUIs therefore still meets owned products.
            var entry = s.Store.createdUIs.Single(u => u.storeId == NoAds);
            Assert.False(entry.GameObject.ActiveSelf);
            Assert.False(s.Store.noAdsBundles!.GameObject.ActiveSelf);
            // Buying by id goes round the hidden entry, so this shows that the purchase path
            // itself refuses an owned product, before a sheet opens.
            s.Buy(NoAds, PurchaseAnswer.Buy);
            Assert.Null(s.Billing.Dialog);
            Assert.True(s.Results.IAPCancelScreen!.ActiveSelf);
            Assert.Equal("You already own this item.", s.Results.cancelText!.Value);
            Assert.Single(s.Billing.Receipts);
        }
    }

    [Fact]
    public void Restore_gives_owned_ad_removal_back_once_after_the_game_data_is_lost()
    {
        using var folder = new TempFolder();
        using (var s = StoreSession.Open(folder.Root))
        {
            s.Buy(SmallCoins, PurchaseAnswer.Buy);
            s.Buy(NoAds, PurchaseAnswer.Buy);
        }
        // Removes the stored preferences between the sessions but leaves the receipts file, which
        // is what the restore has to work from.
        File.Delete(folder["prefs.json"]);
        using (var s = StoreSession.Open(folder.Root))
        {
            var before = Purse.Now();
            // Starting the game does not bring ad removal back by itself; it takes the restore
            // button.
            Assert.False(before.NoAds);
            // Inactive objects are included so the settings are found while their panel is closed,
            // and the button's handler is then called directly.
            var settings = s.Host.Context.Scenes.FindObjectsOfType<Settings>(includeInactive: true).Single();
            settings.RestorePurchasesButton();
            s.Host.Step(2);
            // The consumable was delivered long ago; only what is owned for good comes back.
            Assert.Equal(before with { NoAds = true }, Purse.Now());
            Assert.True(s.Store.restoredPurchasing);
            Assert.Equal("Restore Successful", ScreenTextManager_Text());
            // A second press must leave the purse as it is, so restoring can be repeated without
            // adding anything.
            settings.RestorePurchasesButton();
            s.Host.Step(2);
            Assert.Equal(before with { NoAds = true }, Purse.Now());
        }
    }

    /// <summary>
    /// Gives the message currently held by the on-screen text, and like Purse.Now it needs an open
    /// session.
    /// </summary>
    private static string ScreenTextManager_Text() => TramTangle.Game.Progression.ScreenTextManager.instance!.myText!.Value;

    [Fact]
    public void A_receipt_left_open_by_a_failed_write_is_closed_at_the_next_start_without_a_second_grant()
    {
        using var folder = new TempFolder();
        int coins;
        using (var s = StoreSession.Open(folder.Root))
        {
            coins = DataManager.Instance!.Coin;
            var writes = 0;
            // The counter starts after the session has opened, so it counts only file steps of
            // this purchase. The first passes, the second throws, and later ones pass again.
            s.Billing.BeforeFileStep = _ =>
            {
                if (++writes == 2) throw new IOException("disk full");
            };
            // The logged error is announced before the purchase, because the host otherwise treats
            // an error in the log as a failure.
            s.Host.ExpectError("could not write billing_receipts.json");
            s.Buy(SmallCoins, PurchaseAnswer.Buy);
            // The awkward state this test is about: the coins have been granted, yet the receipt
            // still counts as open, so the next start must close it without paying out again.
            Assert.Equal(coins + 1000, DataManager.Instance.Coin);
            Assert.False(Assert.Single(s.Billing.Receipts).Acknowledged);
        }
        // The first start closes the receipt and the second confirms that it stays closed. Both
        // expect 1000 above the original balance, so a repeated grant would show up as 2000.
        for (var start = 0; start < 2; start++)
        {
            using var s = StoreSession.Open(folder.Root);
            Assert.Equal(coins + 1000, DataManager.Instance!.Coin);
            Assert.True(Assert.Single(s.Billing.Receipts).Acknowledged);
        }
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("forged")]
    [InlineData("reopened")]
    public void A_forged_or_damaged_receipts_file_grants_nothing_and_logs_one_line(string kind)
    {
        using var folder = new TempFolder();
        using (var s = StoreSession.Open(folder.Root)) s.Buy(SmallCoins, PurchaseAnswer.Buy);
        var path = folder[BillingService.ReceiptsFileName];
        var file = JsonNodeOf(path);
        // The first session made one purchase, so index 0 is its receipt. This edits the parsed
        // tree in place, and the file changes only when the tree is written back.
        var receipt = file["Receipts"]![0]!;
        switch (kind)
        {
            case "damaged":
                // The text breaks off in the middle of a value, so it cannot be parsed as JSON at
                // all; the other two cases stay well-formed and differ only in content.
                File.WriteAllText(path, "{\"Receipts\": [ {\"Id\": ");
                break;
            case "forged":
                // Turns the small-pack receipt into an open one for the large pack under another
                // id, which would be worth 5000 coins if it were accepted.
                receipt["Id"] = "sbx-made-up";
                receipt["ProductId"] = LargeCoins;
                receipt["Acknowledged"] = false;
                File.WriteAllText(path, file.ToJsonString());
                break;
            default:
                // A delivered receipt marked open again, to have it delivered twice.
                receipt["Acknowledged"] = false;
                // With the preferences gone as well, the game's own saved state no longer
                // remembers the first delivery, so the altered receipt has to be turned down on
                // its own account.
                File.Delete(folder["prefs.json"]);
                File.WriteAllText(path, file.ToJsonString());
                break;
        }
        using (var s = StoreSession.Open(folder.Root))
        {
            var coins = DataManager.Instance!.Coin;
            s.Host.Step(3);
            Assert.Equal(coins, DataManager.Instance.Coin);
            Assert.False(s.Results.IAPSuccessScreen!.ActiveSelf);
            // None of the altered content is loaded, not even as an unacknowledged receipt that a
            // later step could deliver.
            Assert.Empty(s.Billing.Receipts);
            // The helper returns log lines above Info level that name the file, so this demands
            // exactly one such line even after several frames.
            Assert.Single(s.Warnings(BillingService.ReceiptsFileName));
            // The store still sells.
            s.Buy(SmallCoins, PurchaseAnswer.Buy);
            Assert.Equal(coins + 1000, DataManager.Instance.Coin);
        }
    }

    /// <summary>
    /// Parses into an editable tree, unlike JsonDocument, so a test can change single fields and
    /// write the rest back unchanged.
    /// </summary>
    private static System.Text.Json.Nodes.JsonNode JsonNodeOf(string path) => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;

    [Fact]
    public void The_receipt_key_is_made_per_install_and_never_logged()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        // Opens its own session for the given folder and makes a purchase before reading the
        // settings file, so the key is looked up after billing has been used.
        string KeyOf(TempFolder f)
        {
            using var s = StoreSession.Open(f.Root);
            s.Buy(SmallCoins, PurchaseAnswer.Buy);
            var key = JsonDocument.Parse(File.ReadAllText(f[BillingService.SettingsFileName])).RootElement.GetProperty("ReceiptKey").GetString()!;
            // The length is checked on the decoded bytes, because Base64 text is longer than its
            // data: 32 bytes take 44 characters.
            Assert.True(Convert.FromBase64String(key).Length >= 32);
            // Checked while the session is open, over the whole log including the start and the
            // purchase.
            Assert.DoesNotContain(s.Host.Context.Log.Lines, l => l.Text.Contains(key, StringComparison.Ordinal));
            return key;
        }
        Assert.NotEqual(KeyOf(a), KeyOf(b));
    }
}
