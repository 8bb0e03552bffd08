using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Spinner;

/// <summary>One spinner look: how many lobes, their size, and the colours of body and metal.</summary>
public sealed record SpinnerDesign(string Name, int Lobes, float LobeRadius, float Reach, Color Body, Color Accent);
