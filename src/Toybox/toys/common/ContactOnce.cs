using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.Common;

/// <summary>
/// Two pieces of one toy both hear the contact between them; only one of them should click and
/// vibrate for it, so each contact is answered once.
/// </summary>
public static class ContactOnce
{
    public static bool ShouldAnswer<T>(T self, SceneObject other) where T : Component
    {
        if (other.GetComponent<T>() == null) return true;
        return System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(self.SceneObject) <
               System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(other);
    }
}
