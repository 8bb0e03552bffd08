using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

/// <summary>The wall clock the kit reads, moved by the test; disposing gives the kit the real clock back.</summary>
internal sealed class TestClock : IDisposable
{
    private long now;

    public TestClock(long? startMillis = null)
    {
        now = startMillis ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Attach();
    }

    public long Millis => Interlocked.Read(ref now);
    public long Seconds => Millis / 1000;

    /// <summary>Makes this the kit's clock (again, after a kit run was disposed).</summary>
    public void Attach() => VTime.ClockOverride = () => Interlocked.Read(ref now);

    public void Advance(TimeSpan by) => Interlocked.Add(ref now, (long)by.TotalMilliseconds);

    public void Set(DateTime local) => Interlocked.Exchange(ref now, new DateTimeOffset(local).ToUnixTimeMilliseconds());

    public void Dispose() => VTime.ClockOverride = null;
}

/// <summary>
/// A headless engine with the kit installed, posting to a warehouse address, on a test clock: each
/// pass moves the clock one second and runs one second of frames, so the pump looks at its queue once.
/// </summary>
internal sealed class WarehouseKit : IDisposable
{
    private WarehouseKit(KitRun run, TestClock clock, string? url)
    {
        Run = run;
        Clock = clock;
        Url = url;
    }

    public KitRun Run { get; }
    public TestClock Clock { get; }
    public string? Url { get; }
    public Engine Engine => Run.Engine;
    public string DataDir => Run.DataDir;

    /// <summary>Installs the kit and runs its start-up to the end.</summary>
    public static WarehouseKit Start(string? url, string? dataDir = null, TestClock? clock = null, string? abGateway = null)
    {
        var run = Installed(url, dataDir, clock, abGateway, out var c);
        run.Boot();
        run.RunUntil(() => VorlikMain.InitComplete);
        return new WarehouseKit(run, c, url);
    }

    /// <summary>Installs the kit; the caller runs the start-up phases.</summary>
    public static WarehouseKit Create(string? url, string? dataDir = null, TestClock? clock = null) =>
        new(Installed(url, dataDir, clock, null, out var c), clock ?? c, url);

    private static KitRun Installed(string? url, string? dataDir, TestClock? clock, string? abGateway, out TestClock c)
    {
        var run = KitRun.Create(new VorlikSettings { WarehouseUrl = url, AbGatewayUrl = abGateway }, dataDir);
        c = clock ?? new TestClock();
        c.Attach();
        return run;
    }

    /// <summary>A second start of the same install: the old engine is left, a new one starts on the same files.</summary>
    public WarehouseKit Restart(string? url = null)
    {
        Run.Dispose();
        return Start(url ?? Url, DataDir, Clock);
    }

    /// <summary>Moves the clock one second and runs one second of frames; waits for the pump's work.</summary>
    public void Pass(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1));
            Run.StepSeconds(1);
            // the pump hands its actions to the thread pool: on a busy machine a message may still be in the making
            Threads.WaitFor(() => Vorlik.VAction.Running == 0, 5);
        }
    }

    /// <summary>Runs frames until the condition holds, a pass at a time, within a number of passes.</summary>
    public void PassUntil(Func<bool> condition, int passes = 60)
    {
        for (int i = 0; i < passes && !condition(); i++) Pass();
        Assert.True(condition(), "condition not met in time");
    }

    public void Stop()
    {
        Engine.App.PostFocus(false);
        Run.Step(1);
    }

    public void Continue()
    {
        Engine.App.PostFocus(true);
        Run.Step(1);
    }

    public void Quit() => Run.Host.Quit();

    public MessageSender Sender => MessageSender.Instance();

    public void Dispose() => Run.Dispose();
}

internal static class TestAppKit
{
    /// <summary>Runs the app's frames, giving worker threads real time between them, until the condition holds.</summary>
    public static void RunUntil(TestApp app, Func<bool> condition, double realSeconds = 20)
    {
        var limit = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("condition not met in time");
            app.Host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Until the kit's start-up has ended (it waits for work on pump threads).</summary>
    public static void WaitForKit(TestApp app) => RunUntil(app, () => VorlikMain.InitComplete);
}

/// <summary>A posted envelope and the message inside it.</summary>
internal sealed record Posted(string Path, string MessageType, string Url, JsonElement Data, string Raw)
{
    public static Posted Parse(string path, string body)
    {
        using var envelope = JsonDocument.Parse(body);
        var root = envelope.RootElement;
        var data = JsonDocument.Parse(root.GetProperty("data").GetString()!).RootElement.Clone();
        return new Posted(path, root.GetProperty("MessageType").GetString()!, root.GetProperty("URL").GetString()!, data, body);
    }

    public string Text(string member) => Data.GetProperty(member).GetString()!;
    public long Number(string member) => Data.GetProperty(member).GetInt64();
}

/// <summary>A loopback warehouse: answers "SS" unless told otherwise and keeps what was posted.</summary>
internal sealed class FakeWarehouse : IDisposable
{
    private readonly LoopbackServer server;

    public FakeWarehouse(Func<RecordedRequest, Reply>? handler = null)
    {
        server = new LoopbackServer(handler ?? (_ => Reply.Ok("SS")));
    }

    public string Url => server.BaseUrl;
    public Func<RecordedRequest, Reply> Handler { get => server.Handler; set => server.Handler = value; }
    public int RequestCount => server.Requests.Count;

    public List<Posted> Posts() => server.Requests.Select(r => Posted.Parse(r.Path, r.BodyText)).ToList();
    public List<Posted> Posts(string messageType) => Posts().Where(p => p.MessageType == messageType).ToList();

    public void Dispose() => server.Dispose();
}

/// <summary>A loopback server that answers every connection with the same raw bytes, HTTP or not, and closes it.</summary>
internal sealed class RawServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private int connections;

    public RawServer(byte[] answer)
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch { return; }
                Interlocked.Increment(ref connections);
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[8192];
                            _ = await stream.ReadAsync(buffer, stop.Token); // whatever the request, the answer is the same
                            await stream.WriteAsync(answer, stop.Token);
                        }
                        catch { /* the client went away */ }
                    }
                });
            }
        });
    }

    public string Url { get; }
    public int Connections => Volatile.Read(ref connections);

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>Sets the remote switch of the action messages as a remote update would.</summary>
internal static class DataWrapperConfig
{
    public static void SwitchActionLogs(bool on)
    {
        VorlikConfig.InitConfig();
        VorlikConfig.UpdateFromReceivedConfigObjList([new ReceiveConfigObject("vCoreAnalyticActionLogEnable", on, false)]);
        VorlikConfig.RaiseUpdateFromNet();
    }
}

internal static class Bytes
{
    public static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
