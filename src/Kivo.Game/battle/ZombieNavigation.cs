using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Navigation;

/// <summary>
/// Keeps the zombie's navigation agent in step with its own walk, which it leaves as it is: while
/// the zombie walks the agent's destination is the troop position at the zombie's speed, stopping
/// within attack distance; a flinch holds the path; attacking, idling or dying clears it.
/// </summary>
public sealed class ZombieNavigation : Behaviour
{
    [RuntimeState] private Zombie? zombie;
    [RuntimeState] private NavigationAgent? agent;

    protected override void OnCreated()
    {
        zombie = GetComponent<Zombie>();
        agent = GetComponent<NavigationAgent>();
        if (agent is null) return;
        // The zombie moves itself; the agent only follows.
        agent.UpdatePosition = false;
        agent.StoppingDistance = Zombie.ATTACK_DISTANCE;
    }

    // After the walk of this frame, so the agent shows where the zombie is now.
    protected override void OnLateFrame()
    {
        if (zombie is null || agent is null) return;
        switch (zombie.CurrentState)
        {
            case Zombie.State.Moving:
                agent.Speed = zombie.MovingSpeed;
                agent.SetDestination(GameHelper.TroopPos);
                agent.IsStopped = false;
                break;
            case Zombie.State.Hited:
                agent.IsStopped = true;
                break;
            default:
                agent.ResetPath();
                agent.IsStopped = false;
                break;
        }
    }
}
