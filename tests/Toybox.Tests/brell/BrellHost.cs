using System.Security.Cryptography;
using System.Text;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Tests.BrellTests;

/// <summary>Resources given by the test, by name.</summary>
public sealed class TestResources : IResourceSource
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    public TestResources Add(string name, string text) { texts[name] = text; return this; }
    public string? TryReadText(string name) => texts.TryGetValue(name, out var t) ? t : null;
}

/// <summary>Key texts used by the tests' Device settings (not the shipped ones).</summary>
public static class TestKeys
{
    public const string Password = "t3st-p4ssw0rd-abcdef"; // 20
    public const string Salt = "s4lt-0123456789abc";       // 18
    public const string IV = "iv-0123456789abc";           // 16

    public static string Device(bool encrypt, string log = "Info, Error", string save = "OnQuit",
                                string password = Password, string salt = Salt, string iv = IV) =>
        $$"""{"logType":"{{log}}","saveEvent":"{{save}}","fileType":".ea","passwordHash":"{{password}}","saltKey":"{{salt}}","viKey":"{{iv}}","encrypt":{{(encrypt ? "true" : "false")}}}""";
}

/// <summary>
/// One run of the app in a headless host: a data directory that outlives the run (so the next
/// run can read it), Device settings, and one empty scene loaded. The log is cleared at start.
/// </summary>
public sealed class BrellRun
{
    public BrellRun(string dataDirectory, string? device, Action<TestResources>? resources = null, Action<Scene>? build = null)
    {
        DataDirectory = dataDirectory;
        var res = new TestResources();
        if (device != null) res.Add("Device", device);
        resources?.Invoke(res);
        Log.ClearRecent();
        Host = new HeadlessHost(dataDirectory, seed: 11, resources: res);
        Host.Engine.Scenes.Register("Main", s => build?.Invoke(s));
        Host.Engine.Scenes.Register("Other", _ => { });
        Host.Engine.Scenes.Load(0);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory { get; }

    public string PathOf(string fileName) => Path.Combine(DataDirectory, fileName);

    public static List<string> LogLines() => Log.Recent();
    public static int CountLines(string text) => Log.Recent().Count(l => l.Contains(text, StringComparison.Ordinal));
}

/// <summary>A fresh temporary folder, removed at the end of the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "toybox-tests", "brell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>An independent reading of the encrypted file layout: written out byte by byte here, and
/// decrypted with the framework's published parameters.</summary>
public static class Independent
{
    public static byte[] Key(string password, string salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.ASCII.GetBytes(salt), 1000, HashAlgorithmName.SHA1, 32);

    public static byte[] DecryptRaw(byte[] cipher, string password = TestKeys.Password, string salt = TestKeys.Salt, string iv = TestKeys.IV)
    {
        using var aes = Aes.Create();
        aes.Key = Key(password, salt);
        return aes.DecryptCbc(cipher, Encoding.ASCII.GetBytes(iv), PaddingMode.None);
    }

    public static string Decrypt(string base64, string password = TestKeys.Password, string salt = TestKeys.Salt, string iv = TestKeys.IV) =>
        Encoding.UTF8.GetString(DecryptRaw(Convert.FromBase64String(base64), password, salt, iv)).TrimEnd('\0');

    public static string Encrypt(string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        System.Array.Resize(ref plain, (plain.Length + 15) / 16 * 16);
        using var aes = Aes.Create();
        aes.Key = Key(TestKeys.Password, TestKeys.Salt);
        return Convert.ToBase64String(aes.EncryptCbc(plain, Encoding.ASCII.GetBytes(TestKeys.IV), PaddingMode.None));
    }

    /// <summary>A one-string binary-serialisation stream.</summary>
    public static byte[] StringStream(string s)
    {
        var ms = new MemoryStream();
        ms.WriteByte(0);
        foreach (int v in new[] { 1, -1, 1, 0 }) ms.Write(BitConverter.GetBytes(v));
        ms.WriteByte(6);
        ms.Write(BitConverter.GetBytes(1));
        var bytes = Encoding.ASCII.GetBytes(s);
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { ms.WriteByte((byte)(n | 0x80)); n >>= 7; }
        ms.WriteByte((byte)n);
        ms.Write(bytes);
        ms.WriteByte(0x0B);
        return ms.ToArray();
    }

    /// <summary>The Base64 text of an encrypted data file, read with the NRBF decoder.</summary>
    public static string ReadStringRecord(string path)
    {
        using var fs = System.IO.File.OpenRead(path);
        var record = System.Formats.Nrbf.NrbfDecoder.Decode(fs);
        Assert.Equal(System.Formats.Nrbf.SerializationRecordType.BinaryObjectString, record.RecordType);
        return ((System.Formats.Nrbf.PrimitiveTypeRecord<string>)record).Value;
    }

    /// <summary>The JSON a data file holds, in either mode.</summary>
    public static string ReadJson(string path, bool encrypted) =>
        encrypted ? Decrypt(ReadStringRecord(path)) : System.IO.File.ReadAllText(path);
}
