using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// The warehouse's addresses: the configured base address (<see cref="VorlikSettings.WarehouseUrl"/>)
/// followed by each message type's fixed path. Without a usable base address analytics is off.
/// </summary>
public static class DwhConstants
{
    public const string ActionLogPath = "/action-log";
    public const string AdsLogPath = "/ads-log";
    public const string DefineLogPath = "/define-log";
    public const string ExceptionLogPath = "/exception-log";
    public const string FunnelLogPath = "/funnel-log";
    public const string InAppLogPath = "/iap-log";
    public const string LevelLogPath = "/level-log";
    public const string PropertyLogPath = "/property-log";
    public const string ResourceLogPath = "/resource-log";
    public const string RetentionLogPath = "/retention-log";
    public const string SessionLogPath = "/session-log";

    private static readonly Dictionary<string, string> pathByType = new(StringComparer.Ordinal)
    {
        [nameof(DwhActionLog)] = ActionLogPath,
        [nameof(DwhAdLog)] = AdsLogPath,
        [nameof(DwhDefineLog)] = DefineLogPath,
        [nameof(DwhFunnelLog)] = FunnelLogPath,
        [nameof(DwhInAppLog)] = InAppLogPath,
        [nameof(DwhLevelLog)] = LevelLogPath,
        [nameof(DwhPropertyLog)] = PropertyLogPath,
        [nameof(DwhResourceLog)] = ResourceLogPath,
        [nameof(DwhRetentionLog)] = RetentionLogPath,
        [nameof(DwhSessionLog)] = SessionLogPath,
    };

    private static readonly object gate = new();
    private static bool resolved;
    private static string? domain;

    static DwhConstants()
    {
        KitProcess.OnReset(() =>
        {
            lock (gate)
            {
                resolved = false;
                domain = null;
            }
        });
    }

    /// <summary>The warehouse's base address without a trailing slash; none when analytics is off.</summary>
    public static string? Domain
    {
        get
        {
            if (Volatile.Read(ref resolved)) return domain;
            lock (gate)
            {
                if (!resolved)
                {
                    domain = Resolve(VorlikMain.Settings.WarehouseUrl);
                    Volatile.Write(ref resolved, true);
                }
                return domain;
            }
        }
    }

    /// <summary>The base address as it may be shown in a log line (without any user information).</summary>
    public static string? DisplayDomain =>
        Domain is { } d && Uri.TryCreate(d, UriKind.Absolute, out var uri) ? $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath.TrimEnd('/')}" : null;

    /// <summary>True when a warehouse address is set: only then are messages built, queued and sent.</summary>
    public static bool Enabled => Domain != null;

    public static string ActionLogApi => Domain + ActionLogPath;
    public static string AdsLogApi => Domain + AdsLogPath;
    public static string DefineLogApi => Domain + DefineLogPath;
    public static string ExceptionLogApi => Domain + ExceptionLogPath;
    public static string FunnelLogApi => Domain + FunnelLogPath;
    public static string InAppLogApi => Domain + InAppLogPath;
    public static string LevelLogApi => Domain + LevelLogPath;
    public static string PropertyLogApi => Domain + PropertyLogPath;
    public static string ResourceLogApi => Domain + ResourceLogPath;
    public static string RetentionLogApi => Domain + RetentionLogPath;
    public static string SessionLogApi => Domain + SessionLogPath;

    /// <summary>The endpoint path of a message type; none for a name that is no message type.</summary>
    public static string? PathOf(string? messageType) =>
        messageType != null && pathByType.TryGetValue(messageType, out var path) ? path : null;

    /// <summary>The full endpoint address of a message type, built from the configured base address;
    /// none when analytics is off or the name is no message type.</summary>
    public static string? ApiOf(string? messageType)
    {
        var path = PathOf(messageType);
        var d = Domain;
        return path == null || d == null ? null : d + path;
    }

    /// <summary>An https address, or http on a loopback host (a local collector); anything else
    /// turns analytics off, with one log line saying why.</summary>
    internal static string? Resolve(string? configured)
    {
        var address = VAddress.Check(configured, out var refusal);
        if (refusal != null) Log.Warning($"Vorlik > the warehouse address {refusal}; analytics is off");
        return address;
    }
}

/// <summary>Hooks the warehouse analytics into the kit's start-up when a warehouse address is set.</summary>
internal static class WarehouseAnalytics
{
    public const string ConfigHookName = "warehouse wrapper config";

    /// <summary>Called by the kit's installation. Module registration outlives one install (it is
    /// process-wide), so each module also checks <see cref="DwhConstants.Enabled"/> when it runs.
    /// The sender is made when the start-up ends, so that messages stored by an earlier run go out at
    /// the first flush even when this run logs nothing.</summary>
    public static void Register()
    {
        if (!DwhConstants.Enabled) return;
        VorlikModules.AtCodeLoaded(ConfigHookName, DataWrapper.AssignConfigAfterInit);
        VorlikModules.AddInit<PlayTimeCounter>();
        VorlikModules.AddInit<RetentionCounter>();
        VorlikMain.OnInitComplete += (_, _) =>
        {
            if (DwhConstants.Enabled) MessageSender.Instance();
        };
    }
}
