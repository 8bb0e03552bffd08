using Toybox.Platform;

namespace Toybox.Toys.PopItDuel;

/// <summary>
/// The bot: its bubbles in order (<see cref="chen"/>), armed while it waits for its roll, and
/// pressing the rolled number of bubbles one after another so the player sees each press.
/// </summary>
public sealed class BotManager : Component
{
    public const float PressInterval = 0.35f;

    public readonly List<PopToyNodeDuelMode> chen = new();
    public bool checkToss;
    public PlayerDualBot? manager;

    private int pressesLeft;

    /// <summary>Presses still to come in the bot's turn.</summary>
    public int PressesLeft => pressesLeft;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The start of the bot's turn: every one of its bubbles can be pressed again.</summary>
    public void ReArm()
    {
        foreach (var n in chen) n.ReArm();
        Played = false;
    }

    /// <summary>The bot has pressed for this turn's roll (one reading, one set of presses).</summary>
    public bool Played { get; private set; }

    /// <summary>A reading came: while armed on the bot's turn, press that many and disarm.</summary>
    public void checkDiceToss(int diceNumber)
    {
        if (!checkToss || Played || manager == null || !manager.botTurn) return;
        PopCheckDoWhile(diceNumber);
        checkToss = false;
    }

    /// <summary>
    /// Presses <paramref name="diceNumber"/> pressable bubbles in the list's order, bubbles still up
    /// before those the bot pressed in an earlier turn, one every <see cref="PressInterval"/>
    /// seconds, stopping early when the list runs out.
    /// </summary>
    public void PopCheckDoWhile(int diceNumber)
    {
        pressesLeft = diceNumber;
        Played = true;
        PressNext();
    }

    private void PressNext()
    {
        if (pressesLeft <= 0) return;
        var next = Pick(up: true) ?? Pick(up: false);
        if (next == null) { pressesLeft = 0; return; }
        next.BotOnTouch();
        pressesLeft--;
        if (pressesLeft > 0) Engine.Delays.After(this, PressInterval, static b => b.PressNext());
    }

    private PopToyNodeDuelMode? Pick(bool up)
    {
        foreach (var n in chen)
            if (n.canTouch && n.Down != up) return n;
        return null;
    }

    /// <summary>Presses every bubble of the list.</summary>
    public void PopAllChen()
    {
        Log.Info("PopAllChen call");
        Log.Info(chen.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < chen.Count; i++)
        {
            Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            chen[i].BotOnTouch();
        }
    }

    /// <summary>Stops presses still to come (the mode leaves the bot's turn).</summary>
    public void Stop() => pressesLeft = 0;
}
