using System.Collections;
using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;
using Kivo.Engine.Video;

namespace Kivo;

/// <summary>
/// The cross-promotion catalogue and its videos. <see cref="Init"/> takes the catalogue from the
/// configured address when its version is newer than the cached one, else the cached copy (when
/// its version is above the built-in one's), else the built-in catalogue; it makes sure each
/// entry's video is at hand (built in, or downloaded into "MiniXPromo/" under the data
/// directory) and rotates through the entries, holding one ready to show in <see cref="ShowableOne"/>.
/// The video view prepares and plays that entry's video through <see cref="VideoPlayer"/>.
/// Everything runs on the main thread; downloads are awaited inside timed sequences.
/// </summary>
public sealed class MiniXPromoManager : Singleton<MiniXPromoManager>
{
    public enum State
    {
        None = 0,
        Initializing = 1,
        Initialized = 2,
    }

    public enum RotateState
    {
        None = 0,
        Finding = 1,
        Found = 2,
    }

    public enum VideoState
    {
        None = 0,
        Preparing = 1,
        Prepared = 2,
    }

    public const string MINI_XPROMO_CONFIG_VERSION = "MiniXPromoConfigVersion";
    public const string MINI_XPROMO_CONFIG_FILE = "Config.json";
    public const string MINI_XPROMO_DIRECTORY = "/MiniXPromo/";
    public const int MINI_XPROMO_EMBEDDED_CONFIG_VERSION = 2;
    public const float PREPARE_TIMEOUT = 2.0f;

    /// <summary>Resource folder of the built-in entries' videos.</summary>
    public const string EMBEDDED_VIDEO_FOLDER = "XPromo/Mini/";

    /// <summary>Largest catalogue text accepted from the network.</summary>
    public const long MAX_CONFIG_BYTES = 1024 * 1024;

    /// <summary>Total size the cached videos may take; past it the oldest are removed (downloaded again when their turn comes).</summary>
    public const long MAX_CACHE_BYTES = 96L * 1024 * 1024;

    /// <summary>Time limit of the catalogue download.</summary>
    public static readonly TimeSpan ConfigTimeout = TimeSpan.FromSeconds(15);

    public VideoPlayer? videoPlayer;
    public string? defaultConfig;

    /// <summary>Total size the cached videos may take (<see cref="MAX_CACHE_BYTES"/> unless set otherwise).</summary>
    public long cacheBytesCap = MAX_CACHE_BYTES;
    private MiniXPromoList? xpromoList;
    private State state;
    private int iActive;
    private RotateState rotateState;
    private MiniXPromoItem? showableOne;
    private VideoState videoState;

    /// <summary>The entry whose video is in the player.</summary>
    public MiniXPromoItem? ShowingOne { get; private set; }

    /// <summary>The cache directory: the data directory followed by "/MiniXPromo/".</summary>
    public static string Directory => PlatformServices.DataDirectory.TrimEnd('/', '\\') + MINI_XPROMO_DIRECTORY;

    /// <summary>The cached catalogue, exactly as last downloaded.</summary>
    public static string ConfigFile => Directory + MINI_XPROMO_CONFIG_FILE;

    /// <summary>The entry held ready, or none while cross-promotion is off for this player.</summary>
    public MiniXPromoItem? ShowableOne => Config.Instance.MiniXPromoEnabled ? showableOne : null;

    public VideoPlayer? VideoPlayer => videoPlayer;

    public bool VideoPrepared => videoState == VideoState.Prepared;

    /// <summary>Initialisation progress (for the view, tools and tests).</summary>
    public State InitState => state;

    /// <summary>Rotation progress.</summary>
    public RotateState Rotation => rotateState;

    /// <summary>Video preparation progress.</summary>
    public VideoState Video => videoState;

    /// <summary>The loaded catalogue's entries (empty before one is loaded).</summary>
    public IReadOnlyList<MiniXPromoItem> Items => xpromoList?.items ?? (IReadOnlyList<MiniXPromoItem>)[];

    // The catalogue and its item list exist (hides the singleton's static of the same name).
    private new bool Available => xpromoList?.items is not null;

    protected override void OnCreated()
    {
        // A manager made on first use has no scene object that gave it a player.
        videoPlayer ??= GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
        // A clip that fails is reported here, once, with what it means for the rotation.
        videoPlayer.ReportsErrors = false;
    }

    /// <summary>Starts the manager with the catalogue address and version; only the first call in a run counts.</summary>
    public void Init(string? url, int version)
    {
        if (state != State.None) return;
        state = State.Initializing;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross-promotion: cannot make the cache folder '{Directory}': {e.Message}");
        }
        var localVersion = PlatformServices.Settings.GetInt(MINI_XPROMO_CONFIG_VERSION, -1);
        if (localVersion >= version || string.IsNullOrEmpty(url)) LoadLocal(localVersion);
        else StartSequence(DownloadConfig(url, version, localVersion));
    }

    /// <summary>Moves on to the next entry; ignored while a search runs.</summary>
    public void Rotate()
    {
        if (!Available || rotateState == RotateState.Finding) return;
        iActive++;
        if (iActive >= xpromoList!.items!.Count) iActive = 0;
        rotateState = RotateState.Finding;
        StartSequence(NextItem());
    }

    /// <summary>Loads the video of the entry held ready into the player and starts preparing it.</summary>
    public void PrepareVideo()
    {
        if (!Config.Instance.MiniXPromoEnabled || showableOne is null) return;
        if (videoState == VideoState.Preparing) return;
        if (videoState == VideoState.Prepared && ReferenceEquals(showableOne, ShowingOne)) return;
        var player = videoPlayer;
        if (player == null) return;
        var entry = showableOne;
        if (entry.Embbeded)
        {
            VideoClip? clip;
            try
            {
                clip = VideoClip.FromResources(GameResources.Resources, entry.file);
            }
            catch (Exception e)
            {
                Log.Warning($"Cross-promotion: built-in video '{entry.file}' cannot be loaded: {e.Message}");
                return;
            }
            if (clip is null)
            {
                Log.Warning($"Cross-promotion: no built-in video at '{entry.file}'");
                return;
            }
            player.Clip = clip;
        }
        else
        {
            try
            {
                player.Url = entry.file;
            }
            catch (ArgumentException e)
            {
                Log.Warning($"Cross-promotion: the player refuses '{entry.file}': {e.Message}");
                return;
            }
        }
        videoState = VideoState.Preparing;
        ShowingOne = entry;
        StartSequence(PreparePlayer(player));
    }

    /// <summary>Starts playback of a prepared video.</summary>
    public void PlayVideo()
    {
        if (videoState == VideoState.Prepared && videoPlayer != null && !videoPlayer.IsPlaying) videoPlayer.Play();
    }

    /// <summary>Stops a video that is playing without being prepared (a prepared one keeps playing), then rotates.</summary>
    public void StopVideo()
    {
        if (videoState != VideoState.Prepared && videoPlayer != null && videoPlayer.IsPlaying) videoPlayer.Stop();
        Rotate();
    }

    private IEnumerator DownloadConfig(string url, int version, int localVersion)
    {
        // The download is read from outside: a recording keeps the catalogue, a replay is answered from it.
        var task = World.Outside.Result("promotion catalogue", () => PlatformServices.Downloader.GetTextAsync(url, ConfigTimeout, MAX_CONFIG_BYTES), OutsideCodecs.Text);
        Func<bool> done = () => task.IsCompleted;
        yield return Wait.Until(() => World.Outside.Arrived("promotion catalogue downloaded", done));
        if (!task.IsCompletedSuccessfully)
        {
            Log.Warning($"Cross-promotion: catalogue not downloaded from '{url}': {task.Exception?.GetBaseException().Message}");
            LoadLocal(localVersion);
            yield break;
        }
        var text = task.Result;
        // A text that is not a catalogue is treated as a failed download: caching it would make
        // it win over the built-in catalogue until the version rises.
        if (!TryReadCatalogue(text, out var catalogue, out var why))
        {
            Log.Warning($"Cross-promotion: '{url}' did not send a catalogue ({why}); keeping the one held");
            LoadLocal(localVersion);
            yield break;
        }
        Load(catalogue);
        CleanUpLocal();
        try
        {
            AtomicFile.WriteAllText(ConfigFile, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the copy, storing the version would make the next run skip the download
            // and fall back to the built-in catalogue; leave it so the next run downloads again.
            Log.Warning($"Cross-promotion: could not keep the catalogue in '{ConfigFile}': {e.Message}");
            yield break;
        }
        PlatformServices.Settings.SetInt(MINI_XPROMO_CONFIG_VERSION, version);
    }

    private void LoadLocal(int localVersion)
    {
        if (localVersion > MINI_XPROMO_EMBEDDED_CONFIG_VERSION)
        {
            try
            {
                // Never larger than a download may be; a bigger file is not a catalogue we fetched.
                Load(PlatformServices.Files.ReadAllText(ConfigFile, MAX_CONFIG_BYTES));
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FileTooLargeException)
            {
                Log.Warning($"Cross-promotion: cached catalogue '{ConfigFile}' unusable ({e.Message}); using the built-in one");
            }
        }
        LoadDefault();
    }

    private void LoadDefault()
    {
        if (string.IsNullOrEmpty(defaultConfig)) return;
        try
        {
            Load(defaultConfig);
        }
        catch (JsonException e)
        {
            Log.Error($"Cross-promotion: the built-in catalogue is not valid JSON: {e.Message}");
        }
    }

    private void Load(string json) => Load(JsonRecords.FromJson<MiniXPromoList>(json));

    private void Load(MiniXPromoList? list)
    {
        xpromoList = list;
        if (!Available) return;
        var items = xpromoList!.items!;
        // An entry whose file would leave its folder could overwrite or delete other files.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is not null && MiniXPromoItem.IsPlainFileName(item.file)) continue;
            Log.Warning($"Cross-promotion: skipping entry '{item?.id}' whose file '{item?.file}' is not a plain file name");
            items.RemoveAt(i);
        }
        for (var i = items.Count - 1; i >= 0; i--) items[i].Init();
        state = State.Initialized;
        iActive = items.Count;
        Rotate();
    }

    private void CleanUpLocal()
    {
        MiniXPromoList? previous;
        try
        {
            var text = PlatformServices.Files.ReadAllText(ConfigFile, MAX_CONFIG_BYTES);
            if (string.IsNullOrEmpty(text)) return;
            previous = JsonRecords.FromJson<MiniXPromoList>(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FileTooLargeException)
        {
            return;
        }
        if (previous?.items is not { Count: > 0 } old || xpromoList?.items is not { } current) return;
        var kept = new HashSet<string>(current.Select(i => i.file), StringComparer.Ordinal);
        var directory = Directory;
        foreach (var entry in old)
        {
            if (entry is null || entry.Embbeded) continue;
            if (!MiniXPromoItem.IsPlainFileName(entry.file)) continue; // never delete outside the cache
            var video = directory + entry.file;
            if (kept.Contains(video)) continue;
            MiniXPromoItem.TryDelete(video);
            MiniXPromoItem.TryDelete(video + MiniXPromoItem.VERSION_SUFFIX);
            MiniXPromoItem.TryDelete(video + MiniXPromoItem.UNPLAYABLE_SUFFIX);
        }
    }

    private IEnumerator NextItem()
    {
        var items = xpromoList!.items!;
        while (true)
        {
            if (iActive >= items.Count)
            {
                showableOne = null;
                rotateState = RotateState.None;
                yield break;
            }
            var entry = items[iActive];
            if (entry.Available)
            {
                showableOne = entry;
                rotateState = RotateState.Found;
                yield break;
            }
            if (entry.Unplayable || IsInstalled(entry.packageName))
            {
                iActive++;
                continue;
            }
            var downloaded = false;
            yield return entry.Download(ok => downloaded = ok);
            if (downloaded)
            {
                KeepCacheWithinCap(entry);
                showableOne = entry;
                rotateState = RotateState.Found;
                yield break;
            }
            iActive++;
        }
    }

    private IEnumerator PreparePlayer(VideoPlayer player)
    {
        player.Prepare();
        var waited = 0f;
        while (true)
        {
            if (player.IsPrepared)
            {
                videoState = VideoState.Prepared;
                yield break;
            }
            // The decoder said the clip cannot be played (not a video, nothing to decode): trying
            // again would only start another probe each second. Without a decoder at all the
            // backend has said so, and the clips are not to blame.
            if (player.Error is { } error && World.Outside.Read("video decoding available", static () => VideoOutput.Backend.Available, OutsideCodecs.Flag))
            {
                GiveUp(player, error);
                yield break;
            }
            if (waited > PREPARE_TIMEOUT)
            {
                ShowingOne = null;
                // Left at Preparing, no later video could ever be prepared in this run.
                videoState = VideoState.None;
                player.Stop();
                yield break;
            }
            yield return Wait.Seconds(0.1f);
            waited += 0.1f;
        }
    }

    private void GiveUp(VideoPlayer player, string error)
    {
        var entry = ShowingOne;
        ShowingOne = null;
        videoState = VideoState.None;
        player.Stop();
        if (entry is null) return;
        Log.Warning($"Cross-promotion: the video of '{entry.id}' ('{entry.file}') cannot be played ({error}); the entry is skipped until its version changes");
        entry.MarkUnplayable();
        if (ReferenceEquals(showableOne, entry))
        {
            // The walk goes on from the next entry; with nothing else the entry held is none.
            showableOne = null;
            if (rotateState == RotateState.Found) rotateState = RotateState.None;
            Rotate();
        }
    }

    // After a download: while the cached videos of this catalogue take more than the cap, the
    // oldest (other than the one just fetched and the one in the player) are removed; their
    // entries download again when the walk comes back to them.
    private void KeepCacheWithinCap(MiniXPromoItem fetched)
    {
        // The sizes and ages of the files on the disk are read from outside: a replay, which has
        // no videos, evicts what the recorded run evicted.
        var measured = World.Outside.Read("promotion cache sizes", MeasureCache, CacheSizes);
        var cached = measured.Where(m => m.Index >= 0 && m.Index < Items.Count).Select(m => (Entry: Items[m.Index], m.Bytes, m.WrittenTicks)).ToList();
        var total = cached.Sum(c => c.Bytes);
        foreach (var (entry, bytes, _) in cached.OrderBy(c => c.WrittenTicks))
        {
            if (total <= cacheBytesCap) break;
            if (ReferenceEquals(entry, fetched) || ReferenceEquals(entry, ShowingOne)) continue;
            Log.Info($"Cross-promotion: removing the cached video of '{entry.id}' ({bytes} bytes) to keep the cache within {cacheBytesCap} bytes");
            entry.Evict();
            total -= bytes;
        }
    }

    // Each cached video of the catalogue: its entry's place, its bytes, when it was written.
    private List<(int Index, long Bytes, long WrittenTicks)> MeasureCache()
    {
        var files = PlatformServices.Files;
        var cached = new List<(int, long, long)>();
        for (var i = 0; i < Items.Count; i++)
        {
            var entry = Items[i];
            if (entry.Embbeded || !entry.Available) continue;
            try
            {
                var info = new FileInfo(entry.file);
                if (!info.Exists) continue;
                cached.Add((i, info.Length, files.GetLastWriteTimeUtc(entry.file).Ticks));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An entry that cannot be measured is left alone.
            }
        }
        return cached;
    }

    private static readonly OutsideCodec<List<(int Index, long Bytes, long WrittenTicks)>> CacheSizes = new(
        static list => string.Join(';', list.Select(c => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.Index},{c.Bytes},{c.WrittenTicks}"))),
        static text => text.Length == 0 ? [] : text.Split(';').Select(part =>
        {
            var n = part.Split(',').Select(v => long.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return ((int)n[0], n[1], n[2]);
        }).ToList());

    private static bool IsInstalled(string packageName)
    {
        try
        {
            return Utils.IsAppInstalled(packageName);
        }
        catch (NativeBridgeException e)
        {
            Log.Warning($"Cross-promotion: cannot ask whether '{packageName}' is installed: {e.Message}");
            return false;
        }
    }

    private static bool TryReadCatalogue(string text, out MiniXPromoList? list, out string why)
    {
        try
        {
            list = JsonRecords.FromJson<MiniXPromoList>(text);
            why = list?.items is null ? "no \"items\" list" : "";
            return list?.items is not null;
        }
        catch (JsonException e)
        {
            list = null;
            why = $"not valid JSON: {e.Message}";
            return false;
        }
    }
}
