using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Storage;

/// <summary>STUB: durable JSON record store (replaced by the storage work).</summary>
public sealed class JsonRecordStore
{
    public JsonRecordStore(string folder, LogBook log) { }
}
