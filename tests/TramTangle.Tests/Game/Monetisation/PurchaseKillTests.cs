/*
 * Measures one undisturbed purchase to learn its number of file steps, then repeats it in a new
 * folder for each step with a kill at that step. RunBuy starts the child and reads its report,
 * KillAt compares the folder left behind with the starting balance, and Reopen runs the real game
 * on that folder twice in turn. The folder is all that carries state from the child to the
 * reopened game.
 */
using System.Globalization;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;
using TramTangle.StoreWriter;
using TramTangle.Tests.Engine.Storage;
using Xunit.Abstractions;

namespace TramTangle.Tests.Game.Monetisation;

/// <summary>
/// Buys a coin pack in the real game in a child process and kills it before each file operation
/// in turn, from the payment to the acknowledgement of its receipt. Opened again, the game holds
/// the coins exactly when the service holds the payment, once, and a second start adds nothing.
/// </summary>
public class PurchaseKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Time limit handed to each child run.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);
    private const int PackCoins = 1000;

    [Fact]
    public async Task A_purchase_killed_at_any_file_step_is_granted_once_exactly_when_it_was_paid()
    {
        using var whole = new TempFolder();
        // Step 0 means no kill: this run supplies the step count and the balance before the
        // purchase, which the killed runs are measured against.
        var reference = await RunBuy(whole.Root, 0);
        var steps = int.Parse(reference["steps"], CultureInfo.InvariantCulture);
        var before = int.Parse(reference["coins"], CultureInfo.InvariantCulture);
        Assert.Equal(before + PackCoins, int.Parse(reference["after"], CultureInfo.InvariantCulture));
        Assert.True(steps >= 3, $"the purchase took {steps} file steps");

        // Lets at most four children run at once; the finally below frees the slot even when a
        // check fails, or the remaining runs would wait forever.
        using var gate = new SemaphoreSlim(4);
        var outcomes = await Task.WhenAll(Enumerable.Range(1, steps).Select(async n =>
        {
            await gate.WaitAsync();
            try { return await KillAt(n, before); }
            finally { gate.Release(); }
        }));
        var report = $"{steps} steps:\n" + string.Join("\n", outcomes);
        output.WriteLine(report);
        // Both ends are reached: a kill before the payment, and kills after it.
        Assert.Contains(outcomes, o => o.StartsWith("unpaid", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.StartsWith("paid", StringComparison.Ordinal));
    }

    private async Task<string> KillAt(int n, int before)
    {
        using var folder = new TempFolder();
        var run = await RunBuy(folder.Root, n);
        Assert.True(run.ContainsKey("kill"), $"step {n}: the child was not killed");
        // The child prints its balance before the purchase, so even a killed run must report the
        // same start as the reference.
        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), run["coins"]);

        var first = Reopen(folder.Root);
        var paid = first.Receipts.Count(r => r.IsPaid);
        Assert.True(paid <= 1, $"step {n}: {paid} receipts");
        // With no paid receipt the balance stays as it was, and with one it is exactly 1000
        // higher; coins without payment and payment without coins both fail.
        Assert.Equal(before + paid * PackCoins, first.Coins);
        Assert.All(first.Receipts, r => Assert.True(r.Acknowledged, $"step {n}: receipt still open after the start"));
        var second = Reopen(folder.Root);
        Assert.Equal(first.Coins, second.Coins);
        // A kill may leave a half-written temporary file behind, and none may remain after the two
        // starts.
        Assert.DoesNotContain(folder.FileNames(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        return $"{(paid == 1 ? "paid" : "unpaid")} (killed at {run["kill"]})";
    }

    private static (int Coins, BillingReceipt[] Receipts) Reopen(string folder)
    {
        // Disposed on return, so the next call opens the same folder from what is on disk.
        using var host = GameProcess.Open(folder);
        host.StartScene(SceneAddresses.GameScene_Address);
        Assert.True(host.AdvanceUntil(() => TWIAPManager.Instance?.IsReady == true, 10), "the store did not open");
        host.Step(3);
        using var entered = host.Enter();
        return (DataManager.Instance!.Coin, BillingService.Instance.Receipts.ToArray());
    }

    private static async Task<Dictionary<string, string>> RunBuy(string folder, int killAt)
    {
        var (text, errors) = await StoreWriterProcess.RunAsync(Guard, "buy", folder, killAt.ToString(CultureInfo.InvariantCulture));
        // Each line is a key and a value split at the first space, so a value may hold spaces. A
        // repeated key would throw in ToDictionary.
        var fields = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' ', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        Assert.True(fields.ContainsKey("coins"), $"the child printed no balance: {text} {errors}");
        // The step count is demanded of the full run alone, since a killed child may end before
        // printing it.
        if (killAt == 0) Assert.True(fields.ContainsKey("steps"), $"the purchase did not finish: {text} {errors}");
        return fields;
    }
}
