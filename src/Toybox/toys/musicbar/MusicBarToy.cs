using Toybox.Shell;

namespace Toybox.Toys.MusicBar;

/// <summary>The music bar as the catalogue lists it.</summary>
public static class MusicBarToy
{
    // Continue first (it comes up by itself once the first ad load has been answered, a second after
    // the start with the smoke run's ad settings), then a bar and a cube
    public static readonly ToyDescriptor Mode = new("Music Bar", MusicBarScene.Build, MusicBarScene.Preview, Ui.Pink,
        ToyDescriptor.TapButton(2.0, "ContinueButton") + ToyDescriptor.Tap(2.2, 0.5f, 0.59f) +
        ToyDescriptor.Tap(2.6, 0.3f, 0.45f) + ToyDescriptor.Tap(3.0, 0.35f, 0.62f));
}
