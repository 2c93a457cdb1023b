/*
 * Checks the coin balance, booster counts and spending rules of DataManager through a PurseBench,
 * which supplies a headless host, a small HUD and counters for the raised events. Each test sets a
 * starting state, makes one or two calls, then compares the manager's answer with the stored
 * prefs, the coin text and the counters. The prefs hold the real state, under "coin" and
 * "booster_" plus the type name, so tests may write there directly and expect the manager to see
 * it.
 */
using TramTangle.Engine.Logging;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;

namespace TramTangle.Tests.Game.Economy;

public class PurseTests
{
    [Theory]
    [InlineData(100, 25, false, 125, 1, 0)]
    [InlineData(100, -30, false, 70, 0, 1)]
    [InlineData(100, 0, false, 100, 0, 0)]
    [InlineData(10, -30, false, -20, 0, 1)] // the balance is never clamped
    [InlineData(100, -30, true, 70, 0, 1)]  // nothing flies for a spend
    [InlineData(100, 0, true, 100, 0, 0)]
    public void Adding_coins_stores_the_balance_shows_it_and_raises_earned_or_spent_by_sign(
        int start, int amount, bool fly, int balance, int earned, int spent)
    {
        // The starting balance is assigned to Coin directly, which must raise neither event: with
        // amount 0 both counters are still expected to be 0.
        using var b = PurseBench.WithCoins(start);
        // A wrong text is planted first, so a call that adds 0 must still rewrite it to the
        // balance.
        b.CoinText.Value = "stale";
        b.Data.AddCoin(amount, fly);
        Assert.Equal(balance, b.Host.Context.Prefs.GetInt("coin"));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), b.CoinText.Value);
        Assert.Equal((earned, spent), (b.Earned, b.Spent));
        Assert.Empty(b.Coins());
    }

    /// <summary>
    /// A use is all or nothing. Taking 3 from 2 is refused and leaves 2 instead of dropping to 0,
    /// while taking 4 from 4 is allowed and ends at exactly 0.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Hammer, 1, -1, true, 0)]
    [InlineData(BoosterType.Hammer, 0, -1, false, 0)]
    [InlineData(BoosterType.TimeFreeze, 2, -3, false, 2)]
    [InlineData(BoosterType.Propeller, 0, 5, true, 5)]
    [InlineData(BoosterType.TimeFreeze, 4, -4, true, 0)]
    public void Booster_counts_never_fall_below_zero_and_a_refused_use_is_logged(
        BoosterType type, int start, int amount, bool ok, int after)
    {
        using var b = PurseBench.Start();
        if (!ok) b.Host.ExpectError("Booster is not enough!");
        var prefs = b.Host.Context.Prefs;
        prefs.SetInt("booster_" + type, start);
        Assert.Equal(ok, b.Data.AddValueToBooster(type, amount));
        Assert.Equal(after, b.Data.GetBoosterValue(type));
        Assert.Equal(after, prefs.GetInt("booster_" + type));
        Assert.Equal(ok ? 1 : 0, b.Updated);
        var refusals = b.Host.Context.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "Booster is not enough!");
        Assert.Equal(ok ? 0 : 1, refusals);
        // The other lines are untouched.
        foreach (var other in Enum.GetValues<BoosterType>().Where(t => t != type)) Assert.Equal(0, b.Data.GetBoosterValue(other));
    }

    [Fact]
    public void A_type_without_an_inventory_line_is_refused_and_counts_zero_whatever_the_store_holds()
    {
        using var b = PurseBench.Start(null, BoosterType.Hammer);
        b.Host.Context.Prefs.SetInt("booster_Propeller", 4);
        Assert.False(b.Data.AddValueToBooster(BoosterType.Propeller, 5));
        Assert.Equal(0, b.Data.GetBoosterValue(BoosterType.Propeller));
        // The refused add leaves the stored 4 as it was. It becomes neither 9 nor 0, although the
        // manager reports 0 for a type it has no line for.
        Assert.Equal(4, b.Host.Context.Prefs.GetInt("booster_Propeller"));
        Assert.Equal(0, b.Updated);
        Assert.True(b.Data.AddValueToBooster(BoosterType.Hammer, 2));
        Assert.Equal(2, b.Data.GetBoosterValue(BoosterType.Hammer));
    }

    /// <summary>
    /// Equality is enough, so 50 covers a price of 50. A balance of -5 does not cover even a price
    /// of 0, and gems are refused at price 0 too.
    /// </summary>
    [Theory]
    [InlineData(50, 50, MoneyType.Coin, true, 0)]
    [InlineData(49, 50, MoneyType.Coin, false, 49)]
    [InlineData(-5, 0, MoneyType.Coin, false, -5)]
    [InlineData(500, 1, MoneyType.Gem, false, 500)]
    [InlineData(500, 0, MoneyType.Gem, false, 500)]
    public void Spending_takes_the_price_only_when_the_balance_covers_it_and_gems_are_never_enough(
        int balance, int price, MoneyType money, bool ok, int after)
    {
        using var b = PurseBench.WithCoins(balance);
        // Asking must not take anything: with 50 coins and a price of 50, a deduction here would
        // make the real spend on the next line fail.
        Assert.Equal(ok, b.Data.MoneyIsEnough(price, money));
        Assert.Equal(ok, b.Data.CheckAndSpendMoney(price, money));
        Assert.Equal(after, b.Data.Coin);
        Assert.Equal(ok && price > 0 ? 1 : 0, b.Spent);
        Assert.Equal(money == MoneyType.Coin ? b.Data.CoinIcon : null, b.Data.GetMoneyIcon(money));
        Assert.Equal(0, b.Gems);
    }

    [Fact]
    public void The_purse_lives_in_the_store_so_a_second_host_on_the_same_folder_reads_it_and_shows_it()
    {
        using var first = PurseBench.Start();
        var root = first.Host.Context.Data.Root;
        first.Data.AddCoin(250, false);
        first.Data.AddValueToBooster(BoosterType.Hammer, 4);
        first.Host.Context.Prefs.SetInt("booster_TimeFreeze", 2); // written behind the manager's back
        Assert.Equal(2, first.Data.GetBoosterValue(BoosterType.TimeFreeze));

        // The second host opens while the first is still running, so the values must already be
        // readable from the folder without the first being disposed.
        using var second = PurseBench.Start(root);
        Assert.NotSame(first.Data, second.Data);
        Assert.Equal(250, second.Data.Coin);
        Assert.Equal("250", second.CoinText.Value); // shown on start
        Assert.Equal(4, second.Data.GetBoosterValue(BoosterType.Hammer));
        Assert.Equal(2, second.Data.GetBoosterValue(BoosterType.TimeFreeze));
        Assert.Equal(0, second.Data.GetBoosterValue(BoosterType.Propeller));
        // Loading a stored purse is not a change to it, so no event may be raised on start.
        Assert.Equal((0, 0, 0), (second.Earned, second.Spent, second.Updated));
    }
}
