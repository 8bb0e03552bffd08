namespace Toybox.Platform;

/// <summary>
/// What a host draws each frame, kept up to date as components are enabled and disabled. Every
/// drawn thing is in <see cref="Drawn"/>, which the frame signature and the damage tracker walk;
/// the lists by kind are what the hosts draw each kind from.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly List<IDrawn> drawn = new();

    /// <summary>Everything drawn, in the order it was enabled.</summary>
    public IReadOnlyList<IDrawn> Drawn => drawn;

    public List<MeshRenderer> Renderers { get; } = new();
    public List<BlobShadow> Shadows { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<TextMesh> Texts { get; } = new();

    /// <summary>A drawn thing enabled: into the list of everything drawn and, when given, its kind's list (at a place in it, or at its end).</summary>
    public void Add<T>(T item, List<T>? kind = null, int at = -1) where T : IDrawn
    {
        drawn.Add(item);
        if (kind == null) return;
        if (at < 0) kind.Add(item);
        else kind.Insert(at, item);
    }

    /// <summary>A drawn thing disabled: out of both lists.</summary>
    public void Remove<T>(T item, List<T>? kind = null) where T : IDrawn
    {
        drawn.Remove(item);
        kind?.Remove(item);
    }
}
