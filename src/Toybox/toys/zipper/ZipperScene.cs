/*
 * Builds the zipper's playable scene and paints its catalogue picture. Build lays down fabric and
 * tape, then two rows of teeth, then the pull with its grip, zones and body, and hands that body
 * and two sounds to FermetureController, which drives the pull from the finger. Both zones share
 * the one list of teeth, so the rows are made before Zone is called. Preview is independent of the
 * scene and draws a flat likeness in the same colours.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Zipper;

/// <summary>A jacket-front zipper: two rows of teeth on fabric, the slider with its pull tab, closed at the start.</summary>
public static class ZipperScene
{
    /// <summary>
    /// ClosedX and OpenX run from the centre line to a tooth's middle. A tooth is 0.42 wide, so
    /// when shut its inner edge lies at 0.17 - 0.21 = -0.04, just across the line, and when open at
    /// 0.74.
    /// </summary>
    public const float ToothStep = 0.3f, ClosedX = 0.17f, OpenX = 0.95f, RowTop = 5.5f;
    public static readonly Color Fabric = Color.Hex("#8fb8ff");
    public static readonly Color FabricDark = Color.Hex("#7aa6f0");
    public static readonly Color Teeth = Color.Hex("#ffd36e");
    public static readonly Color Slider = Ui.Pink;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Zipper", Color.Hex("#fff0f6"), Color.Hex("#e6f0ff"), fieldOfView: 40f);
        // The 40 repeats the stage's field of view, so change the two together.
        FitCamera.Aim(scene.Camera, new Vector3(0, -0.3f, 16), new Vector3(0, -0.3f, 0), new Vector2(4.2f, 7.6f), 40f);

        var detail = MeshDetailWatch.On(scene.Camera, Vector3.Zero);
        var fabricMat = new Material("Fabric", Fabric) { Shininess = 0.05f, Rim = 0.12f };
        var tapeMat = new Material("Tape", FabricDark) { Shininess = 0.05f };
        // s is the side, -1 left and 1 right. The fabric begins 2.35 - 2.05 = 0.3 from the centre
        // and the tape in front of it at 0.175, which leaves a gap for the teeth to bridge.
        foreach (float s in new[] { -1f, 1f })
        {
            var panel = new SceneObject("Fabric");
            panel.Transform.Position = new Vector3(s * 2.35f, 0, -0.35f);
            var r = panel.AddComponent<MeshRenderer>(); detail.Keep(r, d => MeshBuilder.RoundedBox(new Vector3(4.1f, 12.8f, 0.3f), 0.14f, d, back: false)); r.SharedMaterial = fabricMat;
            var tape = new SceneObject("Tape");
            tape.Transform.Position = new Vector3(s * 0.55f, 0, -0.15f);
            var tr = tape.AddComponent<MeshRenderer>(); detail.Keep(tr, d => MeshBuilder.RoundedBox(new Vector3(0.75f, 12.4f, 0.12f), 0.05f, d, back: false)); tr.SharedMaterial = tapeMat;
        }
        var shadow = new SceneObject("Shadow").AddComponent<BlobShadow>();
        shadow.Radius = 7; shadow.Opacity = 0.12f; shadow.Normal = Vector3.UnitZ; shadow.Offset = new Vector3(0.3f, -0.3f, -0.55f);

        // Two rows of teeth; the right row is the left one mirrored, so one x value shuts (or opens) both.
        // The camera stays in front of the tape, so a tooth's back is never seen and is left open.
        var toothMesh = MeshDetailWatch.Shared(d => MeshBuilder.RoundedBox(new Vector3(0.42f, 0.2f, 0.22f), 0.07f, d, back: false));
        var toothMat = new Material("Teeth", Teeth) { Shininess = 0.75f, Rim = 0.3f };
        var teeth = new List<Transform>();
        foreach (float s in new[] { -1f, 1f })
        {
            var row = new SceneObject(s < 0 ? "Left Teeth" : "Right Teeth");
            row.Transform.LocalScale = new Vector3(s < 0 ? 1 : -1, 1, 1);
            // The cast drops the fraction: 11 / 0.3 gives 36, and the inclusive loop then makes 37
            // teeth, the left row running from -5.5 to 5.3.
            int n = (int)(2 * RowTop / ToothStep);
            for (int i = 0; i <= n; i++)
            {
                // OnTriggerEnter in the zones knows a tooth by the name "Gear"; under another name
                // only the sweep of a fast pull would still move it.
                var tooth = new SceneObject("Gear", row.Transform) { Layer = 1 };
                // The right row sits half a step (0.15) higher, so its teeth fall between those of
                // the left row. In the flipped row a local x of -0.17 becomes 0.17 in the world.
                tooth.Transform.LocalPosition = new Vector3(-ClosedX, -RowTop + i * ToothStep + (s > 0 ? ToothStep / 2 : 0), 0);
                var r = tooth.AddComponent<MeshRenderer>(); detail.Keep(r, toothMesh); r.SharedMaterial = toothMat;
                tooth.AddComponent<BoxCollider>().Size = new Vector3(0.42f, 0.2f, 0.22f);
                teeth.Add(tooth.Transform);
            }
        }

        // The slider: a body on the track, its pull tab, and a zone on either side of it.
        var pull = new SceneObject("Zipper Pull") { Layer = 2 };
        // The pull starts at 5.2, inside TrackEnd, with nearly the whole row below it, which
        // matches teeth that are built shut.
        pull.Transform.Position = new Vector3(0, FermetureController.TrackEnd - 0.4f, 0.25f);
        var sliderMat = new Material("Slider", Slider) { Shininess = 0.7f, Rim = 0.3f };
        var body = new SceneObject("Slider", pull.Transform);
        var br = body.AddComponent<MeshRenderer>(); detail.Keep(br, d => MeshBuilder.RoundedBox(new Vector3(1.05f, 1.0f, 0.45f), 0.22f, d)); br.SharedMaterial = sliderMat;
        var tab = new SceneObject("Tab", pull.Transform);
        tab.Transform.LocalPosition = new Vector3(0, -0.95f, 0.25f);
        var tr2 = tab.AddComponent<MeshRenderer>(); detail.Keep(tr2, d => MeshBuilder.RoundedBox(new Vector3(0.7f, 1.3f, 0.14f), 0.3f, d)); tr2.SharedMaterial = sliderMat;
        var hole = new SceneObject("Tab Hole", tab.Transform);
        hole.Transform.LocalPosition = new Vector3(0, -0.22f, 0.08f);
        var hr = hole.AddComponent<MeshRenderer>(); detail.Keep(hr, d => MeshBuilder.RoundedBox(new Vector3(0.3f, 0.45f, 0.02f), 0.14f, d));
        hr.SharedMaterial = new Material("Tab Hole", Color.Hex("#e26f98")) { Shininess = 0.3f };
        // The margins follow the shapes: the tab's lower edge hangs 0.95 + 0.65 = 1.6 below the
        // pull's centre, and the slider rises 0.5 above it.
        var reach = pull.AddComponent<DragTravel>(); // the pull and its tab, from one end of the track to the other
        reach.Min = new Vector3(-0.55f, -FermetureController.TrackEnd - 1.6f, 0);
        reach.Max = new Vector3(0.55f, FermetureController.TrackEnd + 0.5f, 0.6f);
        var ps = pull.AddComponent<BlobShadow>(); ps.Radius = 0.9f; ps.Opacity = 0.25f; ps.Normal = Vector3.UnitZ; ps.Offset = new Vector3(0.12f, -0.4f, -0.45f);

        var buzz = ToySounds.Source(new SceneObject("Zipping"), ToyScene.Clip(SoundRecipes.Buzz));
        var whoosh = ToySounds.Source(new SceneObject("Whoosh"), ToyScene.Clip(SoundRecipes.Whoosh));

        // The grip is the pull's touch area. It spans -1.7 to 0.9 around the pull's centre, so
        // slider and tab can both be grabbed, and as a trigger it does not push against the teeth.
        var grip = new SceneObject("Grip", pull.Transform) { Layer = 2 };
        grip.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        var gc = grip.AddComponent<BoxCollider>(); gc.Size = new Vector3(2.0f, 2.6f, 0.8f); gc.IsTrigger = true;
        Zone(pull, "Shut Zone", -0.75f, ClosedX, teeth);   // below the slider the teeth are joined
        Zone(pull, "Open Zone", 0.75f, OpenX, teeth);      // above it they are apart
        // The controller sets a velocity towards the finger on all axes; the locks let only y
        // through. Without gravity the pull stays where it is left, and drag brings it to rest
        // after release.
        var rb = pull.AddComponent<RigidBody>();
        rb.UseGravity = false; rb.Drag = 4f;
        rb.Locks = BodyLocks.PositionX | BodyLocks.PositionZ | BodyLocks.Rotation;
        // rigidbodyDrag is left unset, so the controller's Start points it at the same body and
        // the sound follows the pull's own speed.
        var c = scene.Controller<FermetureController>(pull);
        c.rigidbody = rb; c.normalAudioSource = buzz; c.fastAudio = whoosh;
    }

    /// <summary>
    /// Adds one snapping zone to the pull. The sign of y matters beyond placement:
    /// FermetureCheckGearript reads it to decide which side of the slider its sweep may touch.
    /// </summary>
    private static void Zone(SceneObject pull, string name, float y, float x, List<Transform> teeth)
    {
        var z = new SceneObject(name, pull.Transform) { Layer = PhysicsWorld.IgnorePointerLayer };
        // The pull stands at z 0.25, so -0.25 brings the zone back to z 0, the plane of the teeth.
        z.Transform.LocalPosition = new Vector3(0, y, -0.25f);
        var c = z.AddComponent<BoxCollider>(); c.Size = new Vector3(2.6f, 0.35f, 0.6f); c.IsTrigger = true;
        var zone = z.AddComponent<FermetureCheckGearript>();
        // Negative because teeth are placed at negative local x in both rows; the right row's flip
        // turns it outwards.
        zone.SetPos = new Vector3(-x, 0, 0);
        zone.teeth = teeth;
        // Taken from the collider (0.35 / 2 = 0.175) so that the sweep and the trigger cover the
        // same height.
        zone.halfHeight = c.Size.Y / 2;
    }

    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(30, 10, 196, 236), 24, Fabric);
        for (int i = 0; i < 14; i++)
        {
            float y = 20 + i * 16;
            // The rows part above y 120 and meet below it: the top teeth at y 20 move out by 35,
            // those at 116 by 1.4, and from 132 on by nothing.
            float spread = y < 120 ? (120 - y) * 0.35f : 0;
            p.RoundedRect(new Rect(110 - spread, y, 16, 8), 3, Teeth);
            p.RoundedRect(new Rect(130 + spread, y + 8, 16, 8), 3, Teeth);
        }
        // Painted after the teeth so that the slider covers the point where the rows meet.
        p.RoundedRect(new Rect(108, 112, 40, 36), 10, Slider);
        p.RoundedRect(new Rect(116, 146, 24, 46), 10, Slider);
        return tex;
    }
}
