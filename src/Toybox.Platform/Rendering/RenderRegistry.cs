namespace Toybox.Platform;

/// <summary>What a host draws each frame, kept up to date as components are enabled and disabled.</summary>
public sealed class RenderRegistry
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<BlobShadow> Shadows { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<TextMesh> Texts { get; } = new();

    /// <summary>Set by the screen shake of the vibration stand-in; hosts add it to the main camera.</summary>
    public System.Numerics.Vector3 ShakeOffset { get; set; }
}
