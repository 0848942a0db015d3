using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;

/// <summary>
/// Small pictures of the levels for the level picker: the ones the game ships, made by its own
/// renderer for each level table (resources "Previews/&lt;table&gt;/Level_NNN.png", by
/// tools/make-level-previews.sh), or a developer's fresh capture "&lt;data&gt;/Preview/Level_NNN.png"
/// (--level-previews) in their place while there is one. Each is read and shrunk on a worker
/// thread the first time it is asked for and handed back on the main thread; a capture that
/// changes on disk is read again, and one that cannot be read is reported once and left out.
/// </summary>
public sealed class LevelPreviews
{
    public const int ThumbWidth = 320;
    public const int ThumbHeight = 180;

    /// <summary>Where the shipped pictures lie among the game's resources, a folder per level table.</summary>
    public const string ShippedFolder = "Previews";

    private static LevelPreviews? shared;

    static LevelPreviews() => StaticState.Register(static () => shared = null);

    /// <summary>The pictures of this run (kept across battles).</summary>
    public static LevelPreviews Shared => shared ??= new LevelPreviews();

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<Task> reads = new();

    /// <summary>Raised on the main thread when a level's picture has been read.</summary>
    public event Action<int>? Loaded;

    private sealed class Entry
    {
        public DateTime Stamp;
        public Texture? Texture;
        public bool Loading;
        public bool Failed;
    }

    /// <summary>"&lt;data&gt;/Preview/Level_003.png" for level 3.</summary>
    public static string PathFor(int level) =>
        Path.Combine(PlatformServices.DataDirectory, "Preview", "Level_" + level.ToString("000", CultureInfo.InvariantCulture) + ".png");

    /// <summary>"Previews/LevelList/Level_003.png": the picture the game ships of level 3 of the table in use.</summary>
    public static string ShippedFor(int level) =>
        ShippedFolder + "/" + (AssetManager.LevelListPath ?? "LevelList") + "/Level_" + level.ToString("000", CultureInfo.InvariantCulture) + ".png";

    // A shipped picture never changes during a run.
    private static readonly DateTime Shipped = DateTime.MinValue;

    /// <summary>The level's picture when it has been read; otherwise none, and it is read in the background (a capture on disk first, else the shipped one).</summary>
    public Texture? Get(int level)
    {
        var path = PathFor(level);
        if (CaptureStamp(path) is { } stamp)
        {
            if (Known(level, stamp, out var texture)) return texture;
            return Request(level, stamp, path, () => Read(path));
        }
        if (Known(level, Shipped, out var shipped)) return shipped;
        var name = ShippedFor(level);
        if (!GameResources.Resources.TryLoadBytes(name, out var png))
        {
            // Not shipped (a level added since the pictures were made): its row keeps the level's colours.
            entries[level] = new Entry { Stamp = Shipped, Failed = true };
            return null;
        }
        return Request(level, Shipped, name, () => Shrink(png, name));
    }

    private static DateTime? CaptureStamp(string path)
    {
        try
        {
            return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private bool Known(int level, DateTime stamp, out Texture? texture)
    {
        texture = null;
        if (!entries.TryGetValue(level, out var entry) || entry.Stamp != stamp) return false;
        texture = entry.Loading || entry.Failed ? null : entry.Texture;
        return true;
    }

    private Texture? Request(int level, DateTime stamp, string source, Func<(byte[] Pixels, int Width, int Height)> read)
    {
        if (!entries.TryGetValue(level, out var entry))
        {
            entry = new Entry();
            entries[level] = entry;
        }
        entry.Stamp = stamp;
        entry.Loading = true;
        entry.Failed = false;
        var dispatcher = PlatformServices.Dispatcher;
        reads.RemoveAll(static t => t.IsCompleted);
        reads.Add(Task.Run(read).ContinueWith(t => dispatcher.Post(() => Finish(level, entry, stamp, source, t)), TaskScheduler.Default));
        return entry.Texture;
    }

    /// <summary>Completes when every picture asked for so far has been read (its result then waits for the main thread's next frame).</summary>
    public Task WhenRead() => Task.WhenAll(reads.ToArray());

    private void Finish(int level, Entry entry, DateTime stamp, string source, Task<(byte[] Pixels, int Width, int Height)> read)
    {
        if (entry.Stamp != stamp) return; // a newer read is on its way
        entry.Loading = false;
        if (!read.IsCompletedSuccessfully)
        {
            entry.Failed = true;
            Log.Warning($"Level {level} preview '{source}' cannot be read: {read.Exception?.GetBaseException().Message}");
            return;
        }
        var (pixels, width, height) = read.Result;
        entry.Texture = new Texture($"Level {level} preview", width, height, pixels) { Filter = TextureFilter.Bilinear };
        Loaded?.Invoke(level);
    }

    /// <summary>The picture in the file at <paramref name="path"/>, shrunk (<see cref="Shrink"/>).</summary>
    public static (byte[] Pixels, int Width, int Height) Read(string path) => Shrink(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>The PNG picture shrunk to fit <see cref="ThumbWidth"/> × <see cref="ThumbHeight"/> by averaging (never enlarged).</summary>
    public static (byte[] Pixels, int Width, int Height) Shrink(byte[] png, string name)
    {
        var (w, h, source) = PngDecoder.Decode(png, name);
        var scale = Math.Min(1f, Math.Min(ThumbWidth / (float)w, ThumbHeight / (float)h));
        var tw = Math.Max(1, (int)(w * scale));
        var th = Math.Max(1, (int)(h * scale));
        var pixels = new byte[tw * th * 4];
        for (var y = 0; y < th; y++)
        {
            int y0 = y * h / th, y1 = Math.Max(y0 + 1, (y + 1) * h / th);
            for (var x = 0; x < tw; x++)
            {
                int x0 = x * w / tw, x1 = Math.Max(x0 + 1, (x + 1) * w / tw);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = y0; sy < y1; sy++)
                for (var sx = x0; sx < x1; sx++)
                {
                    var o = (sy * w + sx) * 4;
                    r += source[o];
                    g += source[o + 1];
                    b += source[o + 2];
                    a += source[o + 3];
                    n++;
                }
                var d = (y * tw + x) * 4;
                pixels[d] = (byte)(r / n);
                pixels[d + 1] = (byte)(g / n);
                pixels[d + 2] = (byte)(b / n);
                pixels[d + 3] = (byte)(a / n);
            }
        }
        return (pixels, tw, th);
    }
}
