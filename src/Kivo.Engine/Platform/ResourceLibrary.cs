/*
 * Resolves a path to content from two tables guarded by one lock: objects put in by Register, and
 * an index of manifest resources that AddAssembly fills. Paths are normalised on the way in, so
 * lookups compare one spelling, with case significant. The index holds names only; embedded bytes
 * are read from the assembly again on each load, while the lock is held. The Load methods wrap
 * their Try counterparts, turning a miss into a logged warning and null.
 */
using System.Reflection;
using System.Text;
using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// The resource store: registered content first, then the embedded resources of the added
/// assemblies (by logical name, e.g. "LevelList.csv" or "Upgrade/SpawnZombieConfig.csv").
/// </summary>
public sealed class ResourceLibrary : IResources
{
    private readonly object gate = new();
    private readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    /// <summary>
    /// Consulted only to make a repeated AddAssembly a no-op; lookups go through the index.
    /// </summary>
    private readonly List<Assembly> assemblies = new();
    // Normalised logical name (and the same without extension) → (assembly, manifest name).
    private readonly Dictionary<string, (Assembly Assembly, string Name)> embedded = new(StringComparer.Ordinal);

    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            foreach (var name in assembly.GetManifestResourceNames())
            {
                var path = Normalise(name);
                // TryAdd lets the first claimant keep a key, so the order of AddAssembly calls
                // decides clashes. With "A.csv" listed before "A.json", plain "A" loads the CSV.
                embedded.TryAdd(path, (assembly, name));
                var bare = WithoutExtension(path);
                if (bare != path) embedded.TryAdd(bare, (assembly, name));
            }
        }
    }

    /// <summary>
    /// Replaces earlier content at the same path and stores the object itself. Unlike embedded
    /// names, a registered path gets no extensionless alias.
    /// </summary>
    public void Register(string path, object content)
    {
        ArgumentNullException.ThrowIfNull(content);
        lock (gate) registered[CheckPath(path)] = content;
    }

    /// <summary>
    /// Removing an entry uncovers an embedded resource with the same path, if there is one.
    /// </summary>
    public bool Unregister(string path)
    {
        lock (gate) return registered.Remove(CheckPath(path));
    }

    /// <summary>
    /// True for registered content of any type, so a text or byte load of the same path can still
    /// miss.
    /// </summary>
    public bool Exists(string path)
    {
        var key = CheckPath(path);
        lock (gate) return registered.ContainsKey(key) || FindEmbedded(key) is not null;
    }

    public string? LoadText(string path)
    {
        if (TryLoadText(path, out var text)) return text;
        Log.Warning($"Resource '{path}' not found as text");
        return null;
    }

    public bool TryLoadText(string path, out string text)
    {
        var key = CheckPath(path);
        lock (gate)
        {
            if (registered.TryGetValue(key, out var content))
            {
                // Content that is neither string nor bytes matches no case and falls through to
                // the embedded lookup.
                switch (content)
                {
                    case string s: text = s; return true;
                    case byte[] b: text = Utf8Text.Decode(b); return true;
                }
            }
            if (TryReadEmbedded(key, out var bytes))
            {
                text = Utf8Text.Decode(bytes);
                return true;
            }
        }
        text = "";
        return false;
    }

    public byte[]? LoadBytes(string path)
    {
        if (TryLoadBytes(path, out var bytes)) return bytes;
        Log.Warning($"Resource '{path}' not found as bytes");
        return null;
    }

    public bool TryLoadBytes(string path, out byte[] bytes)
    {
        var key = CheckPath(path);
        lock (gate)
        {
            if (registered.TryGetValue(key, out var content))
            {
                switch (content)
                {
                    // The registered array is handed out uncopied, so writing into it changes what
                    // later loads return; embedded bytes come as a new array each time.
                    case byte[] b: bytes = b; return true;
                    case string s: bytes = Encoding.UTF8.GetBytes(s); return true;
                }
            }
            if (TryReadEmbedded(key, out bytes)) return true;
        }
        bytes = [];
        return false;
    }

    public T? Load<T>(string path) where T : class
    {
        if (TryLoad<T>(path, out var content)) return content;
        Log.Warning($"Resource '{path}' not found as {typeof(T).Name}");
        return null;
    }

    public bool TryLoad<T>(string path, out T content) where T : class
    {
        var key = CheckPath(path);
        lock (gate)
        {
            if (registered.TryGetValue(key, out var found) && found is T typed)
            {
                content = typed;
                return true;
            }
        }
        // Reached when no registered object is already a T. Only exactly string or byte[] can be
        // converted or read from an assembly. The lock has been released here, and the called
        // method takes it again.
        if (typeof(T) == typeof(string) && TryLoadText(path, out var text))
        {
            content = (T)(object)text;
            return true;
        }
        if (typeof(T) == typeof(byte[]) && TryLoadBytes(path, out var bytes))
        {
            content = (T)(object)bytes;
            return true;
        }
        content = null!;
        return false;
    }

    public IReadOnlyList<string> List(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var prefix = Normalise(folder);
        // The closing slash keeps "Upgrade" from matching "Upgrades/A.csv"; an empty prefix lists
        // everything.
        if (prefix.Length > 0 && !prefix.EndsWith('/')) prefix += "/";
        lock (gate)
        {
            var all = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var key in registered.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) all.Add(key);
            // Skips extensionless aliases: key "LevelList" points to "LevelList.csv", which
            // differs from the key. The set merges a path present in both tables.
            foreach (var (key, entry) in embedded)
                if (key.StartsWith(prefix, StringComparison.Ordinal) && Normalise(entry.Name) == key) all.Add(key);
            return all.ToList();
        }
    }

    /// <summary>
    /// Call with the lock held, since it reads the shared index.
    /// </summary>
    private (Assembly Assembly, string Name)? FindEmbedded(string key)
    {
        if (embedded.TryGetValue(key, out var entry)) return entry;
        return null;
    }

    private bool TryReadEmbedded(string key, out byte[] bytes)
    {
        bytes = [];
        if (FindEmbedded(key) is not { } entry) return false;
        using var stream = entry.Assembly.GetManifestResourceStream(entry.Name);
        if (stream is null) return false;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        bytes = copy.ToArray();
        return true;
    }

    private static string CheckPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Normalise(path);
    }

    /// <summary>
    /// Turns "\Upgrade\A.csv" into "Upgrade/A.csv".
    /// </summary>
    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        // The dot must follow at least one character of the last segment: "LevelList.csv" (dot 9,
        // slash -1) is cut to "LevelList", while ".csv" and "a.b/file" stay whole.
        return dot > slash + 1 ? path[..dot] : path;
    }
}
