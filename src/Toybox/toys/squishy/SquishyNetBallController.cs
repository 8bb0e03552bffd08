using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Squishy;

/// <summary>The bumps, the materials with their rewarded unlocks, and the timed Continue gate.</summary>
public sealed class SquishyNetBallController : GatedToy<SquishyNetBallController>
{
    /// <summary>The ball: child 0 holds the bumps, child 1 is the ball's body.</summary>
    public SceneObject? netBall;
    public List<Transform> listScaleBall = new();
    public AudioSource? adisrc;
    public List<AudioClip> popClips = new();
    /// <summary>Prefix of the material locks: the key of material k is this followed by k.</summary>
    public string keyMaterial = "SquishyMaterial";
    public List<Material> listMaterial = new();
    /// <summary>The material taken last.</summary>
    public int iDMaterial;
    /// <summary>The material buttons with their locks.</summary>
    public PickerRow? picker;

    /// <summary>The ad badge of each material button, by index.</summary>
    public List<SceneObject?> iconAds => picker?.Badges ?? new();

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        Initialized();
    }

    public void Initialized()
    {
        listScaleBall.Clear();
        if (netBall == null) return;
        var holder = netBall.Transform.GetChild(0);
        for (int i = 0; i < holder.ChildCount; i++) listScaleBall.Add(holder.GetChild(i));
    }

    /// <summary>Bumps within 1 of the point show full size, out to 1.8 they shrink to 0.6, beyond they sink away.</summary>
    public void SetSizeScaleBall(Vector3 point)
    {
        foreach (var bump in listScaleBall)
        {
            float b = 1.8f - Vector3.Distance(bump.Position, point);
            float scale = b >= 0 ? (b > 0.8f ? 1f : 0.5f * b + 0.6f) : 0f;
            bump.LocalScale = new Vector3(scale);
            var r = bump.SceneObject.GetComponent<MeshRenderer>();
            if (r != null) r.Visible = scale > 0;
        }
    }

    public void PlayAudio()
    {
        if (adisrc != null) ToyFeedback.PlayAtRandomPitch(adisrc, popClips);
    }

    public void OnClick_Model_0_Btn() => picker?.Pick(0);
    public void OnClick_Model_1_Btn() => picker?.Pick(1);
    public void OnClick_Model_2_Btn() => picker?.Pick(2);
    public void OnClick_Model_3_Btn() => picker?.Pick(3);
    public void OnClick_Model_4_Btn() => picker?.Pick(4);
    public void OnClick_Model_5_Btn() => picker?.Pick(5);
    public void OnClick_Model_6_Btn() => picker?.Pick(6);

    public void ChangMaterial(int id) => picker?.Pick(id);

    /// <summary>The material row's apply (after a rewarded unlock too): the ball takes material <paramref name="index"/>.</summary>
    public void TakeMaterial(int index, bool unlocked)
    {
        iDMaterial = index;
        if ((uint)index < (uint)listMaterial.Count) SetMaterial(listMaterial[index]);
    }

    /// <summary>Gives the material to the ball's body and to every bump.</summary>
    public void SetMaterial(Material m)
    {
        if (netBall == null) return;
        var body = netBall.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
        if (body != null) body.SharedMaterial = m;
        var detail = Camera.Main?.SceneObject.GetComponent<MeshDetailWatch>()?.Detail ?? MeshDetail.Fine;
        foreach (var bump in listScaleBall)
        {
            var r = bump.SceneObject.GetComponent<MeshRenderer>();
            if (r == null) continue;
            r.SharedMaterial = m;
            r.Mesh = SquishyScene.BumpFor(m, detail);
        }
    }
}
