using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopItDuel;

/// <summary>
/// One bubble of the duel board: the player's carry the tag "PlayerChen" and pop under a tap or a
/// slide onto them; the bot's are listed by the bot and pressed by it. A press turns the bubble
/// inside out.
/// </summary>
public sealed class PopToyNodeDuelMode : Component, IPointerDownHandler, IPointerEnterHandler
{
    public const string PlayerTag = "PlayerChen";
    public const float LockOut = 0.6f;

    public bool canTouch = true;
    public float BotwaitTime = 0.3f;
    public PlayerDualBot? manager;
    /// <summary>The bubble's dome and its look up and pressed in (a little deeper in shade, so a pressed bubble reads at a glance).</summary>
    public MeshRenderer? dome;
    public Material? upLook, downLook;
    /// <summary>Whether the bubble shows pressed in (its depth scale turned over).</summary>
    public bool Down { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => manager?.TouchNote(this, slide: false);

    void IPointerEnterHandler.OnPointerEnter(in PointerEventData e)
    {
        if (e.Held) manager?.TouchNote(this, slide: true);
    }

    /// <summary>The player's press: only on the player's own bubbles, once the last press has settled.</summary>
    public bool OnTouch()
    {
        if (!canTouch || SceneObject.Tag != PlayerTag) return false;
        canTouch = false;
        Flip(0.3f);
        Engine.Delays.After(this, LockOut, static n => n.CheckRotate());
        return true;
    }

    private void CheckRotate()
    {
        canTouch = true;
        manager?.PlayerPressCounted();
    }

    /// <summary>The bot's press: the bubble turns over and stays locked until the bot's next turn re-arms it.</summary>
    public void BotOnTouch()
    {
        canTouch = false;
        Flip(BotwaitTime);
    }

    /// <summary>Makes the bubble pressable again (the bot's bubbles at the start of each of its turns).</summary>
    public void ReArm() => canTouch = true;

    /// <summary>Pops the bubble back up at once (a new round).</summary>
    public void Raise()
    {
        if (!Down) return;
        Flip(0.35f, feedback: false);
    }

    private void Flip(float duration, bool feedback = true)
    {
        Down = !Down;
        if (dome != null && upLook != null && downLook != null) dome.SharedMaterial = Down ? downLook : upLook;
        Engine.Tweens.KillFor(Transform);
        Engine.Tweens.Scale(Transform, new Vector3(1, 1, Down ? -1 : 1), duration).SetEase(Ease.OutBack);
        if (!feedback) return;
        ToyFeedback.Tap();
        manager?.PlayPop(Transform.Position, SceneObject.Tag == PlayerTag);
    }
}
