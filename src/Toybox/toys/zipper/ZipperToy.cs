using Toybox.Shell;

namespace Toybox.Toys.Zipper;

public static class ZipperToy
{
    // Take the pull at the top and draw it down: the teeth come apart behind it.
    public static readonly ToyDescriptor Mode = new("Zipper", ZipperScene.Build, ZipperScene.Preview, Ui.Pink,
        ToyDescriptor.Slide(1.2, 0.5f, 0.22f, 0.5f, 0.72f, 0.8, 10));
}
