using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Reads an EventPipe trace of the game bench, taken with its frame marks ("Ironway-Bench") and the runtime's
// allocation events, and lists what each frame of the game thread allocated, with the stack of each object:
//
//   dotnet-trace collect -o run.nettrace \
//     --providers Microsoft-Windows-DotNETRuntime:0x80000200001:5,Ironway-Bench \
//     -- dotnet Ironway.Bench.dll game 12000 race
//   dotnet Ironway.AllocTrace.dll run.nettrace [--from FRAME] [--to FRAME] [--min BYTES] [--depth N] [--all-threads]
//
// The runtime's per-type events (GCSampledObjectAllocationHigh, 0x200000) name each object its first few times and then a
// sample of them; its randomized sampling (AllocationSampled, 0x80000000000) names about one object per 100 KB, so a large
// one is seen in most runs. Objects of other threads are listed with --all-threads, by the frame running on the game thread.
static string Arg(string[] a, string name, string dflt) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : dflt; }

if (args.Length == 0) { Console.Error.WriteLine("usage: Ironway.AllocTrace TRACE.nettrace [--from F] [--to F] [--min BYTES] [--depth N] [--all-threads] [--run N] [--objects-over BYTES]"); return 2; }
long from = long.Parse(Arg(args, "--from", "0")), to = long.Parse(Arg(args, "--to", long.MaxValue.ToString()));
long min = long.Parse(Arg(args, "--min", "1"));
int depth = int.Parse(Arg(args, "--depth", "12"));
bool allThreads = args.Contains("--all-threads");
// a drive run again in the same process numbers its frames from 0 again: --run N lists the Nth (from 1)
int onlyRun = int.Parse(Arg(args, "--run", "0")), run = 0;
// --objects-over BYTES: no frames, every object of at least that size the trace names, on any thread, with its stack
// (for a process without frame marks, such as a test host)
long over = long.Parse(Arg(args, "--objects-over", "0"));

string etlx = TraceLog.CreateFromEventPipeDataFile(args[0], null, new TraceLogOptions { ContinueOnError = true });
using var log = new TraceLog(etlx);
var typeNames = new Dictionary<ulong, string>();
int gameThread = -1;
var pending = new List<(int thread, string type, long size, string what, TraceCallStack stack)>();
long frame = -1;

string Stack(TraceCallStack s)
{
    var parts = new List<string>();
    for (; s != null && parts.Count < depth; s = s.Caller)
    {
        var m = s.CodeAddress.FullMethodName;
        if (string.IsNullOrEmpty(m)) m = $"{s.CodeAddress.ModuleName}!0x{s.CodeAddress.Address:x}";
        parts.Add(m);
    }
    return string.Join("\n        <- ", parts);
}

foreach (var ev in log.Events)
{
    if (ev.ProviderName == "Ironway-Bench" && ev.EventName.StartsWith("Frame"))
    {
        gameThread = ev.ThreadID;
        long f = Convert.ToInt64(ev.PayloadByName("frame"));
        if (f <= frame || run == 0) run++;
        frame = f;
        long bytes = Convert.ToInt64(ev.PayloadByName("bytes"));
        if ((onlyRun == 0 || run == onlyRun) && frame >= from && frame <= to && (bytes >= min || (allThreads && pending.Count > 0)))
        {
            Console.WriteLine($"{(run > 1 ? $"run {run} " : "")}frame {frame}: {bytes} B on the game thread ({ev.TimeStampRelativeMSec:0.000} ms)");
            foreach (var p in pending)
                Console.WriteLine($"  {(p.thread == gameThread ? "" : $"[thread {p.thread}] ")}{p.what} {p.type} {p.size} B\n        {Stack(p.stack)}");
        }
        pending.Clear();
        continue;
    }
    if (ev is GCBulkTypeTraceData bt)
    {
        for (int i = 0; i < bt.Count; i++) typeNames[bt.Values(i).TypeID] = bt.Values(i).TypeName;
        continue;
    }
    if (over > 0)
    {
        if (ev is GCSampledObjectAllocationTraceData big && big.TotalSizeForTypeSample >= over && big.ObjectCountForTypeSample == 1)
            Console.WriteLine($"[thread {ev.ThreadID}] {ev.TimeStampRelativeMSec:0.000} ms: {typeNames.GetValueOrDefault(big.TypeID, "?")} {big.TotalSizeForTypeSample} B\n        {Stack(ev.CallStack())}");
        continue;
    }
    if (!allThreads && gameThread >= 0 && ev.ThreadID != gameThread) continue;
    if (ev is GCSampledObjectAllocationTraceData so)
        pending.Add((ev.ThreadID, typeNames.GetValueOrDefault(so.TypeID, $"type 0x{so.TypeID:x}"), so.TotalSizeForTypeSample, so.ObjectCountForTypeSample > 1 ? $"sampled x{so.ObjectCountForTypeSample}" : "object", ev.CallStack()));
    else if (ev.EventName != null && ev.EventName.Contains("AllocationSampled"))
        pending.Add((ev.ThreadID, ev.PayloadByName("TypeName")?.ToString() ?? "?", Convert.ToInt64(ev.PayloadByName("ObjectSize") ?? 0L), "randomly sampled", ev.CallStack()));
    else if (ev is GCAllocationTickTraceData tick)
        pending.Add((ev.ThreadID, tick.TypeName, tick.AllocationAmount64, "allocation tick (100 KB)", ev.CallStack()));
}
return 0;
