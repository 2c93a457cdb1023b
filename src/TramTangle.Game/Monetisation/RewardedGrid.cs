using TramTangle.Engine.Scene;

namespace TramTangle.Game.Monetisation;

/// <summary>Stand-in until rewarded extra cells exist: remembers that it was tapped.</summary>
public sealed class RewardedGrid : Component
{
    public int Clicks { get; private set; }

    public void RewardedGridClicked() => Clicks++;
}
