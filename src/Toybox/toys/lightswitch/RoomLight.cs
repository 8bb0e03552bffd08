using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.LightSwitch;

/// <summary>
/// How lit the room is, 0 (dark) to 1 (the lamp on): every surface of the room mixes between its
/// dark and lit colours, the lamp's bulb glows and its halo fades.
/// </summary>
public sealed class RoomLight : Component
{
    private readonly List<(Material material, Color lit, Color dark)> surfaces = new();
    private readonly List<(Material material, float alpha)> glows = new();
    public Material? bulb;
    public float Level { get; private set; } = -1;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>A surface lit by the lamp: <paramref name="dark"/> is how it looks with the light off.</summary>
    public Material Surface(Material m, Color dark)
    {
        surfaces.Add((m, m.Color, dark));
        return m;
    }

    /// <summary>A see-through glow that fades with the light.</summary>
    public Material Glow(Material m)
    {
        glows.Add((m, m.Color.A));
        return m;
    }

    public void Apply(float level)
    {
        level = Math.Clamp(level, 0, 1);
        if (level == Level) return;
        Level = level;
        foreach (var (m, lit, dark) in surfaces) m.Color = Color.Lerp(dark, lit, level);
        foreach (var (m, a) in glows) m.Alpha = a * level;
        if (bulb != null) bulb.Emission = 0.15f + 0.85f * level;
    }
}
