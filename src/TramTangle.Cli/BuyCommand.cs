/*
 * Starts the game without a window over a data folder, waits for its store to be ready and then
 * takes one of three paths: list, complete waiting payments, or buy. The last two end in Report,
 * which learns the outcome from the result screens the game has opened, so frames must be stepped
 * before it is called. Usage errors are thrown for CliApp.Run to print.
 */
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Game;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;

namespace TramTangle.Cli;

/// <summary>
/// Drives the store of the game in a data folder through the sandbox billing service: lists the
/// products, buys one with a given answer of the purchase sheet, or lets waiting payments go
/// through. Each purchase prints one JSON line with its outcome, what was granted and the coins.
/// </summary>
internal static class BuyCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IClock? clock)
    {
        string? dataDir = null, product = null;
        var answer = PurchaseAnswer.Buy;
        bool list = false, complete = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir": dataDir = CliApp.DataDir(args, ref i); break;
                case "--list": list = true; break;
                case "--complete-pending": complete = true; break;
                case "--answer":
                    answer = CliApp.Value(args, ref i) switch
                    {
                        "buy" => PurchaseAnswer.Buy,
                        "cancel" => PurchaseAnswer.Cancel,
                        "decline" => PurchaseAnswer.Decline,
                        "later" => PurchaseAnswer.PayLater,
                        _ => throw new UsageException("--answer is buy, cancel, decline or later"),
                    };
                    break;
                default:
                    // The first bare word is the product id; a second one is refused just like an
                    // unknown option.
                    if (args[i].StartsWith('-') || product != null) throw new UsageException($"unknown option '{args[i]}'");
                    product = args[i];
                    break;
            }
        }
        if (dataDir == null) throw new UsageException("buy needs --data-dir");
        // Counts the chosen modes and demands exactly one: a product id together with --list makes
        // 2 and is refused, and naming none makes 0.
        if ((product != null ? 1 : 0) + (list ? 1 : 0) + (complete ? 1 : 0) != 1)
            throw new UsageException("buy needs one of: a product id, --list, --complete-pending");

        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir, AppVersion = GameInfo.Version });
        host.Context.Clock = clock ?? SystemClock.Instance;
        host.ThrowOnUnexpectedErrors = false;
        GameBootstrap.Start(host);
        // A manager that does not exist yet compares as not ready, so the wait covers both its
        // creation and its set-up.
        if (!host.AdvanceUntil(() => TWIAPManager.Instance?.IsReady == true, 15))
        {
            stderr.WriteLine("error: the store did not open (no catalogue?)");
            return 1;
        }
        host.Step(2);
        using var entered = host.Enter();
        var store = TWIAPManager.Instance!;
        var billing = BillingService.Instance;
        if (list)
        {
            foreach (var p in store.IAPDatas)
                stdout.WriteLine($"{p.StoreID}\t{p.ProductType}\t{p.localPrice}\t{p.Title}\t{string.Join(", ", p.AllItems.Select(x => x.Text))}");
            return 0;
        }
        if (complete)
        {
            // Copied to a list before any payment is completed, so the loop and the count below
            // work on the same receipts and the state filter is not run again.
            var waiting = billing.Receipts.Where(r => r.State == BillingReceiptState.Pending).ToList();
            foreach (var r in waiting)
            {
                billing.CompletePending(r.Id);
                host.Step(2);
                Report(stdout, r.ProductId);
            }
            // Having nothing to complete is no failure: the note goes to stderr, stdout stays
            // empty and the exit code is 0.
            if (waiting.Count == 0) stderr.WriteLine("no payment is waiting");
            return 0;
        }
        // Refused before the purchase begins, so an unknown id never reaches the billing service;
        // an empty product list refuses every id.
        if (store.IAPDatas.All(p => p.StoreID != product))
            throw new UsageException($"no product '{product}' (see buy --data-dir DIR --list)", showUsage: false);
        store.BuyItem(product!, "cli");
        host.Step();
        // The answer is given one step after the request, and the outcome is read only after three
        // more.
        billing.Answer(answer);
        host.Step(3);
        // Report stands on the left so that its line is printed whatever the answer. Exit code 1
        // is kept for a "buy" that did not end as purchased; a declined purchase that was asked
        // for returns 0.
        return Report(stdout, product!) == "purchased" || answer != PurchaseAnswer.Buy ? 0 : 1;
    }

    private static string Report(TextWriter stdout, string product)
    {
        var results = IAPResultScreen.Instance!;
        // The first active screen decides. Cancelled and failed share one screen and differ only
        // by its title, so changing that text in the game would turn "cancelled" into "failed"
        // here.
        var outcome = results.IAPSuccessScreen?.ActiveSelf == true ? "purchased"
            : results.IAPPendingScreen?.ActiveSelf == true ? "pending"
            : results.IAPCancelScreen?.ActiveSelf == true ? (results.cancelTitle?.Value == "Purchase Cancelled" ? "cancelled" : "failed")
            : "unknown";
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("product", product);
            w.WriteString("outcome", outcome);
            if (outcome is "cancelled" or "failed") w.WriteString("message", results.cancelText?.Value ?? "");
            // The array is written for every outcome and stays empty unless something was
            // purchased, so readers can rely on the key.
            w.WriteStartArray("granted");
            if (outcome == "purchased")
                foreach (var line in results.successContents)
                    w.WriteStringValue(line.GetComponent<TWIAPItemContent>()?.myText?.Value ?? "");
            w.WriteEndArray();
            w.WriteNumber("coins", DataManager.Instance?.Coin ?? 0);
            w.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return outcome;
    }
}
