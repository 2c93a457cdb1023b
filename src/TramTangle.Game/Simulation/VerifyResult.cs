using System.Text;
using System.Text.Json;

namespace TramTangle.Game.Simulation;

/// <summary>One shipped level played with its solution and searched by the solver; Faults when the files could not be read.</summary>
public sealed record VerifyResult(int Id, string Outcome, double T, int Moves, IReadOnlyList<string> Faults)
{
    public bool Won => Outcome == LevelSimulator.Win;

    /// <summary>The solver's search of the level and its rating; null when the level could not be read.</summary>
    public Solving.LevelRating? Rating { get; init; }

    /// <summary>The difficulty the level file gives itself.</summary>
    public int Tag { get; init; }

    /// <summary>Proven: the solver solves the level and its shipped solution wins.</summary>
    public bool Proven => Won && Rating is { Solved: true };

    /// <summary>The level file's warnings (it loads and plays, but may not do what it means to).</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>{"id":1,"outcome":"win","t":12.3,"moves":2}</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("id", Id);
            w.WriteString("outcome", Outcome);
            w.WriteNumber("t", Math.Round(T, 2));
            w.WriteNumber("moves", Moves);
            if (Rating is { } r)
            {
                w.WriteString("solver", r.Result.Outcome switch
                {
                    Solving.SolveOutcome.Solved => "solved",
                    Solving.SolveOutcome.NoSolution => "no_solution",
                    _ => "gave_up",
                });
                if (r.UsedBoosters) w.WriteBoolean("boosters", true);
                w.WriteNumber("solver_moves", r.Result.Moves.Count);
                w.WriteNumber("states", r.Result.Stats.StatesExplored);
                if (r.Rating is { } rating) w.WriteNumber("rating", rating);
                if (!r.Solved) w.WriteString("bound", r.Result.Bound);
            }
            if (Faults.Count > 0)
            {
                w.WriteStartArray("faults");
                foreach (var f in Faults) w.WriteStringValue(f);
                w.WriteEndArray();
            }
            if (Warnings.Count > 0)
            {
                w.WriteStartArray("warnings");
                foreach (var line in Warnings) w.WriteStringValue(line);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
