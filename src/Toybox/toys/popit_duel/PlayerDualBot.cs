using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopItDuel;

/// <summary>
/// The duel's turn keeper. The player's first touch of a turn throws the die; the number read
/// from it is how many of their own bubbles they may pop (taps and slides each spend a counter of
/// their own). Then the bot throws, waits for its roll, pops that many of its bubbles where the
/// player can watch, and hands the turn back. The player's pops count a round of the board, which
/// ends with confetti at the round-end Continue gate.
/// </summary>
public sealed class PlayerDualBot : GatedToy<PlayerDualBot>
{
    public const float PlayerTossWait = 3f, BotArmDelay = 3f, BotWaitTime = 10f;

    public bool playerTurn, botTurn;
    public bool playerTossAvailable, botTossAvailable;
    public int PlayerPopTime, popTime;
    public Label? Turn;
    public Label? DiceTextNumber;
    public DiceSripts? dice;
    public BotManager? bot;
    public readonly List<PopToyNodeDuelMode> playerNotes = new();
    public AudioSource? adisrc;
    public readonly List<AudioClip> pops = new();
    public AudioClip? roundChime;
    public ParticleSystem? confetti, sparkle;
    public Color playerColour, botColour;

    private readonly RoundCounter round = new();
    private int shownNumber = -1;

    protected override GateKind GateKind => GateKind.RoundEnd;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    /// <summary>Player pops left in the board's round.</summary>
    public int RoundLeft => round.Count;

    protected override void Awake()
    {
        base.Awake();
        round.Reset(playerNotes.Count);
        SetTurnLabel("Player Turn");
        playerTurn = true;
        botTurn = false;
        playerTossAvailable = true;
        botTossAvailable = false;
    }

    /// <summary>Continue (or a round's end inside an ad cooldown): every bubble pops back up for a new round.</summary>
    protected override void Restart()
    {
        foreach (var n in playerNotes) n.Raise();
        round.Reset(playerNotes.Count);
    }

    protected override void Update()
    {
        if (popTime == 0 && playerTurn) popTime = PlayerPopTime;
        int n = dice?.diceNumber ?? 0;
        if (n != shownNumber && DiceTextNumber != null)
        {
            shownNumber = n;
            DiceTextNumber.Text = n switch { 1 => "1", 2 => "2", 3 => "3", 4 => "4", 5 => "5", 6 => "6", _ => "?" };
        }
    }

    // ---- the player's turn ---------------------------------------------------------------------

    /// <summary>A touch of a bubble: on the player's turn, the throw first, then presses up to the number rolled.</summary>
    public void TouchNote(PopToyNodeDuelMode note, bool slide)
    {
        if (Gate.IsShown) return; // a round waits at Continue
        if (playerTurn && playerTossAvailable) { PlayerToss(); return; }
        if (!playerTurn || dice == null || dice.Rolling || PlayerPopTime <= 0) return;
        note.OnTouch();
        // a press is spent even when the bubble did not react
        int left;
        if (slide) left = --PlayerPopTime;
        else left = --popTime;
        if (left <= 0) { BotTurn(); BotAction(BotWaitTime); }
    }

    /// <summary>A tap on the die throws it when the player's throw is due.</summary>
    public void TouchDie()
    {
        if (Gate.IsShown) return; // a round waits at Continue
        if (playerTurn && playerTossAvailable) PlayerToss();
    }

    public void PlayerToss()
    {
        TossChange(PlayerTossWait);
        PlayerPopTime = 0;
        popTime = 0;
        playerTossAvailable = false;
        Log.Info(playerTossAvailable ? "Player toss True" : "Player toss False");
    }

    /// <summary>Throws the die; <paramref name="waitTime"/> seconds on it arms the bot's check (no effect on the player's turn).</summary>
    public void TossChange(float waitTime)
    {
        dice?.Toss();
        // armed on the player's turn it has no effect; it never arms the bot's turn early
        Engine.Delays.After(this, waitTime, static c => { if (c.bot != null && !c.botTurn) c.bot.checkToss = true; });
    }

    /// <summary>A player's press has settled: it counts on the board's round.</summary>
    public void PlayerPressCounted()
    {
        if (Gate.RoundOver || !round.Press()) return;
        confetti?.Play();
        if (adisrc != null && roundChime != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(roundChime); }
        Gate.EndRound();
    }

    // ---- the bot's turn --------------------------------------------------------------------------

    public void BotTurn()
    {
        Log.Info("botTurn");
        playerTurn = false;
        botTurn = true;
        SetTurnLabel("Bot Turn");
    }

    public void PlayerTurn()
    {
        playerTurn = true;
        botTurn = false;
        SetTurnLabel("Player Turn");
    }

    /// <summary>The bot's turn: its bubbles re-armed, its throw, its check armed 3 s on, and the player's turn <paramref name="waitTime"/> seconds after that.</summary>
    public void BotAction(float waitTime)
    {
        PlayerPopTime = 0;
        bot?.ReArm();
        if (bot != null) bot.checkToss = false;
        dice?.Toss();
        botWait = waitTime;
        Engine.Delays.After(this, BotArmDelay, static c => c.ArmBot());
    }

    private float botWait;

    private void ArmBot()
    {
        if (bot == null) return;
        bot.checkToss = true;
        // the roll may already have been read while the bot waited: it is the bot's number
        if (dice != null && !dice.Rolling && dice.diceNumber > 0) bot.checkDiceToss(dice.diceNumber);
        Engine.Delays.After(this, botWait, static c => c.EndBotTurn());
    }

    private void EndBotTurn()
    {
        popTime = 0;
        bot?.Stop();
        if (bot != null) bot.checkToss = false;
        PlayerTurn();
        playerTossAvailable = true;
    }

    /// <summary>The die was read: the number goes to the player's counters and to the bot.</summary>
    public void OnDiceRead(int n)
    {
        PlayerPopTime = n;
        bot?.checkDiceToss(n);
        DiceTextNumber?.SceneObject.GetComponent<Swell>()?.Play();
    }

    // ---- looks and sounds --------------------------------------------------------------------------

    public void PlayPop(Vector3 at, bool player)
    {
        if (adisrc != null && pops.Count > 0) ToyFeedback.PlayAtRandomPitch(adisrc, pops);
        sparkle?.Play(at + new Vector3(0, 0.15f, 0), player ? playerColour : botColour);
    }

    private void SetTurnLabel(string text)
    {
        if (Turn == null) return;
        Turn.Text = text;
        Turn.Color = text == "Player Turn" ? playerColour.Shade(-0.35f) : botColour.Shade(-0.35f);
        Turn.SceneObject.GetComponent<Swell>()?.Play();
    }
}
