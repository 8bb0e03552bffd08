/*
 * Checks that pooled scene objects are handed out, reused, taken back and kept across a scene
 * load, and that an image animation steps through its textures. Run starts an engine with a
 * PoolManager in its scene and steps one frame before it reads the static Pool.instance and adds a
 * Spark pool. Spark counts its return calls, which lets a test see a reset happen. The animation
 * test uses no pool and advances the host in quarter seconds.
 */
using Brell;
using Toybox.Platform;

namespace Toybox.Tests.BrellTests;

public sealed class Spark : Component, IPoolReset
{
    public int Returns;
    public void OnReturnedToPool() => Returns++;
}

public class PoolTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    private static readonly Template SparkTemplate = new("Spark", parent =>
    {
        var o = new SceneObject("Spark", parent);
        o.AddComponent<Spark>();
        return o;
    });

    /// <summary>
    /// A limit of 0 sets no cap, as the first test shows by going from 10 to 11 copies.
    /// </summary>
    private (BrellRun run, Pool pool) Run(int amount, int limit = 0)
    {
        var run = new BrellRun(dir.Path, null, build: _ => new SceneObject("Pools").AddComponent<PoolManager>());
        run.Host.Frame();
        var pool = Pool.instance;
        pool.Add(new PoolInfo { key = "Spark", poolAmount = amount, limit = limit, source = SparkTemplate });
        return (run, pool);
    }

    [Fact]
    public void With_every_copy_out_a_get_makes_one_more_and_copies_are_reused_in_creation_order()
    {
        var (run, pool) = Run(10);
        var out10 = Enumerable.Range(0, 10).Select(_ => pool.GetPool<Spark>("Spark", true)!).ToList();
        Assert.Equal(10, out10.Distinct().Count());
        var eleventh = pool.GetPool<Spark>("Spark", true)!;
        Assert.Equal(11, pool.poolList[0].Count);
        Assert.DoesNotContain(eleventh, out10);

        // Released in the order 3, 1 on purpose: reuse by release order would hand out copy 3
        // first, reuse by creation order gives copy 1.
        Pool.Release(out10[3].SceneObject);
        Pool.Release(out10[1].SceneObject);
        run.Host.Frame(2);
        Assert.Same(out10[1], pool.GetPool<Spark>("Spark", true)); // the first free one in creation order
        Assert.Equal(2, out10[3].Returns); // once at the warm-up, once now
        Assert.Same(PoolManager.instance!.Transform, out10[3].Transform.Parent); // back under the manager
    }

    [Fact]
    public void At_its_limit_a_pool_takes_back_the_copy_handed_out_longest_ago_and_resets_it()
    {
        // Two copies are warmed up and the third get makes the last one allowed. The fourth finds
        // none free and takes back a, which then counts as the newest, so the fifth gives b.
        var (run, pool) = Run(2, limit: 3);
        var a = pool.GetPool<Spark>("Spark", true)!;
        var b = pool.GetPool<Spark>("Spark", true)!;
        var c = pool.GetPool<Spark>("Spark", true)!;
        var again = pool.GetPool<Spark>("Spark", true)!;
        Assert.Equal(3, pool.poolList[0].Count);
        Assert.Same(a, again);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(2, a.Returns); // the warm-up, then the take-back
        Assert.Same(b, pool.GetPool<Spark>("Spark", true));
        Assert.NotSame(c, b);
    }

    [Fact]
    public void Collecting_skips_what_is_excluded_and_walks_one_further_for_each()
    {
        var (run, pool) = Run(6);
        var all = Enumerable.Range(0, 6).Select(_ => pool.GetPool<Spark>("Spark", true)!).ToList();
        pool.CollectPool<Spark>("Spark", 3, s => ReferenceEquals(s, all[0]));
        // The count of 3 means copies really collected: copy 0 is excluded, so the walk goes on to
        // copy 3. Without that extra step only copies 1 and 2 would be switched off.
        Assert.Equal([true, false, false, false, true, true], all.Select(s => s.SceneObject.ActiveSelf));
        // The exclusion belonged to that one call, so copy 0 is switched off here too.
        pool.DisableAll();
        Assert.All(all, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Throws<KeyNotFoundException>(() => pool.GetPool<Spark>("Nobody", true));
    }

    [Fact]
    public void Copies_survive_a_scene_load()
    {
        var (run, pool) = Run(3);
        // This copy is in use, not resting in the pool, when the scene changes.
        var s = pool.GetPool<Spark>("Spark", true)!;
        run.Engine.Scenes.Load(1);
        run.Host.Frame(2);
        Assert.False(s.SceneObject.IsDestroyed);
    }
}

public class SimpleAnimationTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [Theory]
    // frames, loop, reverse: the textures shown frame by frame at 4 fps from the start, completions
    [InlineData(4, false, false, "0 1 2 3 3 3", 1)]
    [InlineData(4, true, false, "0 1 2 3 0 1", 2)]
    [InlineData(4, false, true, "3 2 1 0 0 0", 1)]
    [InlineData(0, true, true, "- - - - - -", 0)]
    public void An_image_animation_steps_its_frames_in_real_time(int count, bool loop, bool reverse, string shown, int completions)
    {
        // Separate texture objects let IndexOf turn the shown one back into its frame number.
        var frames = Enumerable.Range(0, count).Select(_ => new Texture(2, 2)).ToList();
        ImageAnimation anim = null!;
        var run = new BrellRun(dir.Path, null, build: _ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var img = new SceneObject("Image", canvas.Transform).AddComponent<Image>();
            anim = img.SceneObject.AddComponent<ImageAnimation>();
            anim.frameRate = 4; anim.Loop = loop; anim.Reverse = reverse; anim.Frames = frames;
        });
        int done = 0;
        anim.OnComplete(() => done++);
        run.Engine.Time.TimeScale = 0; // an ad on screen: it runs in real time
        var image = anim.SceneObject.GetComponent<Image>()!;
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // The sample is taken before time moves, so the six cover 0 to 1.25 seconds, while
            // completions are counted up to 1.5. With no texture set, the row without frames
            // records a dash and the others fall back to currentFrame.
            seen.Add(image.Texture == null ? (count == 0 ? "-" : frames.IndexOf(frames[anim.currentFrame]).ToString()) : frames.IndexOf(image.Texture).ToString());
            run.Host.RunSeconds(0.25);
        }
        Assert.Equal(shown, string.Join(" ", seen));
        Assert.Equal(completions, done);
    }
}
