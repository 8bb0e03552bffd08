using Toybox.Shell;

namespace Toybox.Toys.Spring;

/// <summary>The spring-toy mode as the catalogue lists it.</summary>
public static class SpringToy
{
    // Drags the top block down toward the bottom one, then back up.
    public static readonly ToyDescriptor Mode = new("Spring Toy", SpringScene.Build, SpringScene.Preview, Ui.Lemon,
        ToyDescriptor.Slide(1.0, 0.5f, 0.3f, 0.5f, 0.45f, 0.6, 8) + ToyDescriptor.Slide(1.8, 0.5f, 0.45f, 0.5f, 0.2f, 0.5, 6));
}
