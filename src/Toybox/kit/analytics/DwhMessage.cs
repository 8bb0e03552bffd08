using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Vorlik;

/// <summary>
/// One warehouse message: the common members every message carries, filled when the message is
/// created, plus each type's own. The public fields are the JSON members, by name.
/// </summary>
public abstract class DwhMessage
{
    public const string SdkVersion = "2.2.4";
    public const string ApiIdSuffix = "app_id";

    public string? abTestingValue;
    public string? abTestingVariable;
    public string? accountId;
    public string? appVersion;
    public string? deviceId;
    public string? gameId;
    public string? gameName;
    public string? installDay;
    public int level;
    public string? platform;
    public int retentionDay;
    public string? sdkVersion;
    public int apiId;
    public long clientCreateDate;

    /// <param name="clientCreateDate">Unix milliseconds of the moment the event was logged.</param>
    protected DwhMessage(long clientCreateDate)
    {
        abTestingValue = DwhText.Limit(PlayerParams.AbTestingValue, 50);
        abTestingVariable = DwhText.Limit(PlayerParams.AbTestingVariable, 100);
        accountId = DwhText.Limit(PlayerParams.AccountID, 50);
        appVersion = VDeviceInfo.AppVersion;
        deviceId = VDeviceInfo.DeviceId;
        gameId = VDeviceInfo.GameId;
        gameName = VDeviceInfo.GameName;
        installDay = VTime.DateToString(RetentionCounter.FirstLoginDate);
        level = PlayerParams.MaxPassedLevel;
        platform = VDeviceInfo.Platform;
        retentionDay = RetentionCounter.Retention;
        sdkVersion = SdkVersion;
        apiId = NextApiId(MessageType);
        this.clientCreateDate = clientCreateDate;
    }

    /// <summary>The type's name, as the envelope and the sequence-number key carry it.</summary>
    public abstract string MessageType { get; }

    /// <summary>The type's endpoint path on the warehouse host.</summary>
    public abstract string Path { get; }

    /// <summary>The type's full endpoint address.</summary>
    public string GetAPI() => DwhConstants.Domain + Path;

    /// <summary>The envelope that is queued, stored and posted.</summary>
    public DataWrapper Wrap() => new(MessageType, GetAPI(), ToJson(), 0);

    /// <summary>The per-type sequence number: 0 for the first message of a type in an install, then
    /// one more for each.</summary>
    internal static int NextApiId(string messageType) =>
        VData.Compute<int>(messageType + ApiIdSuffix, (has, previous) => has ? previous + 1 : 0);

    /// <summary>The value written under "level"; the level message writes the level just played.</summary>
    protected virtual int WireLevel => level;

    public string ToJson()
    {
        var w = DwhJson.Begin();
        w.WriteStartObject();
        w.WriteString("abTestingValue", abTestingValue);
        w.WriteString("abTestingVariable", abTestingVariable);
        w.WriteString("accountId", accountId);
        w.WriteString("appVersion", appVersion);
        w.WriteString("deviceId", deviceId);
        w.WriteString("gameId", gameId);
        w.WriteString("gameName", gameName);
        w.WriteString("installDay", installDay);
        w.WriteNumber("level", WireLevel);
        w.WriteString("platform", platform);
        w.WriteNumber("retentionDay", retentionDay);
        w.WriteString("sdkVersion", sdkVersion);
        w.WriteNumber("apiId", apiId);
        w.WriteNumber("clientCreateDate", clientCreateDate);
        WriteOwn(w);
        w.WriteEndObject();
        return DwhJson.End(w);
    }

    /// <summary>Writes the type's own members.</summary>
    protected abstract void WriteOwn(Utf8JsonWriter w);
}

/// <summary>A JSON writer and buffer per thread, reused for every message that thread writes.</summary>
internal static class DwhJson
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    public static Utf8JsonWriter Begin()
    {
        var b = buffer ??= new ArrayBufferWriter<byte>(1024);
        b.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(b, VJson.WriterOptions);
        else writer.Reset(b);
        return writer;
    }

    public static string End(Utf8JsonWriter w)
    {
        w.Flush();
        return Encoding.UTF8.GetString(buffer!.WrittenSpan);
    }

    /// <summary>A revenue that is no finite number cannot be written as a JSON number: it goes out as 0.</summary>
    public static double Finite(double value) => double.IsFinite(value) ? value : 0;
}
