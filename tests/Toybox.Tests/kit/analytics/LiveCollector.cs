using Toybox.TestSupport;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Toybox.Collector.Testing;

namespace Toybox.Tests.Kit.Analytics;

internal sealed record StoredMessage(long Id, long ReceivedMs, string Path, string MessageType, string Data, string Raw, string? Notes)
{
    public JsonElement Json => JsonDocument.Parse(Data).RootElement.Clone();
}

/// <summary>
/// The real collector as a process of its own on loopback, driven synchronously (the kit under test
/// runs on the test thread, which must stay the engine's thread).
/// </summary>
internal sealed class LiveCollector : IDisposable
{
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);
    private readonly CollectorProcess process;
    private readonly HttpClient http;

    private LiveCollector(CollectorProcess process)
    {
        this.process = process;
        http = new HttpClient { BaseAddress = process.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Starts a collector, on a free port or on the given one (to start it again where it was).</summary>
    public static LiveCollector Start(int? port = null) =>
        new(Sync(() => CollectorProcess.StartAsync(_ => port is int p ? ["--port", p.ToString()] : [])));

    public string Url => process.Address.GetLeftPart(UriPartial.Authority);
    public int Port => process.Address.Port;

    public List<StoredMessage> Messages(string? type = null) =>
        Pages(type == null ? "" : "&type=" + type);

    private List<StoredMessage> Pages(string query)
    {
        var all = new List<StoredMessage>();
        while (true)
        {
            long after = all.Count == 0 ? 0 : all[^1].Id;
            var page = Sync(() => http.GetFromJsonAsync<List<StoredMessage>>($"/api/messages?limit=1000&after={after}" + query, Web))!;
            all.AddRange(page);
            if (page.Count < 1000) return all;
        }
    }

    public void Fault(string json)
    {
        using var answer = Sync(() => http.PostAsync("/admin/fault", new StringContent(json, Encoding.UTF8, "application/json")));
        answer.EnsureSuccessStatusCode();
    }

    public void ClearFault()
    {
        using var answer = Sync(() => http.PostAsync("/admin/fault/clear", new StringContent("{}", Encoding.UTF8, "application/json")));
        answer.EnsureSuccessStatusCode();
    }

    public long FaultedAnswers()
    {
        using var stats = JsonDocument.Parse(Sync(() => http.GetStringAsync("/api/stats")));
        return stats.RootElement.GetProperty("faultedAnswers").GetInt64();
    }

    public void Dispose()
    {
        http.Dispose();
        Sync(async () => { await process.DisposeAsync(); return 0; });
    }

    private static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();
}

/// <summary>
/// The built app as a process of its own in the real window, so that it can be killed for real. It
/// runs under a virtual X screen of its own when xvfb-run is there (no window manager: the window
/// keeps its focus, so the only stop is the quit), else on the desktop's display.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private AppProcess(Process process, string dataDir)
    {
        this.process = process;
        DataDir = dataDir;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public string Output { get { lock (output) return output.ToString(); } }
    public string LogText => File.Exists(Path.Combine(DataDir, "logs", "toybox.log")) ? File.ReadAllText(Path.Combine(DataDir, "logs", "toybox.log")) : "";


    public static AppProcess Start(string dataDir, params string[] args)
    {
        Directory.CreateDirectory(dataDir);
        var psi = BuiltApp.StartInfo(new[] { "--data-dir", dataDir, "--size", "540x960" }.Concat(args), 5000, 9000);
        return new AppProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start the app"), dataDir);
    }

    /// <summary>Waits for the app to quit by itself; its exit code.</summary>
    public int WaitForExit(double seconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not quit within {seconds} s:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>SIGKILL to the app itself (not to a virtual screen around it): no quit, no stop, no save.</summary>
    public void KillHard()
    {
        int pid = AppPid();
        using (var app = Process.GetProcessById(pid)) app.Kill();
        WaitForExit(30);
    }

    /// <summary>The process whose command line runs the app on this data directory.</summary>
    private int AppPid()
    {
        if (process.StartInfo.FileName == "dotnet") return process.Id;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string cmdline;
            try { cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            var parts = cmdline.Split('\0');
            if (parts.Length > 0 && Path.GetFileName(parts[0]) == "dotnet" && parts.Contains(BuiltApp.Dll) && parts.Contains(DataDir)) return pid;
        }
        throw new InvalidOperationException("the app's process was not found");
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
