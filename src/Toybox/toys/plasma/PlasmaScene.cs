/*
 * Builds the plasma globe's objects and hands them to a PlasmaController, which animates them; a
 * separate method paints a flat picture of the globe for the home card. The glow, electrode,
 * filaments and touch bolt hang under the globe object, while the base pieces stand on their own
 * in world space. Filament directions are drawn at random, and the controller pairs lines with
 * wobbles by index, so both lists must be filled in the same order and be complete before its
 * Awake sizes arrays from them.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Plasma;

/// <summary>The plasma globe: its glass, base, electrode, the 72 filaments and the touch filament. Looks only.</summary>
public static class PlasmaScene
{
    /// <summary>
    /// The glass, its collider, the haze, the filament tips and the heights of the base pieces
    /// derive from this radius; the electrode, the widths of the base pieces and the stage frame
    /// are fixed numbers that need changing by hand.
    /// </summary>
    public const float GlassRadius = 1.6f;
    public const int PointsPerFilament = 5;
    public static readonly Vector3 Centre = new(0, 0.35f, 0);

    public static readonly Color Top = Color.Hex("#0d0824"), Bottom = Color.Hex("#2a1350");
    public static readonly Color Core = Color.Hex("#ffe4ff"), Tip = Color.Hex("#c76bff"), Touch = Color.Hex("#fff0ff");

    /// <summary>The rings of filaments: (tilt in degrees, wobble size); a ring's filaments lie 5 × size degrees apart.</summary>
    public static readonly (float RotationX, int Random)[] Rings = { (0, 5), (20, 5), (-20, 5), (45, 10), (-45, 10), (60, 15), (-60, 15) };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Plasma Ball", Top, Bottom, new Vector3(0, 0.4f, 10));
        stage.Hint("Touch the globe");
        // the frame takes in the glow round the glass as well as the glass and its base
        stage.FramePlay(new Vector3(0, 0.05f, 0), new Vector2(4.7f, 5.6f));

        var globe = new SceneObject("Globe") { Tag = ToyTags.CheckRay };
        globe.Transform.Position = Centre;
        // The collider matches the drawn glass, so a finger's hit point, which becomes the end of
        // the touch bolt, lies on the visible surface.
        globe.AddComponent<SphereCollider>().Radius = GlassRadius;
        var glass = globe.AddComponent<MeshRenderer>();
        glass.Mesh = MeshBuilder.Sphere(GlassRadius, 48, 32);
        glass.SharedMaterial = new Material("Glass", new Color(0.75f, 0.72f, 1f, 0.1f)) { Transparent = true, Shininess = 0.95f, Rim = 0.9f };

        // a violet haze inside the glass and the glowing electrode at the centre
        var haze = new SceneObject("Haze", globe.Transform).AddComponent<SpriteRenderer>();
        haze.Texture = GlowTextures.Soft(128, 0.6f, 0.4f);
        // 3.68 across against the glass's 3.2, so the square's edges fall outside the sphere.
        haze.Size = new Vector2(GlassRadius * 2.3f, GlassRadius * 2.3f);
        haze.Color = Color.Hex("#7a3cff").WithAlpha(0.35f);
        haze.Additive = true;
        haze.FaceCamera = true;
        var core = new SceneObject("Electrode", globe.Transform);
        var coreMesh = core.AddComponent<MeshRenderer>();
        coreMesh.Mesh = MeshBuilder.Sphere(0.2f, 24, 16);
        coreMesh.SharedMaterial = new Material("Electrode", Color.Hex("#f3c8ff")) { Emission = 0.8f, Shininess = 0.6f };
        var coreGlow = new SceneObject("Electrode Glow", globe.Transform).AddComponent<SpriteRenderer>();
        coreGlow.Texture = GlowTextures.Soft(64, 0.6f, 0.4f);
        coreGlow.Size = new Vector2(1.1f, 1.1f);
        coreGlow.Color = Color.Hex("#ff9cf5").WithAlpha(0.8f);
        coreGlow.Additive = true;
        coreGlow.FaceCamera = true;

        // the base the globe sits in: a stand, its neck and a bright collar under the glass
        var standing = MathUtil.FromEuler(90, 0, 0);
        // The stand and the neck share this one material, so a change to it shows on both.
        var baseMat = new Material("Base", Color.Hex("#3a2f5c")) { Shininess = 0.6f, Rim = 0.25f };
        var stand = Piece("Base", MeshBuilder.Cylinder(1.3f, 0.55f, 48, 0.2f), baseMat, Centre + new Vector3(0, -GlassRadius - 0.75f, 0), standing);
        Piece("Neck", MeshBuilder.Cylinder(0.95f, 0.6f, 48, 0.14f), baseMat, Centre + new Vector3(0, -GlassRadius - 0.2f, 0), standing);
        Piece("Collar", MeshBuilder.Torus(0.9f, 0.08f, 48, 12), new Material("Collar", Color.Hex("#c9b8ff")) { Shininess = 0.85f, Rim = 0.3f },
              Centre + new Vector3(0, -GlassRadius + 0.12f, 0), standing);
        var shadow = stand.AddComponent<BlobShadow>();
        shadow.Radius = 1.6f; shadow.Opacity = 0.35f; shadow.Offset = new Vector3(0, -0.3f, 0);

        var c = scene.Controller<PlasmaController>();
        c.globe = globe;
        var chainsObj = new SceneObject("Filaments", globe.Transform);
        c.chains = chainsObj.AddComponent<SpringChains>();
        c.chains.Stiffness = 0.12f;
        c.chains.Damping = 0.86f;
        c.chains.Reach = 0.3f;
        c.chains.ReachRadius = GlassRadius * 1.3f;
        c.chains.Jitter = 0.018f;

        var roots = new List<Vector3>();
        var tips = new List<Vector3>();
        var lines = new List<LineRenderer>();
        foreach (var (rx, random) in FilamentRotations())
        {
            // Tilt and yaw turn the forward axis into a unit direction; the tip then lies at 1.6 ×
            // 0.94 = 1.504, just short of the glass.
            var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(rx, random.Yaw, 0));
            roots.Add(Vector3.Zero);
            tips.Add(dir * GlassRadius * 0.94f);
            c.randomValues.Add(random.Wobble);
        }
        // The callback collects each line as it is made. The controller reads lines[i] with
        // randomValues[i], so the order of these calls has to match the order of the loop above.
        c.chains.Build(roots, tips, PointsPerFilament, i =>
        {
            var l = new SceneObject("Filament " + i, chainsObj.Transform).AddComponent<LineRenderer>();
            l.StartWidth = 0.035f; l.EndWidth = 0.06f;
            l.StartColor = Core.WithAlpha(0.95f); l.EndColor = Tip.WithAlpha(0.9f);
            l.RoundCaps = true;
            l.Additive = true;
            lines.Add(l);
            return l;
        });
        c.lines.AddRange(lines);

        var touch = new SceneObject("Touch Filament", globe.Transform).AddComponent<LineRenderer>();
        // The controller's Crackle writes exactly this many points, measured from the globe's
        // centre, hence the shared constant and the local space below.
        touch.PositionCount = PlasmaController.TouchPoints;
        touch.UseWorldSpace = false;
        touch.StartWidth = 0.09f; touch.EndWidth = 0.07f;
        touch.StartColor = Touch; touch.EndColor = Color.Hex("#ff8cf0");
        touch.RoundCaps = true;
        touch.Additive = true;
        touch.Visible = false;
        c.touchLine = touch;
        var point = new SceneObject("Point Touch", globe.Transform).AddComponent<SpriteRenderer>();
        point.Texture = GlowTextures.Soft(64, 0.6f, 0.4f);
        point.Size = new Vector2(0.9f, 0.9f);
        point.Color = Color.Hex("#ffb8f7").WithAlpha(0.9f);
        point.Additive = true;
        point.FaceCamera = true;
        point.Visible = false;
        c.pointTouch = point;

        // Both sources loop: the controller starts the hum in Start, and the crackle runs from
        // SetupStartRay until SetupEndRay stops it.
        c.hum = ToyScene.Source(globe, SoundRecipes.Hum, loop: true, volume: 0.25f);
        c.audioNoise = ToyScene.Source(globe, SoundRecipes.PlasmaCrackle, loop: true, volume: 0.8f);
    }

    /// <summary>
    /// The filaments' directions: the first straight ahead, then each ring from an angle drawn in
    /// [−random, random) stepping 5 × random degrees round the vertical: 72 in all.
    /// </summary>
    public static IEnumerable<(float RotationX, (float Yaw, int Wobble) Random)> FilamentRotations()
    {
        yield return (0, (0, 10));
        // A ring of size 15 steps 75 degrees: from −15 it gives −15, 60, 135, 210 and 285, and 360
        // is left out. Whatever the start, sizes 5, 10 and 15 give 15, 8 and 5 filaments, so 1 + 3
        // × 15 + 2 × 8 + 2 × 5 = 72. The draw happens during enumeration, so a second pass gives
        // other yaws.
        foreach (var (rx, random) in Rings)
            for (int a = Rng.Range(-random, random); a < 360; a += 5 * random)
                yield return (rx, (a, 2 * random));
    }

    /// <summary>
    /// The piece has no parent, so its position is in world space and it would not follow the globe
    /// if that moved.
    /// </summary>
    private static SceneObject Piece(string name, Mesh mesh, Material material, Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>The home card: the globe on its base with its filaments.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        var c = new Vector2(128, 112);
        p.Glow(c, 110, Color.Hex("#7a3cff").WithAlpha(0.55f));
        p.Circle(c, 92, Color.Hex("#2a1350").WithAlpha(0.9f));
        p.Glow(c, 92, Color.Hex("#a45cff").WithAlpha(0.45f));
        for (int i = 0; i < 14; i++)
        {
            // The sine shifts each angle by at most 0.2 radians, under half the 0.449 step, so the
            // filaments look uneven but keep their order. No random draw is used, so the card
            // comes out the same each time.
            float a = i * MathF.Tau / 14 + 0.2f * MathF.Sin(i * 1.7f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-d.Y, d.X);
            for (int k = 1; k <= 16; k++)
            {
                float t = k / 16f;
                // Dots run from 5.25 to 84 pixels out, swaying up to 7 sideways. The last dot's
                // glow ends about 90 from the centre, inside the 92 disc.
                var at = c + d * 84 * t + side * 7 * MathF.Sin(t * 9 + i);
                p.Glow(at, 3.2f + 2.5f * t, Color.Lerp(Core, Tip, t));
            }
        }
        // Painted after the filaments to cover their starts, which the sway can put off centre.
        p.Glow(c, 20, Color.White);
        // The disc reaches down to y = 204, so the base and then the collar go on last to overlap
        // its lower edge.
        p.SoftRect(new Rect(70, 200, 116, 40), 16, 1, Color.Hex("#3a2f5c"));
        p.SoftRect(new Rect(84, 196, 88, 12), 6, 1, Color.Hex("#c9b8ff"));
        return tex;
    }
}
