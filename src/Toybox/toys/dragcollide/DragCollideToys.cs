using Toybox.Shell;

namespace Toybox.Toys.DragCollide;

/// <summary>The three drag-and-collide modes as the catalogue lists them.</summary>
public static class DragCollideToys
{
    // Pull the leftmost ball far out up to the left (it stops inside the frame) and let go.
    public static readonly ToyDescriptor NewtonsCradle = new("Newtons Cradle", DragCollideScenes.BuildCradle, DragCollideScenes.CradlePreview, Ui.Lavender,
        ToyDescriptor.Slide(1.2, 0.339f, 0.498f, 0.02f, 0.3f, 0.5));

    // Push a ball across the tray with a finger, then tip the device's top edge down with Up: the balls roll up the tray.
    public static readonly ToyDescriptor TiltTray = new("Tilt Tray", DragCollideScenes.BuildTray, DragCollideScenes.TrayPreview, Ui.Sky,
        ToyDescriptor.Slide(1.2, 0.293f, 0.506f, 0.7f, 0.3f, 0.5) + "1.9 key Up down\n2.6 key Up up\n");

    // Grab a cube and fling it up.
    public static readonly ToyDescriptor WoodCubes = new("Wood Cubes", DragCollideScenes.BuildCubes, DragCollideScenes.CubesPreview, Ui.Peach,
        ToyDescriptor.Slide(1.2, 0.187f, 0.589f, 0.55f, 0.3f, 0.4));
}
