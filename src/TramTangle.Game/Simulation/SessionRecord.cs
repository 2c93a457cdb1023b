using System.Globalization;
using System.Text;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Simulation;

/// <summary>
/// One recorded session of a level, as a file the simulator replays: the level id and number, the
/// seed of the game's randomness, the session's length, the moves in the moves-file format, and
/// what the session reported (the simulator's event lines) for whoever compares a replay.
/// </summary>
public sealed record SessionRecord(int Level, int? Number, int Seed, double Seconds, IReadOnlyList<PlannedMove> Moves,
    IReadOnlyList<SimulationEvent> Events)
{
    public string ToJson()
    {
        var sb = new StringBuilder("{\n");
        sb.Append("  \"level\": ").Append(Level.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (Number is { } n) sb.Append("  \"number\": ").Append(n.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"seed\": ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"seconds\": ").Append(Math.Round(Seconds, 2).ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"moves\": ").Append(MovesFile.Write(Moves).TrimEnd().Replace("\n", "\n  ")).Append(",\n");
        sb.Append("  \"events\": [");
        for (var i = 0; i < Events.Count; i++)
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append(Events[i].ToJson());
        sb.Append(Events.Count > 0 ? "\n  ]\n" : "]\n");
        return sb.Append("}\n").ToString();
    }

    /// <summary>Writes the file whole or not at all: a new text goes in beside it and replaces it.</summary>
    public void Save(string path)
    {
        var temporary = path + ".part";
        File.WriteAllText(temporary, ToJson());
        File.Move(temporary, path, overwrite: true);
    }
}
