using Toybox.Platform;

namespace Toybox.Toys.PopIt;

/// <summary>What a note needs of the board it lies on, whichever of the three boards it is.</summary>
public interface IPopBoard
{
    /// <summary>The notes of the board in play.</summary>
    Transform? listPopNote { get; }
    /// <summary>Presses left in the current round.</summary>
    int countPopNote { get; }
    /// <summary>A note's lock-out in seconds.</summary>
    float LockOutSeconds { get; }
    bool IsDestroyed { get; }
    /// <summary>Counts a press.</summary>
    void Check();
}
