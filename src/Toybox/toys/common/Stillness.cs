namespace Toybox.Toys.Common;

/// <summary>
/// How lively a toy's ambient motion is (a balloon's bob, a ring's breath, bubbles rising): full
/// while the screen is touched and for <see cref="RestAfter"/> seconds after, then easing to a stop
/// over <see cref="SlowDown"/> seconds, so that a screen nobody touches comes to rest and costs
/// nothing to show. A touch wakes it at once. The home menu's bubbles follow one too.
/// </summary>
public struct Stillness
{
    public const float RestAfter = 4f, SlowDown = 2f;
    private float untouched;

    /// <summary>Counts the seconds since the last touch (real time: a pause for an ad counts too).</summary>
    public void Advance(bool touched, float dt) => untouched = touched ? 0 : untouched + dt;

    /// <summary>1 while lively, easing to 0 at rest.</summary>
    public readonly float Liveliness
    {
        get
        {
            float k = 1 - Math.Clamp((untouched - RestAfter) / SlowDown, 0, 1);
            return k * k * (3 - 2 * k);
        }
    }

    /// <summary>Whether the motion has stopped.</summary>
    public readonly bool Resting => untouched >= RestAfter + SlowDown;
}
