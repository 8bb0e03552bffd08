/*
 * Builds the settings card in code and connects its sliders and switches to PlayerOptions. Build
 * creates the panel once and leaves it hidden; Open copies the current options into the controls
 * and shows it, and Close hides it again. When the player moves a control, it updates its own look
 * and raises Changed, and the panel's Apply puts that one value into a copy of the current options
 * and passes it to PlayerOptions.Set. Show on a control changes only its look and stored value, so
 * filling the controls in Open doesn't write options back.
 */
using System.Numerics;
using Brell;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>
/// The settings panel behind the home screen's gear: sound and music volume, view shake,
/// anti-aliasing, full screen and reduce motion. Every change is applied at once and saved
/// (<see cref="PlayerOptions"/>); a slider saves when it is let go.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy; Current also filters out a panel that is already
    /// destroyed.
    /// </summary>
    private static RunLocal<SettingsPanel> current;
    public static SettingsPanel? Current => current.Value is { IsDestroyed: false } p ? p : null;

    /// <summary>
    /// These stay null until Build assigns them, which is why Rows and Open test each one.
    /// </summary>
    public OptionSlider? Sound, Music;
    public OptionToggle? Shake, AntiAliasing, FullScreen, ReduceMotion;
    public Button? Done;
    private Panel? dim;
    private Panel? card;
    /// <summary>
    /// The size at scale 1. The row positions in Build are laid out for this height, and LateUpdate
    /// shrinks the whole card from it.
    /// </summary>
    public const float CardWidth = 860, CardHeight = 980;

    protected override UpdateKinds Wants => UpdateKinds.Late;

    /// <summary>A window smaller than the card (a small one, or a wide one's short stage) gets the card shrunk to fit.</summary>
    protected override void LateUpdate()
    {
        // Runs on each late update while open, so the card follows a window that is resized.
        if (card == null || dim == null || !IsOpen) return;
        var room = dim.LayoutRect;
        // Keeps 24 units free on each side and never enlarges the card. In a room of 900 by 700
        // the width allows 852 / 860 = 0.99 and the height 652 / 980 = 0.67, so the card is drawn
        // at 0.67.
        card.Scale = MathF.Min(1, MathF.Min((room.Width - 48) / CardWidth, (room.Height - 48) / CardHeight));
    }

    /// <summary>
    /// There is no separate open flag: the backdrop's active state is the truth, so Open and Close
    /// only need to switch that.
    /// </summary>
    public bool IsOpen => dim != null && dim.SceneObject.ActiveSelf;

    /// <summary>The panel's controls top to bottom, one per row, for the keyboard and pad focus.</summary>
    public IEnumerable<Widget> Rows()
    {
        // Build sets Track before it returns a slider, so it is present here. The order of the
        // yields must follow the rows' vertical order in Build, or focus would jump about.
        if (Sound != null) yield return Sound.Track!;
        if (Music != null) yield return Music.Track!;
        foreach (var t in new[] { Shake, AntiAliasing, FullScreen, ReduceMotion }) if (t?.Row != null) yield return t.Row;
        if (Done != null) yield return Done;
    }

    protected override void Awake() => current.Set(this);

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this panel, so destroying an old panel can't
        // drop a newer one that has registered since.
        if (current.Value == this) current.Set(null);
    }

    public static SettingsPanel Build(Transform parent)
    {
        var dim = Ui.Panel(parent, "Settings Panel", Ui.Dim, 0);
        dim.Stretch();
        dim.RaycastTarget = true;
        var panel = dim.SceneObject.AddComponent<SettingsPanel>();
        panel.dim = dim;
        var card = Ui.Panel(dim.Transform, "Card", Ui.Card, 56);
        card.FillBottom = Color.Hex("#f6eefa");
        card.ShadowSize = 36;
        card.Layout(Anchor.Center, size: new Vector2(CardWidth, CardHeight));
        panel.card = card;
        var icon = Ui.Icon(card.Transform, "Icon", IconKind.Gear, Ui.Lavender, 72);
        icon.Layout(Anchor.TopLeft, size: new Vector2(72, 72), offset: new Vector2(56, 46));
        var title = Ui.Label(card.Transform, "Title", "Settings", 64, Ui.Ink);
        title.HorizontalAlign = TextAlign.Start;
        title.Layout(Anchor.TopLeft, size: new Vector2(500, 90), offset: new Vector2(146, 36));
        var close = Ui.RoundIconButton(card.Transform, "Close", IconKind.Close, 96, Ui.InkSoft);
        close.ShadowSize = 8;
        close.Layout(Anchor.TopRight, size: new Vector2(96, 96), offset: new Vector2(-40, 36));
        close.Clicked += panel.Close;

        // Tops of the rows: sliders at 140 and 280, switches at 440, 534, 628 and 722. A switch
        // row is 92 high, so the last ends at 814 of the card's 980; another row needs a taller
        // card.
        float y = 140;
        panel.Sound = OptionSlider.Build(card.Transform, "Sound Volume", "Sound volume", y, Ui.Pink);
        panel.Music = OptionSlider.Build(card.Transform, "Music Volume", "Music volume", y += 140, Ui.Sky);
        y += 160;
        panel.Shake = OptionToggle.Build(card.Transform, "View Shake", "Shake the view on vibration", y);
        panel.AntiAliasing = OptionToggle.Build(card.Transform, "Anti-aliasing", "Smooth edges", y += 94);
        panel.FullScreen = OptionToggle.Build(card.Transform, "Full Screen", "Full screen", y += 94);
        panel.ReduceMotion = OptionToggle.Build(card.Transform, "Reduce Motion", "Reduce motion", y += 94);
        panel.Done = Ui.PillButton(card.Transform, "Done", "Done", primary: true, fromBottom: 36, size: new Vector2(400, 110));
        panel.Done.Clicked += panel.Close;

        // A slider passes on whether the change is final, so a drag is heard at once but the file
        // is written only on release. Switches have no in-between state and always save.
        panel.Sound.Changed += (v, final) => panel.Apply(o => o with { SoundVolume = v }, final);
        panel.Music.Changed += (v, final) => panel.Apply(o => o with { MusicVolume = v }, final);
        panel.Shake.Changed += on => panel.Apply(o => o with { ViewShake = on }, true);
        panel.AntiAliasing.Changed += on => panel.Apply(o => o with { AntiAliasing = on }, true);
        panel.FullScreen.Changed += on => panel.Apply(o => o with { FullScreen = on }, true);
        panel.ReduceMotion.Changed += on => panel.Apply(o => o with { ReduceMotion = on }, true);
        // Hidden until Open, which also gives the switches their first look, since
        // OptionToggle.Build doesn't place the knob.
        dim.SceneObject.SetActive(false);
        return panel;
    }

    private void Apply(Func<PlayerOptions.Values, PlayerOptions.Values> change, bool save)
    {
        // Takes full screen from the live view, because F11 can change it without updating the
        // stored options. With the stored value, moving a volume slider after F11 would switch the
        // window back.
        var now = PlayerOptions.Current with { FullScreen = PlayerOptions.FullScreen };
        // Releasing a slider often repeats the last dragged value. Set still saves then, because
        // the drag left the options marked as unsaved.
        PlayerOptions.Set(change(now), save);
    }

    public void Open()
    {
        // The controls are filled before the panel is shown, so old values don't appear.
        var o = PlayerOptions.Current;
        Sound?.Show(o.SoundVolume);
        Music?.Show(o.MusicVolume);
        Shake?.Show(o.ViewShake);
        AntiAliasing?.Show(o.AntiAliasing);
        FullScreen?.Show(PlayerOptions.FullScreen);
        ReduceMotion?.Show(o.ReduceMotion);
        dim?.SceneObject.SetActive(true);
    }

    public void Close()
    {
        // A call while already closed does nothing, so no click sound is played.
        if (!IsOpen) return;
        Audio.Play(AudioList.Btn, 1);
        dim?.SceneObject.SetActive(false);
    }
}

/// <summary>A volume slider: a soft track, its coloured part and a round knob; drag or click it, or move it with the focus keys.</summary>
public sealed class OptionSlider : Component, IWidgetPointerHandler
{
    /// <summary>
    /// Step is the move of one focus key press. Nudge rounds the result to a whole tenth, so 0.43
    /// moved right becomes 0.5 and not 0.53.
    /// </summary>
    public const float TrackWidth = 600, Step = 0.1f;
    public Panel? Track;
    private Panel? fill;
    private Panel? knob;
    private Label? percent;
    public float Value { get; private set; } = 1;
    /// <summary>The new value, and whether the change is final (let go, or a focus step) and so saved.</summary>
    public event Action<float, bool>? Changed;

    protected override UpdateKinds Wants => UpdateKinds.None;

    public static OptionSlider Build(Transform parent, string name, string text, float top, Color colour)
    {
        var label = Ui.Label(parent, name + " Label", text, 42, Ui.Ink);
        label.HorizontalAlign = TextAlign.Start;
        label.Layout(Anchor.TopLeft, size: new Vector2(560, 60), offset: new Vector2(70, top));
        var track = Ui.Panel(parent, name, Color.Hex("#eadff2"), 24);
        track.Layout(Anchor.TopLeft, size: new Vector2(TrackWidth, 48), offset: new Vector2(80, top + 76));
        track.RaycastTarget = true;
        // The component sits on the track's own object, which is the raycast target, so pointer
        // events on the track reach its handlers.
        var s = track.SceneObject.AddComponent<OptionSlider>();
        s.Track = track;
        s.fill = Ui.Panel(track.Transform, "Fill", colour, 24);
        s.fill.FillBottom = colour.Shade(0.85f);
        s.knob = Ui.Panel(track.Transform, "Knob", Color.White, 36);
        s.knob.ShadowSize = 10;
        s.knob.Outline = colour;
        s.knob.OutlineWidth = 5;
        s.percent = Ui.Label(parent, name + " Value", "100%", 40, Ui.InkSoft);
        s.percent.HorizontalAlign = TextAlign.End;
        s.percent.Layout(Anchor.TopRight, size: new Vector2(130, 60), offset: new Vector2(-60, top + 70));
        // Gives the fill and the knob their first layout, which nothing above has done.
        s.Show(1);
        return s;
    }

    /// <summary>Shows a value without announcing it.</summary>
    public void Show(float value)
    {
        Value = Math.Clamp(value, 0, 1);
        // The fill is at least as wide as the track is high, so its rounded ends keep their shape:
        // at 0.05 the width would be 30 and is raised to 48.
        float w = MathF.Max(48, TrackWidth * Value);
        fill?.Layout(Anchor.LeftEdge, size: new Vector2(w, 0), pivot: Pivot.Left);
        knob?.Layout(Anchor.Left, size: new Vector2(72, 72), offset: new Vector2(TrackWidth * Value, 0), pivot: Pivot.Center);
        if (percent != null) percent.Text = $"{MathF.Round(Value * 100)}%";
    }

    /// <summary>A focus step left or right: a tenth, saved at once.</summary>
    public void Nudge(int direction) => Set(MathF.Round((Value + direction * Step) * 10) / 10, true);

    private void Set(float value, bool final)
    {
        // Show clamps first and the event then sends Value, not the argument: a step right from 1
        // asks for 1.1 but announces 1.
        Show(value);
        Changed?.Invoke(Value, final);
    }

    private void FromScreen(Vector2 p)
    {
        if (Track == null) return;
        var r = Track.ScreenRect;
        // A share of the on-screen width, so the card's scale cancels out: with the track at X 200
        // and 300 wide, a pointer at 320 gives 0.4. Positions past the ends are clamped by Show,
        // and a track without width is ignored to avoid dividing by zero.
        if (r.Width > 0) Set((p.X - r.X) / r.Width, false);
    }

    void IWidgetPointerHandler.OnWidgetDown(in PointerEventData e) => FromScreen(e.Position);
    void IWidgetPointerHandler.OnWidgetDrag(in PointerEventData e) => FromScreen(e.Position);
    /// <summary>
    /// Keeps the value of the last down or drag, wherever the pointer is let go, and announces it
    /// as final so that it is saved.
    /// </summary>
    void IWidgetPointerHandler.OnWidgetUp(in PointerEventData e, bool inside) => Set(Value, true);
    /// <summary>
    /// A cancelled drag isn't rolled back: its value has already been applied, so it is saved as on
    /// release.
    /// </summary>
    void IWidgetPointerHandler.OnWidgetCancel() => Set(Value, true);
}

/// <summary>An on/off row of the settings panel: its words on the left, a switch on the right; the whole row toggles.</summary>
public sealed class OptionToggle : Component
{
    public Button? Row;
    private Panel? track;
    private Panel? knob;
    public bool On { get; private set; }
    /// <summary>
    /// Raised by a click on the row, not by Show.
    /// </summary>
    public event Action<bool>? Changed;

    protected override UpdateKinds Wants => UpdateKinds.None;

    public static OptionToggle Build(Transform parent, string name, string text, float top)
    {
        var row = Ui.Add<Button>(parent, name);
        row.Fill = Color.Clear;
        row.CornerRadius = 44;
        row.PressedScale = 0.98f;
        row.Layout(Anchor.TopEdge, size: new Vector2(-80, 92), offset: new Vector2(0, top), pivot: Pivot.Top);
        var label = Ui.Label(row.Transform, "Text", text, 42, Ui.Ink);
        label.HorizontalAlign = TextAlign.Start;
        label.ShrinkToFit = true;
        // The switch takes 128 plus its 30 margin, 158 in all, so 190 leaves a gap of 32 after the
        // words.
        label.Stretch(left: 30, right: 190);
        var t = row.SceneObject.AddComponent<OptionToggle>();
        t.Row = row;
        t.track = Ui.Panel(row.Transform, "Switch", Ui.Mint, 32);
        t.track.Layout(Anchor.Right, size: new Vector2(128, 64), offset: new Vector2(-30, 0), pivot: Pivot.Right);
        t.knob = Ui.Panel(t.track.Transform, "Knob", Color.White, 26);
        t.knob.ShadowSize = 6;
        // Show runs before the event, so On already holds the new state when handlers are called.
        row.Clicked += () => { Audio.Play(AudioList.Btn, 1); t.Show(!t.On); t.Changed?.Invoke(t.On); };
        return t;
    }

    public void Show(bool on)
    {
        On = on;
        if (track != null)
        {
            track.Fill = on ? Ui.Mint : Color.Hex("#ddd2e6");
            track.FillBottom = on ? Color.Hex("#5cc9a7") : Color.Hex("#cfc2da");
        }
        // The 52-unit knob sits 6 from the end of the 128 by 64 switch, matching the 6 above and
        // below it, and so travels 64 between off and on.
        knob?.Layout(on ? Anchor.Right : Anchor.Left, size: new Vector2(52, 52), offset: new Vector2(on ? -6 : 6, 0), pivot: on ? Pivot.Right : Pivot.Left);
    }
}
