using Kivo.Engine.Core;
using Kivo.Engine.Navigation;

/// <summary>Gives a zombie template its navigation agent, which follows the zombie's walk, and the agent's path drawing for developers.</summary>
internal static class ZombieAgentContent
{
    public static void Add(SceneObject zombie)
    {
        var agent = zombie.AddComponent<NavigationAgent>();
        agent.UpdatePosition = false;
        agent.StoppingDistance = Zombie.ATTACK_DISTANCE;
        zombie.AddComponent<ZombieNavigation>();
        zombie.AddComponent<AgentDebug>();
    }
}
