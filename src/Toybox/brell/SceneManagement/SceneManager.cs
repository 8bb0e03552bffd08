using Toybox.Platform;

namespace Brell.SceneManagement;

/// <summary>Loads a scene the blocking way after running a start callback.</summary>
public static class SceneManager
{
    /// <summary>Runs <paramref name="onStart"/>, then loads the registered scene of that name.
    /// False, with a log line, when no scene has that name.</summary>
    public static bool LoadScene(string sceneName, Action? onStart)
    {
        onStart?.Invoke();
        var scenes = Engine.Current.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes.NameOf(i) != sceneName) continue;
            scenes.Load(i);
            return true;
        }
        Log.Error($"Scene '{sceneName}' couldn't be loaded: it is not among the registered scenes");
        return false;
    }

    /// <summary>Runs <paramref name="onStart"/>, then loads the scene of that build index.
    /// False, with a log line, when there is no such scene.</summary>
    public static bool LoadScene(int sceneIndex, Action? onStart)
    {
        onStart?.Invoke();
        var scenes = Engine.Current.Scenes;
        if ((uint)sceneIndex >= (uint)scenes.Count)
        {
            Log.Error($"Scene with build index {sceneIndex} couldn't be loaded: there are {scenes.Count} scenes");
            return false;
        }
        scenes.Load(sceneIndex);
        return true;
    }
}
