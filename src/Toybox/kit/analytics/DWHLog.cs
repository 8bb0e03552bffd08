/*
 * Turns analytics calls into warehouse messages in two stages. On the caller's thread, a call
 * stores the passed level or bumps an ad counter where it applies, reads the clock and captures
 * its arguments in a builder. WaitInit schedules that builder, and a worker later runs it and
 * hands the message to MessageSender. Resource flows take another path: ResourceCounter adds them
 * up during the call, with no timestamp or builder. Overloads with a level store it and then share
 * the path of those without, so the remaining work is written once.
 */
namespace Vorlik;

/// <summary>The warehouse logging operations. Every call returns at once; the message is built and
/// queued later on a pump worker thread, once the kit has started.</summary>
public interface ILog
{
    void ActionLog(string actionName);

    /// <summary>
    /// The level is stored as a player parameter and is not passed to the message's constructor;
    /// the other overloads taking maxPassedLevel treat it the same way.
    /// </summary>
    void AdsLog(int maxPassedLevel, AdType type, string adWhere);
    void AdsLog(AdType type, string adWhere);
    void AdsLog(AdType type, string adWhere, string adPrecision, string adCountry, double adRev, string adNetwork, string adMediation);

    void DefineLog(string type, string jsonContent);

    void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority);
    void FunnelLog(string funnelName, string action, int priority);

    void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where);
    [Obsolete(DWHLog.InAppPriceNote)]
    void InAppLog(string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where);
    /// <summary>
    /// Takes the price as a number, so the caller has no text format to get right.
    /// </summary>
    void InAppLog(string productId, string currencyCode, decimal price, string transactionId, string purchaseToken, string where);

    [Obsolete(DWHLog.LevelDurationNote)]
    void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status);
    void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status);

    void PropertyLog(int maxPassedLevel, string name, string value, int priority);
    void PropertyLog(string name, string value, int priority);

    void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount);
    void ResourceLog(FlowType flowType, string itemType, string itemId, string currency, long amount);

    [Obsolete(DWHLog.SessionTimeNote)]
    void SessionLog(int maxPassedLevel, int sessionTime, string gameMode);
    [Obsolete(DWHLog.SessionTimeNote)]
    void SessionLog(int sessionTime, string gameMode);
    void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMode);
    void SessionLog(TimeSpan sessionTime, string gameMode);
}

/// <summary>
/// The one entry point through which the app logs to the data warehouse. A call updates a few player
/// counters, takes the time, and schedules the building and queueing of its message as an action that
/// waits for the kit's start-up. No call raises. While analytics is off (no warehouse address) no
/// message is built, queued or sent; the player counters still count.
/// </summary>
public sealed class DWHLog : ILog
{
    /// <summary>
    /// These notes are constants because an attribute argument must be one. The attributes sit on
    /// the interface's methods, which is where callers meet them, since Log is typed as ILog.
    /// </summary>
    public const string InAppPriceNote =
        "Must ensure price in right format, use InAppLog(string productId, string currencyCode, decimal price, string transactionId,string purchaseToken, string where) instead";
    public const string LevelDurationNote =
        "Must ensure duration is in second, use LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status) instead";
    public const string SessionTimeNote =
        "Must ensure sessionTime is in second, use SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMode) instead";

    public static ILog Log => VSingleton<DWHLog>.Instance();

    public void ActionLog(string actionName)
    {
        // The clock is read here and not inside the lambda, because the builder may run much
        // later, after start-up. The message thus carries the time of the call; the same holds for
        // the other methods that pass now.
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhActionLog(actionName, now));
    }

    public void AdsLog(int maxPassedLevel, AdType type, string adWhere)
    {
        // Only the level is handled here. The overload called next counts the ad, so a CountAd
        // here would count one ad twice.
        RaiseMaxPassedLevel(maxPassedLevel);
        AdsLog(type, adWhere);
    }

    public void AdsLog(AdType type, string adWhere)
    {
        // Runs before WaitInit and outside its Enabled check, so the ad is counted even when no
        // message will follow.
        CountAd(type);
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhAdLog(type, adWhere, now));
    }

    public void AdsLog(AdType type, string adWhere, string adPrecision, string adCountry, double adRev, string adNetwork, string adMediation)
    {
        CountAd(type);
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhAdLog(type, adWhere, adPrecision, adCountry, adRev, adNetwork, adMediation, now));
    }

    public void DefineLog(string type, string jsonContent)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhDefineLog(type, jsonContent, now));
    }

    public void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority)
    {
        RaiseMaxPassedLevel(maxPassedLevel);
        FunnelLog(funnelName, action, priority);
    }

    public void FunnelLog(string funnelName, string action, int priority)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhFunnelLog(funnelName, action, priority, now));
    }

    public void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where)
    {
        RaiseMaxPassedLevel(maxPassedLevel);
        InAppText(productId, currencyCode, price, transactionId, purchaseToken, where);
    }

    public void InAppLog(string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where) =>
        InAppText(productId, currencyCode, price, transactionId, purchaseToken, where);

    /// <summary>
    /// Shared by both text-price overloads, so the one with a level need not call the obsolete one.
    /// The price text is passed on as given, with no parsing or check at this point.
    /// </summary>
    private static void InAppText(string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhInAppLog(productId, currencyCode, price, transactionId, purchaseToken, where, now));
    }

    public void InAppLog(string productId, string currencyCode, decimal price, string transactionId, string purchaseToken, string where)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhInAppLog(productId, currencyCode, price, transactionId, purchaseToken, where, now));
    }

    /// <summary>
    /// Reads the number as whole seconds: 90 becomes 00:01:30. Every int fits in a TimeSpan, so the
    /// conversion cannot overflow.
    /// </summary>
    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status) =>
        LevelLog(level, TimeSpan.FromSeconds(duration), wave, difficulty, status);

    /// <summary>
    /// The level goes into the message only; unlike the maxPassedLevel overloads, this leaves
    /// PlayerParams.MaxPassedLevel alone.
    /// </summary>
    public void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhLevelLog(level, duration, wave, difficulty, status, now));
    }

    public void PropertyLog(int maxPassedLevel, string name, string value, int priority)
    {
        RaiseMaxPassedLevel(maxPassedLevel);
        PropertyLog(name, value, priority);
    }

    public void PropertyLog(string name, string value, int priority)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhPropertyLog(name, value, priority, now));
    }

    public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        RaiseMaxPassedLevel(maxPassedLevel);
        ResourceLog(flowType, itemType, itemId, currency, amount);
    }

    /// <summary>Not sent one by one: the resource counter adds the flows up and reports the sums.</summary>
    public void ResourceLog(FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        // With analytics off the flow is dropped, not kept for a later sum.
        if (!DwhConstants.Enabled) return;
        // Summarize runs on the caller's thread, not in a scheduled action, so its exceptions must
        // be caught here to keep them from reaching the app.
        try { ResourceCounter.Instance().Summarize(flowType, itemType, itemId, currency, amount); }
        catch (Exception e) { AnalyticLogger.Error(e); }
    }

    public void SessionLog(int maxPassedLevel, int sessionTime, string gameMode) =>
        SessionLog(maxPassedLevel, TimeSpan.FromSeconds(sessionTime), gameMode);

    public void SessionLog(int sessionTime, string gameMode) => SessionLog(TimeSpan.FromSeconds(sessionTime), gameMode);

    public void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMode)
    {
        // Stored before the message is scheduled, so the new level is already in place when the
        // builder runs.
        RaiseMaxPassedLevel(maxPassedLevel);
        SessionLog(sessionTime, gameMode);
    }

    public void SessionLog(TimeSpan sessionTime, string gameMode)
    {
        long now = VTime.CurrentTimeMillis();
        WaitInit(() => new DwhSessionLog(sessionTime, gameMode, now));
    }

    /// <summary>Schedules the builder to run on a pump worker thread once the kit has started; its
    /// message goes onto the sender's queue. A failing builder ends its action without a trace.</summary>
    private static void WaitInit(Func<DwhMessage> builder)
    {
        // Checked at the time of the call: a message logged while analytics is off is lost, even
        // if it is enabled before the kit starts.
        if (!DwhConstants.Enabled) return;
        new Vorlik.WaitInit(() =>
        {
            // Building and queueing both happen inside the try, so a DwhMessageException from
            // either becomes a warning and the message is given up. Other exception types pass out
            // of the action.
            try { MessageSender.Instance().Enqueue(builder()); }
            catch (DwhMessageException e) { AnalyticLogger.Warning(e.Message); }
        }).Schedule();
    }

    private static void RaiseMaxPassedLevel(int level)
    {
        // Assigns the level without comparing it to the stored one; any rule about lower values
        // rests with the setter. A failure is logged, so the caller still goes on to log its
        // message.
        try { PlayerParams.MaxPassedLevel = level; }
        catch (Exception e) { AnalyticLogger.Error(e); }
    }

    /// <summary>Counts the ad at the call, under the counter's key lock.</summary>
    private static void CountAd(AdType type)
    {
        try
        {
            // There are two counters only: every type other than Interstitial is counted as a
            // reward ad. A new ad type would need its own branch here.
            string key = type == AdType.Interstitial ? PlayerParams.InterstitialAdCountKey : PlayerParams.RewardAdCountKey;
            // The read and the increment form one Compute call, so that parallel calls do not
            // overwrite each other's count. A missing key counts as 0: the first ad stores 1, and
            // a stored 4 becomes 5.
            VData.Compute<int>(key, (has, count) => (has ? count : 0) + 1);
        }
        catch (Exception e) { AnalyticLogger.Error(e); }
    }
}

/// <summary>The former name of the facade.</summary>
public static class DwhLogCache
{
    /// <summary>
    /// Hands out the same object as DWHLog.Log, so old and new callers share one path and one set
    /// of counters.
    /// </summary>
    [Obsolete("DwhLogCache is now fused into DWHLog, there is now no reason to use DwhLogCache anymore.")]
    public static ILog Instance => DWHLog.Log;
}

/// <summary>The former name of the facade.</summary>
public static class DwhSimplifyLog
{
    [Obsolete("DwhLogCache is now fused into DWHLog, there is now no reason to use DwhLogCache anymore.")]
    public static ILog Instance => DWHLog.Log;
}
