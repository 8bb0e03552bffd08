/*
 * Builds the foam cutting toy's 3D scene and paints its menu picture, both from one set of sizes
 * and colours. FoamToy passes Build and Preview to the catalogue as methods to call. Build lays
 * out the camera, table and conveyor, describes a brick as a template, assembles the knife, then
 * hands these to FoamCuttingControllers through its fields. It puts no brick in the row itself:
 * the controller receives the empty row, the template and the first position. Preview shares the
 * colours but has its own pixel layout, so a change of size here doesn't reach the card.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Foam;

/// <summary>The foam cutting scene: the conveyor, the row of bricks and the knife over the front one. No behaviour here.</summary>
public static class FoamScene
{
    public const string KnifeTag = "Knife";
    public static readonly Vector3 BrickSize = new(0.52f, 0.62f, 1.1f);
    /// <summary>
    /// KnifeUp and KnifeDown are heights of the blade's lower edge, because the knife's origin lies
    /// there. Raised, the edge clears a 0.62 tall brick by 0.83; lowered, it ends 0.06 under
    /// BeltTop, so the cut passes right through the brick.
    /// </summary>
    public const float BeltTop = 0f, KnifeUp = 1.45f, KnifeDown = -0.06f, BladeHeight = 1.0f;
    /// <summary>
    /// The front brick's centre. The 0.31 is half of BrickSize.Y, which rests the brick's base on
    /// BeltTop; change the two together or bricks float or sink.
    /// </summary>
    public static readonly Vector3 Position0 = new(-0.9f, BeltTop + 0.31f, 0);

    /// <summary>
    /// Preview and the crumbs read the first entries by index, so keep at least two colours here.
    /// </summary>
    public static readonly Color[] FoamColours = { Color.Hex("#9fe3b4"), Color.Hex("#b7ecc6"), Color.Hex("#ffc9dc"), Color.Hex("#bfe0ff"), Color.Hex("#fff0a8") };
    public static readonly Color Belt = Color.Hex("#6f7a96"), Frame = Color.Hex("#dfe6f5"), Steel = Color.Hex("#c9d2e3"), Handle = Color.Hex("#ffa9c6");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Foam Cutting", Color.Hex("#eafff2"), Color.Hex("#eef0ff"), new Vector3(-1.4f, 4.6f, 5.6f));
        var focus = new Vector3(0.3f, 0.85f, 0);
        stage.Camera.Transform.LookAt(focus, Vector3.UnitY);
        stage.FramePlay(focus, new Vector2(3.9f, 3.4f));
        stage.Hint("Tap to cut the foam");

        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.9f, 0);
        Draw(table, MeshBuilder.RoundedBox(new Vector3(30f, 0.6f, 16f), 0.2f), new Material("Table", Color.Hex("#f3eefc")) { Shininess = 0.15f });

        var frame = new SceneObject("Conveyor");
        frame.Transform.Position = new Vector3(0.5f, BeltTop - 0.3f, 0);
        Draw(frame, MeshBuilder.RoundedBox(new Vector3(16f, 0.5f, BrickSize.Z + 0.7f), 0.18f), new Material("Frame", Frame) { Shininess = 0.4f, Rim = 0.2f });
        // The belt spans -0.09 to 0.01 in height and the frame's top is at -0.05, so the belt is
        // partly sunk in the frame with no gap showing. It is 0.3 deeper than a brick, leaving
        // 0.15 free on either side.
        var belt = new SceneObject("Belt");
        belt.Transform.Position = new Vector3(0.5f, BeltTop - 0.04f, 0);
        Draw(belt, MeshBuilder.RoundedBox(new Vector3(15.8f, 0.1f, BrickSize.Z + 0.3f), 0.04f, 2), new Material("Belt", Belt) { Shininess = 0.25f });
        var shadow = frame.AddComponent<BlobShadow>();
        shadow.Radius = 5f; shadow.Opacity = 0.14f; shadow.Offset = new Vector3(0, -0.3f, 0);

        // Both meshes are made once, outside the template, so the bricks share them instead of
        // building their own.
        var whole = MeshBuilder.RoundedBox(BrickSize, 0.05f, 2);
        var halfMesh = MeshBuilder.RoundedBox(new Vector3(BrickSize.X, BrickSize.Y, BrickSize.Z / 2), 0.05f, 2);
        var row = new SceneObject("Foams");
        var prefab = new Template("Floral Foam", p =>
        {
            var o = new SceneObject("Floral Foam", p) { Layer = PhysicsWorld.IgnorePointerLayer };
            var foam = o.AddComponent<FloralFoam>();
            // No material is given to the whole brick or its halves here; the brick colours go to
            // the controller as a list.
            foam.skinnedMeshRenderer = Draw(o, whole, null);
            // Each half is half the brick's depth, since the cut runs across Z. Neither is given
            // an offset here, so both begin centred on the brick.
            foam.frontHalf = Draw(new SceneObject("Front Half", o.Transform), halfMesh, null);
            foam.backHalf = Draw(new SceneObject("Back Half", o.Transform), halfMesh, null);
            foam.boxCollider1 = o.AddComponent<BoxCollider>();
            foam.boxCollider1.Size = BrickSize;
            foam.boxCollider2 = o.AddComponent<BoxCollider>();
            // Half the brick's height, centred a quarter of it above the middle, so this box
            // covers local Y 0 to 0.31: the upper half of the brick, reaching its top face.
            foam.boxCollider2.Size = new Vector3(BrickSize.X, BrickSize.Y * 0.5f, 0.2f); // the slit the knife opens
            foam.boxCollider2.Center = new Vector3(0, BrickSize.Y * 0.25f, 0);
            var rb = o.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            foam.body = rb;
            return o;
        });

        var knifeObj = new SceneObject("Knife") { Tag = KnifeTag, Layer = PhysicsWorld.IgnorePointerLayer };
        knifeObj.Transform.Position = new Vector3(Position0.X, KnifeUp, 0);
        var blade = new SceneObject("Blade", knifeObj.Transform);
        // Raising the blade by half its height puts its lower edge at the knife's origin, which is
        // what lets KnifeUp and KnifeDown be used directly as edge heights.
        blade.Transform.LocalPosition = new Vector3(0, BladeHeight / 2, 0);
        Draw(blade, MeshBuilder.RoundedBox(new Vector3(0.72f, BladeHeight, 0.04f), 0.015f, 2), new Material("Steel", Steel) { Shininess = 0.95f, Rim = 0.45f });
        var handle = new SceneObject("Handle", knifeObj.Transform);
        handle.Transform.LocalPosition = new Vector3(0, BladeHeight + 0.14f, 0);
        Draw(handle, MeshBuilder.RoundedBox(new Vector3(1.0f, 0.3f, 0.3f), 0.13f, 4), new Material("Handle", Handle) { Shininess = 0.5f, Rim = 0.3f });
        // Same height and centre as the visible blade, but narrower: 0.5 against 0.72, just inside
        // the brick's 0.52 width. If BladeHeight changes, both follow.
        var edge = knifeObj.AddComponent<BoxCollider>();
        edge.Center = new Vector3(0, BladeHeight / 2, 0);
        edge.Size = new Vector3(0.5f, BladeHeight, 0.05f);
        edge.IsTrigger = true;
        knifeObj.AddComponent<RigidBody>().IsKinematic = true;

        var c = scene.Controller<FoamCuttingControllers>();
        c.cameraMain = scene.Camera;
        c.knife = knifeObj.Transform;
        c.knifeUp = KnifeUp;
        c.knifeDown = KnifeDown;
        c.listFoamTransform = row.Transform;
        c.foamPrefab = prefab;
        c.position0 = Position0;
        // One material per entry of FoamColours, in the same order.
        foreach (var col in FoamColours) c.materials.Add(new Material("Foam", col) { Shininess = 0.12f, Rim = 0.25f });
        c.adisrc = scene.Sound;
        c.cutClip = ToyScene.Clip(SoundRecipes.FoamCut);
        c.slideClip = ToyScene.Clip(SoundRecipes.Whoosh);
        c.crumbs = FlatStage.Particles("Foam Crumbs", Position0, ParticlePresets.Burst with
        {
            Burst = 14, Speed = 1.4f, Size = 0.06f, Lifetime = 0.6f, Gravity = new Vector3(0, -5, 0), Colors = new[] { FoamColours[0], FoamColours[1].Shade(0.2f) },
        });
    }

    /// <summary>
    /// Adds a renderer and returns it, so the template can keep it in FloralFoam's fields. A null
    /// material leaves the renderer's own setting untouched.
    /// </summary>
    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? m)
    {
        var r = o.AddComponent<MeshRenderer>(); r.Mesh = mesh; if (m != null) r.SharedMaterial = m; return r;
    }

    /// <summary>The home card: a row of foam bricks on the belt, the front one cut in two under the knife.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#eafff2"), Color.Hex("#eef0ff"));
        p.RoundedRect(new Rect(10, 176, 236, 26), 10, Frame.Shade(-0.08f));
        p.RoundedRect(new Rect(14, 170, 228, 10), 4, Belt);
        // Colours 1 to 4 for the waiting bricks; colour 0 is kept for the cut one. Each brick ends
        // at 118 + 52 = 170, the belt's top edge.
        for (int i = 0; i < 4; i++)
        {
            var col = FoamColours[(i + 1) % FoamColours.Length];
            p.RoundedRect(new Rect(96 + i * 38, 118, 34, 52), 5, col);
        }
        // The halves leave a gap from x = 50 to 58, and the 6 pixel blade at 51 fits in it. The
        // handle is painted last to cover the blade's upper end.
        p.RoundedRect(new Rect(30, 122, 20, 48), 5, FoamColours[0]);
        p.RoundedRect(new Rect(58, 122, 20, 48), 5, FoamColours[0].Shade(-0.06f));
        p.RoundedRect(new Rect(51, 60, 6, 96), 3, Steel.Shade(-0.12f));
        p.RoundedRect(new Rect(24, 44, 60, 20), 9, Handle);
        return tex;
    }
}
