/// <summary>The reservation side of a zombie: troopers reserve their throw's damage so no zombie is over-killed.</summary>
public partial class Zombie
{
    /// <summary>A trooper chose this zombie: its damage is reserved.</summary>
    public void BeTarget(Trooper trooper) => AddFutureDamage(trooper.Damage);

    /// <summary>A trooper gave up a pending throw: its reservation is taken back.</summary>
    public void UnBeTarget(Trooper trooper) => RemoveFutureDamage(trooper.Damage);
}
