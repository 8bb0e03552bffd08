using Toybox.Shell;

namespace Toybox.Toys.MusicBar;

/// <summary>The music bar as the catalogue lists it.</summary>
public static class MusicBarToy
{
    // Continue first (it shows by itself while no ad cooldown runs), then a bar and a cube
    public static readonly ToyDescriptor Mode = new("Music Bar", MusicBarScene.Build, MusicBarScene.Preview, Ui.Pink,
        ToyDescriptor.TapButton(1.0, "ContinueButton") + ToyDescriptor.Tap(1.2, 0.5f, 0.59f) +
        ToyDescriptor.Tap(1.6, 0.3f, 0.45f) + ToyDescriptor.Tap(2.0, 0.35f, 0.62f));
}
