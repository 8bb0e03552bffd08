using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Fireworks;

/// <summary>
/// One of the launcher's three rockets: its glowing head and trail, the sparks it sheds, its
/// whistle, and the two showers and the flash of its burst. Made once with the scene and used again
/// for every launch, so a launch allocates nothing.
/// </summary>
public sealed class FireworkSlot
{
    public required SceneObject Rocket { get; init; }
    public required TrailRenderer Trail { get; init; }
    public required SpriteRenderer Head { get; init; }
    public required ParticleSystem Sparks { get; init; }
    public required AudioSource Whistle { get; init; }
    public required ParticleSystem Shower1 { get; init; }
    public required ParticleSystem Shower2 { get; init; }
    public required SpriteRenderer Flash { get; init; }
    /// <summary>The flash's material, which its fade runs on.</summary>
    public Material FlashMaterial => flashMaterial ??= Flash.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial;
    private Material? flashMaterial;

    /// <summary>A rocket is in flight, held by <see cref="Finger"/>.</summary>
    public bool Busy;
    /// <summary>The finger that launched the rocket.</summary>
    public int Finger = -1;
    /// <summary>Where the finger last was on the sky; the rocket flies toward it.</summary>
    public Vector3 Target;
    /// <summary>Frames the finger has rested (<c>fireWorkMoved</c>): the whistle stops after more than five.</summary>
    public int Rested;
    /// <summary>The colour pair of the last burst (0 to 5).</summary>
    public int Pair = -1;
}
