using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Tests.Shell;

/// <summary>A still screen presents nothing; what changes shows on the next frame.</summary>
public class IdleTests
{
    public static TheoryData<string> ModeNames()
    {
        var data = new TheoryData<string>();
        foreach (var m in ModeCatalog.Modes) data.Add(m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModeNames))]
    public void A_mode_at_rest_presents_nothing_for_a_second(string name)
    {
        var app = TestApp.Start();
        app.Open(ModeCatalog.Modes.Single(m => m.Name == name));
        app.Host.RunSeconds(3); // the loading curtain lifts, the board settles
        long before = app.Host.PresentedFrames;
        app.Host.RunSeconds(1);
        Assert.Equal(before, app.Host.PresentedFrames);
    }
}
