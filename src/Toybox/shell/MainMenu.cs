/*
 * Turns button clicks into scene switches and the bookkeeping around them. MHome hooks its button
 * in Start, and LoadScene then either opens a mode or, for scene 0, goes home, driving the
 * curtain, home overlay, play session and logs. TextNameMode is a separate helper for captions.
 */
using Brell;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>A mode button: opens the scene <see cref="sceneToLoad"/>; 0 makes it the Home button.</summary>
public sealed class MHome : Component
{
    public int sceneToLoad;

    protected override void Start()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button != null) button.Clicked += LoadScene;
    }

    public void LoadScene()
    {
        var session = Mellox3DController.instance;
        var loading = LoadingUI.Instance;
        var home = HomeUI.instance;
        // Checked before anything changes, so a press that comes too early leaves the screen and
        // session as they were. HomeUI may be missing; its calls are then skipped.
        if (session == null || loading == null)
        {
            Log.Error("Mode button pressed before the session controller and loading screen exist");
            return;
        }
        if (sceneToLoad != 0)
        {
            Audio.Play(AudioList.Btn, 1);
            Vibration.Vibrate(40);
            // the curtain goes up in this very frame, so the switch never shows half of each screen
            loading.ShowLoading(true);
            loading.LoadAsyncnScene(sceneToLoad);
            home?.OnSetActive(false);
            session.SetOpenMode();
            // The same name serves the analytics event, the session's timing and the home data's
            // note of the opened mode.
            string modeName = session.NameModeCurrent(sceneToLoad);
            // A dependency status other than 0 skips just this event; the timing and the note
            // still follow.
            if (FirebaseInit.Instance == null || FirebaseInit.Instance.dependencyStatus == 0)
                AnalyticsEvents.Log("Open" + modeName);
            session.StartCountingTimeWithModeGame(modeName);
            Log.Info("Load Scene: ", modeName);
            HomeData.Instance.NoteOpened(modeName);
        }
        else
        {
            Audio.Play(AudioList.Btn, 1);
            loading.ShowLoading(true);
            home?.OnSetActive(true);
            loading.LoadAsyncnScene(0);
            session.ShowInterstitialAdsCustom();
            // Time and name are read while the session is still counting, and both logs are
            // written before the counting stops.
            int time = session.TimePlayMode;
            string name = session.CurrentModeGameName;
            VorlikLogScript.SessionLog(time, name);
            VorlikLogScript.LevelLog(session.LevelIndex, time, 0, name, Vorlik.LevelStatus.Pass);
            session.StopCountingTimeWithModeGame();
        }
    }
}

/// <summary>A caption that shows the name of its parent object.</summary>
public sealed class TextNameMode : Component
{
    /// <summary>
    /// The name is copied here once; renaming the parent later doesn't change the caption.
    /// </summary>
    protected override void Start()
    {
        var label = SceneObject.GetComponent<Label>();
        var parent = Transform.Parent;
        if (label != null && parent != null) label.Text = parent.SceneObject.Name;
    }
}
