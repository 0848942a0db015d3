using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// The levels of the level list with everything their rows say beyond the name, read from the
/// same table as <see cref="AssetManager.LevelList"/> and kept for the run. Columns besides
/// "Level": "Building" (the landmark), "Ground", "Buildings" (three building kinds in order,
/// separated by spaces), "SkyTop" and "SkyHorizon" (RRGGBB), "Economy" (the spawn economy's
/// starting level), "Troops" (trooper kinds standing ready) and "Boss" (seconds between first-boss
/// arrivals, 0 for none). A missing column or an empty cell takes a default; a value that cannot
/// be read is an error naming the table, the line, the column and the value.
/// </summary>
public static class LevelCatalog
{
    public const int MaxTroops = 15;

    private static List<LevelInfo>? levels;

    static LevelCatalog() => StaticState.Register(static () => levels = null);

    /// <summary>The levels in list order; read on first use (an unreadable table is an error, tried again next time).</summary>
    public static IReadOnlyList<LevelInfo> Levels
    {
        get
        {
            if (levels is not null) return levels;
            var names = AssetManager.LevelList;
            var path = AssetManager.LevelListPath!;
            if (!GameResources.Resources.TryLoadText(path, out var text))
                throw new FileNotFoundException($"Level table resource '{path}' not found", path);
            var parsed = Parse(path, text);
            if (parsed.Count != names.Count)
                throw new InvalidDataException($"Level table '{path}': {parsed.Count} levels read but the level list has {names.Count}");
            return levels = parsed;
        }
    }

    public static int Count => Levels.Count;

    /// <summary>Level <paramref name="number"/> (from 1), clamped into the list.</summary>
    public static LevelInfo Get(int number)
    {
        var all = Levels;
        if (all.Count == 0) return new LevelInfo();
        return all[Math.Clamp(number, 1, all.Count) - 1];
    }

    /// <summary>
    /// The level the battle should play: <paramref name="number"/> from the list, or, when the
    /// list cannot be read, a plain default level with the error logged (the battle still starts).
    /// </summary>
    public static LevelInfo GetOrDefault(int number)
    {
        try
        {
            return Get(number);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            Log.Error(e, "Level list unreadable; playing a default level");
            return new LevelInfo { Name = "Level " + number.ToString(CultureInfo.InvariantCulture), Number = Math.Max(1, number) };
        }
    }

    /// <summary>Reads every data line of a level table.</summary>
    /// <exception cref="InvalidDataException">A repeated or missing "Level" header, or a value that cannot be read.</exception>
    public static List<LevelInfo> Parse(string table, string text)
    {
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        var result = new List<LevelInfo>();
        CSVReader.LoadFromString(text, (lineIndex, line) =>
        {
            if (lineIndex == 0)
            {
                for (var i = 0; i < line.Count; i++)
                {
                    if (line[i].Length == 0) continue;
                    if (!columns.TryAdd(line[i], i))
                        throw new InvalidDataException($"Level table '{table}': the header names column '{line[i]}' twice");
                }
                if (!columns.ContainsKey("Level")) throw new InvalidDataException($"Level table '{table}': the header has no 'Level' column");
                return;
            }
            result.Add(Row(new RowReader(table, lineIndex + 1, line, columns), result.Count + 1));
        });
        return result;
    }

    private static LevelInfo Row(RowReader r, int number)
    {
        var defaults = new LevelInfo();
        return new LevelInfo
        {
            Number = number,
            // As the level list has it (spaces and all), so the names match AssetManager's.
            Name = r.Raw("Level"),
            Landmark = r.Text("Building") ?? "",
            Ground = r.Parse("Ground", defaults.Ground, LevelLook.KnownGround),
            Buildings = r.Parse("Buildings", defaults.Buildings, ParseBuildings),
            SkyTop = r.Parse("SkyTop", defaults.SkyTop, Color.FromHex),
            SkyHorizon = r.Parse("SkyHorizon", defaults.SkyHorizon, Color.FromHex),
            EconomyStart = r.Parse("Economy", defaults.EconomyStart, s => Positive(int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture))),
            Troops = r.Parse("Troops", defaults.Troops, ParseTroops),
            BossSeconds = r.Parse("Boss", 0f, s =>
            {
                var v = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
                return float.IsFinite(v) && v >= 0f ? v : throw new FormatException("seconds must be 0 or more");
            }),
        };
    }

    private static int Positive(int v) => v >= 1 ? v : throw new FormatException("must be 1 or more");

    private static IReadOnlyList<BuildingKind> ParseBuildings(string s)
    {
        var kinds = Names<BuildingKind>(s, "building");
        return kinds.Length == 3 ? kinds : throw new FormatException($"a row has three buildings, not {kinds.Length}");
    }

    private static IReadOnlyList<TrooperType> ParseTroops(string s)
    {
        var troops = Names<TrooperType>(s, "trooper");
        return troops.Length <= MaxTroops ? troops : throw new FormatException($"at most {MaxTroops} troopers stand ready, not {troops.Length}");
    }

    /// <summary>The space-separated names in <paramref name="s"/>, each one of <typeparamref name="T"/> (any case).</summary>
    private static T[] Names<T>(string s, string what) where T : struct, Enum =>
        s.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(w => Enum.TryParse<T>(w, ignoreCase: true, out var v) && Enum.IsDefined(v)
                ? v
                : throw new FormatException($"'{w}' is not a {what} ({string.Join(", ", Enum.GetNames<T>())})"))
            .ToArray();

    /// <summary>One data line, read by column name.</summary>
    private readonly struct RowReader(string table, int line, List<string> fields, Dictionary<string, int> columns)
    {
        public string Raw(string column)
        {
            var i = columns[column];
            return i < fields.Count ? fields[i] : throw Fault(column, "", $"the line has {fields.Count} field(s), too few for the '{column}' column ({i + 1})");
        }

        /// <summary>The cell's text, or none when the column is missing or the cell empty.</summary>
        public string? Text(string column)
        {
            if (!columns.TryGetValue(column, out var i)) return null;
            if (i >= fields.Count) return null;
            var text = fields[i].Trim();
            return text.Length == 0 ? null : text;
        }

        public T Parse<T>(string column, T fallback, Func<string, T> read)
        {
            var text = Text(column);
            if (text is null) return fallback;
            try
            {
                return read(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw Fault(column, text, e.Message);
            }
        }

        public InvalidDataException Fault(string column, string value, string why)
        {
            var name = columns.TryGetValue("Level", out var i) && i < fields.Count ? $" ({fields[i]})" : "";
            return new InvalidDataException($"Level table '{table}', line {line}{name}: column '{column}' has '{value}': {why}");
        }
    }
}
