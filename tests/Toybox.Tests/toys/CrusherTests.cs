/*
 * Carries objects from the stand to the crusher with a simulated drag and checks what becomes of
 * them: crushed, timed out or held back by the gate. Open returns the CrusherController singleton,
 * whose Current is the object waiting or in play. CarryTo does the drag and returns that object,
 * so a test can follow it after Current has moved on. An object let go over the hopper first sets
 * InCrusher and then loses Busy when it shatters, and the next one arrives about a second later.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Crusher;

namespace Toybox.Tests.Toys;

public class CrusherTests
{
    private static (TestApp app, CrusherController c) Open()
    {
        var app = TestApp.Start();
        app.Open(CrusherToy.Mode);
        // Lets the first object arrive, as CarryTo needs Current to be set.
        app.Host.RunSeconds(0.5);
        return (app, CrusherController.instance!);
    }

    private static Vector2 Screen(TestApp app, Vector3 world) => Camera.Main!.WorldToScreenPoint(world).AsVector2();

    /// <summary>Carries the waiting object from its stand to a point on the table (at carrying height) and lets go there.</summary>
    private static DragToCrusher CarryTo(TestApp app, CrusherController c, Vector3 to, bool release = true)
    {
        var o = c.Current!;
        var from = app.Host.ScreenPointOf(o.SceneObject);
        var picked = app.Engine.Pointer.PickAt(from, out var wp);
        // Checks that the press will land on the object, and reports its state if something else
        // is in the way.
        Assert.True(picked == o.SceneObject, $"picked {picked?.Name} at {wp}, object at {o.Transform.Position} screen {from} parked {DebrisPool.IsParked(o.Body!)} kin {o.Body!.IsKinematic}");
        // Projects the point at the carrying height posY, not at table height; seen at an angle,
        // the two heights fall on different pixels and the object would end up beside its target.
        var target = Screen(app, new Vector3(to.X, o.posY, to.Z));
        app.Host.Drag(from, target, 12, release: release);
        app.Host.Frame();
        return o;
    }

    [Fact]
    public void An_object_carried_over_the_hopper_and_let_go_drops_in_whole_and_shatters_on_the_rollers_with_a_crunch_and_the_next_comes()
    {
        var (app, c) = Open();
        app.Engine.Audio.ClearHistory();
        app.Host.Bridge.Vibrations.Clear();
        var stand = app.Engine.Scenes.Find(DragToCrusher.TableName)!;
        var o = CarryTo(app, c, CrusherScene.HopperAt, release: false);
        Assert.True(o.keyMouse);
        Assert.True(stand.Transform.Position.Y < CrusherScene.StandAt.Y - 0.5f); // the stand went down out of the way
        Assert.Equal(o.posY, o.Transform.Position.Y, 2);
        app.Host.Up(Screen(app, new Vector3(CrusherScene.HopperAt.X, o.posY, 0)));
        // The two waits keep the order visible: the object enters the hopper still whole, and
        // breaks only afterwards.
        app.Host.RunUntil(() => o.InCrusher, 2);
        Assert.True(o.Busy); // whole as it goes in
        app.Host.RunUntil(() => !o.Busy, 2);
        Assert.Equal(1, c.Crushed);
        Assert.Single(app.Engine.Audio.History(), p => p.Clip == "Crunch");
        Assert.Equal([40L], app.Host.Bridge.Vibrations);
        // The chunk pool is found by the object's own name, so this also shows that the right kind
        // of debris was used.
        var pool = app.Engine.Scenes.Find(o.Name + " Chunks")!.GetComponent<DebrisPool>()!;
        Assert.Equal(1, pool.Live);

        app.Host.RunSeconds(1.1);
        Assert.NotNull(c.Current);
        Assert.NotSame(o, c.Current);
        Assert.True(c.Current!.canDrag);
        Assert.Equal(CrusherScene.StandAt.Y, stand.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(0f, 1.7f)]  // over the front wall
    [InlineData(-1.8f, 0f)] // just short of the left rim
    public void An_object_let_go_over_the_hopper_s_rim_goes_in_and_shatters(float dx, float dz)
    {
        var (app, c) = Open();
        var o = CarryTo(app, c, CrusherScene.HopperAt + new Vector3(dx, 0, dz));
        // These points lie off the hopper's centre, so the object has to be guided in for
        // InCrusher to become true.
        app.Host.RunUntil(() => o.InCrusher, 2);
        Assert.True(o.InCrusher);
        app.Host.RunUntil(() => !o.Busy, 2);
        Assert.Equal(1, c.Crushed);
    }

    [Fact]
    public void An_object_let_go_beside_the_crusher_does_not_break_and_is_taken_away_after_the_time_out_so_the_next_comes()
    {
        var (app, c) = Open();
        var o = CarryTo(app, c, new Vector3(-1f, 0, 2.2f));
        Assert.True(o.Dropped);
        app.Host.RunSeconds(1.5);
        Assert.True(o.Busy); // lying on the table, whole
        Assert.False(o.InCrusher);
        Assert.Same(o, c.Current);
        // With the 1.5 s already run this comes to DropTimeout + 0.1 s, just past the limit.
        app.Host.RunSeconds(CrusherController.DropTimeout - 1.4);
        Assert.False(o.Busy);
        Assert.Equal(1, c.TimedOut);
        Assert.NotNull(c.Current);
        Assert.NotSame(o, c.Current);
        // Being taken away must not count as a crush.
        Assert.Equal(0, c.Crushed);
    }

    [Fact]
    public void Once_the_timed_gate_is_open_the_next_object_waits_for_Continue()
    {
        var (app, c) = Open();
        app.Host.RunSeconds(31);
        var o = CarryTo(app, c, CrusherScene.HopperAt);
        app.Host.RunUntil(() => !o.Busy, 3);
        // As long as the next object normally takes to come, so a null Current means it is being
        // held back.
        app.Host.RunSeconds(1.1);
        Assert.True(c.Gate.IsShown);
        Assert.Null(c.Current);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        // Checked without a further wait: dismissing the gate brings the next object straight
        // away.
        Assert.NotNull(c.Current);
    }
}
