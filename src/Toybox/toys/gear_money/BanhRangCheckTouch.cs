using Toybox.Platform;

namespace Toybox.Toys.GearMoney;

/// <summary>The touch zone of one gear: a press on it grabs that gear, and no other can be grabbed until the finger lifts.</summary>
public sealed class BanhRangCheckTouch : Component, IPointerDownHandler
{
    public int Number;
    public GearBoardController? gearBoardController;
    /// <summary>Whether a press here grabs the gear (off while another gear is held).</summary>
    public bool On = true;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDownHandler.OnPointerDown(in PointerEventData e)
    {
        if (!On || gearBoardController == null) return;
        gearBoardController.Grab(Number);
    }
}
