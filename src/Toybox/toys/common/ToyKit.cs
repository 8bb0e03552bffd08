using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>The small things every toy does on a touch: vibrate, pop at a random pitch.</summary>
public static class ToyFeedback
{
    public const long TapVibrationMs = 40;

    public static void Tap() => Vibration.Vibrate(TapVibrationMs);

    /// <summary>Picks one clip uniformly when there are several, sets a random pitch from 0.5 to 1.5 and plays it.</summary>
    public static void PlayAtRandomPitch(AudioSource source, IReadOnlyList<AudioClip> clips)
    {
        if (clips.Count == 0) return;
        var clip = clips.Count > 1 ? clips[Rng.Range(0, clips.Count)] : clips[0];
        source.Pitch = Rng.Range(0.5f, 1.5f);
        source.PlayOneShot(clip);
    }
}

/// <summary>Turns the pointer into a world point at the screen depth measured when a piece is grabbed.</summary>
public static class GrabDepth
{
    public static float Measure(Camera camera, Vector3 world) => camera.WorldToScreenPoint(world).Z;

    public static Vector3 PointerWorld(Camera camera, Vector2 screen, float depth) =>
        camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
}

/// <summary>Counts the presses left in a round.</summary>
public sealed class RoundCounter
{
    public int Count { get; private set; }

    public void Reset(int presses) => Count = presses;

    /// <summary>Counts one press down; true when it was the round's last.</summary>
    public bool Press()
    {
        int before = Count;
        Count = before - 1;
        return before == 1;
    }
}

/// <summary>
/// The model picker's locks: typed boolean preferences keyed by a prefix plus the model index,
/// true meaning locked, with an ad badge per model button; unlocking goes through a rewarded ad.
/// </summary>
public sealed class ModelLocks(string keyModel, IReadOnlyList<SceneObject?> badges)
{
    public string KeyModel { get; } = keyModel;
    public IReadOnlyList<SceneObject?> Badges { get; } = badges;

    public string Key(int model) => KeyModel + model.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The start-up pass: badge i shows while its lock reads true, a model never stored counting as locked.</summary>
    public void ShowBadges(Func<int, bool>? alwaysHidden = null)
    {
        for (int i = 1; i < Badges.Count; i++)
        {
            bool show = PlayerPrefs.GetBool(Key(i), true) && !(alwaysHidden?.Invoke(i) ?? false);
            Badges[i]?.SetActive(show);
        }
        if (Badges.Count > 0) Badges[0]?.SetActive(false);
    }

    /// <summary>A lock that was stored as true.</summary>
    public bool IsStoredLocked(int model) => PlayerPrefs.GetBool(Key(model), false);

    public void Unlock(int model)
    {
        PlayerPrefs.SetBool(Key(model), false);
        if (model >= 0 && model < Badges.Count) Badges[model]?.SetActive(false);
    }
}
