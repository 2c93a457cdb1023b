namespace TramTangle.StoreWriter;

/// <summary>
/// What the writer saves each round, shared as source with the test that checks it. The payload
/// carries the counter at both ends, so a value cut short or stitched from two writes shows.
/// </summary>
internal sealed class WriterRecord
{
    public const string CounterKey = "counter";
    public const string PayloadKey = "payload";
    public const string RecordKey = "state";
    public const int FillerLength = 200_000;

    public int Counter { get; set; }
    public string Payload { get; set; } = "";

    public static string MakePayload(int counter) => $"<{counter}>" + new string('x', FillerLength) + $"<{counter}>";

    /// <summary>The counter a payload was made for, or null if the payload is not exactly one.</summary>
    public static int? PayloadCounter(string payload)
    {
        var close = payload.IndexOf('>');
        if (!payload.StartsWith('<') || close < 0 || !int.TryParse(payload.AsSpan(1, close - 1), out var counter)) return null;
        return payload == MakePayload(counter) ? counter : null;
    }
}
