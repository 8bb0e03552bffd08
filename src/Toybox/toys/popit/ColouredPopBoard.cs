using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.PopIt;

/// <summary>A board with the nine colour buttons.</summary>
public abstract class ColouredPopBoard<T> : PopBoardController<T> where T : ColouredPopBoard<T>
{
    /// <summary>The colours offered by the colour buttons.</summary>
    public List<Material> materials = new();
    /// <summary>The colour buttons (no locks; none shows as picked until one is tapped).</summary>
    public PickerRow? colours;

    public abstract void ChangeColor(Material material);

    /// <summary>The colour button picked last; -1 before any.</summary>
    public int pickedColour = -1;

    /// <summary>The colour row's apply: colour <paramref name="index"/> goes where the board puts it.</summary>
    public void TakeColour(int index)
    {
        if ((uint)index >= (uint)materials.Count) return;
        ChangeColor(materials[index]);
        pickedColour = index;
    }

    public void OnClick_Color_X_Btn(int index) => colours?.Pick(index);

    public void OnClick_Color_0_Btn() => OnClick_Color_X_Btn(0);
    public void OnClick_Color_1_Btn() => OnClick_Color_X_Btn(1);
    public void OnClick_Color_2_Btn() => OnClick_Color_X_Btn(2);
    public void OnClick_Color_3_Btn() => OnClick_Color_X_Btn(3);
    public void OnClick_Color_4_Btn() => OnClick_Color_X_Btn(4);
    public void OnClick_Color_5_Btn() => OnClick_Color_X_Btn(5);
    public void OnClick_Color_6_Btn() => OnClick_Color_X_Btn(6);
    public void OnClick_Color_7_Btn() => OnClick_Color_X_Btn(7);
    public void OnClick_Color_8_Btn() => OnClick_Color_X_Btn(8);
}
