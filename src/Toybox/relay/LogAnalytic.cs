/*
 * Carries game events from static calls to an attribution service as an event name with text
 * parameters. A call on LogAnalytic first cleans the place name, if it has one, through
 * VSDKServices, then goes to the ILogAnalytic in use. AppsFlyerLogAnalytic builds the name and the
 * parameter map, taking purchase price and currency from the store through VSDKServices, and hands
 * both to Attribution.Service. DummyAnalytic takes the same calls but only logs them. The state
 * held here is the service override in Attribution and the implementation LogAnalytic creates on
 * first use; no start-up call is needed before the first event.
 */
using System.Globalization;
using Toybox.Ads.Network;
using Toybox.Platform;

namespace VSDK;

/// <summary>The in-app store's catalogue of products, as far as the relay reads it.</summary>
public interface IStoreController
{
    /// <summary>The localised price and ISO currency code of a product, or none when the store has no such product.</summary>
    (float price, string currency)? Product(string sku);
}

/// <summary>The attribution service's one operation: an in-app event with text parameters.</summary>
public interface IAttributionService
{
    /// <summary>
    /// Parameters are null for events that have none, such as the login event, so an implementation
    /// must accept null as well as a map.
    /// </summary>
    void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters);
}

/// <summary>Where the relay's events go: the attribution service of this installation.</summary>
public static class Attribution
{
    /// <summary>
    /// Holds only an override. While its value is null, the getter of Service falls back to the
    /// desktop instance.
    /// </summary>
    private static Brell.RunLocal<IAttributionService> service;

    /// <summary>The service in use; the desktop's events file unless a run sets its own.</summary>
    public static IAttributionService Service
    {
        // The fallback is chosen on each read and not stored, so a service set later is used from
        // the next event on.
        get => service.Value ?? Toybox.Desktop.AttributionEvents.Instance;
        set => service.Set(value);
    }
}

/// <summary>Every game event the relay can forward, in a fixed order.</summary>
public interface ILogAnalytic
{
    /// <summary>
    /// A new event needs a method here, one in each implementing class and a forwarding call in
    /// LogAnalytic.
    /// </summary>
    void SendLoginEvent();
    void SendCompleteSignUpEvent(string methodSignUp);
    void SendCompleteTutorialEvent(int tutorialID, bool success);
    void SendInterstitialAdCallEvent();
    void SendInterstitialAdApiCalledEvent();
    void SendInterstitialAdDisplayedEvent();
    void SendRewardedAdCallEvent();
    void SendRewardedAdApiCalledEvent();
    void SendRewardedAdDisplayedEvent();
    void SendRewardedAdCompleteEvent();
    /// <summary>
    /// A null store controller is allowed: the purchase is still sent, with the fallback price and
    /// currency.
    /// </summary>
    void SendPurchaseEventWithStoreController(IStoreController? storeController, string sku);
    void SendLevelAchievedEvent(int level, int score);
    void SendAchievementUnlockedEvent(int contentID, int level);
    void SendBonusClaimedEvent(string bonusType);
    /// <summary>
    /// Implementations may join where into the event name, so it must already have the form
    /// ValidateEventName returns. The facade does this; a direct caller has to do it itself.
    /// </summary>
    void SendAdShowMinorCustomEvent(string adType, string where);
    void SendAdShowCustomEvent(string adType, int level, LevelDifficulty difficulty, string where);
    void SendAdOpenCustomEvent(string adType);
    void SendAdCompleteCustomEvent(string adType);
    void SendPurchaseMinorCustomEventWithStoreController(IStoreController? storeController, string sku, string where);
    void SendPurchaseCustomEventWithStoreController(IStoreController? storeController, string sku, int level, LevelDifficulty difficulty, string where);
    void SendLevelPassCustomEvent(int level, LevelDifficulty difficulty);
    void SendLevelFailCustomEvent(int level, LevelDifficulty difficulty);
}

/// <summary>Turns game events into attribution events: a name and a map of text parameters.</summary>
public sealed class AppsFlyerLogAnalytic : ILogAnalytic
{
    /// <summary>
    /// The invariant culture keeps numbers the same on every device, including the minus sign,
    /// which some cultures write differently.
    /// </summary>
    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Sends the enum member's name in lower case, so renaming a LevelDifficulty member changes the
    /// parameter values and the level event names. Invariant casing keeps a Turkish locale from
    /// turning "I" into a dotless letter.
    /// </summary>
    private static string Diff(LevelDifficulty d) => d.ToString().ToLowerInvariant();
    /// <summary>
    /// Engine.Current is read only after HasCurrent says there is one, so an event can be built
    /// when no engine is running.
    /// </summary>
    private static string Version => Engine.HasCurrent ? Engine.Current.App.Version : "";
    /// <summary>
    /// The decimal separator is a point in every locale: 2.5 becomes "2.5", never "2,5".
    /// </summary>
    private static string Price(float p) => p.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Every event of this class leaves through here. The service is looked up per call, so nothing
    /// has to be rebuilt when it is replaced.
    /// </summary>
    private static void Send(string name, Dictionary<string, string>? parameters = null) => Attribution.Service.SendEvent(name, parameters);

    public void SendLoginEvent() => Send("af_login");
    public void SendCompleteSignUpEvent(string methodSignUp) => Send("af_complete_registration", new() { ["af_registration_method"] = methodSignUp });
    /// <summary>
    /// The flag is sent as text: tutorial 3 finished successfully gives af_tutorial_id "3" and
    /// af_success "True".
    /// </summary>
    public void SendCompleteTutorialEvent(int tutorialID, bool success) =>
        Send("af_tutorial_completion", new() { ["af_tutorial_id"] = Int(tutorialID), ["af_success"] = success ? "True" : "False" });
    public void SendInterstitialAdCallEvent() => Send("af_inters_ad_eligible");
    public void SendInterstitialAdApiCalledEvent() => Send("af_inters_api_called");
    public void SendInterstitialAdDisplayedEvent() => Send("af_inters_displayed");
    public void SendRewardedAdCallEvent() => Send("af_rewarded_ad_eligible");
    public void SendRewardedAdApiCalledEvent() => Send("af_rewarded_api_called");
    public void SendRewardedAdDisplayedEvent() => Send("af_rewarded_displayed");
    public void SendRewardedAdCompleteEvent() => Send("af_rewarded_ad_completed");

    public void SendPurchaseEventWithStoreController(IStoreController? storeController, string sku) =>
        Send("af_purchase", Purchase(storeController, sku));

    public void SendLevelAchievedEvent(int level, int score) => Send("af_level_achieved", new() { ["af_level"] = Int(level), ["af_score"] = Int(score) });
    public void SendAchievementUnlockedEvent(int contentID, int level) => Send("af_achievement_unlocked", new() { ["content_id"] = Int(contentID), ["af_level"] = Int(level) });
    public void SendBonusClaimedEvent(string bonusType) => Send("bonus_claimed", new() { ["bonus_type"] = bonusType });

    /// <summary>
    /// Type and place are part of the event name as well as parameters: "reward" and "home" give
    /// vorlik_game_ad_show_reward_home.
    /// </summary>
    public void SendAdShowMinorCustomEvent(string adType, string where) =>
        Send("vorlik_game_ad_show_" + adType + "_" + where, new() { ["af_type"] = adType, ["af_where"] = where, ["app_version"] = Version });

    /// <summary>
    /// Unlike the minor variant, the name stays fixed here and the details travel only as
    /// parameters, so all these ads count under one event.
    /// </summary>
    public void SendAdShowCustomEvent(string adType, int level, LevelDifficulty difficulty, string where) =>
        Send("vorlik_game_ad_show", new()
        {
            ["af_type"] = adType, ["af_level"] = Int(level), ["af_difficulty"] = Diff(difficulty), ["af_where"] = where, ["app_version"] = Version,
        });

    /// <summary>
    /// The ad type is joined to the name exactly as passed, so each distinct spelling or casing
    /// makes a separate event.
    /// </summary>
    public void SendAdOpenCustomEvent(string adType) => Send("vorlik_game_ad_opened_" + adType, new() { ["af_type"] = adType, ["app_version"] = Version });
    public void SendAdCompleteCustomEvent(string adType) => Send("vorlik_game_ad_complete_" + adType, new() { ["af_type"] = adType, ["app_version"] = Version });

    public void SendPurchaseMinorCustomEventWithStoreController(IStoreController? storeController, string sku, string where)
    {
        // Purchase returns a new map on each call, so the extra keys added below cannot leak into
        // another event.
        var p = Purchase(storeController, sku);
        p["af_where"] = where;
        p["app_version"] = Version;
        // The place completes the name: "shop" gives vorlik_game_purchase_shop.
        Send("vorlik_game_purchase_" + where, p);
    }

    public void SendPurchaseCustomEventWithStoreController(IStoreController? storeController, string sku, int level, LevelDifficulty difficulty, string where)
    {
        // Starts from the same four purchase keys as the other purchase events, then adds level,
        // difficulty, place and version under one fixed event name.
        var p = Purchase(storeController, sku);
        p["af_level"] = Int(level);
        p["af_difficulty"] = Diff(difficulty);
        p["af_where"] = where;
        p["app_version"] = Version;
        Send("vorlik_game_purchase", p);
    }

    /// <summary>
    /// Each pair of level and difficulty gets its own event name: level 12 gives
    /// vorlik_game_level_pass_12_ followed by the difficulty in lower case. The same values are
    /// repeated as parameters.
    /// </summary>
    public void SendLevelPassCustomEvent(int level, LevelDifficulty difficulty) =>
        Send("vorlik_game_level_pass_" + Int(level) + "_" + Diff(difficulty), new() { ["af_level"] = Int(level), ["af_difficulty"] = Diff(difficulty), ["app_version"] = Version });

    public void SendLevelFailCustomEvent(int level, LevelDifficulty difficulty) =>
        Send("vorlik_game_level_fail_" + Int(level) + "_" + Diff(difficulty), new() { ["af_level"] = Int(level), ["af_difficulty"] = Diff(difficulty), ["app_version"] = Version });

    /// <summary>
    /// Builds the keys shared by the three purchase events. A product priced 10 in EUR gives
    /// af_revenue "7" and af_currency "EUR"; with no store or an unknown sku they are "0" and
    /// "USD". The quantity is fixed at one, so each unit bought needs its own call.
    /// </summary>
    private static Dictionary<string, string> Purchase(IStoreController? store, string sku) => new()
    {
        ["af_revenue"] = Price(VSDKServices.GetLocalizedPrice(store, sku)),
        ["af_content_id"] = sku,
        ["af_currency"] = VSDKServices.GetCurrencyCode(store, sku),
        ["af_quantity"] = "1",
    };
}

/// <summary>Sends nothing; writes one log line per call.</summary>
public sealed class DummyAnalytic : ILogAnalytic
{
    /// <summary>
    /// The prefix marks these lines in the log as events that were not sent.
    /// </summary>
    private static void L(string line) => Log.Info("[Dummy] " + line);
    public void SendLoginEvent() => L("SendLoginEvent");
    public void SendCompleteSignUpEvent(string methodSignUp) => L("SendCompleteSignUpEvent - MethodSignUp: " + methodSignUp);
    public void SendCompleteTutorialEvent(int tutorialID, bool success) => L($"SendCompleteTutorialEvent - TutorialID: {tutorialID}, Success: {success}");
    public void SendInterstitialAdCallEvent() => L("SendInterstitialAdCallEvent");
    public void SendInterstitialAdApiCalledEvent() => L("SendInterstitialAdApiCalledEvent");
    public void SendInterstitialAdDisplayedEvent() => L("SendInterstitialAdDisplayedEvent");
    public void SendRewardedAdCallEvent() => L("SendRewardedAdCallEvent");
    public void SendRewardedAdApiCalledEvent() => L("SendRewardedAdApiCalledEvent");
    public void SendRewardedAdDisplayedEvent() => L("SendRewardedAdDisplayedEvent");
    public void SendRewardedAdCompleteEvent() => L("SendRewardedAdCompleteEvent");
    /// <summary>
    /// The store controller is ignored here and in the other purchase methods, so no price or
    /// currency is looked up or logged.
    /// </summary>
    public void SendPurchaseEventWithStoreController(IStoreController? storeController, string sku) => L("SendPurchaseEventWithStoreController - Sku: " + sku);
    public void SendLevelAchievedEvent(int level, int score) => L($"SendLevelAchievedEvent - Level: {level}, Score: {score}");
    public void SendAchievementUnlockedEvent(int contentID, int level) => L($"SendAchievementUnlockedEvent - ContentID: {contentID}, Level: {level}");
    public void SendBonusClaimedEvent(string bonusType) => L("SendBonusClaimedEvent - BonusType: " + bonusType);
    public void SendAdShowMinorCustomEvent(string adType, string where) => L($"SendAdShowMinorCustomEvent - AdType: {adType}, Where: {where}");
    public void SendAdShowCustomEvent(string adType, int level, LevelDifficulty difficulty, string where) =>
        L($"SendAdShowCustomEvent - AdType: {adType}, Level: {level}, Difficulty: {difficulty.ToString().ToLowerInvariant()}, Where: {where}");
    public void SendAdOpenCustomEvent(string adType) => L("SendAdOpenCustomEvent - AdType: " + adType);
    public void SendAdCompleteCustomEvent(string adType) => L("SendAdCompleteCustomEvent - AdType: " + adType);
    public void SendPurchaseMinorCustomEventWithStoreController(IStoreController? storeController, string sku, string where) =>
        L($"SendPurchaseMinorCustomEventWithStoreController - Sku: {sku}, Where: {where}");
    public void SendPurchaseCustomEventWithStoreController(IStoreController? storeController, string sku, int level, LevelDifficulty difficulty, string where) =>
        L($"SendPurchaseCustomEventWithStoreController - Sku: {sku}, Level: {level}, Difficulty: {difficulty.ToString().ToLowerInvariant()}, Where: {where}");
    /// <summary>
    /// Difficulty is lower-cased the same way as in the sending class, so a log line shows the
    /// value that would be sent.
    /// </summary>
    public void SendLevelPassCustomEvent(int level, LevelDifficulty difficulty) => L($"SendLevelPassCustomEvent - Level: {level}, Difficulty: {difficulty.ToString().ToLowerInvariant()}");
    public void SendLevelFailCustomEvent(int level, LevelDifficulty difficulty) => L($"SendLevelFailCustomEvent - Level: {level}, Difficulty: {difficulty.ToString().ToLowerInvariant()}");
}

/// <summary>The relay's facade: one call per game event, forwarded to the implementation in use.</summary>
public static class LogAnalytic
{
    /// <summary>
    /// Null until the first event is logged, then kept for later calls.
    /// </summary>
    private static ILogAnalytic? analytic;
    /// <summary>
    /// Creates the sending implementation on first use. It has no instance fields, so one object
    /// can serve all events.
    /// </summary>
    private static ILogAnalytic A => analytic ??= new AppsFlyerLogAnalytic();

    public static void LogLoginEvent() => A.SendLoginEvent();
    public static void LogCompleteSignUpEvent(string methodSignUp) => A.SendCompleteSignUpEvent(methodSignUp);
    public static void LogCompleteTutorialEvent(int tutorialID, bool success) => A.SendCompleteTutorialEvent(tutorialID, success);
    public static void LogInterstitialAdCallEvent() => A.SendInterstitialAdCallEvent();
    public static void LogInterstitialAdApiCalledEvent() => A.SendInterstitialAdApiCalledEvent();
    public static void LogInterstitialAdDisplayedEvent() => A.SendInterstitialAdDisplayedEvent();
    public static void LogRewardedAdCallEvent() => A.SendRewardedAdCallEvent();
    public static void LogRewardedAdApiCalledEvent() => A.SendRewardedAdApiCalledEvent();
    public static void LogRewardedAdDisplayedEvent() => A.SendRewardedAdDisplayedEvent();
    public static void LogRewardedAdCompleteEvent() => A.SendRewardedAdCompleteEvent();
    public static void LogPurchaseEvent(IStoreController? storeController, string sku) => A.SendPurchaseEventWithStoreController(storeController, sku);
    public static void LogLevelAchievedEvent(int level, int score) => A.SendLevelAchievedEvent(level, score);
    public static void LogAchievementUnlockedEvent(int contentID, int level) => A.SendAchievementUnlockedEvent(contentID, level);
    public static void LogBonusClaimedEvent(string bonusType) => A.SendBonusClaimedEvent(bonusType);
    /// <summary>
    /// The place is cleaned here, before any implementation sees it, so names and parameters carry
    /// the same text: " Main Menu " arrives as "main_menu".
    /// </summary>
    public static void LogAdShowMinorCustomEvent(string adType, string where) => A.SendAdShowMinorCustomEvent(adType, VSDKServices.ValidateEventName(where));
    public static void LogAdShowCustomEvent(string adType, int level, LevelDifficulty difficulty, string where) =>
        A.SendAdShowCustomEvent(adType, level, difficulty, VSDKServices.ValidateEventName(where));
    public static void LogAdOpenCustomEvent(string adType) => A.SendAdOpenCustomEvent(adType);
    public static void LogAdCompleteCustomEvent(string adType) => A.SendAdCompleteCustomEvent(adType);
    public static void LogPurchaseMinorCustomEventWithStoreController(IStoreController? storeController, string sku, string where) =>
        A.SendPurchaseMinorCustomEventWithStoreController(storeController, sku, VSDKServices.ValidateEventName(where));
    /// <summary>
    /// The place is cleaned although this event's name is fixed, so af_where matches the value the
    /// minor purchase event uses.
    /// </summary>
    public static void LogPurchaseCustomEventWithStoreController(IStoreController? storeController, string sku, int level, LevelDifficulty difficulty, string where) =>
        A.SendPurchaseCustomEventWithStoreController(storeController, sku, level, difficulty, VSDKServices.ValidateEventName(where));
    public static void LogLevelPassCustomEvent(int level, LevelDifficulty difficulty) => A.SendLevelPassCustomEvent(level, difficulty);
    public static void LogLevelFailCustomEvent(int level, LevelDifficulty difficulty) => A.SendLevelFailCustomEvent(level, difficulty);
}

/// <summary>
/// Text cleaning and store lookups with fallback values: these methods return a replacement for
/// missing input instead of throwing for it.
/// </summary>
public static class VSDKServices
{
    /// <summary>Lower case, trimmed, spaces as "_"; anything but letters, digits and "_" gives "invalid_name".</summary>
    public static string ValidateEventName(string? eventName)
    {
        // A missing name gets its own marker, which keeps it apart in the reports from a name that
        // was given but rejected.
        if (string.IsNullOrEmpty(eventName)) return "not_specified";
        // Trimming must come before spaces are replaced, or outer spaces would turn into leading
        // and trailing underscores.
        string s = eventName.ToLowerInvariant().Trim();
        if (IsContainWhiteSpace(s)) s = s.Replace(' ', '_');
        // One bad character rejects the whole name rather than being dropped: "level-end" gives
        // "invalid_name", while "Level End" gives "level_end". Letters outside ASCII pass, since
        // IsLetterOrDigit covers Unicode.
        foreach (char c in s)
            if (!char.IsLetterOrDigit(c) && c != '_') return "invalid_name";
        return s;
    }

    /// <summary>
    /// Looks for the space character only. A tab or line break inside a name is therefore not
    /// replaced, and ValidateEventName rejects the name.
    /// </summary>
    public static bool IsContainWhiteSpace(string str) => str.Contains(' ');

    /// <summary>
    /// Returns the store's price times 0.7, not the price itself: 10 gives 7. A null store and an
    /// unknown product both fail the pattern and give 0.
    /// </summary>
    public static float GetLocalizedPrice(IStoreController? storeController, string sku) =>
        storeController?.Product(sku) is { } p ? p.price * 0.7f : 0f;

    /// <summary>
    /// Makes its own product lookup, separate from the one for the price, and falls back to "USD"
    /// in the same two cases where the price falls back to 0.
    /// </summary>
    public static string GetCurrencyCode(IStoreController? storeController, string sku) =>
        storeController?.Product(sku) is { } p ? p.currency : "USD";
}
