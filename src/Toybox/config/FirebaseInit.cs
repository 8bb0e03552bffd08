using Brell;

namespace Toybox.Config;

/// <summary>Whether the analytics services can run: 0 means available (also before the check ends).</summary>
public sealed class FirebaseInit : ManagerSingleton<FirebaseInit>
{
    public static FirebaseInit? Instance => instance;

    public int dependencyStatus;

    public static bool IsFirebaseAvailable() => Instance == null || Instance.dependencyStatus == 0;
}
