using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Window;

/// <summary>The keys that move and press the focus on screens that have one: the arrows, Tab (Shift+Tab back) and Enter, from the keyboard or a replay script.</summary>
internal static class FocusKeys
{
    public static void Feed(InputState input, ReplayKeys? scripted)
    {
        bool Pressed(KeyboardKey key, ReplayKey line) => Raylib.IsKeyPressed(key) || (scripted?.IsPressed(line) ?? false);
        if (Pressed(KeyboardKey.Left, ReplayKey.Left)) input.PostNav(NavKey.Left);
        if (Pressed(KeyboardKey.Right, ReplayKey.Right)) input.PostNav(NavKey.Right);
        if (Pressed(KeyboardKey.Up, ReplayKey.Up)) input.PostNav(NavKey.Up);
        if (Pressed(KeyboardKey.Down, ReplayKey.Down)) input.PostNav(NavKey.Down);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Pressed(KeyboardKey.Tab, ReplayKey.Tab)) input.PostNav(shift ? NavKey.Previous : NavKey.Next);
        if (Pressed(KeyboardKey.Enter, ReplayKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.PostNav(NavKey.Accept);
    }
}
