using System.Collections;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;

namespace Gravlo.Game;

/// <summary>Loads a scene asynchronously behind the loading overlay and runs the scene's callback once it is up.</summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    /// <summary>The loading overlay; found in the scenes the first time a load starts.</summary>
    public ILoadingPanel? loading;

    /// <summary>A callback per scene, run once that scene is active.</summary>
    public readonly Dictionary<SCENE_INDEX, Action?> SceneLoadedSpecialAction = new();

    // While the first app-open ad has not been shown, the new scene waits this long from the start of the load.
    const float FirstOpenAdWait = 6f;

    /// <summary>Starts loading <paramref name="type"/>. A missing action only replaces a stored one when <paramref name="overrideNullAction"/> is set.</summary>
    public void LoadScene(SCENE_INDEX type, Action? action = null, bool overrideNullAction = false)
    {
        loading ??= FindObjectOfType<ILoadingPanel>(includeInactive: true);
        if (action is not null || overrideNullAction) SceneLoadedSpecialAction[type] = action;
        EventGlobalManager.Instance?.OnStartLoadScene.Dispatch();
        StartCoroutine(LoadSceneRoutine(type));
    }

    /// <summary>Replaces or adds the callback for a scene.</summary>
    public void SetSceneAction(SCENE_INDEX scene, Action? action) => SceneLoadedSpecialAction[scene] = action;

    IEnumerator LoadSceneRoutine(SCENE_INDEX type)
    {
        yield return new WaitForSeconds(0.1f);
        var scenes = Gravlo.Engine.Engine.Require().Scenes;
        if (!scenes.IsRegistered((int)type))
        {
            Log.Error($"scene {type} ({(int)type}) is not registered; nothing loaded");
            yield break;
        }
        var op = scenes.LoadSceneAsync((int)type);
        op.AllowSceneActivation = false;
        var waitTime = 0f;
        while (!op.IsDone)
        {
            if (AppOpenAdManager.showedFirstOpenAd || !GameManager.EnableAds) waitTime = 999f;
            // The level shows the content's art: the scene comes in once the workers have painted it.
            if (op.Progress >= 0.9f && waitTime > FirstOpenAdWait && (ConfigManager.Instance?.TryDress() ?? true)) op.AllowSceneActivation = true;
            yield return null;
            // Counted after the wait, so only time that passed since the load began counts.
            if (waitTime < 999f) waitTime += Time.DeltaTime;
        }
        // The old scene's objects are gone; reclaim them now rather than in the middle of play.
        GC.Collect();
        EventGlobalManager.Instance?.OnFinishLoadScene.Dispatch();
        if (SceneLoadedSpecialAction.TryGetValue(type, out var callback) && callback is not null) callback();
        yield return new WaitForSeconds(0.05f);
        loading?.Hide();
    }
}
