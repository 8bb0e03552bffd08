using System.Globalization;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PingPong;

/// <summary>
/// The ball: served hovering at the player's end until the player's paddle touches it, scores when
/// it drops into a scoring zone, and ends the match when a side reaches 11.
/// </summary>
public sealed class BallPingPong : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const int WinningScore = 11;
    public static readonly Vector3 ServePoint = new(0, 6, -12.25f);
    public const float NetZ = -7f;

    public Label? ScoreText;
    public int PlayerScore, ComputerScore;
    public PingPongSound? pingPongSound;
    public SceneObject? Shadow;
    public RigidBody? rb;
    public SphereCollider? sphereCollider;
    public Label? text;
    public SceneObject? WinLosePanel;
    /// <summary>Confetti over the table when the player wins the match.</summary>
    public ParticleSystem? winConfetti;
    public Button? continueBtn;
    /// <summary>The ball is in play (not hovering at the serve).</summary>
    public bool inPlay;
    /// <summary>The one-line hint shown until the first serve.</summary>
    public SceneObject? hint;
    private float stillFor;
    private bool pointOver;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start()
    {
        if (continueBtn != null) continueBtn.Clicked += OnClick_ContinueBtn;
        WinLosePanel?.SetActive(false);
        SetScore();
        StartAgain();
    }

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
        if (Shadow != null) Shadow.Transform.Position = new Vector3(p.X, 3.87f, p.Z + 0.28f);
        if (!inPlay || pointOver) return;
        // A ball that rests, rolls away or falls outside both zones still ends the point: the side it is on loses it.
        stillFor = rb!.Speed < 0.4f ? stillFor + Time.DeltaTime : 0;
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
        pointOver = true;
        if (playerWins) { PlayerScore++; if (PlayerScore <= 10) StartAgain(); }
        else { ComputerScore++; if (ComputerScore <= 10) StartAgain(); }
        SetScore();
    }

    /// <summary>The player's paddle touched the ball: it is in play, and solid a moment later.</summary>
    public void Served()
    {
        bool first = !inPlay;
        inPlay = true;
        hint?.SetActive(false);
        rb!.UseGravity = true;
        if (first && sphereCollider is { IsTrigger: true }) SolidSoon();
    }

    /// <summary>An eighth of a second later the ball's collider stops being a trigger and bounces off things.</summary>
    public void SolidSoon() => Engine.Delays.After(this, 0.125f, static b => b.onCollider());

    public void onCollider()
    {
        if (sphereCollider != null) sphereCollider.IsTrigger = false;
    }

    public void SetScore()
    {
        if (ScoreText != null)
            ScoreText.Text = PlayerScore.ToString(CultureInfo.InvariantCulture) + " - " + ComputerScore.ToString(CultureInfo.InvariantCulture);
        if (PlayerScore > 10) ShowEnd("WIN");
        else if (ComputerScore > 10) ShowEnd("LOSE");
    }

    private void ShowEnd(string result)
    {
        if (text != null) text.Text = result;
        if (WinLosePanel != null && !WinLosePanel.ActiveSelf)
        {
            WinLosePanel.SetActive(true);
            var w = WinLosePanel.GetComponent<Widget>();
            if (w != null) Ui.Pop(w);
            Audio.Play(result == "WIN" ? AudioList.Victory : AudioList.Lose, 1);
            if (result == "WIN") { winConfetti?.Play(); ToyFeedback.Tap(); }
        }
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
