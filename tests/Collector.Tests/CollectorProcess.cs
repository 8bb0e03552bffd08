/*
 * Runs the collector's built DLL under dotnet for tests. StartAsync makes a folder, launches the
 * process and reads its standard output until the ready line gives the address; the caller then
 * owns the instance and must dispose it to end the process and remove the folder. RunToExitAsync
 * serves runs that should end by themselves and makes no folder. Standard error is gathered in the
 * background, with the writer itself as the lock.
 */
using System.Diagnostics;
using System.Reflection;

namespace Toybox.Collector.Testing;

/// <summary>
/// The built collector run as a process of its own on an ephemeral loopback port, with a database in a
/// fresh temporary folder that goes away with it.
/// </summary>
public sealed class CollectorProcess : IAsyncDisposable
{
    /// <summary>
    /// What follows this prefix on the line is parsed as the address, so it must be a complete URI
    /// and nothing else.
    /// </summary>
    private const string ReadyPrefix = "Collector listening on ";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringWriter _stderr;

    private CollectorProcess(Process process, StringWriter stderr, string folder, Uri address)
    {
        _process = process;
        _stderr = stderr;
        Folder = folder;
        Address = address;
    }

    public string Folder { get; }
    public Uri Address { get; }
    public int ProcessId => _process.Id;
    /// <summary>
    /// StartAsync passes this same path as --db; the two must stay equal.
    /// </summary>
    public string DatabaseFile => Path.Combine(Folder, "collector.db");
    /// <summary>
    /// A snapshot under the lock. Lines arrive on another thread, so a test waiting for a message
    /// has to poll.
    /// </summary>
    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>
    /// The environment variable wins over the path stored in the test assembly's metadata; with
    /// neither, First throws.
    /// </summary>
    public static string DllPath =>
        Environment.GetEnvironmentVariable("COLLECTOR_DLL")
        ?? typeof(CollectorProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "CollectorDll").Value!;

    /// <summary>Starts the collector; <paramref name="prepare"/> may write files into its folder and returns extra arguments.</summary>
    public static async Task<CollectorProcess> StartAsync(Func<string, IEnumerable<string>>? prepare = null)
    {
        string folder = Directory.CreateTempSubdirectory("collector-").FullName;
        // ToList runs a lazy sequence here, so files that prepare writes exist before the process
        // starts.
        var extra = prepare?.Invoke(folder).ToList() ?? [];
        // Port 0 lets the system pick a free port; the real one is known only from the ready line.
        var process = Launch(["--port", "0", "--db", Path.Combine(folder, "collector.db"), .. extra]);
        var stderr = new StringWriter();
        // Attached before reading begins so that no line is missed. A null Data marks the end of
        // the stream.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (stderr) stderr.WriteLine(e.Data);
        };
        process.BeginErrorReadLine();

        using var limit = new CancellationTokenSource(StartLimit);
        try
        {
            // ReadLineAsync gives null once the output closes, as when the process exits early, so
            // that case and the time limit both end in the cleanup below.
            while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                if (line.StartsWith(ReadyPrefix, StringComparison.Ordinal))
                {
                    return new CollectorProcess(process, stderr, folder, new Uri(line[ReadyPrefix.Length..]));
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        // The process goes first, since it may hold the database file open.
        Stop(process);
        Directory.Delete(folder, recursive: true);
        lock (stderr)
            throw new InvalidOperationException($"the collector did not start:\n{stderr}");
    }

    /// <summary>Runs the collector with <paramref name="args"/> until it exits by itself; its exit code and standard error.</summary>
    public static async Task<(int ExitCode, string Stderr)> RunToExitAsync(params string[] args)
    {
        using var process = Launch(args);
        // Both streams are read while the process runs; a full pipe would otherwise block it and
        // it would never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(StartLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            Stop(process);
            // Awaiting stdout comes after Stop because it completes only when the stream closes.
            throw new InvalidOperationException("the collector kept running: " + await stdout);
        }
        return (process.ExitCode, await stderr);
    }

    private static Process Launch(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // dotnet takes the DLL first and hands the rest to the program. ArgumentList does the
        // quoting, so paths with spaces survive.
        info.ArgumentList.Add(DllPath);
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
    }

    /// <summary>
    /// Harmless on a process that has already ended. Kill does not wait, hence the wait of up to
    /// ten seconds before callers delete files.
    /// </summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>
    /// Stop needs the live Process object, so Dispose follows it. A folder that cannot be deleted
    /// because of an IOException is left behind rather than failing the test.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        Stop(_process);
        _process.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return ValueTask.CompletedTask;
    }
}
