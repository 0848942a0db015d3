using System.Collections;
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// Walks the level list taking one preview picture per level: a frame after the battle appears it
/// saves "Preview/Level_NNN.png" for the profile's level and, while <see cref="goNext"/> is set,
/// raises the level and reloads the battle, whose copy of this component takes the next picture.
/// The reload that reaches the last level clears <see cref="goNext"/>, so the walk ends with that
/// level's picture.
/// </summary>
public sealed class AutoScreenshot : Behaviour
{
    public const string PathPrefix = "Preview/Level_";

    /// <summary>Whether the picture taken next is followed by the next level; kept across reloads.</summary>
    public static bool goNext = true;

    static AutoScreenshot() => StaticState.Register(static () =>
    {
        goNext = true;
        PictureWritten = null;
    });

    /// <summary>
    /// Raised on the main thread once a picture has been written or has failed, with its level and
    /// whether it was the walk's last (taken while <see cref="goNext"/> was already clear).
    /// </summary>
    public static event Action<int, ScreenCaptureResult, bool>? PictureWritten;

    /// <summary>"Preview/Level_" + the level with at least three digits + ".png", relative to the data directory.</summary>
    public static string PicturePath(int level) => PathPrefix + level.ToString("000", CultureInfo.InvariantCulture) + ".png";

    protected override void OnFirstFrame() => StartSequence(Capture());

    private IEnumerator Capture()
    {
        yield return null;
        var profile = Profile.Instance;
        var level = profile.Level;
        // Started on or past the last level, the walk ends with this picture: raising the level
        // would never meet the count and the walk would not stop.
        var goesOn = goNext && level < AssetManager.Instance.LevelCount;
        if (!goesOn) goNext = false;
        PlatformServices.ScreenCapture.CaptureToFile(PicturePath(level), result => PictureWritten?.Invoke(level, result, !goesOn));
        if (!goesOn) yield break;
        profile.Level = level + 1;
        if (profile.Level == AssetManager.Instance.LevelCount) goNext = false;
        SceneManager.Instance.ReloadScene(SceneID.Gameplay, null);
    }
}
