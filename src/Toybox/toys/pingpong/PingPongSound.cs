/*
 * Plays the paddle and table clips through one shared audio source when asked; an unset clip or
 * source makes the call a silent no-op.
 */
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
    protected override UpdateKinds Wants => UpdateKinds.None;
    public void PlayPingPongSound() { if (pingPong != null) audioSource?.PlayOneShot(pingPong); }
    public void PlayTableSound() { if (table != null) audioSource?.PlayOneShot(table); }
}
