using System.Collections;
using Brell;
using Toybox.Ads;
using Toybox.Config;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>
/// The session controller: lives for the whole process, knows which mode is open and for how
/// long, and paces ads with a 20-second cooldown in game time that every toy's gate reads.
/// </summary>
public sealed class Mellox3DController : ManagerSingleton<Mellox3DController>
{
    public const float AdCooldownSeconds = 20f;

    private static readonly WaitSeconds OneSecond = new(1f);
    private Routine? counter;

    /// <summary>Mode names by scene build index; entry 0 is the home scene.</summary>
    public List<string> ListNameMode = new();
    public int LevelIndex;
    public int TimePlayMode;
    public bool IsPlayingModeGame;
    public string CurrentModeGameName = "";
    public int maxPassedLevel;
    public bool waittingAds;
    public float timmeWait;
    public int countTimerShowAds = 30;

    protected override void Start()
    {
        Vibration.Init();
    }

    public void showInterstitialAds()
    {
        AdAssignment.Instance.ShowInterstitial(NameModeCurrent(-1), maxPassedLevel);
        WaitAds();
    }

    public void ShowInterstitialAdsCustom()
    {
        if (CheckShowInterstitialConfig())
            AdAssignment.Instance.ShowInterstitial(NameModeCurrent(-1), maxPassedLevel);
        WaitAds();
    }

    public void ShowRewardedVideo(Action? onComplete, Action? onFail)
    {
        AdAssignment.Instance.ShowRewardedVideo(onComplete, onFail, NameModeCurrent(-1), 0);
        WaitAds();
    }

    public void WaitAds()
    {
        waittingAds = true;
        timmeWait = AdCooldownSeconds;
        maxPassedLevel += 1;
    }

    /// <summary>The mode name of a build index; -1 means the scene that is active now.</summary>
    public string NameModeCurrent(int index)
    {
        if (index == -1) index = Engine.Scenes.ActiveIndex;
        return index >= 0 && index < ListNameMode.Count ? ListNameMode[index] : "";
    }

    public bool CheckShowInterstitialConfig() => FirebaseRemoteConfig.Instance.ShowInterstitialAds;

    public void SetOpenMode() => maxPassedLevel = 0;

    public void StartCountingTimeWithModeGame(string modeName)
    {
        CurrentModeGameName = modeName;
        IsPlayingModeGame = true;
        LevelIndex += 1;
        TimePlayMode = 0;
        counter?.Stop();
        counter = StartRoutine(CountPlayTime());
    }

    public void StopCountingTimeWithModeGame()
    {
        IsPlayingModeGame = false;
        CurrentModeGameName = "Home";
        counter?.Stop();
        counter = null;
    }

    /// <summary>A routine that waits some seconds of game time and then runs the action.</summary>
    public IEnumerator DelayedCall(float time, Action action)
    {
        yield return new WaitSeconds(time);
        action();
    }

    private IEnumerator CountPlayTime()
    {
        TimePlayMode = 0;
        while (IsPlayingModeGame)
        {
            yield return OneSecond;
            if (!IsPlayingModeGame) yield break;
            TimePlayMode += 1;
        }
    }

    protected override UpdateKinds Wants => UpdateKinds.Late;

    protected override void LateUpdate()
    {
        if (!waittingAds) return;
        if (timmeWait > 0) timmeWait -= Time.DeltaTime;
        else waittingAds = false;
    }
}
