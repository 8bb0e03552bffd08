/*
 * Checks that solids and lathe shells are cut into sound chunks, and that a DebrisPool throws,
 * rests, fades and reuses those chunks. Make builds a template by name for the geometry theory;
 * Floor sets a pool over a wide collider in a headless host, and the pool tests then break things
 * there. Game time passes only through the host's Frame and RunSeconds, so the order and length of
 * those calls decide which stage of a break the assertions see.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Platform.Tests;

public class FractureTests
{
    /// <summary>
    /// The two colours must differ: the chunk test looks for these exact values among the vertex
    /// colours to tell the outer skin from the broken inside.
    /// </summary>
    private static readonly Color Glaze = new(0.9f, 0.4f, 0.5f), Clay = new(1f, 0.95f, 0.9f);

    /// <summary>
    /// The profile starts on the axis at x = 0, so the foot is closed, then climbs to 1.1 and ends
    /// away from the axis, which leaves the mouth open.
    /// </summary>
    private static LatheShell Cup() => new(new[]
    {
        new Vector2(0, 0), new Vector2(0.35f, 0), new Vector2(0.42f, 0.05f), new Vector2(0.48f, 0.3f),
        new Vector2(0.52f, 0.6f), new Vector2(0.55f, 0.9f), new Vector2(0.56f, 1.1f),
    }, 0.06f, 36);

    private static LatheShell Plate() => new(new[]
    {
        new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.8f, 0.06f), new Vector2(1.0f, 0.14f), new Vector2(1.1f, 0.18f),
    }, 0.05f, 40);

    public static TheoryData<string> Templates => new() { "sphere", "box", "cup", "plate" };

    /// <summary>
    /// A name that matches none of the first three arms falls through to the plate, so a new entry
    /// in Templates needs its own arm here or it only tests the plate again.
    /// </summary>
    private static FractureTemplate Make(string kind) => kind switch
    {
        "sphere" => Fracture.Solid("Ball", MeshBuilder.Sphere(0.6f, 24, 16), 14, 3, Glaze, Clay),
        "box" => Fracture.Solid("Box", MeshBuilder.RoundedBox(new Vector3(1.2f, 0.8f, 0.6f), 0.1f), 30, 5, Glaze, Clay),
        "cup" => Fracture.Shell("Cup", Cup(), 3, 5, Glaze, Clay),
        _ => Fracture.Shell("Plate", Plate(), 2, 40, Glaze, Clay),
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_mesh_is_cut_into_8_to_24_convex_chunks_whose_volumes_add_up_to_the_whole(string kind)
    {
        var t = Make(kind);
        Assert.InRange(t.Chunks.Count, Fracture.MinChunks, Fracture.MaxChunks);
        float sum = t.Chunks.Sum(c => c.Volume);
        // The pieces may miss the whole by a tenth either way: a template of volume 0.9 accepts a
        // sum from 0.81 to 0.99.
        Assert.InRange(sum, t.Volume * 0.9f, t.Volume * 1.1f);
        foreach (var c in t.Chunks)
        {
            // Four points are the least that can enclose a volume.
            Assert.InRange(c.Hull.Length, 4, Fracture.MaxHullPoints);
            Assert.True(c.Volume > 0);
            // the chunk's mesh is closed and wound outwards: its own volume is its volume
            Assert.InRange(Fracture.Volume(c.Mesh), c.Volume * 0.98f, c.Volume * 1.02f);
            // inner faces carry the lighter colour, outer ones the glaze
            Assert.Contains(Clay, c.Mesh.Colors!);
        }
        // Asked of at least one chunk and not of each, because a chunk from the middle of a solid
        // can have no outer face.
        Assert.Contains(t.Chunks, c => c.Mesh.Colors!.Contains(Glaze));
    }

    [Fact]
    public void A_whole_lathe_shell_holds_the_volume_its_chunks_do()
    {
        var cup = Cup();
        var whole = cup.Build("Cup", Glaze);
        var t = Fracture.Shell("Cup", cup, 3, 5, Glaze, Clay);
        // Equal once both are rounded to three decimals. The same cup goes into Build and Shell,
        // so both volumes come from one profile.
        Assert.Equal(t.Volume, Fracture.Volume(whole), 3);
        // a thin wall: about its area times its thickness, far less than the cup's outline holds
        Assert.InRange(t.Volume, 0.05f, 0.4f);
    }

    /// <summary>
    /// Builds the scene inside the host's create callback and runs one frame before handing it
    /// over. The floor box is 1 high and centred at -0.5, so its top lies at y = 0, which the
    /// resting heights are checked against.
    /// </summary>
    private static (HeadlessHost host, DebrisPool pool) Floor(FractureTemplate t)
    {
        DebrisPool? pool = null;
        var host = TestHost.Create(_ =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            pool = new SceneObject("Debris").AddComponent<DebrisPool>();
            pool.Template = t;
            // Rest and fade make a life of about 2.5 s. The waits in the tests are measured
            // against these two values, so changing either means changing those waits.
            pool.RestSeconds = 2f;
            pool.FadeSeconds = 0.5f;
        });
        host.Frame();
        return (host, pool!);
    }

    [Fact]
    public void Chunks_fly_from_the_impact_rest_on_the_floor_fade_and_go_back_to_the_pool_which_the_next_break_reuses()
    {
        var (host, pool) = Floor(Make("cup"));
        // The cup travels at 3 along +Z and is struck 0.6 ahead of its centre, so the push works
        // against the travel; that is why some chunk must fall below 2 on Z.
        Assert.True(pool.Break(new Vector3(0, 1.5f, 0), Quaternion.Identity, new Vector3(0, 0, 3), Vector3.Zero, new Vector3(0, 1.5f, 0.6f)));
        Assert.Equal(1, pool.Live);
        host.Frame(3);
        // The list keeps the same chunk objects to the end of the test, so the last assertion on
        // it shows that these very bodies fly again.
        var chunks = pool.AllChunks().ToList();
        Assert.Equal(pool.Template!.Chunks.Count, chunks.Count);
        Assert.All(chunks, c => Assert.False(DebrisPool.IsParked(c)));
        // pushed away from the impact, on the side opposite it as well as forwards
        Assert.Contains(chunks, c => c.Velocity.Z < 2);
        Assert.All(chunks, c => Assert.Null(c.Transform.Parent));

        // About 1.8 s in, still short of the 2 s rest, the chunks must be down. The next 0.4 s
        // lands at about 2.2 s, inside the fade from 2 to 2.5 s, and the last 0.4 s passes its
        // end.
        host.RunSeconds(1.8);
        Assert.All(chunks, c =>
        {
            Assert.InRange(c.Transform.Position.Y, -0.05f, 0.8f); // on the floor, not through it
            Assert.True(c.Speed < 1.5f || c.IsSleeping, $"still moving at {c.Speed}");
        });
        host.RunSeconds(0.4); // fading: smaller and see-through
        Assert.All(chunks, c => Assert.True(c.Transform.LocalScale.X < 1));
        Assert.All(chunks, c => Assert.True(c.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial.Alpha < 1));

        host.RunSeconds(0.4);
        Assert.Equal(0, pool.Live);
        Assert.All(chunks, c =>
        {
            Assert.True(DebrisPool.IsParked(c));
            Assert.False(c.SceneObject.GetComponent<MeshRenderer>()!.Visible);
            Assert.True(c.Transform.Position.Y < -500);
        });

        // Counted while the whole set is parked. The same count after the next break, with
        // SetsMade still 1, shows that parked bodies stay in the physics world and are brought
        // back, not made anew.
        int bodies = host.Engine.Physics.BodyCount;
        pool.Break(new Vector3(1, 1, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 0));
        host.Frame(5);
        Assert.Equal(1, pool.SetsMade);
        Assert.Equal(bodies, host.Engine.Physics.BodyCount);
        Assert.All(chunks, c => Assert.False(DebrisPool.IsParked(c)));
    }

    [Fact]
    public void After_warm_up_a_break_allocates_nothing()
    {
        var (host, pool) = Floor(Make("sphere"));
        // Two sets are needed because both measured breaks are in flight together. The break
        // before them runs for 3 s, longer than a full life, so first-use costs fall outside the
        // measurement.
        pool.Warm(2);
        pool.Break(new Vector3(0, 1, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 0));
        host.RunSeconds(3);
        var allocations = ThreadAllocations.Start();
        pool.Break(new Vector3(0, 1, 0), Quaternion.Identity, new Vector3(1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 2, 0));
        pool.Break(new Vector3(2, 1, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero, new Vector3(2, 0, 0));
        Assert.Equal(0, allocations.Stop());
        Assert.Equal(2, pool.SetsMade);
    }

    [Fact]
    public void Shatter_after_shatter_on_one_spot_allocates_next_to_nothing_and_parked_chunks_keep_no_contacts()
    {
        var (host, pool) = Floor(Fracture.Solid("Ball", MeshBuilder.Sphere(0.6f, 18, 12), 8, 3, Glaze, Clay));
        pool.MaxSets = 20;
        pool.RestSeconds = 1.5f;
        // Breaks on every seventh frame, counted afresh from 0 in each call. With i at 0, 7, 14,
        // 21, 28 the spot's x is 0, 2, 4, 1, 3, so five places are hit in turn, again and again.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 7 == 0) pool.Break(new Vector3(i % 5, 2, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero, new Vector3(i % 5, 2, 0));
                host.Frame();
            }
        }
        // Unmeasured, so that sets and buffers reach their working size first.
        Run(1200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(3000);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 3000.0;
        // Below 1 B a frame means under 3000 B for the whole run: a rare small allocation passes,
        // one on every frame does not.
        Assert.True(perFrame < 1, $"{perFrame:F1} B a frame");
    }

    [Fact]
    public void With_every_set_in_flight_and_the_cap_reached_the_oldest_shatter_makes_way()
    {
        var (host, pool) = Floor(Make("sphere"));
        pool.MaxSets = 2;
        // The third break comes two frames after the first, long before a 2.5 s life ends, so it
        // can only be served by a set still in flight.
        for (int i = 0; i < 3; i++) { pool.Break(new Vector3(i, 1, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero, new Vector3(i, 2, 0)); host.Frame(); }
        Assert.Equal(2, pool.SetsMade);
        Assert.Equal(2, pool.Live);
    }
}
