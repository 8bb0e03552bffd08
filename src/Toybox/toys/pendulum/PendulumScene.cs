/*
 * Assembles the pendulum scene in Build and gives the HypnosisController the transforms, sounds
 * and label it works with. The pendulum, hand and trail copies all have their origin at Pivot, so
 * the controller animates them by rotation alone, and it moves the separate bob body to the
 * pendulum's end. That body entering the middle trigger makes the tick. Spiral paints the disc's
 * texture, which Build and Preview share through a cache.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pendulum;

/// <summary>
/// The pendulum's scene: a hand at the top pinching a fine chain, a glossy spiral disc at its end
/// swinging over a night-violet backdrop, a trail of fading copies of the disc behind it, and the
/// trigger in the middle the bob ticks through.
/// </summary>
public static class PendulumScene
{
    public static readonly Vector3 Pivot = new(0, 2.7f, 0);
    /// <summary>
    /// Trails is a float like the others, which keeps i / Trails in the fade below a fraction; as
    /// an int it would be 0 for every copy.
    /// </summary>
    public const float Length = 4.3f, DiscRadius = 0.85f, Trails = 6;

    public static readonly Color Skin = Color.Hex("#ffd2b8");
    public static readonly Color Gold = Color.Hex("#ffd45c");
    public static readonly Color Violet = Color.Hex("#8b6cf0");

    public static void Build(ToyScene scene)
    {
        var stage = scene.CreateStage("Pendulum", Color.Hex("#2a2150"), Color.Hex("#51356f"), new Vector3(0, 0.3f, 12f));
        var gold = new Material("Gold", Gold) { Shininess = 0.95f, Rim = 0.4f };
        var disc = new Material("Spiral", Color.White) { Shininess = 0.8f, Rim = 0.35f, Texture = Spiral() };

        // The controller can exist before its parts: its Pose skips a null pendulum, bob or hand
        // and loops over whatever copies are listed.
        var c = scene.Controller<HypnosisController>();

        // trailing copies first, drawn behind the pendulum: flat see-through discs, one face each
        var trailMesh = MeshBuilder.Disc(DiscRadius, 40);
        for (int i = 0; i < Trails; i++)
        {
            var copy = new SceneObject("Trail " + i);
            // The origin sits at the pivot and the disc hangs Length below it in a child, so
            // turning the copy carries the disc along the arc. Each copy lies 0.12 further back
            // than the one before.
            copy.Transform.Position = Pivot + new Vector3(0, 0, -0.12f * (i + 1));
            var cr = new SceneObject("Disc", copy.Transform);
            cr.Transform.LocalPosition = new Vector3(0, -Length, 0);
            var r = cr.AddComponent<MeshRenderer>();
            r.Mesh = trailMesh;
            // Alpha falls from 0.34 on the first copy to about 0.06 on the last, so each needs a
            // material of its own.
            r.SharedMaterial = new Material("Trail " + i, Violet.Shade(0.35f).WithAlpha(0.34f * (1 - i / Trails))) { Unlit = true, Transparent = true };
            // List order sets the lag: copy i trails by 0.04 * (i + 1) radians of phase, so the
            // nearest and strongest must come first. The last lags 0.24, or 0.08 s at speed 3.
            c.effects.Add(copy.Transform);
        }

        var pendulum = new SceneObject("Pendulum");
        pendulum.Transform.Position = Pivot;
        var chain = new SceneObject("Chain", pendulum.Transform);
        chain.Transform.LocalPosition = new Vector3(0, -Length / 2 + 0.05f, 0);
        // Cylinders are built along z, so the chain is turned upright; the disc below stays
        // unturned and shows its flat face to the front.
        chain.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        var chr = chain.AddComponent<MeshRenderer>();
        chr.Mesh = MeshBuilder.Cylinder(0.028f, Length - 0.2f, 12);
        chr.SharedMaterial = gold;
        var ring = new SceneObject("Ring", pendulum.Transform);
        ring.Transform.LocalPosition = new Vector3(0, -Length + DiscRadius + 0.08f, 0);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.Torus(0.13f, 0.035f, 24, 8);
        rr.SharedMaterial = gold;
        var face = new SceneObject("Disc", pendulum.Transform);
        face.Transform.LocalPosition = new Vector3(0, -Length, 0);
        var fr = face.AddComponent<MeshRenderer>();
        fr.Mesh = MeshBuilder.Cylinder(DiscRadius, 0.14f, 56, 0.05f);
        fr.SharedMaterial = gold;
        var front = new SceneObject("Spiral", face.Transform);
        // The disc is 0.14 thick, so its face is at 0.07; 0.005 more keeps the spiral from lying
        // in the same plane. Its radius of 0.88 of the disc leaves a gold rim.
        front.Transform.LocalPosition = new Vector3(0, 0, 0.075f);
        var sr = front.AddComponent<MeshRenderer>();
        sr.Mesh = MeshBuilder.Disc(DiscRadius * 0.88f, 56);
        sr.SharedMaterial = disc;

        // the bob's body, kinematic, ticking through the trigger in the middle
        var bob = new SceneObject("Bob");
        // A root object with no parent: the controller sets its world position after each turn of
        // the pendulum.
        bob.AddComponent<SphereCollider>().Radius = 0.3f;
        // Kinematic, because the controller places it and physics forces must not.
        bob.AddComponent<RigidBody>().IsKinematic = true;
        bob.AddComponent<PendulumBob>();
        var middle = new SceneObject("Middle");
        middle.Transform.Position = Pivot + new Vector3(0, -Length, 0);
        var mc = middle.AddComponent<BoxCollider>();
        // Thin across the swing: a bob of radius 0.3 touches it only within 0.34 of the middle,
        // while the swing reaches about 1.68 each way. It therefore leaves before each return and
        // enters once per pass, about every 1.05 s at speed 3.
        mc.Size = new Vector3(0.08f, 2f, 2f);
        mc.IsTrigger = true;

        // the hand above, pinching the chain
        var hand = new SceneObject("Hand");
        // Shares the pendulum's pivot, so the hand rocks around the point where it holds the
        // chain.
        hand.Transform.Position = Pivot;
        var skin = new Material("Skin", Skin) { Shininess = 0.2f, Rim = 0.3f };
        HandPart(hand, "Palm", new Vector3(1.3f, 1.0f, 0.5f), 0.35f, new Vector3(0.15f, 0.95f, 0), 0, skin);
        HandPart(hand, "Thumb", new Vector3(0.32f, 0.85f, 0.32f), 0.16f, new Vector3(-0.42f, 0.35f, 0.12f), -25, skin);
        HandPart(hand, "Finger 1", new Vector3(0.3f, 0.95f, 0.3f), 0.15f, new Vector3(0.05f, 0.3f, 0.18f), 18, skin);
        HandPart(hand, "Finger 2", new Vector3(0.3f, 0.85f, 0.3f), 0.15f, new Vector3(0.42f, 0.38f, 0.1f), 8, skin);
        HandPart(hand, "Finger 3", new Vector3(0.28f, 0.7f, 0.28f), 0.14f, new Vector3(0.72f, 0.5f, 0.02f), 4, skin);
        HandPart(hand, "Cuff", new Vector3(1.35f, 0.4f, 0.6f), 0.18f, new Vector3(0.15f, 1.55f, -0.02f), 0, new Material("Cuff", Violet.Shade(0.2f)) { Shininess = 0.1f, Rim = 0.3f });

        c.pendulum = pendulum.Transform;
        c.hand = hand.Transform;
        c.bob = bob.Transform;
        // Must equal the disc's local position, or the bob would tick away from the disc that is
        // seen.
        c.bobLocal = new Vector3(0, -Length, 0);
        c.audioSource = scene.Sound;
        c.tick = ToyScene.Clip(SoundRecipes.PendulumTick);
        c.speedClick = ToyScene.Clip(SoundRecipes.Click);

        var tray = stage.Tray(110);
        // Matches the controller's starting speed of 3, the first of its speed texts; each tap
        // rewrites it.
        c.speedLabel = Ui.Label(tray.Transform, "Speed", "Speed 1", 40, Ui.Ink);
        c.speedLabel.Layout(Anchor.TopEdge, size: new Vector2(0, 60), offset: new Vector2(0, 25));
        stage.Hint("Tap to change the speed");
        stage.FramePlay(new Vector3(0, 0.85f, 0), new Vector2(4.4f, 7.9f));
    }

    /// <summary>
    /// The position is the part's centre relative to the pivot, and the tilt, in degrees about z,
    /// turns the part around that centre.
    /// </summary>
    private static void HandPart(SceneObject hand, string name, Vector3 size, float radius, Vector3 at, float tilt, Material m)
    {
        var o = new SceneObject(name, hand.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathUtil.FromEuler(0, 0, tilt);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(size, radius, 5);
        r.SharedMaterial = m;
    }

    /// <summary>
    /// Holds the 128-pixel spiral once painted. Build's material and Preview get this same texture,
    /// so painting on it would change both.
    /// </summary>
    private static Texture? spiral;

    /// <summary>A violet and white spiral of two arms.</summary>
    public static Texture Spiral(int size = 128)
    {
        if (spiral != null && size == 128) return spiral;
        var tex = new Texture(size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1 to 1 across the texture: at size 128, x = 0 gives about
                // -0.99.
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                // Twice the angle makes two arms, and a whole multiple is needed for them to join
                // where Atan2 jumps from π to -π. The radius term winds them by 16 radians from
                // centre to rim.
                float band = MathF.Sin(a * 2 + r * 16f);
                // A band at or below -1/3 is pure violet and at or above 1/3 pure white; only the
                // values between blend.
                float t = Math.Clamp(band * 3f * 0.5f + 0.5f, 0, 1); // soft edges
                var col = Color.Lerp(Violet, Color.White, t);
                // Clears the corners outside the unit circle; Preview relies on this alpha to copy
                // the disc alone.
                if (r > 1) col = col.WithAlpha(0);
                tex.SetPixel(x, y, col);
            }
        tex.MarkChanged();
        if (size == 128) spiral = tex;
        return tex;
    }

    /// <summary>The home card: the spiral disc on its chain.</summary>
    public static Texture Preview()
    {
        var tex = new Texture(256, 256);
        var p = new TexturePainter(tex);
        p.RoundedRect(new Rect(125, 10, 6, 130), 3, Gold);
        p.Circle(new Vector2(128, 170), 72, Gold, shaded: true);
        var s = Spiral(128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                var col = s.GetPixel(x, y);
                // The offset puts the spiral's centre at (128, 170), the gold circle's centre.
                // With radius 64 against 72 it leaves 8 pixels of gold around, and the skipped
                // corners keep what is already painted.
                if (col.A > 0.5f) tex.SetPixel(64 + x, 106 + y, col);
            }
        tex.MarkChanged();
        return tex;
    }
}
