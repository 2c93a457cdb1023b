using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Storage;

/// <summary>STUB: durable key-value store (replaced by the storage work).</summary>
public sealed class KeyValueStore
{
    public KeyValueStore(string folder, LogBook log) { }
}
