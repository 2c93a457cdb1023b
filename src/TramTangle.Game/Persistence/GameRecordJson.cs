using System.Text.Json.Serialization;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Persistence;

/// <summary>
/// Readers and writers of the game's own records, generated at build time: made by reflection they
/// compiled a handful of methods the first time a process read the play counts, which is the first
/// change of level. Public fields under their own names, as the reflection-made ones wrote them.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelDatas))]
internal sealed partial class GameRecordJson : JsonSerializerContext;
