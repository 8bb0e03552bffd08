/*
 * Builds the hammer toy's table, board, nails and hammer, and separately paints its home card.
 * Build hands the board to a WoodController and fills in its camera, sounds, particles, nails and
 * hammer. The hammer's motion comes from HammerSwing, whose constants also set the sizes and
 * offsets used here. Heights are measured from the board's top, which lies at y 0.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Hammer;

/// <summary>The hammer scene: a wooden board on a table, its nails and the hammer. No behaviour here.</summary>
public static class HammerScene
{
    public const int NailCount = 5;
    public const float BoardWidth = 5.6f, BoardLength = 7.6f, BoardThickness = 0.5f;
    /// <summary>
    /// Half a thickness below the origin, which puts the board's top at y 0.
    /// </summary>
    public static readonly Vector3 BoardCentre = new(0, -BoardThickness / 2, 0);
    public static readonly Color Wood = Color.Hex("#e8bb8e"), WoodDark = Color.Hex("#d9a06e"), Steel = Color.Hex("#dfe4ee"),
        Handle = Color.Hex("#ff9fbf"), TableColour = Color.Hex("#dff0ff");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Hammer", Color.Hex("#eef7ff"), Color.Hex("#fff1e6"), new Vector3(0, 11f, 8.5f));
        stage.Camera.Transform.LookAt(new Vector3(0, 0.3f, 0.4f), Vector3.UnitY);
        stage.FramePlay(new Vector3(0, 0.4f, 0.4f), new Vector2(BoardWidth + 1.2f, BoardLength + 1.6f));
        stage.Hint("Tap the nails to hammer them in");

        var table = new SceneObject("Table");
        // The table is 0.6 thick, so its top comes to -0.5 - 0.3 + 0.3 = -0.5, exactly the board's
        // underside.
        table.Transform.Position = new Vector3(0, -BoardThickness - 0.3f, 0.5f);
        var tr = table.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.RoundedBox(new Vector3(16f, 0.6f, 12f), 0.2f);
        tr.SharedMaterial = new Material("Table", TableColour) { Shininess = 0.2f };

        var board = new SceneObject("Wood") { Tag = ToyTags.CheckRay };
        board.Transform.Position = BoardCentre;
        var br = board.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.RoundedBox(new Vector3(BoardWidth, BoardThickness, BoardLength), 0.14f);
        br.SharedMaterial = new Material("Wood", Wood) { Shininess = 0.22f, Rim = 0.12f };
        for (int g = -1; g <= 1; g += 2) // two grooves between three planks
        {
            var groove = new SceneObject("Groove", board.Transform);
            // A sixth of the width either side of the middle, about ±0.93, splits the board into
            // equal thirds. Centred on the top face, the 0.02 strip stands 0.01 proud and stays
            // visible.
            groove.Transform.LocalPosition = new Vector3(g * BoardWidth / 6, BoardThickness / 2, 0);
            var gr = groove.AddComponent<MeshRenderer>();
            gr.Mesh = MeshBuilder.RoundedBox(new Vector3(0.06f, 0.02f, BoardLength - 0.2f), 0.01f);
            gr.SharedMaterial = new Material("Groove", WoodDark);
        }
        board.AddComponent<BoxCollider>().Size = new Vector3(BoardWidth, BoardThickness, BoardLength);
        // the zone above the top a standing nail's head is in; a head driven flush leaves it
        var zone = board.AddComponent<BoxCollider>();
        // In world height the zone runs from 0.1 to 1.1. A flush head, 0.08 thick and centred on
        // the surface, reaches only 0.04 and so is outside it.
        zone.Center = new Vector3(0, BoardThickness / 2 + 0.6f, 0);
        // The 0.8 adds 0.4 on each side, more than the 0.2 by which a nail's head reaches out from
        // its centre.
        zone.Size = new Vector3(2 * WoodController.HalfX + 0.8f, 1f, 2 * WoodController.HalfZ + 0.8f);
        zone.IsTrigger = true;
        var shadow = board.AddComponent<BlobShadow>();
        // Ends up at y -0.49, just above the table's top, so the table doesn't hide it.
        shadow.Radius = BoardLength * 0.62f; shadow.Opacity = 0.16f; shadow.Offset = new Vector3(0, -BoardThickness / 2 + 0.01f, 0);

        var c = scene.Controller<WoodController>(board);
        c.cam = scene.Camera;
        // Works out to 0. The nails and the hammer below are placed from this value, so it has to
        // be set before them.
        c.surfaceY = BoardCentre.Y + BoardThickness / 2;
        c.audioSource = scene.Sound;
        c.knock = ToyScene.Clip(SoundRecipes.Knock);
        c.clank = ToyScene.Clip(SoundRecipes.HammerKnock);
        c.done = ToyScene.Clip(SoundRecipes.Button);
        c.chime = ToyScene.Clip(SoundRecipes.Chime);
        c.particleSystem = FlatStage.Particles("Knock Dust", BoardCentre, ParticlePresets.Burst with
        {
            Burst = 10, Speed = 1.8f, Size = 0.1f, Lifetime = 0.45f, Gravity = new Vector3(0, -5, 0), Colors = new[] { Wood.Shade(0.35f), Wood.Shade(0.15f) },
        });
        c.sparks = FlatStage.Particles("Nail Sparks", BoardCentre, ParticlePresets.Sparks with { Burst = 12, Speed = 4f, Lifetime = 0.35f, Size = 0.14f });
        c.confetti = FlatStage.Particles("Confetti", new Vector3(0, 1.5f, 1.5f), ParticlePresets.Confetti);

        var steel = new Material("Steel", Steel) { Shininess = 0.95f, Rim = 0.4f };
        // One head mesh, one shank mesh and one steel material serve all the nails; the hammer's
        // head uses the same steel.
        var headMesh = MeshBuilder.Cylinder(0.2f, 0.08f, 24, 0.02f);
        var shankMesh = MeshBuilder.Cylinder(0.05f, 1.1f, 10);
        // The cylinders run along z, as the hammer's handle does unturned, so this quarter turn
        // stands them upright.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        for (int i = 0; i < NailCount; i++)
        {
            var n = new SceneObject(Nail.NailName) { Tag = "Nail", Layer = PhysicsWorld.IgnorePointerLayer }; // a tap on a nail is a tap on the board
            n.Transform.Position = new Vector3(i, c.surfaceY + Nail.Stands, 0);
            var head = new SceneObject("Head", n.Transform);
            head.Transform.LocalRotation = flat;
            Draw(head, headMesh, steel);
            var shank = new SceneObject("Shank", n.Transform);
            shank.Transform.LocalRotation = flat;
            // Half the shank's 1.1 length down, so it hangs from the middle of the head, which is
            // the nail's own origin.
            shank.Transform.LocalPosition = new Vector3(0, -0.55f, 0);
            Draw(shank, shankMesh, steel);
            // Only the head is solid: 0.4 across and 0.08 thick, as drawn. A box that took in the
            // shank would change when the nail counts as inside the board's zone.
            n.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.08f, 0.4f);
            var rb = n.AddComponent<RigidBody>();
            // Kinematic, so gravity doesn't pull the nail down and it moves only when code moves
            // it.
            rb.IsKinematic = true;
            var nail = n.AddComponent<Nail>();
            nail.Body = rb;
            c.nails.Add(nail);
        }

        var hammer = new SceneObject("Hammer");
        // The height HammerSwing itself starts from, so the hammer doesn't jump up or down when it
        // is first posed.
        hammer.Transform.Position = new Vector3(0, c.surfaceY + HammerSwing.RestHeight, 3.5f);
        var handle = new SceneObject("Handle", hammer.Transform);
        // The handle runs from 0.15 behind the grip's pivot to 2.25 in front of it. The head's
        // near face is at 2.17, so the two overlap by 0.08 and no gap shows.
        handle.Transform.LocalPosition = new Vector3(0, 0, -HammerSwing.HandleLength / 2 + 0.15f);
        Draw(handle, MeshBuilder.Cylinder(0.11f, HammerSwing.HandleLength, 18, 0.05f), new Material("Handle", Handle) { Shininess = 0.5f, Rim = 0.25f });
        var hammerHead = new SceneObject("Head", hammer.Transform);
        // HammerSwing.Place works out the grip's position from this same distance, so a head set
        // elsewhere would miss its landing point.
        hammerHead.Transform.LocalPosition = new Vector3(0, 0, -HammerSwing.HandleLength);
        Draw(hammerHead, MeshBuilder.RoundedBox(new Vector3(1.05f, 0.46f, 0.46f), 0.1f), steel);
        // On the grip object, so that turning it swings handle and head together. Place looks for
        // it there and does nothing if it is absent.
        hammer.AddComponent<HammerSwing>();
        c.hammer = hammer.Transform;
    }

    private static void Draw(SceneObject o, Mesh mesh, Material m)
    {
        var r = o.AddComponent<MeshRenderer>(); r.Mesh = mesh; r.SharedMaterial = m;
    }

    /// <summary>The home card: the board from above with nails, one being knocked in.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.VerticalGradient(Color.Hex("#eef7ff"), Color.Hex("#fff1e6"));
        p.RoundedRect(new Rect(44, 30, 168, 200), 16, Wood);
        // The painted board is 168 wide, so the grooves are centred on its thirds, at x 100 and
        // 156, like those on the real board.
        p.RoundedRect(new Rect(98, 36, 4, 188), 2, WoodDark);
        p.RoundedRect(new Rect(154, 36, 4, 188), 2, WoodDark);
        // Fixed spots that don't follow NailCount, so a change to that number leaves the card as
        // it is.
        foreach (var at in new[] { new Vector2(80, 70), new Vector2(176, 96), new Vector2(120, 150), new Vector2(80, 196), new Vector2(182, 190) })
            p.Circle(at, 9, Steel, shaded: true);
        p.RoundedRect(new Rect(150, 118, 80, 30), 10, Steel.Shade(-0.1f));
        // Starts 2 pixels inside the hammer's head, which ends at y 148, so the two join without a
        // gap.
        p.Polygon(new[] { new Vector2(186, 146), new Vector2(198, 146), new Vector2(236, 244), new Vector2(222, 248) }, Handle);
        return tex;
    }
}
