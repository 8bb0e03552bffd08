using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.PaintMaze;

/// <summary>
/// The ball: a swipe sends it rolling in one of four directions until the wall ahead stops it,
/// painting every tile it rolls over. Input waits while it rolls.
/// </summary>
public sealed class BallController : Component
{
    /// <summary>The farthest a roll goes when no wall lies ahead (a level the checker would refuse): the roll still ends.</summary>
    public const float MaxTravel = 100f;
    public const float Radius = 0.42f;
    /// <summary>Away from the player, up the screen: the far side of the board.</summary>
    public static readonly Vector3 Far = -Vector3.UnitZ;

    public float speed = 15f;
    /// <summary>Squared pixels a drag must cover before it counts as a swipe (about 22.4 px).</summary>
    public int minSwipeRecognition = 500;
    public bool isTraveling;
    public Vector3 travelDirection;
    public Vector2 swipePosLastFrame, swipePosCurrentFrame, currentSwipe;
    public Vector3 nextCollisionPosition;
    /// <summary>The visible model (squashes as it sets off, settles on arrival).</summary>
    public SceneObject? Ball;
    /// <summary>Where the ball's centre comes to rest against the wall ahead.</summary>
    public Vector3 restPosition;
    public AudioSource? rollSound;
    public AudioClip? launch, arrive;
    private bool pressOverWidget;

    protected override UpdateKinds Wants => UpdateKinds.Fixed | UpdateKinds.Update;

    /// <summary>The roll and the painting, at the physics rate.</summary>
    protected override void FixedUpdate()
    {
        var gm = GameManagerPopSplat.Inst;
        if (gm == null || (gm.GameCompleted && !isTraveling)) return;
        if (isTraveling) Roll(Engine.Time.FixedDeltaTime);
        Paint(gm);
        if (isTraveling && nextCollisionPosition != Vector3.Zero && Vector3.Distance(Transform.Position, nextCollisionPosition) < 1f) Arrive();
    }

    /// <summary>The swipe, read every frame so no press is missed between physics steps; ignored while the ball rolls.</summary>
    protected override void Update()
    {
        if (Input.PointerPressed) pressOverWidget = Input.TouchCount > 0 && Input.GetTouch(0).OverWidget;
        var gm = GameManagerPopSplat.Inst;
        if (gm == null || gm.GameCompleted || isTraveling) return;
        ReadSwipe();
    }

    /// <summary>Moves on at the set speed; the wall ahead stops the ball's centre a radius short of it.</summary>
    private void Roll(float dt)
    {
        var p = Transform.Position + travelDirection * (speed * dt);
        if (Vector3.Dot(restPosition - p, travelDirection) <= 0) p = restPosition;
        Transform.Position = p;
        if (Ball != null) Ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Cross(Vector3.UnitY, travelDirection), speed * dt / Radius) * Ball.Transform.Rotation;
    }

    private void Paint(GameManagerPopSplat gm)
    {
        var under = Transform.Position - new Vector3(0, 0.5f, 0);
        var tile = gm.TileAt(under);
        if (tile == null) return;
        if (!tile.isColored) { tile.Colored(Color.White); gm.PlayBallsound(); }
        else if (tile.GetCol && isTraveling) tile.GetColor();
    }

    private void Arrive()
    {
        // the rest of the way to the wall is under a tile: the ball settles there at once
        Transform.Position = restPosition;
        var gm = GameManagerPopSplat.Inst;
        if (gm != null) Paint(gm);
        isTraveling = false;
        travelDirection = Vector3.Zero;
        nextCollisionPosition = Vector3.Zero;
        if (Ball != null)
        {
            Engine.Tweens.KillFor(Ball.Transform);
            Engine.Tweens.Scale(Ball.Transform, new Vector3(0.99f), 0.1f).SetEase(Ease.InOutBounce);
        }
        if (arrive != null) rollSound?.PlayOneShot(arrive, 0.6f);
    }

    private void ReadSwipe()
    {
        if (Input.PointerHeld && !pressOverWidget)
        {
            // screen pixels run down the window; a swipe's y runs up it
            var at = Input.PointerPosition;
            swipePosCurrentFrame = new Vector2(at.X, Engine.Screen.Height - at.Y);
            if (swipePosLastFrame != Vector2.Zero)
            {
                currentSwipe = swipePosCurrentFrame - swipePosLastFrame;
                if (currentSwipe.LengthSquared() < minSwipeRecognition) return;
                float len = currentSwipe.Length();
                currentSwipe = len > 0.00001f ? currentSwipe / len : Vector2.Zero;
                if (currentSwipe.X > -0.5f && currentSwipe.X < 0.5f) SetDestination(currentSwipe.Y > 0 ? Far : -Far);
                if (currentSwipe.Y > -0.5f && currentSwipe.Y < 0.5f) SetDestination(currentSwipe.X > 0 ? Vector3.UnitX : -Vector3.UnitX);
            }
            swipePosLastFrame = swipePosCurrentFrame;
        }
        else if (!Input.PointerHeld)
        {
            swipePosLastFrame = Vector2.Zero;
            currentSwipe = Vector2.Zero;
        }
    }

    /// <summary>Sets the ball rolling towards the wall ahead in <paramref name="direction"/>.</summary>
    public void SetDestination(Vector3 direction)
    {
        travelDirection = direction;
        if (Ball != null)
        {
            Engine.Tweens.KillFor(Ball.Transform);
            var squash = direction.Z != 0 ? new Vector3(0.99f, 0.99f, 1.4f) : new Vector3(1.4f, 0.99f, 0.99f);
            Engine.Tweens.Scale(Ball.Transform, squash, 0.03f).SetEase(Ease.Linear);
        }
        // the ball lies on a layer of its own, outside the ray's mask: the ray meets the wall ahead, not the ball
        if (Physics.Raycast(new Ray(Transform.Position, direction), out var hit, MaxTravel, PaintMazeScene.WallMask))
        {
            nextCollisionPosition = hit.Point;
            restPosition = hit.Point - direction * 0.5f;
        }
        else
        {
            restPosition = Transform.Position + direction * MaxTravel;
            nextCollisionPosition = restPosition + direction * 0.5f;
        }
        restPosition.Y = Transform.Position.Y;
        nextCollisionPosition.Y = Transform.Position.Y;
        isTraveling = true;
        if (launch != null && rollSound != null) { rollSound.Pitch = Rng.Range(0.9f, 1.1f); rollSound.PlayOneShot(launch, 0.5f); }
    }
}
