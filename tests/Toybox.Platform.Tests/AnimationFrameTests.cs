using System.Numerics;

namespace Toybox.Platform.Tests;

/// <summary>The sprite-sequence player on an interface image, and the attach-by-name component.</summary>
public class AnimationFrameTests
{
    private static (Hosting.HeadlessHost host, AnimationFrame player, Image image) Player(int frames, int type, float total, int fps)
    {
        AnimationFrame player = null!;
        Image image = null!;
        var host = TestHost.Create(_ =>
        {
            var o = new SceneObject("Picture");
            image = o.AddComponent<Image>();
            player = o.AddComponent<AnimationFrame>();
            player.type = type;
            player.timeForAllFrame = total;
            player.framePerSecond = fps;
            for (int i = 0; i < frames; i++) player.sprites.Add(new Texture(1, 1));
        });
        return (host, player, image);
    }

    /// <summary>Which frame shows at each tenth of a second for the first 1.2 s.</summary>
    private static string Shown(Hosting.HeadlessHost host, AnimationFrame p)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < 12; i++) { host.RunSeconds(0.1); s.Append(p.Frame < 0 ? "-" : p.Frame.ToString()); }
        return s.ToString();
    }

    [Theory]
    [InlineData(4, 1, 0f, 4, "001122233000")]    // 4 fps: each frame a quarter second, looping
    [InlineData(4, 0, 2f, 0, "000011111222")]    // all four in 2 s: half a second each
    [InlineData(0, 0, 2f, 0, "------------")]    // no frames: nothing, no division by zero
    [InlineData(0, 1, 0f, 4, "------------")]
    [InlineData(3, 1, 0f, 0, "000000000000")]    // 0 fps holds the first frame
    [InlineData(3, 0, 0f, 0, "")]                // no total time: a step every frame
    public void It_steps_at_its_rate_and_survives_the_empty_cases(int frames, int type, float total, int fps, string expected)
    {
        var (host, p, image) = Player(frames, type, total, fps);
        host.Frame();
        bool everyFrame = frames > 0 && type == 0 && total == 0;
        if (!everyFrame) Assert.Equal(frames == 0 ? -1 : 0, p.Frame);
        if (everyFrame)
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < 3; i++) { host.Frame(); seen.Add(p.Frame); }
            Assert.Equal(3, seen.Count); // a step every frame
        }
        else Assert.Equal(expected, Shown(host, p));
        if (frames > 0) Assert.Same(p.sprites[p.Frame], image.Texture);
    }

    [Fact]
    public void Run_cleared_holds_its_frame()
    {
        var (host, p, _) = Player(4, 1, 0, 10);
        host.RunSeconds(0.25);
        p.run = false;
        int held = p.Frame;
        host.RunSeconds(1);
        Assert.Equal(held, p.Frame);
    }

    [Theory]
    [InlineData("Lamp_sfx", true)]
    [InlineData("abcd", false)]   // four characters leave no name
    [InlineData("ab", false)]     // fewer than four: no cut at all
    public void Attach_by_name_goes_under_the_object_named_as_itself_less_four_characters(string name, bool attached)
    {
        SceneObject lamp = null!, copy = null!;
        var host = TestHost.Create(_ =>
        {
            lamp = new SceneObject("Lamp");
            copy = new SceneObject(name);
            copy.AddComponent<AttachByName>();
        });
        host.Frame();
        Assert.Equal(attached, copy.GetComponent<AttachByName>()!.SetParent());
        Assert.Equal(attached, copy.Transform.Parent == lamp.Transform);
        if (attached)
        {
            Assert.Equal(new Vector3(0, 0, 0.008866667f), copy.Transform.LocalPosition);
            Assert.Equal(new Vector3(1, 1, -1), copy.Transform.LocalScale);
        }
    }
}
