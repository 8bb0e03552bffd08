/*
 * Builds the press out of rounded boxes and hands a HydraulicPressController its head, its things
 * with their colours, the crunch sound and the crumbs. PressToy passes Build and Preview to the
 * catalogue entry. Build places the fixed frame first, then the moving head with its ram and
 * stripe as children, then a holder on the plate for each entry of Things(). Positions are worked
 * out by hand from PlateTop and HeadRest, so the parts meet only while those numbers agree.
 * Preview paints a flat card and shares just colours with the scene.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.PressPump;

/// <summary>The hydraulic press: its frame, the head, the plate and the things that go under it. Looks only.</summary>
public static class PressScene
{
    /// <summary>
    /// The head's origin is its underside, so a full Travel down from HeadRest ends at 2.52 - 3.5 =
    /// -0.98. That leaves 0.22 above the plate for the squashed thing; a Travel over 3.72 would put
    /// the head inside the plate.
    /// </summary>
    public const float PlateTop = -1.2f, Travel = 3.5f, ObjectHeight = 1.4f;
    public static readonly Vector3 HeadRest = new(0, 2.52f, 0);

    private static readonly Color Frame = Color.Hex("#8e86b8"), Steel = Color.Hex("#d5d9e8"), HeadColour = Color.Hex("#ffb36b");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Hydraulic Press", Color.Hex("#fff3e6"), Color.Hex("#e3e8ff"), new Vector3(0, 1.6f, 11f), 38f);
        scene.Camera.Transform.LookAt(new Vector3(0, 0.6f, 0), Vector3.UnitY);
        stage.Hint("Tap to press");
        // The framed height runs from -2.3 to 5.3, which just takes in the foot's underside at
        // -2.025 and the beam's top at 5.05.
        stage.FramePlay(new Vector3(0, 1.5f, 0), new Vector2(5.2f, 7.6f));

        var frameMat = new Material("Frame", Frame) { Shininess = 0.6f, Rim = 0.2f };
        var steelMat = new Material("Steel", Steel) { Shininess = 0.95f, Rim = 0.35f };
        Box("Plate", new Vector3(4.2f, 0.5f, 2.4f), new Vector3(0, PlateTop - 0.25f, 0), frameMat, 0.12f);
        Box("Foot", new Vector3(4.8f, 0.35f, 2.8f), new Vector3(0, PlateTop - 0.65f, 0), frameMat, 0.14f);
        Box("Beam", new Vector3(4.8f, 0.6f, 1.2f), new Vector3(0, 4.75f, -0.2f), frameMat, 0.15f);
        // Each pillar runs from -1.35 to 4.85, so its ends are buried in the plate and the beam
        // and no gap shows.
        foreach (float x in new[] { -2.05f, 2.05f })
            Box("Pillar", new Vector3(0.42f, 6.2f, 0.42f), new Vector3(x, 1.75f, -0.2f), steelMat, 0.15f);

        var head = new SceneObject("Hydraulic Press");
        head.Transform.Position = HeadRest;
        var headBlock = Box("Head", new Vector3(3.4f, 0.9f, 1.8f), new Vector3(0, 0.45f, 0), new Material("Head", HeadColour) { Shininess = 0.5f, Rim = 0.2f }, 0.14f);
        headBlock.Transform.SetParent(head.Transform, keepWorld: false);
        // Half the block's height of 0.9, which puts the head's origin on its underside. Local
        // positions are set after parenting because keepWorld is false.
        headBlock.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        // the ram runs up into the beam however far the head comes down
        var rod = Box("Ram", new Vector3(0.6f, 5.6f, 0.6f), Vector3.Zero, steelMat, 0.2f);
        rod.Transform.SetParent(head.Transform, keepWorld: false);
        // The ram spans 0.8 to 6.4 above the head's underside. After a full Travel its top is at
        // 5.42, still over the beam's top at 5.05; a ram one unit shorter would slip out below the
        // beam.
        rod.Transform.LocalPosition = new Vector3(0, 3.6f, -0.1f);
        // Wider and deeper than the head by 0.02, so its faces stand 0.01 proud and do not flicker
        // against the block's.
        var stripe = Box("Stripe", new Vector3(3.42f, 0.14f, 1.82f), Vector3.Zero, new Material("Stripe", Color.Hex("#5a4f86")) { Shininess = 0.3f }, 0.05f);
        stripe.Transform.SetParent(head.Transform, keepWorld: false);
        stripe.Transform.LocalPosition = new Vector3(0, 0.12f, 0);

        var c = scene.Controller<HydraulicPressController>();
        c.hydraulicPress = head;
        var list = new SceneObject("List Objects");
        c.listObjects = list;
        foreach (var (name, mesh, colour) in Things())
        {
            var holder = new SceneObject(name, list.Transform);
            // The holder's origin is where the thing touches the plate, so scaling the holder in
            // height flattens the thing onto the plate and not about its middle.
            holder.Transform.Position = new Vector3(0, PlateTop, 0);
            var body = new SceneObject(name + " Body", holder.Transform);
            // Lifts the body by half its height: the tube's radius for the flat doughnut, 0.7 for
            // the rest. Names are matched as text, so a renamed entry in Things() must be renamed
            // here too.
            body.Transform.LocalPosition = new Vector3(0, name == "Doughnut" ? 0.32f : ObjectHeight / 2, 0);
            // a doughnut lies flat and a can stands: both are made along the depth axis
            if (name is "Doughnut" or "Can") body.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material(name, colour) { Shininess = 0.45f, Rim = 0.25f };
            var shadow = holder.AddComponent<BlobShadow>();
            shadow.Radius = 1.0f; shadow.Opacity = 0.25f; shadow.Offset = new Vector3(0, 0.01f, 0);
            HydraulicPressController.Show(holder, false);
            // Added in the same order as the holders, so colours[k] belongs to child k of the
            // list.
            c.colours.Add(colour);
        }
        c.audioSource = scene.Sound;
        c.crunch = ToyScene.Clip(SoundRecipes.PressCrunch);
        // crumbs squirt out sideways from under the head and hop on the plate
        c.crumbs = FlatStage.Particles("Crumbs", new Vector3(0, PlateTop + 0.15f, 1.0f), ParticlePresets.Burst with
        {
            Burst = 40, Direction = Vector3.UnitY, SpreadDegrees = 84, Speed = 3.2f, Gravity = new Vector3(0, -14f, 0),
            Lifetime = 0.7f, Size = 0.15f, PlayOnEnable = false, EmitBox = new Vector3(1.8f, 0.05f, 0.2f),
        });
    }

    /// <summary>What the press squashes: a ball, a jelly cube, a doughnut and a can, about as tall as each other.</summary>
    private static IEnumerable<(string Name, Mesh Mesh, Color Colour)> Things()
    {
        yield return ("Ball", MeshBuilder.Sphere(ObjectHeight / 2, 40, 28), Color.Hex("#ff8fb8"));
        yield return ("Jelly", MeshBuilder.RoundedBox(new Vector3(1.5f, ObjectHeight, 1.5f), 0.3f), Color.Hex("#8be3b5"));
        // Lying flat it is two tube radii high, 0.64, against 1.4 for the other three.
        var donut = MeshBuilder.Torus(0.62f, 0.32f, 40, 20);
        yield return ("Doughnut", donut, Color.Hex("#ffcf6b"));
        yield return ("Can", MeshBuilder.Cylinder(0.6f, ObjectHeight, 40, 0.12f), Color.Hex("#8cc8ff"));
    }

    private static SceneObject Box(string name, Vector3 size, Vector3 at, Material m, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(size, radius);
        r.SharedMaterial = m;
        return o;
    }

    /// <summary>The home card: the head over a pink ball on the plate.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        // Painted back to front with y running down: the head hides the ram's lower end, and the
        // plate hides the pillars' feet and the ball's last 2 pixels, so the ball looks seated.
        p.SoftRect(new Rect(30, 24, 196, 22), 10, 1, Frame);
        p.SoftRect(new Rect(36, 40, 14, 180), 6, 1, Steel);
        p.SoftRect(new Rect(206, 40, 14, 180), 6, 1, Steel);
        p.SoftRect(new Rect(112, 44, 32, 50), 8, 1, Steel);
        p.SoftRect(new Rect(60, 90, 136, 40), 12, 1, HeadColour);
        p.SoftRect(new Rect(60, 118, 136, 8), 4, 1, Color.Hex("#5a4f86"));
        p.Circle(new Vector2(128, 178), 34, Color.Hex("#ff8fb8"), shaded: true);
        p.SoftRect(new Rect(24, 210, 208, 26), 10, 1, Frame);
        return tex;
    }
}
