using Toybox.Platform;

namespace Brell;

/// <summary>Sharing a text and vibrating, through the bridge of the machine the app runs on.</summary>
public sealed class Native : Scripton<Native>
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Share(string shareText, string shareSubject) => DesktopNative.instance.Share(shareText, shareSubject);
    public void Vibrate(long duration) => DesktopNative.instance.Vibrate(duration);
}

/// <summary>The desktop bridge: vibration goes to the platform's haptics (a short shake of the view);
/// the desktop has no share sheet, so a share is logged.</summary>
public sealed class DesktopNative : Scripton<DesktopNative>
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Share(string shareText, string shareSubject) =>
        Log.Info(string.Format("Share is not available on the desktop.\n Text: {0}, Subject: {1}", shareText, shareSubject));

    public void Vibrate(long duration) => Haptics.Vibrate(duration);
}

/// <summary>A stand-in bridge that only logs, for runs without a device.</summary>
public sealed class EditorNative : Scripton<EditorNative>
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    public void Share(string shareText, string shareSubject) =>
        Log.Info(string.Format("Dummy share called.\n Text: {0}, Subject: {1}", shareText, shareSubject));

    public void Vibrate(long duration) => Log.Info("Dummy vibrate called.");
}
