using System.Collections;
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Billiards;

/// <summary>
/// The pool table: counts the shots of a rack and the object balls pocketed, and re-racks once all
/// fifteen are down (after the Continue button, outside an ad cooldown).
/// </summary>
public sealed class BidaController : GatedToy<BidaController>
{
    public const int RackSize = 15;

    public int count;
    public TextMesh? countText;
    public int redBallInHole;
    public Template? redBall15;
    public PlayerBallBida? player;
    public ParticleSystem? rackBurst;
    /// <summary>The balls of the current rack, under one parent.</summary>
    public SceneObject? rack;
    private bool racking;

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Continue (or a rack's end inside an ad cooldown) racks the balls again.</summary>
    protected override void Restart() => StartRack();

    protected override void Start()
    {
        base.Start();
        if (countText != null) countText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CountShoot()
    {
        count++;
        if (countText != null) countText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>An object ball went down (or left the table): counts it once; the fifteenth ends the rack.</summary>
    public void BallDown(RedBall ball)
    {
        if (ball.isPlus) return;
        ball.isPlus = true;
        redBallInHole++;
        if (redBallInHole == RackSize) RestartGame();
    }

    public void RestartGame()
    {
        rackBurst?.Play();
        Audio.Play(AudioList.Victory, 1);
        Gate.EndRound();
    }

    private void StartRack()
    {
        if (racking) return;
        racking = true;
        StartRoutine(restartGame());
    }

    public IEnumerator restartGame()
    {
        player?.GoBackFromPocket();
        yield return new WaitSeconds(3f);
        if (rack != null && !rack.IsDestroyed) rack.Destroy();
        if (redBall15 != null) rack = Engine.Instantiate(redBall15);
        redBallInHole = 0;
        count = 0; // the label keeps the old number until the next shot
        racking = false;
    }
}
