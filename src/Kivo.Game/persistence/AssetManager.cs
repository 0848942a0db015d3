using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// The level list, read once per run from the "LevelList" resource, or "NewLevelList" when the
/// remote switch <see cref="Config.NewLevelDesign"/> is on at the first read. The tables are CSV
/// with a header line; the column "Level" holds the names.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>
{
    public static List<string>? levelList;

    static AssetManager() => StaticState.Register(static () =>
    {
        levelList = null;
        LevelListPath = null;
    });

    /// <summary>The level names; read on first use and kept for the run. A failed read is tried again next time.</summary>
    public static List<string> LevelList
    {
        get
        {
            if (levelList is not null) return levelList;
            var path = Config.Instance.NewLevelDesign ? "NewLevelList" : "LevelList";
            levelList = LoadCsv(path);
            LevelListPath = path;
            return levelList;
        }
    }

    /// <summary>The resource <see cref="LevelList"/> was read from, once it has been read.</summary>
    public static string? LevelListPath { get; private set; }

    public int LevelCount => LevelList.Count;

    /// <summary>The values of the "Level" column of a CSV resource, in file order.</summary>
    /// <exception cref="FileNotFoundException">No text resource at the path.</exception>
    /// <exception cref="InvalidDataException">A repeated header name, no "Level" column, or a line too short for it.</exception>
    public static List<string> LoadCsv(string csvFile)
    {
        if (!GameResources.Resources.TryLoadText(csvFile, out var text))
            throw new FileNotFoundException($"Level table resource '{csvFile}' not found", csvFile);
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        var result = new List<string>(100);
        CSVReader.LoadFromString(text, (lineIndex, line) =>
        {
            if (lineIndex == 0)
            {
                for (var i = 0; i < line.Count; i++)
                {
                    if (line[i].Length == 0) continue;
                    if (!columns.TryAdd(line[i], i))
                        throw new InvalidDataException($"Level table '{csvFile}': the header names column '{line[i]}' twice");
                }
                return;
            }
            if (!columns.TryGetValue("Level", out var level))
                throw new InvalidDataException($"Level table '{csvFile}': the header has no 'Level' column");
            if (level >= line.Count)
                throw new InvalidDataException($"Level table '{csvFile}': line {lineIndex + 1} has {line.Count} field(s), too few for the 'Level' column ({level + 1})");
            result.Add(line[level]);
        });
        return result;
    }
}
