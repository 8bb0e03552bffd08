/*
 * Builds the music bar's scene in one pass: stage, controller, board, then a loop for the bars and
 * one for the cubes. Each bar or cube is a parent with the collider and the tap component, and a
 * child "Visual" with the clip player and the meshes, so the animation moves the picture while the
 * tap area stays put. A tap plays the clip assigned here through the shared scene.Sound and
 * triggers the Visual's player. Preview paints the home card from the same colour arrays.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.MusicBar;

/// <summary>
/// The music bar's scene: on a soft board, four tall bars that each play a bar of music (C, A
/// minor, F, G), and below them four cubes with arrows that each play a beat (kick, snare, hat,
/// clap) and slide the way their arrow points.
/// </summary>
public static class MusicBarScene
{
    public static readonly Color[] BarColours = { Ui.Pink, Ui.Peach, Ui.Lemon, Ui.Mint };
    /// <summary>
    /// Read by the cube's index, like Beats, and that index is also PlusCube.Number, so entry 2
    /// colours the cube that slides up. The cube loop runs to 4, so both arrays need at least four
    /// entries.
    /// </summary>
    public static readonly Color[] CubeColours = { Ui.Sky, Ui.Lavender, Color.Hex("#9be37f"), Ui.Coral };
    public static readonly SoundRecipe[] Beats = { SoundRecipes.Kick, SoundRecipes.Snare, SoundRecipes.HiHat, SoundRecipes.Clap };
    public const float BarHeight = 2.1f, BarWidth = 0.72f, CubeSize = 1.15f;

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Music Bar", Color.Hex("#f3ecff"), Color.Hex("#e6f7ff"), new Vector3(0, -1.2f, 12f));
        stage.Camera.Transform.LookAt(new Vector3(0, -0.4f, 0), Vector3.UnitY);
        scene.Controller<MusicBarController>();

        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0, -0.45f, -0.75f);
        var br = board.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.RoundedBox(new Vector3(4.7f, 6.3f, 0.4f), 0.35f, 6);
        br.SharedMaterial = new Material("Board", Color.Hex("#fdfbff")) { Shininess = 0.3f, Rim = 0.25f };
        var bs = board.AddComponent<BlobShadow>();
        bs.Radius = 3f; bs.Opacity = 0.14f; bs.Offset = new Vector3(0, -3.5f, 0);

        var beatMesh = MeshBuilder.RoundedBox(new Vector3(CubeSize, CubeSize, CubeSize * 0.8f), 0.22f, 6);
        var barMesh = MeshBuilder.RoundedBox(new Vector3(BarWidth, BarHeight, 0.7f), BarWidth * 0.45f, 8);
        for (int i = 0; i < BarColours.Length; i++)
        {
            var bar = new SceneObject("Music Bar " + i) { Tag = ToyTags.CheckRay };
            // The centres fall at x = -1.56, -0.52, 0.52 and 1.56, and y = 0.15 is the bar's foot,
            // not its middle.
            bar.Transform.Position = new Vector3(-1.56f + i * 1.04f, 0.15f, 0);
            var col = bar.AddComponent<BoxCollider>();
            // The tap area is 1.02 wide against a spacing of 1.04, so neighbouring bars can't both
            // claim a tap; widening it by more than 0.02 would make them overlap.
            col.Size = new Vector3(BarWidth + 0.3f, BarHeight, 0.8f);
            col.Center = new Vector3(0, BarHeight / 2, 0);
            // the bar grows from its foot
            var visual = new SceneObject("Visual", bar.Transform);
            // Raising the mesh by half its height puts its foot at the Visual's origin. The
            // bounce's 1.22 stretch then lifts the top from 2.25 to about 2.71 while the foot
            // stays at 0.15.
            var mesh = new SceneObject("Mesh", visual.Transform);
            mesh.Transform.LocalPosition = new Vector3(0, BarHeight / 2, 0);
            var r = mesh.AddComponent<MeshRenderer>();
            r.Mesh = barMesh;
            // Each bar needs a material of its own, because the callback below changes its
            // Emission; a shared one would light all four bars.
            var mat = new Material("Music Bar " + i, BarColours[i]) { Shininess = 0.7f, Rim = 0.3f };
            r.SharedMaterial = mat;
            var pb = bar.AddComponent<PlusBar>();
            pb.ani = visual.AddComponent<ClipPlayer>().Add(PlusBar.Bounce());
            // The clip's Value runs to 1 at the top of the bounce and back to 0, so the glow peaks
            // at 0.55 and ends dark.
            pb.ani.ValueChanged = v => mat.Emission = 0.55f * v;
            pb.audioSource = scene.Sound;
            pb.audioClip = ToyScene.Clip(SoundRecipes.MusicPhrase(i));
        }

        var arrow = MeshBuilder.Extrude(Arrow(), 0.06f, 0.02f, 2, "Arrow");
        var arrowMat = new Material("Arrow", Color.White) { Shininess = 0.5f };
        for (int i = 0; i < 4; i++)
        {
            var cube = new SceneObject("Music Cube " + i) { Tag = ToyTags.CheckRay };
            // Even numbers stand left and odd ones right, with 0 and 1 in the upper row and 2 and
            // 3 below.
            cube.Transform.Position = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, i < 2 ? -1.25f : -2.75f, 0);
            var col = cube.AddComponent<BoxCollider>();
            col.Size = new Vector3(CubeSize + 0.3f, CubeSize + 0.3f, 1f);
            var visual = new SceneObject("Visual", cube.Transform);
            var r = visual.AddComponent<MeshRenderer>();
            r.Mesh = beatMesh;
            r.SharedMaterial = new Material("Music Cube " + i, CubeColours[i]) { Shininess = 0.6f, Rim = 0.3f };
            var a = new SceneObject("Arrow", visual.Transform);
            a.Transform.LocalPosition = new Vector3(0, 0, CubeSize * 0.4f + 0.01f);
            // The arrow mesh points along +x, so these turns give left, right, up and down. They
            // must keep the order of PlusCube's Triggers and Ways, or a cube slides against its
            // arrow.
            a.Transform.LocalRotation = MathUtil.FromEuler(0, 0, i switch { 0 => 180, 1 => 0, 2 => 90, _ => -90 });
            var ar = a.AddComponent<MeshRenderer>();
            ar.Mesh = arrow;
            ar.SharedMaterial = arrowMat;
            var pc = cube.AddComponent<PlusCube>();
            pc.Number = i;
            // All four slides are loaded and Number picks one at the tap. The rest position is
            // zero because the Visual sits at its parent's origin.
            pc.ani = visual.AddComponent<ClipPlayer>().Add(PlusCube.Slides(Vector3.Zero));
            pc.audioSource = scene.Sound;
            pc.audioClip = ToyScene.Clip(Beats[i]);
        }

        stage.Hint("Tap the bars and the cubes");
        // The framed area shares the board's centre and leaves 0.25 free at each side and 0.3
        // above and below it.
        stage.FramePlay(new Vector3(0, -0.45f, 0), new Vector2(5.2f, 6.9f));
    }

    /// <summary>A chunky arrow pointing along +x, about half a cube long.</summary>
    private static List<Vector2> Arrow() => new()
    {
        new(-0.28f, -0.08f), new(0.04f, -0.08f), new(0.04f, -0.2f), new(0.3f, 0f),
        new(0.04f, 0.2f), new(0.04f, 0.08f), new(-0.28f, 0.08f),
    };

    /// <summary>The home card: four bars over four cubes.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        for (int i = 0; i < 4; i++) p.RoundedRect(new Rect(34 + i * 50, 26, 36, 100), 18, BarColours[i]);
        // The same left-right and row rule as in Build, so the card's colours sit where the
        // scene's cubes do.
        for (int i = 0; i < 4; i++) p.RoundedRect(new Rect(i % 2 == 0 ? 58 : 138, i < 2 ? 140 : 200, 60, 50), 14, CubeColours[i]);
        return tex;
    }
}
