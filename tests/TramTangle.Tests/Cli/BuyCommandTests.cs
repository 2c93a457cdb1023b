/*
 * Runs the buy command in-process against the sandbox store and checks the outcome, grants and
 * coin balance it prints. Each call is a separate run on one data folder, so balances and pending
 * payments must survive on disk between runs. The steps therefore depend on their order.
 */
using System.Text.Json;
using TramTangle.Cli;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

public class BuyCommandTests
{
    private static (int Code, string Out, string Err) Buy(string dir, params string[] more)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(["buy", "--data-dir", dir, .. more], stdout, stderr, new ManualClock(HeadlessHost.DefaultClockStart));
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Needs the output to be exactly one JSON value.
    /// </summary>
    private static JsonElement Line(string output) => JsonDocument.Parse(output.Trim()).RootElement;

    [Fact]
    public void Buy_drives_a_cancel_a_pending_payment_and_a_purchase_through_the_sandbox_and_keeps_them()
    {
        using var folder = new TempFolder();
        var cancelled = Line(Buy(folder.Root, "tramtangle.coins.large", "--answer", "cancel").Out);
        Assert.Equal("cancelled", cancelled.GetProperty("outcome").GetString());
        // Later balances are checked relative to this one, so the test doesn't fix the starting
        // amount.
        var coins = cancelled.GetProperty("coins").GetInt32();

        var waiting = Line(Buy(folder.Root, "tramtangle.coins.small", "--answer", "later").Out);
        // A pending payment grants nothing yet, so the balance is unchanged.
        Assert.Equal(("pending", coins), (waiting.GetProperty("outcome").GetString(), waiting.GetProperty("coins").GetInt32()));
        // Names no product: the run has to find the waiting payment in the folder.
        var through = Line(Buy(folder.Root, "--complete-pending").Out);
        Assert.Equal(("purchased", coins + 1000), (through.GetProperty("outcome").GetString(), through.GetProperty("coins").GetInt32()));

        var bought = Buy(folder.Root, "tramtangle.coins.large");
        Assert.Equal(0, bought.Code);
        var line = Line(bought.Out);
        Assert.Equal(["5000 coins", "2 h unlimited lives"], line.GetProperty("granted").EnumerateArray().Select(e => e.GetString()));
        // 1000 from the small pack completed above plus 5000 from this one.
        Assert.Equal(coins + 6000, line.GetProperty("coins").GetInt32());

        var unknown = Buy(folder.Root, "tramtangle.nothing");
        // An unknown product exits with 2 and explains itself on the error stream.
        Assert.Equal(2, unknown.Code);
        Assert.Contains("no product 'tramtangle.nothing'", unknown.Err);
    }
}
