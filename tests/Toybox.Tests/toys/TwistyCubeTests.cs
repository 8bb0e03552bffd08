/*
 * Checks a 3x3x3 cube puzzle at two levels. The model tests turn a CubeModel directly and compare
 * its stickers, its win check and the table that makes a drag into a turn. The mode tests open the
 * toy in a hosted app, drive it with drags, taps and pinches, and read the controller's state and
 * the turns it reports. The opening scramble starts by itself after about a second, so tests that
 * need a playable cube call WaitScramble first.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.TwistyCube;
using D = Toybox.Toys.TwistyCube.CubeletDirection;

namespace Toybox.Tests.Toys;

/// <summary>
/// These tests need no app. Sticker i keeps its index through a turn, so arrays taken before and
/// after can be compared index by index.
/// </summary>
public class TwistyCubeModelTests
{
    [Fact]
    public void A_built_cube_has_nine_stickers_a_face_none_on_the_centre_and_is_solved()
    {
        var m = new CubeModel();
        Assert.Equal(54, m.Stickers.Length);
        var stickers = m.Stickers.ToArray();
        foreach (var g in stickers.GroupBy(s => s.direction))
        {
            // With 54 stickers in all, groups of nine leave exactly six directions.
            Assert.Equal(9, g.Count());
            Assert.Single(g.Select(s => s.color).Distinct());
        }
        // Cells count from 0 to 2 on each axis, so (1, 1, 1) is the hidden middle cube.
        Assert.DoesNotContain(stickers, s => s.Cell == new Cell(1, 1, 1));
        Assert.True(m.CheckWinCondition());
    }

    /// <summary>
    /// A sticker facing along the turning axis keeps its direction, as West does on axis 0. Others
    /// step round the ring: on axis 0 a positive quarter takes Top to North and North to Bottom,
    /// and a negative one takes North back to Top.
    /// </summary>
    [Theory]
    // axis, from, after one positive quarter, after one negative quarter
    [InlineData(0, D.Top, D.North, D.South)]
    [InlineData(0, D.North, D.Bottom, D.Top)]
    [InlineData(0, D.West, D.West, D.West)]
    [InlineData(1, D.North, D.East, D.West)]
    [InlineData(1, D.West, D.North, D.South)]
    [InlineData(1, D.Top, D.Top, D.Top)]
    [InlineData(2, D.Top, D.West, D.East)]
    [InlineData(2, D.East, D.Top, D.Bottom)]
    [InlineData(2, D.North, D.North, D.North)]
    public void A_quarter_turn_moves_sticker_directions_as_the_table_says(int axis, D from, D plus, D minus)
    {
        foreach (var (quarters, expected) in new[] { (1, plus), (-1, minus) })
        {
            var m = new CubeModel();
            var before = m.Stickers.ToArray();
            m.Turn(axis, 0, quarters);
            var after = m.Stickers.ToArray();
            int changed = 0;
            for (int i = 0; i < before.Length; i++)
            {
                // Stickers outside layer 0 must not change direction, and they are left out of the
                // count.
                if (before[i].Cell[axis] != 0) { Assert.Equal(before[i].direction, after[i].direction); continue; }
                // Counts stickers in the turned layer even if their direction stays the same: 9 on
                // the outer face and 3 on each of the four sides.
                changed++;
                if (before[i].direction == from) Assert.Equal(expected, after[i].direction);
            }
            Assert.Equal(21, changed); // the 21 outside stickers of a layer at the edge
            Assert.False(m.CheckWinCondition());
        }
    }

    [Fact]
    public void Four_equal_turns_restore_every_sticker_and_a_scramble_undone_solves()
    {
        // Three axes, three layers and two ways round give 18 cases, each on a new cube.
        for (int axis = 0; axis < 3; axis++)
            for (int layer = 0; layer < 3; layer++)
                foreach (int q in new[] { 1, -1 })
                {
                    var m = new CubeModel();
                    var before = m.Stickers.ToArray();
                    for (int k = 0; k < 4; k++) m.Turn(axis, layer, q);
                    Assert.Equal(before, m.Stickers.ToArray());
                }

        var cube = new CubeModel();
        // The fixed seed draws the same moves in every run.
        var rng = new RandomSource(7);
        // Axis and layer fall in 0 to 2, and the last draw of 0 or 1 becomes -1 or 1. ToList is
        // needed because the moves are read twice: a lazy query would draw new numbers the second
        // time, and the undo would not match.
        var moves = Enumerable.Range(0, 30).Select(_ => (rng.Range(0, 3), rng.Range(0, 3), rng.Range(0, 2) * 2 - 1)).ToList();
        foreach (var (a, l, q) in moves) cube.Turn(a, l, q);
        Assert.False(cube.CheckWinCondition());
        // Turns about different axes do not commute, so the undo goes from the last move to the
        // first, with each quarter negated.
        for (int i = moves.Count - 1; i >= 0; i--) cube.Turn(moves[i].Item1, moves[i].Item2, -moves[i].Item3);
        Assert.True(cube.CheckWinCondition());
        // Stricter than the win check: every sticker must be back at its own place.
        Assert.Equal(new CubeModel().Stickers.ToArray(), cube.Stickers.ToArray());
    }

    [Fact]
    public void A_middle_layer_turn_leaves_the_cube_unsolved_and_its_centres_moved()
    {
        var m = new CubeModel();
        // Turns the middle layer about the vertical axis. A positive quarter takes North to East,
        // so the north centre goes from cell (1, 1, 2) to (2, 1, 1).
        m.Turn(1, 1, 1);
        Assert.False(m.CheckWinCondition());
        // the north centre sticker now faces east
        int s = m.StickerAt(new Cell(2, 1, 1), D.East);
        Assert.Equal(CubeletColors.Green, m.Stickers[s].color);
    }

    /// <summary>
    /// Coordinates run from -1 to 1 around the cube's centre. The table fits adding 1 and then
    /// rounding halves to even: 0.5 becomes 1.5 and gives 2, and -0.5 becomes 0.5 and gives 0.
    /// Rounding before adding would put both in layer 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 1)]
    [InlineData(1f, 2)]
    [InlineData(-1f, 0)]
    [InlineData(0.9f, 2)]
    public void Layer_rounding_takes_halves_to_the_even_layer(float coordinate, int layer) =>
        Assert.Equal(layer, CubeModel.LayerOf(coordinate));

    /// <summary>
    /// In the rows that turn, axis and sign match the cross product of the from normal with the
    /// move, or with the to normal when the drag ends on another face. Top dragged east is Y x X =
    /// -Z, so axis 2 and sign -1. The diagonal gives two equal parts, so no axis stands out, and
    /// the other refused rows give zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, int, int> Drags => new()
    {
        // from, to, move: axis and sign (axis -1 when nothing turns)
        { Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ, 0, 1 },      // top face dragged north
        { Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, 2, -1 },     // top face dragged east
        { Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, 0, 1 },       // top onto north
        { Vector3.UnitX, Vector3.UnitZ, Vector3.Zero, 1, -1 },      // east onto north
        { -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, 0, 1 },    // south face dragged up
        { Vector3.UnitY, Vector3.UnitY, Vector3.Zero, -1, 0 },      // a tap
        { Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(1, 0, 1)), -1, 0 }, // diagonal
        { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, -1, 0 },     // along the normal
        { Vector3.UnitY, -Vector3.UnitY, Vector3.Zero, -1, 0 },     // onto the opposite face
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_drag_to_turn_table(Vector3 from, Vector3 to, Vector3 move, int axis, int sign)
    {
        bool turns = CubeModel.ChooseTurn(from, to, move, out int a, out int s);
        Assert.Equal(axis >= 0, turns);
        // The out values are checked only when a turn was chosen.
        if (turns) { Assert.Equal(axis, a); Assert.Equal(sign, s); }
    }

    [Fact]
    public void A_positive_quarter_turns_the_picture_the_way_it_turns_the_model()
    {
        // the cubes are drawn turned by the same quaternion the model's turn stands for
        for (int axis = 0; axis < 3; axis++)
        {
            var q = Quaternion.CreateFromAxisAngle(CubeModel.Axis(axis), MathF.PI / 2);
            for (int d = 0; d < 6; d++)
            {
                // The rotated normal carries a small float error, so it is rounded to whole
                // numbers before the direction lookup. Top turned a quarter about X gives UnitZ,
                // which is North.
                var turned = Vector3.Transform(CubeModel.Normal((D)d), q);
                Assert.Equal(CubeModel.Clockwise((D)d, axis), CubeModel.DirectionOf(Vector3.Round(turned)));
            }
        }
    }
}

/// <summary>
/// Drag points are given in the cube's own frame and projected when used, so the tests do not
/// depend on how the view happens to be turned.
/// </summary>
public class TwistyCubeModeTests
{
    /// <summary>
    /// Starts the app with a seed, opens the mode and records every reported turn. The handler is
    /// attached before any further time is run, so the opening scramble's turns are in the list
    /// too. Tests that look at player turns clear it or note its count first.
    /// </summary>
    private static (TestApp app, TwistyCubeController c, List<(int axis, int layer, int quarters, bool scramble)> turns) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(TwistyCubeToy.Mode);
        var c = TwistyCubeController.instance!;
        var turns = new List<(int, int, int, bool)>();
        c.Turned += (a, l, q, s) => turns.Add((a, l, q, s));
        return (app, c, turns);
    }

    /// <summary>
    /// Not scrambling and not rotating also holds before the opening scramble has begun. The
    /// sticker count and the unsolved check rule out that early state, where the cube is still
    /// solved.
    /// </summary>
    private static void WaitScramble(TestApp app, TwistyCubeController c) =>
        app.Host.RunUntil(() => !c.Scrambling && !c.CurrentlyRotating && c.Model.Stickers.Length > 0 && !c.Model.CheckWinCondition(), 15);

    /// <summary>A point of the cube's own frame on the screen.</summary>
    private static Vector2 Screen(TwistyCubeController c, Vector3 local)
    {
        var p = Camera.Main!.WorldToScreenPoint(c.root!.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The outside face that looks most towards the camera.</summary>
    private static Vector3 FrontFace(TwistyCubeController c)
    {
        var eye = Camera.Main!.Transform.Position;
        // The cube is three units wide, so n * 1.5 is the centre of a face. The face whose normal
        // lies closest to the line from there to the camera wins.
        return Enumerable.Range(0, 6).Select(d => CubeModel.Normal((D)d))
            .MaxBy(n => Vector3.Dot(c.root!.TransformDirection(n), Vector3.Normalize(eye - c.root.TransformPoint(n * 1.5f))));
    }

    [Fact]
    public void Opening_scrambles_where_the_player_can_watch_over_every_axis_and_layer()
    {
        var (app, c, turns) = Open();
        // Nothing turns at 0.9 seconds and the scramble is running at 1.2, which brackets the
        // delay before it starts.
        app.Host.RunSeconds(0.9);
        Assert.Empty(turns);
        app.Host.RunSeconds(0.3);
        Assert.True(c.Scrambling);
        WaitScramble(app, c);
        Assert.Equal(TwistyCubeController.ScrambleTimes, turns.Count(t => t.scramble));
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Cube Turn");

        // the draw covers the z axis and the third layer too (the upper bound is exclusive)
        for (int i = 0; i < 6; i++) { app.Host.Tap(app.Find<Button>("Scramble")); WaitScramble(app, c); }
        Assert.Contains(turns, t => t.axis == 2);
        Assert.Contains(turns, t => t.layer == 2);
        // No turn in any of the scrambles is a half turn or a turn of zero.
        Assert.Equal([-1, 1], turns.Select(t => t.quarters).Distinct().Order());
    }

    [Fact]
    public void A_drag_across_a_face_turns_its_layer_and_the_last_turn_that_solves_wins()
    {
        var (app, c, turns) = Open();
        WaitScramble(app, c);
        turns.Clear();
        var (from, to) = AcrossFront(c);
        app.Host.Drag(Screen(c, from), Screen(c, to), steps: 12);
        app.Host.RunSeconds(0.5);
        var turn = Assert.Single(turns);
        // A drag that falls back also reports a turn, but with zero quarters, so this tells that
        // the layer really went round.
        Assert.NotEqual(0, turn.quarters);
        Assert.False(turn.scramble);
        // The turned layer is the one under the finger: the start point's coordinate along the
        // turning axis, rounded to a layer.
        Assert.Equal(CubeModel.LayerOf(Vector3.Dot(from, CubeModel.Axis(turn.axis))), turn.layer);

        // set the model one turn short of solved and make the same drag: the win shows with confetti
        c.Model.Reset();
        // Turning a solved model by the opposite of the recorded turn leaves it one quarter away,
        // so repeating the drag solves it.
        c.Model.Turn(turn.axis, turn.layer, -turn.quarters);
        app.Host.Drag(Screen(c, from), Screen(c, to), steps: 12);
        app.Host.RunSeconds(0.5);
        Assert.True(c.Model.CheckWinCondition());
        Assert.True(c.GameWon);
        Assert.True(app.Find<Widget>("Win Message").SceneObject.ActiveInHierarchy);
        Assert.True(c.confetti!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Victory");

        // after the win the cube takes no turns until Play Again scrambles it
        int before = turns.Count;
        app.Host.Drag(Screen(c, from), Screen(c, to), steps: 12);
        app.Host.RunSeconds(0.5);
        Assert.Equal(before, turns.Count);
        app.Host.Tap(app.Find<Button>("Play Again"));
        WaitScramble(app, c);
        Assert.False(c.GameWon);
    }

    [Fact]
    public void A_short_drag_goes_back_and_a_drag_beside_the_cube_orbits_without_turning()
    {
        var (app, c, turns) = Open();
        WaitScramble(app, c);
        turns.Clear();
        var f = FrontFace(c);
        var along = Math.Abs(f.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
        var from = f * 1.5f;
        // 0.4 units is too short to carry the layer to the next quarter. It settles back and is
        // still reported once, with zero quarters.
        app.Host.Drag(Screen(c, from), Screen(c, from + along * 0.4f), steps: 6);
        app.Host.RunSeconds(0.5);
        Assert.Equal(0, Assert.Single(turns).quarters);

        var rot = c.root!.LocalRotation;
        var size = app.Engine.Screen;
        // Starts at a twentieth of the screen's width, clear of the cube, so it moves the view.
        app.Host.Drag(new Vector2(size.Width * 0.05f, size.Height * 0.75f), new Vector2(size.Width * 0.4f, size.Height * 0.78f));
        app.Host.RunSeconds(0.6);
        Assert.NotEqual(rot, c.root.LocalRotation);
        // Still the one entry from the short drag, so orbiting reported nothing.
        Assert.Single(turns);
    }

    [Fact]
    public void Scramble_pressed_while_a_layer_is_held_or_settling_leaves_every_cube_where_the_model_says()
    {
        var (app, c, turns) = Open();
        WaitScramble(app, c);
        var f = FrontFace(c);
        var along = Math.Abs(f.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
        var from = f * 1.5f;
        // held half way through a quarter, a second finger presses Scramble
        app.Host.Drag(Screen(c, from), Screen(c, from + along * 1.2f), steps: 8, release: false);
        Assert.True(c.CurrentlyRotating);
        app.Host.Tap(app.Find<Button>("Scramble"), finger: 1);
        // The held finger is lifted after the press, so its release must not disturb the scramble.
        app.Host.Up(Screen(c, from + along * 1.2f)); app.Host.Frame();
        WaitScramble(app, c);
        // let go of a turn, and Scramble while it settles: the scramble still runs
        int before = turns.Count(t => t.scramble);
        app.Host.Drag(Screen(c, from), Screen(c, from + along * 2f), steps: 8);
        // No time is run between the release and this tap, so the layer is still settling.
        app.Host.Tap(app.Find<Button>("Scramble"));
        WaitScramble(app, c);
        // The exact number shows that the press was neither dropped nor run twice.
        Assert.Equal(before + TwistyCubeController.ScrambleTimes, turns.Count(t => t.scramble));
        for (int cube = 0; cube < CubeModel.CubeCount; cube++)
        {
            var t = c.cubes[cube];
            if (t == null) continue;
            Assert.True(Vector3.Distance(c.Model.CellOf(cube).Local, t.LocalPosition) < 1e-4f, $"cube {cube}");
        }
        // and each sticker is drawn facing the way the model says it faces
        for (int i = 0; i < CubeModel.StickerCount; i++)
        {
            // A cube can be in the right cell and still be turned wrongly. Rotating the sticker's
            // resting normal by its cube's rotation catches that.
            var drawn = Vector3.Transform(c.stickerNormals[i], c.cubes[c.Model.Stickers[i].Cube]!.LocalRotation);
            Assert.True(Vector3.Distance(CubeModel.Normal(c.Model.Stickers[i].direction), drawn) < 1e-3f, $"sticker {i}");
        }
    }

    [Fact]
    public void Two_fingers_zoom_within_bounds_and_ignore_tiny_changes()
    {
        var (app, c, _) = Open();
        var mid = new Vector2(app.Engine.Screen.Width / 2f, app.Engine.Screen.Height / 2f);
        // Puts fingers 1 and 2 at equal distances either side of the screen's middle and moves
        // them evenly, one frame a step. The arguments are half the gap, so the gap changes by
        // twice as much.
        void Pinch(float fromHalf, float toHalf, int steps)
        {
            app.Host.Down(mid - new Vector2(fromHalf, 0), 1); app.Host.Down(mid + new Vector2(fromHalf, 0), 2); app.Host.Frame();
            for (int i = 1; i <= steps; i++)
            {
                // The float difference is multiplied by i before the division, so no integer
                // division cuts the steps to zero.
                float h = fromHalf + (toHalf - fromHalf) * i / steps;
                app.Host.Move(mid - new Vector2(h, 0), 1); app.Host.Move(mid + new Vector2(h, 0), 2); app.Host.Frame();
            }
            app.Host.Up(mid - new Vector2(toHalf, 0), 1); app.Host.Up(mid + new Vector2(toHalf, 0), 2); app.Host.Frame();
        }
        Pinch(100, 102, 2); // 2 px a frame: inside the dead zone
        Assert.Equal(1f, c.Zoom);
        // Each finger moves 34 px a frame, so the gap grows by 68, well past the dead zone.
        Pinch(60, 400, 10);
        Assert.True(c.Zoom > 1.3f);
        Pinch(40, 900, 20);
        // Exact equality: the zoom stops on the bound itself however far the fingers go on.
        Assert.Equal(TwistyCubeController.MaxZoom, c.Zoom);
        Pinch(900, 20, 30);
        Assert.Equal(TwistyCubeController.MinZoom, c.Zoom);
    }

    [Fact]
    public void Only_the_stickers_that_face_the_camera_are_drawn()
    {
        var (app, c, _) = Open();
        app.Host.RunSeconds(0.3);
        var eye = Camera.Main!.Transform.Position;
        var shown = c.stickerRenderers.Where(r => r!.Visible).ToList();
        // From one full face to three full faces of nine stickers can be in view.
        Assert.InRange(shown.Count, 9, 27);
        for (int i = 0; i < c.stickerRenderers.Length; i++)
        {
            var r = c.stickerRenderers[i]!;
            // The stored normal is in the frame of the sticker's parent, so that transform takes
            // it to world space, where the camera position is.
            var n = r.Transform.Parent!.TransformDirection(c.stickerNormals[i]);
            // A sticker is visible exactly when its normal points to the camera's side of its own
            // plane.
            Assert.Equal(Vector3.Dot(n, eye - r.Transform.Position) > 0, r.Visible);
        }
    }

    [Fact]
    public void The_gyroscope_is_looked_up_at_the_switch_and_tilts_relative_to_the_view_at_switch_on()
    {
        var (app, c, _) = Open();
        app.Host.RunSeconds(0.5);
        var gyro = app.Engine.Input.Gyro;
        gyro.Present = false;
        app.Host.Tap(app.Find<Button>("Gyro"));
        // With no gyroscope present the switch stays off.
        Assert.False(c.GyroOn);

        // the desktop's gyroscope appears later, at rest on the identity: switching on keeps the view
        gyro.Present = true;
        gyro.Attitude = Quaternion.Identity;
        var view = c.root!.LocalRotation;
        app.Host.Tap(app.Find<Button>("Gyro"));
        Assert.True(c.GyroOn);
        app.Host.RunSeconds(0.5);
        // The dot product of two unit quaternions nears 1 as the rotations agree; 0.9999 allows
        // under two degrees.
        Assert.True(Quaternion.Dot(view, c.root.LocalRotation) > 0.9999f);

        gyro.Attitude = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        app.Host.RunSeconds(1);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // there because q and -q are the same rotation, and Min keeps a rounding error above 1
        // from giving NaN.
        float turned = 2 * MathF.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(view, c.root.LocalRotation))));
        Assert.InRange(turned, 0.35f, 0.45f);
    }

    /// <summary>A drag from one side of the front face to the other along one of its axes, in the cube's frame.</summary>
    private static (Vector3 from, Vector3 to) AcrossFront(TwistyCubeController c)
    {
        var f = FrontFace(c);
        var along = Math.Abs(f.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
        // With the top in front, the drag goes from (-1, 1.5, 0.9) to (1, 1.5, 0.9). The 0.9 along
        // the third axis keeps it in layer 2, away from the middle.
        var from = f * 1.5f - along * 1f + (Math.Abs(f.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY) * 0.9f;
        return (from, from + along * 2f);
    }

    /// <summary>Sets the model one front-face turn short of solved and makes that turn with a drag.</summary>
    private static void SolveWithOneDrag(TestApp app, TwistyCubeController c, List<(int axis, int layer, int quarters, bool scramble)> turns)
    {
        // Call it with the scramble finished and the game not yet won. The first drag is there to
        // learn which turn these points make, and the second makes that turn on the prepared
        // model.
        var (from, to) = AcrossFront(c);
        int before = turns.Count;
        app.Host.Drag(Screen(c, from), Screen(c, to), steps: 12);
        app.Host.RunSeconds(0.5);
        var turn = turns[before];
        c.Model.Reset();
        c.Model.Turn(turn.axis, turn.layer, -turn.quarters);
        app.Host.Drag(Screen(c, from), Screen(c, to), steps: 12);
        app.Host.RunSeconds(0.5);
        Assert.True(c.GameWon);
    }

    [Fact]
    public void The_timer_switch_flips_its_label_and_the_solve_time_runs_from_the_scramble_to_the_win()
    {
        var (app, c, turns) = Open();
        var timer = app.Find<Button>("Timer");
        var clock = c.clock!;
        Assert.Equal("Timer: OFF", c.timerLabel!.Text);
        Assert.False(clock.ActiveInHierarchy);
        app.Host.RunSeconds(1.5);
        Assert.Equal(0f, c.SolveTime); // the scramble is not timed
        WaitScramble(app, c);

        // The half second keeps the whole-second checks below away from a boundary.
        app.Host.RunSeconds(2.5);
        app.Host.Tap(timer);
        Assert.True(c.TimerOn);
        Assert.Equal("Timer: ON", c.timerLabel!.Text);
        Assert.False(clock.ActiveInHierarchy); // no timer is shown from the switch
        // The time already stands at 2 when the timer is switched on, so it runs with the switch
        // off too.
        Assert.Equal(2, (int)c.SolveTime);
        app.Host.RunSeconds(1);
        Assert.Equal(3, (int)c.SolveTime);

        // the win stops it, and after a win the rotation-mode switch is refused
        SolveWithOneDrag(app, c, turns);
        float atWin = c.SolveTime;
        app.Host.RunSeconds(1.5);
        Assert.Equal(atWin, c.SolveTime);
        app.Host.Tap(app.Find<Button>("Rotation Mode"));
        // True goes with the label Orbit: ON, despite the name, so the refused tap left orbiting
        // on.
        Assert.True(c.CameraDisable);

        // Play Again starts it over once the new scramble has run
        app.Host.Tap(app.Find<Button>("Play Again"));
        Assert.Equal(0f, c.SolveTime);
        WaitScramble(app, c);
        Assert.Equal(0, (int)c.SolveTime);
        app.Host.RunSeconds(1.2);
        Assert.Equal(1, (int)c.SolveTime);

        app.Host.Tap(timer);
        Assert.Equal("Timer: OFF", c.timerLabel!.Text);
        Assert.False(clock.ActiveInHierarchy);
    }

    [Fact]
    public void The_rotation_mode_switch_holds_the_view_still_under_a_drag_beside_the_cube()
    {
        var (app, c, turns) = Open();
        WaitScramble(app, c);
        turns.Clear();
        var mode = app.Find<Button>("Rotation Mode");
        var size = app.Engine.Screen;
        void DragBeside()
        {
            app.Host.Drag(new Vector2(size.Width * 0.05f, size.Height * 0.62f), new Vector2(size.Width * 0.4f, size.Height * 0.65f));
            app.Host.RunSeconds(0.6);
        }
        app.Host.Tap(mode);
        Assert.False(c.CameraDisable);
        Assert.Equal("Orbit: OFF", c.rotationLabel!.Text);
        var rot = c.root!.LocalRotation;
        DragBeside();
        // Exact equality, so the drag did not move the view at all.
        Assert.Equal(rot, c.root.LocalRotation);
        Assert.Empty(turns);

        app.Host.Tap(mode);
        Assert.Equal("Orbit: ON", c.rotationLabel!.Text);
        DragBeside();
        // The same drag now moves the view, which proves that the switch had held it and the drag
        // had not simply missed.
        Assert.NotEqual(rot, c.root.LocalRotation);
        Assert.Empty(turns);
    }
}
