/*
 * Builds the bubble-wrap scene and draws the sheet pictures for the picker and the home card.
 * Everything follows from a BubbleSheet design: SheetMesh turns it into one mesh with a blend
 * shape per bubble, Sheet wraps that in a template with a touchable child per bubble, and Picture
 * paints it flat. Build makes a template of each design for the PopNilonController and
 * instantiates the first. A bubble is known by its index in Centres(), which must name the same
 * bubble in the mesh, the blend shapes and the children.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.BubbleWrap;

/// <summary>The bubble-wrap scene: four sheet designs of clear glossy plastic, the model picker and the round-end gate.</summary>
public static class BubbleWrapScene
{
    /// <summary>
    /// With 16 segments, three rings and a centre point make 1 + 3 * 16 = 49 vertices a bubble.
    /// </summary>
    public const int Rings = 3;
    public const int Segments = 16;
    public static readonly Vector3 SheetPosition = new(0, 0.42f, 0);

    /// <summary>
    /// The templates and the picker's tiles are both made in this order, so an index means the same
    /// design in both. The first entry is the sheet shown at the start and the one on the home
    /// card.
    /// </summary>
    public static readonly BubbleSheet[] Sheets =
    {
        // each design its own tint of plastic, so the four read apart on the cloth and in the picker
        new("Round", BubbleShape.Round, 0.22f, 0.19f, 6, 10, true, Color.Hex("#9fdcff")),
        new("Square", BubbleShape.Square, 0.235f, 0.18f, 6, 9, false, Color.Hex("#9ff0cf")),
        new("Hexagon", BubbleShape.Hexagon, 0.245f, 0.19f, 6, 10, true, Ui.Lemon),
        new("Large", BubbleShape.Round, 0.34f, 0.28f, 4, 6, true, Color.Hex("#ffa8cf")),
    };

    /// <summary>
    /// The sheet's mesh: a flat film with every bubble's dome on it, and one blend shape per bubble
    /// that flattens it into a crumpled, burst bubble.
    /// </summary>
    public static MorphMesh SheetMesh(BubbleSheet d)
    {
        var centres = d.Centres();
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var size = d.SheetSize;

        // the film: a rounded rectangle a hair behind the bubbles' bases
        var outline = MeshBuilder.RoundedRect(size.X, size.Y, d.Spacing * 0.35f, 6);
        // a fan from the middle: the outline is convex, and no two film triangles overlap to show a brighter seam
        pos.Add(new Vector3(0, 0, -0.004f)); uv.Add(new Vector2(0.5f));
        foreach (var p in outline) { pos.Add(new Vector3(p, -0.004f)); uv.Add(p / size + new Vector2(0.5f)); }
        // The outline may run either way round, so its signed area decides the order of each
        // triangle's corners and the film faces +Z in both cases.
        bool ccw = MeshBuilder.SignedArea(outline) > 0;
        for (int k = 0; k < outline.Count; k++)
        {
            // Vertex 0 is the middle, so outline point k is vertex 1 + k; the modulo joins the
            // last point back to the first.
            int a = 1 + k, b = 1 + (k + 1) % outline.Count;
            idx.Add(0); idx.Add(ccw ? a : b); idx.Add(ccw ? b : a);
        }

        var popped = new List<(int[] vertices, Vector3[] offsets)>(centres.Count);
        // The seed depends only on the design, so a sheet gets the same crinkles each time it is
        // built.
        var rng = new Random(centres.Count * 31 + (int)d.Shape);
        int perBubble = 1 + Rings * Segments;
        foreach (var c in centres)
        {
            int start = pos.Count;
            var offsets = new Vector3[perBubble];
            float phase = (float)rng.NextDouble() * MathF.PI * 2;
            float lean = (float)rng.NextDouble() * 0.5f + 0.75f;
            for (int v = 0; v < perBubble; v++)
            {
                float rho, angle;
                // Vertex 0 is the dome's top and the rest go ring by ring. For v = 20, the
                // whole-number division 19 / 16 gives 1, so it lies on the second ring (rho =
                // 2/3), and 19 % 16 = 3 puts it at 3 * 22.5 = 67.5 degrees.
                if (v == 0) { rho = 0; angle = 0; }
                else { rho = (float)((v - 1) / Segments + 1) / Rings; angle = (v - 1) % Segments * MathF.PI * 2 / Segments; }
                float rim = d.Radius * d.Rim(angle);
                var flat = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (rim * rho);
                // The height falls from full at the top to about 0.94, 0.72 and 0 on the three
                // rings, a dome with a full shoulder and a steep edge. Max keeps Pow from a
                // negative base, which would give NaN.
                float z = d.Height * MathF.Pow(MathF.Max(0, 1 - rho * rho), 0.55f);
                pos.Add(new Vector3(c + flat, z));
                uv.Add((c + flat) / size + new Vector2(0.5f));
                // burst: the dome sags to a shallow, crinkled cap
                float crinkle = d.Height * 0.2f * MathF.Sin(3 * angle + phase) * MathF.Sin(MathF.PI * rho) * lean
                              + d.Height * 0.12f * MathF.Sin(7 * angle - phase * 2) * rho * (1 - rho) * 4;
                // Both crinkle terms fade to nothing at the centre and the rim, so only the rings
                // between them wrinkle. The centre sinks to 0.14 of the dome's height, and the rim
                // ends 0.02 of it above its base.
                float zFlat = d.Height * (0.12f * (1 - rho * rho) + 0.02f) + crinkle;
                // Offsets are relative to the whole dome; the sideways part draws each vertex 8%
                // towards the bubble's centre.
                offsets[v] = new Vector3(-flat * 0.08f, zFlat - z);
            }
            // The top is closed by a fan from the centre vertex to the first ring.
            for (int k = 0; k < Segments; k++) { idx.Add(start); idx.Add(start + 1 + k); idx.Add(start + 1 + (k + 1) % Segments); }
            for (int ring = 1; ring < Rings; ring++)
                for (int k = 0; k < Segments; k++)
                {
                    // Here a and b are neighbours on the inner ring, and cc and dd the points
                    // straight outside them. The two triangles keep the fan's winding, so the dome
                    // faces one way throughout.
                    int a = start + 1 + (ring - 1) * Segments + k, b = start + 1 + (ring - 1) * Segments + (k + 1) % Segments;
                    int cc = a + Segments, dd = b + Segments;
                    idx.Add(a); idx.Add(cc); idx.Add(dd);
                    idx.Add(a); idx.Add(dd); idx.Add(b);
                }
            var verts = new int[perBubble];
            for (int v = 0; v < perBubble; v++) verts[v] = start + v;
            popped.Add((verts, offsets));
        }
        var nor = new Vector3[pos.Count];
        Array.Fill(nor, Vector3.UnitZ);
        var mesh = new Mesh("Bubble Sheet " + d.Name, pos.ToArray(), nor, idx.ToArray(), uv.ToArray());
        var morph = new MorphMesh(mesh, weldSeams: false);
        // Targets are added in the order of the centres, so target i flattens bubble i, the number
        // PopNilon holds in blendShape.
        for (int i = 0; i < popped.Count; i++) morph.AddTarget("Bubble " + i, popped[i].vertices, popped[i].offsets);
        return morph;
    }

    public static Material Plastic(BubbleSheet d) => new("Bubble Plastic", d.Tint.WithAlpha(0.42f))
    {
        Transparent = true, Shininess = 0.98f, Rim = 0.75f,
    };

    /// <summary>A sheet template: the film and bubbles in one mesh on the root, one child per bubble.</summary>
    public static Template Sheet(BubbleSheet d) => new("Sheet " + d.Name, parent =>
    {
        var root = new SceneObject("Sheet " + d.Name, parent);
        root.Transform.Position = SheetPosition;
        root.Transform.LocalRotation = MathUtil.FromEuler(-14, 0, 0);
        var r = root.AddComponent<MeshRenderer>();
        r.SharedMaterial = Plastic(d);
        var morph = root.AddComponent<MorphBlender>();
        // The mesh is made inside the builder, so each sheet it builds has a mesh of its own and
        // starts with its bubbles whole.
        morph.Morph = SheetMesh(d);

        var centres = d.Centres();
        for (int i = 0; i < centres.Count; i++)
        {
            var b = new SceneObject($"Bubble {i}", root.Transform);
            b.Transform.LocalPosition = new Vector3(centres[i], d.Height * 0.5f);
            var col = b.AddComponent<SphereCollider>();
            // The touch sphere is slightly wider than the bubble but leaves its neighbours clear:
            // on the Round sheet two radii come to 0.449 against a spacing of 0.502.
            col.Radius = d.Radius * 1.02f;
            var bubble = b.AddComponent<PopNilon>();
            bubble.skinnedMeshRenderer = morph;
            // Without this the index would stay 0, and a tap on any bubble would flatten the first
            // one.
            bubble.blendShape = i;
        }
        return root;
    });

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Bubble Wrap", Color.Hex("#ffd9e8"), Color.Hex("#c8dcff"));
        // the cloth under the sheet, as the camera sees it tilted, framed in the band the chrome leaves free
        stage.FramePlay(SheetPosition, new Vector2(4.0f, 5.2f));

        // a soft cloth under the sheet, so the clear plastic has something to show against
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, 0.42f, -0.25f);
        // The tilt must match the sheet's. The cloth lies only 0.25 behind it, while 14 degrees
        // moves the end of a 5-unit sheet by about 0.6, so with different tilts the two would cut
        // through each other.
        table.Transform.LocalRotation = MathUtil.FromEuler(-14, 0, 0);
        var tr = table.AddComponent<MeshRenderer>();
        // The cloth has to be larger than the largest design: the Hexagon sheet measures about
        // 3.69 by 4.97.
        tr.Mesh = MeshBuilder.Extrude(MeshBuilder.RoundedRect(3.95f, 5.25f, 0.35f, 8), 0.1f, 0.05f, 3, "Cloth");
        tr.SharedMaterial = new Material("Cloth", Color.Hex("#8f7fe0")) { Shininess = 0.05f, Rim = 0.1f };

        var o = new SceneObject("PopNilonController");
        o.Transform.Position = SheetPosition;
        var c = scene.Controller<PopNilonController>(o);
        c.adisrc = scene.Sound;
        c.popClips.Add(ToyScene.Clip(SoundRecipes.BubblePop));
        c.roundChime = ToyScene.Clip(SoundRecipes.Chime);
        foreach (var d in Sheets) c.boards.Add(Sheet(d));
        // This needs the boards filled first, as it takes the first template from the list.
        c.popNilon = scene.Instantiate(c.boards[0]);
        // Both particle systems hang under the controller's object, not the sheet, so they don't
        // depend on which sheet is in play.
        c.puff = Burst(o.Transform, "Air", new[] { Color.White.WithAlpha(0.8f), Color.Hex("#e6f4ff") }, 0.06f, 1.2f, 0.35f);
        c.confetti = Burst(o.Transform, "Confetti", new[] { Ui.Pink, Ui.Mint, Ui.Lemon, Ui.Sky, Ui.Lavender }, 0.13f, 4.5f, 1.1f);

        var tray = stage.Tray(200);
        c.picker = PickerRow.Build(tray.Transform, "Model", Sheets.Length, 46, 112,
            (b, i) => PickerRow.Picture(b, Picture(Sheets[i], 96)), c.TakeModel, lockKey: c.keyModel, width: 620);
    }

    private static ParticleSystem Burst(Transform parent, string name, Color[] colours, float size, float speed, float life)
    {
        var o = new SceneObject(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Settings = ParticlePresets.Burst with
        {
            Colors = colours, Size = size, Speed = speed, Lifetime = life,
            Gravity = new Vector3(0, -2.5f, 0), Direction = Vector3.UnitZ, SpreadDegrees = 80,
        };
        return ps;
    }

    /// <summary>A picture of a sheet: the film with its bubbles, some of them burst.</summary>
    public static Texture Picture(BubbleSheet d, int px)
    {
        var tex = new Texture(px, px);
        var p = new TexturePainter(tex);
        var size = d.SheetSize;
        // The longer side fills 92% of the picture and both axes share one scale, so the sheet
        // keeps its proportions.
        float scale = px * 0.92f / MathF.Max(size.X, size.Y);
        var mid = new Vector2(px / 2f);
        p.RoundedRect(new Rect(mid.X - size.X * scale / 2, mid.Y - size.Y * scale / 2, size.X * scale, size.Y * scale), d.Spacing * 0.35f * scale, d.Tint.Shade(-0.08f));
        var centres = d.Centres();
        for (int i = 0; i < centres.Count; i++)
        {
            // Sheet y grows upwards and pixel y downwards, so y is negated here and again in the
            // outline below.
            var c = mid + new Vector2(centres[i].X, -centres[i].Y) * scale;
            // Bubbles 2, 7, 12 and so on are drawn burst: darker, and without the white highlight.
            bool burst = i % 5 == 2;
            var pts = new List<Vector2>(32);
            for (int k = 0; k < 32; k++)
            {
                float a = k * MathF.PI * 2 / 32;
                pts.Add(c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * (d.Radius * d.Rim(a) * scale));
            }
            p.Polygon(pts, burst ? d.Tint.Shade(-0.18f) : d.Tint.Shade(0.35f));
            if (!burst) p.Circle(c + new Vector2(-0.3f, -0.35f) * d.Radius * scale, d.Radius * scale * 0.28f, Color.White);
        }
        return tex;
    }

    public static Texture Preview() => Picture(Sheets[0], 256);
}
