using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Levels;

namespace TramTangle.Game.LevelLoading;

/// <summary>
/// Makes every level file in the content folder loadable by its level address: the loader gets
/// one template builder per id found at start, which reads the file when the level is asked for.
/// A file with faults logs each of them and gives no board.
/// </summary>
public static class LevelCatalog
{
    /// <summary>Registers the level files under the context's content folder; returns the ids found.</summary>
    public static IReadOnlyList<int> Register(EngineContext context)
    {
        var root = context.Assets.ContentRoot;
        var folder = Path.Combine(root, LevelAddresses.ContentFolder);
        var ids = new List<int>();
        if (!Directory.Exists(folder)) return ids;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + LevelAddresses.FileExtension))
        {
            if (!LevelAddresses.TryParseFileName(file, out var id)) continue;
            ids.Add(id);
            context.Assets.RegisterTemplate(LevelAddresses.Address(id), () => Load(context, root, id)!);
        }
        ids.Sort();
        return ids;
    }

    /// <summary>The board template of a level file, or null (with every fault logged) when it has faults.</summary>
    public static GameObject? Load(EngineContext context, string contentRoot, int id)
    {
        var result = LevelFile.LoadFromContent(contentRoot, id);
        if (result.Template is not { } level)
        {
            foreach (var fault in result.Faults) context.Log.Error(fault);
            return null;
        }
        foreach (var warning in result.Warnings) context.Log.Warning(warning);
        return LevelBoardBuilder.Build(level, context.Log.Warning);
    }
}
