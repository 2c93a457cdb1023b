using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Storage;

namespace TramTangle.Game.Effects;

/// <summary>
/// The graphics settings of this install: a quality level (0 low, 2 medium, 3 high), how many
/// halvings of texture resolution to skip, and the ambient light. The effects read the level
/// (a low level throws fewer particles). Kept in the key-value store so they hold on later launches.
/// </summary>
public static class GraphicsQuality
{
    public const int Low = 0;
    public const int Medium = 2;
    public const int High = 3;

    public const string LevelKey = "graphics_quality_level";
    public const string TextureLimitKey = "graphics_texture_limit";

    private sealed class State
    {
        public int Level = High;
        public bool ExpensiveChangesApplied;
        public int TextureMipmapLimit;
        public Color AmbientLight = Color.White;
    }

    private static readonly HostLocal<State> state = new(() => new State());

    public static int Level => state.Value.Level;
    public static bool ExpensiveChangesApplied => state.Value.ExpensiveChangesApplied;
    public static int TextureMipmapLimit => state.Value.TextureMipmapLimit;
    public static Color AmbientLight => state.Value.AmbientLight;

    public static void SetQualityLevel(KeyValueStore prefs, int level, bool applyExpensiveChanges = false)
    {
        state.Value.Level = level;
        state.Value.ExpensiveChangesApplied = applyExpensiveChanges;
        prefs.SetInt(LevelKey, level);
    }

    public static void SetTextureMipmapLimit(KeyValueStore prefs, int limit)
    {
        state.Value.TextureMipmapLimit = limit;
        prefs.SetInt(TextureLimitKey, limit);
    }

    public static void SetAmbientLight(Color colour) => state.Value.AmbientLight = colour;

    /// <summary>Takes up what an earlier launch chose (high quality, full textures when nothing was).</summary>
    public static void Load(KeyValueStore prefs)
    {
        state.Value.Level = prefs.GetInt(LevelKey, High);
        state.Value.TextureMipmapLimit = prefs.GetInt(TextureLimitKey, 0);
    }

    /// <summary>How many of an effect's particles to show at the current level: half on low.</summary>
    public static int ParticleCount(int full) => Level <= Low ? (full + 1) / 2 : full;
}
