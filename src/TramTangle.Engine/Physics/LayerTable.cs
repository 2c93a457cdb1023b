/*
 * Holds the layer names and, for each layer, a 32-bit row of the layers it collides with.
 * SetIgnore writes both rows of a pair, so the matrix stays symmetric, and the version it bumps
 * makes PhysicsWorld's Sync refresh the fixtures' filters. Setters and GetIgnore throw on a layer
 * outside 0..31, while the look-ups fall back to a default.
 */
namespace TramTangle.Engine.Physics;

/// <summary>One host's layer names and layer-vs-layer collision matrix.</summary>
internal sealed class LayerTable
{
    public const int Count = 32;

    private readonly string?[] names = new string?[Count];
    private readonly int[] collidesWith = new int[Count];

    /// <summary>Bumped on every matrix change, so fixtures are refiltered before the next step.</summary>
    public int MatrixVersion { get; private set; }

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        Array.Fill(collidesWith, ~0);
    }

    public string LayerToName(int layer) => (uint)layer < Count ? names[layer] ?? "" : "";

    /// <summary>
    /// Scans upwards, so when two layers share a name the lower one wins.
    /// </summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public int CollisionMask(int layer) => (uint)layer < Count ? collidesWith[layer] : ~0;

    public bool GetIgnore(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (collidesWith[a] & (1 << b)) == 0;
    }

    /// <summary>
    /// Setting the state a pair already has returns early and leaves MatrixVersion alone, which
    /// spares a pass over the colliders. Ignoring 4 and 5 clears bit 5 in row 4 and bit 4 in row 5.
    /// </summary>
    public void SetIgnore(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (GetIgnore(a, b) == ignore) return;
        if (ignore)
        {
            collidesWith[a] &= ~(1 << b);
            collidesWith[b] &= ~(1 << a);
        }
        else
        {
            collidesWith[a] |= 1 << b;
            collidesWith[b] |= 1 << a;
        }
        MatrixVersion++;
    }

    public bool LayersCollide(int a, int b) => (CollisionMask(a) & (1 << (b & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }
}
