/*
 * Measures the collector end to end: request bodies are built up front, a warm-up run is sent and
 * its latencies dropped, and a timed run over the same clients follows. RunAsync does both runs
 * and returns one latency per post. The row total is then read back from the collector itself, and
 * the exit code is 0 only when it equals warm-up plus timed posts; an unusable option gives 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Toybox.Collector.Testing;
using Toybox.Collector.Tests;

// Posts warehouse wrappers to a fresh collector over a few concurrent clients on loopback and prints
// how many it stores per second. Each post waits for its "SS", which comes once the row is committed.
//   dotnet run -c Release --project bench/Collector.Bench [-- --posts 20000 --clients 8]

int posts = 20_000, clients = 8, warmup = 2_000;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--posts": posts = value; break;
        case "--clients": clients = value; break;
        case "--warmup": warmup = value; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
// At least one timed post is needed because the percentiles and the maximum index into the timed
// array; a warm-up of 0 just sends nothing.
if (posts < clients || clients < 1 || warmup < 0)
{
    Console.Error.WriteLine("need --posts >= --clients >= 1 and --warmup >= 0");
    return 2;
}

await using var collector = await CollectorProcess.StartAsync();
var paths = Messages.ByPath.Keys.ToArray();
// Serialised before the clock starts, so building JSON stays out of the figures. Posts cycle
// through these 1000 bodies, 22 times each with the defaults, and the final count expects every
// repeat to be a row of its own.
var bodies = Enumerable.Range(0, 1000).Select(i =>
{
    string path = paths[i % paths.Length];
    string data = Messages.Data(path, d => d["apiId"] = i);
    return (Path: path, Body: Encoding.UTF8.GetBytes(Messages.Wrapper(collector.Address, path, data).ToJsonString()));
}).ToArray();

var http = Enumerable.Range(0, clients)
    .Select(_ => new HttpClient { BaseAddress = collector.Address, Timeout = TimeSpan.FromSeconds(60) })
    .ToArray();

async Task<double[]> RunAsync(int count)
{
    var latencies = new double[count];
    await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = clients }, async (client, _) =>
    {
        // Client 3 of 8 takes posts 3, 11, 19 and so on, so each latency slot has one writer and
        // needs no lock.
        for (int n = client; n < count; n += clients)
        {
            var (path, body) = bodies[n % bodies.Length];
            long start = Stopwatch.GetTimestamp();
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new("application/json");
            using var answer = await http[client].PostAsync(path, content);
            string text = await answer.Content.ReadAsStringAsync();
            latencies[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (text != "SS")
                throw new InvalidOperationException($"{path} answered {(int)answer.StatusCode} {text}");
        }
    });
    return latencies;
}

await RunAsync(warmup);
var clock = Stopwatch.StartNew();
var timed = await RunAsync(posts);
clock.Stop();

var stats = (await http[0].GetFromJsonAsync<JsonObject>("/api/stats"))!;
long stored = (long)stats["total"]!;
Array.Sort(timed);
// Relies on the sort above: p = 0.50 of 20000 posts reads index 10000, and Min keeps p = 1 on the
// last element.
double Percentile(double p) => timed[Math.Min(timed.Length - 1, (int)(p * timed.Length))];
// Rows not yet checkpointed are still in the write-ahead log, so its size counts too.
long dbBytes = new[] { "", "-wal" }.Sum(suffix => File.Exists(collector.DatabaseFile + suffix) ? new FileInfo(collector.DatabaseFile + suffix).Length : 0);

Console.WriteLine($"collector bench: {posts} posts over {clients} clients (after {warmup} warm-up posts), mean body {bodies.Average(b => b.Body.Length):0} bytes");
Console.WriteLine($"  elapsed      {clock.Elapsed.TotalSeconds:0.000} s");
Console.WriteLine($"  throughput   {posts / clock.Elapsed.TotalSeconds:0} posts/s stored");
Console.WriteLine($"  latency      p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {timed[^1]:0.00} ms");
Console.WriteLine($"  stored rows  {stored} (expected {warmup + posts}); database {dbBytes / 1024.0 / 1024.0:0.0} MiB");
foreach (var c in http)
    c.Dispose();
return stored == warmup + posts ? 0 : 1;
