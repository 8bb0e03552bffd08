using Toybox.Shell;

namespace Toybox.Toys.Pendulum;

/// <summary>The pendulum as the catalogue lists it.</summary>
public static class PendulumToy
{
    // lets it swing, then taps twice to speed it up
    public static readonly ToyDescriptor Mode = new("Pendulum", PendulumScene.Build, PendulumScene.Preview, Ui.Lavender,
        ToyDescriptor.Tap(1.0, 0.5f, 0.5f) + ToyDescriptor.Tap(1.6, 0.5f, 0.5f));
}
