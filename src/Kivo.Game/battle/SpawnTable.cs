using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

/// <summary>Loads the spawn table resource (JSON of <see cref="SpawnZombieConfig"/>), cached per path for the run.</summary>
public static class SpawnTable
{
    /// <summary>The table at <paramref name="path"/>, or an empty table with a logged error when it is missing or malformed.</summary>
    public static SpawnZombieConfig Load(string path)
    {
        var resources = Kivo.GameResources.Resources;
        if (resources.TryLoad<SpawnZombieConfig>(path, out var cached)) return cached;
        var text = resources.LoadText(path);
        SpawnZombieConfig table;
        if (text is null)
        {
            Log.Error($"Spawn table '{path}' is missing; no zombies will spawn from it");
            table = new SpawnZombieConfig();
        }
        else
        {
            try
            {
                table = JsonRecords.FromJson<SpawnZombieConfig>(text) ?? new SpawnZombieConfig();
            }
            catch (JsonException e)
            {
                Log.Error($"Spawn table '{path}' is malformed ({e.Message}); no zombies will spawn from it");
                table = new SpawnZombieConfig();
            }
        }
        // One table object per run: rows keep their run-time state while it stays loaded.
        resources.Register(path, table);
        return table;
    }
}
