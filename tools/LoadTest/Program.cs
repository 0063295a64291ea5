using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using ZQGame.Base;

// A bounded load test of the companion server: score submits (message 20005) from many
// machines, spread over one or more server addresses, for a fixed time. Loopback only.
// Prints one "name: value unit" line per figure.
var urls = new List<string>();
var seconds = 10.0;
var connections = 64;
var machines = 20000;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--url": urls.Add(args[++i].TrimEnd('/') + "/"); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--connections": connections = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--machines": machines = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: LoadTest --url http://127.0.0.1:PORT/ [--url …] [--seconds 10] [--connections 64] [--machines 20000]");
            return 2;
    }
}
if (urls.Count == 0 || seconds is <= 0 or > 120 || connections is < 1 or > 1024)
{
    Console.Error.WriteLine("error: give at least one --url; --seconds 0..120, --connections 1..1024");
    return 2;
}
foreach (var u in urls)
{
    if (!Uri.TryCreate(u, UriKind.Absolute, out var uri) || !uri.IsLoopback)
    {
        Console.Error.WriteLine($"error: {u} is not a loopback address; this tool only loads servers on this machine");
        return 2;
    }
}

var tables = ByteTables.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ByteTables.json")), out var error)
    ?? throw new InvalidOperationException(error);
var random = new Random(7);
var bodies = new byte[machines][];
for (var m = 0; m < machines; m++)
{
    var json = string.Create(CultureInfo.InvariantCulture,
        $"{{\"KindID\":1,\"Machine\":\"{m:x32}\",\"NickName\":\"Player {m}\",\"RankType\":1,\"Num\":{10 + random.NextDouble() * 120:0.00}}}");
    var body = Encoding.UTF8.GetBytes(json);
    ByteTables.Apply(tables.Send, body);
    bodies[m] = body;
}

var failures = 0L;
using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false, AllowAutoRedirect = false })
{
    Timeout = TimeSpan.FromSeconds(5),
};
// Warm up: connections, JIT, the server's first database writes.
await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Send(i, record: false)));

var latencies = new List<long>[connections];
var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
var clock = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, connections).Select(async w =>
{
    var mine = latencies[w] = new List<long>(1 << 16);
    var n = w;
    while (Stopwatch.GetTimestamp() < stopAt)
    {
        var start = Stopwatch.GetTimestamp();
        if (await Send(n, record: true)) mine.Add(Stopwatch.GetTimestamp() - start);
        n += connections;
    }
}));
clock.Stop();

var all = latencies.SelectMany(l => l).Order().ToArray();
double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
double Pct(double p) => all.Length == 0 ? double.NaN : Ms(all[Math.Min(all.Length - 1, (int)(all.Length * p))]);
Console.WriteLine($"submits: {all.Length} count");
Console.WriteLine($"submit_rate: {all.Length / clock.Elapsed.TotalSeconds:0} per s");
Console.WriteLine($"submit_p50: {Pct(0.50):0.000} ms");
Console.WriteLine($"submit_p99: {Pct(0.99):0.000} ms");
Console.WriteLine($"submit_max: {(all.Length == 0 ? double.NaN : Ms(all[^1])):0.000} ms");
Console.WriteLine($"submit_failures: {failures} count");
return failures == 0 ? 0 : 1;

async Task<bool> Send(int n, bool record)
{
    var url = urls[n % urls.Count] + "GameStatic.asmx/GameStaticData20005";
    try
    {
        using var content = new ByteArrayContent(bodies[n % machines]);
        using var reply = await client.PostAsync(url, content);
        if (reply.StatusCode == HttpStatusCode.OK) return true;
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
    }
    if (record) Interlocked.Increment(ref failures);
    return false;
}
