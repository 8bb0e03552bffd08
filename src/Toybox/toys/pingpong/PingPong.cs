using System.Globalization;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PingPong;

/// <summary>The paddle and table sounds of the table-tennis toy.</summary>
public sealed class PingPongSound : Component
{
    public AudioClip? pingPong, table;
    public AudioSource? audioSource;
    /// <summary>
    /// Needs no update calls; it acts when the ball or a paddle asks for a sound.
    /// </summary>
    protected override UpdateKinds Wants => UpdateKinds.None;
    public void PlayPingPongSound() { if (pingPong != null) audioSource?.PlayOneShot(pingPong); }
    public void PlayTableSound() { if (table != null) audioSource?.PlayOneShot(table); }
}

/// <summary>
/// The ball: served hovering at the player's end until the player's paddle touches it, scores when
/// it drops into a scoring zone, and ends the match when a side reaches 11.
/// </summary>
public sealed class BallPingPong : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const int WinningScore = 11;
    public static readonly Vector3 ServePoint = new(0, 6, -12.25f);
    /// <summary>
    /// Divides the sides: a larger Z is the computer's half, a smaller one the player's.
    /// </summary>
    public const float NetZ = -7f;

    public Label? ScoreText;
    public int PlayerScore, ComputerScore;
    public PingPongSound? pingPongSound;
    public SceneObject? Shadow;
    public RigidBody? rb;
    public SphereCollider? sphereCollider;
    public Label? text;
    public SceneObject? WinLosePanel;
    public Button? continueBtn;
    /// <summary>The ball is in play (not hovering at the serve).</summary>
    public bool inPlay;
    /// <summary>The one-line hint shown until the first serve.</summary>
    public SceneObject? hint;
    /// <summary>
    /// Seconds the ball has been nearly at rest during this rally.
    /// </summary>
    private float stillFor;
    /// <summary>
    /// Set once the rally has been decided, so that it cannot be scored a second time before the
    /// next serve.
    /// </summary>
    private bool pointOver;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        if (continueBtn != null) continueBtn.Clicked += OnClick_ContinueBtn;
        WinLosePanel?.SetActive(false);
        SetScore();
        StartAgain();
    }

    /// <summary>
    /// Puts the ball back to hover for a serve. As a trigger it lets the paddle pass into it and
    /// report the touch, and with gravity off and both velocities cleared it stays where it is put.
    /// </summary>
    public void StartAgain()
    {
        ToyFeedback.Tap();
        sphereCollider!.IsTrigger = true;
        rb!.Teleport(ServePoint, Quaternion.Identity);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.UseGravity = false;
        inPlay = false;
        pointOver = false;
        stillFor = 0;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        // 3.87 is just above the table top at 3.85, so the shadow is drawn on the table whatever
        // the ball's height.
        if (Shadow != null) Shadow.Transform.Position = new Vector3(p.X, 3.87f, p.Z + 0.28f);
        if (!inPlay || pointOver) return;
        // A ball that rests, rolls away or falls outside both zones still ends the point: the side it is on loses it.
        stillFor = rb!.Speed < 0.4f ? stillFor + Time.DeltaTime : 0;
        // A ball stopped at Z = -3 is beyond the net at -7, so the player gets the point; at Z =
        // -12 the computer does. Slow moments must last over 1.5 seconds without a break, because
        // the timer restarts at any speed of 0.4 or more.
        if (stillFor > 1.5f || p.Y < -6f || MathF.Abs(p.X) > 40 || MathF.Abs(p.Z) > 60) Award(p.Z > NetZ);
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (c.Tag == "Block") pingPongSound?.PlayTableSound();
    }

    public void OnTriggerEnter(Collider other)
    {
        switch (other.SceneObject.Tag)
        {
            case ToyTags.Ball: if (inPlay && !pointOver) Award(playerWins: true); break;
            case "Hole": if (inPlay && !pointOver) Award(playerWins: false); break;
            case "Player": SolidSoon(); break;
        }
    }

    private void Award(bool playerWins)
    {
        // Must come before StartAgain, which clears it for the next rally. On the point that makes
        // 11 there is no new serve, so it stays set and blocks scoring until the match is
        // restarted.
        pointOver = true;
        if (playerWins) { PlayerScore++; if (PlayerScore <= 10) StartAgain(); }
        else { ComputerScore++; if (ComputerScore <= 10) StartAgain(); }
        SetScore();
    }

    /// <summary>The player's paddle touched the ball: it is in play, and solid a moment later.</summary>
    public void Served()
    {
        // Read before the flag changes, so that only the touch that starts the rally schedules the
        // switch to a solid collider.
        bool first = !inPlay;
        inPlay = true;
        hint?.SetActive(false);
        rb!.UseGravity = true;
        if (first && sphereCollider is { IsTrigger: true }) SolidSoon();
    }

    /// <summary>An eighth of a second later the ball's collider stops being a trigger and bounces off things.</summary>
    public void SolidSoon() => Engine.Delays.After(this, 0.125f, static b => b.onCollider());

    /// <summary>
    /// Setting the flag twice does no harm, which matters because both Served and the ball's own
    /// trigger event can schedule this call.
    /// </summary>
    public void onCollider()
    {
        if (sphereCollider != null) sphereCollider.IsTrigger = false;
    }

    public void SetScore()
    {
        if (ScoreText != null)
            ScoreText.Text = PlayerScore.ToString(CultureInfo.InvariantCulture) + " - " + ComputerScore.ToString(CultureInfo.InvariantCulture);
        // The first score above 10 is 11, so the match is decided by reaching 11, with no
        // two-point lead needed.
        if (PlayerScore > 10) ShowEnd("WIN");
        else if (ComputerScore > 10) ShowEnd("LOSE");
    }

    private void ShowEnd(string result)
    {
        if (text != null) text.Text = result;
        // The check on the active state keeps the pop and the jingle to one showing, even if the
        // score is set again while the panel is up.
        if (WinLosePanel != null && !WinLosePanel.ActiveSelf)
        {
            WinLosePanel.SetActive(true);
            var w = WinLosePanel.GetComponent<Widget>();
            if (w != null) Ui.Pop(w);
            Audio.Play(result == "WIN" ? AudioList.Victory : AudioList.Lose, 1);
        }
        // Stops the ball where it is and takes it out of play, so Update no longer judges the
        // rally.
        rb!.Velocity = Vector3.Zero;
        rb.UseGravity = false;
        inPlay = false;
    }

    public void OnClick_ContinueBtn()
    {
        Audio.Play(AudioList.Btn, 1);
        WinLosePanel?.SetActive(false);
        PlayerScore = 0; ComputerScore = 0;
        SetScore();
        StartAgain();
        ContinueGate.InterstitialUnlessCooling();
    }
}

/// <summary>The player's paddle: it follows the finger over the surface under it and leans with the sideways drag.</summary>
public sealed class PingPongPlayer : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public PingPongSound? pingPongSound;
    /// <summary>The finger on the surface over the player's end.</summary>
    public FingerRay finger = new(RayMasks.Surface);
    public SceneObject? Shadow;
    public BallPingPong? Ball;
    public float force;
    public RigidBody? rb;
    public RigidBody? ballRb;
    public Vector3 beganPos, currentPos, currentVelocity;
    public int count;
    private Vector3 up = Vector3.UnitY;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        rb ??= SceneObject.GetComponent<RigidBody>();
        ballRb ??= Ball?.rb;
        // Gives rayCast a sensible answer if the very first touch misses the surface.
        currentPos = Transform.Position;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Without a finger, or with it on a widget, the paddle eases upright and stays put.
        if (Input.TouchCount == 0 || Input.GetTouch(0).OverWidget)
        {
            TurnUp(Vector3.UnitY, 0.07f, dt);
            rb!.Velocity = Vector3.Zero;
        }
        else
        {
            var t = Input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    var p = rayCast(t.Position);
                    currentPos = p;
                    beganPos = new Vector3(p.X, 4, p.Z);
                    MoveTo(p);
                    break;
                }
                case TouchPhase.Moved:
                {
                    count = 0;
                    var p = rayCast(t.Position);
                    currentPos = p;
                    // X keeps its old value, so the sideways distance from the start of the drag
                    // builds up into the lean.
                    beganPos.Y = 4; beganPos.Z = p.Z;
                    MoveTo(p);
                    // The surface is at about 5.6, so the upward part is about 1.6; a drag of 1.6
                    // to the right then leans the paddle 45 degrees.
                    TurnUp(new Vector3(currentPos.X - beganPos.X, currentPos.Y - 4, 0), 0.03f, dt);
                    break;
                }
                case TouchPhase.Stationary:
                    count++;
                    // After six still frames the drag starts afresh from here, and the paddle
                    // straightens.
                    if (count >= 6)
                    {
                        beganPos = new Vector3(currentPos.X, 4, currentPos.Z);
                        TurnUp(Vector3.UnitY, 0.07f, dt);
                    }
                    break;
                default:
                    TurnUp(Vector3.UnitY, 0.07f, dt);
                    rb!.Velocity = Vector3.Zero;
                    break;
            }
        }
        var q = Transform.Position;
        if (Shadow != null) Shadow.Transform.Position = new Vector3(q.X, 3.87f, q.Z + 0.28f);
    }

    private void MoveTo(Vector3 p)
    {
        var from = Transform.Position;
        // The Z limit of -8 keeps the paddle on the player's side of the net at -7.
        var to = new Vector3(p.X, p.Y, Math.Clamp(p.Z, -17f, -8f));
        rb!.MovePosition(to);
        // A fast swipe can carry the paddle past the hovering ball between two steps: test the path it swept.
        if (Ball != null && !Ball.inPlay && ballRb != null && ballRb.UseGravity == false)
        {
            var b = ballRb.Position;
            var seg = to - from;
            // Finds the point of the swept path closest to the ball; a path of no length uses its
            // start, which avoids dividing by zero. Going from X = -3 to 3 past a ball at X = 0
            // gives t = 18 / 36 = 0.5, and with the paddle at 5.6 and the ball at 6 the gap is
            // 0.4, a hit.
            float t = seg.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector3.Dot(b - from, seg) / seg.LengthSquared(), 0, 1);
            if (Vector3.Distance(from + seg * t, b) < ReachRadius) Hit(1f);
        }
    }

    /// <summary>How close the blade's centre must pass the served ball to touch it.</summary>
    public const float ReachRadius = 1.0f;

    /// <summary>
    /// Eases the paddle's up direction towards the target and turns the body to match. A smaller
    /// smooth value answers faster: 0.03 while dragging, 0.07 when straightening. The length checks
    /// guard Normalize against a zero vector.
    /// </summary>
    private void TurnUp(Vector3 target, float smooth, float dt)
    {
        if (target.LengthSquared() < 1e-8f) return;
        up = MathUtil.SmoothDamp(up, Vector3.Normalize(target), ref currentVelocity, smooth, dt);
        if (up.LengthSquared() < 1e-8f) up = Vector3.UnitY;
        var n = Vector3.Normalize(up);
        var turn = MathUtil.FromTo(Vector3.UnitY, n);
        rb!.MoveRotation(turn);
    }

    /// <summary>The point under a screen position on the paddle's surface; else where the paddle last was aimed.</summary>
    public Vector3 rayCast(Vector2 screen)
    {
        finger.Point = currentPos;
        return finger.Follow(Engine, screen);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == ToyTags.Ball && other.SceneObject.GetComponent<BallPingPong>() != null) Hit(1f);
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (c.Tag == ToyTags.Ball) Hit(1.4f);
    }

    private void Hit(float boost)
    {
        if (Ball == null || ballRb == null) return;
        ToyFeedback.Tap();
        pingPongSound?.PlayPingPongSound();
        Ball.Served();
        // The farther back the paddle stands, the harder the shot: at Z = -13.5 a serve leaves at
        // 13.5 and a return at 18.9.
        force = -Transform.Position.Z;
        var b = ballRb.Position;
        ballRb.Teleport(new Vector3(b.X, 6, b.Z), Quaternion.Identity);
        // Touching the ball off centre steers it: 0.4 to the right of the paddle gives a sideways
        // speed of 1.8. The height was just reset to 6 and the vertical speed is zero, so gravity
        // alone shapes the drop.
        ballRb.Velocity = new Vector3((b.X - Transform.Position.X) * 4.5f, 0, force * boost);
    }
}

/// <summary>The computer's paddle: follows the ball sideways and sends it back with a random spread.</summary>
public sealed class PingPongComputer : Component, ICollisionEnterHandler
{
    public PingPongSound? pingPongSound;
    public BallPingPong? Ball;
    public float force = 7f;
    /// <summary>How fast the computer can slide sideways; a wide enough shot gets past it.</summary>
    public float maxSpeed = 13f;
    public RigidBody? ballRb;
    public Vector3 currentVelocity;
    public float velocity;
    private Vector3 up = Vector3.UnitY;
    private RigidBody? rb;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        rb = SceneObject.GetComponent<RigidBody>();
        ballRb ??= Ball?.rb;
    }

    protected override void Update()
    {
        if (ballRb == null || rb == null) return;
        float dt = Time.DeltaTime;
        // The smoothing time is tiny, so maxSpeed is the real limit on how well the paddle keeps
        // up.
        float x = MathUtil.SmoothDamp(Transform.Position.X, ballRb.Position.X, ref velocity, 0.01f, dt, maxSpeed);
        rb.MovePosition(new Vector3(x, 5.16f, -0.88f));
        // The lean grows with the distance from the middle: at X = 3 the sideways part is 0.24,
        // about 13 degrees.
        up = MathUtil.SmoothDamp(up, Vector3.Normalize(new Vector3(x * 0.08f, 1, 0)), ref currentVelocity, 0.01f, dt);
        rb.MoveRotation(MathUtil.FromTo(Vector3.UnitY, Vector3.Normalize(up)));
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (c.Tag != ToyTags.Ball || ballRb == null) return;
        ToyFeedback.Tap();
        pingPongSound?.PlayPingPongSound();
        var b = ballRb.Position;
        ballRb.Teleport(new Vector3(b.X, 5.3f, b.Z), Quaternion.Identity);
        float cx = Transform.Position.X;
        ballRb.Velocity = new Vector3(Rng.Range(-3 - 0.5f * cx, 3 - 0.5f * cx), 3, -1.4f * force);
    }
}
