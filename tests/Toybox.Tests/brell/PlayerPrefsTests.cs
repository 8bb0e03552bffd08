/*
 * Checks the key-value store that PlayerPrefs keeps as one record with a table per value type. The
 * static Get and Set methods work on the current instance, and the tests also reach into its
 * tables for types they set directly. Each table holds its keys and values in two lists that must
 * stay the same length. Every test starts a run first, which supplies the settings and an empty
 * folder, and two of them also check what is read back from the file.
 */
using System.Numerics;
using Toybox.Platform;
using IOFile = System.IO.File;
using Prefs = Brell.PlayerPrefs;

namespace Toybox.Tests.BrellTests;

public class PlayerPrefsTests : IDisposable
{
    private const string PrefsFile = "(Brell.PlayerPrefs).ea";
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    private BrellRun Run(bool encrypt = false, string log = "Error") => new(dir.Path, TestKeys.Device(encrypt, log));

    /// <summary>
    /// A Get with a missing key is also a write: it stores the default it was given, so the first
    /// caller decides the value and later defaults are ignored.
    /// </summary>
    [Fact]
    public void The_first_get_stores_its_default_and_wins_over_later_defaults()
    {
        Run();
        Assert.True(Prefs.GetBool("model1", true));
        Assert.True(Prefs.GetBool("model1", false));
        Assert.Equal(new[] { "model1" }, Prefs.instance.Bool.Keys);

        Assert.Equal(9, Prefs.GetInt("n", 9));
        Assert.Equal(9, Prefs.GetInt("n", 1));
        Assert.Equal("x", Prefs.GetString("s", "x"));
        Assert.Equal(0.5f, Prefs.GetFloat("f", 0.5f));
    }

    [Fact]
    public void A_set_value_is_read_back_whatever_the_default()
    {
        Run();
        Prefs.SetInt("k", 5);
        Assert.Equal(5, Prefs.GetInt("k", 9));
        // A stored false must not be taken for a missing key, so the default here is true.
        Prefs.SetBool("locked", false);
        Assert.False(Prefs.GetBool("locked", true));
        Prefs.SetString("name", "Mint");
        Assert.Equal("Mint", Prefs.GetString("name", ""));
    }

    [Fact]
    public void One_key_in_several_tables_keeps_a_value_in_each_and_delete_removes_it_from_all()
    {
        Run();
        Prefs.SetInt("k", 1);
        Prefs.SetFloat("k", 2.5f);
        Prefs.SetString("k", "three");
        Prefs.SetBool("k", true);
        Assert.Equal((1, 2.5f, "three", true), (Prefs.GetInt("k", 0), Prefs.GetFloat("k", 0), Prefs.GetString("k", ""), Prefs.GetBool("k", false)));

        Prefs.DeleteKey("k");
        Assert.False(Prefs.HasKey("k"));
        var p = Prefs.instance;
        Assert.Empty(p.Int.Keys);
        Assert.Empty(p.Bool.Keys);
        // The values list is checked as well as the keys; a leftover value would shift later
        // entries against their keys.
        Assert.Empty(p.Bool.Values);
    }

    /// <summary>
    /// The three calls cover different tables. HasKey sees neither Quaternion nor Color32,
    /// DeleteKey does clear Color32, and Quaternion entries outlast both kinds of delete. The
    /// tables are therefore asked directly where the static HasKey would say false anyway.
    /// </summary>
    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_leave_the_quaternion_table_alone()
    {
        Run();
        var p = Prefs.instance;
        p.Quaternion.InitKey("q", Quaternion.Identity);
        p.Color32.InitKey("c", new Brell.Color32(1, 2, 3, 4));
        p.Vector3.InitKey("v", Vector3.One);
        Assert.False(Prefs.HasKey("q"));
        Assert.False(Prefs.HasKey("c"));
        Assert.True(Prefs.HasKey("v"));

        Prefs.DeleteKey("q");
        Prefs.DeleteKey("c");
        Assert.True(p.Quaternion.HasKey("q"));
        Assert.False(p.Color32.HasKey("c"));

        Prefs.DeleteAll();
        Assert.True(p.Quaternion.HasKey("q"));
        Assert.False(Prefs.HasKey("v"));
    }

    [Fact]
    public void The_table_indexer_throws_on_a_missing_key_and_ignores_a_write_to_one()
    {
        Run();
        var table = Prefs.instance.Int;
        Assert.Throws<KeyNotFoundException>(() => table["missing"]);
        // Assigning through the indexer changes existing keys and never adds one; new keys come in
        // through InitKey.
        table["missing"] = 4;
        Assert.False(table.HasKey("missing"));
        Assert.Empty(table.Values);
        table.InitKey("a", 1);
        // InitKey on a key that exists does nothing, so the first value stays.
        table.InitKey("a", 2);
        Assert.Equal(1, table["a"]);
        Assert.Single(table.Keys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_table_survives_the_next_run(bool encrypt)
    {
        var run = Run(encrypt);
        var p = Prefs.instance;
        Prefs.SetInt("i", -3);
        // NaN has no JSON number form, so it tests that the file format has its own way to carry
        // it.
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("f", 0.1f);
        // The quotes and the non-ASCII letter test the escaping and the text encoding, in plain
        // and in encrypted files.
        Prefs.SetString("s", "Player's \"pick\" ü");
        Prefs.SetBool("b", true);
        p.Quaternion.InitKey("q", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        p.Vector2.InitKey("v2", new Vector2(1, 2));
        p.Vector3.InitKey("v3", new Vector3(1, 2, 3));
        p.Color.InitKey("col", new Color(0.25f, 0.5f, 0.75f, 1f));
        p.Color32.InitKey("c32", new Brell.Color32(10, 20, 30, 40));
        p.Sprite.InitKey("spr", "heart");
        run.Host.Quit();

        Run(encrypt);
        // The instance must be fetched again, since the old reference still holds the first run's
        // values and would hide a failed load.
        p = Prefs.instance;
        // The defaults passed from here on differ from the stored values, so a lost key cannot
        // pass unnoticed.
        Assert.Equal(-3, Prefs.GetInt("i", 0));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan", 0)));
        Assert.Equal(0.1f, Prefs.GetFloat("f", 0));
        Assert.Equal("Player's \"pick\" ü", Prefs.GetString("s", ""));
        Assert.True(Prefs.GetBool("b", false));
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), p.Quaternion["q"]);
        Assert.Equal(new Vector2(1, 2), p.Vector2["v2"]);
        Assert.Equal(new Vector3(1, 2, 3), p.Vector3["v3"]);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), p.Color["col"]);
        Assert.Equal(new Brell.Color32(10, 20, 30, 40), p.Color32["c32"]);
        Assert.Equal("heart", p.Sprite["spr"]);
    }

    [Fact]
    public void Created_keys_are_logged_once_when_info_lines_are_on()
    {
        Run(log: "Info");
        Prefs.GetBool("m3", true);
        // The key exists by now, so this call changes its value without a second "Created key"
        // line.
        Prefs.SetBool("m3", false);
        Assert.Equal(1, BrellRun.CountLines("[PlayerPrefs]Created key [m3]"));
    }

    [Fact]
    public void A_damaged_table_in_the_file_is_brought_back_to_shape()
    {
        var run = Run();
        // Three kinds of damage: "b" has a key but no value, the Bool table is null, and the value
        // of "s" is null. Loading drops "b", gives a usable empty Bool table and turns the null
        // text into an empty one.
        IOFile.WriteAllText(run.PathOf(PrefsFile), """{"Int":{"Keys":["a","b"],"Values":[1]},"Bool":null,"String":{"Keys":["s"],"Values":[null]}}""");
        Assert.Equal(1, Prefs.GetInt("a", 0));
        Assert.False(Prefs.HasKey("b"));
        Assert.True(Prefs.GetBool("new", true));
        // The default "x" is not returned, which shows that the key "s" was kept.
        Assert.Equal("", Prefs.GetString("s", "x"));
    }
}
