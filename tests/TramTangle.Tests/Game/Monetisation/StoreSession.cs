using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;
using TramTangle.StoreWriter;

namespace TramTangle.Tests.Game.Monetisation;

/// <summary>The real game started in a data folder (the first level plays at once) with its store ready;
/// the host stays current until disposed.</summary>
internal sealed class StoreSession : IDisposable
{
    private readonly EngineContext.Scope entered;

    private StoreSession(HeadlessHost host)
    {
        Host = host;
        entered = host.Enter();
    }

    public HeadlessHost Host { get; }
    public TWIAPManager Store => TWIAPManager.Instance!;
    public BillingService Billing => BillingService.Instance;
    public IAPResultScreen Results => IAPResultScreen.Instance!;

    public static StoreSession Open(string folder, Action<HeadlessHost>? beforeStart = null)
    {
        var host = GameProcess.Open(folder);
        var session = new StoreSession(host);
        try
        {
            beforeStart?.Invoke(host);
            host.StartScene(SceneAddresses.GameScene_Address);
            Assert.True(host.AdvanceUntil(() => TWIAPManager.Instance?.IsReady == true, 10), "the store did not open");
            host.Step();
            return session;
        }
        catch
        {
            session.entered.Dispose();
            host.ThrowOnUnexpectedErrors = false;
            host.Dispose();
            throw;
        }
    }

    /// <summary>Starts a purchase of the product and gives the sandbox sheet the answer.</summary>
    public void Buy(string storeId, PurchaseAnswer answer)
    {
        Store.BuyItem(storeId, TWIAPManager.StoreSource);
        Host.Step();
        Billing.Answer(answer);
        Host.Step(2);
    }

    public IEnumerable<string> Warnings(string fragment) =>
        Host.Context.Log.Lines.Where(l => l.Level != LogLevel.Info && l.Text.Contains(fragment, StringComparison.Ordinal)).Select(l => l.Text);

    /// <summary>The analytics event types written so far, in order.</summary>
    public List<string> Events() => File.Exists(Plover.PathIn(Host.Context))
        ? File.ReadAllLines(Plover.PathIn(Host.Context))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("eventType", out _)).Select(e => e.GetProperty("eventType").GetString()!).ToList()
        : [];

    public void Dispose()
    {
        entered.Dispose();
        Host.Dispose();
    }
}
