using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

namespace Kivo;

/// <summary>
/// Owner of every screen. Screens are stages whose screen object (the one carrying a
/// <see cref="SceneBase"/>) is moved under this manager once loaded; the stage itself is then
/// unloaded. Requests are queued and run one at a time: a request stays in progress until the
/// screen concerned reports the end of its in- or out-animation. Closed screens are pooled or
/// destroyed; the back key goes to the top screen. Main thread only.
/// </summary>
public sealed partial class SceneManager : Singleton<SceneManager>
{
    /// <summary>Splash image; its parent object is the splash (scene data).</summary>
    [Wired]
    public Engine.UI.Image? loadingScreen;

    /// <summary>Dimming shield behind popups (scene data).</summary>
    [Wired]
    public SceneShield? popupShield;

    /// <summary>Loading overlay (scene data).</summary>
    [Wired]
    public LoadingShield? loadingShield;

    private Transform sceneNode = null!;
    private Transform popupNode = null!;
    private Action? action;
    private Transform poolNode = null!;
    private readonly List<Scene> visibleScenes = new(4);
    private readonly List<Popup> visiblePopups = new(4);
    private readonly Queue<Action> actions = new(4);
    private readonly Dictionary<string, SceneBase> scenes = new(10);

    /// <summary>The stage name the request in progress waits for, so a stage without a screen cannot stall the queue.</summary>
    private string? awaitedStage;

    private static bool initialized;

    static SceneManager() => Engine.Core.StaticState.Register(static () => initialized = false);

    /// <summary>False until the manager's creation handler has run.</summary>
    public static bool Initialized
    {
        get => initialized;
        private set => initialized = value;
    }

    internal IReadOnlyList<Scene> VisibleScenes => visibleScenes;

    internal IReadOnlyList<Popup> VisiblePopups => visiblePopups;

    internal IReadOnlyDictionary<string, SceneBase> HeldScenes => scenes;

    internal Action? CurrentAction => action;

    internal int QueuedActionCount => actions.Count;

    internal Transform SceneNode => sceneNode;

    internal Transform PopupNode => popupNode;

    internal Transform PoolNode => poolNode;

    protected override void OnCreated()
    {
        Initialized = true;
        World.Stages.Loaded += OnStageLoaded;

        poolNode = MakeChild("pool");
        sceneNode = MakeChild("scenes");
        popupNode = MakeChild("popups");

        AdoptLoadedStages();
    }

    private Transform MakeChild(string name)
    {
        var child = new SceneObject(World, name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        return child.Transform;
    }

    private void AdoptLoadedStages()
    {
        var loaded = World.LoadedStages;
        for (var i = 0; i < loaded.Count; i++)
        {
            var stage = loaded[i];
            // The persistent stage holds the managers themselves, not a loaded screen.
            if (ReferenceEquals(stage, World.PersistentStage)) continue;
            var screen = GetScene(stage);
            if (screen == null) continue;
            screen.id = GetSceneID(stage.Name);
            screen.SceneObject.Name = stage.Name;
            scenes[stage.Name] = screen;
            if (screen is Scene scene)
            {
                visibleScenes.Add(scene);
                scene.Transform.SetParent(sceneNode, keepWorldPose: false);
            }
            else if (screen is Popup popup)
            {
                visiblePopups.Add(popup);
                popup.Transform.SetParent(popupNode, keepWorldPose: false);
            }
            // Never unload the stage this manager itself still sits in (it is moved to the
            // persistent stage only after its creation).
            if (!ReferenceEquals(stage, SceneObject.Stage)) World.Stages.Unload(stage.Name);
            if (popupShield != null) popupShield.Transform.SetSiblingIndex(sceneNode.SiblingIndex);
        }
    }

    protected override void OnFrame()
    {
        if (World.Input.BackPressed)
        {
            if (visiblePopups.Count > 0) visiblePopups[^1].OnBackButtonPressed();
            else if (visibleScenes.Count > 0) visibleScenes[^1].OnBackButtonPressed();
        }

        if (action is not null || actions.Count == 0) return;
        action = actions.Dequeue();
        RunAction(action);
    }

    private void RunAction(Action current)
    {
        switch (current.type)
        {
            case ActionType.OpenScene:
            case ActionType.PreloadScene:
                LoadScene(((SceneAction)current).sceneId);
                break;
            case ActionType.CloseScene:
                CloseSceneNow(((SceneAction)current).sceneId);
                break;
            case ActionType.CloseScenes:
                foreach (var scene in visibleScenes) ConsumeScene(scene);
                visibleScenes.Clear();
                EndAction();
                break;
            case ActionType.ReloadScene:
                ReloadScene(((SceneReloadAction)current).sceneId);
                break;
            case ActionType.ReloadScenes:
                foreach (var scene in visibleScenes)
                {
                    actions.Enqueue(new SceneOpenAction(scene.id, SceneOpenType.Additive, null));
                    ConsumeScene(scene);
                }
                visibleScenes.Clear();
                EndAction();
                break;
            case ActionType.OpenPopup:
                OpenPopupNow((PopupOpenAction)current);
                break;
            case ActionType.ClosePopup:
            case ActionType.ClosePopups:
                ClosePopupNow();
                break;
            default:
                Log.Error($"SceneManager: unknown request type {current.type}; skipped");
                EndAction();
                break;
        }
    }

    private void CloseSceneNow(SceneID sceneId)
    {
        if (sceneId == SceneID.END)
        {
            if (visibleScenes.Count == 0)
            {
                EndAction();
                return;
            }
            var top = visibleScenes[^1];
            visibleScenes.RemoveAt(visibleScenes.Count - 1);
            top.AnimateOut();
            return;
        }
        var held = GetLoadedScene(sceneId);
        var asScene = held?.GetComponent<Scene>();
        if (asScene == null)
        {
            EndAction();
            return;
        }
        visibleScenes.Remove(asScene!);
        asScene!.AnimateOut();
    }

    private void OpenPopupNow(PopupOpenAction open)
    {
        var held = GetLoadedScene(open.sceneId);
        if (held != null && held.SceneObject.ActiveSelf)
        {
            EndAction();
            return;
        }
        if (visiblePopups.Count > 0)
        {
            // The covering continues in OnSceneAnimatedOut.
            visiblePopups[^1].AnimateOut();
            return;
        }
        popupShield?.Show(0.7f, null);
        LoadScene(open.sceneId);
    }

    private void ClosePopupNow()
    {
        if (visiblePopups.Count == 0)
        {
            EndAction();
            return;
        }
        var top = visiblePopups[^1];
        visiblePopups.RemoveAt(visiblePopups.Count - 1);
        top.AnimateOut();
        if (visiblePopups.Count == 0) popupShield?.Hide();
    }

    /// <summary>The screen component of a stage: on the first root that has one, itself or among its descendants.</summary>
    private static SceneBase? GetScene(Stage stage)
    {
        foreach (var root in stage.Roots)
        {
            var found = root.GetComponent<SceneBase>() ?? root.GetComponentInChildren<SceneBase>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneID GetSceneID(string name)
    {
        for (var id = 0; id < (int)SceneID.END; id++)
            if (string.Equals(SceneNames.ScenesNameArray[id], name, StringComparison.Ordinal)) return (SceneID)id;
        return SceneID.END;
    }

    private SceneBase? GetLoadedScene(SceneID id) => TryGetHeld(SceneNames.GetSceneName(id), out var held) ? held : null;

    /// <summary>A held screen by name. A screen destroyed behind the manager's back counts as not held.</summary>
    private bool TryGetHeld(string name, out SceneBase held)
    {
        if (scenes.TryGetValue(name, out held!))
        {
            if (held == null)
            {
                scenes.Remove(name);
                return false;
            }
            return true;
        }
        return false;
    }

    private void LoadScene(SceneID id)
    {
        var name = SceneNames.GetSceneName(id);
        if (!TryGetHeld(name, out var entry))
        {
            if (!World.Stages.IsRegistered(name))
            {
                Log.Error($"SceneManager: cannot load scene {id}: there is no stage named '{name}'; request {action?.type} ended");
                FailAction();
                return;
            }
            StartLoad(name);
            return;
        }
        if (entry.SceneObject.ActiveSelf)
        {
            EndAction();
            return;
        }
        entry.SceneObject.SetActive(true);
        OnSceneLoaded(entry);
    }

    private void OnStageLoaded(Stage stage)
    {
        if (!IsAlive) return;
        var screen = GetScene(stage);
        if (screen == null)
        {
            if (awaitedStage == stage.Name && action is not null)
            {
                Log.Error($"SceneManager: stage '{stage.Name}' loaded without a SceneBase screen; request {action.type} ended");
                FailAction();
            }
            return;
        }
        screen.SceneObject.Name = stage.Name;
        scenes[stage.Name] = screen;
        if (awaitedStage == stage.Name) awaitedStage = null;
        OnSceneLoaded(screen);
        World.Stages.Unload(stage.Name);
    }

    private void OnSceneLoaded(SceneBase scene)
    {
        if (action is null) return;
        switch (action.type)
        {
            case ActionType.OpenScene:
            {
                var open = (SceneOpenAction)action;
                if (scene is not Scene asScene)
                {
                    RejectScreen(scene, "is a popup; open it with OpenPopup");
                    return;
                }
                if (open.openType == SceneOpenType.Single)
                {
                    foreach (var old in visibleScenes)
                    {
                        if (old.AliveAfterClose)
                        {
                            old.Transform.SetParent(poolNode, keepWorldPose: false);
                            old.SceneObject.SetActive(false);
                        }
                        else
                        {
                            scenes.Remove(old.SceneObject.Name);
                            old.SceneObject.Destroy();
                        }
                    }
                    visibleScenes.Clear();
                }
                asScene.Transform.SetParent(sceneNode, keepWorldPose: false);
                asScene.id = open.sceneId;
                visibleScenes.Add(asScene);
                asScene.Init(open.data);
                asScene.AnimateIn();
                break;
            }
            case ActionType.PreloadScene:
                scene.Transform.SetParent(poolNode, keepWorldPose: false);
                scene.SceneObject.SetActive(false);
                scene.id = ((SceneAction)action).sceneId;
                EndAction();
                break;
            case ActionType.ReloadScene:
            {
                var reload = (SceneReloadAction)action;
                if (scene is not Scene asScene)
                {
                    RejectScreen(scene, "is a popup; only scenes can be reloaded");
                    return;
                }
                asScene.Transform.SetParent(sceneNode, keepWorldPose: false);
                asScene.id = reload.sceneId;
                var at = Math.Clamp(reload.index, 0, visibleScenes.Count);
                visibleScenes.Insert(at, asScene);
                // Keep the container's order the same as the visible list's.
                asScene.Transform.SetSiblingIndex(at);
                asScene.Init(reload.data);
                asScene.AnimateIn();
                break;
            }
            case ActionType.OpenPopup:
            {
                var open = (PopupOpenAction)action;
                if (scene is not Popup popup)
                {
                    RejectScreen(scene, "is a full-screen scene; open it with OpenScene");
                    return;
                }
                popup.Transform.SetParent(popupNode, keepWorldPose: false);
                popup.id = open.sceneId;
                visiblePopups.Add(popup);
                popup.Init(open.data);
                popup.AnimateIn();
                break;
            }
        }
    }

    /// <summary>A screen of the wrong kind for the request: pool it, say so, and end the request.</summary>
    private void RejectScreen(SceneBase screen, string why)
    {
        Log.Error($"SceneManager: screen '{screen.SceneObject.Name}' {why}; request {action?.type} ended");
        screen.Transform.SetParent(poolNode, keepWorldPose: false);
        screen.SceneObject.SetActive(false);
        FailAction();
    }

    /// <summary>Ends a request that could not load its screen, leaving what was shown as it was.</summary>
    private void FailAction()
    {
        var failed = action;
        awaitedStage = null;
        if (failed is PopupOpenAction)
        {
            if (visiblePopups.Count == 0)
            {
                popupShield?.Hide();
            }
            else
            {
                // The top popup was covered for the new one: bring it back; the request ends when it reports.
                var top = visiblePopups[^1];
                top.SceneObject.SetActive(true);
                top.AnimateIn();
                return;
            }
        }
        EndAction();
    }

    private void EndAction()
    {
        action = null;
        awaitedStage = null;
    }

    /// <summary>The in-animation of the screen in question has ended; the request in progress ends.</summary>
    public void OnSceneAnimatedIn(SceneBase scene) => EndAction();

    /// <summary>The out-animation of the screen in question has ended.</summary>
    public void OnSceneAnimatedOut(SceneBase scene)
    {
        if (action is null) return;
        switch (action.type)
        {
            case ActionType.CloseScene:
                ConsumeScene(scene);
                EndAction();
                break;
            case ActionType.OpenPopup:
                scene.SceneObject.SetActive(false);
                LoadScene(((PopupOpenAction)action).sceneId);
                break;
            case ActionType.ClosePopup:
                ConsumeScene(scene);
                if (visiblePopups.Count > 0)
                {
                    var revealed = visiblePopups[^1];
                    revealed.SceneObject.SetActive(true);
                    revealed.AnimateIn();
                }
                else
                {
                    EndAction();
                }
                break;
            case ActionType.ClosePopups:
                ConsumeScene(scene);
                foreach (var popup in visiblePopups) ConsumeScene(popup);
                visiblePopups.Clear();
                popupShield?.Hide();
                EndAction();
                break;
        }
    }

    /// <summary>Closes a screen for good: pooled (inactive, still held) or destroyed.</summary>
    private void ConsumeScene(SceneBase scene)
    {
        if (scene.AliveAfterClose)
        {
            scene.SceneObject.SetActive(false);
            scene.Transform.SetParent(poolNode, keepWorldPose: false);
        }
        else
        {
            scenes.Remove(scene.SceneObject.Name);
            scene.SceneObject.Destroy();
        }
    }

    /// <summary>Runs a ReloadScene request.</summary>
    private void ReloadScene(SceneID id)
    {
        var name = SceneNames.GetSceneName(id);
        if (!TryGetHeld(name, out var entry) || !entry.SceneObject.ActiveSelf)
        {
            EndAction();
            return;
        }
        var reload = (SceneReloadAction)action!;
        if (entry.AliveAfterClose)
        {
            // The screen stays as it is; nothing else will report, so the request ends here.
            entry.Init(reload.data);
            EndAction();
            return;
        }
        if (entry is not Scene scene)
        {
            // Destroying a shown popup here would leave it in the popup list, and its fresh copy is refused anyway.
            Log.Error($"SceneManager: screen '{entry.SceneObject.Name}' is a popup; only scenes can be reloaded; request {reload.type} ended");
            EndAction();
            return;
        }
        reload.index = entry.Transform.SiblingIndex;
        visibleScenes.Remove(scene);
        scenes.Remove(name);
        entry.SceneObject.Destroy();
        if (!World.Stages.IsRegistered(name))
        {
            Log.Error($"SceneManager: cannot reload scene {id}: there is no stage named '{name}'; request ended");
            FailAction();
            return;
        }
        StartLoad(name);
    }

    /// <summary>Loads a screen's stage additively; the request goes on when it has loaded.</summary>
    private void StartLoad(string name)
    {
        awaitedStage = name;
        var waitingFor = action;
        World.Stages.Load(name, StageLoadMode.Additive).OnCompleted(operation =>
        {
            // The stages log why a load failed; what is left here is to free the queue.
            if (!operation.Succeeded && ReferenceEquals(action, waitingFor) && awaitedStage == name) FailAction();
        });
    }
}
