using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The battle's part in a level-preview walk: takes the battle's screen widgets (buttons,
/// counters, developer panels) and the agents' paths out of the picture so a preview shows the
/// level itself, and once
/// the start-up splash has faded away adds the <see cref="AutoScreenshot"/> that takes the
/// picture (the first battle of a run appears under the fading splash).
/// </summary>
public sealed class LevelPreviewShot : Behaviour
{
    [Wired]
    public Transform? battleRoot;
    [RuntimeState] private bool started;

    protected override void OnFirstFrame()
    {
        if (battleRoot is null) return;
        foreach (var canvas in battleRoot.SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.Enabled = false;
        foreach (var follower in battleRoot.SceneObject.GetComponentsInChildren<DeveloperPanelsFollower>(includeInactive: true)) follower.Enabled = false;
        AgentDebug.ShowPaths = false;
    }

    protected override void OnFrame()
    {
        if (started || SplashShowing()) return;
        started = true;
        SceneObject.AddComponent<AutoScreenshot>();
    }

    private static bool SplashShowing()
    {
        if (!SceneManager.Initialized) return false;
        var splash = SceneManager.Instance.loadingScreen?.Transform.Parent?.SceneObject;
        return splash is not null && splash.ActiveInHierarchy;
    }
}
