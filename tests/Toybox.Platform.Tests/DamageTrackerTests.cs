/*
 * Checks which parts of the screen a DamageTracker reports as changed between one frame and the
 * next. The usual path is to build a settled scene with Build, note screen positions, change
 * something, call Step, and then ask the tracker for its rectangles, for Full or NothingChanged,
 * or whether a renderer meets a given area. The tracker compares each frame with the one before,
 * so one instance has to see all the frames of a scene, and a new object needs a couple of steps
 * before a later change can be judged alone. Positions are read before the change where the old
 * place matters, because the helpers report only where things are now.
 */
using System.Numerics;
using Toybox.Platform.Hosting;

namespace Toybox.Platform.Tests;

/// <summary>
/// The damaged rectangles of a frame: what changed is covered where it was and where it is, what
/// did not change is left out, and changes that reach every pixel damage the whole screen.
/// </summary>
public class DamageTrackerTests
{
    /// <summary>
    /// One scene with the tracker that watches it. Tests build a fresh one for each case, so that
    /// damage left by one change cannot make the next case pass.
    /// </summary>
    private sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public Camera Cam = null!;
        public MeshRenderer Left = null!, Right = null!;
        public Label Label = null!;
        public readonly DamageTracker Tracker = new();
        public readonly WidgetDrawList Widgets = new();

        /// <summary>
        /// Runs one frame and lets the tracker work out its damage; the tracker's answers hold for
        /// this latest frame until the next call.
        /// </summary>
        public void Step() => TestHost.FrameWithDamage(Host, Tracker, Widgets);

        /// <summary>
        /// Projects the renderer's centre as it stands now and drops the depth. The camera's
        /// ShakeOffset is not part of this projection.
        /// </summary>
        public Vector2 Screen(MeshRenderer r) { var p = Cam.WorldToScreenPoint(r.Transform.Position); return new Vector2(p.X, p.Y); }
    }

    /// <summary>Two small balls far apart on the left and right, and a label at the top.</summary>
    private static Fixture Build()
    {
        var s = new Fixture();
        s.Host = TestHost.Create(_ =>
        {
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.Transform.Position = new Vector3(0, 0, 10);
            s.Cam = camObj.AddComponent<Camera>();
            s.Left = Ball("Left", new Vector3(-2, -3, 0));
            s.Right = Ball("Right", new Vector3(2, 3, 0));
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            s.Label = new SceneObject("Label", canvas.Transform).AddComponent<Label>();
            s.Label.Layout(Anchor.Top, size: new Vector2(300, 80), offset: new Vector2(0, 60));
            s.Label.Text = "12";
        });
        // The first frame damages everything because there is nothing to compare it with. The
        // second finds the scene unchanged, so whatever a test changes next is the only source of
        // damage.
        s.Step();
        s.Step();
        return s;
    }

    /// <summary>
    /// A ball of radius 0.3 before scaling, the number behind the distances chosen in the tests.
    /// </summary>
    private static MeshRenderer Ball(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(0.3f);
        return r;
    }

    /// <summary>
    /// True when at least one rectangle holds the point. An empty list gives false, so a check that
    /// a point is not covered says little unless another check shows that something was damaged.
    /// </summary>
    private static bool Covers(ReadOnlySpan<Rect> rects, Vector2 p)
    {
        foreach (var r in rects) if (r.Contains(p)) return true;
        return false;
    }

    [Fact]
    public void A_frame_where_nothing_moved_damages_nothing_and_the_first_frame_everything()
    {
        var s = new Fixture();
        // A camera alone is enough here, since even an empty scene has to be drawn in full once.
        s.Host = TestHost.Create(_ => { new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(); });
        s.Step();
        Assert.True(s.Tracker.Full);
        s = Build();
        Assert.True(s.Tracker.NothingChanged);
    }

    [Fact]
    public void A_moved_renderer_damages_where_it_was_and_where_it_is_and_nothing_far_from_it()
    {
        var s = Build();
        // Must be read before the move, because Screen looks at the current transform.
        var before = s.Screen(s.Left);
        // The shift of 0.8 is more than the ball's width of 0.6, so a box round only the old or
        // only the new place would miss the centre of the other.
        s.Left.Transform.Position += new Vector3(0.8f, 0, 0);
        s.Step();
        var after = s.Screen(s.Left);
        Assert.False(s.Tracker.Full);
        Assert.True(Covers(s.Tracker.Rects, before) && Covers(s.Tracker.Rects, after));
        Assert.False(Covers(s.Tracker.Rects, s.Screen(s.Right)), "the other ball did not move");
        Assert.False(Covers(s.Tracker.Rects, s.Label.ScreenRect.Center));
        // the renderer knows where it is for the culling of the next pass
        Assert.True(s.Tracker.Meets(s.Left, new Rect(after.X - 1, after.Y - 1, 2, 2)));
        // The small square stands for the area of a later pass: the moved ball has to be drawn in
        // it, and the ball on the far side can be skipped.
        Assert.False(s.Tracker.Meets(s.Right, new Rect(after.X - 1, after.Y - 1, 2, 2)));
    }

    [Fact]
    public void Changes_that_come_and_go_damage_their_place()
    {
        // (what changes, where it must be damaged)
        var cases = new (Action<Fixture> change, Func<Fixture, Vector2> at)[]
        {
            (s => s.Label.Text = "13", s => s.Label.ScreenRect.Center),
            (s => s.Label.SceneObject.SetActive(false), s => s.Label.ScreenRect.Center),
            (s => s.Right.SceneObject.Destroy(), s => s.Screen(s.Right)),
            (s => s.Right.Material.Color = Color.Hex("#ff0000"), s => s.Screen(s.Right)),
            (s => s.Right.Visible = false, s => s.Screen(s.Right)),
        };
        foreach (var (change, at) in cases)
        {
            var s = Build();
            // Read before the change, since some of the changes hide or destroy the very object
            // that is asked for its place.
            var p = at(s);
            change(s);
            s.Step();
            Assert.False(s.Tracker.Full);
            Assert.True(Covers(s.Tracker.Rects, p), $"damaged at {p}");
            // The old place is damaged only once. A tracker that failed to take over the new state
            // would report the same change again here.
            s.Step();
            Assert.True(s.Tracker.NothingChanged, "and the frame after is still");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Paint_on_a_sprite_damages_the_painted_part_of_it_and_not_the_rest(bool flipped)
    {
        var s = Build();
        var sprite = new SceneObject("Page").AddComponent<SpriteRenderer>();
        // 200 by 100 pixels shown at 4 by 2 units makes 50 pixels to a unit.
        var page = new Texture(200, 100);
        sprite.Texture = page;
        sprite.Size = new Vector2(4, 2);
        sprite.FlipX = flipped;
        s.Step();
        s.Step();
        // a dab in the picture's top-left corner
        page.Span(10, 10, 10).Fill(0xff0000ffu);
        // Names the ten pixels just written in row 10, which is what lets the damage stay smaller
        // than the whole page.
        page.MarkChanged(new PixelRect(10, 10, 10, 1));
        s.Step();
        Assert.False(s.Tracker.Full);
        var cam = s.Cam;
        // Turns a place in the picture, given as fractions from its top-left corner, into a screen
        // point. The middle of the dab is u = 0.075, v = 0.105, which gives y = 0.79 and x = -1.7,
        // or x = 1.7 when flipped. Damage that ignored the flip would therefore fall on the wrong
        // side.
        Vector2 At(float u, float v)
        {
            // the page spans x -2..2 and y -1..1 about its centre; row 0 of the picture at the top
            float x = (flipped ? 1 - u : u) * 4 - 2, y = 1 - v * 2;
            var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return new Vector2(p.X, p.Y);
        }
        Assert.True(Covers(s.Tracker.Rects, At(15 / 200f, 10.5f / 100f)), "the dab");
        Assert.False(Covers(s.Tracker.Rects, At(0.9f, 0.9f)), "the far corner did not change");
        // the page was clear before, so it covered nothing; now it is drawn where the dab is
        var dab = At(15 / 200f, 10.5f / 100f);
        // Meets takes a MeshRenderer, so the one on the sprite's own object is asked for.
        Assert.True(s.Tracker.Meets(sprite.SceneObject.GetComponent<MeshRenderer>()!, new Rect(dab.X - 1, dab.Y - 1, 2, 2)));
        s.Step();
        Assert.True(s.Tracker.NothingChanged);
    }

    [Fact]
    public void Particles_of_bursts_far_apart_damage_round_each_burst_and_not_between_them()
    {
        var s = Build();
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Slow sparks without gravity stay close to their burst during the few frames run here,
        // and a lifetime of 2 outlasts them, so none vanishes before Clear.
        ps.Settings = new ParticleSettings { Speed = 0.5f, SpeedJitter = 0, Lifetime = 2, Gravity = Vector3.Zero, Size = 0.1f };
        s.Step();
        ps.Emit(new Vector3(-1.5f, -2.5f, 0), 10);
        ps.Emit(new Vector3(1.5f, 2.5f, 0), 10);
        s.Step();
        // By this second step the sparks exist in both frames compared, so the damage comes from
        // their drifting and not from their first appearance.
        s.Step();
        Vector2 At(float x, float y) { var p = s.Cam.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(p.X, p.Y); }
        Assert.False(s.Tracker.Full);
        foreach (ref readonly var p in ps.Particles)
        {
            var q = s.Cam.WorldToScreenPoint(p.Position);
            Assert.True(Covers(s.Tracker.Rects, new Vector2(q.X, q.Y)), "every spark");
        }
        // The bursts lie opposite each other about the origin, so a single box round both would
        // have this point in its middle.
        Assert.False(Covers(s.Tracker.Rects, At(0, 0)), "the empty middle");
        // gone: where they were is damaged once more, then nothing
        ps.Clear();
        s.Step();
        // Clear leaves no particles to measure, so these places can only come from what the
        // tracker kept of the previous frame.
        Assert.True(Covers(s.Tracker.Rects, At(-1.5f, -2.5f)) && Covers(s.Tracker.Rects, At(1.5f, 2.5f)));
        s.Step();
        Assert.True(s.Tracker.NothingChanged);
    }

    [Theory]
    [InlineData(true, false)]   // a round picture turning: only the disc's box, not the turned quad's corners
    [InlineData(false, true)]   // a picture filling its square: its corners sweep that far
    public void A_turning_sprite_damages_what_its_picture_covers(bool round, bool reachesCorners)
    {
        var s = Build();
        var sprite = new SceneObject("Disc").AddComponent<SpriteRenderer>();
        var pic = new Texture(64, 64);
        // Pixel centres lie at half steps, hence the 0.5. The round picture is a disc of radius 30
        // about (32, 32), leaving a clear rim; at 32 pixels to a unit it reaches 30 / 32 = 0.94
        // units. Otherwise all 64 by 64 pixels are filled.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (!round || (x + 0.5f - 32) * (x + 0.5f - 32) + (y + 0.5f - 32) * (y + 0.5f - 32) <= 30 * 30)
                    pic.Pixels[y * 64 + x] = 0xffffffffu;
        pic.MarkChanged();
        sprite.Texture = pic;
        sprite.Size = new Vector2(2, 2);
        // An eighth of a turn puts the square's corners on the axes, 1.41 units out, where the
        // last check looks for them.
        sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        s.Step();
        s.Step();
        // A further 0.1 radians is enough to count as a change while a corner stays close to the X
        // axis.
        sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4 + 0.1f);
        s.Step();
        Assert.False(s.Tracker.Full);
        Vector2 At(float x, float y) { var p = s.Cam.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(p.X, p.Y); }
        // the disc reaches 0.94 units from the middle, the turned square's corners 1.41
        Assert.True(Covers(s.Tracker.Rects, At(0.92f, 0)), "the picture's edge");
        Assert.True(Covers(s.Tracker.Rects, At(0, -0.92f)), "the picture's edge");
        // 1.25 lies between the disc's reach of 0.94 and the corners' 1.41, so it is damaged only
        // when the picture fills its square.
        Assert.Equal(reachesCorners, Covers(s.Tracker.Rects, At(1.25f, 0)));
    }

    [Fact]
    public void A_mesh_blended_in_one_place_damages_that_place_and_a_whole_change_the_whole_mesh()
    {
        var s = Build();
        // a film across the view with a bump of its own at each end, as bubbles sit on a sheet
        var pos = new List<Vector3> { new(-1.9f, -1, 0), new(1.9f, -1, 0), new(1.9f, 1, 0), new(-1.9f, 1, 0) };
        var idx = new List<int> { 0, 1, 2, 0, 2, 3 };
        // Each bump has four vertices of its own, a centre and three round it, set just in front
        // of the film. Sharing none with the film means that moving a centre changes only that
        // bump's triangles.
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            // Index of this bump's centre: 4 for the left one, after the film's four corners, and
            // 8 for the right. The targets below name these two numbers.
            int c = pos.Count;
            pos.Add(new Vector3(x, 0, 0.01f));
            // Steps of 2.1 radians are close to a third of a turn, so the three points form a
            // nearly even triangle.
            for (int k = 0; k < 3; k++) pos.Add(new Vector3(x + 0.3f * MathF.Cos(k * 2.1f), 0.3f * MathF.Sin(k * 2.1f), 0.01f));
            // A fan about the centre: (4, 5, 6), (4, 6, 7), (4, 7, 5) for the left bump. The
            // remainder brings the last triangle back to the first outer point.
            for (int k = 0; k < 3; k++) idx.AddRange(new[] { c, c + 1 + k, c + 1 + (k + 1) % 3 });
        }
        var sheet = new MorphMesh(new Mesh("Sheet", pos.ToArray(), new Vector3[pos.Count], idx.ToArray()), weldSeams: false);
        sheet.AddTarget("Left bump", new[] { 4 }, new[] { new Vector3(0, 0.2f, 0.5f) });
        sheet.AddTarget("Right bump", new[] { 8 }, new[] { new Vector3(0, 0.2f, 0.5f) });
        var o = new SceneObject("Sheet");
        o.AddComponent<MorphBlender>().Morph = sheet;
        s.Step();
        s.Step();
        Assert.True(s.Tracker.NothingChanged);

        Vector2 At(Vector3 p) { var q = s.Cam.WorldToScreenPoint(p); return new Vector2(q.X, q.Y); }
        // A weight of 100 applies the target in full, moving vertex 4 by (0, 0.2, 0.5).
        sheet.SetWeight(0, 100);
        s.Step();
        // the left bump where it was and where it is, not the right one nor the film between
        Assert.False(s.Tracker.Full);
        Assert.True(Covers(s.Tracker.Rects, At(new Vector3(-1.5f, 0, 0))) && Covers(s.Tracker.Rects, At(new Vector3(-1.5f, 0.2f, 0.5f))));
        Assert.False(Covers(s.Tracker.Rects, At(new Vector3(1.5f, 0, 0))));
        // This point is on the film but above both bumps, which reach only about 0.3 from their
        // centres.
        Assert.False(Covers(s.Tracker.Rects, At(new Vector3(0, 0.8f, 0))));
        s.Step();
        Assert.True(s.Tracker.NothingChanged);

        // an edit that says nothing of where it was: the whole sheet
        sheet.Mesh.MarkChanged(MeshStreams.Positions);
        s.Step();
        // The same two points that had to stay undamaged after the blend must be covered now.
        Assert.True(Covers(s.Tracker.Rects, At(new Vector3(1.5f, 0, 0))) && Covers(s.Tracker.Rects, At(new Vector3(0, 0.8f, 0))));
        s.Host.Quit();
    }

    [Fact]
    public void A_renderer_reaching_behind_the_camera_is_taken_to_cover_the_whole_screen()
    {
        var s = Build();
        var floor = Ball("Floor", new Vector3(0, -2, 5));
        // The length of 60 makes the ball reach 0.3 x 60 = 18 units each way from z = 5, well past
        // the camera at z = 10. Its flat shape at y = -2 keeps it below the camera.
        floor.Transform.LocalScale = new Vector3(4, 0.1f, 60);
        s.Step();
        Assert.True(s.Tracker.Full);
        // Nothing changes in this frame; what counts is what the tracker remembers of the floor.
        // The two squares asked about lie far apart, so no ordinary small extent would meet both.
        s.Step();
        // its screen extent cannot be known from its box: drawn in every pass
        Assert.True(s.Tracker.Meets(floor, new Rect(10, 10, 2, 2)));
        Assert.True(s.Tracker.Meets(floor, new Rect(300, 900, 2, 2)));
    }

    [Fact]
    public void A_new_view_damages_the_world_where_it_was_and_is_but_not_the_widgets()
    {
        var cases = new Action<Fixture>[]
        {
            s => s.Cam.Transform.Position += new Vector3(0.6f, 0, 0),
            s => s.Cam.ShakeOffset = new Vector3(0.3f, 0, 0),
            s => s.Cam.FieldOfView += 20,
        };
        foreach (var change in cases)
        {
            var s = Build();
            // Both balls are noted although neither moves in the world, since a new view shifts
            // them on the screen.
            var before = (s.Screen(s.Left), s.Screen(s.Right));
            change(s);
            s.Step();
            Assert.False(s.Tracker.Full);
            var shake = s.Cam.ShakeOffset;
            // WorldToScreenPoint leaves the shake out, so the camera is moved by it just for
            // measuring. It is put back before another frame runs, and the tracker never sees the
            // move.
            s.Cam.Transform.Position += shake; // where the shaken view shows them
            var after = (s.Screen(s.Left), s.Screen(s.Right));
            s.Cam.Transform.Position -= shake;
            var screen = new Rect(0, 0, s.Host.Engine.Screen.Width, s.Host.Engine.Screen.Height);
            // A new view can carry a ball off the screen, and a point out there need not be
            // covered.
            foreach (var p in new[] { before.Item1, before.Item2, after.Item1, after.Item2 })
                if (screen.Contains(p)) Assert.True(Covers(s.Tracker.Rects, p), $"{p}");
            Assert.False(Covers(s.Tracker.Rects, s.Label.ScreenRect.Center), "the label did not move");
            // and what did not change is measured again under the new view, so later passes cull it right
            Assert.True(s.Tracker.Meets(s.Right, new Rect(after.Item2.X - 1, after.Item2.Y - 1, 2, 2)));
        }
    }

    [Fact]
    public void The_background_or_another_camera_damages_the_whole_screen()
    {
        // The last case puts the new camera exactly where the old one was, so it is the change of
        // camera and not of view that must count. It also stores the new camera in the fixture.
        var cases = new Action<Fixture>[]
        {
            s => s.Cam.BackgroundTop = Color.Hex("#000000"),
            s => s.Cam.DrawGradient = !s.Cam.DrawGradient,
            s => { s.Cam.SceneObject.Destroy(); var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }; o.Transform.Position = new Vector3(0, 0, 10); s.Cam = o.AddComponent<Camera>(); },
        };
        foreach (var change in cases)
        {
            var s = Build();
            change(s);
            s.Step();
            Assert.True(s.Tracker.Full);
        }
    }

    [Fact]
    public void Many_scattered_changes_stay_within_a_few_rectangles_and_a_large_change_is_the_whole_screen()
    {
        var s = Build();
        var balls = new List<MeshRenderer>();
        // A grid of four columns from x = -1.5 to 1.5 and three rows at y = -3, 0 and 3; ball 5,
        // for example, is at (-0.5, 0).
        for (int i = 0; i < 12; i++) balls.Add(Ball("B" + i, new Vector3(-1.5f + (i % 4) * 1f, -3 + (i / 4) * 3f, 0)));
        s.Step();
        s.Step();
        foreach (var b in balls) b.Transform.Position += new Vector3(0, 0.05f, 0);
        s.Step();
        Assert.False(s.Tracker.Full);
        // There are twelve separate changes, and where they outnumber MaxRects they have to share
        // rectangles. The loop below checks that no ball is lost by that.
        Assert.InRange(s.Tracker.Rects.Length, 1, DamageTracker.MaxRects);
        foreach (var b in balls) Assert.True(Covers(s.Tracker.Rects, s.Screen(b)), $"{s.Screen(b)} in {string.Join(" ", s.Tracker.Rects.ToArray())}");

        // The radius becomes 0.3 x 40 = 12, while the camera is about 10.6 from the ball's centre,
        // so the ball surrounds the camera.
        s.Left.Transform.LocalScale = new Vector3(40, 40, 40);
        s.Step();
        Assert.True(s.Tracker.Full);
    }

    [Fact]
    public void Changes_over_most_of_the_screen_become_one_rectangle_that_leaves_out_what_lies_beyond_them()
    {
        var s = Build();
        // a band of large balls across the middle of the screen, all moving; the label above them is still
        var balls = new List<MeshRenderer>();
        // Two columns at x = -1.1 and 1.1 and three rows at y = 1.4, -0.6 and -2.6. Scaled to a
        // radius of 1.08, the balls almost touch sideways and overlap from row to row, filling a
        // block with hardly a gap.
        for (int i = 0; i < 6; i++)
        {
            var b = Ball("B" + i, new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 1.4f - (i / 2) * 2f, 0));
            b.Transform.LocalScale = new Vector3(3.6f, 3.6f, 3.6f);
            balls.Add(b);
        }
        s.Step();
        s.Step();
        foreach (var b in balls) b.Transform.Position += new Vector3(0.02f, 0, 0);
        s.Step();
        // Adding up the areas would count overlaps twice, but the check below allows only one
        // rectangle, so the sum is its true area.
        float screen = s.Host.Engine.Screen.Width * s.Host.Engine.Screen.Height, area = 0;
        foreach (var r in s.Tracker.Rects) area += r.Width * r.Height;
        Assert.False(s.Tracker.Full);
        Assert.Equal(1, s.Tracker.Rects.Length);
        // Places the scene between the two limits, where the damage is one rectangle but not yet
        // the full screen. Changing either constant, or the size of the balls, can move the scene
        // out of that range.
        Assert.InRange(area / screen, DamageTracker.FullShare, DamageTracker.WholeShare);
        foreach (var b in balls) Assert.True(Covers(s.Tracker.Rects, s.Screen(b)));
        Assert.False(Covers(s.Tracker.Rects, s.Label.ScreenRect.Center), "the label above them");
    }

    [Fact]
    public void A_change_to_a_parent_widget_damages_its_child_also_where_the_child_reaches_past_it()
    {
        // (what changes on the card, whose badge hangs out past its right edge)
        var cases = new (string what, Action<Panel> change)[]
        {
            ("fading", card => card.Alpha = 0.5f),
            ("moved", card => card.Layout(Anchor.Center, size: new Vector2(200, 100), offset: new Vector2(-40, 30))),
            ("scaled", card => card.Scale = 0.8f),
            ("hidden", card => card.SceneObject.SetActive(false)),
        };
        foreach (var (what, change) in cases)
        {
            var s = Build();
            // The label's parent is the canvas, so the card becomes a widget beside the label.
            var card = new SceneObject("Card", s.Label.Transform.Parent).AddComponent<Panel>();
            card.Layout(Anchor.Center, size: new Vector2(200, 100), offset: Vector2.Zero);
            var badge = new SceneObject("Badge", card.Transform).AddComponent<Label>();
            badge.Text = "new";
            // The pivot is the middle of the badge's left edge, so that edge lies 30 past the
            // card's right edge. Measured from the card's centre the badge runs from 130 to 250.
            badge.Layout(Anchor.Right, size: new Vector2(120, 60), offset: new Vector2(30, 0), pivot: new Vector2(0, 0.5f));
            s.Step();
            s.Step();
            // Guards the test itself: rectangles grown by the margin on both sides must still not
            // meet, or damage to the card alone could cover part of the badge.
            Assert.True(badge.ScreenRect.X > card.ScreenRect.Right + 2 * DamageTracker.Margin, "the badge lies wholly past the card");
            var before = badge.ScreenRect.Center;
            // Only the card is touched. The badge's own settings stay the same, so its damage has
            // to follow from its parent.
            change(card);
            s.Step();
            Assert.False(s.Tracker.Full);
            Assert.True(Covers(s.Tracker.Rects, before), $"{what}: the badge where it was");
            // Hiding the card also makes the badge inactive, and then there is no new place to
            // check.
            if (badge.SceneObject.ActiveInHierarchy) Assert.True(Covers(s.Tracker.Rects, badge.ScreenRect.Center), $"{what}: the badge where it is");
        }
    }
}
