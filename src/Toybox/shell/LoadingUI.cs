/*
 * Switches scenes behind a curtain. LoadAsyncnScene runs LoadAsynchronously as a routine, which
 * raises the curtain through ShowLoading, waits for the load, swaps the banners and lowers the
 * curtain again.
 */
using System.Collections;
using Toybox.Ads;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>Loads scenes asynchronously behind a soft curtain and switches the banner kind.</summary>
public sealed class LoadingUI : Brell.ManagerSingleton<LoadingUI>
{
    public static LoadingUI? Instance => instance;

    public SceneObject? loadingView;
    private Tween? fade;

    /// <summary>
    /// Raising is immediate, while lowering fades in real time, so a stopped game clock doesn't
    /// hold the curtain up.
    /// </summary>
    public void ShowLoading(bool show)
    {
        if (loadingView != null)
        {
            var w = loadingView.GetComponent<Widget>();
            // A running fade must end first, or its completion would deactivate a curtain that has
            // just been raised again.
            fade?.Kill();
            if (show)
            {
                loadingView.SetActive(true);
                if (w != null) { w.Alpha = 1; w.RaycastTarget = true; }
            }
            else if (w != null)
            {
                w.RaycastTarget = false; // the curtain lifts; touches go through at once
                fade = Engine.Tweens.Fade(w, 0, PlayerOptions.Transition(0.3f)).SetEase(Ease.OutQuad).UseRealTime().OnComplete(() => loadingView.SetActive(false));
            }
            else loadingView.SetActive(false);
        }
        Log.Info("loading " + show);
    }

    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var op = Engine.Scenes.LoadAsync(sceneIndex);
        // A caller may already have raised the curtain; doing so again leaves it in the same
        // state.
        ShowLoading(true);
        while (!op.IsDone) yield return WaitEndOfFrame.Instance;
        // Scene 0 gets the collapsive banner and other scenes the base one, with the other kind
        // hidden first.
        if (sceneIndex != 0)
        {
            AdAssignment.Instance.HideCollapsiveBanner();
            AdAssignment.Instance.ShowBaseBanner();
        }
        else
        {
            AdAssignment.Instance.HideBaseBanner();
            AdAssignment.Instance.ShowCollapsiveBanner();
        }
        ShowLoading(false);
    }

    public void LoadAsyncnScene(int sceneIndex) => StartRoutine(LoadAsynchronously(sceneIndex));

    public void ShowProgress(float progress) { }
}
