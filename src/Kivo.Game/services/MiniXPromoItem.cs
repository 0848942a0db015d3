using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;

namespace Kivo;

/// <summary>
/// One entry of the cross-promotion catalogue, as the JSON record reader fills it. <see cref="Init"/>
/// turns <see cref="file"/> into the full resource path (built-in entries) or cache path
/// (downloaded entries) and says whether the video is at hand.
/// </summary>
public sealed class MiniXPromoItem
{
    /// <summary>Largest video a catalogue entry may download.</summary>
    public const long MAX_VIDEO_BYTES = 32L * 1024 * 1024;

    /// <summary>Time limit of one video download.</summary>
    public static readonly TimeSpan VideoTimeout = TimeSpan.FromSeconds(60);

    public string id = "";
    public string packageName = "";
    public string storeUrl = "";
    public string file = "";

    /// <summary>Cache path of the version file; set by <see cref="Init"/> for downloaded entries, none for built-in ones.</summary>
    [JsonIgnore]
    public string? VersionFile { get; set; }

    public string videoUrl = "";
    public string title = "";
    public string incentiveText = "";
    public int version;

    /// <summary>The entry's video is at hand.</summary>
    [JsonIgnore]
    public bool Available { get; private set; }

    /// <summary>The video is built into the game (no address to download it from).</summary>
    [JsonIgnore]
    public bool Embbeded => string.IsNullOrEmpty(videoUrl);

    public void Init()
    {
        if (Embbeded)
        {
            file = MiniXPromoManager.EMBEDDED_VIDEO_FOLDER + file;
            Available = true;
            return;
        }
        file = MiniXPromoManager.Directory + file;
        VersionFile = file + ".version";
        // The cache is on the player's disk: read from outside (a replay, which has no videos, reads the recorded answer).
        var video = file;
        var versionFile = VersionFile;
        var wanted = version;
        bool Cached() => File.Exists(video) && File.Exists(versionFile) && ReadVersion(versionFile) is { } cached && cached >= wanted;
        Available = World.Current is { } world ? world.Outside.Read("promotion video cached", Cached, OutsideCodecs.Flag) : Cached();
    }

    /// <summary>
    /// Downloads the video into the cache (a temporary file renamed into place, at most
    /// <see cref="MAX_VIDEO_BYTES"/>), then writes the version file. A failure leaves the entry
    /// unavailable and is logged. <paramref name="onComplete"/> hears whether the video is at hand.
    /// </summary>
    public IEnumerator Download(Action<bool>? onComplete = null)
    {
        TryDelete(VersionFile);
        // Whether the video came is read from outside; a replay does not download it again.
        async Task<bool> Fetch()
        {
            await PlatformServices.Downloader.DownloadToFileAsync(videoUrl, file, VideoTimeout, MAX_VIDEO_BYTES).ConfigureAwait(false);
            return true;
        }
        var outside = World.Current?.Outside;
        var task = outside is null ? Fetch() : outside.Result("promotion video", Fetch, OutsideCodecs.Flag);
        Func<bool> done = () => task.IsCompleted;
        yield return Wait.Until(() => outside is null ? done() : outside.Arrived("promotion video downloaded", done));
        if (task.IsCompletedSuccessfully)
        {
            try
            {
                AtomicFile.WriteAllText(VersionFile!, version.ToString(CultureInfo.InvariantCulture));
                Available = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cross-promotion: could not write '{VersionFile}': {e.Message}");
            }
        }
        else
        {
            Log.Warning($"Cross-promotion: video of '{id}' not downloaded: {task.Exception?.GetBaseException().Message}");
        }
        onComplete?.Invoke(Available);
    }

    /// <summary>
    /// Whether a catalogue's file name stays inside its folder: a plain name, no folder parts, no
    /// "..", not rooted, no characters a file name cannot hold, and not the cached catalogue itself.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(UnsafeNameChars) >= 0 || Path.IsPathRooted(name)) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        return !string.Equals(name, MiniXPromoManager.MINI_XPROMO_CONFIG_FILE, StringComparison.OrdinalIgnoreCase)
               && !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);
    }

    // The characters no file name may hold on any system the game runs on, besides '/' and '\'.
    private static readonly char[] UnsafeNameChars = Path.GetInvalidFileNameChars().Concat(['/', '\\', ':', '*', '?', '"', '<', '>', '|']).Distinct().ToArray();

    // A version file holds one number; anything longer is not one.
    private const long MaxVersionFileBytes = 64;

    private static int? ReadVersion(string path)
    {
        try
        {
            // A version file that holds no decimal number counts as no cached video.
            return int.TryParse(PlatformServices.Files.ReadAllText(path, MaxVersionFileBytes), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileTooLargeException)
        {
            return null;
        }
    }

    internal static void TryDelete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross-promotion: could not delete '{path}': {e.Message}");
        }
    }

    public override string ToString() => $"{id} ({file})";
}
