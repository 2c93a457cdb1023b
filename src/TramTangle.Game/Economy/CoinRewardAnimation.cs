using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Game.Economy;

/// <summary>
/// Coins burst out in the middle of the screen and fly one after another into the coin counter,
/// while the counter counts up to the new balance. The balance is already stored when this starts;
/// only the display catches up.
/// </summary>
internal static class CoinRewardAnimation
{
    public const int MaxCoins = 12;
    public const float CounterDelay = 0.35f;
    public const float CounterDuration = 0.6f;
    public const float StartScale = 0.5f;
    public const float BurstScale = 1.1f;
    public const float BurstScaleDuration = 0.5f;
    public const float BurstMoveDuration = 0.1f;
    public const float BurstSpread = 65f;
    public const float FlightStagger = 0.05f;
    public const float FlightScale = 0.7f;
    public const float FlightDuration = 0.3f;
    public const float DestroyDelay = 0.01f;
    public const float CompletionDelay = 0.6f;

    /// <summary>Starts the animation of a grant of amount (at least 1) coins.</summary>
    public static void Play(DataManager data, int amount)
    {
        var count = Math.Min(amount, MaxCoins);
        StartCounter(data, amount);

        var template = data.flyingCoinPrefab;
        var parent = data.CoinParent;
        var target = data.CoinTarget;
        if (template == null || !Alive(parent) || !Alive(target))
        {
            // Without the scene's coin layer nothing can fly, but the caller's continuation still
            // comes when the last coin would have landed.
            CompleteLater(data, BurstMoveDuration + FlightDelay(count, count - 1) + FlightDuration + CompletionDelay);
            return;
        }
        for (var i = 0; i < count; i++) Launch(data, template, parent!, target, count, i);
    }

    /// <summary>Wait between a coin reaching the counter's layer and its flight: the coin burst last leaves first.</summary>
    public static float FlightDelay(int count, int index) => (count - index) * FlightStagger + FlightStagger;

    private static void StartCounter(DataManager data, int amount)
    {
        // Whole coins: the counter shows the figure a purse would, never a fraction.
        Tweens.Virtual(0, amount, CounterDuration,
                v => data.Ui?.UpdateCoinText(data.Coin - amount + MathF.Round(v)))
            .SetDelay(CounterDelay)
            .SetTarget(data)
            .OnComplete(() => data.Ui?.UpdateCoinText(data.Coin));
    }

    private static void Launch(DataManager data, GameObject template, Transform parent, Transform? target, int count, int index)
    {
        var coin = Objects.Instantiate(template, parent);
        var t = coin.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = new Vector3(StartScale);
        t.DOScale(BurstScale, BurstScaleDuration);

        var random = data.Context.Random;
        var offset = new Vector3(Spread(random), Spread(random), t.LocalPosition.Z);
        var last = index == count - 1;
        t.DOLocalMove(offset, BurstMoveDuration).OnComplete(() =>
        {
            var delay = FlightDelay(count, index);
            if (!Alive(target))
            {
                // The counter went away mid-burst: drop the coin, keep the continuation's time.
                Objects.Destroy(coin);
                if (last) CompleteLater(data, delay + FlightDuration + CompletionDelay);
                return;
            }
            ScreenPlace.SetParentKeepingScreenPlace(t, target!);
            t.DOScale(FlightScale, FlightDuration).SetDelay(delay);
            t.DOLocalMove(Vector3.Zero, FlightDuration).SetDelay(delay).OnComplete(() =>
            {
                Objects.Destroy(coin, DestroyDelay);
                if (last) CompleteLater(data, CompletionDelay);
            });
        });
    }

    // The manager is the target, so a continuation never outlives its scene.
    private static void CompleteLater(DataManager data, float seconds) =>
        Tweens.DelayedCall(seconds, data.FlyAnimCompleted).SetTarget(data);

    private static bool Alive(Transform? t) => t != null && t.GameObject.IsAlive();

    private static float Spread(Random random) => (float)(random.NextDouble() * 2 - 1) * BurstSpread;
}
