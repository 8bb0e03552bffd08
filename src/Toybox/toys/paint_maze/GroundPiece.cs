using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PaintMaze;

/// <summary>
/// One floor tile: its unpainted top (<see cref="Pop"/>), the ring that lights up in its colour,
/// whether it is painted and the gradient position it took, which it hands back to the ball that
/// rolls over it again so the next new tile carries on from there.
/// </summary>
public sealed class GroundPiece : Component
{
    public SceneObject? Pop, Ring;
    public MeshRenderer? Body, RingRenderer;
    public bool isColored;
    public float ColorValue;
    /// <summary>Whether the tile may hand its gradient position to the ball (off for a moment after it did).</summary>
    public bool GetCol = true;
    public int X, Y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Paints the tile at the manager's next gradient position (the colour argument is not used: the gradient decides).</summary>
    public void Colored(Color _)
    {
        var gm = GameManagerPopSplat.Inst;
        if (gm == null || isColored) return;
        var colour = gm.Mygrad.Evaluate(gm.Colouredobjects == 0 ? 0 : gm.PresentColorValue);
        Pop?.SetActive(false);
        if (Body?.SharedMaterial is { } m) { m.Color = colour; m.Emission = gm.EmissionColor; }
        if (Ring != null && RingRenderer?.SharedMaterial is { } rm)
        {
            rm.Color = colour.Shade(0.35f);
            Ring.SetActive(true);
            Ring.Transform.LocalScale = new Vector3(0.3f);
            Engine.Tweens.Scale(Ring.Transform, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        }
        Engine.Tweens.KillFor(Transform);
        Transform.LocalScale = Vector3.One;
        Engine.Tweens.PunchScale(Transform, new Vector3(0.18f, 0.5f, 0.18f), 0.3f, 6);
        gm.Splash(Transform.Position, colour);
        gm.Colouredobjects += 1;
        ColorValue = gm.PresentColorValue + gm.AVGCOLORVALUE;
        gm.PresentColorValue = ColorValue;
        isColored = true;
        gm.CheckComplete();
    }

    /// <summary>The ball crossed this painted tile: the next new tile continues the gradient from here.</summary>
    public void GetColor()
    {
        var gm = GameManagerPopSplat.Inst;
        if (gm == null) return;
        gm.PresentColorValue = ColorValue;
        GetCol = false;
        Engine.Delays.After(this, 0.03f, static t => t.GetCol = true);
    }
}
