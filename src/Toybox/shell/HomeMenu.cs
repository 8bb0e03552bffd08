using Brell;
using Toybox.Platform;
using Toybox.Shell;

// The home menu lives outside the app's namespaces: its unlock record's file name,
// "(MainMenu+Data).ea", comes from the type's full name and is kept as older files have it.

/// <summary>The home menu of scene 0: sets the lock overlays of the mode buttons from the unlock file.</summary>
public sealed class MainMenu : Component
{
    private static Brell.RunLocal<MainMenu> current;
    public static MainMenu? instance => current.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>The mode buttons in slot order.</summary>
    public List<MHome> MHomesList = new();

    /// <summary>Unlock flags, one per home-menu slot, true when the slot is unlocked.</summary>
    public sealed class Data : Serializable<Data>
    {
        public bool[] UnlockData = new bool[ModeCatalog.SlotCount];

        /// <summary>Older files held 33 flags; a catalogue that grew past them is padded with locked slots.</summary>
        public override void OnLoaded()
        {
            UnlockData ??= System.Array.Empty<bool>();
            if (UnlockData.Length < ModeCatalog.SlotCount) System.Array.Resize(ref UnlockData, ModeCatalog.SlotCount);
        }
    }

    protected override void Awake() => current.Set(this);

    protected override void OnDestroy()
    {
        if (current.Value == this) current.Set(null);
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

