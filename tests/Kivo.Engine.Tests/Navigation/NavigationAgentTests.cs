/*
 * Checks the straight path a navigation agent holds, the motion it gives its object and the values
 * it refuses. xUnit builds a new instance for each test, so the host serves one test and Dispose
 * ends it. A test sets a destination, steps the host where motion matters, then reads the agent
 * and its transform.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Navigation;

namespace Kivo.Engine.Tests.Navigation;

public sealed class NavigationAgentTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, ten steps make one second, which the distances below rely on.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    private NavigationAgent Agent(Vector3 at)
    {
        var obj = new SceneObject(host.World, "Walker");
        obj.Transform.Position = at;
        return obj.AddComponent<NavigationAgent>();
    }

    [Fact]
    public void ThePathIsTheStraightLineOnTheGroundPlane()
    {
        var agent = Agent(new Vector3(3f, 2f, 4f));
        agent.GroundHeight = 0.5f;
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(new Vector3(0f, 7f, 0f));

        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(3f, 0.5f, 4f), agent.PathStart);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), agent.PathEnd);
        // Height plays no part: 3 along x and 4 along z give 5, whereas counting the rise from 2
        // to 7 would give about 7.07.
        Assert.Equal(5f, agent.RemainingDistance, 5);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void AnAgentMovingItselfWalksAtItsSpeedAndStopsAtTheStoppingDistance()
    {
        var agent = Agent(new Vector3(0f, 1f, 10f));
        agent.Speed = 2f;
        agent.StoppingDistance = 1f;
        agent.SetDestination(Vector3.Zero);
        Assert.Equal(new Vector3(0f, 0f, -2f), agent.DesiredVelocity);

        host.Step(10); // 1 s at 2 units/s
        Assert.Equal(8f, agent.Transform.Position.Z, 4);
        Assert.Equal(1f, agent.Transform.Position.Y); // the object keeps its own height

        // Only 7 units remain to z = 1, or 3.5 s of walking; the other 6.5 s show that the agent
        // does not creep on.
        host.Step(100);
        Assert.Equal(1f, agent.Transform.Position.Z, 4);
        Assert.True(agent.HasArrived);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void AStoppedAgentOrOneFollowingAnotherWalkDoesNotMoveItsObject()
    {
        var stopped = Agent(new Vector3(0f, 0f, 10f));
        stopped.SetDestination(Vector3.Zero);
        stopped.IsStopped = true;
        var follower = Agent(new Vector3(5f, 0f, 0f));
        follower.UpdatePosition = false;
        follower.SetDestination(Vector3.Zero);

        host.Step(5);

        Assert.Equal(new Vector3(0f, 0f, 10f), stopped.Transform.Position);
        Assert.Equal(Vector3.Zero, stopped.DesiredVelocity);
        Assert.Equal(new Vector3(5f, 0f, 0f), follower.Transform.Position);
        // Speed was left alone, so 3.5 is its default; the velocity is worked out even though the
        // agent does not apply it.
        Assert.Equal(new Vector3(-3.5f, 0f, 0f), follower.DesiredVelocity);
        // The distance is measured from the object's present place, so an outside move counts
        // without a step.
        follower.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.Equal(2f, follower.RemainingDistance, 5);
    }

    [Fact]
    public void BadValuesAreRefusedWhereTheyAreSet()
    {
        var agent = Agent(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.StoppingDistance = -0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.GroundHeight = float.PositiveInfinity);
        // Assert.Throws wants the exact type, so this call must throw plain ArgumentException,
        // unlike the setters above.
        Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.False(agent.HasPath);
    }
}
