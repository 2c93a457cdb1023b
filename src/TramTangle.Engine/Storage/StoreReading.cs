namespace TramTangle.Engine.Storage;

/// <summary>
/// What a reader worked out from a key-value store, kept until the store changes (its
/// <see cref="KeyValueStore.Changes"/> moves on) or another store is read: for values asked for
/// every frame and changed seldom.
/// </summary>
public struct StoreReading<T>
{
    private KeyValueStore? store;
    private int changes;

    /// <summary>The value last kept.</summary>
    public T Value { get; private set; }

    /// <summary>Whether <see cref="Value"/> was read from this store as it is now.</summary>
    public readonly bool IsCurrent(KeyValueStore prefs) => store == prefs && changes == prefs.Changes;

    /// <summary>Keeps a value just read from the store and returns it.</summary>
    public T Keep(KeyValueStore prefs, T value)
    {
        store = prefs;
        changes = prefs.Changes;
        Value = value;
        return value;
    }
}
