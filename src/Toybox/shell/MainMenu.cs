using Brell;
using Toybox.Config;
using Toybox.Desktop;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The home menu of scene 0: sets the lock overlays of the mode buttons from the unlock file.</summary>
public sealed class MainMenu : Component
{
    public static MainMenu? instance;

    /// <summary>The mode buttons in slot order.</summary>
    public List<MHome> MHomesList = new();

    /// <summary>Unlock flags, one per home-menu slot, true when the slot is unlocked.</summary>
    public sealed class Data : Serializable<Data>
    {
        public bool[] UnlockData = new bool[ModeCatalog.SlotCount];

        /// <summary>Older files held 33 flags; a catalogue that grew past them is padded with locked slots.</summary>
        protected override void OnLoaded()
        {
            UnlockData ??= System.Array.Empty<bool>();
            if (UnlockData.Length < ModeCatalog.SlotCount) System.Array.Resize(ref UnlockData, ModeCatalog.SlotCount);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (MHomesList.Count == 0 && HomeUI.instance != null) MHomesList.AddRange(HomeUI.instance.ModeButtons);
        UnlockMode(0);
        for (int i = 0; i < MHomesList.Count; i++)
        {
            var button = MHomesList[i].Transform;
            if (button.ChildCount == 0) continue;
            button.GetChild(0).SceneObject.SetActive(!CheckUnlockMode(i));
        }
    }

    public static void UnlockMode(int index)
    {
        var flags = Data.instance.UnlockData;
        if ((uint)index < (uint)flags.Length) flags[index] = true;
    }

    public static bool CheckUnlockMode(int index)
    {
        var flags = Data.instance.UnlockData;
        return (uint)index < (uint)flags.Length && flags[index];
    }
}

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
        if (session == null || loading == null)
        {
            Log.Error("Mode button pressed before the session controller and loading screen exist");
            return;
        }
        if (sceneToLoad != 0)
        {
            Audio.Play(AudioList.Btn, 1);
            Vibration.Vibrate(40);
            loading.LoadAsyncnScene(sceneToLoad);
            home?.OnSetActive(false);
            session.SetOpenMode();
            string modeName = session.NameModeCurrent(sceneToLoad);
            if (FirebaseInit.Instance == null || FirebaseInit.Instance.dependencyStatus == 0)
                AnalyticsEvents.Log("Open" + modeName);
            session.StartCountingTimeWithModeGame(modeName);
            Log.Info("Load Scene: " + modeName);
        }
        else
        {
            Audio.Play(AudioList.Btn, 1);
            home?.OnSetActive(true);
            loading.LoadAsyncnScene(0);
            session.ShowInterstitialAdsCustom();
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
    protected override void Start()
    {
        var label = SceneObject.GetComponent<Label>();
        var parent = Transform.Parent;
        if (label != null && parent != null) label.Text = parent.SceneObject.Name;
    }
}
