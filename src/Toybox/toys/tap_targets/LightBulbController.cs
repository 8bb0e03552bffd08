using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// The bulbs: a lit bulb is thrown in from a side every 0.3 to 2 s and lives 3 s; tapping it (or
/// sliding over it) turns it off. Bulbs fly only inside the ad cooldown: outside it the next throw
/// shows Continue instead. The bulbs are rigid bodies held to the screen's plane, kept in a pool
/// and parked out of sight between throws.
/// </summary>
public sealed class LightBulbController : GatedToy<LightBulbController>
{
    public const float Lifetime = 3f;

    public readonly List<LightBulb> pool = new();
    public bool inLeft;
    /// <summary>Bulbs resting lit in the middle of the sky while Continue waits, so the mode is never an empty sky behind it.</summary>
    public SceneObject? resting;
    public float timeToCreateLight;

    /// <summary>Bulbs fly only inside the ad cooldown; Continue is silent.</summary>
    protected override GateKind GateKind => GateKind.CooldownOnly;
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
        FlatStage.SpawnTick(ref timeToCreateLight, 0.3f, 2f, spawn);
        // only while Continue waits: between throws in the cooldown the sky stays the bulbs' own
        bool flying = false;
        for (int i = 0; i < pool.Count && !flying; i++) flying = pool[i].InFlight;
        bool rest = Gate.IsShown && !flying;
        if (resting != null && resting.ActiveSelf != rest) resting.SetActive(rest);
    }

    /// <summary>Half the view's width plus a margin: bulbs start just out of sight.</summary>
    public float Edge
    {
        get
        {
            float half = FlatStage.HalfViewWidth();
            return half + 0.8f;
        }
    }

    public void CreateLight()
    {
        if (Gate.StopAtPress()) return;
        inLeft = Rng.Range(0f, 2f) > 1;
        LightBulb? bulb = null;
        for (int i = 0; i < pool.Count; i++) if (!pool[i].InFlight) { bulb = pool[i]; break; }
        if (bulb == null) return;
        // the throw of a 20-unit-wide stage, narrowed to this view's width
        float edge = Edge, k = edge / 10f;
        var at = new Vector3(inLeft ? -edge : edge, Rng.Range(-4, 2), 0.5f);
        float vx = inLeft ? Rng.Range(6, 11) : Rng.Range(-10, -5);
        var v = new Vector3(vx * k, Rng.Range(6, 11), 0);
        bulb.Throw(at, v, Rng.Range(-4f, 4f));
    }
}
