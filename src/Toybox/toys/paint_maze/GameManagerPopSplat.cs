using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.PaintMaze;

/// <summary>
/// A level of the paint maze: chooses the level and its gradient, keeps the painting's count and
/// gradient position, ends the level when every tile is painted, and runs the level's HUD (level
/// label, the mode's own sound and vibration switches) and its complete panel (Next, Retry).
/// </summary>
public sealed class GameManagerPopSplat : Component
{
    public const string LevelKey = "LEVELPopSplat", LevelNoKey = "LEVELNOPopSplat", VibKey = "VIB", SoundKey = "SOUND";

    public static GameManagerPopSplat? Inst;

    public List<MazeGradient> Mygrads = new();
    public MazeGradient Mygrad = new(Color.White);
    public int ballcolor;
    public List<Material> BallMat = new();
    public GroundPiece[] allGroundPieces = [];
    public int Colouredobjects;
    public float AVGCOLORVALUE;
    public float PresentColorValue;
    /// <summary>How much a painted tile glows.</summary>
    public float EmissionColor = 0.2f;
    public bool GameCompleted;
    public SceneObject? Ball;
    public BallController? ballController;
    /// <summary>The index in the level list of the level built.</summary>
    public int Playlevel;
    public MazeLevel? Level;

    // the HUD and the panel
    public Label? levelno;
    public SceneObject? Hud, LcPanel, Soundoff, VibOff, LevelPill, Tray;
    public Toybox.Toys.Common.ToyStage? stage;
    public Image? lcmainemoji;
    public List<IconKind> lcemojis = new();
    public Button? NextBtn, RetryBtn, SoundBtn, VibBtn;
    public ParticleSystem? splash, confetti;

    // sounds: the pops of painting and the level's chime on the mode's own sources
    public AudioSource? sound, Music;
    public AudioClip? Ballpop, Levelcomplete, Levelfail, ButtonClick;

    private GroundPiece?[,] grid = new GroundPiece?[0, 0];
    private Vector3 origin;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        // the level being built is the live one: a reload destroys the last before this wakes
        Inst = this;
        ChooseLevel();
        ballcolor = Mygrads.Count > 0 ? Rng.Range(0, Mygrads.Count) : 0; // every gradient can come up, the last too
        if (Mygrads.Count > 0) Mygrad = Mygrads[ballcolor];
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>Entry "LEVELPopSplat" of the list while there is one; past the end, any level at random (the last too).</summary>
    private void ChooseLevel()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(LevelKey)) { prefs.SetInt(LevelKey, 0); prefs.SetInt(LevelNoKey, 0); }
        var levels = PaintMazeLevels.All;
        int k = prefs.GetInt(LevelKey), n = levels.Count;
        Playlevel = k >= 0 && k < n ? k : Rng.Range(0, n);
        Level = levels[Playlevel];
        var built = PaintMazeScene.BuildBoard(Level, this);
        Ball = built.model;
        ballController = built.ball;
    }

    protected override void Start()
    {
        var pieces = new List<GroundPiece>();
        Engine.Scenes.FindComponents(pieces);
        allGroundPieces = pieces.ToArray();
        AVGCOLORVALUE = allGroundPieces.Length > 0 ? 1f / allGroundPieces.Length : 1f;
        if (Level != null)
        {
            grid = new GroundPiece?[Level.Width, Level.Height];
            foreach (var p in allGroundPieces) grid[p.X, p.Y] = p;
            origin = PaintMazeScene.CellOrigin(Level);
        }
        var r = Ball?.GetComponent<MeshRenderer>();
        if (r != null && ballcolor < BallMat.Count) r.SharedMaterial = BallMat[ballcolor];

        if (levelno != null) levelno.Text = "LEVEL " + (Engine.Prefs.GetInt(LevelNoKey) + 1).ToString(CultureInfo.InvariantCulture);
        CheckSoundandVib();
        if (lcmainemoji != null && lcemojis.Count > 0) lcmainemoji.Icon = lcemojis[Rng.Range(0, lcemojis.Count)];
        if (NextBtn != null) NextBtn.Clicked += NextButton;
        if (RetryBtn != null) RetryBtn.Clicked += RetryButton;
        if (SoundBtn != null) SoundBtn.Clicked += this.Sound;
        if (VibBtn != null) VibBtn.Clicked += Vibration;
    }

    protected override void Update()
    {
        if (Input.Developer.EPressed) NextButton();
    }

    /// <summary>The tile under a world point, if any.</summary>
    public GroundPiece? TileAt(Vector3 world)
    {
        int x = (int)MathF.Round(world.X - origin.X), y = (int)MathF.Round(world.Z - origin.Z);
        return (uint)x < (uint)grid.GetLength(0) && (uint)y < (uint)grid.GetLength(1) ? grid[x, y] : null;
    }

    public void Splash(Vector3 at, Color colour) => splash?.Play(at + new Vector3(0, 0.15f, 0), colour);

    public void CheckComplete()
    {
        foreach (var p in allGroundPieces) if (!p.isColored) return;
        GameCompleted = true;
        Engine.Delays.After(this, 1f, static g => g.ShowLc());
        if (Ball != null) { Engine.Tweens.KillFor(Ball.Transform); Ball.Transform.LocalScale = new Vector3(0.99f); }
        confetti?.Play(); // the burst now; the chime comes with the panel
    }

    // ---- the HUD and the panel ----

    public void ShowLc()
    {
        Success();
        Hud?.SetActive(false);
        LevelPill?.SetActive(false);
        Tray?.SetActive(false);
        LcPanel?.SetActive(true);
        var card = LcPanel?.Transform.Find("Card")?.SceneObject.GetComponent<Panel>();
        if (card != null) Ui.Pop(card);
        playlcsound();
    }

    public void NextButton()
    {
        showad();
        MediumHaptic();
        var prefs = Engine.Prefs;
        prefs.SetInt(LevelKey, prefs.GetInt(LevelKey) + 1);
        prefs.SetInt(LevelNoKey, prefs.GetInt(LevelNoKey) + 1);
        Reload();
    }

    public void RetryButton()
    {
        showad();
        MediumHaptic();
        Reload();
    }

    /// <summary>Every level starts as a reload of this mode's own scene.</summary>
    private void Reload() => Engine.Scenes.Load(Engine.Scenes.ActiveIndex);

    public void showad() => Mellox3DController.instance?.showInterstitialAds();

    public void Vibration()
    {
        Flip(VibKey);
        Click();
        CheckSoundandVib();
    }

    public void Sound()
    {
        Flip(SoundKey);
        CheckSoundandVib();
        Click();
    }

    private void Click() { if (ButtonClick != null) sound?.PlayOneShot(ButtonClick); }

    private void Flip(string key) => Engine.Prefs.SetString(key, Engine.Prefs.GetString(key) == "TRUE" ? "FALSE" : "TRUE");

    public void CheckSoundandVib()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(VibKey)) prefs.SetString(VibKey, "TRUE");
        if (!prefs.HasKey(SoundKey)) prefs.SetString(SoundKey, "TRUE");
        VibOff?.SetActive(prefs.GetString(VibKey) != "TRUE");
        bool on = prefs.GetString(SoundKey) == "TRUE";
        Soundoff?.SetActive(!on);
        if (on) soundon(); else soundoff();
        MediumHaptic();
    }

    // ---- sound and haptics ----

    public void PlayBallsound()
    {
        if (Ballpop != null && sound != null)
        {
            // the pops climb with the painting, like the colours
            sound.Pitch = 0.85f + 0.5f * Math.Clamp(PresentColorValue, 0, 1);
            sound.PlayOneShot(Ballpop, 0.7f);
            sound.Pitch = 1;
        }
        LightHaptic();
    }

    public void playlcsound() => PlayOn(Music, Levelcomplete);
    public void playlfsound() => PlayOn(Music, Levelfail);

    private static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Loop = false;
        source.Clip = clip;
        source.Play();
    }

    public void Stopdragsound() { if (Music?.IsPlaying == true) Music.Stop(); }
    public void soundon() { if (sound != null) sound.Volume = 1; if (Music != null) Music.Volume = 1; if (ballController?.rollSound is { } r) r.Volume = 1; }
    public void soundoff() { if (sound != null) sound.Volume = 0; if (Music != null) Music.Volume = 0; if (ballController?.rollSound is { } r) r.Volume = 0; }

    private void Haptic(long ms) { if (Engine.Prefs.GetString(VibKey) == "TRUE") Toybox.Shell.Vibration.Vibrate(ms); }
    public void LightHaptic() => Haptic(20);
    public void MediumHaptic() => Haptic(60);
    public void HeavyHaptic() => Haptic(80);
    public void Success() => Haptic(60);
    public void Fail() => Haptic(60);
}
