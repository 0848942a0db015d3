/*
 * Turns each public call into a request object at the back of the actions queue, so the call
 * returns before any screen changes. OnFrame takes one request at a time, and only when none is in
 * progress; RunAction then picks the work by its type field and casts to the matching subclass.
 * Type and class must therefore agree, which the constructors below fix for opens and reloads.
 */
namespace Kivo;

public sealed partial class SceneManager
{
    public enum ActionType
    {
        OpenScene = 0,
        CloseScene = 1,
        CloseScenes = 2,
        PreloadScene = 3,
        ReloadScene = 4,
        ReloadScenes = 5,
        OpenPopup = 6,
        ClosePopup = 7,
        ClosePopups = 8,
    }

    /// <summary>A queued request.</summary>
    public class Action
    {
        public ActionType type;

        public Action(ActionType type) => this.type = type;
    }

    /// <summary>
    /// Also built directly for CloseScene and PreloadScene; RunAction casts both to this class, so
    /// a plain Action of those types would throw.
    /// </summary>
    public class SceneAction : Action
    {
        public SceneID sceneId;

        public SceneAction(ActionType type, SceneID sceneId) : base(type) => this.sceneId = sceneId;
    }

    public class SceneOpenAction : SceneAction
    {
        public SceneOpenType openType;
        public object? data;

        public SceneOpenAction(SceneID sceneId, SceneOpenType openType, object? data) : base(ActionType.OpenScene, sceneId)
        {
            this.openType = openType;
            this.data = data;
        }
    }

    public class SceneReloadAction : SceneAction
    {
        public object? data;

        /// <summary>Where the reloaded scene goes back in the visible list; filled while the request runs.</summary>
        public int index;

        public SceneReloadAction(SceneID sceneId, object? data) : base(ActionType.ReloadScene, sceneId) => this.data = data;
    }

    /// <summary>
    /// Derives from Action, not SceneAction; FailAction tests for this class to hide the shield or
    /// bring back the covered popup.
    /// </summary>
    public class PopupOpenAction : Action
    {
        public SceneID sceneId;
        public object? data;

        public PopupOpenAction(SceneID sceneId, object? data) : base(ActionType.OpenPopup)
        {
            this.sceneId = sceneId;
            this.data = data;
        }
    }

    public void OpenScene(SceneID sceneId, object? data, SceneOpenType openType) =>
        actions.Enqueue(new SceneOpenAction(sceneId, openType, data));

    /// <summary>
    /// Leaves the screen inactive in the pool, so a later OpenScene activates it without loading
    /// its stage.
    /// </summary>
    public void PreloadScene(SceneID sceneId) => actions.Enqueue(new SceneAction(ActionType.PreloadScene, sceneId));

    /// <summary>Closes the top scene.</summary>
    public void CloseScene() => actions.Enqueue(new SceneAction(ActionType.CloseScene, SceneID.END));

    public void CloseScene(SceneID sceneId) => actions.Enqueue(new SceneAction(ActionType.CloseScene, sceneId));

    public void CloseScenes() => actions.Enqueue(new Action(ActionType.CloseScenes));

    public void OpenPopup(SceneID sceneId, object? data) => actions.Enqueue(new PopupOpenAction(sceneId, data));

    public void ClosePopup() => actions.Enqueue(new Action(ActionType.ClosePopup));

    /// <summary>
    /// Only the top popup animates out; the others are consumed when it reports the end.
    /// </summary>
    public void ClosePopups() => actions.Enqueue(new Action(ActionType.ClosePopups));

    /// <summary>
    /// When run, queues one additive open with null data per visible scene, behind requests already
    /// waiting.
    /// </summary>
    public void ReloadScenes() => actions.Enqueue(new Action(ActionType.ReloadScenes));

    public void ReloadScene(SceneID sceneId, object? data) => actions.Enqueue(new SceneReloadAction(sceneId, data));
}
