namespace TramTangle.Game.Publisher;

/// <summary>An analytics parameter bag: string, integer and double values by key, and free custom data.</summary>
public sealed class Params
{
    public readonly Dictionary<string, string> stringParams = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> intParams = new(StringComparer.Ordinal);
    public readonly Dictionary<string, double> doubleParams = new(StringComparer.Ordinal);
    public string customData = "";

    public static Params New() => new();

    public Params Set(string key, string value) { stringParams[key] = value; return this; }
    public Params Set(string key, int value) { intParams[key] = value; return this; }
    public Params Set(string key, double value) { doubleParams[key] = value; return this; }
}
