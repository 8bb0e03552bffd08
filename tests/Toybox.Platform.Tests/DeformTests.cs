/*
 * Tests geometry that changes at run time, and random rotations. Morph weights are only stored by
 * SetWeight; the vertices move in Apply, which a test calls itself or a MorphBlender reaches
 * during the host's frame. The mesh's version counters, changed span and changed boxes then tell a
 * consumer what to upload or redraw. Soft body tests push particles directly through Positions and
 * let frames bring them back and rebuild the skin. The three classes share no state.
 */
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Platform.Tests;

public class MorphMeshTests
{
    /// <summary>A 3 x 3 grid of vertices on the XY plane; target 0 lifts the middle vertex, target 1 the corner one.</summary>
    private static MorphMesh Grid()
    {
        // Vertex j * 3 + i sits at (i, j), so 4 is the middle at (1, 1) and 8 the far corner at
        // (2, 2).
        var pos = new Vector3[9];
        for (int j = 0; j < 3; j++) for (int i = 0; i < 3; i++) pos[j * 3 + i] = new Vector3(i, j, 0);
        var idx = new List<int>();
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                // Both triangles of a cell share the diagonal from a to a + 4 and wind
                // counter-clockwise, so the sheet faces +Z. The last cell, a = 4, gives 4, 5, 8
                // and 4, 8, 7, which makes 4, 5 and 7 the corner's neighbours.
                int a = j * 3 + i;
                idx.AddRange(new[] { a, a + 1, a + 4, a, a + 4, a + 3 });
            }
        // The normals passed in are all zero; the morph mesh works out its own from the triangles.
        var m = new MorphMesh(new Mesh("Grid", pos, new Vector3[9], idx.ToArray()), weldSeams: false);
        m.AddTarget("Middle", new[] { 4 }, new[] { new Vector3(0, 0, 1) });
        m.AddTarget("Corner", new[] { 8 }, new[] { new Vector3(0, 0, 2) });
        return m;
    }

    [Fact]
    public void Weights_move_their_vertices_and_tilt_the_normals_around_them_and_nothing_else()
    {
        var m = Grid();
        Assert.All(m.Mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n)); // the flat rest shape, facing +Z
        int version = m.Mesh.Version;
        // Half weight gives half the offset, so the middle rises by 0.5 of its 1.
        m.SetWeight(0, 50);
        Assert.True(m.Apply());
        Assert.Equal(version + 1, m.Mesh.Version);
        Assert.Equal(new Vector3(1, 1, 0.5f), m.Mesh.Positions[4]);
        Assert.Equal(new Vector3(2, 2, 0), m.Mesh.Positions[8]);
        // the corner at (0, 0) slopes up toward the raised middle: its normal leans away from it
        var n0 = m.Mesh.Normals[0];
        Assert.True(n0.X < -0.05f && n0.Y < -0.05f && n0.Z > 0.5f, n0.ToString());
        Assert.Equal(1f, n0.Length(), 3);
        // The triangles round the middle come in opposite pairs whose tilts cancel.
        Assert.Equal(Vector3.UnitZ, m.Mesh.Normals[4]); // the peak's own normal is symmetric

        // both targets on one vertex set add up; back to 0 gives the rest shape again exactly
        m.SetWeight(1, 100);
        m.SetWeight(0, 100);
        m.Apply();
        Assert.Equal(new Vector3(1, 1, 1), m.Mesh.Positions[4]);
        Assert.Equal(new Vector3(2, 2, 2), m.Mesh.Positions[8]);
        m.SetWeight(0, 0); m.SetWeight(1, 0);
        m.Apply();
        // An exact comparison: a blend that added and later subtracted offsets could leave
        // rounding errors behind.
        Assert.Equal(m.RestPositions.ToArray(), m.Mesh.Positions);
        Assert.All(m.Mesh.Normals, n => Assert.Equal(1f, n.Z, 5));
    }

    [Fact]
    public void Only_a_changed_weight_marks_the_mesh_and_only_its_positions_and_normals()
    {
        var m = Grid();
        var mesh = m.Mesh;
        int uvs = mesh.StreamVersion(MeshStreams.Uvs), indices = mesh.StreamVersion(MeshStreams.Indices);
        int positions = mesh.StreamVersion(MeshStreams.Positions), version = mesh.Version;
        // No weight has been set yet, so there is nothing to blend and no version may change.
        Assert.False(m.Apply());
        m.SetWeight(0, 30);
        m.SetWeight(0, 0); // set and set back before a blend: nothing to upload
        Assert.False(m.Apply());
        m.SetWeight(0, 30);
        m.SetWeight(0, 30);
        Assert.True(m.Apply());
        Assert.False(m.Apply());
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(positions + 1, mesh.StreamVersion(MeshStreams.Positions));
        // Compared with the start value of the positions counter, so this also relies on both
        // counters having started equal.
        Assert.Equal(positions + 1, mesh.StreamVersion(MeshStreams.Normals));
        Assert.Equal(uvs, mesh.StreamVersion(MeshStreams.Uvs));
        Assert.Equal(indices, mesh.StreamVersion(MeshStreams.Indices));
    }

    [Fact]
    public void A_blend_marks_for_upload_exactly_a_span_holding_every_vertex_it_moved_or_turned()
    {
        var m = Grid();
        var mesh = m.Mesh;
        // Taking the span also clears it, so the first step below sees only its own blend.
        mesh.TakeChangedVertices();
        // A fixed seed makes a failure repeatable.
        var rng = new Random(3);
        for (int step = 0; step < 40; step++)
        {
            // Copies, because plain references would follow a blend that writes into the same
            // arrays, and no difference would be found.
            var pos = (Vector3[])mesh.Positions.Clone();
            var nor = (Vector3[])mesh.Normals.Clone();
            // The upper bounds are exclusive: target 0 or 1, weight 0 to 100. A draw may repeat
            // the weight already set, and then no blend happens and the span must be empty.
            m.SetWeight(rng.Next(2), rng.Next(0, 101));
            bool blended = m.Apply();
            var (first, count) = mesh.TakeChangedVertices();
            if (!blended) { Assert.Equal(0, count); continue; }
            for (int v = 0; v < 9; v++)
                if (pos[v] != mesh.Positions[v] || nor[v] != mesh.Normals[v])
                    Assert.True(v >= first && v < first + count, $"vertex {v} changed outside {first}+{count}");
        }
        // the corner alone: itself and the three around it (4, 5, 7), not the far corner
        m.SetWeight(0, 0); m.SetWeight(1, 0); m.Apply(); mesh.TakeChangedVertices();
        m.SetWeight(1, 50);
        m.Apply();
        // First vertex 4 and a count of 5, so 4 to 8. Vertex 6 did not change but lies inside, as
        // the span is one unbroken run.
        Assert.Equal((4, 5), mesh.TakeChangedVertices());
        // an index edit means the whole mesh
        mesh.MarkChanged(MeshStreams.Indices, 2, 1);
        Assert.Equal((0, 9), mesh.TakeChangedVertices());
    }

    [Fact]
    public void A_mesh_remembers_the_boxes_of_its_last_changes_and_forgets_them_at_one_without()
    {
        var mesh = Grid().Mesh;
        // Ten changes, each one version, with a box at x = k reaching from y = 0 to 1.
        for (int k = 0; k < 10; k++) mesh.MarkChanged(MeshStreams.Positions, 0, 1, new Vector3(k, 0, 0), new Vector3(k, 1, 0));
        int v = mesh.Version;
        Assert.True(mesh.TryGetChangedBox(v - 3, out var min, out var max)); // the last three: 7, 8 and 9
        Assert.Equal(new Vector3(7, 0, 0), min);
        Assert.Equal(new Vector3(9, 1, 0), max);
        // Eight changes back starts at k = 2, hence the minimum x of 2. One version more would
        // need the box of k = 1, which is no longer kept.
        Assert.True(mesh.TryGetChangedBox(v - 8, out min, out _));
        Assert.Equal(2f, min.X);
        Assert.False(mesh.TryGetChangedBox(v - 9, out _, out _)); // older than it remembers
        Assert.False(mesh.TryGetChangedBox(v, out _, out _));     // nothing since
        mesh.MarkChanged(MeshStreams.Normals);
        mesh.MarkChanged(MeshStreams.Positions, 0, 1, Vector3.Zero, Vector3.One);
        // Only the last change lies after this version, and it has a box; one version earlier
        // takes in the normals change, which has none.
        Assert.True(mesh.TryGetChangedBox(mesh.Version - 1, out _, out _));
        Assert.False(mesh.TryGetChangedBox(mesh.Version - 2, out _, out _)); // spans the change without a box
    }

    /// <summary>
    /// NaN needs its own case, since it fails every comparison and would pass through a plain
    /// clamp.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(140f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void Weights_stay_between_0_and_100(float asked, float kept)
    {
        var m = Grid();
        m.SetWeight(0, asked);
        Assert.Equal(kept, m.GetWeight(0));
    }

    /// <summary>
    /// The grid has targets 0 and 1, so these are the nearest indices on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_blend_shape_outside_the_mesh_is_refused(int index)
    {
        var m = Grid();
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetWeight(index, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetWeight(index));
    }

    [Fact]
    public void Recomputed_normals_of_a_sphere_point_outward_and_welded_seams_share_one_normal()
    {
        var sphere = MeshBuilder.Sphere(1, 24, 16);
        // With 24 segments a row holds 25 vertices, the last at the same position as the first. So
        // 25 * 5 and 25 * 5 + 24 are the two ends of row 5.
        var m = new MorphMesh(sphere, weldSeams: true);
        for (int v = 0; v < sphere.Positions.Length; v++)
            Assert.True(Vector3.Dot(m.Mesh.Normals[v], Vector3.Normalize(sphere.Positions[v])) > 0.97f, $"vertex {v}");
        // the seam column (u = 0 and u = 1) lies at the same positions: same normals, no lit seam
        Assert.True(Vector3.Distance(m.Mesh.Normals[25 * 5], m.Mesh.Normals[25 * 5 + 24]) < 1e-5f);
    }

    [Fact]
    public void The_morph_renderer_blends_once_a_frame_and_only_after_a_change()
    {
        MorphBlender? r = null;
        var host = TestHost.Create(_ =>
        {
            var o = new SceneObject("Morph");
            r = o.AddComponent<MorphBlender>();
            r.Morph = Grid();
        });
        host.Frame();
        var mesh = r!.Morph!.Mesh;
        Assert.Same(mesh, r.Renderer.Mesh);
        int version = mesh.Version;
        // Frames without a new weight must leave the version alone.
        host.Frame(3);
        Assert.Equal(version, mesh.Version);
        r.SetBlendShapeWeight(1, 40);
        r.SetBlendShapeWeight(0, 40);
        Assert.Equal(version, mesh.Version); // blended after the updates, not at once
        host.Frame();
        // Two weights were set, but the version rises once, as both go into the same blend.
        Assert.Equal(version + 1, mesh.Version);
        // Target 1 lifts the corner by 2, and 40 percent of that is 0.8.
        Assert.Equal(0.8f, mesh.Positions[8].Z, 5);
        host.Frame(2);
        Assert.Equal(version + 1, mesh.Version);
    }
}

public class SoftBodyTests
{
    /// <summary>
    /// The settings are made before the first frame, and that frame has run when the body is
    /// returned. The counts used here are squares, and the folding test relies on 144 being 12 rows
    /// of 12.
    /// </summary>
    private static (Hosting.HeadlessHost host, SoftBody body) Sheet(int particles = 144)
    {
        SoftBody? b = null;
        var host = TestHost.Create(_ =>
        {
            var o = new SceneObject("Sheet");
            b = o.AddComponent<SoftBody>();
            b.ParticleCount = particles;
            b.Radius = 2;
        });
        host.Frame();
        return (host, b!);
    }

    [Fact]
    public void The_particle_count_is_a_setting_and_the_skin_rebuilds_only_when_a_particle_moved()
    {
        var (host, body) = Sheet(144);
        Assert.Equal(144, body.Count);
        var (_, bigger) = Sheet(400);
        Assert.Equal(400, bigger.Count);

        var skin = body.Skin;
        int version = skin.Version;
        host.Frame(3);
        Assert.Equal(version, skin.Version);
        var before = skin.Positions.ToArray();
        // Particle 78 is row 6, column 6, well inside the sheet.
        body.Positions[body.Count / 2 + 6] += new Vector4(0.3f, 0, 0, 0);
        host.Frame();
        Assert.Equal(version + 1, skin.Version);
        Assert.NotEqual(before, skin.Positions);
        Assert.All(skin.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }

    [Fact]
    public void Spread_particles_thin_the_skin_there_and_shade_the_dent()
    {
        var (host, body) = Sheet(400);
        var skin = body.Skin;
        // the skin vertex nearest the middle, at rest
        int mid = 0;
        // The test takes skin vertex 0 for the middle and depends on the skin keeping that order.
        float restHeight = skin.Positions[mid].Y;
        // push the particles around the middle outward, as a finger would
        var rest = body.RestPositions.ToArray();
        for (int i = 0; i < body.Count; i++)
        {
            var r = new Vector2(rest[i].X, rest[i].Z);
            float d = r.Length();
            // Moves a particle out by 0.8 of its distance to the 0.6 ring: 0.1 becomes 0.5 and 0.5
            // becomes 0.58. None passes the ring or another one. The lower limit avoids dividing
            // by zero at the centre.
            if (d < 0.6f && d > 1e-4f) body.Positions[i] = rest[i] + new Vector4(r.X / d, 0, r.Y / d, 0) * (0.6f - d) * 0.8f;
        }
        host.Frame();
        Assert.True(skin.Positions[mid].Y < restHeight * 0.8f, $"the middle sank: {skin.Positions[mid].Y} from {restHeight}");
        Assert.Contains(skin.Normals, n => MathF.Abs(n.X) > 0.1f || MathF.Abs(n.Z) > 0.1f);
    }

    [Fact]
    public void A_lattice_folded_over_by_a_push_unfolds_again()
    {
        var (host, body) = Sheet(144);
        // Row 5, columns 5 and 6, so b rests one spacing to the right of a.
        int a = 5 * 12 + 5, b = a + 1; // right-hand neighbours
        var p = body.Positions;
        (p[a], p[b]) = (p[b], p[a]); // pushed past each other
        host.Frame(3);
        // Swapped, the difference is minus one spacing; more than half a spacing the right way
        // shows that the pair has uncrossed.
        Assert.True(body.Positions[b].X - body.Positions[a].X > 0.5f * body.Spacing,
            $"{body.Positions[a].X} then {body.Positions[b].X}: still crossed");
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(1.0)]
    [InlineData(30.0)]
    public void Wild_positions_at_any_frame_time_stay_bounded_and_finite(double frameTime)
    {
        var (host, body) = Sheet(256);
        var rng = new Random(3);
        for (int frame = 0; frame < 20; frame++)
        {
            var p = body.Positions;
            for (int i = 0; i < p.Length; i++)
            {
                // Up to 25 units sideways and 2.5 in height each frame, far more than a sheet of
                // radius 2 can follow. Every 37th particle is then made non-finite, so recovery
                // from NaN and infinity is tested too.
                p[i] += new Vector4((float)(rng.NextDouble() - 0.5) * 50, (float)(rng.NextDouble() - 0.5) * 5, (float)(rng.NextDouble() - 0.5) * 50, 0);
                if (i % 37 == 0) p[i] = new Vector4(float.NaN, 0, float.PositiveInfinity, 0);
            }
            host.Engine.Frame(frameTime);
        }
        var rest = body.RestPositions;
        // The limit is a share of the radius, with a little added for rounding.
        float limit = body.MaxDisplacement * body.Radius + 1e-3f;
        for (int i = 0; i < body.Count; i++)
        {
            var d = body.Positions[i] - rest[i];
            Assert.True(float.IsFinite(d.X + d.Y + d.Z), $"particle {i}");
            Assert.True(new Vector3(d.X, d.Y, d.Z).Length() <= limit, $"particle {i} is {d} from rest");
        }
        Assert.All(body.Skin.Positions, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
        Assert.All(body.Skin.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}

public class RandomRotationTests
{
    [Fact]
    public void Random_rotations_are_unit_and_spread_evenly_over_every_orientation()
    {
        var rng = new RandomSource(11);
        const int n = 20000;
        // Ten bands of height 0.2. A height of exactly 1 would give index 10, which is why the
        // index is capped at 9.
        var bins = new int[10];
        var mean = Vector3.Zero;
        for (int k = 0; k < n; k++)
        {
            var q = rng.Rotation();
            Assert.Equal(1f, q.Length(), 4);
            var v = Vector3.Transform(Vector3.UnitX, q);
            mean += v;
            // where a fixed axis lands is uniform on the sphere: its height is uniform in -1..1
            bins[Math.Min(9, (int)((v.Z + 1) / 2 * 10))]++;
        }
        // Even directions cancel out: the mean of 20000 has a typical length of about 1 /
        // sqrt(20000) = 0.007, so 0.03 leaves room for chance.
        Assert.True((mean / n).Length() < 0.03f, (mean / n).ToString());
        // Each band expects 2000 hits and may hold 1800 to 2200.
        Assert.All(bins, b => Assert.InRange(b, n / 10 * 0.9, n / 10 * 1.1));
        Assert.Equal(new RandomSource(4).Rotation(), new RandomSource(4).Rotation());
    }
}
