/*
 * Runs levels generate through CliApp.Run and checks what it writes and what it refuses. The first
 * test generates into three folders and compares the file texts, then loads one level with its
 * solution and plays it; the others expect exit 2 and a message for a bad recipe or bad arguments.
 */
using TramTangle.Cli;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Tests.Engine.Storage;
using TramTangle.Tests.Game.Generation;

namespace TramTangle.Tests.Cli;

public class GenerateCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Generate_writes_the_same_files_for_the_same_seed_and_their_solutions_win()
    {
        using var folder = new TempFolder();
        var recipe = folder["plain.json"];
        File.WriteAllText(recipe, RecipeTests.Plain);
        // Generates levels 41 and 42 into a folder of their own and returns four texts in a fixed
        // order, levels before solutions, so index 0 is Level 41.json.
        string[] Generate(string dir, string seed)
        {
            var (code, output, error) = Run("levels", "generate", "--recipe", recipe, "--seed", seed, "--out", folder[dir], "--count", "2", "--first-id", "41");
            Assert.True(code == 0, error);
            Assert.Contains("\"event\":\"generated\",\"levels\":2", output);
            return new[] { "Level 41.json", "Level 42.json", "Solutions/Level 41.json", "Solutions/Level 42.json" }
                .Select(f => File.ReadAllText(Path.Combine(folder[dir], f))).ToArray();
        }

        var a = Generate("a", "7");
        var b = Generate("b", "7");
        var c = Generate("c", "8");

        // Seed 7 twice must give equal texts in all four files, solutions included. For seed 8 it
        // is enough that the first level differs.
        Assert.Equal(a, b);
        Assert.NotEqual(a[0], c[0]);
        // Reads the second level back from disk with its solution and plays the moves with the
        // level's own time.
        var level = LevelFile.Load(Path.Combine(folder["a"], "Level 42.json"), 42).Template!;
        var moves = MovesFile.Load(Path.Combine(folder["a"], "Solutions", "Level 42.json"), level).Moves!;
        Assert.True(LevelSimulator.Run(level, moves, level.Time).Won);
    }

    /// <summary>
    /// Each row swaps one piece of the plain recipe. Replace does nothing when the text is not
    /// found, so the rows depend on the exact spelling in RecipeTests.Plain.
    /// </summary>
    [Theory]
    [InlineData("\"grid\": [5, 6]", "\"grid\": [5]", "plain.json: grid must be [columns, rows]")]
    [InlineData("\"attempts\": 200", "\"attempts\": 200, \"speed\": 2", "plain.json: unknown field 'speed'")]
    public void A_recipe_with_a_bad_field_is_refused_with_exit_2_and_nothing_written(string from, string to, string message)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["plain.json"], RecipeTests.Plain.Replace(from, to));

        var (code, output, error) = Run("levels", "generate", "--recipe", folder["plain.json"], "--seed", "1", "--out", folder["out"]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
        // The output folder must not even be created, so the recipe has to be checked before
        // anything is written.
        Assert.False(Directory.Exists(folder["out"]));
    }

    /// <summary>
    /// The message stands first because the params array must be the last parameter. Seed -1 shows
    /// that a negative number is refused too.
    /// </summary>
    [Theory]
    [InlineData("generate needs", "levels", "generate", "--seed", "1")]
    [InlineData("--seed needs a whole number", "levels", "generate", "--recipe", "r.json", "--seed", "-1", "--out", "x")]
    [InlineData("unknown option '--fast'", "levels", "generate", "--fast")]
    public void Bad_arguments_exit_with_2(string message, params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }
}
