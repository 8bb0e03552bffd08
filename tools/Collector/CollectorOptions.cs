/*
 * Turns the command line into one settings object, which starts out with the defaults and is
 * changed only inside this class. Parse walks the arguments once, writing plain options straight
 * to the object and setting the fault options aside. After the walk it checks that those belong
 * together and lets FaultSettings.Create build the fault. Bad input ends in a FormatException that
 * names the problem, and numbers go through ParseInt for their range.
 */
using System.Globalization;
using System.Net;

namespace Toybox.Collector;

/// <summary>The collector's start-up settings, read from the command line.</summary>
public sealed class CollectorOptions
{
    public const int DefaultPort = 5080;
    public const int DefaultMaxBodyBytes = 64 * 1024;

    public IPAddress Host { get; private set; } = IPAddress.Loopback;
    public int Port { get; private set; } = DefaultPort;
    public string DatabaseFile { get; private set; } = "collector.db";
    public string? AbConfigFile { get; private set; }
    public string? RemoteConfigFile { get; private set; }
    public int MaxBodyBytes { get; private set; } = DefaultMaxBodyBytes;
    public FaultSettings? Fault { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// The defaults are written out as text here, so a change to DefaultPort, DefaultMaxBodyBytes
    /// or the 3000 ms in FaultSettings.Create must be repeated in it.
    /// </summary>
    public const string Usage = """
        Usage: Collector [options]

          --host ADDRESS          IP address to bind (default 127.0.0.1)
          --port PORT             port to listen on; 0 picks a free one (default 5080)
          --db FILE               SQLite database file (default collector.db)
          --ab-config FILE        JSON answer of the A/B gateway (default: no configs)
          --remote-config FILE    JSON document of remote-config keys and values
                                  (default: the app's built-in defaults)
          --max-body BYTES        largest request body accepted (default 65536)
          --fault MODE            start with a fault: error500, notSS, slow or drop
          --fault-delay MS        delay before answering (default 3000 for slow, else 0)
          --fault-status CODE     status answered by error500 (default 500)
          --fault-body TEXT       answer text of notSS (default ERR)
          --fault-target TARGET   all, warehouse, gateway or remote-config (default all)
          --help                  show this text

        Prints "Collector listening on URL" once it accepts requests.
        """;

    /// <summary>Parses the command line; throws <see cref="FormatException"/> with a readable message.</summary>
    public static CollectorOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CollectorOptions();
        // Kept as text until the loop ends, because --fault-delay may come before --fault; a
        // repeated option overwrites its earlier value.
        string? faultMode = null, faultDelay = null, faultStatus = null, faultBody = null, faultTarget = null;

        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Help takes no value and does not stop the loop, so a bad option after it still
            // throws.
            if (name is "--help" or "-h")
            {
                options.ShowHelp = true;
                continue;
            }
            // This runs before the name is looked up: a lone last --bogus is told it needs a
            // value, a lone foo is an unknown argument.
            if (i + 1 >= args.Count)
                throw new FormatException(name.StartsWith("--", StringComparison.Ordinal) ? $"{name} needs a value" : $"unknown argument {name}");
            // Moving i here keeps the loop from reading the value as the next option name.
            string value = args[++i];
            switch (name)
            {
                case "--host":
                    options.Host = IPAddress.TryParse(value, out var ip) ? ip : throw new FormatException($"--host: {value} is not an IP address");
                    break;
                case "--port":
                    options.Port = ParseInt(name, value, 0, 65535);
                    break;
                case "--db":
                    options.DatabaseFile = value.Length > 0 ? value : throw new FormatException("--db needs a file name");
                    break;
                case "--ab-config":
                    options.AbConfigFile = value;
                    break;
                case "--remote-config":
                    options.RemoteConfigFile = value;
                    break;
                case "--max-body":
                    // The ceiling, 67108864, leaves room for the max + 1 that ReadBodyAsync
                    // computes in an int.
                    options.MaxBodyBytes = ParseInt(name, value, 1024, 64 * 1024 * 1024);
                    break;
                case "--fault": faultMode = value; break;
                case "--fault-delay": faultDelay = value; break;
                case "--fault-status": faultStatus = value; break;
                case "--fault-body": faultBody = value; break;
                case "--fault-target": faultTarget = value; break;
                default:
                    throw new FormatException($"unknown option {name}");
            }
        }

        if (faultMode is null)
        {
            // The ?? chain gives the first fault detail that was set, so one of them without
            // --fault is enough to throw.
            if ((faultDelay ?? faultStatus ?? faultBody ?? faultTarget) is not null)
                throw new FormatException("--fault-delay, --fault-status, --fault-body and --fault-target need --fault");
        }
        else
        {
            // A null argument leaves the default to Create: --fault slow alone gives 3000 ms,
            // status 500, body ERR and target all. With no count, the fault stays until it is
            // replaced or cleared.
            options.Fault = FaultSettings.Create(
                faultMode,
                faultDelay is null ? null : ParseInt("--fault-delay", faultDelay, 0, FaultSettings.MaxDelayMs),
                faultStatus is null ? null : ParseInt("--fault-status", faultStatus, 400, 599),
                faultBody,
                faultTarget,
                count: null);
        }
        return options;
    }

    private static int ParseInt(string name, string value, int min, int max)
    {
        // NumberStyles.None takes plain digits, so -1, +80 and an 80 with spaces around it fail,
        // as does a number too large for int.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new FormatException($"{name}: {value} is not a whole number from {min} to {max}");
        return n;
    }
}
