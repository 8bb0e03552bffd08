using System.Globalization;
using System.Numerics;
using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>Mutes its object's audio source while sound effects are switched off.</summary>
public sealed class AudioState : Component
{
    private AudioSource? source;

    /// <summary>
    /// Looked up on first use because OnEnable needs it at once; while no source is found, the next
    /// use searches again.
    /// </summary>
    private AudioSource? Source => source ??= SceneObject.GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        Audio.onSoundStateChanged += Audio_OnSoundStateChanged;
        // The event reports only changes, so the current setting is applied here, which also
        // covers changes made while disabled.
        Audio_OnSoundStateChanged(Audio.Data.instance.enableSound);
    }

    protected override void OnDisable() => Audio.onSoundStateChanged -= Audio_OnSoundStateChanged;

    public void Audio_OnSoundStateChanged(bool enabled)
    {
        if (Source != null) Source.Mute = !enabled;
    }
}

/// <summary>Mutes its object's music source while music is switched off.</summary>
public sealed class MusicState : Component
{
    public AudioSource? src;

    protected override void OnEnable() => Audio.onMusicStateChanged += Audio_OnSoundStateChanged;
    protected override void OnDisable() => Audio.onMusicStateChanged -= Audio_OnSoundStateChanged;

    protected override void Start()
    {
        src = SceneObject.GetComponent<AudioSource>();
        if (src != null) src.Music = true; // plays at the music volume
        Audio.LoadMusicState();
    }

    public void Audio_OnSoundStateChanged(bool enabled)
    {
        if (src == null) return;
        src.Mute = !enabled;
    }
}

/// <summary>Moves a perspective camera back on screens narrower than the reference, so the toy stays in view.</summary>
public sealed class CameraAspect3D : Component
{
    public float width = 960;
    public float height = 1600;
    public float depth = 5;
    public Camera? Cam;
    public float startZ;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        Cam ??= SceneObject.GetComponent<Camera>();
        // The resting depth is kept so that repeated UpdateAspect calls start from it instead of
        // adding up.
        startZ = Transform.LocalPosition.Z;
        UpdateAspect();
    }

    public void UpdateAspect()
    {
        var screen = Engine.Screen;
        // The reference is 960 / 1600 = 0.6. A 1080 x 2400 screen gives 0.45, so d is 0.15 and the
        // camera moves 0.15 * 5 = 0.75 along Z. Wider screens give a negative d, clamped to 0.
        float d = width / height - (float)screen.Width / screen.Height;
        d = Math.Clamp(d, 0f, 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, startZ + d * depth);
    }
}

/// <summary>A reference screen shape and the orthographic size that suits it.</summary>
public readonly record struct AspectFilter(float width, float height, float orthoSize)
{
    /// <summary>
    /// Zero marks an unusable filter, which AspectRaito skips.
    /// </summary>
    public float Aspect => width == 0 || height == 0 ? 0 : width / height;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Width: {0}, Height: {1}, Aspect: {2}", width, height, Aspect);
}

/// <summary>Picks the orthographic size of the filter whose shape is nearest the screen's.</summary>
public sealed class AspectRaito : Component
{
    public static AspectRaito? instance;
    public List<AspectFilter> filters = new();

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var screen = Engine.Screen;
        float aspect = (float)screen.Width / screen.Height;
        AspectFilter? choice = null;
        foreach (var f in filters)
        {
            if (f.Aspect == 0) continue;
            // The strict comparison keeps the earlier filter on a tie. For a 0.5625 screen, a 0.6
            // filter (0.0375 off) beats a 0.5 one (0.0625 off).
            if (choice == null || MathF.Abs(f.Aspect - aspect) < MathF.Abs(choice.Value.Aspect - aspect)) choice = f;
        }
        var cam = SceneObject.GetComponent<Camera>();
        if (cam != null) cam.OrthographicSize = choice?.orthoSize ?? 0;
        Log.Info(choice?.ToString() ?? "Width: 0, Height: 0, Aspect: 0");
    }
}

/// <summary>Closes the panel that holds its button.</summary>
public sealed class CloseButton : Component
{
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        var b = SceneObject.GetComponent<Button>();
        if (b != null) b.Clicked += OnClickCloseButton;
    }

    public void OnClickCloseButton() => Transform.Parent?.SceneObject.SetActive(false);
}

/// <summary>Opens an address in the system browser.</summary>
public sealed class OpenURL : Component
{
    public string url = "";

    protected override UpdateKinds Wants => UpdateKinds.None;

    public void OnClick() => Engine.App.OpenUrl(url);
}
