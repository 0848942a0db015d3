using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Platform;

/// <summary>
/// Drives a walk over every level for preview pictures (the desktop's --level-previews): starts
/// the walk from level 1, prints "preview 3 of 12: &lt;path&gt;" as each picture is written, and
/// ends the run once the last one is. The player's own level is put back when the walk ends, also
/// when it is cut short. A picture that fails, or none arriving for <see cref="StallSeconds"/>,
/// ends the walk as failed; <see cref="Problem"/> says why a walk did not do its job.
/// </summary>
public sealed class LevelPreviewWalk : Behaviour
{
    public const float StallSeconds = 60f;

    static LevelPreviewWalk() => StaticState.Register(static () => Current = null);

    public TextWriter output = Console.Out;

    [RuntimeState] private int playerLevel;
    [RuntimeState] private bool restored = true;
    [RuntimeState] private double lastProgress;

    /// <summary>The walk of this run while it goes on; the battle takes its pictures while there is one.</summary>
    public static LevelPreviewWalk? Current { get; private set; }

    public int Total => AssetManager.levelList is null ? 0 : AssetManager.Instance.LevelCount;

    public int Written { get; private set; }

    /// <summary>The walk is over with a picture of every level.</summary>
    public bool Finished => over && failure is null;

    public bool Failed => failure is not null;

    /// <summary>Why the walk did not leave a picture of every level, or null once it did.</summary>
    public string? Problem => failure is not null ? "Level previews failed: " + failure
        : Finished ? null : $"Level previews stopped after {Written} of {Total} pictures";

    [RuntimeState] private string? failure;
    [RuntimeState] private bool over;

    /// <summary>Starts a walk on a persistent object; call before the battle first loads.</summary>
    public static LevelPreviewWalk Begin(World world, TextWriter? output = null)
    {
        var obj = new SceneObject(world, "LevelPreviewWalk");
        world.KeepAcrossStages(obj);
        var walk = obj.AddComponent<LevelPreviewWalk>();
        if (output is not null) walk.output = output;
        return walk;
    }

    protected override void OnCreated()
    {
        Current = this;
        var profile = Profile.Instance;
        playerLevel = profile.Level;
        restored = false;
        // The level list is read once the battle is up: before that the remote configuration that
        // chooses the list has not been loaded yet.
        profile.Level = 1;
        AutoScreenshot.goNext = true;
        AutoScreenshot.PictureWritten += OnPicture;
        lastProgress = World.Clock.RealTime;
    }

    protected override void OnFrame()
    {
        if (over || World.Clock.RealTime - lastProgress < StallSeconds) return;
        Fail($"no preview picture for {StallSeconds:0} s after {Written} of {Total}");
    }

    /// <summary>Ends the walk where it is (a run closed before the last picture): the player's level goes back.</summary>
    public void End() => RestoreLevel();

    protected override void OnQuitting() => RestoreLevel();

    protected override void OnDestroyed()
    {
        AutoScreenshot.PictureWritten -= OnPicture;
        RestoreLevel();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void OnPicture(int level, ScreenCaptureResult result, bool last)
    {
        if (over) return;
        lastProgress = World.Clock.RealTime;
        if (!result.Succeeded)
        {
            Fail($"the picture of level {level} could not be written to '{result.Path}': {result.Error}");
            return;
        }
        Written++;
        output.WriteLine($"preview {Written} of {Total}: {result.Path}");
        if (last) Finish();
    }

    private void Fail(string reason)
    {
        failure = reason;
        Finish();
    }

    private void Finish()
    {
        over = true;
        RestoreLevel();
        if (ReferenceEquals(Current, this)) Current = null;
        World.Quit();
    }

    private void RestoreLevel()
    {
        if (restored) return;
        restored = true;
        AutoScreenshot.goNext = false;
        var profile = World.FindFirst<Profile>(includeInactive: true);
        if (profile is not null) profile.Level = playerLevel;
    }
}
