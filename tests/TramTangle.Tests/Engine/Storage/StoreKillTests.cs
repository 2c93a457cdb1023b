using System.Diagnostics;
using System.Reflection;
using System.Text;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;
using TramTangle.StoreWriter;

namespace TramTangle.Tests.Engine.Storage;

/// <summary>
/// Kills a process that is busy writing both stores, at a different point each round, and checks
/// that what it left behind loads cleanly, is one whole value, and includes everything it had
/// reported as written.
/// </summary>
public class StoreKillTests
{
    // Generous: only there so a hung writer fails the test instead of stalling the run.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Killed_writer_leaves_complete_values_that_include_every_reported_write()
    {
        using var folder = new TempFolder();
        var committedBefore = 0;
        foreach (var linesToWaitFor in new[] { 1, 4, 2, 7, 3 })
        {
            var (lastCommitted, errors) = await RunAndKill(folder.Root, linesToWaitFor);
            Assert.True(lastCommitted > committedBefore, $"the writer made no progress past {committedBefore}");
            Assert.Equal("", errors);

            var log = new LogBook();
            var prefs = new KeyValueStore(folder.Root, log);
            var records = new JsonRecordStore(folder.Root, log);
            Assert.Empty(log.Lines);

            var counter = prefs.GetInt(WriterRecord.CounterKey, -1);
            var payloadCounter = WriterRecord.PayloadCounter(prefs.GetString(WriterRecord.PayloadKey));
            Assert.True(records.Load<WriterRecord>(WriterRecord.RecordKey, out var record));
            Assert.Empty(log.Lines);
            Assert.NotNull(record);
            var recordPayloadCounter = WriterRecord.PayloadCounter(record.Payload);

            // Each value is the last reported one or the one after it, and whole.
            Assert.InRange(counter, lastCommitted, lastCommitted + 1);
            Assert.NotNull(payloadCounter);
            Assert.InRange(payloadCounter.Value, lastCommitted, lastCommitted + 1);
            Assert.InRange(record.Counter, lastCommitted, lastCommitted + 1);
            Assert.Equal(record.Counter, recordPayloadCounter);
            // The writer goes payload, counter, record: nothing later can be newer than something earlier.
            Assert.True(payloadCounter >= counter && counter >= record.Counter,
                $"payload {payloadCounter}, counter {counter}, record {record.Counter} are out of order");

            Assert.DoesNotContain(Directory.GetFiles(folder.Root), p => p.EndsWith(".tmp", StringComparison.Ordinal) || p.Contains(".corrupt-"));
            committedBefore = lastCommitted;
        }
    }

    private static async Task<(int LastCommitted, string Errors)> RunAndKill(string folder, int linesToWaitFor)
    {
        var start = StoreWriterProcess.StartInfo(folder, Environment.ProcessId.ToString());

        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();

        var last = 0;
        try
        {
            for (var i = 0; i < linesToWaitFor; i++)
                last = ParseCounter(await process.StandardOutput.ReadLineAsync().WaitAsync(Guard));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
        }
        await process.WaitForExitAsync().WaitAsync(Guard);

        // Lines written before the kill but not yet read are reported writes too.
        var rest = await process.StandardOutput.ReadToEndAsync().WaitAsync(Guard);
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            last = ParseCounter(line);
        lock (errors) return (last, errors.ToString());
    }

    private static int ParseCounter(string? line) =>
        int.TryParse(line, out var n) ? n : throw new InvalidOperationException($"the writer stopped or printed \"{line}\"");
}
