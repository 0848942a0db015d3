using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

/// <summary>
/// The boot stage's screen: spins the splash spinner, says what the boot waits for (or why it
/// cannot go on), and fades the splash away once the battle is shown.
/// </summary>
public sealed class BootScreen : Behaviour
{
    [Wired]
    public Text? status;
    [Wired]
    public Transform? spinner;
    private Tween spin;
    private int shownState = -1;

    protected override void OnCreated()
    {
        if (spinner != null)
            spin = spinner.RotateBy(new Vector3(0f, 0f, -360f), 1.2f).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Incremental);
    }

    protected override void OnFrame()
    {
        if (status != null)
        {
            // Rewrite the line only when the boot moves on, not every frame.
            var check = GameManager.Instance.DependencyCheck;
            var state = GameManager.ServicesOK ? 2 : check is { IsCompleted: true } ? 1 : 0;
            if (state != shownState)
            {
                shownState = state;
                status.Content = Describe(check, GameManager.ServicesOK, GamePlatform.Cloud);
            }
        }
        if (BattleShown())
        {
            SceneManager.Instance.HideSplash();
            MenuBackdrop.Instance?.EndBoot();
            spin.Kill();
            Enabled = false;
        }
    }

    /// <summary>The battle screen is shown and the scene manager has nothing in progress.</summary>
    internal static bool BattleShown()
    {
        var manager = SceneManager.Instance;
        if (manager.CurrentAction is not null) return false;
        foreach (var scene in manager.VisibleScenes)
            if (scene.id == SceneID.Gameplay) return true;
        return false;
    }

    /// <summary>The line under the title for the state of the boot.</summary>
    public static string Describe(Task<DependencyStatus>? check, bool servicesOK, ICloudServices? cloud)
    {
        if (servicesOK) return "Opening the battle...";
        if (check is null || !check.IsCompleted) return "Waiting for the cloud services...";
        if (!check.IsCompletedSuccessfully)
            return $"The cloud services check failed: {check.Exception?.GetBaseException().Message ?? "cancelled"}. The game cannot start.";
        var outcome = check.Result;
        if (outcome == DependencyStatus.Available) return "Cloud services ready.";
        var folder = cloud is DesktopCloudServices desktop ? $"the data folder '{desktop.DataDirectory}'" : "their data folder";
        var fix = cloud is DesktopCloudServices ? " Make it writable, or start the game with --data-dir DIR on a folder it can write." : "";
        var what = outcome switch
        {
            DependencyStatus.Missing => $"the cloud services need {folder}, which does not exist and cannot be made.",
            DependencyStatus.NotWritable => $"the cloud services cannot write to {folder}.",
            _ => $"the cloud services found {folder} unusable (a file written there read back different).",
        };
        return $"The game cannot start: {what}{fix}";
    }
}
