/*
 * Checks the physics world through a headless host: contacts and triggers, ray casts and overlaps,
 * collider shapes and rescaling, joints, locked axes, pointer picking and the SmoothDamp helper.
 * Box makes a collider without a body, which stays put; Ball makes a sphere with a RigidBody.
 * Neither takes a host, so a test creates its host first and then the objects. Time advances
 * through Frame or RunSeconds, and new objects are usually given a frame before they are queried.
 * Counter and Holder record callbacks, which the tests compare with exact counts.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Platform.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Counts the collision and trigger callbacks its object receives. LastTag is written by both
    /// kinds of enter, so it names whichever came last, while LastSpeed comes from collisions
    /// alone. Wants is None because there is no per-frame work.
    /// </summary>
    private sealed class Counter : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public int Enters, Exits, TriggerEnters, TriggerExits;
        public string? LastTag;
        public float LastSpeed;
        protected override UpdateKinds Wants => UpdateKinds.None;
        public void OnCollisionEnter(in Collision c) { Enters++; LastTag = c.Tag; LastSpeed = c.RelativeSpeed; }
        public void OnCollisionExit(in Collision c) => Exits++;
        public void OnTriggerEnter(Collider other) { TriggerEnters++; LastTag = other.SceneObject.Tag; }
        public void OnTriggerExit(Collider other) => TriggerExits++;
    }

    /// <summary>
    /// Builds a static collider: no RigidBody is added, so the object moves when a test sets its
    /// transform and not by itself.
    /// </summary>
    private static SceneObject Box(Vector3 at, Vector3 size, string tag = "Block", int layer = 0)
    {
        var o = new SceneObject("box") { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Adds the collider before the body and returns the body, from which tests reach the object
    /// and its transform.
    /// </summary>
    private static RigidBody Ball(Vector3 at, float radius = 0.5f)
    {
        var o = new SceneObject("ball") { Tag = "Ball" };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_dropped_ball_comes_to_rest_on_a_box_and_its_contact_begins_and_ends_once()
    {
        var host = TestHost.Create();
        Box(Vector3.Zero, new Vector3(4, 1, 4));
        var ball = Ball(new Vector3(0, 3, 0));
        var counter = ball.SceneObject.AddComponent<Counter>();
        host.RunSeconds(3);
        Assert.Equal(1.0f, ball.Transform.Position.Y, 1); // box top 0.5 + radius 0.5
        Assert.True(ball.Velocity.Length() < 0.05f);
        // Lying on the box for the rest of the three seconds must not raise a second enter.
        Assert.Equal((1, 0), (counter.Enters, counter.Exits));
        Assert.Equal("Block", counter.LastTag);
        Assert.True(counter.LastSpeed > 3, $"impact speed {counter.LastSpeed}");

        // From a height of 20, 0.2 seconds is too short to fall back onto the box, so the exit is
        // counted without a second enter.
        ball.Transform.Position = new Vector3(0, 20, 0); // taken away by code
        host.RunSeconds(0.2);
        Assert.Equal((1, 1), (counter.Enters, counter.Exits));
    }

    [Fact]
    public void Between_steps_a_body_is_posed_on_its_way_through_the_last_one_and_the_world_steps_as_if_it_were_not()
    {
        // Neither ball is told its host, so each is created after its own host and before the next
        // host is made. Both fall for the same half second, which makes the plain run the
        // reference for the posed one.
        RigidBody Falling(HeadlessHost h) { var b = Ball(new Vector3(0, 10, 0)); h.RunSeconds(0.5); return b; }
        var posed = TestHost.Create();
        posed.Engine.Physics.DrawBetweenSteps = true;
        var ball = Falling(posed);
        var plain = TestHost.Create();
        var alone = Falling(plain);
        float step = posed.Engine.Time.FixedDeltaTime;
        for (int i = 0; i < 20; i++)
        {
            posed.Frame(); plain.Frame();
            // the body holds the stepped pose, the transform a pose part of the way there
            Assert.Equal(alone.Position, ball.Position);
            Assert.Equal(alone.Velocity, ball.Velocity);
            float fraction = posed.Engine.Time.FixedStepFraction;
            float from = ball.Position.Y - ball.Velocity.Y * step; // where the last step began, near enough
            // Blends from the start of the last step to its end: with a fraction of 0.25 the
            // transform stands a quarter of the way to ball.Position.
            Assert.Equal(from + (ball.Position.Y - from) * fraction, ball.Transform.Position.Y, 2);
            // Without DrawBetweenSteps the transform and the body hold the same pose.
            Assert.Equal(alone.Transform.Position, alone.Position);
        }

        // placed by code: drawn where it was put, and the next step starts from there
        ball.Transform.Position = new Vector3(3, 4, 0);
        posed.Frame();
        Assert.InRange(ball.Position.Y, 3.5f, 4f);
        Assert.Equal(3, ball.Position.X, 3);
        // a teleport just before a frame that runs no step is drawn where it went, not on its way there
        int steps = 0;
        posed.Engine.Physics.Stepped += _ => steps++;
        // Runs frames until little time is left over towards the next step, so that the coming
        // frame ends before a step falls due. The cap of 12 keeps the loop finite, and the assert
        // after it catches a run that did not get there.
        for (int i = 0; i < 12 && posed.Engine.Time.FixedStepFraction > 0.1f; i++) posed.Frame();
        Assert.True(posed.Engine.Time.FixedStepFraction <= 0.1f);
        ball.Teleport(new Vector3(-3, 6, 0), Quaternion.Identity);
        // Steps taken while looking for that moment are dropped, which leaves the count to the one
        // frame below.
        steps = 0;
        posed.Frame();
        Assert.Equal(0, steps);
        Assert.Equal(new Vector3(-3, 6, 0), ball.Transform.Position);

        // a body that did not move in its step is left alone
        var still = Ball(new Vector3(-3, 0, 0));
        still.IsKinematic = true;
        // The first run lets the new body settle in. The version is read after it, so the
        // comparison covers the second run alone.
        posed.RunSeconds(0.1);
        int version = still.Transform.Version;
        posed.RunSeconds(0.1);
        Assert.Equal(version, still.Transform.Version);
    }

    [Fact]
    public void Triggers_report_kinematic_and_dynamic_bodies_once_on_the_way_in_and_out()
    {
        var host = TestHost.Create();
        var zone = Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1), tag: "Hole");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneCounter = zone.AddComponent<Counter>();
        var mover = Ball(new Vector3(-3, 0, 0), 0.2f);
        mover.IsKinematic = true;
        var moverCounter = mover.SceneObject.AddComponent<Counter>();
        // Slides the ball from x = -3 to 3, a tenth at a time, with two frames at each place. The
        // box reaches 0.5 and the ball 0.2, so they overlap while x is between -0.7 and 0.7, one
        // unbroken stretch: one enter and one exit.
        for (int i = 0; i <= 60; i++)
        {
            mover.MovePosition(new Vector3(-3 + i * 0.1f, 0, 0));
            host.Frame(2);
        }
        Assert.Equal((1, 1), (zoneCounter.TriggerEnters, zoneCounter.TriggerExits));
        // Both sides of the overlap are told, each receiving the other's collider, which is how
        // the mover reads the zone's tag.
        Assert.Equal((1, 1), (moverCounter.TriggerEnters, moverCounter.TriggerExits));
        Assert.Equal("Hole", moverCounter.LastTag);
        Assert.Equal(0, moverCounter.Enters); // a trigger never makes a contact
    }

    [Theory]
    [InlineData(9, "front")]   // layers 0 and 3
    [InlineData(8, "back")]    // layer 3 only: the front box on layer 0 is skipped
    [InlineData(2, null)]      // layer 1: nothing there
    public void Ray_casts_see_only_the_layers_in_their_mask(int mask, string? expected)
    {
        var host = TestHost.Create();
        Box(new Vector3(0, 0, 2), Vector3.One, layer: 0).Name = "front";
        Box(new Vector3(0, 0, -2), Vector3.One, layer: 3).Name = "back";
        host.Frame();
        // Bit n of the mask stands for layer n, so 9 = 1 + 8 means layers 0 and 3. The ray starts
        // at z = 10 and travels towards -z, so the box at z = 2 is met first when its layer is in
        // the mask.
        bool any = host.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), out var hit, 1000, mask);
        Assert.Equal(expected, any ? hit.SceneObject.Name : null);
        if (expected == "front")
        {
            // The front box spans z from 1.5 to 2.5, so its near face is 10 - 2.5 = 7.5 from the
            // ray's start, and its normal points back at the ray.
            Assert.Equal(2.5f, hit.Point.Z, 3);
            Assert.Equal(7.5f, hit.Distance, 3);
            Assert.Equal(1, hit.Normal.Z, 3);
        }
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_hit_where_it_now_is_and_sphere_overlaps_find_it()
    {
        var host = TestHost.Create();
        var box = Box(Vector3.Zero, Vector3.One);
        host.Frame();
        box.Transform.Position = new Vector3(5, 0, 0);
        // No frame runs between the move and these casts, so the new position has to count at once
        // and not from the next step.
        Assert.False(host.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), out _));
        Assert.True(host.Engine.Physics.Raycast(new Ray(new Vector3(5, 0, 10), -Vector3.UnitZ), out _));
        var found = new List<Collider>();
        // The box's near side is at x = 4.5. A sphere at 3 with radius 1 ends at 4 and misses; one
        // at 4 with radius 0.6 reaches 4.6 and finds it.
        Assert.Equal(0, host.Engine.Physics.OverlapSphere(new Vector3(3, 0, 0), 1f, found));
        Assert.Equal(1, host.Engine.Physics.OverlapSphere(new Vector3(4, 0, 0), 0.6f, found));
    }

    [Theory]
    // kind, the centre's height and the top's height at scale 1 (every side 1 from the centre)
    [InlineData("sphere", 0f, 1f)]
    [InlineData("box", 0f, 1f)]
    [InlineData("sphere off centre", 0.5f, 1.5f)]
    [InlineData("cylinder", 0f, 1f)]
    [InlineData("capsule off centre", 0.5f, 2.5f)]
    public void A_static_collider_that_shrinks_and_grows_is_met_at_its_new_size_and_resized_without_allocating(string kind, float centreY, float topY)
    {
        var host = TestHost.Create();
        var o = new SceneObject(kind);
        var centre = new Vector3(0, centreY, 0);
        // The first word of the name picks the shape. The box and cylinder rows have a centre
        // height of 0, so their cases set no centre; a row with an offset for either would need it
        // set here.
        switch (kind.Split(' ')[0])
        {
            case "sphere": var sc = o.AddComponent<SphereCollider>(); sc.Radius = 1f; sc.Center = centre; break;
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(2); break;
            case "cylinder": var cy = o.AddComponent<CylinderCollider>(); cy.Radius = 1f; cy.Height = 2f; break;
            // A capsule's Height counts its round ends: height 4 about a centre at 0.5 puts the
            // top at 0.5 + 2 = 2.5.
            default: var cc = o.AddComponent<CapsuleCollider>(); cc.Radius = 1f; cc.Height = 4f; cc.Center = centre; break;
        }
        host.Frame();
        var w = host.Engine.Physics;
        // Aims along z at x = 0.8, level with the scaled centre. The shape's half width equals the
        // scale, so 1.2 is hit while 0.5 and 0.3 let the ray pass.
        Ray Edge(float scale) => new(new Vector3(0.8f, centreY * scale, 10), -Vector3.UnitZ);
        Assert.True(w.Raycast(Edge(1), out _));
        foreach (var (scale, hit) in new[] { (0.5f, false), (1.2f, true), (0.3f, false) })
        {
            o.Transform.LocalScale = new Vector3(scale);
            host.Frame();
            Assert.Equal(hit, w.Raycast(Edge(scale), out _));
            // The cast from above checks the scaled offset as well as the size: the capsule at
            // scale 0.5 tops out at 2.5 x 0.5 = 1.25.
            Assert.True(w.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var top));
            Assert.Equal(topY * scale, top.Point.Y, 3);
        }
        // a squash animated every frame refits the shape it has
        var allocations = ThreadAllocations.Start();
        // Scales run from 0.6 to 1.19, a new size each frame. The resizes above came before the
        // counter started, so work done on a first resize is not counted.
        for (int i = 0; i < 60; i++)
        {
            o.Transform.LocalScale = new Vector3(0.6f + 0.01f * i);
            host.Frame();
        }
        Assert.Equal(0, allocations.Stop());
    }

    /// <summary>
    /// A collider switched off and on again (a brick's cut face, a lid) keeps its shape and its
    /// follower body: it is met where it was, a box on a body still rests on it, and the switching
    /// allocates nothing, at the scale it has when switched on; one resized while off is built anew.
    /// </summary>
    [Fact]
    public void A_collider_switched_off_and_on_is_met_again_without_allocating()
    {
        var host = TestHost.Create();
        var wall = new SceneObject("wall");
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector3(2);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(5, 0, 0);
        var lid = new SceneObject("lid", crate.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        var lidBox = lid.AddComponent<BoxCollider>();
        // The crate has no collider of its own; the lid on its child belongs to this kinematic
        // body. One collider without a body and one carried by a body are thus switched together.
        crate.AddComponent<RigidBody>().IsKinematic = true;
        host.Frame();
        var w = host.Engine.Physics;
        // A hit counts when it lies above 0.4, which both the wall's top at y = 1 and the lid,
        // centred at y = 1, satisfy.
        bool Hits(float x) => w.Raycast(new Ray(new Vector3(x, 10, 0), -Vector3.UnitY), out var hit) && hit.Point.Y > 0.4f;
        // Gives each change a frame before casting, and checks both states at x = 0 for the wall
        // and x = 5 for the lid.
        void Toggle()
        {
            wallBox.Enabled = false; lidBox.Enabled = false;
            host.Frame();
            Assert.False(Hits(0)); Assert.False(Hits(5));
            wallBox.Enabled = true; lidBox.Enabled = true;
            host.Frame();
            Assert.True(Hits(0)); Assert.True(Hits(5));
        }
        // A first round outside the measurement, so that first-use allocations are over before
        // counting starts.
        Toggle();
        var allocations = ThreadAllocations.Start();
        for (int i = 0; i < 5; i++)
        {
            wallBox.Enabled = false; lidBox.Enabled = false; host.Frame();
            wallBox.Enabled = true; lidBox.Enabled = true; host.Frame();
        }
        Assert.Equal(0, allocations.Stop());
        // The measured rounds cast no rays, so this confirms that both colliders still vanish and
        // return after them.
        Toggle();
        // switched on again at another scale (a brick popping in from small): the kept shape is refitted
        wallBox.Enabled = false;
        wall.Transform.LocalScale = new Vector3(0.5f);
        allocations = ThreadAllocations.Start();
        wallBox.Enabled = true;
        // Covers the switching on alone, since the scale was set before the counter started.
        Assert.Equal(0, allocations.Stop());
        host.Frame();
        Assert.True(w.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var small));
        // Size 2 at scale 0.5 is 1 high, so the top is at 0.5.
        Assert.Equal(0.5f, small.Point.Y, 3);
        wall.Transform.LocalScale = Vector3.One;
        wallBox.Enabled = false;
        // Set while the collider is off. At scale 1 a height of 0.5 puts the top at 0.25; a kept
        // shape of size 2 would show a top at 1.
        wallBox.Size = new Vector3(0.5f);
        wallBox.Enabled = true;
        host.Frame();
        Assert.True(w.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var top));
        Assert.Equal(0.25f, top.Point.Y, 3);
    }

    [Fact]
    public void Locked_axes_hold_against_pushes_and_gravity()
    {
        var host = TestHost.Create();
        var rb = Ball(new Vector3(1, 2, 3));
        rb.Locks = BodyLocks.PositionY | BodyLocks.PositionZ | BodyLocks.Rotation;
        host.Frame();
        // Pushes along all three axes and twists about them for 30 frames. X is the one free
        // direction and must leave its start at 1, while Y must hold against gravity as well as
        // the force.
        for (int i = 0; i < 30; i++) { rb.AddForce(new Vector3(5, 5, 5)); rb.AddTorque(new Vector3(3, 3, 3)); host.Frame(); }
        var p = rb.Transform.Position;
        Assert.True(p.X > 1.5f);
        Assert.Equal(2f, p.Y, 4); Assert.Equal(3f, p.Z, 4);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void The_same_inputs_give_the_same_positions_run_after_run()
    {
        // Builds a fresh host and scene on each call, so the two runs share no objects.
        static Vector3[] Run()
        {
            var host = TestHost.Create();
            Box(Vector3.Zero, new Vector3(10, 1, 10));
            var balls = new List<RigidBody>();
            // Four columns by three rows, each ball 0.7 higher than the one before: ball 5 starts
            // at (-0.4, 5.5, 0). Columns are 0.9 apart, less than a ball's diameter of 1, so the
            // balls jostle as they land and the comparison covers contacts between bodies too.
            for (int i = 0; i < 12; i++) balls.Add(Ball(new Vector3((i % 4) * 0.9f - 1.3f, 2 + i * 0.7f, (i / 4) * 0.9f - 0.9f)));
            host.Frame();
            balls[0].AddForce(new Vector3(3, 0, 1), ForceMode.Impulse);
            host.RunSeconds(2);
            return balls.Select(b => b.Transform.Position).ToArray();
        }
        // Compares the positions without a tolerance, so even a small rounding difference between
        // the runs fails.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jointed_body_swings_about_its_pivot_and_keeps_its_distance(bool ballSocket)
    {
        var host = TestHost.Create();
        var rb = Ball(new Vector3(0, -2, 0));
        Joint joint = ballSocket ? rb.SceneObject.AddComponent<BallSocketJoint>() : rb.SceneObject.AddComponent<HingeJoint>();
        joint.Anchor = new Vector3(0, 2, 0); // the pivot, 2 above the ball
        if (joint is HingeJoint hinge) hinge.Axis = Vector3.UnitZ;
        host.Frame();
        rb.Velocity = new Vector3(3, 0, 2);
        host.RunSeconds(0.3);
        var p = rb.Transform.Position;
        Assert.True(p.X > 0.3f);
        // The ball starts at (0, -2, 0), so an anchor 2 above it puts the pivot at the world
        // origin, and the length of p is the distance to the pivot.
        Assert.Equal(2f, p.Length(), 1);
        if (ballSocket) Assert.True(p.Z > 0.2f, "a ball socket lets it swing out of the plane");
        else Assert.InRange(p.Z, -0.05f, 0.05f); // the hinge takes the sideways push
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jointed_body_destroyed_with_its_joint_takes_the_joint_with_it_quietly(bool ballSocket)
    {
        // the body goes first (it was added first), and the world drops its constraints with it
        var host = TestHost.Create();
        var a = Ball(Vector3.Zero);
        var b = Ball(new Vector3(0, 2, 0));
        Joint joint = ballSocket ? a.SceneObject.AddComponent<BallSocketJoint>() : a.SceneObject.AddComponent<HingeJoint>();
        joint.ConnectedBody = b;
        host.Frame();
        // The frame is inside the recorded action, so an exception from it fails the test just as
        // one from either Destroy does. Body a carries the joint and b is its far end, so both
        // ends are destroyed before that frame.
        var ex = Record.Exception(() => { a.SceneObject.Destroy(); b.SceneObject.Destroy(); host.Frame(); });
        Assert.Null(ex);
    }

    /// <summary>
    /// Counts hold and drag callbacks separately, so a finger held still can be told from one that
    /// moves.
    /// </summary>
    private sealed class Holder : Component, IPointerHoldHandler, IPointerDragHandler
    {
        public int Holds, Drags;
        protected override UpdateKinds Wants => UpdateKinds.None;
        public void OnPointerHold(in PointerEventData e) => Holds++;
        public void OnPointerDrag(in PointerEventData e) => Drags++;
    }

    [Fact]
    public void Pointer_picking_goes_through_the_physics_world()
    {
        var host = TestHost.Create();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        var box = Box(Vector3.Zero, Vector3.One);
        host.Frame();
        var center = new Vector2(270, 480);
        Assert.Same(box, host.Engine.Pointer.PickAt(center, out var wp));
        // The near face of the unit box is at z = 0.5, on the side of the camera at z = 10.
        Assert.Equal(0.5f, wp.Z, 3);
        // Bit 4 alone leaves out the box, which is on layer 0. The mask is put back afterwards
        // because the hold check below needs the pointer to reach the box again.
        host.Engine.Pointer.LayerMask = 1 << 4;
        Assert.Null(host.Engine.Pointer.PickAt(center, out _));
        host.Engine.Pointer.LayerMask = PhysicsWorld.AllLayers;

        // A held finger reaches its object every frame, moving or not; drags only when it moves.
        var holder = box.AddComponent<Holder>();
        host.Down(center); host.Frame();
        host.Frame(4);
        host.Move(center + new Vector2(3, 0)); host.Frame();
        host.Up(center); host.Frame();
        // Seven frames run from press to release and five of them count as holds; the move of 3
        // yields the single drag.
        Assert.Equal((5, 1), (holder.Holds, holder.Drags));
        // The release came 3 back from the last move, yet no delta is left over.
        Assert.Equal(Vector2.Zero, host.Engine.Input.PointerDelta);
    }

    [Theory]
    [InlineData(0f, 10f, 0.25f)]
    [InlineData(5f, -3f, 0.07f)]
    public void The_critically_damped_step_arrives_without_overshooting(float from, float to, float smoothTime)
    {
        float v = 0, x = from;
        float prevGap = MathF.Abs(to - from);
        // 240 steps of a sixtieth make 4 seconds, many times either smoothTime. SmoothDamp keeps
        // its velocity in v, which has to be handed on from step to step.
        for (int i = 0; i < 240; i++)
        {
            x = MathUtil.SmoothDamp(x, to, ref v, smoothTime, 1f / 60);
            // The sign makes the check work in both directions. Going from 5 to -3 it is -1: at x
            // = -2 the product is 1, and at x = -3.5, past the goal, it is -0.5 and fails.
            Assert.True(MathF.Sign(to - from) * (to - x) >= -1e-4f, "overshot");
            Assert.True(MathF.Abs(to - x) <= prevGap + 1e-5f);
            prevGap = MathF.Abs(to - x);
        }
        Assert.Equal(to, x, 2);
    }

    /// <summary>
    /// Each number is half an extent plus any scaled offset. The sphere's radius is 0.5 x 2 = 1 and
    /// its centre rises by 0.25 x 2 = 0.5, so its top is at 1.5; the box's half height is 0.5 x 3 =
    /// 1.5; the capsule's height of 3 includes its round ends, giving 1.5.
    /// </summary>
    public static TheoryData<string, float, float> Shapes() => new()
    {
        // kind, where a ray from +x meets it, where a ray from +y meets it
        { "sphere r0.5 scale2 centre(0,0.25)", 1.0f, 1.5f },
        { "box 2x1x1 scale(1,3,1)", 1.0f, 1.5f },
        { "capsule r0.5 h3", 0.5f, 1.5f },
        { "cylinder r0.7 h2", 0.7f, 1.0f },
        { "hull of a unit cube", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_collider_shape_meets_rays_where_its_size_scale_and_centre_put_it(string kind, float side, float top)
    {
        var host = TestHost.Create();
        var o = new SceneObject(kind);
        // The first word alone selects the case. The sizes in the rest of the text are not parsed,
        // so a change to a row has to be made here too.
        switch (kind.Split(' ')[0])
        {
            case "sphere": o.Transform.LocalScale = new Vector3(2); var sc = o.AddComponent<SphereCollider>(); sc.Radius = 0.5f; sc.Center = new Vector3(0, 0.25f, 0); break;
            case "box": o.Transform.LocalScale = new Vector3(1, 3, 1); o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1); break;
            case "capsule": var cc = o.AddComponent<CapsuleCollider>(); cc.Radius = 0.5f; cc.Height = 3; break;
            case "cylinder": var cy = o.AddComponent<CylinderCollider>(); cy.Radius = 0.7f; cy.Height = 2; break;
            default:
                var pts = new List<Vector3>();
                // The eight corners of a cube of side 1 about the origin, which puts its faces at
                // 0.5.
                foreach (int x in new[] { -1, 1 }) foreach (int y in new[] { -1, 1 }) foreach (int z in new[] { -1, 1 }) pts.Add(new Vector3(x, y, z) * 0.5f);
                o.AddComponent<ConvexHullCollider>().Points = pts.ToArray();
                break;
        }
        host.Frame();
        var w = host.Engine.Physics;
        // the sphere's centre is lifted by 0.25 x scale 2, so its side is met at that height
        float y0 = kind.StartsWith("sphere") ? 0.5f : 0f;
        Assert.True(w.Raycast(new Ray(new Vector3(10, y0, 0), -Vector3.UnitX), out var h1));
        Assert.Equal(side, h1.Point.X, 2);
        Assert.True(w.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var h2));
        Assert.Equal(top, h2.Point.Y, 2);
        Assert.Equal(1f, h2.Normal.Y, 2);
    }

    /// <summary>
    /// A body scaled by code fits its colliders to the new size: one on its own object (resized in
    /// place) and one on a child off its centre (built anew, its offset scaled too) both come to rest
    /// at the height of the size they show, and a ray meets the smaller shape.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scaled_body_rests_and_is_hit_at_the_size_it_shows(bool onChild)
    {
        var host = TestHost.Create();
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)); // floor top at 0
        var piece = new SceneObject("piece");
        piece.Transform.Position = new Vector3(0, 1.5f, 0);
        var shapeAt = piece;
        if (onChild)
        {
            shapeAt = new SceneObject("cube", piece.Transform);
            shapeAt.Transform.LocalPosition = new Vector3(2, 0, 0);
        }
        shapeAt.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = piece.AddComponent<RigidBody>();
        // With rotation locked the box cannot tip, so its centre rests at half its side: 0.5 at
        // first, and 0.5 x 0.4 = 0.2 after the scaling.
        body.Locks = BodyLocks.Rotation;
        host.RunSeconds(2);
        Assert.Equal(0.5f, shapeAt.Transform.Position.Y, 1);

        piece.Transform.LocalScale = new Vector3(0.4f);
        host.RunSeconds(2);
        Assert.Equal(0.2f, shapeAt.Transform.Position.Y, 1);
        // The child's offset shrinks with its parent: 2 x 0.4 = 0.8.
        if (onChild) Assert.Equal(0.8f, shapeAt.Transform.Position.X - piece.Transform.Position.X, 2);
        var x = shapeAt.Transform.Position.X;
        Assert.True(host.Engine.Physics.Raycast(new Ray(new Vector3(x, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(0.4f, hit.Point.Y, 1);
        // The shrunken box reaches 0.2 to the side and the old one reached 0.5, so a ray 0.35 out
        // must pass it by. That ray still meets the floor at 0, which is why a hit at or below
        // 0.05 is accepted.
        Assert.False(host.Engine.Physics.Raycast(new Ray(new Vector3(x + 0.35f, 5, 0), -Vector3.UnitY), out var side) && side.Point.Y > 0.05f);
    }
}
