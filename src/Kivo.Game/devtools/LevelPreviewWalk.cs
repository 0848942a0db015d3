using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

/// <summary>
/// Drives a walk over every level for preview pictures (the desktop's --level-previews): starts
/// the walk from level 1, prints "preview 3 of 12: &lt;path&gt;" as each picture is written, and
/// ends the run once the last one is. The player's own level is put back when the walk ends, also
/// when it is cut short. A picture that fails, or none arriving for <see cref="StallSeconds"/>,
/// ends the walk as failed.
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

    public bool Finished { get; private set; }

    public bool Failed { get; private set; }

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
        if (Finished || World.Clock.RealTime - lastProgress < StallSeconds) return;
        Fail($"no preview picture for {StallSeconds:0} s after {Written} of {Total}");
    }

    protected override void OnQuitting()
    {
        if (!Finished) output.WriteLine($"level previews stopped after {Written} of {Total}");
        RestoreLevel();
    }

    protected override void OnDestroyed()
    {
        AutoScreenshot.PictureWritten -= OnPicture;
        RestoreLevel();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void OnPicture(int level, ScreenCaptureResult result, bool last)
    {
        if (Finished) return;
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
        Failed = true;
        output.WriteLine($"level previews failed: {reason}");
        Log.Error($"Level previews failed: {reason}");
        Finish();
    }

    private void Finish()
    {
        Finished = true;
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
