namespace TramTangle.Game.Levels;

/// <summary>Collects fault lines, each with the same prefix ("Level 12: ").</summary>
internal sealed class FaultList(string prefix)
{
    private readonly List<string> items = new();

    /// <summary>Past this many, further faults are summed up in one line so a broken file stays readable.</summary>
    public const int Limit = 200;

    private int dropped;

    public int Count => items.Count + dropped;

    public void Add(string text)
    {
        if (items.Count < Limit) items.Add(prefix + text);
        else dropped++;
    }

    public IReadOnlyList<string> ToList()
    {
        var list = new List<string>(items);
        if (dropped > 0) list.Add($"{prefix}{dropped} more faults not shown");
        return list;
    }
}
