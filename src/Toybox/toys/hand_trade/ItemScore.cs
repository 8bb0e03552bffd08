using Toybox.Platform;

namespace Toybox.Toys.HandTrade;

/// <summary>What an item on the table is worth on the balance.</summary>
public sealed class ItemScore : Component
{
    public float score;

    protected override UpdateKinds Wants => UpdateKinds.None;
}
