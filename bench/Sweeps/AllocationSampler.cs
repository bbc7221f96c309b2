using System.Diagnostics.Tracing;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// Which types a stretch of code allocates, from the runtime's allocation ticks (one sample about every
/// 100 KB allocated, naming the type that crossed the mark): a rough share per type, no profiler needed.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = new();
    volatile bool on;

    public void Start() => on = true;
    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int iType = e.PayloadNames!.IndexOf("TypeName"), iAmount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (iType < 0) return;
        var type = e.Payload[iType] as string ?? "?";
        long amount = iAmount >= 0 ? Convert.ToInt64(e.Payload[iAmount]) : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public string Top(int n, int builds)
    {
        lock (bytesByType)
        {
            long total = bytesByType.Values.Sum();
            return string.Join("\n", bytesByType.OrderByDescending(p => p.Value).Take(n)
                .Select(p => $"  {p.Value / 1024.0 / builds,8:0.0} KB/build  {100.0 * p.Value / Math.Max(1, total),5:0.0}%  {p.Key}"));
        }
    }
}
