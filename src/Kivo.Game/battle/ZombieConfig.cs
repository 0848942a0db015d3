using System.Text.Json.Serialization;

/// <summary>One spawn row: which zombie, from which level, and how fast its period shrinks.</summary>
[Serializable]
public sealed class ZombieConfig
{
    public int StartLevel = 1;
    public int MaxLevel = 25;
    [JsonConverter(typeof(JsonStringEnumConverter<ZombieType>))]
    public ZombieType Type = ZombieType.Zombie1;
    public float SpawnRate = 10f;
    public float ReduceSpawnTime = 0.25f;

    /// <summary>Seconds since this row last spawned (run-time state, not stored in the table).</summary>
    [JsonIgnore]
    public float SpawnTime;

    /// <summary>The row's current period in seconds (run-time state).</summary>
    [JsonIgnore]
    public float RuntimeSpawnRate;

    /// <summary>Recomputes the period for a level: it shrinks per level up to MaxLevel, never below ReduceSpawnTime.</summary>
    public void CalculateRuntimeSpawnRate(int runtimeLevel)
    {
        var level = Math.Clamp(runtimeLevel, StartLevel, Math.Max(StartLevel, MaxLevel));
        RuntimeSpawnRate = MathF.Max(SpawnRate - ReduceSpawnTime * (level - StartLevel), ReduceSpawnTime);
    }
}
