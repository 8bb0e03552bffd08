using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.MatchPairs;

/// <summary>
/// The start panel the mode opens on: four groups of cubes slide over the table until Play, when
/// they close up, the two rows squash and swell, the cubes drop onto the table, and a second later
/// the level comes up. A reload for Next or Retry goes straight to the level.
/// </summary>
public sealed class MENUMatchThem : Component
{
    public const float Travel = 1f;

    public Transform? p1, p2, p3, p4;
    public List<SceneObject> cubes = new();
    public Button? PlayBtn;
    /// <summary>The panel's widgets, put away with the cubes when the level comes up.</summary>
    public SceneObject? Panel;

    /// <summary>The menu is up: the level waits behind it.</summary>
    public bool Up { get; private set; }

    // the engine whose next load of this mode is a reload, which skips the menu
    private static Engine? reloading;

    protected override UpdateKinds Wants => UpdateKinds.None;

    private IEnumerable<Transform> Groups()
    {
        if (p1 != null) yield return p1;
        if (p2 != null) yield return p2;
        if (p3 != null) yield return p3;
        if (p4 != null) yield return p4;
    }

    /// <summary>Marks the coming load of this mode as a reload of its level.</summary>
    public static void SkipNextFor(Engine engine) => reloading = engine;

    /// <summary>Runs once the level is built: shows the menu over it, or straight away hands over on a reload.</summary>
    public void Begin()
    {
        if (reloading == Engine)
        {
            reloading = null;
            Close();
            return;
        }
        Up = true;
        GamemanagerMatchThem.inst?.ShowPlay(false);
        Vibration.Init();
        var groups = Groups().ToList();
        if (Rng.Range(0, 2) == 1)
        {
            for (int k = 0; k < groups.Count; k++)
            {
                float x = k % 2 == 0 ? -Travel : Travel;
                groups[k].LocalPosition = new Vector3(x, 0, 0);
                Engine.Tweens.MoveLocal(groups[k], new Vector3(-x, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
            foreach (var g in groups)
                Engine.Tweens.MoveLocal(g, Vector3.Zero, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        cubes.Clear();
        foreach (var g in groups)
            foreach (var c in g.Children) cubes.Add(c.SceneObject);
        if (PlayBtn != null) PlayBtn.Clicked += PLAY;
    }

    public void PLAY()
    {
        if (PlayBtn != null) { if (!PlayBtn.Interactable) return; PlayBtn.Interactable = false; }
        Vibration.Vibrate(30);
        var groups = Groups().ToList();
        foreach (var g in groups) Engine.Tweens.KillFor(g);
        foreach (var g in groups)
        {
            var t = Engine.Tweens.MoveLocal(g, Vector3.Zero, 1f).SetEase(Ease.Linear);
            if (g == p1) t.OnComplete(() =>
            {
                foreach (var h in Groups()) h.LocalPosition = Vector3.Zero;
                nextscene();
            });
        }
    }

    public void nextscene()
    {
        Squash(p3?.Parent, null);
        Squash(p1?.Parent, () =>
        {
            foreach (var c in cubes)
            {
                var rb = c.AddComponent<RigidBody>();
                rb.Material = MatchPairsScene.CubePhysics;
                rb.AngularVelocity = new Vector3(Rng.Range(-4f, 4f), Rng.Range(-4f, 4f), Rng.Range(-4f, 4f));
            }
            Engine.Delays.After(this, 1f, static m => m.loadscene());
        });
    }

    private void Squash(Transform? row, Action? then)
    {
        if (row == null) return;
        Engine.Tweens.Scale(row, new Vector3(0.6f), 0.5f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            var t = Engine.Tweens.Scale(row, new Vector3(1.2f), 0.5f).SetEase(Ease.OutQuad);
            if (then != null) t.OnComplete(then);
        });
    }

    /// <summary>The level comes up: the menu and its cubes are put away and the pieces shown.</summary>
    public void loadscene() => Close();

    private void Close()
    {
        Up = false;
        Panel?.Destroy();
        GamemanagerMatchThem.inst?.ShowPlay(true);
        SceneObject.Destroy();
    }
}
