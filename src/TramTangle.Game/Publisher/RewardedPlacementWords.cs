using TramTangle.Game.Monetisation;

namespace TramTangle.Game.Publisher;

/// <summary>What the rewarded-video overlay tells the player a placement earns. Placement names are
/// for the ad service and analytics; the player reads these words.</summary>
public static class RewardedPlacementWords
{
    public const string Fallback = "Watch a video to earn a reward";

    private static readonly Dictionary<string, string> Words = new(StringComparer.Ordinal)
    {
        [InGameAdsManager.OneMoreHeartItem] = "Watch a video to get one more heart",
        [InGameAdsManager.DoublePrizeItem] = "Watch a video to double your prize",
        [InGameAdsManager.ExtraGridItem] = "Watch a video to open extra space on the board",
    };

    public static string For(string placement) => Words.GetValueOrDefault(placement, Fallback);
}
