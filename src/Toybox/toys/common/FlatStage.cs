using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// The stage of a toy drawn flat: the usual chrome (Home, title, hidden Continue, sound) with an
/// orthographic camera that keeps the toy's world box in view in any window, and helpers for
/// sprites made in code.
/// </summary>
public static class FlatStage
{
    /// <summary>The world box every flat toy lays itself out in: portrait, 10 units tall.</summary>
    public static readonly Vector2 Content = new(5.6f, 10f);

    public static ToyStage Create(string title, Color top, Color bottom)
    {
        var stage = ToyStage.Create(title, top, bottom, new Vector3(0, 0, 10));
        stage.Camera.Far = 100;
        stage.Camera.SceneObject.AddComponent<OrthographicFit>().Content = Content;
        return stage;
    }

    /// <summary>A sprite object with its picture, world size and draw order.</summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, Texture texture, Vector2 size, int sortOrder, Vector3 position = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var s = o.AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.Size = size;
        s.SortOrder = sortOrder;
        return s;
    }

    /// <summary>A full-window background sprite that refits itself to any window shape.</summary>
    public static SpriteRenderer Background(Texture texture)
    {
        var o = new SceneObject("Background");
        var s = o.AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.SortOrder = -100;
        o.AddComponent<BackgroundFit>();
        return s;
    }
}
