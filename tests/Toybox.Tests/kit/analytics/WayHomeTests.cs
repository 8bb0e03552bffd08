/*
 * Checks, through a whole app and a loopback warehouse, that leaving a mode for home posts a
 * session message and a level message for it. Two modes are played in turn, then the test clock is
 * stepped so that queued messages go out, and the posts are read back. The clock and the warehouse
 * are declared ahead of the app's try block, so both still exist when the app quits.
 */
using Toybox.Shell;
using Toybox.Toys.PopIt;
using Vorlik;

namespace Toybox.Tests.Kit.Analytics;

public class WayHomeTests
{
    [Fact]
    public void Going_home_sends_the_session_and_the_level_of_the_mode_that_was_left()
    {
        using var warehouse = new FakeWarehouse();
        using var clock = new TestClock();
        var app = TestApp.Start(settings: TestApp.Quiet(warehouse: warehouse.Url));
        try
        {
            void Pass(int seconds)
            {
                for (int i = 0; i < seconds; i++)
                {
                    clock.Advance(TimeSpan.FromSeconds(1));
                    app.Host.RunSeconds(1);
                    KitRun.Settle();
                }
            }

            Assert.True(DwhConstants.Enabled);
            TestAppKit.WaitForKit(app);
            app.Open(PopItToy.Classic);
            app.Host.RunSeconds(3.2);
            app.GoHome();
            app.Open(PopItToy.Shapes);
            app.Host.RunSeconds(0.5);
            app.GoHome();
            // The count is checked before each pass, so this stops once both level messages are
            // in, or after 12 passes.
            for (int i = 0; i < 12 && warehouse.Posts(nameof(DwhLevelLog)).Count < 2; i++) Pass(1);

            // Logs made within one second of each other are built side by side, so their order is not fixed.
            var sessions = warehouse.Posts(nameof(DwhSessionLog)).OrderBy(p => p.Text("gameMode"), StringComparer.Ordinal).ToList();
            // Times are whole seconds: 3.2 played gives 3, and 0.5 gives 0.
            Assert.Equal([("Pop It Classic", 3L), ("Pop It Shapes", 0L)], sessions.Select(p => (p.Text("gameMode"), p.Number("sessionTime"))));
            var levels = warehouse.Posts(nameof(DwhLevelLog)).OrderBy(p => p.Number("level")).ToList();
            Assert.Equal([(1L, 3L, "Pop It Classic"), (2L, 0L, "Pop It Shapes")],
                         levels.Select(p => (p.Number("level"), p.Number("duration"), p.Text("difficulty"))));
            Assert.All(levels, p => Assert.Equal(("Pass", 0L), (p.Text("status"), p.Number("wave"))));
            Assert.Equal(2, PlayerParams.MaxPassedLevel);
        }
        finally
        {
            app.Host.Quit();
        }
    }
}
