using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// The fish: one swims in from a side every 1 to 2 s and lives 12 s; a tapped fish turns and darts
/// back the way it came. After the timed gate's 30 s, outside an ad cooldown, the next spawn shows
/// Continue instead. Fish come from a fixed pool, so spawning allocates nothing.
/// </summary>
public sealed class TouchFishController : GatedToy<TouchFishController>
{
    public const float Lifetime = 12f;
    public const float FleeSeconds = 3f;

    public Texture[] fishSprites = System.Array.Empty<Texture>();
    public readonly List<Fish> pool = new();
    public bool inLeft;
    public float timeToCreateLight;
    public AudioSource? audioSource;
    public AudioClip? fleeClip;
    public ParticleSystem? bubbles;
    /// <summary>Bubbles rising from the sand while the water is lively: fish in it, or a touch a few seconds ago.</summary>
    public ParticleSystem? rising;
    private Stillness stillness;

    /// <summary>A spawn stops for Continue once the timed wait has passed; Continue is silent.</summary>
    protected override GateKind GateKind => GateKind.Timed;
    protected override bool ContinueClickSound => false;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    private Action spawn = null!;

    protected override void Start()
    {
        base.Start();
        timeToCreateLight = 0;
        spawn = CreateLight;
    }

    protected override void Update()
    {
        FlatStage.SpawnTick(ref timeToCreateLight, 1f, 2f, spawn);
        stillness.Advance(Engine.Input.TouchCount > 0, Time.UnscaledDeltaTime);
        if (rising == null) return;
        // once the fish have gone and nobody touches the water, the last bubbles rise away and the screen rests
        bool lively = !stillness.Resting || AnySwimming();
        if (lively && !rising.IsEmitting) rising.Play();
        else if (!lively && rising.IsEmitting) rising.Stop();
    }

    private bool AnySwimming()
    {
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].Swimming) return true;
        return false;
    }

    /// <summary>The half width of the view: fish start and leave just beyond it.</summary>
    public float Edge
    {
        get
        {
            float half = FlatStage.HalfViewWidth();
            return MathF.Max(5f, half + 1.5f);
        }
    }

    public void CreateLight()
    {
        if (Gate.StopAtPress()) return;
        inLeft = Rng.Range(0f, 2f) > 1;
        var fish = Take();
        if (fish == null) return;
        fish.SetSprite(fishSprites[Rng.Range(0, fishSprites.Length)], inLeft);
    }

    private Fish? Take()
    {
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].Swimming) return pool[i];
        return null;
    }

    public void Fled(Fish f)
    {
        if (audioSource != null && fleeClip != null) ToyFeedback.PlayAtRandomPitch(audioSource, FleeClips);
        ToyFeedback.Tap();
        bubbles?.Emit(f.Transform.Position + new Vector3(0, 0, 0.5f), 10);
    }

    private AudioClip[] FleeClips => fleeClips ??= fleeClip == null ? System.Array.Empty<AudioClip>() : new[] { fleeClip };
    private AudioClip[]? fleeClips;
}
