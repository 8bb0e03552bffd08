/*
 * Compares the host's count of presented frames before and after a change, expecting one more for
 * a change and none for a still scene. The settings walk runs on reflection: DrawnTypes picks the
 * types, Settings turns their public properties into rows of names, and the test finds the type
 * again, has Build make a scene around it and asks Different for a new value. The other redraw
 * tests call Build directly and then move, edit or repaint. A count has to be read once the scene
 * is drawn and still, or earlier changes would pass for a redraw.
 */
using System.Numerics;
using Toybox.Platform.Hosting;
using System.Reflection;

namespace Toybox.Platform.Tests;

/// <summary>
/// Redraw decisions come from change counters: every public setting of every renderer, camera,
/// material and widget type must move the frame signature when it changes, so a setting added
/// later without its version bump fails here.
/// </summary>
public class RedrawTests
{
    /// <summary>
    /// Pairs the object whose settings are changed with the host whose presented frames are
    /// counted.
    /// </summary>
    private sealed class Case
    {
        public HeadlessHost Host = null!;
        public object Target = null!;
    }

    /// <summary>A camera looking down at a slant, a canvas, and one object of the type under test.</summary>
    private static Case Build(Type type)
    {
        // Assigned inside the setup callback below and read once the host is ready, so each branch
        // there has to set it before it returns.
        object? target = null;
        var host = TestHost.Create(_ =>
        {
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.Transform.Position = new Vector3(0, 4, 8);
            camObj.Transform.EulerAngles = new Vector3(-25, 10, 0);
            var cam = camObj.AddComponent<Camera>();
            var canvasObj = new SceneObject("Canvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            if (type == typeof(Camera)) { target = cam; return; }
            if (type == typeof(Canvas)) { target = canvas; return; }
            // A material is not added as a component, so it is reached through a sphere that is
            // drawn with it.
            if (type == typeof(Material))
            {
                var mr = new SceneObject("Lit").AddComponent<MeshRenderer>();
                mr.Mesh = MeshBuilder.Sphere();
                target = mr.Material;
                return;
            }
            if (typeof(Widget).IsAssignableFrom(type))
            {
                // Activator needs a public constructor without parameters, here and for the plain
                // components below. The widget goes under the canvas with a size, and a label gets
                // text, so that there is something to draw.
                var w = new SceneObject(type.Name, canvasObj.Transform).AddComponent((Widget)Activator.CreateInstance(type)!);
                w.Layout(Anchor.Center, size: new Vector2(300, 200), offset: Vector2.Zero);
                if (w is Label l) l.Text = "Hello";
                target = w;
                return;
            }
            var o = new SceneObject(type.Name);
            var c = o.AddComponent((Component)Activator.CreateInstance(type)!);
            if (c is MeshRenderer r) r.Mesh = MeshBuilder.Sphere();
            target = c;
        });
        // Lets the first frames pass, so that callers start from a scene already presented.
        host.Frame(2);
        return new Case { Host = host, Target = target! };
    }

    /// <summary>
    /// The types whose settings the hosts draw: everything the render registry lists, the camera,
    /// materials, widgets and renderers. Particle systems are left out: what they draw is their
    /// live particles, and a frame with live particles is always redrawn.
    /// </summary>
    public static IEnumerable<Type> DrawnTypes()
    {
        // Takes the element type of each List property on the registry: a list of BlobShadow would
        // add BlobShadow. A kind that gets its own list property is picked up without a change
        // here.
        var registered = typeof(RenderRegistry).GetProperties()
            .Where(p => p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>))
            .Select(p => p.PropertyType.GetGenericArguments()[0])
            .ToHashSet();
        // Abstract types are left out because Build has to create an instance. A registry match is
        // by exact type, while IDrawn and Widget also bring in whatever derives from them; the
        // name test adds renderers that neither rule catches.
        return typeof(Engine).Assembly.GetExportedTypes()
            .Where(t => !t.IsAbstract && t != typeof(ParticleSystem)
                        && (registered.Contains(t) || typeof(IDrawn).IsAssignableFrom(t) || t == typeof(Material) || t == typeof(Camera)
                            || t.Name.EndsWith("Renderer", StringComparison.Ordinal) || typeof(Widget).IsAssignableFrom(t)));
    }

    public static TheoryData<string, string> Settings()
    {
        var data = new TheoryData<string, string>();
        // Reflection returns inherited properties too, so a setting declared on a base class is
        // tried on each drawn type that has it.
        foreach (var t in DrawnTypes())
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Without a public setter, or with index parameters, a property cannot be changed
                // by handing it one value.
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
                if (p.IsDefined(typeof(NotDrawnAttribute))) continue;
                data.Add(t.Name, p.Name);
            }
        return data;
    }

    [Fact]
    public void The_walk_covers_every_kind_of_drawn_object()
    {
        // Guards the reflection itself: if a filter stopped matching a type, its rows would vanish
        // from the settings test and no row would be left to fail.
        var names = DrawnTypes().Select(t => t.Name).ToHashSet();
        foreach (var n in new[] { "Material", "MeshRenderer", "SpriteRenderer", "BlobShadow", "Camera", "Canvas", "Widget", "Panel", "Label", "Image", "Button", "ScrollView", "LineRenderer", "TrailRenderer", "TextMesh" })
            Assert.Contains(n, names);
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void Changing_a_drawn_setting_redraws_on_the_next_frame(string typeName, string property)
    {
        // Finds the type by its short name, so two drawn types of the same name in different
        // namespaces would make Single throw.
        var type = DrawnTypes().Single(t => t.Name == typeName);
        var c = Build(type);
        var p = type.GetProperty(property)!;
        long before = c.Host.PresentedFrames;
        c.Host.Frame();
        Assert.Equal(before, c.Host.PresentedFrames); // still: nothing to present

        p.SetValue(c.Target, Different(p.PropertyType, p.GetValue(c.Target)));
        c.Host.Frame();
        Assert.True(c.Host.PresentedFrames == before + 1, $"{typeName}.{property} changed but the frame was not redrawn");

        // setting the same value again is no change
        p.SetValue(c.Target, p.GetValue(c.Target));
        c.Host.Frame();
        Assert.Equal(before + 1, c.Host.PresentedFrames);
    }

    /// <summary>
    /// Returns a value of type t to replace current. Numbers and vectors are shifted; textures,
    /// meshes and materials are new objects, different by reference, so current is not read for
    /// them.
    /// </summary>
    private static object? Different(Type t, object? current)
    {
        var under = Nullable.GetUnderlyingType(t);
        // A nullable goes from a value to null, or from null to a changed default: an empty
        // nullable float starts from 0 and becomes 0.37.
        if (under != null) return current == null ? Different(under, Activator.CreateInstance(under)) : null;
        if (t == typeof(float)) return (float)current! + 0.37f;
        if (t == typeof(int)) return (int)current! + 1;
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(string)) return (string?)current + "x";
        if (t == typeof(Vector2)) return (Vector2)current! + new Vector2(0.3f, 0.2f);
        if (t == typeof(Vector3)) return (Vector3)current! + new Vector3(0.3f, 0.2f, 0.1f);
        // Alpha stays at 0.4 or more so the result can be seen: opaque 1 becomes 0.4, and
        // transparent 0 becomes 1.
        if (t == typeof(Color)) { var c = (Color)current!; return new Color(1 - c.R, 0.5f, 1 - c.B, MathF.Max(0.4f, 1 - c.A)); }
        // Takes the first member unlike the current one; an enum with a single value would make
        // First throw.
        if (t.IsEnum) return Enum.GetValues(t).Cast<object>().First(v => !v.Equals(current));
        if (t == typeof(Texture)) { var tex = new Texture(2, 2); tex.Fill(Color.Hex("#336699")); return tex; }
        if (t == typeof(Mesh)) return MeshBuilder.Quad();
        if (t == typeof(Material)) return new Material("Other", Color.Hex("#88cc44"));
        if (t == typeof(PixelRect)) { var r = (PixelRect)current!; return new PixelRect(r.X + 1, r.Y, r.Width + 1, r.Height + 1); }
        // Throwing makes a setting of a new type fail its row instead of being passed over.
        throw new InvalidOperationException($"no test value for a setting of type {t.Name}: add one here");
    }

    [Fact]
    public void Moving_activating_and_editing_in_place_redraw_and_a_still_scene_presents_nothing_for_a_second()
    {
        var c = Build(typeof(MeshRenderer));
        var r = (MeshRenderer)c.Target;
        var tex = new Texture(4, 4);
        r.Material.Texture = tex;
        // Draws the new texture once, so that assigning it is not counted with the first edit.
        c.Host.Frame();
        var edits = new (string what, Action edit)[]
        {
            ("moved", () => r.Transform.Position += new Vector3(0.1f, 0, 0)),
            ("parent moved", () => { var p = new SceneObject("P"); r.Transform.SetParent(p.Transform); }),
            ("deactivated", () => r.SceneObject.SetActive(false)),
            ("activated", () => r.SceneObject.SetActive(true)),
            ("disabled", () => r.Enabled = false),
            ("enabled", () => r.Enabled = true),
            ("mesh edited", () => r.Mesh!.MarkChanged()),
            ("texture painted", () => tex.Fill(Color.Hex("#ff0000"))),
            ("screen resized", () => c.Host.Engine.Screen.Resize(600, 900)),
        };
        // The edits run in order on one scene and build on each other: activated and enabled are
        // changes because the entry before each switched something off. Reordering them could
        // leave an edit that changes nothing.
        foreach (var (what, edit) in edits)
        {
            long n = c.Host.PresentedFrames;
            edit();
            c.Host.Frame();
            Assert.True(c.Host.PresentedFrames == n + 1, $"{what}: not redrawn");
        }
        long still = c.Host.PresentedFrames;
        c.Host.RunSeconds(1);
        Assert.Equal(still, c.Host.PresentedFrames);
    }

    [Theory]
    [InlineData("MeshRenderer")]
    [InlineData("SpriteRenderer")]
    [InlineData("Image")]
    [InlineData("Image in a panel")]
    public void A_picture_repainted_in_place_is_redrawn_on_the_next_frame_wherever_it_shows(string where)
    {
        var tex = new Texture(4, 4);
        Case c;
        switch (where)
        {
            case "MeshRenderer":
                c = Build(typeof(MeshRenderer));
                ((MeshRenderer)c.Target).Material.Texture = tex;
                break;
            case "SpriteRenderer":
                c = Build(typeof(SpriteRenderer));
                ((SpriteRenderer)c.Target).Texture = tex;
                break;
            default:
                c = Build(typeof(Image));
                var img = (Image)c.Target;
                img.Texture = tex;
                if (where == "Image in a panel")
                {
                    // The panel is made beside the image under the same parent and then takes the
                    // image in, so the repainted texture sits one level deeper than in the plain
                    // Image case.
                    var panel = new SceneObject("Panel", img.Transform.Parent).AddComponent<Panel>();
                    panel.Layout(Anchor.Center, size: new Vector2(400, 300), offset: Vector2.Zero);
                    img.Transform.SetParent(panel.Transform);
                }
                break;
        }
        // Uses up the redraws caused by assigning the texture and reparenting the image, so the
        // count below starts from a still scene.
        c.Host.Frame(2);
        long still = c.Host.PresentedFrames;
        c.Host.Frame();
        Assert.Equal(still, c.Host.PresentedFrames);
        tex.Fill(Color.Hex("#ff0000"));
        c.Host.Frame();
        Assert.True(c.Host.PresentedFrames == still + 1, $"{where}: repainted but not redrawn");
        // One repaint is worth one frame; another here would mean the change is still being taken
        // as new.
        c.Host.Frame();
        Assert.Equal(still + 1, c.Host.PresentedFrames);
    }
}
