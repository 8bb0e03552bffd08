namespace Toybox.EndToEnd;

/// <summary>The pop logic seen in the real window: the tapped note pops and stays popped, the others do not move.</summary>
public class PopWindowTests
{
    // At 540x960 the classic board's notes sit on a grid 65 px apart; one in the second row is
    // tapped, one far from it is watched.
    private const int TappedX = 237, TappedY = 350, OtherX = 432, OtherY = 480, Half = 24;

    [Fact]
    public async Task A_tapped_note_pops_and_stays_popped_while_the_others_stay_as_they_were()
    {
        string at = $"{TappedX / 540.0:0.0000} {TappedY / 960.0:0.0000}".Replace(',', '.');
        var args = new[] { "--open", "Pop It Classic", "--size", "540x960", "--seed", "4", "--exit-after", "2.8" };
        var left = Task.Run(() => AppRunner.Run(args));
        var tapped = AppRunner.Run(args, replay: $"1.0 0 down {at}\n1.1 0 up {at}\n");
        var still = await left;
        Assert.True(still.ExitCode == 0 && tapped.ExitCode == 0, tapped.Output);

        var a = Png.Read(still.Screenshot!);
        var b = Png.Read(tapped.Screenshot!);
        double note = b.Crop(TappedX - Half, TappedY - Half, 2 * Half, 2 * Half).DifferenceFrom(a.Crop(TappedX - Half, TappedY - Half, 2 * Half, 2 * Half));
        double other = b.Crop(OtherX - Half, OtherY - Half, 2 * Half, 2 * Half).DifferenceFrom(a.Crop(OtherX - Half, OtherY - Half, 2 * Half, 2 * Half));
        Assert.True(note > 0.2, $"the tapped note looks popped ({note:P1} of it changed)");
        Assert.True(other < 0.02, $"a note far from the tap is unchanged ({other:P1} of it changed)");
    }
}
