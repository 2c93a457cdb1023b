namespace TramTangle.Game.Levels;

/// <summary>
/// Warns of stations locked in one colour: every key of that colour opens the last of them in the
/// level's station order, so the others can never open.
/// </summary>
internal static class SameColourLockCheck
{
    public static void Check(LevelTemplate level, FaultList warnings)
    {
        foreach (var group in level.Stations.Where(s => s.IsLocked).GroupBy(s => s.Lock!.Value))
        {
            var stations = group.ToList();
            if (stations.Count < 2) continue;
            var last = stations[^1].Id;
            var others = string.Join(", ", stations.Take(stations.Count - 1).Select(s => s.Id));
            warnings.Add($"stations {others} and {last} are all locked {group.Key}; every {group.Key} key opens {last}, " +
                $"the last of them, so {others} can never open");
        }
    }
}
