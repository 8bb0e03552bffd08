/*
 * Pulls the knife of the soap cutting toy through blocks of cubes and checks which cubes are cut,
 * when the next block arrives and how a new look is applied. Tests find the knife handle with
 * Grip, move it with Pull or CutAll, and read the controller's state. A cube's touch flag is true
 * until it is cut, and countNewBead is the number still uncut. When that reaches 0 a wait begins,
 * after which the ad cooldown decides between Continue and an automatic new block.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Soap;

namespace Toybox.Tests.Toys;

public class SoapCuttingTests
{
    private static (TestApp app, SoapCuttingController c) Open()
    {
        var app = TestApp.Start();
        app.Open(SoapToy.Mode);
        app.Host.RunSeconds(0.4);
        return (app, SoapCuttingController.instance!);
    }

    private static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).AsVector2();

    /// <summary>
    /// A point 0.1 above the top of the blade, computed from the knife's present position. It has
    /// to be asked for again after each pull, because the handle has moved.
    /// </summary>
    private static Vector3 Grip(SoapCuttingController c) => c.knife!.Transform.Position + new Vector3(0, SoapScene.BladeHeight + 0.1f, 0);

    /// <summary>Takes the knife by its handle and pulls it down by about <paramref name="drop"/> in as many frames as <paramref name="steps"/>.</summary>
    private static void Pull(TestApp app, SoapCuttingController c, float drop, int steps)
    {
        var g = Grip(c);
        app.Host.Drag(Screen(g), Screen(g - new Vector3(0, drop, 0)), steps);
    }

    private static void CutAll(TestApp app, SoapCuttingController c)
    {
        // Pulls one unit further than the knife's starting height, so the blade passes every row
        // even though the drop is only approximate. The negative drop on the way back lifts the
        // knife.
        Pull(app, c, SoapScene.KnifeHigh + 1, 6);
        app.Host.Frame(3);
        Pull(app, c, -(SoapScene.KnifeHigh + 1), 4); // and back up
    }

    [Fact]
    public void A_fast_drag_cuts_every_cube_it_passed_and_none_below_the_blade()
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        Pull(app, c, SoapScene.KnifeHigh - 1.0f, 1); // one frame: the blade jumps over three rows
        float edge = c.knife!.Transform.LocalPosition.Y;
        Assert.InRange(edge, 0.5f, 1.6f);
        // Cubes are placed relative to their parent, so its height is added before comparing with
        // the blade. A cube counts as cut when its top lies above the edge: with the edge at 1.0,
        // a top at 1.2 is cut and one at 0.9 is not.
        float baseY = c.beadParent!.Transform.LocalPosition.Y;
        foreach (var b in c.Beads)
            Assert.Equal(baseY + b.Transform.LocalPosition.Y + SoapScene.BeadSize / 2 > edge, !b.touch);
        int cut = c.Beads.Count(b => !b.touch);
        Assert.Equal(SoapScene.Rows * SoapScene.Columns - cut, c.countNewBead);
        Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Soap Slice"); // one slice for the cubes of one frame
        app.Host.RunSeconds(1);
        Assert.All(c.Beads.Where(b => !b.touch), b => Assert.True(b.Transform.Position.Y < SoapScene.BlockHeight - 0.3f)); // they fell
        Assert.All(c.Beads.Where(b => b.touch), b => Assert.True(b.body!.IsKinematic));
    }

    [Fact]
    public void The_fortieth_cut_starts_the_wait_and_the_next_block_needs_Continue_outside_a_cooldown_and_comes_by_itself_inside()
    {
        var (app, c) = Open();
        Assert.Equal(40, c.countNewBead);
        CutAll(app, c);
        Assert.Equal(0, c.countNewBead);
        Assert.True(c.WaitingForNextBlock);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime");
        // Frames that CutAll runs after the last cut already count towards the wait, so 3.3 s
        // leaves little room below 3.5. A slower lift there could break this check.
        app.Host.RunSeconds(3.3);
        Assert.False(c.Gate.IsShown); // not before 3.5 s
        app.Host.RunSeconds(0.4);
        Assert.True(c.Gate.IsShown);
        Assert.Equal(0, c.countNewBead); // the fallen block waits
        Assert.Equal(1, c.Blocks);

        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.Frame(2);
        // The block is replaced although the ad ended in an error, so Continue does not depend on
        // an ad having been shown.
        Assert.Equal(2, c.Blocks);
        Assert.Equal(40, c.countNewBead);
        Assert.Equal(SoapScene.KnifeHigh, c.knife!.Transform.LocalPosition.Y, 3);

        CutAll(app, c); // inside the cooldown Continue started
        app.Host.RunSeconds(3.7);
        Assert.False(c.Gate.IsShown);
        Assert.Equal(3, c.Blocks);
        Assert.Equal(40, c.countNewBead);
    }

    [Fact]
    public void A_look_outside_a_cooldown_shows_Continue_and_keeps_the_block_which_Continue_builds_in_the_look_cutting_meanwhile_goes_on()
    {
        var (app, c) = Open();
        app.Host.Tap(app.Find<Button>("Soap 2"));
        Assert.True(c.Gate.IsShown);
        Assert.Equal(1, c.Blocks);
        var before = c.Beads[0].SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Equal(SoapScene.Looks[0], before);
        Assert.Equal(SoapScene.Looks[0], c.bar!.SharedMaterial!.Color); // the bar keeps the block's look until the block changes
        Pull(app, c, 1.0f, 3); // the knife still cuts while Continue waits
        Assert.True(c.countNewBead < 40);

        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.Frame(2);
        Assert.Equal(2, c.Blocks);
        // Some cubes were cut just before, so a full count shows that the block was rebuilt and
        // not merely recoloured.
        Assert.Equal(40, c.countNewBead);
        Assert.All(c.Beads, b => Assert.Equal(SoapScene.Looks[2], b.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color));
        Assert.Equal(SoapScene.Looks[2], c.bar.SharedMaterial!.Color);

        app.Host.Tap(app.Find<Button>("Soap 3")); // inside the cooldown: the new look at once
        app.Host.Frame(2);
        Assert.False(c.Gate.IsShown);
        Assert.Equal(3, c.Blocks);
        Assert.All(c.Beads, b => Assert.Equal(SoapScene.Looks[3], b.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color));
    }
}
