/*
 * Tests the key-value store VData together with the player parameters, the device record and the
 * text files. Tests start a kit through WithStore, which can seed the store file before the
 * start-up phases read it, then use the static calls and check the cache or the file on disk. The
 * cache holds each value as its JSON text, so tests can put raw text in it or compare with it. The
 * store is reached through a singleton, so the latest start decides what the static calls see; a
 * second start on the same directory plays the part of the next process.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Toybox.Platform;
using Vorlik;

namespace Toybox.Tests.Kit;

public class StoreTests
{
    /// <summary>A kit whose store has been read, with the data directory's store file seeded first.</summary>
    private static KitRun WithStore(string? fileText = null, string? dataDir = null, bool boot = false)
    {
        var run = KitRun.Create(dataDir: dataDir);
        if (fileText != null)
        {
            // Has to happen between Create, which only installs the kit, and the phases that read
            // the store.
            Directory.CreateDirectory(Path.GetDirectoryName(run.StoreFile)!);
            File.WriteAllText(run.StoreFile, fileText);
        }
        if (boot)
        {
            run.Boot();
            run.RunUntil(() => VorlikMain.InitComplete);
        }
        else
        {
            // These two early phases are enough to read the store, so tests that need neither
            // scene nor full start-up skip the rest.
            run.PhasesBeforeScene();
        }
        return run;
    }

    /// <summary>
    /// The device record adds these keys by itself, so comparisons of stored keys leave them out.
    /// </summary>
    private static readonly string[] deviceKeys = { "FIRST_DATE", "CREATE_DATE" };

    private static IEnumerable<string> StoredKeys() =>
        VSingleton<VData>.Instance().cache.Keys.Except(deviceKeys).Order();

    /// <summary>
    /// Undoes the file's own JSON layer only, so each value comes back as the stored JSON text.
    /// GetString throws on a number, object or array, so reading also checks that the members are
    /// strings.
    /// </summary>
    private static Dictionary<string, string> ReadFile(KitRun run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(run.StoreFile));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    [Fact]
    public void The_store_file_holds_each_value_as_the_text_of_its_json_and_reads_back_on_the_next_start()
    {
        // The added ticks are 0.1234567 seconds and show that all seven decimals survive. The
        // local offset depends on the machine, so the text is compared below only up to the
        // fraction.
        var date = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local).AddTicks(1234567);
        using var dir = new TempDir();
        using (var run = WithStore(dataDir: dir.Path, boot: true))
        {
            VData.Save("Session_Count", 2);
            VData.Save("LATEST_DATE", date);
            VData.Save("Big", 1L << 40);
            VData.Save("Name", "say \"hi\"");
            VData.Save("List", new List<int> { 1, 2 });
            VData.Save<string?>("Nothing", null);
            // Save changes only the cache; nothing is on disk until the game stops or SaveData is
            // called.
            Assert.False(File.Exists(run.StoreFile));
            // The game stop writes the store.
            run.Engine.App.PostFocus(false);
            run.Host.Frame();

            var members = ReadFile(run);
            Assert.Equal("2", members["Session_Count"]);
            Assert.Equal(JsonSerializer.Serialize(date), members["LATEST_DATE"]);
            Assert.StartsWith("\"2024-05-06T07:08:09.1234567", members["LATEST_DATE"]);
            Assert.Equal("1099511627776", members["Big"]);
            // The value is encoded twice: once as JSON text, which adds quotes and escapes, and
            // again as a string member of the file. ReadFile has removed only the outer layer
            // here.
            Assert.Equal("\"say \\\"hi\\\"\"", members["Name"]);
            Assert.Equal("[1,2]", members["List"]);
            Assert.Equal("null", members["Nothing"]);
            Assert.Contains("\"Session_Count\":\"2\"", File.ReadAllText(run.StoreFile));
        }

        using var next = WithStore(dataDir: dir.Path);
        Assert.Equal(2, VData.GetOrDefault("Session_Count", 0));
        Assert.Equal(date, VData.GetOrDefault("LATEST_DATE", DateTime.MinValue));
        Assert.Equal("say \"hi\"", VData.GetOrDefault("Name", ""));
        Assert.Equal(new List<int> { 1, 2 }, VData.GetOrDefault<List<int>>("List", new()));
        // A stored null counts as a value, so the default isn't used although the result is null.
        Assert.Null(VData.GetOrDefault<string?>("Nothing", "default"));
    }

    /// <summary>
    /// Each case gives the file's text, the keys that survive and whether damage is logged. Only
    /// string members survive, so the third case keeps a and f and drops the number, object, array
    /// and boolean. A text cut off in the middle keeps the members that were complete before the
    /// cut.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON", "", true)]
    [InlineData("[\"a\",\"b\"]", "", true)]
    [InlineData("{\"n\":null,\"a\":\"1\",\"b\":2,\"c\":{\"x\":\"y\"},\"d\":[1],\"e\":true,\"f\":\"\\\"t\\\"\"}", "a,f", true)]
    [InlineData("{\"a\":\"1\",\"f\":\"\\\"t\\\"\",\"g\":\"tru", "a,f", true)]
    [InlineData("{\"a\":\"1\",", "a", true)]
    [InlineData("", "", true)]
    [InlineData("{\"n\":null,\"a\":\"1\"}", "a", false)]
    public void A_damaged_store_file_keeps_its_readable_members_logs_once_and_the_next_stop_writes_a_sound_file(string content, string kept, bool damaged)
    {
        // The log is shared between tests, so it is emptied before the start whose lines are
        // counted.
        Log.ClearRecent();
        using var run = WithStore(content);
        // Without RemoveEmptyEntries an empty list would turn into one empty key.
        var expected = kept.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Order(), StoredKeys());
        // Members that are the JSON literal null are dropped without a word; anything else is damage.
        Assert.Equal(damaged ? 1 : 0, Log.Recent().Count(l => l.Contains("store file")));

        VData.Save("new", 5);
        Assert.True(VData.SaveData());
        var members = ReadFile(run);
        Assert.Equal(expected.Append("new").Order(), members.Keys.Except(deviceKeys).Order());
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_is_logged()
    {
        using var run = WithStore("{\"Session_Count\":\"4\"}");
        VData.Save("Session_Count", 5);
        // Something in the way of the temporary file makes the write fail, as a full disk would.
        Directory.CreateDirectory(run.StoreFile + ".tmp");
        Log.ClearRecent();
        Assert.False(VData.SaveData());
        // The cache already holds 5, but the new text goes to the temporary path first, so the old
        // file still says 4.
        Assert.Equal("{\"Session_Count\":\"4\"}", File.ReadAllText(run.StoreFile));
        Assert.Contains(Log.Recent(), l => l.Contains("could not write") && l.Contains("Data.txt"));

        Directory.Delete(run.StoreFile + ".tmp");
        // The failed write left the cache as it was, so once the path is free the same call writes
        // 5.
        Assert.True(VData.SaveData());
        Assert.Equal("5", ReadFile(run)["Session_Count"]);
    }

    /// <summary>
    /// The text "abc" can't be read as an int and so stands for a damaged value. In the row
    /// "compute" with 4, the callback sees True,4 and returns 5, which is stored. A callback that
    /// returns null removes the key in "compute-null" but stores the text null in "if-present".
    /// </summary>
    public static TheoryData<string, string?, string, string?> Operations => new()
    {
        // operation, stored text before, result, stored text after (null: key missing)
        { "get-or-default", "\"abc\"", "7", "\"abc\"" },
        { "get-or-set", "\"abc\"", "7", "7" },
        { "get-or-set", "3", "3", "3" },
        { "get-or-set", null, "7", "7" },
        { "compute", null, "False,0", "1" },
        { "compute", "\"abc\"", "False,0", "1" },
        { "compute", "4", "True,4", "5" },
        { "compute-null", "4", "True,4", null },
        { "if-present", "4", "True,4", "null" },
        { "if-present", "\"abc\"", "True,0", null },
        { "if-present", null, "False,0", null },
        { "if-present-action", "4", "True,4", "4" },
        { "if-present-action-throws", "4", "True", null },
        { "if-present-action", "\"abc\"", "True,", null },
        { "if-absent", null, "True,9", "9" },
        { "if-absent", "4", "False,0", "4" },
        { "if-absent-action", null, "True,ran", null },
        { "if-absent-action", "4", "False,", "4" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Store_operations_parse_store_and_remove_as_each_one_says(string operation, string? before, string result, string? after)
    {
        using var run = WithStore();
        var cache = VSingleton<VData>.Instance().cache;
        // Goes past Save, which would encode the text again, so that unreadable values can be set
        // up too.
        if (before != null) cache["k"] = before;
        string seen = "";
        // The pattern "is var _" matches any result, so the call runs first and the arm then
        // yields what the callback saw. In the action arms seen stays empty when the callback
        // didn't run, which gives results such as "True,".
        string got = operation switch
        {
            "get-or-default" => VData.GetOrDefault("k", 7).ToString(),
            "get-or-set" => VData.GetOrSet("k", 7).ToString(),
            "compute" => VData.Compute<int>("k", (has, v) => { seen = $"{has},{v}"; return v + 1; }) is var _ ? seen : "",
            "compute-null" => VData.Compute<int?>("k", (has, v) => { seen = $"{has},{v}"; return null; }) is var _ ? seen : "",
            "if-present" => VData.ComputeIfPresent<int?>("k", v => null) is var (f, v) ? $"{f},{v ?? 0}" : "",
            "if-present-action" => VData.ComputeIfPresent<int>("k", v => seen = v.ToString(CultureInfo.InvariantCulture)) + "," + seen,
            "if-present-action-throws" => VData.ComputeIfPresent("k", (Action<int>)(_ => throw new InvalidOperationException())).ToString(),
            "if-absent" => VData.ComputeIfAbsent("k", () => 9) is var (c, v) ? $"{c},{v}" : "",
            "if-absent-action" => VData.ComputeIfAbsent("k", () => { seen = "ran"; }) + "," + seen,
            _ => throw new ArgumentException(operation),
        };
        Assert.Equal(result, got);
        // Tells a missing key, which gives a real null, from a key that holds the four-letter text
        // null.
        Assert.Equal(after, cache.TryGetValue("k", out var text) ? text : null);
    }

    [Fact]
    public void Player_params_count_sessions_keep_the_highest_level_and_fall_back_to_the_device()
    {
        // The stored session count is a JSON string and not a number, so counting starts again at
        // 1 instead of failing.
        using var run = WithStore("{\"Session_Count\":\"\\\"lots\\\"\",\"Analytic_SDK_Data_Max_Level\":\"5\"}");
        Assert.Equal(1, PlayerParams.SessionId);
        // A second read in the same start doesn't count another session.
        Assert.Equal(1, PlayerParams.SessionId);
        Assert.Equal(1, VData.GetOrDefault("Session_Count", 0));
        PlayerParams.MaxPassedLevel = 3;
        // The setter keeps the higher value: 3 is ignored against the stored 5, while 7 replaces
        // it.
        Assert.Equal(5, PlayerParams.MaxPassedLevel);
        PlayerParams.MaxPassedLevel = 7;
        Assert.Equal(7, PlayerParams.MaxPassedLevel);
        PlayerParams.InterstitialAdCount += 2;
        PlayerParams.RewardAdCount += 1;
        Assert.Equal((2, 1), (PlayerParams.InterstitialAdCount, PlayerParams.RewardAdCount));
        Assert.Equal(VDeviceInfo.DeviceId, PlayerParams.AccountID);
        Assert.Equal(VDeviceInfo.FirstLogInDateTime, PlayerParams.FirstLoginDate);
        PlayerParams.AccountID = "acc-1";
        Assert.Equal("acc-1", PlayerParams.AccountID);

        // A new process counts the next session.
        VData.SaveData();
        // Leaves deleting the directory to the first run, which owns it. Using declarations are
        // disposed in reverse order, so this run ends before the directory goes.
        using var next = WithStore(dataDir: run.DataDir);
        Assert.Equal(2, PlayerParams.SessionId);
    }

    [Fact]
    public void The_device_record_is_made_once_and_kept_in_the_data_directory()
    {
        using var dir = new TempDir();
        string id;
        DateTime first;
        long created;
        using (var run = WithStore(dataDir: dir.Path))
        {
            id = VDeviceInfo.DeviceId;
            first = VDeviceInfo.FirstLogInDateTime;
            created = VDeviceInfo.FirstLogInMillis;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal("android", VDeviceInfo.Platform);
            Assert.Equal(Dns.GetHostName().ToLowerInvariant(), VDeviceInfo.DeviceName);
            Assert.Equal("toybox", VDeviceInfo.GameId);
            Assert.Equal("1.0.0", VDeviceInfo.AppVersion);
            Assert.Equal("2.2.4", VDeviceInfo.SdkCoreVersion);
            Assert.True(VData.HasKey("FIRST_DATE") && VData.HasKey("CREATE_DATE"));
            Assert.InRange(VTime.CurrentTimeMillis() - created, 0, 60_000);
            // No game stop happens in this run, so the record has to be written by hand for the
            // next start to find it.
            VData.SaveData();
        }
        using (var again = WithStore(dataDir: dir.Path))
        {
            Assert.Equal(id, VDeviceInfo.DeviceId);
            Assert.Equal(first, VDeviceInfo.FirstLogInDateTime);
            Assert.Equal(created, VDeviceInfo.FirstLogInMillis);
        }
        // A new data directory on the same machine gets another id, so the id belongs to the
        // directory and not to the device.
        using var other = WithStore();
        Assert.NotEqual(id, VDeviceInfo.DeviceId);
    }

    [Fact]
    public void File_names_get_txt_once_and_their_directory_under_data()
    {
        using var run = WithStore();
        var plain = new VFile(Path.Combine("Sdk", "Extra"));
        var withTxt = new VFile("notes.txt");
        Assert.Equal(Path.Combine(run.DataDir, "data", "Sdk", "Extra.txt"), plain.GetFilePath());
        Assert.Equal(Path.Combine(run.DataDir, "data", "notes.txt"), withTxt.GetFilePath());
        Assert.True(Directory.Exists(Path.Combine(run.DataDir, "data", "Sdk")));
        // Append adds the plain text with no separator or line end, so "a" and 1 become "a1".
        Assert.True(withTxt.Append("a") && withTxt.Append(1));
        Assert.Equal("a1", withTxt.Load());
        Assert.Equal(0, withTxt.Load<int>()); // "a1" is no number
        withTxt.Delete();
        Assert.Null(withTxt.Load());
    }

    [Fact]
    public void Writers_of_different_keys_do_not_wait_for_each_other()
    {
        using var run = WithStore();
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The callback signals that it is running and then blocks, which keeps the operation on
        // "a" open until release is set.
        var holder = Worker.Run(() => VData.Compute<int>("a", (_, _) => { inside.Set(); release.Wait(); return 1; }));
        inside.Wait();
        // Has to finish while "a" is still held; a single lock for the whole store would make this
        // join time out.
        Worker.Run(() => VData.Save("b", 2)).Join(5);
        var sameKey = Worker.Run(() => VData.Save("a", 3));
        Assert.False(sameKey.Finished(0.1));
        release.Set();
        holder.Join();
        sameKey.Join();
        // The save of 3 could go on only after the held compute had stored 1, so 3 is the value
        // that stays.
        Assert.Equal(3, VData.GetOrDefault("a", 0));
    }
}
