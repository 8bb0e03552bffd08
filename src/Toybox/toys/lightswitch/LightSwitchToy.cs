using Toybox.Shell;

namespace Toybox.Toys.LightSwitch;

/// <summary>The light switch as the catalogue lists it.</summary>
public static class LightSwitchToy
{
    // turns the light on, off, and on again
    public static readonly ToyDescriptor Mode = new("Light Switch", LightSwitchScene.Build, LightSwitchScene.Preview, Ui.Lemon,
        ToyDescriptor.Tap(1.0, 0.77f, 0.47f) + ToyDescriptor.Tap(1.6, 0.77f, 0.47f) + ToyDescriptor.Tap(2.2, 0.77f, 0.47f));
}
