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

    /// <summary>
    /// The video could not be prepared (not a video, not decodable): the entry is skipped until its
    /// version changes. Kept for downloaded entries in the cache's ".unplayable" file.
    /// </summary>
    [JsonIgnore]
    public bool Unplayable { get; private set; }

    /// <summary>Cache path of the file that marks the downloaded video unplayable (holds the version it was found so at).</summary>
    [JsonIgnore]
    public string? UnplayableFile => VersionFile is null ? null : file + UNPLAYABLE_SUFFIX;

    /// <summary>Endings of the cache's own files beside a video: no entry may take such a name.</summary>
    public const string VERSION_SUFFIX = ".version";

    public const string UNPLAYABLE_SUFFIX = ".unplayable";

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
        VersionFile = file + VERSION_SUFFIX;
        // The cache is on the player's disk: read from outside (a replay, which has no videos,
        // reads what the recorded run found).
        (Unplayable, Available) = World.Current is { } world ? world.Outside.Read("promotion video cached", ReadCache, CacheState) : ReadCache();
    }

    private static readonly OutsideCodec<(bool Unplayable, bool Available)> CacheState = new(
        static s => (s.Unplayable ? "u" : "") + (s.Available ? "a" : ""),
        static t => (t.Contains('u'), t.Contains('a')));

    private (bool Unplayable, bool Available) ReadCache()
    {
        // Found unplayable at this version (or a later one): skipped until the catalogue raises it.
        var unplayable = ReadVersion(UnplayableFile!) is { } bad && bad >= version;
        var files = PlatformServices.Files;
        var available = !unplayable && files.RegularFileExists(file) && files.RegularFileExists(VersionFile!)
                        && ReadVersion(VersionFile!) is { } cached && cached >= version;
        // A pipe or device in the cache would hold the video decoder: say so; the entry downloads anew.
        if (files.KindOf(file) is not (FileKind.Regular or FileKind.Missing or FileKind.Unknown) and var kind)
            Log.Warning($"Cross-promotion: the cached video '{file}' is {FileKinds.Describe(kind)}, not a regular file; the entry's video is fetched again");
        return (unplayable, available);
    }

    /// <summary>
    /// Marks the video unplayable until the entry's version changes: the entry is no longer
    /// available, a downloaded video and its version file are removed and the mark is kept beside
    /// them, so later runs skip it too.
    /// </summary>
    public void MarkUnplayable()
    {
        Unplayable = true;
        Available = false;
        if (Embbeded) return;
        TryDelete(file);
        TryDelete(VersionFile);
        try
        {
            AtomicFile.WriteAllText(UnplayableFile!, version.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross-promotion: could not keep the mark '{UnplayableFile}': {FileProblem.Describe(e)}; the entry is skipped in this run only");
        }
    }

    /// <summary>Removes the cached video and its version file (the cache is full); the entry downloads again at its next turn.</summary>
    public void Evict()
    {
        if (Embbeded) return;
        TryDelete(VersionFile);
        TryDelete(file);
        Available = false;
    }

    /// <summary>
    /// Downloads the video into the cache (a temporary file renamed into place, at most
    /// <see cref="MAX_VIDEO_BYTES"/>), then writes the version file. A failure leaves the entry
    /// unavailable and is logged. <paramref name="onComplete"/> hears whether the video is at hand.
    /// </summary>
    public IEnumerator Download(Action<bool>? onComplete = null)
    {
        TryDelete(VersionFile);
        var outside = World.Current?.Outside;
        // The cache's file names are the catalogue's, so refuse to download over a pipe or device
        // (what is on the disk is read from outside, as is whether the video came: a replay does
        // not download it again).
        string? NotAFile() => PlatformServices.Files.KindOf(file) is not (FileKind.Regular or FileKind.Missing or FileKind.Unknown) and var kind ? FileKinds.Describe(kind) : null;
        if ((outside is null ? NotAFile() : outside.Read("promotion video file", NotAFile, OutsideCodecs.OptionalText)) is { } what)
        {
            Log.Warning($"Cross-promotion: video of '{id}' not downloaded: '{file}' is {what}, not a regular file");
            onComplete?.Invoke(false);
            yield break;
        }
        async Task<bool> Fetch()
        {
            await PlatformServices.Downloader.DownloadToFileAsync(videoUrl, file, VideoTimeout, MAX_VIDEO_BYTES).ConfigureAwait(false);
            return true;
        }
        var task = outside is null ? Fetch() : outside.Result("promotion video", Fetch, OutsideCodecs.Flag);
        Func<bool> done = () => task.IsCompleted;
        yield return Wait.Until(() => outside is null ? done() : outside.Arrived("promotion video downloaded", done));
        if (task.IsCompletedSuccessfully)
        {
            try
            {
                AtomicFile.WriteAllText(VersionFile!, version.ToString(CultureInfo.InvariantCulture));
                TryDelete(UnplayableFile);
                Available = true;
                Unplayable = false;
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
    /// Whether a catalogue's file name stays inside its folder and off the cache's own files: a
    /// plain name, no folder parts, no "..", not rooted, no characters a file name cannot hold,
    /// not the cached catalogue itself, not a hidden or temporary name, and not ending like the
    /// files kept beside a video (".version", ".unplayable"), which another entry's name would
    /// overwrite.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(UnsafeNameChars) >= 0 || Path.IsPathRooted(name)) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        return !string.Equals(name, MiniXPromoManager.MINI_XPROMO_CONFIG_FILE, StringComparison.OrdinalIgnoreCase)
               && !name.StartsWith('.')
               && !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase)
               && !name.EndsWith(VERSION_SUFFIX, StringComparison.OrdinalIgnoreCase)
               && !name.EndsWith(UNPLAYABLE_SUFFIX, StringComparison.OrdinalIgnoreCase);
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
            PlatformServices.Files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross-promotion: could not delete '{path}': {e.Message}");
        }
    }

    public override string ToString() => $"{id} ({file})";
}
