using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PressPump;

/// <summary>
/// The hydraulic press: a tap sends the head down onto the thing on the plate, which squashes flat
/// with a crunch (at a random pitch), crumbs and a vibration; the head rises and a new thing, drawn
/// from the templates, pops up in its place. A cycle lasts 1.8 s and taps during it are ignored.
/// The 30-second timed Continue gate.
/// </summary>
public sealed class HydraulicPressController : GatedToy<HydraulicPressController>
{
    public const float Cycle = 1.8f, CrunchAt = 0.7f, RiseAt = 1.1f;

    public SceneObject? hydraulicPress, listObjects;
    public bool running;
    public int countObjects;
    /// <summary>The thing under the press now (one of the templates, shown).</summary>
    public SceneObject? goTemp;
    public AudioSource? audioSource;
    public AudioClip? crunch;
    public ParticleSystem? crumbs;
    public readonly List<Color> colours = new();

    private int current = -1;

    protected override GateKind GateKind => GateKind.Timed;

    /// <summary>Things pressed so far.</summary>
    public int Pressed { get; private set; }

    protected override void Start()
    {
        base.Start();
        countObjects = listObjects?.Transform.ChildCount ?? 0;
        NewObject();
    }

    protected override void Update()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0 || t.Phase != TouchPhase.Began || t.OverWidget) continue;
            Press();
        }
    }

    /// <summary>A tap: Continue when the gate is open, else a press cycle unless one is running.</summary>
    public void Press()
    {
        if (Gate.StopAtPress() || running || hydraulicPress == null) return;
        running = true;
        Engine.Tweens.KillFor(hydraulicPress.Transform);
        Engine.Tweens.Move(hydraulicPress.Transform, PressScene.HeadRest - new Vector3(0, PressScene.Travel, 0), 1f).SetEase(Ease.Linear);
        if (goTemp != null)
        {
            // the head meets the top of the thing two thirds of the way down, and flattens it on the way
            var body = goTemp.Transform;
            Engine.Tweens.KillFor(body);
            Engine.Tweens.Scale(body, new Vector3(1.4f, 0.16f, 1.4f), 0.34f).SetDelay(0.66f).SetEase(Ease.OutQuad);
        }
        Engine.Delays.After(this, CrunchAt, static c => c.Crunch());
        Engine.Delays.After(this, RiseAt, static c => c.Rise());
        Engine.Delays.After(this, Cycle, static c => c.Done());
    }

    private void Crunch()
    {
        if (audioSource != null && crunch != null)
        {
            audioSource.Pitch = Rng.Range(0.5f, 1.5f);
            audioSource.PlayOneShot(crunch);
        }
        ToyFeedback.Tap();
        if (crumbs != null && current >= 0) crumbs.Play(colours[current]);
        Pressed++;
    }

    private void Rise()
    {
        if (hydraulicPress == null) return;
        Engine.Tweens.Move(hydraulicPress.Transform, PressScene.HeadRest, 0.5f).SetEase(Ease.OutQuad);
    }

    private void Done()
    {
        running = false;
        if (goTemp != null) Show(goTemp, false);
        NewObject();
    }

    /// <summary>Shows a template drawn at random, whole again, popping up on the plate; with no templates nothing is shown.</summary>
    public void NewObject()
    {
        goTemp = null;
        if (listObjects == null || countObjects == 0) return;
        current = Rng.Range(0, countObjects);
        var o = listObjects.Transform.GetChild(current).SceneObject;
        Show(o, true);
        var t = o.Transform;
        Engine.Tweens.KillFor(t);
        t.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        Engine.Tweens.Scale(t, Vector3.One, 0.4f).SetEase(Ease.OutBack);
        goTemp = o;
    }

    /// <summary>Shows or hides a template; they all stay active, so a swap costs no enabling of components.</summary>
    public static void Show(SceneObject o, bool on)
    {
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<MeshRenderer>() is { } r) r.Visible = on;
        if (o.GetComponent<BlobShadow>() is { } s) s.Opacity = on ? 0.25f : 0;
    }

    /// <summary>Whether a template shows.</summary>
    public static bool Shown(SceneObject o) => o.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()?.Visible == true;

    /// <summary>The index of the template under the press.</summary>
    public int Current => current;
}
