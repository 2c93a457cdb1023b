/*
 * Checks the store window: how catalogue products become entries, which prices they show, how the
 * window opens and scrolls, and how a purchase made with its buttons ends. The tests start the
 * game through Panels and compare the entries in createdUIs with the products in IAPDatas they
 * were built from. Some first change what the store is built from, by adding products and calling
 * CreateUIs again, or by writing a region or remote configuration before the start.
 */
using TramTangle.Engine.UI;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;
using TramTangle.Tests.Engine.Storage;
using TramTangle.Tests.Game.UI;
using IAPData = TramTangle.Game.Monetisation.IAPData;

namespace TramTangle.Tests.Game.Monetisation;

public class StoreWindowTests
{
    /// <summary>
    /// Section and height follow from the contents: the large coin pack has two lines and gets the
    /// double height in the premium section, while the booster pack shares that section at single
    /// height.
    /// </summary>
    [Theory]
    [InlineData("tramtangle.coins.small", "CoinBundles", StoreBuilder.SingleHeight)]
    [InlineData("tramtangle.coins.large", "PremiumBundles", StoreBuilder.DoubleHeight)]
    [InlineData("tramtangle.boosters", "PremiumBundles", StoreBuilder.SingleHeight)]
    [InlineData("tramtangle.noads", "NoAdsBundles", StoreBuilder.SingleHeight)]
    public void Each_entry_takes_its_section_and_template_from_its_contents(string id, string section, float height)
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var entry = TWIAPManager.Instance!.createdUIs.Single(u => u.storeId == id);
        Assert.Equal(section, entry.Transform.Parent!.GameObject.Name);
        Assert.Equal(height, RectTransform.Of(entry.GameObject).SizeDelta.Y);
        var product = TWIAPManager.Instance.IAPDatas.Single(p => p.StoreID == id);
        // Sequences are compared in order, so the entry must list its lines just as the product
        // does.
        Assert.Equal(product.AllItems.Select(i => i.Text), entry.lines.Select(l => l.myText!.Value));
        Assert.Equal(product.localPrice, entry.PriceText!.Value);
        // No region is stored here, so the price comes out in dollars.
        Assert.StartsWith("$", product.localPrice);
    }

    /// <summary>
    /// Three small lines beside one large line open the second column, two do not, and both keep
    /// the double height. Two large lines with one small line need the triple height but no second
    /// column.
    /// </summary>
    [Theory]
    [InlineData(1, 3, StoreBuilder.DoubleHeight, true)]
    [InlineData(1, 2, StoreBuilder.DoubleHeight, false)]
    [InlineData(2, 1, StoreBuilder.TripleHeight, false)]
    public void Small_lines_beside_large_ones_fill_a_second_column_only_past_two(int large, int small, float height, bool secondColumn)
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var store = TWIAPManager.Instance!;
        // Each made-up line has amount 1 and its content's name as text, since only the number of
        // large and small lines matters to the layout.
        IAPItem Line(IapContent c) => new() { ContentType = c, ContentAmount = 1, Text = c.ToString(), IconID = StoreCatalog.IconFor(c) };
        // Added to the live product list after the start, so the entry appears only once CreateUIs
        // has run again.
        store.IAPDatas.Add(new IAPData
        {
            StoreID = "test.mixed", Title = "Mixed",
            BigItems = Enumerable.Range(0, large).Select(_ => Line(IapContent.Coin)).ToList(),
            MiniItems = Enumerable.Range(0, small).Select(_ => Line(IapContent.Hammer)).ToList(),
        });
        store.IAPDatas.Add(new IAPData { StoreID = "test.elsewhere", dontShowinPaywall = true, BigItems = [Line(IapContent.Coin)] });
        store.CreateUIs();
        s.Host.Step();

        var entry = store.createdUIs.Single(u => u.storeId == "test.mixed");
        Assert.Equal(height, RectTransform.Of(entry.GameObject).SizeDelta.Y);
        Assert.Equal(large + small, entry.lines.Count);
        Assert.NotNull(entry.columns);
        // The second column is part of the template either way and is merely switched on or off,
        // so the check looks at its active state and not at whether it exists.
        Assert.Equal(secondColumn, entry.columns!.Transform.Children[1].GameObject.ActiveSelf);
        // Sold elsewhere, with no entry there: not shown at all.
        Assert.DoesNotContain(store.createdUIs, u => u.storeId == "test.elsewhere");
    }

    [Fact]
    public void Prices_are_the_services_in_the_players_region()
    {
        // The region is stored before the scene starts, so it is in place when the store fetches
        // its prices.
        using var s = Panels.Start(host => host.Context.Prefs.SetString(BillingService.RegionKey, "EU"));
        var store = TWIAPManager.Instance!;
        // The prices follow the product order of the catalogue and are formatted for the region,
        // with a decimal comma and the sign at the end.
        Assert.Equal(["1,99 €", "7,99 €", "4,99 €", "3,99 €"], store.IAPDatas.Select(p => p.localPrice));
        // An unknown id gives null rather than an exception, so callers have to check the result.
        Assert.Null(TWIAPController.Instance!.GetProduct("tramtangle.unknown"));
    }

    [Fact]
    public void The_store_button_opens_the_list_at_its_top_and_a_shortfall_lands_on_the_coin_packs()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var payWall = PayWallManager.Instance!;
        Panels.Press(s.Host, Panels.Ui.MoneyPanel!, "StoreButton");
        Assert.True(payWall.payWall!.ActiveSelf);
        s.Host.Advance(0.6);
        // A vertical position of 1 is the top of the list and 0 the bottom; the comparison is
        // rounded to two decimals.
        Assert.Equal(1f, payWall.scroll!.VerticalNormalizedPosition, 2);
        Panels.Press(s.Host, payWall.payWall, "CloseButton");
        // The window closes over CloseSeconds, so it is checked just after that time and not right
        // after the press.
        s.Host.Advance(PayWallManager.CloseSeconds + 0.05);
        Assert.False(payWall.payWall.ActiveSelf);
        Assert.False(payWall.isPayWallOpen);

        payWall.ShowPayWallGold();
        s.Host.Advance(PayWallManager.LandingSeconds + 0.1);
        // The coin section is reached at the bottom end of the list, once the landing scroll has
        // run its full time.
        Assert.Equal(0f, payWall.scroll.VerticalNormalizedPosition, 2);
        var coinPack = TWIAPManager.Instance!.createdUIs.Single(u => u.storeId == "tramtangle.coins.small");
        // The scroll value alone does not prove that the pack can be seen, so its centre must also
        // lie inside the visible part of the list.
        Assert.True(payWall.scroll.ViewRect.Rect.Contains(RectTransform.Of(coinPack.GameObject).Rect.Center));
        var events = File.ReadAllLines(Plover.PathIn(s.Host.Context)).Where(l => l.Contains("iap_store_opened", StringComparison.Ordinal)).ToList();
        // Each opening is logged once, in order, and its source tells a press of the button from
        // the automatic landing.
        Assert.Equal(2, events.Count);
        Assert.Contains("ui_button", events[0], StringComparison.Ordinal);
        Assert.Contains("auto_landing", events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_catalogue_the_store_button_says_the_store_is_not_available()
    {
        using var s = Panels.Start(host =>
        {
            // AtLevel returns an action that prepares the host, so it is called here by hand to
            // combine it with the file written next.
            Panels.AtLevel(20)(host);
            // The settings are JSON held as a string inside JSON, which is why the inner quotes
            // are escaped twice. The product list is valid but empty, and that is enough to keep
            // the store from becoming ready.
            File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), "{\"IAPSettings\": \"{\\\"IapDatas\\\": []}\"}");
        });
        Assert.False(TWIAPManager.Instance!.IsReady);
        Assert.Empty(TWIAPManager.Instance.createdUIs);
        Panels.Press(s.Host, Panels.Ui.MoneyPanel!, "StoreButton");
        Assert.False(PayWallManager.Instance!.payWall!.ActiveSelf);
        Assert.Equal(PayWallManager.NoStoreText, ScreenTextManager.instance!.myText!.Value);
    }

    [Fact]
    public void Buying_through_the_window_shows_the_sheet_then_the_success_screen()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var coins = DataManager.Instance!.Coin;
        PayWallManager.Instance!.ShowPayWallGold();
        s.Host.Advance(PayWallManager.LandingSeconds + 0.1);
        var coinPack = TWIAPManager.Instance!.createdUIs.Single(u => u.storeId == "tramtangle.coins.small");
        Panels.Press(s.Host, coinPack.GameObject, "BuyButton");
        s.Host.Step();
        var results = IAPResultScreen.Instance!;
        // The loading screen is up while the sheet waits for its answer.
        Assert.True(results.IAPLoadingScreen!.ActiveSelf);
        var sheet = BillingService.Instance.Dialog!;
        Assert.Contains(sheet.GameObject.GetComponentsInChildren<Text>(), t => t.Value == "$1.99");
        // Pressed on the sheet itself this time, so the answer arrives through its button as a
        // player would give it.
        Panels.Press(s.Host, sheet.GameObject, "BuyButton");
        s.Host.Step(2);
        Assert.Null(BillingService.Instance.Dialog);
        Assert.True(results.IAPSuccessScreen!.ActiveSelf);
        Assert.Equal(coins + 1000, DataManager.Instance.Coin);
        // The counter on screen must already show the new balance in the game's own number format,
        // without the window being reopened.
        Assert.Equal(UIManager.FormatCash(DataManager.Instance.Coin), Panels.Ui.CoinText!.Value);
        Panels.Press(s.Host, results.IAPSuccessScreen, "OkButton");
        Assert.False(results.IAPSuccessScreen.ActiveSelf);
        // Confirming the success screen returns the player to the store window, which has stayed
        // open underneath.
        Assert.True(PayWallManager.Instance.payWall!.ActiveSelf);
    }
}
