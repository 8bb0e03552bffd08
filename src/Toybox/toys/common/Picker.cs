using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// A row of round picker buttons (models, materials, colours) with an ad badge on every button from
/// the second on, and the stage's ring on the one picked.
/// </summary>
public sealed class PickerRow
{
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

    /// <summary>Shows the picked button's ring; the others show none.</summary>
    public void Select(int index)
    {
        Picked = index;
        ToyStage.MarkPicked(Buttons, index);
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
