using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// One key of a clip: a time from the clip's start and the local pose (and a material value) the
/// object has there. A channel left null is not keyed here: it runs on between the keys that give it.
/// </summary>
public readonly record struct ClipKey(float Time, Vector3? Position = null, Vector3? Euler = null, Vector3? Scale = null, float? Value = null, Ease Ease = Ease.InOutSine);
