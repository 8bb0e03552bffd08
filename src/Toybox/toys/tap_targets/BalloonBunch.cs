using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>
/// Lays the balloons out for the window's shape: the tall bunch in a tall window, three wider rows
/// in a wide one (the stage frames the wide bunch as large as the band allows).
/// </summary>
public sealed class BalloonBunch : Component
{
    public StageLayout? stage;
    private int shape = -1;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    private void Arrange()
    {
        int now = stage != null && stage.Wide ? 1 : 0;
        if (now == shape) return;
        shape = now;
        var spots = now == 1 ? TapTargetScenes.WideBalloonSpots : TapTargetScenes.BalloonSpots;
        int k = 0;
        foreach (var child in Transform.Children)
        {
            if (k >= spots.Length) break;
            if (child.SceneObject.GetComponent<Balloon>() is not { } b) continue;
            var p = spots[k++];
            b.MoveHome(new Vector3(p.X, p.Y, -p.Y * 0.02f));
        }
    }
}
