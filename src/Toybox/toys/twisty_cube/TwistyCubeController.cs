using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.TwistyCube;

/// <summary>
/// The twisty cube: a drag from a sticker turns its layer under the finger, clicking at each
/// quarter, and lets go onto the nearest quarter; a drag off the cube orbits the view, two fingers
/// (Ctrl+wheel) zoom. One second after opening, and at the Scramble button, a run of quarter turns
/// mixes it where the player can watch; a player's turn that leaves every face one colour wins,
/// with confetti. The mode has no Continue gate; the win panel's button scrambles again.
/// </summary>
public sealed class TwistyCubeController : Component
{
    public static TwistyCubeController? instance;

    public const int ScrambleTimes = 20;
    public const float ScrambleRotationTime = 0.14f, RotationTime = 0.16f, StartDelay = 1f;
    public const float DragThreshold = 14f, OrbitDegreesPerPixel = 0.4f, OrbitDampening = 10f;
    public const float MinZoom = 0.6f, MaxZoom = 1.6f, PinchDeadZone = 5f;

    public Transform? root;
    /// <summary>The small cubes' objects by cube number (the hidden centre cube has none).</summary>
    public readonly Transform?[] cubes = new Transform?[CubeModel.CubeCount];
    /// <summary>The sticker renderers by sticker number, and each sticker's outward normal in its cube's frame.</summary>
    public readonly MeshRenderer?[] stickerRenderers = new MeshRenderer?[CubeModel.StickerCount];
    public readonly Vector3[] stickerNormals = new Vector3[CubeModel.StickerCount];
    public AudioSource? adisrc;
    public AudioClip? turnClick, victory;
    public ParticleSystem? confetti;
    public SceneObject? winMessage;
    public Button? gyroButton;
    public Button? rotationButton;
    public Label? timerLabel, rotationLabel, clockText;
    public SceneObject? clock;

    private readonly CubeModel model = new();
    private readonly Quaternion[] orientation = new Quaternion[CubeModel.CubeCount];
    private readonly int[] layerCubes = new int[9];
    private int layerCount;

    private enum Phase { Idle, Pressed, Turning, Settling, Orbiting }
    private Phase phase;
    private int turnAxis, turnLayer;
    private float angle, settleFrom, settleTo, settleTime, settleDuration;
    private int clickedQuarter;
    private Vector2 pressAt, dragScreenDir;
    private float pixelsPerQuarter;
    private int dragSign;
    private Vector3 pressLocal, pressNormal;
    private bool ignoreTouch;
    private int scrambleLeft;
    private float yaw = -35f, pitch = 28f, zoom = 1f;
    private Quaternion viewTarget;
    private bool gyroOn;
    private Quaternion gyroAtOn = Quaternion.Identity, viewAtOn = Quaternion.Identity;
    private float lastPinch = -1;
    private bool timerOn, cameraDisable = true, solving;
    private float solveTime;
    private int shownSeconds = -1;

    public CubeModel Model => model;

    /// <summary>A turn came to rest: axis, layer and quarter turns (0 when a drag went back), and whether it was the scramble's.</summary>
    public event Action<int, int, int, bool>? Turned;
    public bool GameWon { get; private set; }
    public bool Scrambling => scrambleLeft > 0 || (phase == Phase.Settling && scrambleTurn);
    public bool CurrentlyRotating => phase is Phase.Turning or Phase.Settling;
    public float Zoom => zoom;
    public bool GyroOn => gyroOn;
    /// <summary>The Timer switch: the solve time shows in the tray while it is on.</summary>
    public bool TimerOn => timerOn;
    /// <summary>True while a drag beside the cube orbits the view; the rotation-mode switch turns it off to hold the view still.</summary>
    public bool CameraDisable => cameraDisable;
    /// <summary>Seconds since the last scramble finished; it stops at a win and starts again with the next scramble.</summary>
    public float SolveTime => solveTime;
    private bool scrambleTurn;

    protected override UpdateKinds Wants => UpdateKinds.Update | UpdateKinds.Late;

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < orientation.Length; i++) orientation[i] = Quaternion.Identity;
        viewTarget = ViewRotation();
        if (root != null) root.LocalRotation = viewTarget;
        Engine.Delays.After(this, StartDelay, static c => c.ScrambleCube());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- buttons ---------------------------------------------------------------------------------

    /// <summary>The Scramble button (and the win panel's Play Again): mixes the cube with a run of quarter turns.</summary>
    public void ScrambleCube()
    {
        if (scrambleLeft > 0) return;
        GameWon = false;
        winMessage?.SetActive(false);
        scrambleLeft = ScrambleTimes;
        solving = false;
        solveTime = 0;
        ShowClock();
        // a layer held under a finger goes back to where it was; one settling finishes first
        if (phase == Phase.Turning) { SetAngle(0); ignoreTouch = true; }
        if (phase != Phase.Settling) { phase = Phase.Idle; NextScrambleTurn(); }
    }

    /// <summary>The gyroscope switch: looks the gyroscope up now and, when there is one, tilts the view relative to how it was held at switch-on.</summary>
    public void SwitchGyroButton()
    {
        var gyro = Input.Gyro;
        if (!gyroOn && !gyro.Present) { if (gyroButton != null) Ui.Pop(gyroButton); return; }
        gyroOn = !gyroOn;
        if (gyroOn)
        {
            gyro.Enabled = true;
            gyroAtOn = gyro.Attitude;
            viewAtOn = viewTarget;
        }
        else
        {
            // the view stays where the gyroscope left it
            var e = MathUtil.ToEuler(viewTarget);
            pitch = Math.Clamp(NormaliseAngle(e.X), -85, 85);
            yaw = NormaliseAngle(e.Y);
            viewTarget = ViewRotation();
        }
        if (gyroButton != null) ToyStage.MarkPicked(new[] { gyroButton }, gyroOn ? 0 : -1);
    }

    /// <summary>
    /// The Timer switch: its state and its label. As the toy's rules have it, no timer is shown
    /// from it; the solve time is kept all the same (the clock row stays hidden).
    /// </summary>
    public void SwitchTimerButton()
    {
        timerOn = !timerOn;
        if (timerLabel != null) timerLabel.Text = timerOn ? "Timer: ON" : "Timer: OFF";
        clock?.SetActive(false);
        shownSeconds = -1;
        ShowClock();
    }

    /// <summary>The rotation-mode switch: a drag beside the cube orbits the view, or does nothing so the view stays put. Refused after a win.</summary>
    public void SwitchRotationButtons()
    {
        if (GameWon) { if (rotationButton != null) Ui.Pop(rotationButton); return; }
        cameraDisable = !cameraDisable;
        if (rotationLabel != null) rotationLabel.Text = cameraDisable ? "Orbit: ON" : "Orbit: OFF";
    }

    /// <summary>Writes the solve time into the tray when its whole second changed (a new string once a second at most).</summary>
    private void ShowClock()
    {
        if (!timerOn || clockText == null) return;
        int seconds = (int)solveTime;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        clockText.Text = $"{seconds / 60}:{seconds % 60:00}";
    }

    private static float NormaliseAngle(float a) { a %= 360; return a > 180 ? a - 360 : a < -180 ? a + 360 : a; }

    // ---- the frame ---------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        HandleTouches();
        if (phase == Phase.Settling) StepSettle(dt);
        if (solving) { solveTime += dt; ShowClock(); }
        if (gyroOn)
        {
            var rel = Quaternion.Concatenate(Quaternion.Inverse(gyroAtOn), Input.Gyro.Attitude);
            viewTarget = Quaternion.Normalize(Quaternion.Concatenate(viewAtOn, Quaternion.Conjugate(rel)));
        }
        if (root != null)
        {
            var now = root.LocalRotation;
            if (now != viewTarget)
            {
                var next = Quaternion.Slerp(now, viewTarget, MathF.Min(1, dt * OrbitDampening));
                if (Quaternion.Dot(next, viewTarget) > 0.999999f) next = viewTarget;
                root.LocalRotation = next;
            }
            var s = new Vector3(zoom);
            if (root.LocalScale != s) root.LocalScale = s;
        }
    }

    /// <summary>Hides every sticker that faces away from the camera: the back of the cube is never drawn.</summary>
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var eye = cam.Transform.Position;
        for (int i = 0; i < stickerRenderers.Length; i++)
        {
            var r = stickerRenderers[i];
            if (r == null) continue;
            var t = r.Transform;
            var cube = t.Parent!;
            var n = Vector3.Transform(stickerNormals[i], cube.Rotation);
            r.Visible = Vector3.Dot(n, eye - t.Position) > 0;
        }
    }

    private void HandleTouches()
    {
        int count = Input.TouchCount;
        if (count >= 2) { Pinch(); return; }
        lastPinch = -1;
        if (count == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ignoreTouch = touch.OverWidget || GameWon;
                if (ignoreTouch || CurrentlyRotating) { ignoreTouch = true; return; }
                Press(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (ignoreTouch) return;
                Drag(touch.Position, touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!ignoreTouch) Release();
                ignoreTouch = false;
                break;
        }
    }

    private void Press(Vector2 screen)
    {
        pressAt = screen;
        if (HitCube(screen, out pressLocal, out pressNormal) && scrambleLeft == 0) phase = Phase.Pressed;
        else phase = Phase.Orbiting;
    }

    private void Drag(Vector2 screen, Vector2 delta)
    {
        switch (phase)
        {
            case Phase.Orbiting:
                if (gyroOn || GameWon || !cameraDisable || delta == Vector2.Zero) return;
                yaw += delta.X * OrbitDegreesPerPixel;
                pitch = Math.Clamp(pitch + delta.Y * OrbitDegreesPerPixel, -85, 85);
                viewTarget = ViewRotation();
                break;
            case Phase.Pressed:
                if (Vector2.Distance(screen, pressAt) >= DragThreshold) BeginDragTurn(screen - pressAt);
                break;
            case Phase.Turning:
                float along = Vector2.Dot(screen - pressAt, dragScreenDir) / pixelsPerQuarter;
                SetAngle(dragSign * along * 90f);
                ClickAtQuarter();
                break;
        }
    }

    private void Release()
    {
        if (phase == Phase.Turning)
        {
            int quarters = (int)MathF.Round(angle / 90f);
            BeginSettle(quarters * 90f, RotationTime, scramble: false);
        }
        else if (phase is Phase.Pressed or Phase.Orbiting) phase = Phase.Idle;
    }

    /// <summary>Decides the turn a drag from the pressed sticker asks for: along the face axis the drag follows best on screen.</summary>
    private void BeginDragTurn(Vector2 drag)
    {
        var cam = Camera.Main;
        if (cam == null || root == null) { phase = Phase.Idle; return; }
        var origin = cam.WorldToScreenPoint(root.TransformPoint(pressLocal));
        float best = 0; Vector3 move = default; Vector2 screenDir = default; float screenLen = 1;
        var dragN = Vector2.Normalize(drag);
        for (int k = 0; k < 3; k++)
        {
            if (MathF.Abs(CubeModel.Component(pressNormal, k)) > 0.5f) continue;
            var axis = CubeModel.Axis(k);
            var tip = cam.WorldToScreenPoint(root.TransformPoint(pressLocal + axis));
            var d = new Vector2(tip.X - origin.X, tip.Y - origin.Y);
            float len = d.Length();
            if (len < 1e-3f) continue;
            float c = Vector2.Dot(dragN, d / len);
            if (MathF.Abs(c) > MathF.Abs(best)) { best = c; move = c > 0 ? axis : -axis; screenDir = c > 0 ? d / len : -d / len; screenLen = len; }
        }
        if (best == 0 || !CubeModel.ChooseTurn(pressNormal, pressNormal, move, out int axisIndex, out int sign)) { phase = Phase.Idle; ignoreTouch = true; return; }
        turnAxis = axisIndex;
        dragSign = sign;
        dragScreenDir = screenDir;
        // a quarter turn takes a drag about the length of a face and a half on screen
        pixelsPerQuarter = MathF.Max(40f, screenLen * 2.4f);
        turnLayer = CubeModel.LayerOf(CubeModel.Component(pressLocal, axisIndex));
        GatherLayer();
        clickedQuarter = 0;
        phase = Phase.Turning;
        Drag(pressAt + drag, drag);
    }

    private void GatherLayer()
    {
        layerCount = 0;
        for (int c = 0; c < CubeModel.CubeCount; c++)
            if (model.CellOf(c)[turnAxis] == turnLayer && cubes[c] != null) layerCubes[layerCount++] = c;
    }

    private void SetAngle(float degrees)
    {
        angle = degrees;
        var q = Quaternion.CreateFromAxisAngle(CubeModel.Axis(turnAxis), degrees * MathUtil.Deg2Rad);
        for (int i = 0; i < layerCount; i++)
        {
            int c = layerCubes[i];
            var t = cubes[c]!;
            t.LocalPosition = Vector3.Transform(model.CellOf(c).Local, q);
            t.LocalRotation = Quaternion.Concatenate(orientation[c], q);
        }
    }

    private void ClickAtQuarter()
    {
        int nearest = (int)MathF.Round(angle / 90f);
        if (nearest != clickedQuarter && MathF.Abs(angle - nearest * 90f) < 8f)
        {
            clickedQuarter = nearest;
            PlayClick(0.85f);
        }
    }

    private void BeginSettle(float target, float duration, bool scramble)
    {
        settleFrom = angle;
        settleTo = target;
        settleTime = 0;
        settleDuration = MathF.Max(0.01f, duration * MathF.Min(1f, MathF.Abs(target - angle) / 90f + 0.35f));
        scrambleTurn = scramble;
        phase = Phase.Settling;
    }

    private void StepSettle(float dt)
    {
        settleTime += dt;
        float t = MathF.Min(1, settleTime / settleDuration);
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        SetAngle(settleFrom + (settleTo - settleFrom) * eased);
        if (t < 1) return;
        FinishTurn((int)MathF.Round(settleTo / 90f));
    }

    /// <summary>A turn has come to rest on a quarter: the model and the cubes' poses take it, then the click and the win check.</summary>
    private void FinishTurn(int quarters)
    {
        var q = Quaternion.CreateFromAxisAngle(CubeModel.Axis(turnAxis), quarters * 90f * MathUtil.Deg2Rad);
        model.Turn(turnAxis, turnLayer, quarters);
        for (int i = 0; i < layerCount; i++)
        {
            int c = layerCubes[i];
            orientation[c] = SnapQuarter(Quaternion.Concatenate(orientation[c], q));
            var t = cubes[c]!;
            t.LocalPosition = model.CellOf(c).Local;
            t.LocalRotation = orientation[c];
        }
        angle = 0;
        phase = Phase.Idle;
        bool wasScramble = scrambleTurn;
        scrambleTurn = false;
        Turned?.Invoke(turnAxis, turnLayer, quarters, wasScramble);
        if (quarters % 4 != 0 && (wasScramble || quarters != clickedQuarter)) PlayClick(wasScramble ? 0.6f : 1f);
        if (quarters % 4 != 0 && !wasScramble) ToyFeedback.Tap();
        if (scrambleLeft > 0) { NextScrambleTurn(); return; }
        if (wasScramble) { solving = true; solveTime = 0; shownSeconds = -1; ShowClock(); }
        if (!wasScramble && quarters % 4 != 0 && model.CheckWinCondition()) GameWasWon();
    }

    /// <summary>Rounds a rotation made of quarter turns to the nearest exact one, so that small errors never build up.</summary>
    private static Quaternion SnapQuarter(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        static float R(float v) => MathF.Round(v);
        var s = new Matrix4x4(R(m.M11), R(m.M12), R(m.M13), 0, R(m.M21), R(m.M22), R(m.M23), 0, R(m.M31), R(m.M32), R(m.M33), 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(s));
    }

    private void NextScrambleTurn()
    {
        scrambleLeft--;
        var rng = Engine.Random;
        // every axis and every layer is drawn: the upper bound is exclusive
        turnAxis = rng.Range(0, 3);
        turnLayer = rng.Range(0, 3);
        float a = rng.Range(0, 2) == 0 ? -90f : 90f;
        GatherLayer();
        angle = 0;
        BeginSettle(a, ScrambleRotationTime / 1.35f, scramble: true);
    }

    private void GameWasWon()
    {
        GameWon = true;
        solving = false;
        winMessage?.SetActive(true);
        if (winMessage != null) Ui.Pop(winMessage.GetComponent<Widget>()!);
        confetti?.Play();
        if (adisrc != null && victory != null) { adisrc.Pitch = 1; adisrc.PlayOneShot(victory); }
    }

    private void PlayClick(float volume)
    {
        if (adisrc == null || turnClick == null) return;
        adisrc.Pitch = 0.9f + Engine.Random.Range(0f, 0.2f);
        adisrc.PlayOneShot(turnClick, volume);
    }

    private void Pinch()
    {
        var a = Input.GetTouch(0); var b = Input.GetTouch(1);
        if (a.OverWidget || b.OverWidget || GameWon) return;
        float now = Vector2.Distance(a.Position, b.Position);
        float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        if (phase == Phase.Turning) { BeginSettle(MathF.Round(angle / 90f) * 90f, RotationTime, false); }
        else if (phase is Phase.Pressed or Phase.Orbiting) phase = Phase.Idle;
        ignoreTouch = true;
        float d = before - now;
        if (d > PinchDeadZone || d < -PinchDeadZone) zoom = Math.Clamp(zoom - d * 0.004f, MinZoom, MaxZoom);
        lastPinch = now;
    }

    private Quaternion ViewRotation() =>
        Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad),
                               Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad));

    /// <summary>Casts through a screen point onto the cube's box in the cube's own frame: the point on the face and the face's direction.</summary>
    private bool HitCube(Vector2 screen, out Vector3 local, out Vector3 normal)
    {
        local = normal = default;
        var cam = Camera.Main;
        if (cam == null || root == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        if (!Matrix4x4.Invert(root.WorldMatrix, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        if (!RayBox(o, d, 1.5f, out float t, out int axis)) return false;
        local = o + d * t;
        float sign = MathF.Sign(CubeModel.Component(local, axis));
        normal = CubeModel.Axis(axis) * sign;
        // the face is read from the model: the sticker at that cell facing that way
        var cell = new Cell(CellIndex(local.X), CellIndex(local.Y), CellIndex(local.Z));
        int s = model.StickerAt(cell, CubeModel.DirectionOf(normal));
        if (s < 0) return false;
        normal = CubeModel.Normal(model.Stickers[s].direction);
        return true;
    }

    private static int CellIndex(float v) => Math.Clamp((int)MathF.Floor(v + 1.5f), 0, 2);

    private static bool RayBox(Vector3 o, Vector3 d, float h, out float tHit, out int axis)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        axis = -1; tHit = 0;
        for (int k = 0; k < 3; k++)
        {
            float ok = CubeModel.Component(o, k), dk = CubeModel.Component(d, k);
            if (MathF.Abs(dk) < 1e-8f) { if (ok < -h || ok > h) return false; continue; }
            float t1 = (-h - ok) / dk, t2 = (h - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = k; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0) return false;
        tHit = tmin;
        return true;
    }
}
