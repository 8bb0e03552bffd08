namespace Toybox.Platform;

/// <summary>The live cameras; the one tagged as main (else the first) is what the pointer and the host use.</summary>
public sealed class CameraList
{
    internal readonly List<Camera> cameras = new();

    public int Count => cameras.Count;

    public Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }
}
