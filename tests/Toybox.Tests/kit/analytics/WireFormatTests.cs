/*
 * Pins down the JSON in which warehouse messages leave the kit: member names, value kinds, text
 * limits, price texts, numbering and the state stored along the way. One theory goes the whole
 * way, from a facade call through the pump to a loopback FakeWarehouse, and compares what arrived
 * with the tables Common and Types. The other tests build messages directly and read them through
 * Json or ApiId, or call the DwhText helpers, so they need no server that answers. Messages read
 * and write static kit state such as PlayerParams and VData, so the tests start a kit or the app
 * before building one.
 */
using System.Text.Json;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

public class WireFormatTests
{
    // JSON kinds: s = string, s? = string or null, i = 32-bit integer, l = 64-bit integer, n = number.
    private static readonly (string name, string kind)[] Common =
    [
        ("abTestingValue", "s"), ("abTestingVariable", "s"), ("accountId", "s"), ("appVersion", "s"),
        ("deviceId", "s"), ("gameId", "s"), ("gameName", "s"), ("installDay", "s"), ("level", "i"),
        ("platform", "s"), ("retentionDay", "i"), ("sdkVersion", "s"), ("apiId", "i"), ("clientCreateDate", "l"),
    ];

    /// <summary>
    /// A row holds the message type, the path it is posted to and its own members as "name:kind"
    /// pairs. The pairs are split at spaces and colons, so neither may occur inside a name or kind.
    /// The type name serves both as the case in LogOne and as the MessageType by which the posts
    /// are filtered.
    /// </summary>
    public static TheoryData<string, string, string> Types => new()
    {
        { nameof(DwhActionLog), "/action-log", "aFrom:s priority:i sessionId:i aTime:l aTo:s sessionUid:s" },
        { nameof(DwhAdLog), "/ads-log", "type:s adWhere:s adPrecision:s? adCountry:s? adRev:n adNetwork:s? adMediation:s?" },
        { nameof(DwhDefineLog), "/define-log", "type:s jsonContent:s" },
        { nameof(DwhFunnelLog), "/funnel-log", "action:s funnelName:s priority:i funnelDay:s" },
        { nameof(DwhInAppLog), "/iap-log", "productId:s currencyCode:s price:s transactionId:s purchaseToken:s where:s" },
        { nameof(DwhLevelLog), "/level-log", "level:i duration:l wave:i difficulty:s status:s" },
        { nameof(DwhPropertyLog), "/property-log", "pName:s pValue:s priority:i" },
        { nameof(DwhResourceLog), "/resource-log", "amount:l currency:s flowType:s itemId:s itemType:s" },
        { nameof(DwhRetentionLog), "/retention-log", "day:i localDate:s" },
        { nameof(DwhSessionLog), "/session-log", "gameMode:s sessionId:i sessionTime:l" },
    };

    /// <summary>One facade call per message type; the retention message comes from the start-up itself.</summary>
    private static void LogOne(string type)
    {
        var log = DWHLog.Log;
        // A type without a case does nothing here. That suits the retention message, but a new row
        // in Types that lacks a case shows up only as a wait that runs out, unless the start-up
        // happens to send that type.
        switch (type)
        {
            case nameof(DwhActionLog): log.ActionLog("OpenShop"); break;
            case nameof(DwhAdLog): log.AdsLog(AdType.Interstitial, "Home"); break;
            case nameof(DwhDefineLog): log.DefineLog("board", "{\"cells\":12}"); break;
            case nameof(DwhFunnelLog): log.FunnelLog("signup", "open", 0); break;
            case nameof(DwhInAppLog): log.InAppLog("gems", "EUR", 4.99m, "t-1", "token", "shop"); break;
            case nameof(DwhLevelLog): log.LevelLog(7, TimeSpan.FromSeconds(42), 0, "Pop It Classic", LevelStatus.Pass); break;
            case nameof(DwhPropertyLog): log.PropertyLog("theme", "mint", 1); break;
            case nameof(DwhResourceLog): log.ResourceLog(FlowType.Source, "coin", "bag", "gold", 5); break;
            case nameof(DwhSessionLog): log.SessionLog(TimeSpan.FromSeconds(90), "Pop It Classic"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_message_type_goes_out_in_its_envelope_with_the_common_members_and_its_own(string type, string path, string own)
    {
        using var warehouse = new FakeWarehouse();
        // Declared after the warehouse and so disposed before it: the server is still listening
        // while the kit shuts down.
        using var kit = WarehouseKit.Start(warehouse.Url);
        // Has to come before LogOne, because action messages depend on this remote switch. It is
        // set for the other types too, which keeps the test body the same for all rows.
        DataWrapperConfig.SwitchActionLogs(on: true);
        LogOne(type);
        // The facade call does not post by itself; the pump does, in later frames. Twelve passes
        // give it twelve seconds of test clock to do so.
        kit.PassUntil(() => warehouse.Posts(type).Count > 0, passes: 12);

        var posted = warehouse.Posts(type).First();
        Assert.Equal(path, posted.Path);
        Assert.Equal(warehouse.Url + path, posted.Url);
        // Exactly these three members are allowed. Ordinal order puts capitals before small
        // letters, hence "data" comes last.
        using (var envelope = JsonDocument.Parse(posted.Raw))
            Assert.Equal(["MessageType", "URL", "data"], envelope.RootElement.EnumerateObject().Select(m => m.Name).Order(StringComparer.Ordinal));

        // Grouping lets a type declare a common member again: the own kind comes last and wins,
        // where a plain ToDictionary would throw on the second key. For DwhLevelLog, 14 common and
        // 5 own members share "level", which leaves 18 expected names.
        var expected = Common.Concat(own.Split(' ').Select(m => (name: m.Split(':')[0], kind: m.Split(':')[1])))
            .GroupBy(m => m.name).ToDictionary(g => g.Key, g => g.Last().kind);
        var members = posted.Data.EnumerateObject().ToList();
        // Comparing whole sorted lists catches a missing member, an extra one and also one written
        // twice, since EnumerateObject yields duplicates.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), members.Select(m => m.Name).Order(StringComparer.Ordinal));
        foreach (var m in members)
            Assert.True(IsKind(m.Value, expected[m.Name]), $"{type}.{m.Name} is {m.Value.ValueKind} {m.Value}, expected {expected[m.Name]}");
    }

    /// <summary>
    /// The TryGet calls check range and form, not just the kind: 3000000000 passes as "l" but not
    /// as "i", and 1.5 passes as neither. The last arm takes "n" and also any misspelt kind, which
    /// would then be checked as a plain number.
    /// </summary>
    private static bool IsKind(JsonElement v, string kind) => kind switch
    {
        "s" => v.ValueKind == JsonValueKind.String,
        "s?" => v.ValueKind == JsonValueKind.Null,
        "i" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
        "l" => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _),
        _ => v.ValueKind == JsonValueKind.Number,
    };

    [Fact]
    public void The_app_names_itself_by_its_product_name_lower_cased()
    {
        var app = TestApp.Start(settings: new AppSettings { Consent = true, Warehouse = LoopbackServer.RefusingUrl() });
        var session = Json(new DwhSessionLog(TimeSpan.FromSeconds(1), "Pop It Classic", 0));
        Assert.Equal("antistress toybox", session.GetProperty("gameName").GetString());
        Assert.Equal(app.Engine.App.Identifier.ToLowerInvariant(), session.GetProperty("gameId").GetString());
        app.Host.Quit();
    }

    [Fact]
    public void The_common_members_carry_the_player_and_device_and_the_level_message_its_own_level()
    {
        using var kit = WarehouseKit.Start("http://127.0.0.1:9");
        PlayerParams.MaxPassedLevel = 3;
        // Ten characters over the limit, so that the cut to 50 shows below.
        PlayerParams.AccountID = new string('a', 60);
        var at = kit.Clock.Millis;

        var session = Json(new DwhSessionLog(TimeSpan.FromSeconds(59.9), "Pop It Classic", at));
        Assert.Equal(new string('a', 50), session.GetProperty("accountId").GetString());
        Assert.Equal(VDeviceInfo.DeviceId, session.GetProperty("deviceId").GetString());
        Assert.Equal("toybox", session.GetProperty("gameId").GetString());
        Assert.Equal("android", session.GetProperty("platform").GetString());
        Assert.Equal("2.2.4", session.GetProperty("sdkVersion").GetString());
        // The test clock starts at the real time and this is a fresh install, so today's real date
        // is the install day and the retention day is 0.
        Assert.Equal(VTime.DateToString(DateTime.Now), session.GetProperty("installDay").GetString());
        Assert.Equal(0, session.GetProperty("retentionDay").GetInt32());
        Assert.Equal("", session.GetProperty("abTestingValue").GetString());
        Assert.Equal(3, session.GetProperty("level").GetInt32());
        Assert.Equal(at, session.GetProperty("clientCreateDate").GetInt64());
        // Fractions of a second are dropped, not rounded: 59.9 becomes 59, and the level's 8.7
        // below becomes 8.
        Assert.Equal(59, session.GetProperty("sessionTime").GetInt64());
        Assert.Equal(PlayerParams.SessionId, session.GetProperty("sessionId").GetInt32());

        // The level message writes the level just played under "level"; a pass raises the highest level.
        var level = Json(new DwhLevelLog(12, TimeSpan.FromSeconds(8.7), 2, "Hard", LevelStatus.Pass, at));
        Assert.Equal(12, level.GetProperty("level").GetInt32());
        Assert.Equal(8, level.GetProperty("duration").GetInt64());
        Assert.Equal("Pass", level.GetProperty("status").GetString());
        Assert.Equal(12, PlayerParams.MaxPassedLevel);
        Assert.True(VData.HasKey("HasPassedLevel_12_Difficulty_Hard"));
        // A failed level removes the passed mark that the pass before it had set for the same
        // level and difficulty, but leaves the highest passed level at 12.
        var fail = Json(new DwhLevelLog(12, TimeSpan.Zero, 0, "Hard", LevelStatus.Fail, at));
        Assert.Equal("Fail", fail.GetProperty("status").GetString());
        Assert.False(VData.HasKey("HasPassedLevel_12_Difficulty_Hard"));
        Assert.Equal(12, PlayerParams.MaxPassedLevel);
    }

    [Theory]
    // Texts are cut to their limits; a missing or empty text becomes the empty text.
    [InlineData("adWhere", 60, 50)]
    [InlineData("adWhere", 0, 0)]
    [InlineData("adCountry", 3, 2)]
    [InlineData("adNetwork", 25, 20)]
    public void Ad_texts_are_cut_to_their_limits(string member, int length, int sent)
    {
        using var kit = WarehouseKit.Start("http://127.0.0.1:9");
        // Length 0 stands for a missing text, so that row passes null and expects "". Only the
        // member under test gets this text; the others keep short values.
        string? text = length == 0 ? null : new string('x', length);
        var ad = Json(new DwhAdLog(AdType.Reward, member == "adWhere" ? text : "Home", "p", member == "adCountry" ? text : "VN",
                                   0.25, member == "adNetwork" ? text : "net", "med", kit.Clock.Millis));
        Assert.Equal(new string('x', sent), ad.GetProperty(member).GetString());
        Assert.Equal("Reward", ad.GetProperty("type").GetString());
        Assert.Equal(0.25, ad.GetProperty("adRev").GetDouble());
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two_and_unset_texts_of_the_short_ad_form_are_null()
    {
        // 49 letters then a character outside the basic plane: cutting at 50 code units would leave half of it.
        string text = new string('x', 49) + "\U0001F600" + "tail";
        Assert.Equal(new string('x', 49), DwhText.Limit(text, 50));
        // The last character takes two code units, so 49 + 2 = 51 just fits and only the tail is
        // cut.
        Assert.Equal(new string('x', 49) + "\U0001F600", DwhText.Limit(text, 51));

        using var kit = WarehouseKit.Start("http://127.0.0.1:9");
        var ad = Json(new DwhAdLog(AdType.Interstitial, null, kit.Clock.Millis));
        Assert.Equal("", ad.GetProperty("adWhere").GetString());
        foreach (var unset in new[] { "adPrecision", "adCountry", "adNetwork", "adMediation" })
            Assert.Equal(JsonValueKind.Null, ad.GetProperty(unset).ValueKind);
        Assert.Equal(0, ad.GetProperty("adRev").GetDouble());
        // A revenue that is no number cannot be a JSON number: it goes out as 0.
        Assert.Equal(0, Json(new DwhAdLog(AdType.Reward, "x", null, null, double.NaN, null, null, 0)).GetProperty("adRev").GetDouble());
    }

    [Fact]
    public void Each_type_numbers_its_messages_from_0_in_the_install_and_the_numbers_survive_a_restart()
    {
        // The test owns this directory, so it outlives the first kit and the second one starts on
        // the same stored numbers.
        using var data = new TempDir();
        int[] levels, sessions;
        using (var kit = WarehouseKit.Start("http://127.0.0.1:9", data.Path))
        {
            levels = [ApiId(new DwhLevelLog(1, TimeSpan.Zero, 0, "a", LevelStatus.Pass, 0))];
            sessions = [ApiId(new DwhSessionLog(TimeSpan.Zero, "a", 0))];
            levels = [.. levels, ApiId(new DwhLevelLog(2, TimeSpan.Zero, 0, "a", LevelStatus.Pass, 0))];
            Assert.Equal([0, 1], levels);
            Assert.Equal([0], sessions);
            // What is stored is the last number given out, not the next one: after 0 and 1 it is
            // 1, so the first level message after the restart gets 2.
            Assert.Equal(1, VData.GetOrDefault("DwhLevelLogapp_id", -1));
            kit.Quit();
        }
        using (var again = WarehouseKit.Start("http://127.0.0.1:9", data.Path))
        {
            Assert.Equal(2, ApiId(new DwhLevelLog(3, TimeSpan.Zero, 0, "a", LevelStatus.Pass, 0)));
            // The quit in between sent its play-time message, a session message of its own.
            Assert.Equal(2, ApiId(new DwhSessionLog(TimeSpan.Zero, "a", 0)));
            // The counters are separate per type: no property message was numbered before, so this
            // one starts at 0 despite the restart.
            Assert.Equal(0, ApiId(new DwhPropertyLog("p", "v", 0, 0)));
        }
    }

    [Theory]
    [InlineData("₩60,000", "KRW", "60000.00")]
    [InlineData("$4.99", "USD", "4.99")]
    [InlineData("4,99 $", "USD", "4.99")]
    [InlineData("1,5", "USD", "2.00")]
    [InlineData("¥ 1,200", "JPY", "1200.00")]
    [InlineData("٤٫٩٩", "SAR", "4.99")]
    [InlineData("₹ ४९९", "INR", "499.00")]
    [InlineData("12.", "USD", "12.00")]
    // Without culture data on this platform the invariant culture parses: the euro text with two
    // separators cannot be read and goes out unchanged, as does a text of only a currency sign.
    [InlineData("1.234,50 €", "EUR", "1.234,50 €")]
    [InlineData("€", "EUR", "€")]
    [InlineData("0.00", "USD", "0.00")]
    public void A_shop_price_text_is_normalised(string text, string currency, string sent)
    {
        // A comma before three digits groups thousands (60,000 gives 60000.00), while one before
        // two digits is a decimal sign (4,99 gives 4.99). Digits of other scripts come out as
        // ASCII digits.
        Assert.Equal(sent, DwhText.NormalizePrice(text, currency));
    }

    [Theory]
    [InlineData("60000", "60000.00")]
    [InlineData("0.4", "0.00")]
    [InlineData("2.5", "2.00")]
    [InlineData("3.5", "4.00")]
    public void A_decimal_price_is_rounded_to_a_whole_number_midpoint_to_even(string amount, string sent)
    {
        // The rows carry text because an attribute argument cannot be a decimal. Parsing with the
        // invariant culture makes the point the decimal sign on any machine.
        Assert.Equal(sent, DwhText.FormatPrice(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void An_in_app_message_without_currency_is_in_USD_and_without_price_costs_0()
    {
        using var kit = WarehouseKit.Start("http://127.0.0.1:9");
        // The empty strings are the currency and the price, the null is the purchase token, and
        // the 300 characters exceed the transaction id's limit of 200.
        var iap = Json(new DwhInAppLog("gems", "", "", new string('t', 300), null, "shop", 0));
        Assert.Equal("USD", iap.GetProperty("currencyCode").GetString());
        Assert.Equal("0.00", iap.GetProperty("price").GetString());
        Assert.Equal(200, iap.GetProperty("transactionId").GetString()!.Length);
        Assert.Equal("", iap.GetProperty("purchaseToken").GetString());
    }

    [Fact]
    public void Funnel_steps_carry_the_day_of_the_funnels_first_step()
    {
        using var kit = WarehouseKit.Start("http://127.0.0.1:9");
        var first = Json(new DwhFunnelLog("signup", "open", 0, 0));
        string today = VTime.DateToString(DateTime.Now);
        Assert.Equal(today, first.GetProperty("funnelDay").GetString());
        // Moves the kit to another date, so that a day taken from the clock at the second step
        // would differ from the stored one.
        kit.Clock.Advance(TimeSpan.FromDays(2));
        var later = Json(new DwhFunnelLog("signup", "done", 2, 0));
        Assert.Equal(today, later.GetProperty("funnelDay").GetString());
        // The key of a step is the funnel's name followed by the step's number, here "signup" and
        // 2.
        Assert.True(VData.HasKey("signup2"));
    }

    /// <summary>
    /// Gives the message's own JSON without the envelope, so the pump plays no part. The clone does
    /// not depend on the parsed document.
    /// </summary>
    private static JsonElement Json(DwhMessage message) => JsonDocument.Parse(message.ToJson()).RootElement.Clone();

    /// <summary>
    /// Reads the number without serialising the message.
    /// </summary>
    private static int ApiId(DwhMessage message) => message.apiId;
}
