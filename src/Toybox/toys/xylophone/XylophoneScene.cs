using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Xylophone;

/// <summary>
/// The xylophone's scene: eight rainbow bars of a C major scale, the longest (lowest) at the
/// bottom, lying on two wooden rails with silver pins, seen from a little above; two mallets rest
/// beside them.
/// </summary>
public static class XylophoneScene
{
    /// <summary>Semitones above middle C of the bars, bottom to top.</summary>
    public static readonly int[] Semitones = { 0, 2, 4, 5, 7, 9, 11, 12 };
    public static readonly Color[] Colours =
    {
        Ui.Coral, Ui.Peach, Ui.Lemon, Color.Hex("#9be37f"),
        Ui.Mint, Ui.Sky, Ui.Lavender, Ui.Pink,
    };
    public const int TuneLength = 8;
    public static readonly Color EmptyNote = Color.Hex("#ece6f4");
    public const float BarGap = 0.78f, LongBar = 4.4f, ShortBar = 2.6f;

    public static float BarY(int i) => -2.7f + i * BarGap;
    public static float BarLength(int i) => LongBar + (ShortBar - LongBar) * i / (Semitones.Length - 1f);

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Xylophone", Color.Hex("#fff4e6"), Color.Hex("#e8f4ff"), new Vector3(0, -3.2f, 11f));
        stage.Camera.Transform.LookAt(new Vector3(0, 0.1f, 0), Vector3.UnitY);
        var c = scene.Controller<XylophonesManager>();

        var wood = new Material("Rail", Color.Hex("#c98f5e")) { Shininess = 0.25f, Rim = 0.2f };
        var pin = new Material("Pin", Color.Hex("#e9ecf5")) { Shininess = 0.95f, Rim = 0.3f };
        float top = BarY(Semitones.Length - 1), bottom = BarY(0);
        for (int side = -1; side <= 1; side += 2)
        {
            // the rails run under the bars' ends, closer together at the short end
            var a = new Vector3(side * (LongBar / 2 - 0.45f), bottom - 0.35f, -0.32f);
            var b = new Vector3(side * (ShortBar / 2 - 0.35f), top + 0.35f, -0.32f);
            var rail = new SceneObject("Rail " + (side < 0 ? "L" : "R"));
            rail.Transform.Position = (a + b) / 2;
            var dir = Vector3.Normalize(b - a);
            rail.Transform.Rotation = MathUtil.FromEuler(0, 0, MathF.Atan2(-dir.X, dir.Y) * 180 / MathF.PI);
            var rr = rail.AddComponent<MeshRenderer>();
            rr.Mesh = MeshBuilder.RoundedBox(new Vector3(0.36f, Vector3.Distance(a, b), 0.34f), 0.12f, 5);
            rr.SharedMaterial = wood;
        }
        var railShadow = new SceneObject("Shadow").AddComponent<BlobShadow>();
        railShadow.Radius = 3.2f; railShadow.Opacity = 0.14f; railShadow.Offset = new Vector3(0, (top + bottom) / 2, -0.6f);

        var spark = new SceneObject("Spark").AddComponent<ParticleSystem>();
        spark.Settings = ParticlePresets.Sparkle with { Capacity = 160, Burst = 16, Speed = 2.8f, Lifetime = 0.8f, Size = 0.3f, Blend = ParticleBlend.Alpha };
        for (int i = 0; i < Semitones.Length; i++)
        {
            float len = BarLength(i);
            var bar = new SceneObject("Key " + i) { Tag = ToyTags.CheckRay };
            bar.Transform.Position = new Vector3(0, BarY(i), 0);
            // the visual bounces; the collider on the bar itself keeps still
            var visual = new SceneObject("Key " + i + " Mesh", bar.Transform);
            var r = visual.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.RoundedBox(new Vector3(len, 0.6f, 0.26f), 0.1f, 5);
            r.SharedMaterial = new Material("Bar " + i, Colours[i]) { Shininess = 0.75f, Rim = 0.3f };
            var col = bar.AddComponent<BoxCollider>();
            col.Size = new Vector3(len, BarGap, 0.26f);
            for (int side = -1; side <= 1; side += 2)
            {
                var p = new SceneObject("Pin", visual.Transform);
                p.Transform.LocalPosition = new Vector3(side * (len / 2 - 0.42f), 0, 0.14f);
                var pr = p.AddComponent<MeshRenderer>();
                pr.Mesh = MeshBuilder.Sphere(0.07f, 12, 8);
                pr.SharedMaterial = pin;
            }
            var note = bar.AddComponent<XylophonesNote>();
            note.audioSource = ToyScene.Source(bar, SoundRecipes.Bar(Semitones[i]));
            note.spark = spark;
            note.colour = Colours[i];
            note.visual = visual.Transform;
            c.notes.Add(note);
        }

        // two mallets resting to the right
        var stick = new Material("Stick", Color.Hex("#f1d3a8")) { Shininess = 0.3f };
        for (int k = 0; k < 2; k++)
        {
            var m = new SceneObject("Mallet " + k);
            m.Transform.Position = new Vector3(-0.6f + k * 1.1f, bottom - 0.75f - k * 0.12f, 0.1f);
            m.Transform.Rotation = MathUtil.FromEuler(0, 0, -80 - k * 14);
            var s = new SceneObject("Stick", m.Transform);
            s.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
            var sr = s.AddComponent<MeshRenderer>();
            sr.Mesh = MeshBuilder.Cylinder(0.05f, 2.2f, 12);
            sr.SharedMaterial = stick;
            var head = new SceneObject("Head", m.Transform);
            head.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
            var hr = head.AddComponent<MeshRenderer>();
            hr.Mesh = MeshBuilder.Sphere(0.2f, 20, 14);
            hr.SharedMaterial = new Material("Head", k == 0 ? Ui.Pink : Ui.Sky) { Shininess = 0.5f, Rim = 0.3f };
        }

        var tray = stage.Tray(110);
        var strip = Ui.Panel(tray.Transform, "Tune", new Color(1, 1, 1, 0), 0);
        strip.Layout(Anchor.TopEdge, size: new Vector2(0, 90));
        for (int k = 0; k < TuneLength; k++)
        {
            var dot = Ui.Panel(strip.Transform, "Note " + k, EmptyNote, 30);
            dot.Layout(Anchor.At((k + 0.5f) / TuneLength, 0.5f), size: new Vector2(60, 60));
            c.playedDots.Add(dot);
        }
        stage.Hint("Tap the bars to play");
        stage.FramePlay(new Vector3(0, (top + bottom) / 2 - 0.35f, 0), new Vector2(5.2f, top - bottom + 2.2f));
    }

    /// <summary>The home card: the rainbow bars on their rails.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.Polygon(new[] { new Vector2(54, 236), new Vector2(74, 236), new Vector2(94, 20), new Vector2(80, 20) }, Color.Hex("#c98f5e"));
        p.Polygon(new[] { new Vector2(182, 236), new Vector2(202, 236), new Vector2(176, 20), new Vector2(162, 20) }, Color.Hex("#c98f5e"));
        for (int i = 0; i < Colours.Length; i++)
        {
            float len = 200 - i * 13, y = 206 - i * 26;
            p.RoundedRect(new Rect(128 - len / 2, y, len, 20), 7, Colours[i]);
        }
        return tex;
    }
}
