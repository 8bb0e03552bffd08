/*
 * Tests chains of points that hang between a root and a tip, lean toward a target and spring back
 * when it is cleared. Globe builds a fan of chains in a headless host, and the tests set Target,
 * run time and read the points back.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class SpringChainTests
{
    /// <summary>
    /// Roots lie at the origin and tips on a circle of radius 2, so chain 0 rests along +X. Six
    /// points make five links of 2 / 5 = 0.4 each.
    /// </summary>
    private static (Hosting.HeadlessHost host, SpringChains chains) Globe(int count = 72)
    {
        SpringChains chains = null!;
        var host = TestHost.Create(_ =>
        {
            var o = new SceneObject("Filaments");
            chains = o.AddComponent<SpringChains>();
            var roots = new List<Vector3>();
            var tips = new List<Vector3>();
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.Tau / count;
                roots.Add(Vector3.Zero);
                tips.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 2);
            }
            chains.Build(roots, tips, 6, c => new SceneObject("Filament " + c, o.Transform).AddComponent<LineRenderer>());
        });
        host.Frame();
        return (host, chains);
    }

    [Fact]
    public void Chains_rest_on_their_lines_bend_toward_a_target_and_settle_back_when_it_goes()
    {
        var (host, chains) = Globe();
        Assert.Equal(72, chains.ChainCount);
        var restTip = chains.Tip(0);
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(restTip, chains.Tip(0)) < 1e-3f); // at rest they stay

        var finger = new Vector3(2.2f, 0.3f, 0);
        chains.Target = finger;
        host.RunSeconds(1);
        // The finger is about 2.22 from the root and the chain is only 2 long, so the tip can come
        // nearer but not reach it.
        Assert.True(Vector3.Distance(chains.Tip(0), finger) < Vector3.Distance(restTip, finger) - 0.05f);
        for (int p = 1; p < chains.PointsPerChain; p++) // every link keeps its length
            Assert.Equal(0.4f, Vector3.Distance(chains.Point(0, p), chains.Point(0, p - 1)), 2);
        Assert.Equal(Vector3.Zero, chains.Point(0, 0)); // the root stays pinned

        chains.Target = null;
        host.RunSeconds(3);
        Assert.True(Vector3.Distance(restTip, chains.Tip(0)) < 0.02f);
        var line = host.Engine.Scenes.Find("Filament 0")!.GetComponent<LineRenderer>()!;
        // Index 5 is the last of the six points, so the drawn line must follow the tip.
        Assert.Equal(chains.Tip(0), line.GetPosition(5));
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        var (host, chains) = Globe();
        chains.Target = Vector3.One;
        // Frames with the target set run first, so that one-time allocations fall outside the
        // measured stretch.
        host.Frame(5);
        var allocations = ThreadAllocations.Start();
        host.Frame(30);
        Assert.Equal(0, allocations.Stop());
    }
}
