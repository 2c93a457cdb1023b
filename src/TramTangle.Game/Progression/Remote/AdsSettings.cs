/*
 * Holds the ad limits; RemoteValueRanges swaps a negative number for the built-in one.
 */
namespace TramTangle.Game.Progression;

/// <summary>When ads may show.</summary>
public sealed class AdsSettings
{
    public int AdFreeHours;
    public int AdFirstLevel;
    public bool BannerEnabled;
    public bool InterEnabled;
    public int InterCooldown;
}
