/// <summary>A boss: never flinches, and with <see cref="autoDeadTime"/> &gt; 0 dies by itself that long after its first frame.</summary>
public class KingZombie : Zombie
{
    public const int KillDamage = 100000;

    /// <summary>Seconds after the first frame until the boss dies by itself; 0 or less: never.</summary>
    public float autoDeadTime;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (autoDeadTime > 0f) Invoke(nameof(MakeDead), autoDeadTime);
    }

    public void MakeDead() => TakeDamage(KillDamage);
}
