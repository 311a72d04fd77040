using System.Reflection;
using Railshot.Platform.Audio;
using Railshot.Platform.Core;
using Railshot.Platform.Host;

namespace Railshot.Platform.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Unnamed : EngineSystem
    {
        public readonly List<string> Ran;
        private readonly string _name;

        public Unnamed(string name, List<string> ran) { _name = name; Ran = ran; }

        public override void EndFrame() => Ran.Add(_name);
    }

    /// <summary>
    /// The systems the table names, made in the reverse of its order with two it does not name around
    /// them, run in the table's order: the names in order, the others in the middle as they came.
    /// </summary>
    [Fact]
    public void The_engine_runs_its_systems_in_the_order_of_the_table()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var ran = new List<string>();
        engine.AddSystem(new Unnamed("first added", ran));
        foreach (var type in FrameOrder.NamedSystems.Reverse())
        {
            var of = type.GetMethod("Of", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(Engine)]);
            Assert.True(of is not null, $"{type.Name} has no Of(Engine) to make it with");
            of.Invoke(null, [engine]);
        }
        engine.AddSystem(new Unnamed("last added", ran));
        host.Step();

        var order = engine.Systems.Select(s => s is Unnamed ? "unnamed" : s.GetType().Name).ToList();
        // The order the game plays with. Every system the table does not name (the probes, and the sound
        // sources the music asked for) runs between the particles and the music.
        var named = new[] { "PhysicsWorld", "UISystem", "TimerService", "TweenSystem", "AnimatorSystem", "NavigationSystem", "ParticleSimulation", "MusicSystem" };
        Assert.Equal(named, FrameOrder.NamedSystems.Select(t => t.Name));
        Assert.Equal(named[..^1], order.Take(named.Length - 1));
        Assert.Equal("MusicSystem", order[^1]);
        Assert.DoesNotContain(order.Skip(named.Length - 1).SkipLast(1), named.Contains);
        Assert.Equal(new[] { "first added", "last added" }, ran);
        Assert.Contains(engine.Systems, s => s is AudioSystem);
    }
}
