namespace Toybox.Platform;

/// <summary>Destroys its object once the given game seconds have passed (a burst, a spent piece).</summary>
public sealed class TimedDestroy : Component
{
    public float Remaining { get; set; }

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        Remaining -= Time.DeltaTime;
        if (Remaining <= 0) SceneObject.Destroy();
    }

    /// <summary>Destroys the object after the delay (at once for zero or less).</summary>
    public static void After(SceneObject target, float seconds)
    {
        if (seconds <= 0) { target.Destroy(); return; }
        var t = target.GetComponent<TimedDestroy>() ?? target.AddComponent<TimedDestroy>();
        t.Remaining = seconds;
    }
}
