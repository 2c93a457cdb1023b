using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Physics;

/// <summary>Names of the running host's 32 layers (the game names its own, e.g. "GridLayer").</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static LayerTable Table => EngineContext.Current.Physics.Layers;

    public static void SetName(int layer, string? name) => Table.SetName(layer, name);
    public static string GetName(int layer) => Table.LayerToName(layer);
}
