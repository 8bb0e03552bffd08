using Toybox.Shell;

namespace Toybox.Toys.PingPong;

public static class PingPongToy
{
    // Slide the paddle up from the bottom of the screen into the hovering ball: the serve.
    public static readonly ToyDescriptor Mode = new("Ping Pong", PingPongScene.Build, PingPongScene.Preview, Ui.Peach,
        ToyDescriptor.Slide(1.2, 0.45f, 0.85f, 0.5f, 0.62f, 0.6, 8));
}
