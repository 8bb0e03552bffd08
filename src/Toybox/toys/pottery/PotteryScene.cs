using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pottery;

/// <summary>
/// The pottery wheel: a lump of wet clay on a turning wheel head. The clay is one lathe mesh with a
/// blend shape per band that pulls the band in; the bands' colliders take the drags, a working
/// surface behind the wheel takes the drags that raise and lower the clay.
/// </summary>
public static class PotteryScene
{
    public const int Bands = 12;
    public const float ClayHeight = 4f;
    public const float ClayRadius = 1.05f;
    /// <summary>How far a band at full weight pulls in, as a share of the clay's radius.</summary>
    public const float PushDepth = 0.62f;
    public const float WheelTop = -2f;
    public const float StartHeight = -3.1f;
    public const int Segments = 48;
    public const int RingsPerBand = 4;

    public static readonly Color ClayColour = Color.Hex("#c98a62");

    private static float BandHeight => ClayHeight / Bands;

    /// <summary>The clay: a lathe with a rounded lip and a top, and one blend shape per band.</summary>
    public static MorphMesh ClayMesh()
    {
        int rings = Bands * RingsPerBand + 1;
        int row = Segments + 1;
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var pull = new List<float[]>(); // per band, the pull of each vertex
        for (int r = 0; r < rings; r++)
        {
            float y = ClayHeight * r / (rings - 1);
            float radius = Profile(y);
            for (int s = 0; s <= Segments; s++)
            {
                float a = s * MathF.PI * 2 / Segments;
                pos.Add(new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius));
                uv.Add(new Vector2((float)s / Segments, y / ClayHeight * 0.8f));
            }
        }
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        // the top: rings closing toward the middle, following the last band
        int topStart = pos.Count;
        const int capRings = 4;
        for (int k = 1; k <= capRings; k++)
        {
            float f = 1 - (float)k / (capRings + 1);
            float sag = 0.06f * (1 - f * f);
            for (int s = 0; s <= Segments; s++)
            {
                float a = s * MathF.PI * 2 / Segments;
                float radius = Profile(ClayHeight) * f;
                pos.Add(new Vector3(MathF.Cos(a) * radius, ClayHeight - sag, -MathF.Sin(a) * radius));
                uv.Add(new Vector2((float)s / Segments, 0.8f + 0.2f * (1 - f)));
            }
        }
        int centre = pos.Count;
        pos.Add(new Vector3(0, ClayHeight - 0.06f, 0));
        uv.Add(new Vector2(0.5f, 1));
        int lastRing = (rings - 1) * row;
        for (int k = 0; k < capRings; k++)
        {
            int inner = topStart + k * row, outer = k == 0 ? lastRing : topStart + (k - 1) * row;
            for (int s = 0; s < Segments; s++)
            {
                idx.Add(outer + s); idx.Add(outer + s + 1); idx.Add(inner + s + 1);
                idx.Add(outer + s); idx.Add(inner + s + 1); idx.Add(inner + s);
            }
        }
        int innermost = topStart + (capRings - 1) * row;
        for (int s = 0; s < Segments; s++) { idx.Add(innermost + s); idx.Add(innermost + s + 1); idx.Add(centre); }

        var nor = new Vector3[pos.Count];
        var mesh = new Mesh("Clay", pos.ToArray(), nor, idx.ToArray(), uv.ToArray());
        var morph = new MorphMesh(mesh, weldSeams: true);
        var rest = mesh.Positions;
        for (int band = 0; band < Bands; band++)
        {
            float centreY = (band + 0.5f) * BandHeight;
            var verts = new List<int>();
            var offs = new List<Vector3>();
            for (int v = 0; v < rest.Length; v++)
            {
                var p = rest[v];
                float y = v >= topStart ? ClayHeight : p.Y;
                float w = Window(y - centreY);
                // the ends take the whole pull of their band, so the bottom and the lip move with them
                if (band == 0 && y < centreY) w = 1;
                if (band == Bands - 1 && y > centreY) w = 1;
                if (w <= 0) continue;
                var radial = new Vector3(p.X, 0, p.Z);
                verts.Add(v);
                offs.Add(-radial * (PushDepth * w));
            }
            morph.AddTarget("Band " + band, verts.ToArray(), offs.ToArray());
        }
        return morph;
    }

    /// <summary>A band's share of a vertex: a raised cosine one band wide each side, so neighbouring bands sum to one.</summary>
    private static float Window(float dy)
    {
        float k = MathF.Abs(dy) / BandHeight;
        if (k >= 1) return 0;
        float c = MathF.Cos(k * MathF.PI / 2);
        return c * c;
    }

    /// <summary>The lump's outline: a fat cylinder, a little wider at the foot, with a rounded lip.</summary>
    private static float Profile(float y)
    {
        float t = y / ClayHeight;
        float r = ClayRadius * (1.04f - 0.06f * t);
        float lip = Math.Clamp((ClayHeight - y) / 0.22f, 0, 1);
        return r * (0.82f + 0.18f * MathF.Sqrt(lip));
    }

    /// <summary>
    /// Wet clay: warm, with throwing rings. The rings run round the pot, so the turning clay looks
    /// the same at every angle and is not drawn again each frame: the dabs of slip on the wheel head
    /// show the turning.
    /// </summary>
    public static Texture ClayTexture()
    {
        const int W = 128, H = 128;
        var tex = new Texture(W, H);
        for (int y = 0; y < H; y++)
        {
            float v = (y + 0.5f) / H;
            float shade = 1 + 0.05f * MathF.Sin(v * 90f) + 0.03f * MathF.Sin(v * 233f + 1.3f);
            for (int x = 0; x < W; x++) tex.SetPixel(x, y, new Color(shade, shade * 0.98f, shade * 0.96f));
        }
        tex.MarkChanged();
        return tex;
    }

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Pottery Wheel", Color.Hex("#ffe7d3"), Color.Hex("#e2e4ff"), new Vector3(0, 2.2f, 11.5f), 38f);
        scene.Camera.Transform.LookAt(new Vector3(0, -0.55f, 0), Vector3.UnitY);

        var wheel = scene.Controller<RotatePottey>("Wheel");

        // the wheel: a splash pan and stand that hide the clay below the wheel head, and the turning head
        var stand = new SceneObject("Stand");
        stand.Transform.Position = new Vector3(0, WheelTop - 0.35f - 2.5f, 0);
        stand.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        var standR = stand.AddComponent<MeshRenderer>();
        // a pedestal just wider than the clay: it hides what is sunk below the head without filling the screen
        standR.Mesh = MeshBuilder.Cylinder(1.45f, 5f, 64, 0.12f);
        standR.SharedMaterial = new Material("Pan", Color.Hex("#9fc7e8")) { Shininess = 0.45f, Rim = 0.2f };
        var standCol = stand.AddComponent<BoxCollider>();
        standCol.Size = new Vector3(2.9f, 2.9f, 5f);

        var head = new SceneObject("Wheel Head");
        head.Transform.Position = new Vector3(0, WheelTop - 0.17f, 0);
        var headSpin = new SceneObject("Wheel Head Disc", head.Transform);
        headSpin.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        var headR = headSpin.AddComponent<MeshRenderer>();
        headR.Mesh = MeshBuilder.Cylinder(2.15f, 0.34f, 64, 0.08f);
        headR.SharedMaterial = new Material("Wheel Head", Color.Hex("#d9dde6")) { Shininess = 0.7f, Rim = 0.2f };
        // dabs of dried slip on the head show it turning; the disc itself is round and plain, so only
        // the dabs turn (a turning disc would look the same and be drawn again every frame)
        var slip = new Material("Slip", ClayColour.Shade(0.25f)) { Shininess = 0.3f };
        var slipRing = new SceneObject("Slip Ring", head.Transform);
        for (int k = 0; k < 5; k++)
        {
            float a = k * 1.31f + 0.4f, r = 1.45f + 0.45f * ((k * 7) % 3) / 2f;
            var dab = new SceneObject($"Slip {k}", slipRing.Transform);
            dab.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.17f, MathF.Sin(a) * r);
            dab.Transform.LocalRotation = MathUtil.FromEuler(-90, a * MathUtil.Rad2Deg, 0);
            dab.Transform.LocalScale = new Vector3(1.6f, 0.7f, 0.12f);
            var dr = dab.AddComponent<MeshRenderer>();
            dr.Mesh = MeshBuilder.Sphere(0.12f, 16, 10, hemisphere: true);
            dr.SharedMaterial = slip;
        }
        var headCol = head.AddComponent<BoxCollider>();
        headCol.Size = new Vector3(4.3f, 0.34f, 4.3f);
        wheel.spinning.Add(slipRing.Transform);

        // the clay: its root moves up and down; it is round and ringed all the way round, so it need not turn with the wheel (nor the bands)
        var clay = new SceneObject("Clay");
        clay.Transform.Position = new Vector3(0, StartHeight, 0);
        var clayMeshObj = new SceneObject("Clay Mesh", clay.Transform);
        var clayR = clayMeshObj.AddComponent<MeshRenderer>();
        clayR.SharedMaterial = new Material("Wet Clay", ClayColour) { Shininess = 0.62f, Rim = 0.22f, Texture = ClayTexture() };
        var morph = clayMeshObj.AddComponent<MorphBlender>();
        morph.Morph = ClayMesh();
        var squish = ToyScene.Clip(SoundRecipes.Squelch);
        for (int band = 0; band < Bands; band++)
        {
            var b = new SceneObject($"Band {band}", clay.Transform);
            b.Transform.LocalPosition = new Vector3(0, (band + 0.5f) * BandHeight, 0);
            var col = b.AddComponent<BoxCollider>();
            // a thin slice through the axis: the band the finger meets at the clay's outline is the one it sees there
            col.Size = new Vector3(ClayRadius * 2.5f, BandHeight, 0.3f);
            var drag = b.AddComponent<DragObject>();
            drag.skinedRenderer = morph;
            drag.blendShapeIndex = band + 1;
            drag.sound = scene.Sound;
            drag.squish = squish;
        }

        // the working surface behind the wheel takes the drags that raise and lower the clay
        var surface = new SceneObject("Working Surface") { Tag = ToyTags.CheckRay };
        surface.Transform.Position = new Vector3(0, 0, -3f);
        var surfaceCol = surface.AddComponent<BoxCollider>();
        surfaceCol.Size = new Vector3(40, 40, 0.1f);
        var mover = surface.AddComponent<MoveUpPottey>();
        mover.clay = clay.Transform;

        var hum = ToyScene.Source(new SceneObject("Wheel Hum"), SoundRecipes.Hum, loop: true, volume: 0.18f);
        hum.Pitch = 0.8f;
        hum.PlayOnAwake = true;

        stage.Hint("Push into the clay to shape it, slide beside it to raise it", width: 860, fontSize: 30);
        // the wheel head and the clay at its tallest, below the help line and above Continue
        stage.FramePlay(new Vector3(0, -0.8f, 0), new Vector2(4.8f, 5.4f));
    }

    /// <summary>The home card: a thrown pot on the wheel.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(28, 196, 200, 30), 14, Color.Hex("#c8ccd8"));
        var outline = new List<Vector2>();
        for (int k = 0; k <= 40; k++)
        {
            float t = k / 40f;
            float r = 52 + 30 * MathF.Sin(t * MathF.PI * 0.9f + 0.3f) - 26 * MathF.Max(0, t - 0.7f) / 0.3f;
            outline.Add(new Vector2(128 + r, 200 - t * 150));
        }
        for (int k = 40; k >= 0; k--) { var q = outline[k]; outline.Add(new Vector2(256 - q.X, q.Y)); }
        p.Polygon(outline, ClayColour);
        p.Circle(new Vector2(104, 120), 12, ClayColour.Shade(0.3f));
        return tex;
    }
}
