using System.Diagnostics;
using System.Globalization;
using LoadTest;
using ZQGame.Base;

// A bounded load test of the companion server: score submits (message 20005) from many
// machines, spread over one or more server addresses, for a fixed time. Loopback only.
// Each of the in-flight slots sends its next submit when the last one is answered.
// Prints one "name: value unit" line per figure.
var urls = new List<Uri>();
var seconds = 10.0;
var warmUp = 5.0;
var connections = 64;
var machines = 20000;
var client = "socket";
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--url": urls.Add(new Uri(args[++i].TrimEnd('/') + "/GameStatic.asmx/GameStaticData20005")); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--warm-up": warmUp = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--connections": connections = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--machines": machines = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--client": client = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: LoadTest --url http://127.0.0.1:PORT/ [--url …] [--seconds 10] [--warm-up 5] [--connections 64] [--machines 20000] [--client socket|http]");
            return 2;
    }
}
if (urls.Count == 0 || seconds is <= 0 or > 120 || warmUp is < 0 or > 60 || connections is < 1 or > 1024 || client is not ("socket" or "http"))
{
    Console.Error.WriteLine("error: give at least one --url; --seconds 0..120, --warm-up 0..60, --connections 1..1024, --client socket or http");
    return 2;
}
if (urls.FirstOrDefault(u => !u.IsLoopback) is { } remote)
{
    Console.Error.WriteLine($"error: {remote} is not a loopback address; this tool only loads servers on this machine");
    return 2;
}

var tables = ByteTables.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ByteTables.json")), out var error)
    ?? throw new InvalidOperationException(error);
var bodies = new ScoreBodies(tables, machines);

var timeout = TimeSpan.FromSeconds(5);
// Slot w always sends to the same server; its n-th submit is machine w + n * slots.
using ISubmitter submitter = client == "socket"
    ? new SocketSubmitter(urls, bodies, timeout)
    : new HttpClientSubmitter(urls, bodies, connections, timeout);

var cpu = Process.GetCurrentProcess();
// Warm up: connections, the server's first database writes, and its JIT, which recompiles the
// hot paths for the first several seconds of a fresh server and keeps a core busy meanwhile.
var warmEnd = Stopwatch.GetTimestamp() + (long)(warmUp * Stopwatch.Frequency);
await Task.WhenAll(Enumerable.Range(0, connections).Select(w => submitter.RunAsync(w, connections, warmEnd, null)));

var latencies = new List<long>[connections];
var failures = 0L;
var startCpu = cpu.TotalProcessorTime;
var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
var clock = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, connections).Select(async w =>
{
    latencies[w] = new List<long>(1 << 16);
    var failed = await submitter.RunAsync(w, connections, stopAt, latencies[w]);
    Interlocked.Add(ref failures, failed);
}));
clock.Stop();
cpu.Refresh();
var clientCpu = (cpu.TotalProcessorTime - startCpu).TotalSeconds;

var all = latencies.SelectMany(l => l).Order().ToArray();
double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
double Pct(double p) => all.Length == 0 ? double.NaN : Ms(all[Math.Min(all.Length - 1, (int)(all.Length * p))]);
Console.WriteLine($"submits: {all.Length} count");
Console.WriteLine($"submit_rate: {all.Length / clock.Elapsed.TotalSeconds:0} per s");
Console.WriteLine($"submit_p50: {Pct(0.50):0.000} ms");
Console.WriteLine($"submit_p99: {Pct(0.99):0.000} ms");
Console.WriteLine($"submit_max: {(all.Length == 0 ? double.NaN : Ms(all[^1])):0.000} ms");
Console.WriteLine($"submit_failures: {failures} count");
Console.WriteLine($"client_cpu: {(all.Length == 0 ? double.NaN : clientCpu * 1e6 / all.Length):0.0} us per submit");
return failures == 0 ? 0 : 1;
