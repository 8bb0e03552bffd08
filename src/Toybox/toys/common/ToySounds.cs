using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>Sound sources of a toy's own, each following the sound switch.</summary>
public static class ToySounds
{
    /// <summary>A source on <paramref name="on"/> holding one clip.</summary>
    public static AudioSource Source(SceneObject on, AudioClip clip, bool loop = false, float volume = 1f)
    {
        var s = on.AddComponent<AudioSource>();
        on.AddComponent<AudioState>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }

    /// <summary>A source on a child object named after the recipe, so one object can hold several.</summary>
    public static AudioSource Child(SceneObject parent, SoundRecipe recipe, bool loop = false, float volume = 1f) =>
        Source(new SceneObject(recipe.Name, parent.Transform), SoundBook.Clip(recipe), loop, volume);
}
