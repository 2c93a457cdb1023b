using System.Diagnostics;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;
using TramTangle.StoreWriter;

// Usage: TramTangle.StoreWriter <data folder> <pid to outlive>
//        TramTangle.StoreWriter win <data folder> <file step to die at, 0 for none>
//        TramTangle.StoreWriter buy <data folder> <file step to die at, 0 for none>
// Each round writes the payload, then the counter, then the record, and prints the counter only
// once all three calls have returned: a printed number is a promise that it is on disk.
if (args.Length == 3 && args[0] == "win" && int.TryParse(args[2], out var killAt)) return WinWriter.Run(args[1], killAt);
if (args.Length == 3 && args[0] == "buy" && int.TryParse(args[2], out var buyKillAt)) return BuyWriter.Run(args[1], buyKillAt);
if (args.Length < 2 || !int.TryParse(args[1], out var ownerPid))
{
    Console.Error.WriteLine("usage: TramTangle.StoreWriter <data folder> <pid to outlive> | win|buy <data folder> <step>");
    return 2;
}
// The test kills us; these only stop a writer whose test died first from running on.
using var owner = Process.GetProcessById(ownerPid);
const int MaxRounds = 20_000;

var log = new LogBook { Echo = Console.Error };
var prefs = new KeyValueStore(args[0], log);
var records = new JsonRecordStore(args[0], log);

var counter = prefs.GetInt(WriterRecord.CounterKey);
for (var round = 0; round < MaxRounds && !owner.HasExited; round++)
{
    counter++;
    var payload = WriterRecord.MakePayload(counter);
    prefs.SetString(WriterRecord.PayloadKey, payload);
    prefs.SetInt(WriterRecord.CounterKey, counter);
    if (!records.Save(WriterRecord.RecordKey, new WriterRecord { Counter = counter, Payload = payload })) return 1;
    if (prefs.HasUnsavedChanges) return 1;
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
}
return 0;
