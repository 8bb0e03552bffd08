/*
 * Generates the coil mesh and assembles the spring toy around it. Build puts a MorphBlender and
 * the Spring controller on the coil object, makes two draggable blocks and links them to each
 * other and to the controller. From then on a drag moves a block, and Spring turns the gap between
 * the blocks into the weight of the coil's one blend shape. The lengths here therefore have to
 * agree with the limits in Spring and SpringBlockBase.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Spring;

/// <summary>
/// The spring toy: a rainbow ribbon coil between two blocks. The coil is one mesh whose blend
/// shape 0 stacks its turns flat; each block is a kinematic body dragged along the working surface.
/// </summary>
public static class SpringScene
{
    public const int Turns = 13;
    /// <summary>The most pieces a turn of the coil is cut in, for a window that shows it large.</summary>
    public const int MaxPerTurn = 36;
    /// <summary>
    /// Measured to the middle of the ribbon, so the coil spans radii 1.24 to 1.66 and stays within
    /// the plates' half width of 2.05.
    /// </summary>
    public const float CoilRadius = 1.45f;
    public const float RibbonWidth = 0.42f;
    public const float RibbonThickness = 0.045f;
    public const float PlateThickness = 0.3f;
    /// <summary>The coil's length at weight 0: the widest gap less the two half plates.</summary>
    public const float OpenLength = 9.4f - PlateThickness;
    /// <summary>
    /// Thirteen turns of 0.045 stack to 0.585, which just fits the 0.6 left between the plates at
    /// Spring.MinGap (0.9 less two half plates). More turns or a thicker ribbon would push the coil
    /// into the plates.
    /// </summary>
    public const float ClosedLength = Turns * RibbonThickness;
    public const int BlockLayer = 8;
    public static readonly Color TopPink = Color.Hex("#ff9fc4");

    public static readonly Color[] Rainbow =
    {
        Color.Hex("#ff7fa8"), Color.Hex("#ffa36c"), Color.Hex("#ffe066"), Color.Hex("#7fe08a"), Color.Hex("#6cc4ff"), Color.Hex("#a48bff"),
    };

    /// <summary>The ribbon coil, centred on its middle, with its squeeze as blend shape 0, each turn cut for the detail.</summary>
    public static MorphMesh CoilMesh(MeshDetail detail)
    {
        int perTurn = detail.Circle(CoilRadius + RibbonWidth / 2, max: MaxPerTurn);
        // The extra point closes the last turn. At the cap of 36 pieces this gives 13 * 36 + 1 =
        // 469 points and 3752 vertices.
        int points = Turns * perTurn + 1;
        const int section = 8;
        var pos = new Vector3[points * section];
        var col = new Color[pos.Length];
        var squeeze = new Vector3[pos.Length];
        for (int i = 0; i < points; i++)
        {
            float t = (float)i / (points - 1);
            float a = t * Turns * MathF.PI * 2;
            var radial = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            float y = (t - 0.5f) * OpenLength, yClosed = (t - 0.5f) * (ClosedLength - RibbonThickness);
            float hue = t * (Rainbow.Length - 1);
            // The cap keeps h + 1 inside the array at the very end: t = 1 gives hue 5, h 4 and a
            // blend of 1, the last colour. Halfway, hue 2.5 mixes entries 2 and 3 equally.
            int h = Math.Min((int)hue, Rainbow.Length - 2);
            var colour = Color.Lerp(Rainbow[h], Rainbow[h + 1], hue - h);
            for (int s = 0; s < section; s++)
            {
                // a flat ribbon with rounded edges
                float ang = s * MathF.PI * 2 / section + MathF.PI / section;
                float cx = MathF.Cos(ang), cy = MathF.Sin(ang);
                // The square root pushes the eight points of an ellipse out toward a rectangle: at
                // 22.5 degrees, cosine 0.92 becomes 0.96 and sine 0.38 becomes 0.62, which gives
                // flat faces with softened corners.
                float rx = MathF.Sign(cx) * MathF.Pow(MathF.Abs(cx), 0.5f) * RibbonWidth / 2;
                float ry = MathF.Sign(cy) * MathF.Pow(MathF.Abs(cy), 0.5f) * RibbonThickness / 2;
                int v = i * section + s;
                pos[v] = radial * (CoilRadius + rx) + new Vector3(0, y + ry, 0);
                col[v] = colour;
                // The offset is vertical and the same for a whole section, so the ribbon keeps its
                // width and thickness while the turns close up. The top end goes from 4.55 to
                // 0.27, an offset of -4.28, the bottom end mirrors it and the middle stays put,
                // which keeps the coil centred on its object.
                squeeze[v] = new Vector3(0, yClosed - y, 0);
            }
        }
        var idx = new List<int>((points - 1) * section * 6);
        for (int i = 0; i < points - 1; i++)
            for (int s = 0; s < section; s++)
            {
                // The modulo joins the last section point back to the first, so the ribbon closes
                // by index and has no duplicate seam vertices to weld.
                int a = i * section + s, b = i * section + (s + 1) % section;
                int c = a + section, d = b + section;
                // This vertex order and the minus sign in radial's z together decide which way the
                // faces point; changing only one turns the ribbon inside out.
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        var mesh = new Mesh("Coil", pos, new Vector3[pos.Length], idx.ToArray(), colors: col);
        var morph = new MorphMesh(mesh, weldSeams: false);
        morph.AddTarget("Squeeze", squeeze);
        return morph;
    }

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Spring Toy", Color.Hex("#e8f7ff"), Color.Hex("#fff0e0"), new Vector3(0, 3.2f, 16f), 42f);
        scene.Camera.Transform.LookAt(new Vector3(0, -0.3f, 0), Vector3.UnitY);

        var coilObj = new SceneObject("Spring");
        var coilR = coilObj.AddComponent<MeshRenderer>();
        coilR.SharedMaterial = new Material("Plastic Coil", Color.White) { Shininess = 0.75f, Rim = 0.3f };
        var morph = coilObj.AddComponent<MorphBlender>();
        MeshDetailWatch.On(scene.Camera, Vector3.Zero).Keep(coilR, d =>
        {
            // a coil cut again for another window keeps its squeeze
            var coil = CoilMesh(d);
            // Without this the new coil would start at weight 0, fully open, until Spring's next
            // update. The weight is set before Apply so that the returned mesh already has it.
            if (morph.Morph is { } old) coil.SetWeight(0, old.GetWeight(0));
            coil.Apply();
            morph.Morph = coil;
            return coil.Mesh;
        });
        var spring = scene.Controller<Spring>(coilObj);
        spring.meshRenderer = morph;

        var click = ToyScene.Clip(SoundRecipes.Click);
        var top = Block<SpringBlock>("Top Block", 2.6f, TopPink, stage.Sound, click);
        var bottom = Block<SpingBlockBotton>("Bottom Block", -2.6f, Ui.Sky, stage.Sound, click);
        // Linked only once both blocks exist. Each clamps its height against the other's, and a
        // missing partner would count as standing at height 0.
        top.GetComponent<SpringBlock>()!.other = bottom;
        bottom.GetComponent<SpingBlockBotton>()!.other = top;
        // The top block must be entry 0, because Spring takes the gap as entry 0's height less
        // entry 1's. The starting heights of 2.6 and -2.6 give a gap of 5.2 and a weight of about
        // 49.
        spring.SpringBlock[0] = top;
        spring.SpringBlock[1] = bottom;

        var surface = new SceneObject("Working Surface") { Tag = ToyTags.CheckRay };
        surface.Transform.Position = new Vector3(0, 0, 0);
        // The surface has a collider but no renderer, so it takes the finger's ray without being
        // drawn, and it reaches far past the blocks' travel.
        var col = surface.AddComponent<BoxCollider>();
        col.Size = new Vector3(60, 60, 0.05f);

        stage.Hint("Drag a block up or down", width: 640);
        // both blocks over the whole of their travel, below the help line and above Continue
        stage.FramePlay(Vector3.Zero, new Vector2(4.8f, 11.2f));
    }

    private static SceneObject Block<T>(string name, float y, Color colour, AudioSource sound, AudioClip click) where T : SpringBlockBase, new()
    {
        var o = new SceneObject(name) { Layer = BlockLayer };
        o.Transform.Position = new Vector3(0, y, 0);
        var visual = new SceneObject("Plate", o.Transform);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(new Vector3(4.1f, PlateThickness, 4.1f), 0.12f, 5);
        r.SharedMaterial = new Material(name, colour) { Shininess = 0.45f, Rim = 0.25f };
        var box = o.AddComponent<BoxCollider>();
        // Three times the plate's height, which makes the block easier to grab. Two such boxes
        // just meet at the smallest gap of 0.9, so a larger height would make them overlap there.
        box.Size = new Vector3(4.3f, 0.9f, 4.3f);
        var rb = o.AddComponent<RigidBody>();
        // The body is kinematic because SpringBlockBase alone sets its position, through
        // MovePosition; gravity or a push must not shift it.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var reach = o.AddComponent<DragTravel>();
        reach.Min = new Vector3(-2.05f, -SpringBlockBase.Limit - PlateThickness, -2.05f);
        reach.Max = new Vector3(2.05f, SpringBlockBase.Limit + PlateThickness, 2.05f);
        var shadow = o.AddComponent<BlobShadow>();
        shadow.Radius = 2.5f; shadow.Opacity = 0.12f; shadow.Offset = new Vector3(0, -0.17f, 0);
        var block = o.AddComponent<T>();
        block.rb = rb;
        block.audioSource = sound;
        block.audioClip = click;
        return o;
    }

    /// <summary>The home card: the rainbow coil between its two blocks.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        // Nine stripes 15 apart run from 62 to 191, between the plates that end at 60 and begin at
        // 198; the six colours start over at the seventh stripe.
        for (int k = 0; k < 9; k++)
            p.RoundedRect(new Rect(58, 62 + k * 15, 140, 9), 4.5f, Rainbow[k % Rainbow.Length]);
        p.RoundedRect(new Rect(40, 34, 176, 26), 10, TopPink);
        p.RoundedRect(new Rect(40, 198, 176, 26), 10, Ui.Sky);
        return tex;
    }
}
