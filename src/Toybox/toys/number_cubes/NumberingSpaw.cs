using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.NumberCubes;

/// <summary>
/// Number cubes: fifteen numbered cubes on a four-by-four tray with one gap, like a sliding
/// puzzle but physical: a cube follows a flick of the finger by impulse and knocks into the
/// others. The tray is dealt once per visit; the 30-second timer shows Continue by itself.
/// </summary>
public sealed class NumberingSpaw : GatedToy<NumberingSpaw>
{
    public const int CellCount = 16, CubeCount = 15;

    public Template? Cube;
    /// <summary>The sixteen cell positions, filled when the tray is built.</summary>
    public readonly List<Vector3> cubePos = new();
    /// <summary>The numbers to deal.</summary>
    public readonly List<int> checkList = new();
    public readonly List<Cube> cubes = new();
    public int check;
    /// <summary>The box the cubes must stay in (the tray's inside, with room to hop).</summary>
    public Vector3 keepMin, keepMax;

    protected override GateKind GateKind => GateKind.Timed;
    protected override bool PolledGate => true;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake()
    {
        base.Awake();
        Spawn();
    }

    /// <summary>
    /// Builds the tray column by column (x -2.15 to 2.2, z 4 down to -0.35, steps of 1.45): the
    /// first fifteen cells get a cube whose number is drawn uniformly from those left; the
    /// sixteenth stays empty.
    /// </summary>
    public void Spawn()
    {
        cubePos.Clear();
        check = 0;
        var rng = Engine.Random;
        for (float x = -2.15f; x <= 2.2f + 1e-3f; x += 1.45f)
            for (float z = 4f; z > -0.36f; z -= 1.45f)
            {
                var at = Transform.Position + new Vector3(x, 0, z);
                cubePos.Add(at);
                if (check <= CubeCount - 1 && Cube != null && checkList.Count > 0)
                {
                    int index = rng.Range(0, checkList.Count);
                    var obj = Engine.Instantiate(Cube, Transform);
                    obj.Transform.Position = at;
                    obj.Transform.Rotation = Transform.Rotation;
                    var cube = obj.GetComponent<Cube>()!;
                    cube.Number = checkList[index];
                    cube.tray = this;
                    checkList.RemoveAt(index);
                    var keep = obj.GetComponent<KeepInside>();
                    if (keep != null) { keep.Min = keepMin; keep.Max = keepMax; keep.Home = at; }
                    cubes.Add(cube);
                }
                check++;
            }
    }
}
