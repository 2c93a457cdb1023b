/*
 * Lays out the Levels and RemoteDefaults folders that the level commands read through --content,
 * so tests can alter and rewrite copies instead of the shipped files.
 */
using TramTangle.Game.Simulation;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

/// <summary>A content folder in a temporary folder holding copies of some shipped levels and a unique list.</summary>
internal sealed class LevelContentFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public LevelContentFolder(int[] ids, int[] unique)
    {
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        Directory.CreateDirectory(Path.Combine(Root, "RemoteDefaults"));
        foreach (var id in ids) File.Copy(Path.Combine(ShippedLevels.ContentRoot, "Levels", $"Level {id}.json"), Level(id));
        // Order is kept: [13, 1, 2] gives "uniqueLevels":[13,1,2]. LevelSettings.json is not made
        // here, so a first check of the folder finds a difference.
        File.WriteAllText(Defaults("LevelOptions.json"), $$"""{"uniqueLevels":[{{string.Join(",", unique)}}],"recurringLevels":[]}""");
    }

    public string Root => folder.Root;

    public string Level(int id) => Path.Combine(Root, "Levels", $"Level {id}.json");

    public string Defaults(string name) => Path.Combine(Root, "RemoteDefaults", name);

    public void Dispose() => folder.Dispose();
}
