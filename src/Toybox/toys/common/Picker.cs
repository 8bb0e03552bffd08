using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// A row of round picker buttons (models, materials, colours) with an ad badge on every button from
/// the second on, and a ring that shows which one is picked.
/// </summary>
public sealed class PickerRow
{
    public static readonly Color PickedRing = Color.Hex("#8f6fe8");

    private PickerRow(List<Button> buttons, List<SceneObject?> badges) { Buttons = buttons; Badges = badges; }

    public List<Button> Buttons { get; }
    /// <summary>The ad badge of each button by index; entry 0 has none.</summary>
    public List<SceneObject?> Badges { get; }
    public int Picked { get; private set; } = -1;

    /// <param name="face">Dresses button i (its fill, an image on it).</param>
    /// <param name="onClick">The click of button i.</param>
    public static PickerRow Build(Transform tray, string name, int count, float y, float size, Action<Button, int> face, Action<int> onClick, float width = 980)
    {
        var buttons = ToyStage.ButtonRow(tray, name, count, y, size, width);
        var badges = new List<SceneObject?>(count);
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            face(buttons[i], i);
            badges.Add(i == 0 ? null : ToyStage.AdBadge(buttons[i], size));
            buttons[i].Clicked += () => onClick(index);
        }
        var row = new PickerRow(buttons, badges);
        row.Select(0);
        return row;
    }

    /// <summary>Rings the picked button; the others keep a thin white edge.</summary>
    public void Select(int index)
    {
        Picked = index;
        for (int i = 0; i < Buttons.Count; i++)
        {
            bool on = i == index;
            Buttons[i].Outline = on ? PickedRing : Color.White;
            Buttons[i].OutlineWidth = on ? 9 : 5;
            Buttons[i].Scale = on ? 1.08f : 1f;
        }
    }

    /// <summary>
    /// A colour swatch face: the button itself filled top to bottom, with no picture on it (a
    /// picture per button costs the window a texture switch each).
    /// </summary>
    public static void Swatch(Button b, Color top, Color bottom)
    {
        b.Fill = top;
        b.FillBottom = bottom;
    }

    /// <summary>A picture for a button face, inset from its edge.</summary>
    public static Image Face(Button b, Texture picture, float inset = 10)
    {
        var img = Ui.Add<Image>(b.Transform, "Face");
        img.Texture = picture;
        img.Stretch(inset, inset, inset, inset);
        return img;
    }
}
