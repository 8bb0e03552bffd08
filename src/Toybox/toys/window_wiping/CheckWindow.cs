using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.WindowWiping;

/// <summary>
/// The coverage check: a grid of small zones over the glass, each removed when the eraser touches
/// it. Every 0.3 s of real time it counts the zones left; at most one left means clean, and a fresh
/// window comes at once inside the ad cooldown, or after Continue outside it.
/// </summary>
public sealed class CheckWindow : GatedToy<CheckWindow>
{
    public const float CheckSeconds = 0.3f;

    public Template? CheckColliderPrefab;
    public DrawLine? drawLine;
    public SceneObject? old;
    public AudioSource? audioSource;
    public AudioClip? cleanClip;
    public ParticleSystem? sparkle;

    private Delay nextCount;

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

    /// <summary>A clean window ends the round; Continue brings a fresh one.</summary>
    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        NewGrid();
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
        nextCount.Cancel();
        nextCount = Engine.Delays.After(this, CheckSeconds, static c => c.Check(), realTime: true);
    }

    public void Check()
    {
        if (ZonesLeft > 1) { CheckColliderActive(); return; }
        drawLine?.WipeAway();
        if (audioSource != null && cleanClip != null) audioSource.PlayOneShot(cleanClip, 0.8f);
        sparkle?.Play();
        Gate.EndRound();
    }

    protected override void Restart() => ResetTexture();

    public void ResetTexture()
    {
        old?.Destroy();
        NewGrid();
        drawLine?.createNewTexture();
        CheckColliderActive();
    }
}
