using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Fireworks;

/// <summary>
/// The launcher: each finger on the sky sends a rocket up from the launch tube that follows the
/// finger with a glowing trail and a whistle; lifting the finger bursts it there in one of six
/// colour pairs, with a bang and a vibration. Up to three rockets fly at once; with more than three
/// fingers down no finger is followed in that frame. The timed Continue gate is checked every frame.
/// </summary>
public sealed class FireworksController : GatedToy<FireworksController>
{
    public const int Slots = 3;
    /// <summary>Frames a finger may rest before its rocket's whistle stops.</summary>
    public const int RestFrames = 5;
    /// <summary>The bang follows the flash by this much.</summary>
    public const float BangDelay = 0.2f;
    /// <summary>How quickly a rocket closes on its finger (per second, exponential).</summary>
    public const float Chase = 9f;

    public Vector3 launchPoint;
    public readonly List<FireworkSlot> slots = new();
    /// <summary>The twelve burst colours, read as six pairs.</summary>
    public readonly List<Color> colors = new();
    public AudioSource? adisrc;
    public AudioClip? bang;

    private FingerRay ray = new(RayMasks.Surface);
    private int bangsDue;

    /// <summary>Bursts so far, for tests and the card: how many of each colour pair.</summary>
    public readonly int[] pairCounts = new int[6];

    protected override GateKind GateKind => GateKind.Timed;

    /// <summary>The slot a finger's rocket flies in; -1 when it has none.</summary>
    public int SlotOf(int finger)
    {
        for (int k = 0; k < slots.Count; k++) if (slots[k].Busy && slots[k].Finger == finger) return k;
        return -1;
    }

    public int RocketsInFlight
    {
        get { int n = 0; foreach (var s in slots) if (s.Busy) n++; return n; }
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        // a rocket whose finger has gone bursts, whatever else this frame does: a lift in a frame
        // that follows no finger (the gate open, too many fingers) must not leave it hanging
        for (int k = 0; k < slots.Count; k++)
        {
            var s = slots[k];
            if (!s.Busy) continue;
            int i = IndexOf(touches, s.Finger);
            if (i < 0) Burst(s, s.Target);
            else if (touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) Burst(s, ray.Follow(Engine, touches[i].Position));
        }

        bool stopped = Gate.StopAtPress();
        if (!stopped && touches.Count <= Slots)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                int k = SlotOf(t.FingerId);
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        if (k < 0 && !t.OverWidget) Launch(t);
                        break;
                    case TouchPhase.Moved:
                        if (k >= 0) { var s = slots[k]; s.Rested = 0; s.Target = ray.Follow(Engine, t.Position); s.Whistle.Mute = false; }
                        break;
                    case TouchPhase.Stationary:
                        if (k >= 0 && ++slots[k].Rested > RestFrames) slots[k].Whistle.Mute = true;
                        break;
                }
            }
        }
        Fly(Time.DeltaTime);
    }

    private static int IndexOf(IReadOnlyList<Touch> touches, int finger)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == finger) return i;
        return -1;
    }

    /// <summary>A new rocket from the launcher for the touch, in the first free slot (none when all three fly).</summary>
    private void Launch(in Touch t)
    {
        FireworkSlot? s = null;
        foreach (var x in slots) if (!x.Busy) { s = x; break; }
        if (s == null) return;
        s.Busy = true;
        s.Finger = t.FingerId;
        s.Rested = 0;
        s.Target = ray.Follow(Engine, t.Position);
        s.Rocket.Transform.Position = launchPoint;
        s.Trail.Clear();
        s.Trail.Emitting = true;
        s.Head.Visible = true;
        s.Sparks.Play();
        s.Whistle.Mute = false;
        s.Whistle.Pitch = Rng.Range(0.92f, 1.1f);
        s.Whistle.Play();
    }

    /// <summary>Rockets close on their fingers; the whistle rises as a rocket climbs.</summary>
    private void Fly(float dt)
    {
        float k = 1 - MathF.Exp(-Chase * dt);
        foreach (var s in slots)
        {
            if (!s.Busy) continue;
            var t = s.Rocket.Transform;
            var p = Vector3.Lerp(t.Position, s.Target, k);
            p.Z = launchPoint.Z;
            t.Position = p;
        }
    }

    /// <summary>The rocket bursts at a point: two showers in a colour pair, a flash, a vibration, the bang a moment later.</summary>
    private void Burst(FireworkSlot s, Vector3 at)
    {
        s.Busy = false;
        s.Finger = -1;
        at.Z = launchPoint.Z;
        s.Rocket.Transform.Position = at;
        s.Head.Visible = false;
        s.Sparks.Stop();
        s.Whistle.Stop();
        // the trail keeps the jump to the burst, then stops growing
        Engine.Delays.After(this, 0.1f, s, static x => { if (!x.Busy) x.Trail.Emitting = false; });

        int pair = RandomColor();
        s.Pair = pair;
        pairCounts[pair]++;
        Color a = colors[2 * pair], b = colors[2 * pair + 1];
        s.Shower1.Play(at, a);
        s.Shower2.Play(at, b);
        var f = s.Flash;
        f.Transform.Position = at + new Vector3(0, 0, 0.1f);
        f.Transform.LocalScale = new Vector3(0.4f);
        f.Color = Color.Lerp(a, b, 0.5f).WithAlpha(0.9f);
        Engine.Tweens.KillFor(f.Transform);
        Engine.Tweens.Scale(f.Transform, Vector3.One, 0.35f).SetEase(Ease.OutQuad);
        Engine.Tweens.Fade(s.FlashMaterial, 0f, 0.6f).SetEase(Ease.OutQuad);
        ToyFeedback.Tap();
        bangsDue++;
        Engine.Delays.After(this, BangDelay, static c => c.Bang());
    }

    private void Bang()
    {
        bangsDue--;
        if (adisrc == null || bang == null) return;
        adisrc.Pitch = Rng.Range(0.85f, 1.15f);
        adisrc.PlayOneShot(bang, 0.9f);
    }

    /// <summary>One of the six colour pairs, each equally likely: a draw of 0 to 11 halved.</summary>
    public int RandomColor() => Rng.Range(0, 12) / 2;
}
