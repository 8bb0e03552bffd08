using System.Globalization;
using System.Net;
using Toybox.Platform;

namespace Vorlik;

/// <summary>The device and app identity, gathered once before the splash screen.</summary>
public static class VDeviceInfo
{
    public const string FirstDateKey = "FIRST_DATE";
    public const string CreateDateKey = "CREATE_DATE";
    internal static readonly string DeviceIdFile = Path.Combine("Sdk", "DeviceId");

    static VDeviceInfo()
    {
        KitProcess.OnReset(Clear);
    }

    public static string GameId { get; private set; } = "";
    public static string GameName { get; private set; } = "";
    /// <summary>Fixed: the warehouse and the A/B gateway know the app under this platform.</summary>
    public static string Platform { get; private set; } = "android";
    public static string AppVersion { get; private set; } = "";
    public static string SdkCoreVersion { get; private set; } = "2.2.4";
    public static string DeviceName { get; private set; } = "";
    public static string DeviceId { get; private set; } = "";
    public static DateTime FirstLogInDateTime { get; private set; }
    public static long FirstLogInMillis { get; private set; }

    private static void Clear()
    {
        GameId = GameName = AppVersion = DeviceName = DeviceId = "";
        Platform = "android";
        SdkCoreVersion = "2.2.4";
        FirstLogInDateTime = default;
        FirstLogInMillis = 0;
    }

    /// <summary>Fills the fields (start-up, before the splash screen). The first start's date and
    /// time are stored once and read back on every later start.</summary>
    public static void OnStart()
    {
        var app = VorlikMain.KitEngine?.App;
        GameId = (app?.Identifier ?? "").ToLowerInvariant();
        GameName = (VorlikMain.Settings.ProductName ?? app?.Identifier ?? "").ToLowerInvariant();
        AppVersion = (app?.Version ?? "").ToLowerInvariant();
        DeviceName = HostName().ToLowerInvariant();
        DeviceId = GetDeviceId();
        FirstLogInDateTime = VData.GetOrSet(FirstDateKey, DateTime.Now);
        FirstLogInMillis = VData.GetOrSet(CreateDateKey, VTime.CurrentTimeMillis());
    }

    /// <summary>The device's identifier: a random identifier made on the first start and kept in the
    /// data directory. It says nothing about the hardware.</summary>
    public static string GetDeviceId()
    {
        if (DeviceId.Length > 0) return DeviceId;
        var file = new VFile(DeviceIdFile);
        var stored = file.Load()?.Trim();
        if (stored != null && IsDeviceId(stored)) return DeviceId = stored;
        if (stored != null) Log.Warning("Vorlik > the stored device id is unreadable; a new one is made");
        var made = Guid.NewGuid().ToString("N");
        file.Save(made);
        return DeviceId = made;
    }

    private static bool IsDeviceId(string text) =>
        text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static string HostName()
    {
        try
        {
            var name = Dns.GetHostName();
            if (!string.IsNullOrWhiteSpace(name)) return name;
        }
        catch (Exception e) { CoreLogger.Error(e); }
        return Environment.MachineName;
    }
}

/// <summary>The player attributes that every warehouse message carries, kept in the store.</summary>
public static class PlayerParams
{
    public const string AccountIdKey = "Analytic_SDK_Data_Account_ID_Key";
    public const string FirstLoginDateKey = "Analytic_SDK_Data_First_Login_Date";
    public const string MaxLevelKey = "Analytic_SDK_Data_Max_Level";
    public const string InterstitialAdCountKey = "Analytic_SDK_Data_Interstitial_Ad_Count";
    public const string RewardAdCountKey = "Analytic_SDK_Data_Reward_Ad_Count";
    public const string SessionCountKey = "Session_Count";

    private static volatile string? abTestVariable;
    private static volatile string? abTestValue;
    private static int sessionId = -1;
    private static readonly object sessionGate = new();

    static PlayerParams()
    {
        KitProcess.OnReset(() =>
        {
            abTestVariable = null;
            abTestValue = null;
            lock (sessionGate) sessionId = -1;
        });
    }

    public static string AccountID
    {
        get => VData.GetOrDefault(AccountIdKey, VDeviceInfo.DeviceId);
        set => VData.Save(AccountIdKey, value);
    }

    public static DateTime FirstLoginDate
    {
        get => VData.GetOrDefault(FirstLoginDateKey, VDeviceInfo.FirstLogInDateTime);
        set => VData.Save(FirstLoginDateKey, value);
    }

    /// <summary>The highest level passed; it only ever rises.</summary>
    public static int MaxPassedLevel
    {
        get => VData.GetOrSet(MaxLevelKey, 0);
        set => VData.Compute<int>(MaxLevelKey, (has, current) =>
        {
            int now = has ? current : 0;
            return value > now ? value : now;
        });
    }

    public static int InterstitialAdCount
    {
        get => VData.GetOrSet(InterstitialAdCountKey, 0);
        set => VData.Save(InterstitialAdCountKey, value);
    }

    public static int RewardAdCount
    {
        get => VData.GetOrSet(RewardAdCountKey, 0);
        set => VData.Save(RewardAdCountKey, value);
    }

    /// <summary>The number of this process's session: the first read counts it up in the store.</summary>
    public static int SessionId
    {
        get
        {
            lock (sessionGate)
            {
                if (sessionId < 0)
                {
                    sessionId = VData.GetOrSet(SessionCountKey, 0) + 1;
                    VData.Save(SessionCountKey, sessionId);
                }
                return sessionId;
            }
        }
    }

    /// <summary>The running A/B test's name; kept for the process once known.</summary>
    public static string AbTestingVariable
    {
        get
        {
            var cached = abTestVariable;
            if (!string.IsNullOrEmpty(cached)) return cached;
            var running = VorlikConfig.RunningAbTesting;
            if (string.IsNullOrEmpty(running)) return "";
            return abTestVariable = running;
        }
    }

    /// <summary>The running test's values as name:value pairs joined by "_"; kept for the process once known.</summary>
    public static string AbTestingValue
    {
        get
        {
            var cached = abTestValue;
            if (!string.IsNullOrEmpty(cached)) return cached;
            var configs = VorlikConfig.TestingConfigs;
            if (configs == null || configs.Count == 0) return "";
            var parts = configs.Select(c =>
                Convert.ToString(c.Name, CultureInfo.InvariantCulture) + ":" + ConfigValues.ToText(c.Value));
            return abTestValue = string.Join("_", parts);
        }
    }
}
