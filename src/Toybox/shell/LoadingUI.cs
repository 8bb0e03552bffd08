using System.Collections;
using Toybox.Ads;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>Loads scenes asynchronously behind a soft curtain and switches the banner kind.</summary>
public sealed class LoadingUI : Component
{
    public static LoadingUI? Instance { get; private set; }

    public SceneObject? loadingView;
    private Tween? fade;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAlive();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowLoading(bool show)
    {
        if (loadingView != null)
        {
            var w = loadingView.GetComponent<Widget>();
            fade?.Kill();
            if (show)
            {
                loadingView.SetActive(true);
                if (w != null) w.Alpha = 1;
            }
            else if (w != null)
            {
                fade = Engine.Tweens.Fade(w, 0, 0.3f).SetEase(Ease.OutQuad).UseRealTime().OnComplete(() => loadingView.SetActive(false));
            }
            else loadingView.SetActive(false);
        }
        Log.Info("loading " + show);
    }

    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var op = Engine.Scenes.LoadAsync(sceneIndex);
        ShowLoading(true);
        while (!op.IsDone) yield return WaitEndOfFrame.Instance;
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
