/*
 * Supports the kit's tests with a headless engine run, temporary data directories, thread helpers
 * and a small HTTP server. KitRun installs the kit on a HeadlessHost and drives it: start-up
 * phases first, then frames, until a condition holds or the pump's actions have finished. Its
 * Dispose also resets the kit's static clock and modules, so a run has to be disposed before
 * another test can count on the defaults. Worker and Threads run bodies on real threads and carry
 * their exceptions back to the test's thread. LoopbackServer accepts connections in a background
 * task, records each request it could read and then asks its handler for the Reply to send.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Vorlik;

namespace Toybox.Tests.Kit;

/// <summary>A headless engine with the kit installed and its start-up phases run as the app runs them.</summary>
internal sealed class KitRun : IDisposable
{
    /// <summary>
    /// True only when the caller passed no directory; Dispose then deletes it. A directory passed
    /// in is left alone, so that a later run can start on the same files.
    /// </summary>
    private readonly bool ownsDir;

    private KitRun(string? dataDir, VorlikSettings settings)
    {
        ownsDir = dataDir == null;
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(DataDir);
        // Boot loads scene 0, so one scene has to be registered; this one does nothing when it
        // loads.
        Host.Engine.Scenes.Register("Home", _ => { });
        VorlikMain.Install(Host.Engine, settings);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDir { get; }
    public string StoreFile => Path.Combine(DataDir, "data", "Sdk", "Data.txt");

    /// <summary>
    /// Returns a new unique path without creating it; whoever writes there first has to create the
    /// directory.
    /// </summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "toybox-kit-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Installs the kit; runs no start-up phase yet.</summary>
    public static KitRun Create(VorlikSettings? settings = null, string? dataDir = null) =>
        new(dataDir, settings ?? new VorlikSettings());

    /// <summary>Installs the kit and runs the start-up phases until the kit's start-up has ended.</summary>
    public static KitRun Started(VorlikSettings? settings = null, string? dataDir = null)
    {
        var run = Create(settings, dataDir);
        run.Boot();
        // The phases can return before start-up has ended, so frames run until the flag is set. If
        // that takes more than 10 real seconds, RunUntil throws rather than hang.
        run.RunUntil(() => VorlikMain.InitComplete);
        return run;
    }

    public void PhasesBeforeScene()
    {
        Engine.Startup.Run(StartupPhase.AfterAssembliesLoaded);
        Engine.Startup.Run(StartupPhase.BeforeSplashScreen);
    }

    /// <summary>
    /// The order matters: the scene has to load between the BeforeSceneLoad and AfterSceneLoad
    /// phases.
    /// </summary>
    public void Boot()
    {
        PhasesBeforeScene();
        Engine.Startup.Run(StartupPhase.BeforeSceneLoad);
        Engine.Scenes.Load(0);
        Engine.Startup.Run(StartupPhase.AfterSceneLoad);
    }

    /// <summary>Runs frames, giving worker threads a moment between them, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        // The limit is wall-clock time, since the condition may depend on worker threads and not
        // on game time. A condition that already holds runs no frame at all.
        var limit = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("condition not met in time");
            Host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames one at a time; after each, waits until the actions the pump handed out have finished.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame();
            Settle();
        }
    }

    /// <summary>
    /// Rounds to the nearest whole number of frames: with a step of 0.02, one second gives 50. Half
    /// a step or less runs no frame.
    /// </summary>
    public void StepSeconds(double gameSeconds) => Step((int)Math.Round(gameSeconds / Host.Step));

    public static void Settle() => Threads.WaitFor(() => VAction.Running == 0);

    public void Dispose()
    {
        // The clock override and the modules are static and would outlive this run, so the next
        // test would inherit them without this reset.
        VTime.ClockOverride = null;
        VorlikModules.ResetToDefaults();
        if (ownsDir) TempDir.Delete(DataDir);
    }
}

/// <summary>A data directory shared by several starts of the kit, as one install across restarts.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = KitRun.NewDataDir();

    public static void Delete(string dir)
    {
        // Deleting throws when the directory was never created; ignoring that keeps the clean-up
        // from hiding the test's own result.
        try { Directory.Delete(dir, recursive: true); } catch { /* best effort */ }
    }

    public void Dispose() => Delete(Path);
}

/// <summary>A body run on a thread of its own; its error, if any, is raised by <see cref="Join"/>.</summary>
internal sealed class Worker
{
    private readonly Thread thread;
    private Exception? error;

    private Worker(Action body)
    {
        // An exception that escaped the thread would end the whole test process, so it is kept for
        // Join. As a background thread, a blocked body can't keep the process alive.
        thread = new Thread(() => { try { body(); } catch (Exception e) { error = e; } }) { IsBackground = true };
        thread.Start();
    }

    public static Worker Run(Action body) => new(body);

    /// <summary>
    /// Returns false when the body is still running after the given time, which lets a test show
    /// that it is blocked. It doesn't raise the body's error; Join does.
    /// </summary>
    public bool Finished(double seconds) => thread.Join(TimeSpan.FromSeconds(seconds));

    public void Join(double seconds = 10)
    {
        // The error is read only once the thread has ended, because until then it may not have
        // been set.
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), "the worker did not finish");
        if (error != null) throw new AggregateException(error);
    }
}

internal static class Threads
{
    /// <summary>
    /// Runs no frames while it waits, so the condition has to be met by other threads.
    /// </summary>
    public static void WaitFor(Func<bool> condition, double seconds = 10)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException("condition not met in time");
    }

    /// <summary>Starts the bodies together on their own threads and waits for all of them.</summary>
    public static void RunTogether(int count, Action<int> body)
    {
        // Holds each thread until all have arrived, so that the bodies overlap instead of running
        // one after another.
        using var start = new Barrier(count);
        var errors = new ConcurrentQueue<Exception>();
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            try { start.SignalAndWait(); body(i); }
            catch (Exception e) { errors.Enqueue(e); }
        })).ToList();
        // All threads have to be started before the first join: each one waits at the barrier for
        // the others, so joining earlier would block until the timeout.
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a thread did not finish"));
        if (!errors.IsEmpty) throw new AggregateException(errors);
    }
}

/// <summary>A canned answer. With a location it is a redirect; endless answers send bytes without a
/// length until the client goes away.</summary>
internal sealed record Reply(int Status, string Body = "", double DelaySeconds = 0, string ContentType = "text/plain; charset=utf-8",
                             string? Location = null, bool Endless = false)
{
    public static Reply Ok(string body) => new(200, body);
}

internal sealed record RecordedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 (a port of its own) that answers each request with the
/// handler's reply and closes the connection.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public LoopbackServer(Func<RecordedRequest, Reply> handler)
    {
        Handler = handler;
        // Port 0 lets the system choose a free port. The number is known only after Start, so
        // BaseUrl is built after it.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        accepting = Task.Run(AcceptLoop);
    }

    public LoopbackServer(Reply reply) : this(_ => reply) { }

    /// <summary>
    /// May be replaced while the server runs; a request uses the handler in place once it has been
    /// read. Calls come from pool threads and can overlap.
    /// </summary>
    public Func<RecordedRequest, Reply> Handler { get; set; }
    public string BaseUrl { get; }
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>An address on which nothing listens: connecting is refused.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the wait throw, which is how the
            // loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            // Not awaited, so a delayed or endless reply doesn't hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null) return;
                Requests.Enqueue(request);
                var reply = Handler(request);
                if (reply.DelaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(reply.DelaySeconds), stop.Token);
                // Content-Length counts bytes, not characters: "ü" is one character but two bytes
                // in UTF-8.
                var body = Encoding.UTF8.GetBytes(reply.Body);
                string location = reply.Location != null ? $"Location: {reply.Location}\r\n" : "";
                if (reply.Endless)
                {
                    // Sends no Content-Length, so for the client only the closing of the
                    // connection ends the body.
                    var endlessHead = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: {reply.ContentType}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(endlessHead), stop.Token);
                    var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                    var limit = DateTime.UtcNow.AddSeconds(30); // bounded even if nobody stops it
                    while (DateTime.UtcNow < limit) await stream.WriteAsync(chunk, stop.Token);
                    return;
                }
                var head = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: {reply.ContentType}\r\n" + location +
                           $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch { /* the client went away or the server stops */ }
        }
    }

    private static async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            // Searches the whole buffer again after each read, because the blank line that ends
            // the head may be split across two reads.
            headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var parts = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so "Host: localhost:80" keeps "localhost:80" as its
            // value. A repeated header replaces the earlier one.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        // The last read may already hold the start of the body; the 4 skips the blank line's
        // "\r\n\r\n".
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) break;
            body.AddRange(one.AsSpan(0, n).ToArray());
        }
        return new RecordedRequest(parts[0], parts[1], headers, body.Take(length).ToArray());
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // Waits for the loop before the token source is disposed, since the loop still reads it;
        // two seconds at most.
        try { accepting.Wait(TimeSpan.FromSeconds(2)); } catch { /* stopping */ }
        stop.Dispose();
    }
}
