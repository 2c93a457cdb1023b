using System.Diagnostics;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;

namespace TramTangle.StoreWriter;

/// <summary>
/// Starts the real game in a data folder, buys the small coin pack through the sandbox billing
/// service and waits until its receipt is acknowledged. Prints "coins" with the balance before the
/// purchase, then "steps" with the number of file operations from the payment to the
/// acknowledgement and "after" with the balance. Given killAt > 0, the process kills itself just
/// before that file operation (of the receipts or of the game's save), printing "kill" first.
/// </summary>
internal static class BuyWriter
{
    public const string Product = "tramtangle.coins.small";

    public static int Run(string folder, int killAt)
    {
        using var host = GameProcess.Open(folder, Console.Error);
        host.StartScene(SceneAddresses.GameScene_Address);
        if (!host.AdvanceUntil(() => TWIAPManager.Instance?.IsReady == true, 10))
        {
            Console.Error.WriteLine("the store did not open");
            return 3;
        }
        using var entered = host.Enter();
        var billing = BillingService.Instance;
        Console.Out.WriteLine("coins " + DataManager.Instance!.Coin);
        var step = 0;
        void Step(string what)
        {
            if (++step != killAt) return;
            Console.Out.WriteLine($"kill {step} {what}");
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
        }
        TWIAPManager.Instance!.BuyItem(Product, "test");
        host.Step();
        host.Context.Saves.BeforeFileStep = Step;
        billing.BeforeFileStep = Step;
        billing.Answer(PurchaseAnswer.Buy);
        if (!host.AdvanceUntil(() => billing.Receipts.Any(r => r.Acknowledged), 2))
        {
            Console.Error.WriteLine("the receipt was not acknowledged");
            return 4;
        }
        host.Context.Saves.BeforeFileStep = null;
        billing.BeforeFileStep = null;
        Console.Out.WriteLine("steps " + step);
        Console.Out.WriteLine("after " + DataManager.Instance!.Coin);
        return 0;
    }
}
