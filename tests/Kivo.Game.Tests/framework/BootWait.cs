using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.framework;

/// <summary>Runs a headless game through its boot until the scene manager settles on the battle screen.</summary>
internal static class BootWait
{
    /// <summary>
    /// Lets the service check's worker-thread continuation finish, then runs at most
    /// <paramref name="maxFrames"/> frames until the battle screen is shown and <paramref name="alsoReady"/> holds.
    /// </summary>
    public static bool UntilGameplayShown(HeadlessHost host, int maxFrames, Func<bool>? alsoReady = null)
    {
        var world = host.World;
        if (!host.RunUntil(() => world.FindFirst<GameManager>(includeInactive: true)?.ServicesContinuation is not null, 10)) return false;
        if (!world.FindFirst<GameManager>(includeInactive: true)!.ServicesContinuation!.Wait(TimeSpan.FromSeconds(30))) return false;
        return host.RunUntil(() => SceneManager.Initialized && SceneManager.Instance.CurrentAction is null
            && SceneManager.Instance.VisibleScenes.Any(s => s.id == SceneID.Gameplay) && (alsoReady is null || alsoReady()), maxFrames);
    }
}
