using System.Text.RegularExpressions;

namespace TramTangle.Tests.Game.Levels;

/// <summary>The level and moves examples of docs/levels.md, so the documentation is tested as written.</summary>
internal static class LevelExamples
{
    private static readonly Lazy<string[]> blocks = new(ReadBlocks);

    /// <summary>The ```json blocks of the document, in order.</summary>
    public static IReadOnlyList<string> JsonBlocks => blocks.Value;

    public static string Small => JsonBlocks.First(b => b.TrimStart().StartsWith('{'));

    public static string Large => JsonBlocks.Where(b => b.TrimStart().StartsWith('{')).ElementAt(1);

    public static string Moves => JsonBlocks.First(b => b.TrimStart().StartsWith('['));

    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} was not found above {AppContext.BaseDirectory}");
    }

    private static string[] ReadBlocks()
    {
        var text = File.ReadAllText(RepoFile(Path.Combine("docs", "levels.md")));
        return Regex.Matches(text, "```json\\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToArray();
    }

    /// <summary>Test snippets are written with single quotes; JSON needs double ones.</summary>
    public static string Json(string singleQuoted) => singleQuoted.Replace('\'', '"');
}
