using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Squishy;

/// <summary>
/// The squishy net ball: a jelly ball in a white net, a soft bump bulging through every opening of
/// the net, seven materials in a tray and a spin button.
/// </summary>
public static class SquishyScene
{
    public static readonly Vector3 BallPosition = new(0, 0.3f, 0);
    public const float NetRadius = 1f;
    public const float BumpDepth = 0.85f;
    public const float BodyRadius = 0.88f;
    public const float BumpRadius = 0.25f;

    /// <summary>
    /// A bump as drawn on an opaque ball: the part of its sphere beyond 145 degrees from its top
    /// stays inside the body at every size a bump shows (0.6 to 1), so it is left out. Sunk this deep,
    /// neighbouring bumps run into each other and into the body, so the ball reads as one soft lumpy
    /// thing swelling through its net rather than as beads.
    /// </summary>
    /// <remarks>
    /// Sixteen pieces round at most: a bump's outline shows only where it meets the body and its
    /// neighbours, never as a long curve against the background.
    /// </remarks>
    public static Func<MeshDetail, Mesh> BumpCap { get; } =
        MeshDetailWatch.Shared(d => MeshBuilder.SphereCap(BumpRadius, d, 145f * MathF.PI / 180f, maxSegments: 16));
    /// <summary>A bump whole, for a clear ball whose body lets its underside show.</summary>
    public static Func<MeshDetail, Mesh> BumpSphere { get; } = MeshDetailWatch.Shared(d => MeshBuilder.Sphere(BumpRadius, d, maxSegments: 16));

    /// <summary>The bump's mesh for a material, cut for a detail: whole where the body is see-through.</summary>
    public static Mesh BumpFor(Material m, MeshDetail detail) => m.Blended ? BumpSphere(detail) : BumpCap(detail);

    public static readonly (string name, Color colour)[] Colours =
    {
        ("Bubblegum", Color.Hex("#ff8fc0")), ("Mint", Color.Hex("#7fe0c4")), ("Lemon", Ui.Lemon),
        ("Sky", Ui.Sky), ("Lavender", Ui.Lavender), ("Peach", Ui.Peach), ("Clear", Color.Hex("#d8f0ff")),
    };

    public static List<Material> Materials()
    {
        var list = new List<Material>();
        for (int i = 0; i < Colours.Length; i++)
        {
            var c = Colours[i].colour;
            list.Add(i == Colours.Length - 1
                ? new Material(Colours[i].name, c.WithAlpha(0.6f)) { Transparent = true, Shininess = 0.95f, Rim = 0.6f }
                : new Material(Colours[i].name, c) { Shininess = 0.72f, Rim = 0.35f });
        }
        return list;
    }

    /// <summary>The net's knots and cords: a once-subdivided icosahedron on the unit sphere.</summary>
    public static (List<Vector3> knots, List<(int a, int b)> cords, List<(int a, int b, int c)> openings) Net()
    {
        // The golden ratio, about 1.618: with it these twelve points are the corners of a regular
        // icosahedron. The face table refers to them by position, so their order is fixed.
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            // The two faces beside an edge name its ends in opposite order. Sorting the pair gives
            // both the same key, so 30 midpoints are made instead of 60 and the net has no doubled
            // knots.
            var key = a < b ? (a, b) : (b, a);
            if (mid.TryGetValue(key, out int m)) return m;
            // The midpoint of a straight edge lies inside the sphere, so it is pushed back out to
            // length 1.
            v.Add(Vector3.Normalize(v[a] + v[b]));
            return mid[key] = v.Count - 1;
        }
        var sub = new List<(int, int, int)>();
        foreach (var (a, b, c) in faces)
        {
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles and the middle one, each wound like its parent: 20 faces
            // become 80 openings.
            sub.Add((a, ab, ca)); sub.Add((b, bc, ab)); sub.Add((c, ca, bc)); sub.Add((ab, bc, ca));
        }
        var cords = new HashSet<(int, int)>();
        foreach (var (a, b, c) in sub)
        {
            // Neighbouring openings share a side, so sorted pairs in a set reduce 80 * 3 = 240
            // sides to 120 cords.
            cords.Add(a < b ? (a, b) : (b, a)); cords.Add(b < c ? (b, c) : (c, b)); cords.Add(c < a ? (c, a) : (a, c));
        }
        return (v, cords.ToList(), sub);
    }

    /// <summary>Thin tubes along every cord, with a small knot where cords meet.</summary>
    public static Mesh NetMesh(float radius, float thickness)
    {
        var (knots, cords, _) = Net();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        const int sides = 6;
        foreach (var (a, b) in cords)
        {
            // Cords are straight, so they dip between knots: the longest has its middle at about
            // 0.951 of the radius. With Build's sizes its inner side is near 0.923, still clear of
            // the body at 0.88.
            var pa = knots[a] * radius; var pb = knots[b] * radius;
            var axis = Vector3.Normalize(pb - pa);
            // Both ends are equally far from the centre, so the cord is at right angles to pa + pb
            // and this cross product cannot vanish. It gives a sideways direction; w then points
            // inward.
            var u = Vector3.Normalize(Vector3.Cross(axis, Vector3.Normalize(pa + pb)));
            var w = Vector3.Cross(axis, u);
            int start = pos.Count;
            for (int s = 0; s < sides; s++)
            {
                float ang = s * MathF.PI * 2 / sides;
                var n = u * MathF.Cos(ang) + w * MathF.Sin(ang);
                // Vertices go in pairs, even offsets at pa and odd ones at pb, which the index
                // arithmetic below relies on.
                pos.Add(pa + n * thickness); nor.Add(n);
                pos.Add(pb + n * thickness); nor.Add(n);
            }
            for (int s = 0; s < sides; s++)
            {
                // The modulo joins the last side to the first: for s = 5, i1 is start again.
                int i0 = start + s * 2, i1 = start + ((s + 1) % sides) * 2;
                idx.Add(i0); idx.Add(i1); idx.Add(i1 + 1);
                idx.Add(i0); idx.Add(i1 + 1); idx.Add(i0 + 1);
            }
        }
        // Half as thick again as the cords, so it hides the open tube ends that meet at a knot.
        var knot = MeshBuilder.Sphere(thickness * 1.5f, 6, 4);
        foreach (var k in knots)
        {
            // The sphere's indices count from 0, so each copy is shifted by the vertices already
            // in the list.
            int start = pos.Count;
            for (int i = 0; i < knot.Positions.Length; i++) { pos.Add(k * radius + knot.Positions[i]); nor.Add(knot.Normals[i]); }
            foreach (int i in knot.Indices) idx.Add(start + i);
        }
        return new Mesh("Net", pos.ToArray(), nor.ToArray(), idx.ToArray());
    }

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Squishy Ball", Color.Hex("#e3f6ff"), Color.Hex("#ffe3f0"), new Vector3(0, 0, 6.6f), 40f);
        // the ball as it swells under a squeeze, and its shadow, in the band the chrome leaves free
        stage.FramePlay(BallPosition - new Vector3(0, 0.15f, 0), new Vector2(3.5f, 3.8f));
        var materials = Materials();
        var detail = MeshDetailWatch.On(scene.Camera, BallPosition);

        var ball = new SceneObject("Net Ball");
        ball.Transform.Position = BallPosition;
        var col = ball.AddComponent<SphereCollider>();
        col.Radius = NetRadius * 1.12f;
        var spin = ball.AddComponent<SquishyNetBall>();
        var shadowObj = new SceneObject("Shadow");
        shadowObj.Transform.Position = BallPosition;
        var shadow = shadowObj.AddComponent<BlobShadow>();
        shadow.Radius = 1.2f; shadow.Opacity = 0.22f; shadow.Offset = new Vector3(0.1f, -1.25f, 0);

        var holder = new SceneObject("Bumps", ball.Transform);
        var bodyObj = new SceneObject("Body", ball.Transform);
        var body = bodyObj.AddComponent<MeshRenderer>();
        detail.Keep(body, d => MeshBuilder.Sphere(BodyRadius, d, maxSegments: 36));
        body.SharedMaterial = materials[0];
        var netObj = new SceneObject("Net", ball.Transform);
        var net = netObj.AddComponent<MeshRenderer>();
        net.Mesh = NetMesh(NetRadius, 0.034f);
        net.SharedMaterial = new Material("Cord", Color.Hex("#fbfbff")) { Shininess = 0.3f, Rim = 0.2f };

        var (knots, _, openings) = Net();
        for (int i = 0; i < openings.Count; i++)
        {
            var (a, b, c) = openings[i];
            var centre = Vector3.Normalize(knots[a] + knots[b] + knots[c]);
            var bump = new SceneObject($"Bump {i}", holder.Transform);
            bump.Transform.LocalPosition = centre * BumpDepth;
            // its top faces out of the ball
            bump.Transform.LocalRotation = MathUtil.FromTo(Vector3.UnitZ, centre);
            var r = bump.AddComponent<MeshRenderer>();
            r.SharedMaterial = materials[0];
            detail.Keep(r, d => BumpFor(r.SharedMaterial, d));
        }

        var squash = ball.AddComponent<BallSquash>();
        squash.body = body; squash.net = net; squash.bumps = holder.Transform;
        spin.squash = squash;

        var hands = new SceneObject("Ball Sounds", ball.Transform);
        spin.PokeStart = ToyScene.Source(hands, SoundRecipes.Squelch, false, 0.8f);
        spin.PokeMove = ToyScene.Source(hands, SoundRecipes.SlimeLoop, true, 0.45f);

        var c0 = scene.Controller<SquishyNetBallController>();
        c0.netBall = ball;
        c0.listMaterial = materials;
        c0.adisrc = scene.Sound;
        c0.popClips.Add(ToyScene.Clip(SoundRecipes.PopSquish));

        var tray = stage.Tray(200);
        c0.picker = PickerRow.Build(tray.Transform, "Material", Colours.Length, 50, 100, Face, c0.TakeMaterial, lockKey: c0.keyMaterial);

        var spinBtn = Ui.RoundIconButton(stage.Canvas, "Spin", IconKind.Refresh, 132);
        spinBtn.Layout(Anchor.TopRight, size: new Vector2(132, 132), offset: new Vector2(-40, 50), pivot: new Vector2(1, 0));
        spinBtn.Clicked += spin.OnClick_Rotate_btn;
    }

    private static void Face(Button b, int i) => PickerRow.Swatch(b, Colours[i].colour.Shade(0.25f), Colours[i].colour.Shade(-0.06f));

    /// <summary>A ball of one colour in its net.</summary>
    public static Texture Picture(Color colour, int px)
    {
        var tex = new Texture(px, px);
        var p = new TexturePainter(tex);
        var mid = new Vector2(px / 2f);
        // The ring of seven dots reaches 0.62 + 0.24 = 0.86 of this radius, so it stays inside the
        // ball. Neighbouring dots are about 0.54 apart and 0.48 wide, which leaves a thin gap.
        float r = px * 0.42f;
        p.Circle(mid, r, colour.Shade(-0.1f), shaded: true);
        for (int k = 0; k < 7; k++)
        {
            float a = k * MathF.PI * 2 / 7;
            p.Circle(mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.62f, r * 0.24f, colour, shaded: true);
        }
        p.Circle(mid, r * 0.26f, colour, shaded: true);
        return tex;
    }

    /// <summary>
    /// Paints a new texture on each call; nothing here keeps it.
    /// </summary>
    public static Texture Preview() => Picture(Colours[0].colour, 256);
}
