using System.Diagnostics;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Names what the counted play frames of the bench's `allocs` sweep allocate, by type and call stack.
//
//   dotnet run -c Release --project tools/AllocTrace -- BENCH_DLL [--depth N] [sweep options...]
//
// Runs `BENCH_DLL allocs ...` with the runtime's sampled-allocation events on from its start (a startup
// EventPipe session into a temporary file: only then are small allocations reported), then reads the
// trace and cuts it into frames by the sweep's "Snackhouse-AllocSweep" marks. Each allocating frame is
// listed with its allocations (sampled: a type allocated often in a frame may show once, with its
// count), then the stacks that allocated on the most levels. With an existing .nettrace file instead
// of a bench path, only the reading runs.

int depth = 14;
var pass = new List<string>();
string? target = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--depth" && i + 1 < args.Length && int.TryParse(args[i + 1], out int d)) { depth = d; i++; }
    else if (target is null) target = args[i];
    else pass.Add(args[i]);
}
if (target is null || !File.Exists(target))
{
    Console.Error.WriteLine("usage: AllocTrace BENCH_DLL|TRACE.nettrace [--depth N] [allocs sweep options]");
    return 2;
}

string trace = target;
if (!target.EndsWith(".nettrace", StringComparison.OrdinalIgnoreCase))
{
    trace = Path.Combine(Path.GetTempPath(), $"snackhouse-alloctrace-{Environment.ProcessId}.nettrace");
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
    psi.ArgumentList.Add(target);
    psi.ArgumentList.Add("allocs");
    foreach (var a in pass) psi.ArgumentList.Add(a);
    // Sampled object allocations, type names, and method loads for the stacks; plus the sweep's marks.
    psi.Environment["DOTNET_EnableEventPipe"] = "1";
    psi.Environment["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x2800B8:5,Snackhouse-AllocSweep:0xFFFFFFFF:5";
    psi.Environment["DOTNET_EventPipeOutputPath"] = trace;
    using var sweep = Process.Start(psi)!;
    string summary = sweep.StandardOutput.ReadToEnd();
    sweep.WaitForExit();
    Console.Out.WriteLine(summary.TrimEnd().Split('\n')[^1]);
    if (sweep.ExitCode != 0 || !File.Exists(trace)) { Console.Error.WriteLine($"the sweep failed (exit {sweep.ExitCode})"); return 1; }
}

var etlx = TraceLog.CreateFromEventPipeDataFile(trace);
using (var log = new TraceLog(etlx))
{
    var typeNames = new Dictionary<ulong, string>();
    foreach (var ev in log.Events)
        if (ev is GCBulkTypeTraceData bt)
            for (int i = 0; i < bt.Count; i++) { var v = bt.Values(i); if (v.TypeName.Length > 0) typeNames[v.TypeID] = v.TypeName; }

    int level = -1, frame = -1, thread = -1;
    var inFrame = new List<(string type, long bytes, string[] stack)>();
    var levelsByStack = new Dictionary<string, SortedSet<int>>();
    foreach (var ev in log.Events)
    {
        if (ev.ProviderName == "Snackhouse-AllocSweep")
        {
            if ((int)ev.ID == 1) { level = Convert.ToInt32(ev.PayloadByName("level")); frame = Convert.ToInt32(ev.PayloadByName("frame")); thread = ev.ThreadID; inFrame.Clear(); continue; }
            long bytes = Convert.ToInt64(ev.PayloadByName("bytes"));
            if (bytes > 0)
            {
                Console.Out.WriteLine($"level {level} frame {frame}: {bytes} B");
                foreach (var (type, b, stack) in inFrame)
                {
                    Console.Out.WriteLine($"  {b,7} B {type}".TrimEnd());
                    foreach (var m in stack) Console.Out.WriteLine("            " + m);
                    string key = (type.Length > 0 ? type + " <- " : "") + string.Join(" <- ", stack.Take(4));
                    if (!levelsByStack.TryGetValue(key, out var set)) levelsByStack[key] = set = new SortedSet<int>();
                    set.Add(level);
                }
            }
            frame = -1;
            continue;
        }
        if (frame < 0 || ev.ThreadID != thread || ev is not GCSampledObjectAllocationTraceData a) continue;
        var names = new List<string>();
        for (var cs = ev.CallStack(); cs is not null && names.Count < depth; cs = cs.Caller)
        {
            var m = cs.CodeAddress.FullMethodName;
            names.Add(string.IsNullOrEmpty(m) ? "?" + cs.CodeAddress.ModuleName : m.Split('(')[0]);
        }
        // The runtime's type records often carry no name: the stack names the allocation then.
        inFrame.Add((typeNames.TryGetValue(a.TypeID, out var tn) ? tn : "", a.TotalSizeForTypeSample, names.ToArray()));
    }

    Console.Out.WriteLine();
    Console.Out.WriteLine("stacks by the number of levels they allocate on:");
    foreach (var (key, set) in levelsByStack.OrderByDescending(p => p.Value.Count).Take(40))
        Console.Out.WriteLine($"  {set.Count,2} levels ({string.Join(" ", set.Take(10))}): {key}");
}
if (trace != target)
{
    File.Delete(trace);
    File.Delete(etlx); // the reader's index of the trace
}
return 0;
