using System.Globalization;

namespace TramTangle.Engine.Storage;

/// <summary>The type a preference was stored as; reading it as another type gives the default.</summary>
public enum PrefKind { Int, Float, String }

/// <summary>One stored preference. <see cref="Value"/> is a boxed int, float or string.</summary>
public readonly record struct PrefEntry(string Key, PrefKind Kind, object Value)
{
    /// <summary>The value as invariant text; floats in round-trip form so they can be typed back in.</summary>
    public string Text => Value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => (string)Value,
    };

    public override string ToString() => $"{Key} ({Kind.ToString().ToLowerInvariant()}) = {Text}";
}
