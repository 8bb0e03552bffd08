using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>Counts the presses left in a round.</summary>
public sealed class RoundCounter
{
    public int Count { get; private set; }

    public void Reset(int presses) => Count = presses;

    /// <summary>Counts one press down; true when it was the round's last.</summary>
    public bool Press()
    {
        int before = Count;
        Count = before - 1;
        return before == 1;
    }
}
