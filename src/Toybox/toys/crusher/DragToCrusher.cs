using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.Crusher;

/// <summary>
/// An object for the crusher: carried at a height by the finger, let go to fall, and broken into
/// its chunks only by a knock after it has entered the "Crusher" trigger, so it reaches the rollers whole.
/// </summary>
public sealed class DragToCrusher : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string CrusherName = "Crusher", TableName = "Table Cube";

    public int Kind;
    /// <summary>How high its middle sits above the stand's top.</summary>
    public float Lift;
    public Color Colour;
    public CrusherController? Owner;
    public DebrisPool? Pool;
    public RigidBody? Body;
    public MeshRenderer? Renderer;

    public float posY, mZcoord;
    public bool canDrag = true, keyMouse, playAudio = true;
    public Camera? cam;

    /// <summary>Inside the hopper: the next knock breaks it.</summary>
    public bool InCrusher { get; private set; }
    /// <summary>On its stand, carried, falling or in the hopper (not put away).</summary>
    public bool Busy { get; private set; }
    public bool Dropped { get; private set; }
    private double droppedAt;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start() { if (!Busy) PutAway(); }

    /// <summary>Stands the object on its stand, lying as it was made (turned -90° about x), ready to carry.</summary>
    public void initNewObject(Vector3 at)
    {
        if (Body == null) return;
        BodyParking.Release(Body, at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        Body.UseGravity = true;
        if (Renderer != null) Renderer.Visible = true;
        Transform.LocalScale = new Vector3(0.05f);
        Engine.Tweens.Scale(Transform, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        posY = at.Y + CrusherController.CarryHeight;
        canDrag = true; keyMouse = false; playAudio = true; InCrusher = false; Dropped = false; Busy = true;
    }

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (!canDrag || keyMouse || Body == null) return;
        Owner?.ShowTable(false);
        Body.UseGravity = false;
        Body.IsKinematic = true;
        keyMouse = true;
        Owner?.Play(Owner.lift);
        Carry(e.Position);
    }

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (canDrag && keyMouse) Carry(e.Position);
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e)
    {
        if (!canDrag || !keyMouse || Body == null) return;
        keyMouse = false;
        canDrag = false;
        Dropped = true;
        droppedAt = Engine.Time.GameTime;
        IntoMouth();
        Body.IsKinematic = false;
        Body.UseGravity = true;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = new Vector3(Engine.Random.Range(-1f, 1f), 0, Engine.Random.Range(-1f, 1f));
        Engine.Delays.After(this, CrusherController.DropTimeout, static o => o.TimeOut());
    }

    /// <summary>
    /// Let go over the hopper or just short of its rim, the object goes in: carried this high, it is
    /// drawn over the mouth while it hangs above the front wall, and would come down on the wall.
    /// </summary>
    private void IntoMouth()
    {
        if (Body == null) return;
        var p = Body.Position;
        var d = new Vector2(p.X - CrusherScene.HopperAt.X, p.Z - CrusherScene.HopperAt.Z);
        const float reach = CrusherScene.HopperSize / 2 + RimReach, inside = CrusherScene.HopperSize / 2 - CrusherScene.Wall - InsideMargin;
        if (MathF.Abs(d.X) > reach || MathF.Abs(d.Y) > reach) return;
        d = Vector2.Clamp(d, new Vector2(-inside), new Vector2(inside));
        Body.Teleport(new Vector3(CrusherScene.HopperAt.X + d.X, p.Y, CrusherScene.HopperAt.Z + d.Y), Body.Rotation);
    }

    // how far past the rim a drop still counts as over the hopper, and how far inside its walls it is let fall
    private const float RimReach = 0.4f, InsideMargin = 0.6f;

    /// <summary>Where the finger's ray crosses the carrying height, inside the table.</summary>
    private void Carry(Vector2 screen)
    {
        var c = cam ?? Camera.Main;
        if (c == null || Body == null) return;
        var ray = c.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
        float t = (posY - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0) return;
        var p = ray.Origin + ray.Direction * t;
        var o = Owner;
        var xz = o == null ? new Vector2(p.X, p.Z) : Vector2.Clamp(new Vector2(p.X, p.Z), o.areaMin, o.areaMax);
        Body.MovePosition(new Vector3(xz.X, posY, xz.Y));
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != CrusherName || InCrusher || !Busy) return;
        canDrag = false;
        keyMouse = false;
        InCrusher = true;
        if (Body != null && Body.IsKinematic) { Body.IsKinematic = false; Body.UseGravity = true; } // carried straight in
        Owner?.InCrusher(this);
    }

    void ICollisionEnterHandler.OnCollisionEnter(in Collision c)
    {
        if (!Busy || Body == null) return;
        if (playAudio && c.Name != TableName)
        {
            playAudio = false;
            Owner?.Crunch(c.Point, Colour);
        }
        if (!InCrusher) return;
        Pool?.Break(Body.Position, Body.Rotation, Body.Velocity, Body.AngularVelocity, c.Point);
        PutAway();
    }

    private void TimeOut()
    {
        // a wait left from an earlier life of this object is not this drop's
        if (!Busy || InCrusher || !Dropped || Engine.Time.GameTime - droppedAt < CrusherController.DropTimeout - 0.05) return;
        Owner?.Missed(this);
        PutAway();
    }

    private void PutAway()
    {
        Busy = false;
        Engine.Tweens.KillFor(Transform);
        Transform.LocalScale = Vector3.One;
        if (Renderer != null) Renderer.Visible = false;
        if (Body != null) { Body.UseGravity = true; BodyParking.Park(Body); }
    }
}
