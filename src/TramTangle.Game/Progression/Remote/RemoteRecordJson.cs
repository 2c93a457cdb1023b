using System.Text.Json.Serialization;

namespace TramTangle.Game.Progression;

/// <summary>The remote records' readers, generated at build time: the first scene reads seven of
/// them, and building the readers by reflection at run time cost most of that scene's start.
/// Plain field classes, names matched exactly, enums as numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelOptions))]
[JsonSerializable(typeof(LevelSettings))]
[JsonSerializable(typeof(CoinSettings))]
[JsonSerializable(typeof(AdsSettings))]
[JsonSerializable(typeof(BoosterCosts))]
[JsonSerializable(typeof(KeepPlayingCost))]
[JsonSerializable(typeof(IAPSettings))]
internal sealed partial class RemoteRecordJson : JsonSerializerContext;
