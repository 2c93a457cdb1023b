using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Economy;

/// <summary>
/// A purse on a headless host with a small HUD of its own: a coin text, a full-screen coin layer
/// and a coin counter in a scaled top bar, so landing on it needs more than copying positions.
/// The host stays current until the bench is disposed, which also disposes the host.
/// </summary>
internal sealed class PurseBench : IDisposable
{
    private readonly EngineContext.Scope entered;

    public HeadlessHost Host { get; }
    public DataManager Data { get; }
    public Text CoinText { get; }
    public RectTransform Layer { get; }
    public RectTransform Counter { get; }
    public int Earned, Spent, Updated, Gems;

    private PurseBench(HeadlessHost host, EngineContext.Scope entered, BoosterType[] lines)
    {
        Host = host;
        this.entered = entered;
        var canvas = UiBuild.Canvas("Hud", sortingOrder: 0);
        CoinText = UiBuild.Text(UiBuild.Rect(canvas.Transform, "CoinText", UiBuild.Center, Vector2.Zero, new Vector2(300, 80)), "", 40,
            TramTangle.Engine.Rendering.Color.White);
        var bar = UiBuild.Rect(canvas.Transform, "TopBar", new Vector2(0.5f, 1f), new Vector2(60, -120), new Vector2(900, 160));
        bar.Transform.LocalScale = new Vector3(0.8f);
        Counter = UiBuild.Rect(bar.Transform, "CoinCounter", new Vector2(0f, 0.5f), new Vector2(110, 10), new Vector2(120, 120));
        Layer = UiBuild.Stretch(canvas.Transform, "CoinLayer");

        var ui = Inactive<UIManager>("UIManager");
        ui.CoinText = CoinText;
        ui.GameObject.SetActive(true);

        Data = Inactive<DataManager>("DataManager");
        Data.BoosterDatas = lines.Select(t => new BoosterData(t)).ToList();
        Data.flyingCoinPrefab = FlyingCoinTemplate.Create();
        Data.CoinIcon = FlyingCoinTemplate.Icon();
        Data.CoinParent = Layer.Transform;
        Data.CoinTarget = Counter.Transform;
        Data.OnEarnedCoin += () => Earned++;
        Data.OnSpentCoin += () => Spent++;
        Data.OnBoosterUpdated += () => Updated++;
        Data.OnEarnedGem += () => Gems++;
        Data.OnSpentGem += () => Gems++;
        Data.GameObject.SetActive(true);
        host.Step();
    }

    /// <summary>A bench on a fresh folder, or on root to read what an earlier host stored.</summary>
    public static PurseBench Start(string? root = null, params BoosterType[] lines)
    {
        var host = root == null ? HeadlessHost.CreateTemporary() : new HeadlessHost(new EngineOptions { DataDirectory = root });
        return new PurseBench(host, host.Enter(), lines.Length == 0 ? Enum.GetValues<BoosterType>() : lines);
    }

    public void Dispose()
    {
        entered.Dispose();
        Host.Dispose();
    }

    public static PurseBench WithCoins(int coins)
    {
        var bench = Start();
        bench.Data.Coin = coins;
        return bench;
    }

    /// <summary>The live flying coins, wherever they are.</summary>
    public List<GameObject> Coins() =>
        Layer.Transform.Children.Concat(Counter.Transform.Children)
            .Select(t => t.GameObject).Where(g => g.IsAlive() && g.Name == "FlyingCoin").ToList();

    public static Vector2 ScreenPivot(GameObject coin) =>
        coin.GetComponent<RectTransform>()!.LocalToScreenPoint(Vector2.Zero);

    /// <summary>The counter's centre on screen, where a landed coin's pivot must sit.</summary>
    public Vector2 CounterCentre => Counter.LocalToScreenPoint(Counter.Rect.Center);

    private static T Inactive<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
