using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Ceramics;

/// <summary>A piece of crockery: its lathe shell, its glaze and how it breaks.</summary>
public sealed class Crockery
{
    public static readonly Color Clay = Color.Hex("#fff3e6");

    public Crockery(string name, LatheShell shell, Color glaze, int bands, int sectors)
    {
        Name = name;
        Shell = shell;
        Glaze = glaze;
        Mesh = shell.Build(name, glaze);
        Breaks = Fracture.Shell(name, shell, bands, sectors, glaze, Clay);
        var hull = new List<Vector3>();
        for (int a = 0; a < 12; a++)
        {
            float t = a * MathF.PI / 6;
            foreach (var p in shell.Outer) hull.Add(new Vector3(p.X * MathF.Cos(t), p.Y, p.X * MathF.Sin(t)));
        }
        Hull = Fracture.HullPointsOf(hull);
    }

    public string Name { get; }
    public LatheShell Shell { get; }
    public Color Glaze { get; }
    /// <summary>The whole piece, glazed (vertex colours over a white material).</summary>
    public Mesh Mesh { get; }
    public FractureTemplate Breaks { get; }
    public Vector3[] Hull { get; }

    /// <summary>The glazed surface every piece and its chunks are drawn with (the colours are the mesh's).</summary>
    public static Material Glazed() => new("Glaze", Color.White) { Shininess = 0.8f, Rim = 0.3f };

    /// <summary>The crockery the ceramics mode throws: a plate, a cup, a bowl and a vase.</summary>
    public static Crockery[] Set() =>
    [
        new("Plate", new LatheShell(new Vector2[] { new(0, 0), new(0.5f, 0), new(0.58f, 0.05f), new(0.9f, 0.13f), new(1.12f, 0.21f), new(1.2f, 0.26f) }, 0.07f, 36),
            Color.Hex("#9ccfff"), 2, 6),
        new("Cup", new LatheShell(new Vector2[] { new(0, 0), new(0.3f, 0), new(0.36f, 0.05f), new(0.43f, 0.35f), new(0.5f, 0.7f), new(0.55f, 1.0f), new(0.57f, 1.12f) }, 0.07f, 36),
            Color.Hex("#ffa9c4"), 3, 5),
        new("Bowl", new LatheShell(new Vector2[] { new(0, 0), new(0.36f, 0), new(0.44f, 0.06f), new(0.66f, 0.22f), new(0.86f, 0.44f), new(0.96f, 0.62f), new(1.0f, 0.7f) }, 0.07f, 36),
            Color.Hex("#92e6c2"), 2, 7),
        new("Vase", new LatheShell(new Vector2[] { new(0, 0), new(0.3f, 0), new(0.37f, 0.06f), new(0.52f, 0.38f), new(0.56f, 0.7f), new(0.45f, 1.05f), new(0.3f, 1.32f), new(0.27f, 1.5f), new(0.34f, 1.64f) }, 0.07f, 36),
            Color.Hex("#c6b3ff"), 3, 5),
    ];
}
