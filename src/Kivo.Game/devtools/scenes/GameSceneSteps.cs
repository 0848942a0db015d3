using System.Collections;
using System.Diagnostics;
using Kivo;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;

/// <summary>What the game's visual scenes share: the battle on top, waits, and a data folder of a scene's own.</summary>
internal static class GameSceneSteps
{
    /// <summary>The battle screen on top once the scene manager has finished showing it, else none.</summary>
    public static BattleScreen? ShownBattle =>
        SceneManager.Initialized && SceneManager.Instance is { CurrentAction: null, VisibleScenes.Count: > 0 } manager
            ? manager.VisibleScenes[^1] as BattleScreen
            : null;

    /// <summary>Which building of the row is shown (the battle keeps the index of the next one).</summary>
    public static int ShownIndex => Gameplay.Instance is { } g ? Array.IndexOf(g.buildings, g.Building) : -1;

    public static IEnumerator Until(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    public static IEnumerator Then(IEnumerator first, object next)
    {
        yield return first;
        yield return next;
    }

    /// <summary>
    /// Waits for the condition; headless, frames are held back to the wall clock meanwhile. For
    /// what another process does in real time (a video decoder starting) while the game's own
    /// time-outs count game time, which a headless run races through.
    /// </summary>
    public static IEnumerator UntilInRealTime(SceneContext scene, Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        var game = 0.0;
        while (!condition())
        {
            game += scene.World.Clock.UnscaledFrameTime;
            var ahead = TimeSpan.FromSeconds(game) - wall.Elapsed;
            if (!scene.Interactive && ahead > TimeSpan.Zero) Thread.Sleep(ahead < MaxHold ? ahead : MaxHold);
            yield return null;
        }
    }

    private static readonly TimeSpan MaxHold = TimeSpan.FromMilliseconds(50);

    /// <summary>Waits until the widget's object is shown, then clicks it.</summary>
    public static IEnumerator ClickWhenShown(SceneContext scene, Func<Button?> button)
    {
        yield return Wait.Until(() => button() is { SceneObject.ActiveInHierarchy: true });
        yield return scene.Click(button()!.RectTransform);
    }

    /// <summary>
    /// Points the run at <c>&lt;data dir&gt;/scenes/&lt;name&gt;</c>, emptied first, so the scene
    /// plays from a fresh profile and settings and leaves the player's own alone.
    /// </summary>
    public static string FreshDataFolder(SceneContext scene, string name)
    {
        var folder = Path.Combine(scene.DataDirectory, "scenes", name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        PlatformServices.DataDirectory = folder;
        return folder;
    }

    /// <summary>The names of the design events written so far to the folder's analytics file.</summary>
    public static IReadOnlyList<string> DesignEvents(string folder)
    {
        var file = Path.Combine(folder, "analytics", FileDesignAnalytics.FILE_NAME);
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var names = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            const string key = "\"name\":\"";
            var at = line.IndexOf(key, StringComparison.Ordinal);
            if (at < 0) continue;
            var start = at + key.Length;
            var end = line.IndexOf('"', start);
            if (end > start) names.Add(line[start..end]);
        }
        return names;
    }
}
