using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Attaches its object to the object named as itself less the last four characters (a copy named
/// "Lamp_sfx" goes under "Lamp"), at (0, 0, <see cref="zpos"/>) and scale (1, 1, <see cref="zscale"/>).
/// A name of fewer than five characters names no parent: nothing happens, with a warning.
/// </summary>
public sealed class AttachByName : Component
{
    public const int Suffix = 4;

    public string nameofthis = "", parentname = "";
    public SceneObject? parent;
    public float zpos = 0.008866667f;
    public float zscale = -1;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>Finds the parent by name and moves under it; false when no parent was found.</summary>
    public bool SetParent()
    {
        nameofthis = SceneObject.Name;
        if (nameofthis.Length <= Suffix)
        {
            Log.Warning("AttachByName: '" + nameofthis + "' is too short to name a parent");
            return false;
        }
        parentname = nameofthis[..^Suffix];
        parent = Engine.Scenes.Find(parentname);
        if (parent == null || parent == SceneObject) return false;
        Transform.SetParent(parent.Transform, false);
        Transform.LocalPosition = new Vector3(0, 0, zpos);
        Transform.LocalScale = new Vector3(1, 1, zscale);
        return true;
    }
}
