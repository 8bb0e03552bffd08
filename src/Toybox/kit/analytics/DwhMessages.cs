/*
 * Builds the concrete warehouse messages, one class per endpoint. Creating one runs the DwhMessage
 * constructor first, which fills the common members and uses up a sequence number, and then the
 * type's own constructor, which trims and converts its arguments. Later, Wrap and ToJson in the
 * base class call back into MessageType, Path and WriteOwn to build the envelope and its JSON.
 * Construction has effects beyond the object: an action moves the process-wide action chain on,
 * and funnel and level messages write to the store. Build a message once per event, in the order
 * the events happened.
 */
using System.Text.Json;

namespace Vorlik;

/// <summary>An action the player took, with the previous action and the seconds between them.</summary>
public sealed class DwhActionLog : DwhMessage
{
    /// <summary>
    /// Seeds aFrom for the first action of a process; this class builds no message with this name
    /// as its own action.
    /// </summary>
    public const string FirstAction = "GameStart";
    public const string ContinueAction = "GameContinue";
    public const string StopAction = "GameStop";

    // Process-wide class data: the chain of actions of this process.
    private static readonly object gate = new();
    /// <summary>
    /// Guarded by gate together with the two fields below, since a message reads and replaces the
    /// chain as one step.
    /// </summary>
    private static string lastAction = FirstAction;
    /// <summary>
    /// Null until the first action message, which then measures from the session start instead.
    /// </summary>
    private static long? lastActionTime;
    private static string sessionGuid = NewGuid();
    /// <summary>
    /// An int used as a flag, 0 or 1, so that Interlocked.Exchange can test and set it in one step.
    /// </summary>
    private static int subscribed;

    /// <summary>
    /// A kit reset puts the chain back to its starting state with a new session identifier, and
    /// clears the flag so that the next action message attaches the stop and continue handlers
    /// again.
    /// </summary>
    static DwhActionLog()
    {
        KitProcess.OnReset(() =>
        {
            lock (gate)
            {
                lastAction = FirstAction;
                lastActionTime = null;
                sessionGuid = NewGuid();
            }
            Volatile.Write(ref subscribed, 0);
        });
    }

    public string? aFrom;
    public int priority;
    public int sessionId;
    public long aTime;
    public string? aTo;
    public string? sessionUid;

    /// <summary>
    /// The elapsed time comes from the clock at construction, not from clientCreateDate, which only
    /// goes into the common members.
    /// </summary>
    public DwhActionLog(string? actionName, long clientCreateDate) : base(clientCreateDate)
    {
        SubscribeOnce();
        aTo = DwhText.Limit(actionName, 50);
        sessionId = PlayerParams.SessionId;
        priority = 0;
        // Reading the previous action and storing this one must stay under one lock; otherwise two
        // threads could both name the same predecessor and the chain would fork. With a session
        // start at 1000, "Shop" logged at 1012 gets aFrom "GameStart" and aTime 12; "Buy" at 1030
        // then gets aFrom "Shop" and aTime 18.
        lock (gate)
        {
            long now = VTime.CurrentTimeSec();
            lastActionTime ??= PlayTimeCounter.SessionStartTime;
            aFrom = lastAction;
            aTime = now - lastActionTime.Value;
            sessionUid = sessionGuid;
            lastActionTime = now;
            // Stores the name as cut to 50 units, so the next message's aFrom matches this one's
            // aTo exactly. A missing name is kept as the empty text, not null.
            lastAction = aTo;
        }
    }

    /// <summary>The name of the previous action message of this process.</summary>
    public static string LastAction { get { lock (gate) return lastAction; } }

    /// <summary>Unix seconds of the previous action message of this process; none before the first.</summary>
    public static long? LastActionTime { get { lock (gate) return lastActionTime; } }

    /// <summary>The random identifier of this process's session, in its 36-character form.</summary>
    public static string SessionGuid { get { lock (gate) return sessionGuid; } }

    /// <summary>
    /// The base constructor reads this before the constructor body here has run, so it must not
    /// depend on instance fields. The name also forms the store key of the sequence number:
    /// renaming the class starts its numbering at 0 again.
    /// </summary>
    public override string MessageType => nameof(DwhActionLog);
    public override string Path => DwhConstants.ActionLogPath;

    /// <summary>
    /// Runs inside the JSON object that ToJson has opened and will close, so it may only add
    /// members, with names that differ from the common ones.
    /// </summary>
    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("aFrom", aFrom);
        w.WriteNumber("priority", priority);
        w.WriteNumber("sessionId", sessionId);
        w.WriteNumber("aTime", aTime);
        w.WriteString("aTo", aTo);
        w.WriteString("sessionUid", sessionUid);
    }

    private static string NewGuid() => Guid.NewGuid().ToString("D");

    /// <summary>From the first use on, every continue queues a "GameContinue" action and every stop
    /// sends a "GameStop" action at once.</summary>
    private static void SubscribeOnce()
    {
        // Exchange returns the old value, so only the first caller gets past this line. The
        // handlers below create action messages themselves, and their constructors come back here
        // and leave at once.
        if (Interlocked.Exchange(ref subscribed, 1) != 0) return;
        var host = VorlikMain.Instance();
        host.OnGameContinue += (_, _) =>
        {
            // The handler stays attached once added, so whether analytics is on is asked at each
            // event.
            if (!DwhConstants.Enabled) return;
            MessageSender.Instance().Enqueue(new DwhActionLog(ContinueAction, VTime.CurrentTimeMillis()));
        };
        host.OnGameStop += (_, _) =>
        {
            if (!DwhConstants.Enabled) return;
            // Bypasses the queue so the post starts now instead of at a later flush. When the
            // application is no longer running, SendAtOnce queues and stores the wrapper instead.
            MessageSender.SendAtOnce(new DwhActionLog(StopAction, VTime.CurrentTimeMillis()).Wrap());
        };
    }
}

/// <summary>An ad shown: its kind and placement, and in the long form its revenue details.</summary>
public sealed class DwhAdLog : DwhMessage
{
    public string? type;
    public string? adWhere;
    public string? adPrecision;
    public string? adCountry;
    public double adRev;
    public string? adNetwork;
    public string? adMediation;

    /// <summary>The short form: the revenue texts stay unset and the revenue 0.</summary>
    public DwhAdLog(AdType type, string? adWhere, long clientCreateDate) : base(clientCreateDate)
    {
        // The enum member's name is what goes out, "Interstitial" or "Reward", so renaming a
        // member changes the data sent.
        this.type = type.ToString();
        this.adWhere = DwhText.Limit(adWhere, 50);
    }

    /// <summary>
    /// Runs the short form first, then adds the revenue details. A missing text becomes the empty
    /// text here, whereas the short form leaves these fields null and they go out as JSON null.
    /// </summary>
    public DwhAdLog(AdType type, string? adWhere, string? adPrecision, string? adCountry, double adRev,
                    string? adNetwork, string? adMediation, long clientCreateDate) : this(type, adWhere, clientCreateDate)
    {
        this.adPrecision = DwhText.Limit(adPrecision, 20);
        // Cut to two units, so "USA" goes out as "US".
        this.adCountry = DwhText.Limit(adCountry, 2);
        this.adRev = adRev;
        this.adNetwork = DwhText.Limit(adNetwork, 20);
        this.adMediation = DwhText.Limit(adMediation, 20);
    }

    public override string MessageType => nameof(DwhAdLog);
    public override string Path => DwhConstants.AdsLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("type", type);
        w.WriteString("adWhere", adWhere);
        w.WriteString("adPrecision", adPrecision);
        w.WriteString("adCountry", adCountry);
        // The writer throws on NaN and infinity, which would lose the whole message; the field
        // itself keeps the raw value.
        w.WriteNumber("adRev", DwhJson.Finite(adRev));
        w.WriteString("adNetwork", adNetwork);
        w.WriteString("adMediation", adMediation);
    }
}

/// <summary>A caller-defined record: a type name and a JSON text.</summary>
public sealed class DwhDefineLog : DwhMessage
{
    public string? type;
    public string? jsonContent;

    public DwhDefineLog(string? type, string? jsonContent, long clientCreateDate) : base(clientCreateDate)
    {
        this.type = DwhText.Limit(type, 30);
        // The limit counts the text before JSON escaping, so the escaped form on the wire can be
        // longer.
        this.jsonContent = DwhText.Limit(jsonContent, 2000);
    }

    public override string MessageType => nameof(DwhDefineLog);
    public override string Path => DwhConstants.DefineLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("type", type);
        // Written as a JSON string with its quotes escaped, not as a nested object; the content is
        // not parsed or checked here.
        w.WriteString("jsonContent", jsonContent);
    }
}

/// <summary>A step of a funnel; <see cref="funnelDay"/> is the day step 0 of that funnel was last logged.</summary>
public sealed class DwhFunnelLog : DwhMessage
{
    public string? action;
    public string? funnelName;
    public int priority;
    public string? funnelDay;

    public DwhFunnelLog(string? funnelName, string? action, int priority, long clientCreateDate) : base(clientCreateDate)
    {
        this.action = DwhText.Limit(action, 200);
        this.funnelName = DwhText.Limit(funnelName, 200);
        this.priority = priority;
        var utcNow = DwhClock.UtcNow;
        // Saved before the read below because step 0 uses the same key for both, and so reports
        // its own time. Step 3 of "Tutorial" writes "Tutorial3" and reads "Tutorial0". The name is
        // the one already cut to 200 units, so both keys agree.
        VData.Save(this.funnelName + priority.ToString(System.Globalization.CultureInfo.InvariantCulture), utcNow);
        // Falls back to the start of the current UTC day when no step 0 is stored.
        var firstStep = VData.GetOrSet(this.funnelName + "0", utcNow.Date);
        funnelDay = VTime.DateToString(DwhClock.ToLocal(firstStep));
    }

    public override string MessageType => nameof(DwhFunnelLog);
    public override string Path => DwhConstants.FunnelLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("action", action);
        w.WriteString("funnelName", funnelName);
        w.WriteNumber("priority", priority);
        w.WriteString("funnelDay", funnelDay);
    }
}

/// <summary>A purchase; the price always goes out as a text.</summary>
public sealed class DwhInAppLog : DwhMessage
{
    public string? productId;
    public string? currencyCode;
    public string? price;
    public string? transactionId;
    public string? purchaseToken;
    public string? where;

    /// <summary>With the shop's price text, normalised to a number text.</summary>
    public DwhInAppLog(string? productId, string? currencyCode, string? price, string? transactionId,
                       string? purchaseToken, string? where, long clientCreateDate)
        : this(productId, currencyCode, transactionId, purchaseToken, where, clientCreateDate)
    {
        // Uses the field, not the parameter, because the chained constructor has already put "USD"
        // in place of a missing code. "$4.99" becomes "4.99" and "$5" becomes "5.00"; a missing
        // price becomes "0.00".
        this.price = DwhText.NormalizePrice(string.IsNullOrEmpty(price) ? "0.00" : price, this.currencyCode);
    }

    /// <summary>With a decimal amount, rounded to a whole number.</summary>
    public DwhInAppLog(string? productId, string? currencyCode, decimal price, string? transactionId,
                       string? purchaseToken, string? where, long clientCreateDate)
        : this(productId, currencyCode, transactionId, purchaseToken, where, clientCreateDate)
    {
        // Rounds even a two-decimal amount, unlike the text form: 4.99 becomes "5.00", and 2.5
        // becomes "2.00" because midpoints go to the even number.
        this.price = DwhText.FormatPrice(price);
    }

    /// <summary>
    /// Shared by both public forms and leaves price null; each of them sets it afterwards.
    /// </summary>
    private DwhInAppLog(string? productId, string? currencyCode, string? transactionId, string? purchaseToken,
                        string? where, long clientCreateDate) : base(clientCreateDate)
    {
        this.productId = DwhText.Limit(productId, 100);
        this.currencyCode = string.IsNullOrEmpty(currencyCode) ? "USD" : DwhText.Limit(currencyCode, 20);
        this.transactionId = DwhText.Limit(transactionId, 200);
        this.purchaseToken = DwhText.Limit(purchaseToken, 500);
        this.where = DwhText.Limit(where, 250);
    }

    public override string MessageType => nameof(DwhInAppLog);
    public override string Path => DwhConstants.InAppLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("productId", productId);
        w.WriteString("currencyCode", currencyCode);
        w.WriteString("price", price);
        w.WriteString("transactionId", transactionId);
        w.WriteString("purchaseToken", purchaseToken);
        w.WriteString("where", where);
    }
}

/// <summary>A level played. A pass is remembered in the store and raises the highest level passed;
/// a fail forgets the pass.</summary>
public sealed class DwhLevelLog : DwhMessage
{
    /// <summary>
    /// Part of the key under which passes are stored, so changing it makes passes stored earlier
    /// unreachable.
    /// </summary>
    public const string PassedKeyPrefix = "HasPassedLevel_";

    /// <summary>The level just played; written under the common "level" member.</summary>
    public new int level;
    public long duration;
    public int wave;
    public string? difficulty;
    public string? status;

    public DwhLevelLog(int level, TimeSpan duration, int wave, string? difficulty, LevelStatus status, long clientCreateDate)
        : base(clientCreateDate)
    {
        // Sets the field that hides the base one. The base field still holds the highest passed
        // level read before this message, and that is what code holding a plain DwhMessage sees.
        this.level = level;
        // Drops the fraction: 59.9 seconds become 59.
        this.duration = (long)duration.TotalSeconds;
        this.wave = wave;
        this.difficulty = DwhText.Limit(difficulty, 20);
        this.status = status.ToString();
        // Built from the shortened difficulty, with a missing one as the empty text, so a pass and
        // a later fail of the same level meet on one key.
        string key = PassedKey(level, this.difficulty);
        if (status == LevelStatus.Pass)
        {
            VData.Save(key, VTime.CurrentTimeSec());
            // Comes after the base constructor has read the old value, so the change can show only
            // in messages created later.
            PlayerParams.MaxPassedLevel = level;
        }
        else
        {
            // Forgets the pass for this level and difficulty only; the highest passed level is
            // left as it was.
            VData.Delete(key);
        }
    }

    /// <summary>
    /// Does not shorten the difficulty itself, so a caller looking up a pass must hand in at most
    /// 20 units. Level 7 on "Hard" gives "HasPassedLevel_7_Difficulty_Hard".
    /// </summary>
    public static string PassedKey(int level, string difficulty) =>
        PassedKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Difficulty_" + difficulty;

    public override string MessageType => nameof(DwhLevelLog);
    public override string Path => DwhConstants.LevelLogPath;

    /// <summary>
    /// Makes ToJson write the level played under "level", which is why WriteOwn below does not
    /// write it again.
    /// </summary>
    protected override int WireLevel => level;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteNumber("duration", duration);
        w.WriteNumber("wave", wave);
        w.WriteString("difficulty", difficulty);
        w.WriteString("status", status);
    }
}

/// <summary>A named player property.</summary>
public sealed class DwhPropertyLog : DwhMessage
{
    public string? pName;
    public string? pValue;
    public int priority;

    public DwhPropertyLog(string? name, string? value, int priority, long clientCreateDate) : base(clientCreateDate)
    {
        // A missing name or value becomes the empty text, and a longer one is cut to 50 units.
        pName = DwhText.Limit(name, 50);
        pValue = DwhText.Limit(value, 50);
        this.priority = priority;
    }

    public override string MessageType => nameof(DwhPropertyLog);
    public override string Path => DwhConstants.PropertyLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("pName", pName);
        w.WriteString("pValue", pValue);
        w.WriteNumber("priority", priority);
    }
}

/// <summary>The sum of one resource flow over a few seconds.</summary>
public sealed class DwhResourceLog : DwhMessage
{
    public long amount;
    public string? currency;
    public string? flowType;
    public string? itemId;
    public string? itemType;

    public DwhResourceLog(FlowType flowType, string? itemType, string? itemId, string? currency, long amount, long clientCreateDate)
        : base(clientCreateDate)
    {
        // Goes out as "Source" or "Sink"; the direction is carried here, and the amount is passed
        // on with its sign unchanged.
        this.flowType = flowType.ToString();
        this.itemType = DwhText.Limit(itemType, 50);
        this.itemId = DwhText.Limit(itemId, 50);
        this.currency = DwhText.Limit(currency, 50);
        this.amount = amount;
    }

    public override string MessageType => nameof(DwhResourceLog);
    public override string Path => DwhConstants.ResourceLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteNumber("amount", amount);
        w.WriteString("currency", currency);
        w.WriteString("flowType", flowType);
        w.WriteString("itemId", itemId);
        w.WriteString("itemType", itemType);
    }
}

/// <summary>Days since the first login, sent once per calendar day on which the app starts.</summary>
public sealed class DwhRetentionLog : DwhMessage
{
    public int day;
    public string? localDate;

    public DwhRetentionLog(int day, string? localDate, long clientCreateDate) : base(clientCreateDate)
    {
        this.day = day;
        // Taken as given, with no limit; null goes out as JSON null.
        this.localDate = localDate;
    }

    public override string MessageType => nameof(DwhRetentionLog);
    public override string Path => DwhConstants.RetentionLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteNumber("day", day);
        w.WriteString("localDate", localDate);
    }
}

/// <summary>The length of a session in a game mode, in whole seconds.</summary>
public sealed class DwhSessionLog : DwhMessage
{
    public string? gameMode;
    public int sessionId;
    public long sessionTime;

    public DwhSessionLog(TimeSpan sessionTime, string? gameMode, long clientCreateDate) : base(clientCreateDate)
    {
        this.gameMode = DwhText.Limit(gameMode, 100);
        // Whole seconds, fraction dropped: 89.9 becomes 89.
        this.sessionTime = (long)sessionTime.TotalSeconds;
        sessionId = PlayerParams.SessionId;
    }

    public override string MessageType => nameof(DwhSessionLog);
    public override string Path => DwhConstants.SessionLogPath;

    protected override void WriteOwn(Utf8JsonWriter w)
    {
        w.WriteString("gameMode", gameMode);
        w.WriteNumber("sessionId", sessionId);
        w.WriteNumber("sessionTime", sessionTime);
    }
}

/// <summary>The kit's clock for dates: the wall clock of <see cref="VTime"/>, so that tests can move it.</summary>
internal static class DwhClock
{
    /// <summary>
    /// The result has the Utc kind, which ToLocal relies on to convert it.
    /// </summary>
    public static DateTime UtcNow => DateTimeOffset.FromUnixTimeMilliseconds(VTime.CurrentTimeMillis()).UtcDateTime;
    /// <summary>
    /// The same instant in the machine's time zone, with the Local kind, so ToLocal returns it
    /// unchanged.
    /// </summary>
    public static DateTime LocalNow => DateTimeOffset.FromUnixTimeMilliseconds(VTime.CurrentTimeMillis()).LocalDateTime;

    /// <summary>A stored date in local time; an unspecified kind counts as UTC.</summary>
    public static DateTime ToLocal(DateTime date) => date.Kind switch
    {
        DateTimeKind.Local => date,
        DateTimeKind.Utc => date.ToLocalTime(),
        _ => DateTime.SpecifyKind(date, DateTimeKind.Utc).ToLocalTime(),
    };
}
