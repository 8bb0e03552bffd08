using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using System.Net;
using Toybox.Collector;

CollectorOptions options;
try
{
    options = CollectorOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"Collector: {e.Message}");
    Console.Error.WriteLine(CollectorOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CollectorOptions.Usage);
    return 0;
}

var abConfig = ServedDocument.AbConfig(options.AbConfigFile);
var remoteConfig = ServedDocument.RemoteConfig(options.RemoteConfigFile);
try
{
    // A broken file is reported now rather than at the app's first request.
    await abConfig.ReadAsync(CancellationToken.None);
    await remoteConfig.ReadAsync(CancellationToken.None);
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Collector: {e.Message}");
    return 2;
}

MessageStore store;
try
{
    // The constructor opens the file and creates the table, so an unusable file shows up here,
    // before the server starts.
    store = new MessageStore(options.DatabaseFile);
}
catch (SqliteException e)
{
    Console.Error.WriteLine($"Collector: cannot open the database {options.DatabaseFile}: {e.Message}");
    return 2;
}

await using (store)
{
    var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
    builder.Logging.ClearProviders();
    builder.Logging.SetMinimumLevel(LogLevel.Warning);
    // Standard output carries the address line alone; everything else goes to standard error.
    builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
    builder.WebHost.ConfigureKestrel(kestrel =>
    {
        kestrel.AddServerHeader = false;
        // The handlers enforce the exact bound on the body itself, however it is sent (in one piece
        // or in chunks of a byte each, whose framing is several times the body). Kestrel's own
        // limit is only the backstop for a body that goes on far past it.
        kestrel.Limits.MaxRequestBodySize = 16L * options.MaxBodyBytes + 1024;
        kestrel.Listen(options.Host, options.Port);
    });

    var app = builder.Build();
    var state = new CollectorState(options, store, new FaultSwitch(options.Fault), abConfig, remoteConfig);
    Endpoints.Map(app, state);

    try
    {
        await app.StartAsync();
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"Collector: cannot listen on {options.Host}:{options.Port}: {e.Message}");
        return 1;
    }

    state.Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    Console.Error.WriteLine($"Collector: storing in {Path.GetFullPath(options.DatabaseFile)}; A/B answer from {abConfig.Source}; remote config from {remoteConfig.Source}");
    if (options.Fault is { } fault)
        Console.Error.WriteLine($"Collector: fault {fault.ModeName} on {fault.TargetName}");
    if (!IPAddress.IsLoopback(options.Host))
        Console.Error.WriteLine($"Collector: WARNING: listening on {options.Host}, not on loopback. Other machines can post messages, " +
                                "read every stored message (/api/messages, /api/stats, the page) and fetch the A/B and remote " +
                                "configuration; the admin endpoints still answer on loopback only.");
    Console.Out.WriteLine($"Collector listening on {state.Address}");
    Console.Out.Flush();

    await app.WaitForShutdownAsync();
}
return 0;
