/*
 * Checks that a running scene allocates no managed memory while a button is held, a WhileLoop
 * reports progress, a health bar is shown its owner and sounds are played. The one test builds the
 * scene, starts these activities, lets 30 frames pass, then compares the allocation count before
 * and after 120 more.
 */
using System.Collections;
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Tests.BrellTests;

public class SteadyStateTests : IDisposable
{
    private readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    private sealed class Owner : Component { }

    [Fact]
    public void Held_buttons_progress_loops_health_bars_and_catalogue_plays_allocate_nothing_per_frame()
    {
        Brell.UI.Button? button = null;
        Owner? owner = null;
        var run = new BrellRun(dir.Path, TestKeys.Device(false, "None"), build: _ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            button = new SceneObject("Btn", canvas.Transform).AddComponent<Brell.UI.Button>();
            button.Layout(Anchor.Center, size: new Vector2(400, 200), offset: Vector2.Zero);
            owner = new SceneObject("Owner").AddComponent<Owner>();
            new SceneObject("Audio").AddComponent<Brell.AudioInitiator>();
            var bars = new SceneObject("Bars").AddComponent<Brell.HealthManager>();
            bars.lockRotation = true;
            bars.Source = new Template("Bar", p => new SceneObject("Bar", p));
            bars.CreateHealth(10, Vector3.Zero, owner.Transform);
        });
        int hovers = 0;
        float progress = 0;
        button!.onPointerHover += () => hovers++;
        owner!.StartRoutine(Loop());
        IEnumerator Loop()
        {
            yield return new Brell.WhileLoop(1000f, t => progress = t);
        }
        // Pressed straight through its handler: the platform's touch dispatch is not under test here.
        ((IWidgetPointerHandler)button).OnWidgetDown(default);
        run.Host.Frame(30);

        // Counts this thread alone, so tests running in parallel do not disturb it. The 30 frames
        // before it absorb one-time allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Brell.Audio.Play(Brell.AudioList.Btn, 1);
            run.Host.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without proof that the hold and the loop really ran, a result of 0 would mean nothing.
        Assert.True(hovers >= 120 && progress > 0);
        Assert.Equal(0, allocated);
    }
}
