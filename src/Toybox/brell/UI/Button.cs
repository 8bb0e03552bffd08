namespace Brell.UI;

/// <summary>
/// A button with press, release and hold events besides its click. Pressing raises
/// <see cref="onPointerDown"/>; while it is held <see cref="onPointerHover"/> is raised every frame;
/// after a click, once the button is no longer held, <see cref="onPointerUp"/> is raised once.
/// </summary>
public class Button : Toybox.Platform.Button
{
    private bool clicked;

    public event Action? onPointerDown;
    public event Action? onPointerUp;
    public event Action? onPointerHover;

    public Button()
    {
        PointerDown += HandleDown;
        Clicked += HandleClick;
    }

    /// <summary>Held down: set on press, cleared on release, when a scroll takes the press over,
    /// and when the button is disabled.</summary>
    public bool IsHeld => IsPressed;

    /// <summary>Drops the click listeners but keeps the button's own release tracking.</summary>
    public new void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        Clicked += HandleClick;
    }

    private void HandleDown() => onPointerDown?.Invoke();
    private void HandleClick() => clicked = true;

    protected override void Update()
    {
        base.Update();
        if (clicked && !IsPressed)
        {
            clicked = false;
            onPointerUp?.Invoke();
        }
        if (IsPressed) onPointerHover?.Invoke();
    }
}
