using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.GearMoney;

/// <summary>The gear board: a column of five meshing gears on a pegboard. Looks only.</summary>
public static class GearScene
{
    public const int Gears = 5, Teeth = 8;
    /// <summary>Centre to centre, bottom to top.</summary>
    public const float Spacing = 1.67825f;
    /// <summary>The turn that lets the odd gears' teeth fall between their neighbours'.</summary>
    public const float MeshTurn = 22.651f;
    /// <summary>The layer of the gears' touch zones, outside the finger ray's mask, so the ray lands on the board behind them.</summary>
    public const int ZoneLayer = 5;
    public static readonly float Bottom = -(Gears - 1) * Spacing / 2;

    public static readonly Color[] Colours = { Ui.Pink, Ui.Lemon, Ui.Mint, Ui.Sky, Ui.Lavender };

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Gear Board", Color.Hex("#fff6e8"), Color.Hex("#e6eeff"));
        stage.Hint("Drag a gear round");
        stage.FramePlay(new Vector3(0, 0, 0), new Vector2(3.2f, 9.0f));
        var detail = MeshDetailWatch.On(scene.Camera, Vector3.Zero);

        var board = new SceneObject("Board") { Tag = ToyTags.CheckRay };
        board.Transform.Position = new Vector3(0, 0, -0.45f);
        var boardMesh = board.AddComponent<MeshRenderer>();
        detail.Keep(boardMesh, d => MeshBuilder.RoundedBox(new Vector3(2.9f, 9.1f, 0.3f), 0.25f, d));
        boardMesh.SharedMaterial = new Material("Board", Color.Hex("#f7ecff")) { Shininess = 0.2f, Rim = 0.15f };
        // a wide invisible plane around it, so a finger dragged off the board still turns the train
        var reach = new SceneObject("Board Reach") { Tag = ToyTags.CheckRay };
        reach.Transform.Position = Vector3.Zero; // in the gears' own plane
        reach.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 0.01f);

        var c = scene.Controller<GearBoardController>();
        var outline = Outline();
        // the teeth keep their outline; the rounding of the faces' edges is cut for the window
        var gearMesh = MeshDetailWatch.Shared(d => MeshBuilder.Extrude(outline, 0.36f, 0.07f, d.Arc(0.07f, MathF.PI / 2), "Gear"));
        var hubMesh = MeshDetailWatch.Shared(d => MeshBuilder.Cylinder(0.3f, 0.5f, d, 0.1f));
        var pinMesh = MeshDetailWatch.Shared(d => MeshBuilder.Sphere(0.11f, d, maxSegments: 16));
        var hubMat = new Material("Hub", Color.Hex("#ffffff")) { Shininess = 0.8f, Rim = 0.2f };
        for (int i = 0; i < Gears; i++)
        {
            var gear = new SceneObject("Gear " + i);
            gear.Transform.Position = new Vector3(0, Bottom + i * Spacing, 0);
            var r = gear.AddComponent<MeshRenderer>();
            detail.Keep(r, gearMesh);
            r.SharedMaterial = new Material("Gear " + i, Colours[i]) { Shininess = 0.5f, Rim = 0.25f };
            var hub = new SceneObject("Hub", gear.Transform);
            hub.Transform.LocalPosition = new Vector3(0, 0, 0.08f);
            var hr = hub.AddComponent<MeshRenderer>();
            detail.Keep(hr, hubMesh); hr.SharedMaterial = hubMat;
            // a pin on the gear's right axis shows where it points
            var pin = new SceneObject("Pin", gear.Transform);
            pin.Transform.LocalPosition = new Vector3(0.58f, 0, 0.2f);
            var pr = pin.AddComponent<MeshRenderer>();
            detail.Keep(pr, pinMesh); pr.SharedMaterial = hubMat;
            if (i % 2 == 1) gear.Transform.Rotation = MathUtil.FromEuler(0, 0, MeshTurn);

            var zone = new SceneObject("Gear Zone " + i) { Layer = ZoneLayer };
            zone.Transform.Position = gear.Transform.Position;
            zone.AddComponent<SphereCollider>().Radius = Spacing / 2;
            var touch = zone.AddComponent<BanhRangCheckTouch>();
            touch.Number = i;
            touch.gearBoardController = c;
            c.banhrang.Add(gear);
            c.BanhRangCheckTouch.Add(touch);
        }
        c.audioSource = ToyScene.Source(board, SoundRecipes.Ratchet, loop: true, volume: 0.8f);
    }

    /// <summary>A gear of <see cref="Teeth"/> rounded teeth round a pitch circle half the spacing across.</summary>
    public static List<Vector2> Outline()
    {
        const float root = 0.7f, tip = 0.96f;
        var pts = new List<Vector2>();
        const int per = 16;
        for (int k = 0; k < Teeth * per; k++)
        {
            float a = k * MathF.Tau / (Teeth * per);
            // a tooth is a smooth bump over half its pitch
            float phase = (k % per) / (float)per;
            float bump = phase < 0.5f ? MathF.Sin(phase * 2 * MathF.PI) : 0;
            bump = MathF.Min(1, bump * 1.6f);
            float r = root + (tip - root) * bump;
            pts.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    /// <summary>The home card: three gears of the column meshing.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        var outline = Outline();
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector2(128, 220 - i * 92);
            float turn = i % 2 == 1 ? MeshTurn * MathUtil.Deg2Rad : 0;
            var pts = outline.Select(v =>
            {
                var q = new Vector2(v.X * MathF.Cos(turn) - v.Y * MathF.Sin(turn), v.X * MathF.Sin(turn) + v.Y * MathF.Cos(turn));
                return c + new Vector2(q.X, -q.Y) * 52;
            }).ToList();
            p.Polygon(pts, Colours[i].Shade(-0.1f));
            p.Circle(c, 36, Colours[i]);
            p.Circle(c, 15, Color.White, shaded: true);
        }
        return tex;
    }
}
