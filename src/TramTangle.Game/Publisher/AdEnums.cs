namespace TramTangle.Game.Publisher;

/// <summary>The outcome of one rewarded video.</summary>
public enum VTRewardedAdResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Where an interstitial was asked for.</summary>
public enum InterstitialAdSource { InLevel = 0, LevelComplete = 1, LevelFail = 2, Restart = 3, InMeta = 4, InSideLoop = 5, Other = 6 }

/// <summary>What a rewarded video pays for.</summary>
public enum RewardedAdCategory { Upgrade = 0, Cosmetic = 1, Booster = 2, Income = 3, Gatcha = 4, Level = 5, Other = 6 }

/// <summary>Where a rewarded video was asked for.</summary>
public enum RewardedAdSource { NormalLevel = 0, Shop = 1, SpecialLevel = 2, Meta = 3, IapStore = 4, LiveEvent = 5, Other = 6 }
