namespace Brell.UI;

/// <summary>
/// A button with press, release and hold events besides its click. Pressing raises
/// <see cref="onPointerDown"/>; while it is held <see cref="onPointerHover"/> is raised every frame;
/// after a click, once the button is no longer held, <see cref="onPointerUp"/> is raised once.
/// </summary>
public class Button : Toybox.Platform.Button
{
    private bool pressed;
    private bool clicked;

    public event Action? onPointerDown;
    public event Action? onPointerUp;
    public event Action? onPointerHover;

    public Button()
    {
        PointerDown += HandleDown;
        PointerUp += HandleUp;
        Clicked += HandleClick;
    }

    public bool IsHeld => pressed;

    private void HandleDown()
    {
        pressed = true;
        onPointerDown?.Invoke();
    }

    private void HandleUp() => pressed = false;
    private void HandleClick() => clicked = true;

    protected override void Update()
    {
        base.Update();
        if (clicked && !pressed)
        {
            clicked = false;
            onPointerUp?.Invoke();
        }
        if (pressed) onPointerHover?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pressed = false;
    }
}
