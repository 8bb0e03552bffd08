using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.WindowWiping;

/// <summary>
/// The coverage check: a grid of small zones over the glass, each removed when the eraser touches
/// it. Every 0.3 s of real time it counts the zones left; at most one left means clean, and a fresh
/// window comes at once inside the ad cooldown, or after Continue outside it.
/// </summary>
public sealed class CheckWindow : Component
{
    public const float CheckSeconds = 0.3f;

    public Template? CheckColliderPrefab;
    public DrawLine? drawLine;
    public SceneObject? old;
    public ContinueGate gate = null!;
    public AudioSource? audioSource;
    public AudioClip? cleanClip;
    public ParticleSystem? sparkle;

    private float checkClock;
    private bool checking;

    public int ZonesLeft
    {
        get
        {
            if (old == null || old.IsDestroyed) return 0;
            int n = 0;
            for (int i = 0; i < old.Transform.ChildCount; i++)
                if (!old.Transform.GetChild(i).SceneObject.IsDestroyed) n++;
            return n;
        }
    }

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => gate = new ContinueGate(this, drawLine?.ContinueButton);

    protected override void Start()
    {
        NewGrid();
        var b = drawLine?.ContinueButton?.GetComponent<Button>();
        if (b != null) b.Clicked += OnClick_ContinueBtn;
        CheckColliderActive();
    }

    private void NewGrid()
    {
        if (CheckColliderPrefab == null) return;
        old = Engine.Instantiate(CheckColliderPrefab);
        old.Transform.Position = Transform.Position;
        old.Transform.Rotation = Transform.Rotation;
    }

    /// <summary>Starts the wait before the next count.</summary>
    public void CheckColliderActive()
    {
        checking = true;
        checkClock = 0;
    }

    protected override void Update()
    {
        if (!checking) return;
        checkClock += Time.UnscaledDeltaTime;
        if (checkClock < CheckSeconds) return;
        checking = false;
        Check();
    }

    public void Check()
    {
        if (ZonesLeft > 1) { CheckColliderActive(); return; }
        if (audioSource != null && cleanClip != null) audioSource.PlayOneShot(cleanClip, 0.8f);
        sparkle?.Play();
        if (ContinueGate.Cooling) ResetTexture();
        else gate.Show();
    }

    public void ResetTexture()
    {
        old?.Destroy();
        NewGrid();
        drawLine?.createNewTexture();
        CheckColliderActive();
    }

    public void OnClick_ContinueBtn()
    {
        Audio.Play(AudioList.Btn, 1);
        gate.Hide();
        Mellox3DController.instance?.showInterstitialAds();
        ResetTexture();
    }
}
