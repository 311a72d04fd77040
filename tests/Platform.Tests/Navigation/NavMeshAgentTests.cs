/*
 * Checks that navigation agents walk to their destination at the set speed, keep their height
 * above the ground, turn at a limited rate and go around obstacles. The helper builds an agent at
 * a position; the test then sets a destination and steps the host, which moves the agent's
 * transform. Ground height is a static setting, so it is set before the agent is created.
 */
using Railshot.Platform.Navigation;

namespace Railshot.Platform.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static NavMeshAgent Agent(Vector3 at, float speed, float baseOffset)
    {
        var go = new GameObject("enemy");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.baseOffset = baseOffset;
        return agent;
    }

    [Theory]
    [InlineData(3f, -0.15f, 0f, 0f)]
    [InlineData(2f, 0.05f, 0f, 0f)]
    [InlineData(3f, -0.15f, 1.5f, 0f)]
    [InlineData(4f, 0.3f, 0f, 2f)] // on ground raised to 2
    public void Agent_reaches_its_destination_at_its_speed_holding_its_base_offset(float speed, float baseOffset, float stopping, float ground)
    {
        NavMesh.groundHeight = ground;
        var agent = Agent(new Vector3(0, 5, 0), speed, baseOffset);
        agent.stoppingDistance = stopping;
        var goal = new Vector3(0, 0, 12);
        _host.Step();
        // The agent starts at a height of 5, and one step puts it at ground plus offset, for
        // example 2 + 0.3 = 2.3, before it has a destination.
        Assert.Equal(ground + baseOffset, agent.transform.position.Y, 4);

        // The game sets the destination every frame.
        for (int i = 0; i < 60; i++)
        {
            // Setting the same goal again must not restart or slow the walk: after 60 frames,
            // about a second, the distance covered still equals the speed.
            agent.destination = goal;
            _host.Step();
        }
        Assert.Equal(speed, agent.transform.position.Z, 1);
        Assert.Equal(speed, agent.velocity.Length(), 2);
        Assert.Equal(ground + baseOffset, agent.transform.position.Y, 4);
        // The distance left is measured to the goal itself and not to the stopping point: with
        // speed 3 and stopping distance 1.5 it is still 9.
        Assert.Equal(12f - speed, agent.remainingDistance, 1);

        // This is time for the whole 12 units on top of the second already walked, so an agent
        // that overshot would show it.
        _host.StepSeconds(12f / speed);
        Assert.Equal(12f - stopping, agent.transform.position.Z, 3);
        Assert.Equal(0f, agent.transform.position.X, 4);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(stopping, agent.remainingDistance, 3);
        Assert.Equal(ground + baseOffset, agent.transform.position.Y, 4);
    }

    [Fact]
    public void Agent_turns_toward_its_heading_at_its_angular_speed()
    {
        var agent = Agent(Vector3.Zero, 1f, 0f);
        agent.angularSpeed = 90f;
        agent.destination = new Vector3(-50, 0, 0); // a quarter turn to the left
        _host.StepSeconds(0.5f);
        float yaw = agent.transform.eulerAngles.Y;
        // Half a second at 90 degrees per second turns 45 degrees to the left, which reads as a
        // yaw of 315.
        Assert.InRange(yaw, 313f, 317f);
        _host.StepSeconds(1f);
        Assert.True(Vector3.Dot(agent.transform.forward, -Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void Speed_zero_and_stopped_agents_hold_their_place()
    {
        var agent = Agent(Vector3.Zero, 0f, -0.15f);
        agent.destination = new Vector3(0, 0, 10);
        _host.Step(30);
        // Even at speed zero the base offset is applied to the height.
        Assert.Equal(new Vector3(0, -0.15f, 0), agent.transform.position);
        agent.speed = 3f;
        // The speed is now above zero, so only the stop flag holds the agent. Clearing it resumes
        // the walk to the old destination, which is not set again.
        agent.isStopped = true;
        _host.Step(30);
        Assert.Equal(0f, agent.transform.position.Z);
        agent.isStopped = false;
        _host.Step(30);
        Assert.True(agent.transform.position.Z > 1f);
    }

    [Fact]
    public void Agent_walks_around_a_box_in_its_way()
    {
        var box = new GameObject("crate");
        box.transform.position = new Vector3(0, 0, 5);
        var obstacle = box.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(4, 2, 2);
        var agent = Agent(Vector3.Zero, 4f, 0f);
        agent.radius = 0.4f;
        agent.destination = new Vector3(0, 0, 10);
        bool entered = false;
        for (int i = 0; i < 400; i++)
        {
            _host.Step();
            var p = agent.transform.position;
            // The box reaches 2 by 1 from its centre, and the agent's radius of 0.4 widens that.
            // Using 0.39 leaves a little room for a path that runs along the very edge.
            if (MathF.Abs(p.X) < 2f + 0.39f && MathF.Abs(p.Z - 5f) < 1f + 0.39f) entered = true;
        }
        Assert.False(entered);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, 10)) < 1e-3f);

        // The detour is the short way round the box's corners (about 11.2 against 10 straight).
        var again = Agent(Vector3.Zero, 4f, 0f);
        again.radius = 0.4f;
        again.destination = new Vector3(0, 0, 10);
        // Read without a step in between, so the detour is already counted in the distance before
        // the agent moves.
        Assert.InRange(again.remainingDistance, 10.5f, 12f);
    }
}
