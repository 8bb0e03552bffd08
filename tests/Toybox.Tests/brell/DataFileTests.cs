/*
 * Checks how Brell records reach their files and come back from them. A test starts a run over its
 * temporary folder, touches a record through its static instance, which opens or creates the file,
 * and saves with Save or by quitting the host. A second run on the same folder loads the records
 * again from disk, so values pass between runs through the files alone. File contents are compared
 * with the Independent helpers, so that an error shared by Brell's writer and reader would still
 * show. Log counts cover the latest run, because starting a run clears the log. The settings tests
 * at the end check when encryption is used or refused.
 */
using System.Text;
using Toybox.Platform;
using AudioData = Brell.Audio.Data;
using BFile = Brell.File;
using IOFile = System.IO.File;

namespace Toybox.Tests.BrellTests;

/// <summary>
/// A small record whose JSON size follows the length of name, which lets the tests choose how many
/// cipher blocks and length-prefix bytes a file gets.
/// </summary>
public sealed class Counter : Brell.Serializable<Counter>
{
    public int count;
    public string name = "a";
}

/// <summary>A record whose array grew since older files were written.</summary>
public sealed class Unlocks : Brell.Serializable<Unlocks>
{
    public const int Slots = 5;
    public bool[] UnlockData = new bool[Slots];

    /// <summary>
    /// Runs after loading, before the test sees the record. Array.Resize copies the stored entries
    /// and fills the rest with false, so [true,false] becomes five entries; it also makes a new
    /// array when the field is null. An array that is already long enough is left alone.
    /// </summary>
    public override void OnLoaded()
    {
        if (UnlockData == null || UnlockData.Length < Slots) System.Array.Resize(ref UnlockData, Slots);
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so cases never share a
/// folder.
/// </summary>
public class DataFileTests : IDisposable
{
    /// <summary>
    /// File names are the type's full name in parentheses, then the slot name, then the fileType
    /// from the settings. A nested type keeps its plus sign.
    /// </summary>
    private const string AudioFile = "(Brell.Audio+Data).ea";
    private const string CounterFile = "(Toybox.Tests.BrellTests.Counter).ea";
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Calling this again in one test stands for restarting the app on the same folder. It does not
    /// quit the earlier run, so changes that must survive need a Save or a Host.Quit first.
    /// </summary>
    private BrellRun Run(bool encrypt, string log = "Info, Error", string save = "OnQuit") =>
        new(dir.Path, TestKeys.Device(encrypt, log, save));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_use_writes_the_defaults_and_changes_in_place_are_written_at_quit(bool encrypt)
    {
        var run = Run(encrypt);
        var data = AudioData.instance;
        Assert.True(data.enableMusic && data.enableSound);
        Assert.Same(data, AudioData.instance);
        Assert.Equal(run.PathOf(AudioFile), data.path);
        // The file is already there after the first access, before any save or quit.
        Assert.Equal("""{"enableMusic":true,"enableSound":true}""", Independent.ReadJson(run.PathOf(AudioFile), encrypt));

        // No save is called after this change; the quit has to pick it up from the live record.
        data.enableSound = false;
        run.Host.Quit();
        Assert.Equal("""{"enableMusic":true,"enableSound":false}""", Independent.ReadJson(run.PathOf(AudioFile), encrypt));

        Run(encrypt);
        Assert.False(AudioData.instance.enableSound);
        Assert.True(AudioData.instance.enableMusic);
    }

    /// <summary>
    /// The JSON is 22 bytes plus the name. A name of 1 gives 23 bytes, padded to 32, or 44 Base64
    /// characters; 200 gives 224 padded bytes and 300 characters; 20000 gives 20032 and 26712.
    /// These fall on both sides of the prefix limits 128 and 16384.
    /// </summary>
    [Theory]
    [InlineData(1)]      // one-byte length prefix
    [InlineData(200)]    // two bytes
    [InlineData(20000)]  // three bytes
    public void Encrypted_file_is_one_binary_string_record_holding_the_base64_of_the_cipher(int nameLength)
    {
        var run = Run(encrypt: true);
        var c = Counter.instance;
        c.count = 42;
        c.name = new string('x', nameLength);
        Assert.True(Counter.Save());

        byte[] bytes = IOFile.ReadAllBytes(run.PathOf(CounterFile));
        // One header byte, four little-endian integers (1, -1, 1, 0), the string record's type
        // byte 6 and its object id 1: 1 + 16 + 1 + 4 = 22 bytes.
        byte[] head = { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0 };
        Assert.Equal(head, bytes[..22]);
        Assert.Equal(0x0B, bytes[^1]);

        string base64 = Independent.ReadStringRecord(run.PathOf(CounterFile));
        // The 23 fixed bytes are the 22 of the head and the closing 0x0B. What remains must be
        // exactly the length prefix and the text.
        Assert.Equal(bytes.Length - 23, Encoding.ASCII.GetByteCount(base64) + LengthPrefixSize(base64.Length));
        Assert.Equal($$"""{"count":42,"name":"{{c.name}}"}""", Independent.Decrypt(base64));
    }

    /// <summary>
    /// The prefix carries seven bits of the length in each byte, so it grows at 2^7, 2^14 and 2^21.
    /// Base64 is ASCII, so its character count equals its byte count.
    /// </summary>
    private static int LengthPrefixSize(int n) => n < 0x80 ? 1 : n < 0x4000 ? 2 : n < 0x200000 ? 3 : 4;

    /// <summary>
    /// A full block gets no extra block, unlike PKCS7 padding: 16 bytes stay 16, while 17 become 32
    /// with fifteen zeros at the end.
    /// </summary>
    [Theory]
    [InlineData(16, 16)]
    [InlineData(32, 32)]
    [InlineData(17, 32)]
    [InlineData(1, 16)]
    public void Plain_bytes_are_zero_padded_only_up_to_the_next_whole_block(int length, int cipherLength)
    {
        Run(encrypt: true);
        string text = new string('k', length);
        string base64 = Brell.Cryptography.Encrypt(text);
        // Read without trimming, so that the padding bytes themselves can be compared.
        byte[] raw = Independent.DecryptRaw(Convert.FromBase64String(base64));
        Assert.Equal(cipherLength, raw.Length);
        Assert.Equal(Encoding.ASCII.GetBytes(text).Concat(new byte[cipherLength - length]), raw);
        Assert.Equal(text, Brell.Cryptography.Decrypt(base64));
    }

    /// <summary>
    /// JSON that fills its blocks has no trailing zeros to mark its end, so the reader must cope
    /// with nothing to trim.
    /// </summary>
    [Fact]
    public void A_record_whose_json_is_exactly_one_block_round_trips()
    {
        var run = Run(encrypt: true);
        Counter.instance.count = 12; // {"count":12,"name":"a"} is 23 bytes; make it 32
        Counter.instance.name = "abcdefghij";
        Assert.True(Counter.Save());
        string b64 = Independent.ReadStringRecord(run.PathOf(CounterFile));
        Assert.Equal(32, Convert.FromBase64String(b64).Length);
        Assert.Equal(32, """{"count":12,"name":"abcdefghij"}""".Length);

        Run(encrypt: true);
        Assert.Equal("abcdefghij", Counter.instance.name);
    }

    /// <summary>
    /// Each row damages a different step of loading: the record stream, the Base64, the cipher
    /// length or the JSON. The plain JSON row for encrypted mode holds false values, so reading it
    /// as plain text would show up. The truncated row keeps 30 of 48 bytes, which ends seven
    /// characters into the Base64 text, and offset 17 is the record type byte.
    /// </summary>
    public static TheoryData<bool, string, byte[]> CorruptFiles() => new()
    {
        { true, "bad base64", Independent.StringStream("@@not-base64@@") },
        { true, "cipher not a multiple of 16", Independent.StringStream(Convert.ToBase64String(new byte[15])) },
        { true, "not a string record", Encoding.UTF8.GetBytes("""{"enableMusic":false,"enableSound":false}""") },
        { true, "truncated stream", Independent.StringStream(Independent.Encrypt("{}"))[..30] },
        { true, "bad json", Independent.StringStream(Independent.Encrypt("{\"enableMusic\":fal")) },
        { true, "data after the end", [.. Independent.StringStream(Independent.Encrypt("{}")), 0x0B] },
        { true, "another record type", WithByte(Independent.StringStream(Independent.Encrypt("{}")), 17, 0x07) },
        { false, "bad json", Encoding.UTF8.GetBytes("{\"enableMusic\":") },
        { false, "not an object", Encoding.UTF8.GetBytes("[true,false]") },
        { false, "null", Encoding.UTF8.GetBytes("null") },
        { false, "wrong member type", Encoding.UTF8.GetBytes("""{"enableMusic":"no"}""") },
    };

    /// <summary>
    /// Changes the array it is given and returns that same array; the caller here passes a freshly
    /// built one.
    /// </summary>
    private static byte[] WithByte(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_logged_and_replaced_by_defaults_while_other_files_keep_their_data(bool encrypt, string what, byte[] content)
    {
        var run = Run(encrypt);
        Counter.instance.count = 7;
        run.Host.Quit();

        // Written after the quit, so no save of the first run can replace it before the next run
        // reads it.
        IOFile.WriteAllBytes(run.PathOf(AudioFile), content);
        run = Run(encrypt);
        var data = AudioData.instance;
        Assert.True(data.enableMusic && data.enableSound, what);
        Assert.Equal(1, BrellRun.CountLines(BFile.CorruptLine));
        // The defaults go to disk as soon as the damage is found, in the mode of the current run,
        // without waiting for a save.
        Assert.Equal("""{"enableMusic":true,"enableSound":true}""", Independent.ReadJson(run.PathOf(AudioFile), encrypt));
        Assert.Equal(7, Counter.instance.count);
        // the damaged bytes are kept beside, for recovery by hand
        Assert.Equal(content, IOFile.ReadAllBytes(run.PathOf(AudioFile) + BFile.DamagedSuffix));
    }

    [Fact]
    public void Corrupt_file_lines_follow_the_log_setting()
    {
        var run = Run(encrypt: false, log: "None");
        // The record has not been touched yet, so its first access in the next run meets this text
        // instead of creating a file.
        IOFile.WriteAllText(run.PathOf(AudioFile), "garbage");
        Run(encrypt: false, log: "None");
        Assert.True(AudioData.instance.enableSound);
        // The setting silences the line but not the recovery, which the assertion above has shown.
        Assert.Equal(0, BrellRun.CountLines(BFile.CorruptLine));
    }

    /// <summary>
    /// A file in the other mode counts as corrupt: plain JSON is no binary string record, and a
    /// binary record is no JSON. The changed enableMusic value makes the reset visible.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_the_mode_between_runs_resets_the_files_to_defaults(bool firstEncrypted)
    {
        var run = Run(firstEncrypted);
        AudioData.instance.enableMusic = false;
        run.Host.Quit();

        run = Run(!firstEncrypted);
        Assert.True(AudioData.instance.enableMusic);
        Assert.Equal(1, BrellRun.CountLines(BFile.CorruptLine));
        Assert.Equal("""{"enableMusic":true,"enableSound":true}""", Independent.ReadJson(run.PathOf(AudioFile), !firstEncrypted));
    }

    [Fact]
    public void Save_callbacks_are_registered_once_per_path()
    {
        var run = Run(encrypt: false, save: "OnPause");
        var first = Counter.instance;
        // The empty slot name leads to the same path as instance, so these two calls must not add
        // further callbacks; "slot2" has its own path and does.
        BFile.Open<Counter>("");
        BFile.Open<Counter>("");
        var slot = BFile.Open<Counter>("slot2");
        Assert.Equal(run.PathOf("(Toybox.Tests.BrellTests.Counter)slot2.ea"), slot.path);
        Assert.True(IOFile.Exists(slot.path));

        var files = Brell.FileDelegate.instance;
        // The paths are listed in the order of their first opening.
        Assert.Equal(new[] { first.path, slot.path }, files.openedFiles);
        Assert.Equal(2, files.onQuit.Count);
        Assert.Equal(2, files.onPause.Count);

        first.count = 3;
        run.Host.Quit();
        // The quit saves the record even though the setting is OnPause, and a count of one shows
        // that the repeated opens did not cause repeated saves.
        Assert.Equal(1, BrellRun.CountLines("File saved, event OnApplicationQuit\n" + first.path));
        Assert.Equal("""{"count":3,"name":"a"}""", IOFile.ReadAllText(first.path));
    }

    [Fact]
    public void Pause_writes_records_only_when_going_to_the_background_and_only_when_asked()
    {
        var run = Run(encrypt: false, save: "OnPause");
        var c = Counter.instance;
        c.count = 1;
        // The pause is posted first and a frame is run before the file is checked, so the event
        // has been handled by then.
        run.Engine.App.PostPause(true);
        run.Host.Frame();
        Assert.Equal("""{"count":1,"name":"a"}""", IOFile.ReadAllText(c.path));
        Assert.Equal(1, BrellRun.CountLines("File saved, event OnApplicationPause(bool status)\n" + c.path));

        c.count = 2;
        run.Engine.App.PostPause(false);
        run.Host.Frame();
        // The file still holds 1 while the record holds 2, so coming back to the foreground wrote
        // nothing.
        Assert.Equal("""{"count":1,"name":"a"}""", IOFile.ReadAllText(c.path));

        // The earlier run is not quit, so its count of 2 is lost and the file keeps 1. That old
        // value then shows whether the pause wrote anything under OnQuit.
        run = Run(encrypt: false, save: "OnQuit");
        c = Counter.instance;
        c.count = 5;
        run.Engine.App.PostPause(true);
        run.Host.Frame();
        Assert.Equal("""{"count":1,"name":"a"}""", IOFile.ReadAllText(c.path));
        run.Host.Quit();
        Assert.Equal("""{"count":5,"name":"a"}""", IOFile.ReadAllText(c.path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_save_keeps_the_previous_file_and_is_reported(bool encrypt)
    {
        var run = Run(encrypt);
        var c = Counter.instance;
        c.count = 1;
        Assert.True(Counter.Save());
        byte[] before = IOFile.ReadAllBytes(c.path);

        // A directory of that name blocks the temporary file, so the save fails before it reaches
        // the real one.
        Directory.CreateDirectory(c.path + ".tmp"); // the temporary file cannot be made
        c.count = 2;
        Assert.False(Counter.Save());
        Assert.Equal(1, BrellRun.CountLines("File not saved: " + c.path));
        Assert.Equal(before, IOFile.ReadAllBytes(c.path));

        run.Host.Quit(); // the quit path logs and goes on
        // One line comes from the explicit Save and the second from the quit, which tries again.
        Assert.Equal(2, BrellRun.CountLines("File not saved: " + c.path));
        Assert.Equal(before, IOFile.ReadAllBytes(c.path));

        Directory.Delete(c.path + ".tmp");
        Run(encrypt);
        Assert.Equal(1, Counter.instance.count);
    }

    [Fact]
    public void A_file_that_cannot_be_created_leaves_the_defaults_in_memory_and_is_logged()
    {
        var run = Run(encrypt: false);
        Directory.CreateDirectory(run.PathOf(CounterFile)); // a folder where the file should be
        var c = Counter.instance;
        Assert.Equal(0, c.count);
        // The record still gets its path when creation fails, so the log line can name it.
        Assert.Equal(1, BrellRun.CountLines("File not created: " + c.path));
        run.Host.Quit();
        Assert.True(Directory.Exists(c.path));
    }

    /// <summary>
    /// Field order is part of the file format here: reordering the fields of PlayerPrefs changes
    /// the text this test expects.
    /// </summary>
    [Fact]
    public void Records_are_compact_json_of_their_fields_in_declaration_order_without_the_path()
    {
        var run = Run(encrypt: false);
        _ = Brell.PlayerPrefs.instance;
        const string table = """{"Keys":[],"Values":[]}""";
        string expected = "{" + string.Join(",", new[] { "Int", "String", "Float", "Bool", "Quaternion", "Vector2", "Vector3", "Sprite", "Color", "Color32" }
            .Select(f => $"\"{f}\":{table}")) + "}";
        Assert.Equal(expected, IOFile.ReadAllText(run.PathOf("(Brell.PlayerPrefs).ea")));
    }

    [Fact]
    public void A_record_can_bring_an_older_file_up_to_date_when_it_loads()
    {
        var run = Run(encrypt: false);
        // The file must exist before Unlocks is first touched; otherwise the access would create
        // one with five entries and the upgrade would go untested.
        IOFile.WriteAllText(run.PathOf("(Toybox.Tests.BrellTests.Unlocks).ea"), """{"UnlockData":[true,false]}""");
        var u = Unlocks.instance;
        Assert.Equal(new[] { true, false, false, false, false }, u.UnlockData);
        run.Host.Quit();
        Assert.Equal("""{"UnlockData":[true,false,false,false,false]}""", IOFile.ReadAllText(u.path));
    }

    [Fact]
    public void Info_lines_report_opened_files()
    {
        var run = Run(encrypt: true, log: "Info");
        _ = AudioData.instance;
        // The message and the path are one log entry with a line break inside, so a single search
        // text covers both.
        Assert.Equal(1, BrellRun.CountLines("File Openned.\n" + run.PathOf(AudioFile)));
    }
}

public class DeviceSettingsTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_shipped_settings_encrypt_with_key_texts_of_the_right_lengths()
    {
        var resources = new EmbeddedResources(typeof(Brell.Device).Assembly, "Toybox.Resources");
        Log.ClearRecent();
        var host = new Platform.Hosting.HeadlessHost(dir.Path, resources: resources);
        // The variable has no further use; constructing the host is what matters, since
        // Device.instance is read afterwards.
        _ = host;
        var d = Brell.Device.instance;
        Assert.True(d.encrypt);
        Assert.Equal(Brell.LogType.Error, d.logType);
        Assert.Equal(Brell.SaveEvent.OnPause, d.saveEvent);
        Assert.Equal((20, 18, 16), (d.passwordHash.Length, d.saltKey.Length, d.viKey.Length));
        Assert.True(d.UseEncryption);
        Assert.Equal(".ea", d.fileType);
        // The fallback line for missing settings names "Device", so its absence shows that the
        // shipped text was found.
        Assert.DoesNotContain(Log.Recent(), l => l.Contains("Device"));
    }

    [Fact]
    public void Without_settings_files_are_plain_and_the_fallback_is_logged()
    {
        // With null, no Device text is added to the resources, which leads to the logged fallback.
        var run = new BrellRun(dir.Path, device: null);
        Brell.Audio.Data.instance.enableMusic = false;
        run.Host.Quit();
        Assert.False(Brell.Device.instance.UseEncryption);
        Assert.Equal(1, BrellRun.CountLines("\"Device\" is not in the resources"));
        Assert.Equal("""{"enableMusic":false,"enableSound":true}""", IOFile.ReadAllText(run.PathOf("(Brell.Audio+Data).ea")));
    }

    /// <summary>
    /// The first three rows each break one length: a password of 19 instead of 20, a salt of 17
    /// instead of 18, an IV of 17 instead of 16.
    /// </summary>
    [Theory]
    [InlineData("t3st-p4ssw0rd-abcde", TestKeys.Salt, TestKeys.IV)]
    [InlineData(TestKeys.Password, "s4lt-0123456789ab", TestKeys.IV)]
    [InlineData(TestKeys.Password, TestKeys.Salt, "iv-0123456789abcd")]
    [InlineData("", "", "")]
    public void Key_texts_of_the_wrong_length_are_refused_for_encryption(string password, string salt, string iv)
    {
        var run = new BrellRun(dir.Path, TestKeys.Device(true, password: password, salt: salt, iv: iv));
        _ = Brell.Audio.Data.instance;
        _ = Counter.instance;
        // Two records are opened, yet the refusal is logged once. The file is then plain JSON
        // although the settings ask for encryption.
        Assert.Equal(1, BrellRun.CountLines("refused for encryption"));
        Assert.Equal("""{"enableMusic":true,"enableSound":true}""", IOFile.ReadAllText(run.PathOf("(Brell.Audio+Data).ea")));
    }
}
