namespace TramTangle.Game.Levels;

/// <summary>What the validator knows of ropes and scissors beyond references: scissors need a rope of their colour.</summary>
internal static class RopeChecks
{
    /// <summary>Scissors with no rope of their colour can never cut anything.</summary>
    public static void ScissorsHaveARope(LevelTemplate level, LevelReader reader, FaultList faults)
    {
        foreach (var scissors in level.Scissors)
        {
            if (level.FindVehicle(scissors.Vehicle) == null || level.Ropes.Any(r => r.Color == scissors.Color)) continue;
            faults.Add($"{reader.NameOf(scissors)} ({scissors.Color}) on {scissors.Vehicle} have no {scissors.Color} rope to cut");
        }
    }
}
