using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class ContactFilterTests
{
    private sealed class Recorder : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<(string Phase, Vector3 Point, Vector3 Normal)> Seen = new();
        protected override UpdateKinds Wants => UpdateKinds.None;
        public void OnCollisionEnter(in Collision c) => Seen.Add(("enter", c.Point, c.Normal));
        public void OnCollisionStay(in Collision c) => Seen.Add(("stay", c.Point, c.Normal));
        public void OnCollisionExit(in Collision c) => Seen.Add(("exit", c.Point, c.Normal));
    }

    private static SceneObject Box(Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject("box") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static RigidBody Ball(Vector3 at, int layer = 0, float radius = 0.5f)
    {
        var o = new SceneObject("ball") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<RigidBody>();
    }

    [Theory]
    // a ball dropped on a floor touches it under its middle; one thrown right at a wall touches its left face
    [InlineData("floor", 1.5f, 3f, -0.5f, 1.5f, 0f, -0.5f, 0f, 1f, 0f)]
    [InlineData("wall", 0f, 2f, 0f, 2.5f, 2f, 0f, -1f, 0f, 0f)]
    public void A_contact_says_where_it_touched_and_the_other_sides_normal_there_facing_each_body(
        string kind, float x, float y, float z, float px, float py, float pz, float nx, float ny, float nz)
    {
        var host = TestHost.Create();
        var target = kind == "floor" ? Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)) : Box(new Vector3(3, 2, 0), new Vector3(1, 4, 10));
        var ball = Ball(new Vector3(x, y, z));
        ball.UseGravity = kind == "floor";
        if (kind == "wall") ball.Velocity = new Vector3(8, 0, 0);
        var seen = ball.SceneObject.AddComponent<Recorder>();
        var other = target.AddComponent<Recorder>();
        host.RunSeconds(1.5);
        var first = seen.Seen[0];
        Assert.Equal("enter", first.Phase);
        var expected = new Vector3(px, py, pz);
        Assert.True(Vector3.Distance(first.Point, expected) < 0.15f, $"touched at {first.Point}, expected {expected}");
        Assert.True(Vector3.Dot(first.Normal, new Vector3(nx, ny, nz)) > 0.95f, $"normal {first.Normal}");
        // the other side hears the same point with the normal turned round
        Assert.Equal(first.Point, other.Seen[0].Point);
        Assert.Equal(-first.Normal, other.Seen[0].Normal);
        // a lasting contact keeps the point where it began
        if (kind == "floor") Assert.Equal(first.Point, seen.Seen.Last(e => e.Phase == "stay").Point);
    }

    [Theory]
    [InlineData(0, 0, false, true)] // ordinary bodies stack
    [InlineData(PhysicsWorld.DebrisLayer, PhysicsWorld.DebrisLayer, false, false)] // debris never meets debris
    [InlineData(PhysicsWorld.DebrisLayer, 0, false, true)] // but meets everything else
    [InlineData(2, 5, true, false)] // a pair ignored by hand
    public void Layer_pairs_ignored_in_the_broad_phase_pass_through_each_other_and_still_land_on_the_floor(int upper, int lower, bool ignore, bool stack)
    {
        var host = TestHost.Create();
        if (ignore) host.Engine.Physics.IgnoreLayerCollision(upper, lower);
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var bottom = Ball(new Vector3(0, 0.5f, 0), lower);
        var top = Ball(new Vector3(0, 2.5f, 0), upper);
        host.RunSeconds(3);
        Assert.Equal(0.5f, bottom.Transform.Position.Y, 1);
        if (stack) Assert.True(top.Transform.Position.Y > 1.3f, $"top at {top.Transform.Position.Y}");
        else Assert.Equal(0.5f, top.Transform.Position.Y, 1);
        if (ignore)
        {
            host.Engine.Physics.IgnoreLayerCollision(upper, lower, false);
            Assert.False(host.Engine.Physics.GetIgnoreLayerCollision(lower, upper));
        }
    }

    [Fact]
    public void The_pointer_passes_through_debris_to_what_lies_behind()
    {
        var host = TestHost.Create(_ =>
        {
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 10);
        });
        host.Frame();
        Box(new Vector3(0, 0, 0), new Vector3(2, 2, 0.2f));
        Box(new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f), PhysicsWorld.DebrisLayer);
        host.Frame();
        var hit = host.Engine.Pointer.PickAt(new Vector2(270, 480), out _);
        Assert.NotNull(hit);
        Assert.Equal(0, hit!.Layer);
    }

    /// <summary>
    /// A resting body parked (made kinematic on the floor, or its collider switched off) loses its
    /// contact without the physics library saying so: it must still end, once, and stay ended,
    /// and the same body dropped again starts a fresh one.
    /// </summary>
    [Theory]
    [InlineData("kinematic")]
    [InlineData("collider off")]
    public void A_contact_the_library_drops_silently_ends_once_and_a_new_drop_begins_again(string park)
    {
        var host = TestHost.Create();
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball(new Vector3(0, 2, 0));
        var seen = ball.SceneObject.AddComponent<Recorder>();
        var under = floor.AddComponent<Recorder>();
        host.RunSeconds(1.5);
        Assert.Equal("stay", seen.Seen[^1].Phase);
        if (park == "kinematic") ball.IsKinematic = true;
        else ball.SceneObject.GetComponent<SphereCollider>()!.Enabled = false;
        host.RunSeconds(0.5);
        foreach (var r in new[] { seen, under })
        {
            Assert.Single(r.Seen, e => e.Phase == "exit");
            Assert.Equal("exit", r.Seen[^1].Phase);
        }
        if (park == "kinematic") ball.IsKinematic = false;
        else ball.SceneObject.GetComponent<SphereCollider>()!.Enabled = true;
        ball.Transform.Position = new Vector3(0, 2, 0);
        seen.Seen.Clear();
        host.RunSeconds(1.5);
        Assert.Single(seen.Seen, e => e.Phase == "enter");
        Assert.Equal("stay", seen.Seen[^1].Phase);
    }

    /// <summary>
    /// A second pile landing while the first rests needs more contact records, bigger record tables
    /// and one island of 48 bodies: the physics library grows all of these on demand, so the world
    /// gives them their room when it is made and the landing allocates nothing.
    /// </summary>
    [Fact]
    public void A_pile_of_boxes_landing_on_a_busy_floor_allocates_nothing()
    {
        var host = TestHost.Create();
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        void Pile(float x, float y)
        {
            for (int i = 0; i < 4; i++)
                for (int k = 0; k < 4; k++)
                    for (int h = 0; h < 3; h++)
                    {
                        var o = Box(new Vector3(x + i * 1.01f, y + h * 1.01f, k * 1.01f), Vector3.One);
                        o.AddComponent<RigidBody>();
                    }
        }
        Pile(-10, 0.5f); // rests from the start, warming every path a landing takes
        Pile(10, 20.5f); // falls for two seconds, then lands as one island
        host.RunSeconds(1);
        var allocations = ThreadAllocations.Start();
        host.RunSeconds(4);
        Assert.Equal(0, allocations.Stop());
        Assert.Empty(LibraryPools.Unsized); // every pool and table of the library was found by name
        var landed = new List<Collider>();
        Assert.True(host.Engine.Physics.OverlapSphere(new Vector3(11.5f, 0.5f, 1.5f), 0.3f, landed) > 0, "the falling pile landed");
    }
}
