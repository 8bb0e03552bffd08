using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TapTargets;

/// <summary>One fish: swims across, and once tapped (or slid over) flips and flees the way it came.</summary>
public sealed class Fish : Component, IPointerDownHandler, IPointerEnterHandler
{
    public SpriteRenderer? spriteRenderer;
    public bool canclick;
    /// <summary>The side it came from: -5 for the left, 5 for the right.</summary>
    public int posXStart;
    public int depth;
    /// <summary>In the water now; a fish out of it waits hidden, far off the side, for its next swim.</summary>
    public bool Swimming { get; private set; }
    public static readonly Vector3 Parked = new(-100, 0, 0);

    private Vector3 from, to;
    private float moveTime, moveSeconds, age, hideAt, size = 1, beat;
    private Vector3 last;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake() => spriteRenderer ??= SceneObject.GetComponentInChildren<SpriteRenderer>();

    protected override void Start() { if (!Swimming) Park(); }

    /// <summary>Out of the water: hidden and still, so its collider stays in the world and nothing is rebuilt.</summary>
    public void Park()
    {
        Swimming = false;
        canclick = false;
        if (spriteRenderer != null) spriteRenderer.Visible = false;
        Transform.Position = Parked;
    }

    /// <summary>Starts a swim across: from the left it is mirrored, since the pictures face left.</summary>
    public void SetSprite(Texture sprite, bool inLeft)
    {
        var c = TouchFishController.instance;
        float edge = c?.Edge ?? 5f;
        canclick = true;
        Swimming = true;
        if (spriteRenderer != null)
        {
            spriteRenderer.Texture = sprite;
            spriteRenderer.Visible = true;
            spriteRenderer.FlipX = inLeft;
        }
        posXStart = inLeft ? -5 : 5;
        int y = Rng.Range(-3, 2);
        int toY = Rng.Range(-3, 2);
        depth = Rng.Range(10, 29);
        float z = -depth * 0.05f;
        float side = inLeft ? -1 : 1;
        from = new Vector3(side * edge, WaterY(y), z);
        to = new Vector3(-side * edge, WaterY(toY), z);
        moveSeconds = Rng.Range(8, 11);
        moveTime = 0;
        age = 0;
        hideAt = -1;
        Transform.Position = from;
        // farther fish are smaller and drawn behind nearer ones
        float s = 1.25f - (depth - 10) * 0.025f;
        size = s;
        last = from;
        beat = Rng.Range(0f, 6.28f);
        if (spriteRenderer != null)
        {
            spriteRenderer.Transform.LocalScale = new Vector3(s, s, 1); // the picture only: the collider keeps its shape
            spriteRenderer.SortOrder = 40 - depth;
        }
    }

    /// <summary>A lane from the drawn whole numbers (-4 to 1), spread over the water between the sand and the title.</summary>
    public static float WaterY(int lane) => lane * 1.3f + 0.8f;

    public void OnPointerDown(in PointerEventData e) => Click();
    public void OnPointerEnter(in PointerEventData e) => Click();

    public void Click()
    {
        if (!canclick) return;
        canclick = false;
        if (spriteRenderer != null) spriteRenderer.FlipX = !spriteRenderer.FlipX;
        float edge = TouchFishController.instance?.Edge ?? 5f;
        from = Transform.Position;
        to = new Vector3(posXStart < 0 ? -edge : edge, WaterY(Rng.Range(-4, 2)), from.Z);
        moveTime = 0;
        moveSeconds = TouchFishController.FleeSeconds;
        hideAt = age + TouchFishController.FleeSeconds;
        TouchFishController.instance?.Fled(this);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (!Swimming) return;
        if (age >= TouchFishController.Lifetime || (hideAt >= 0 && age >= hideAt))
        {
            Park();
            return;
        }
        moveTime = MathF.Min(moveSeconds, moveTime + dt);
        float k = moveSeconds <= 0 ? 1 : moveTime / moveSeconds;
        // a calm swim eases in and out; a flight starts fast
        float e = canclick ? k * k * (3 - 2 * k) : 1 - (1 - k) * (1 - k) * (1 - k);
        var p = Vector3.Lerp(from, to, e);
        // the path rises and falls in a slow wave, and the fish noses along it
        p.Y += MathF.Sin(age * 1.5f + depth) * (canclick ? 0.32f : 0.1f) + MathF.Sin(age * 3.1f + depth * 0.7f) * 0.06f;
        Transform.Position = p;
        Swim(p, dt);
    }

    /// <summary>The tail beat (a quick squeeze and wag of the picture, faster in flight) and the tilt along the path.</summary>
    private void Swim(Vector3 p, float dt)
    {
        var r = spriteRenderer;
        if (r == null || dt <= 0) { last = p; return; }
        beat += dt * (canclick ? 7f : 16f);
        float wag = MathF.Sin(beat);
        r.Transform.LocalScale = new Vector3(size * (1 + 0.07f * wag), size * (1 - 0.035f * wag), 1);
        var v = (p - last) / dt;
        last = p;
        // the pictures face left; mirrored, the fish faces right
        float heading = r.FlipX ? MathF.Atan2(v.Y, MathF.Abs(v.X) + 0.3f) : -MathF.Atan2(v.Y, MathF.Abs(v.X) + 0.3f);
        float tilt = Math.Clamp(heading, -0.45f, 0.45f) + 0.06f * MathF.Cos(beat);
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
    }
}
