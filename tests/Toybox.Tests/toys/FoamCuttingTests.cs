using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Foam;

namespace Toybox.Tests.Toys;

public class FoamCuttingTests
{
    private static readonly Vector2 Middle = new(270, 600);

    /// <summary>Opens the mode and starts an ad cooldown the way a player does: the first tap shows Continue, Continue starts it.</summary>
    private static (TestApp app, FoamCuttingControllers c) OpenCooling()
    {
        var app = TestApp.Start();
        app.Open(FoamToy.Mode);
        app.Host.RunSeconds(0.4);
        var c = FoamCuttingControllers.instance!;
        app.Host.Tap(Middle);
        Assert.True(c.Gate.IsShown);
        Assert.True(c.canCut); // outside a cooldown the tap cut nothing
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.Frame(2);
        Assert.False(c.Gate.IsShown);
        return (app, c);
    }

    [Fact]
    public void A_tap_cuts_the_front_brick_which_slides_off_and_the_row_of_ten_moves_up_taps_meanwhile_are_ignored()
    {
        var (app, c) = OpenCooling();
        var front = c.listFoams[0];
        var second = c.listFoams[1];
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(Middle);
        Assert.False(c.canCut);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Foam Cut");
        app.Host.RunSeconds(0.9);
        Assert.True(front.Cutting); // the knife went through it
        Assert.False(second.Cutting);
        Assert.True(c.knife!.Position.Y < FoamScene.BrickSize.Y);
        app.Host.Tap(Middle); // ignored: the cut is on
        app.Host.RunUntil(() => c.canCut, 3);
        Assert.Equal(1, c.Cuts);
        Assert.Equal(FoamCuttingControllers.RowLength, c.listFoams.Count);
        Assert.Same(second, c.listFoams[0]);
        Assert.DoesNotContain(front, c.listFoams);
        app.Host.RunSeconds(0.6);
        for (int i = 0; i < c.listFoams.Count; i++)
            Assert.Equal(FoamScene.Position0.X + i * FoamCuttingControllers.Spacing, c.listFoams[i].Transform.Position.X, 2);
        Assert.Equal(FoamScene.KnifeUp, c.knife.Position.Y, 2);
        Assert.True(front.Transform.Position.X < -4f); // slid off
    }

    [Fact]
    public void A_quick_tap_once_cutting_is_back_cuts_the_next_brick_never_the_one_sliding_off()
    {
        var (app, c) = OpenCooling();
        var first = c.listFoams[0];
        app.Host.Tap(Middle);
        app.Host.RunUntil(() => c.canCut, 4);
        var next = c.listFoams[0];
        Assert.NotSame(first, next);
        app.Host.Tap(Middle); // at once, while the first still slides and has not gone
        Assert.True(first.Transform.Position.Y > -1);
        app.Host.RunUntil(() => c.canCut, 4);
        Assert.Equal(2, c.Cuts);
        Assert.True(next.Cutting);
        Assert.DoesNotContain(next, c.listFoams);
        Assert.Equal(FoamCuttingControllers.RowLength, c.listFoams.Count);
        app.Host.RunSeconds(1.5);
        // gone from the end of the belt: put away, or already back at the end of the row, whole
        Assert.True(first.Transform.Position.Y < -10 || (c.listFoams.Contains(first) && !first.Cutting));
        for (int k = 0; k < 3; k++) { app.Host.Tap(Middle); app.Host.RunUntil(() => c.canCut, 4); }
        app.Host.RunSeconds(1.5);
        Assert.All(c.listFoams, f => Assert.False(f.Cutting)); // a brick used again comes back whole
        Assert.Equal(FoamCuttingControllers.RowLength, c.listFoams.Distinct().Count());
    }
}
