/*
 * Checks the particle system: how many particles it emits, how they move, age and change, and when
 * it counts as playing. Most tests build a system with Coins on a detached node and drive it by
 * calling Simulate with a fixed frame of 1/30 s, so that counts and positions can be worked out by
 * hand. The last two run it inside an engine, where joined systems are stepped by the engine and
 * leave it when their node is hidden.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest.Tests.Framework;

public class ParticlesTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Sets the rate to 0 and the lifetime to exactly one second, so particles come from the one
    /// burst at time 0 and die together. The system is returned without being played, leaving tests
    /// free to change settings before Play.
    /// </summary>
    private static ParticleSystem Coins(Node at, int burst = 10, int max = 100)
    {
        var ps = at.AddComponent<ParticleSystem>();
        ps.Rate = 0f;
        ps.MaxParticles = max;
        ps.Bursts.Add(new Burst(0f, burst));
        ps.Lifetime = new MinMax(1f, 1f);
        ps.Looping = false;
        ps.Duration = 1f;
        return ps;
    }

    private static void Steps(ParticleSystem ps, int frames)
    {
        for (int i = 0; i < frames; i++) ps.Simulate(Frame);
    }

    [Theory]
    [InlineData(10, 100, 10)]
    [InlineData(50, 20, 20)]
    [InlineData(0, 100, 0)]
    public void ABurstEmitsItsCountUpToTheMaximum(int burst, int max, int alive)
    {
        var ps = Coins(new Node("coins"), burst, max);
        ps.Play();
        ps.Simulate(Frame);
        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void TheRateEmitsThatManyASecondAndALoopingCycleRepeatsItsBursts()
    {
        var ps = new Node("bubbles").AddComponent<ParticleSystem>();
        ps.Rate = 10f;
        ps.Duration = 1f;
        ps.Lifetime = new MinMax(5f, 5f);
        ps.Bursts.Add(new Burst(0.5f, 3));
        ps.Play();
        Steps(ps, 30);
        // One second at 10 a second gives about 10, plus 3 from the burst at 0.5 s. The range
        // allows for one particle falling to either side of the last frame. Lifetimes of 5 s mean
        // that none dies during the two seconds.
        Assert.InRange(ps.ParticleCount, 12, 13);
        Steps(ps, 30);
        Assert.InRange(ps.ParticleCount, 24, 26);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifeAndTheSystemStopsPlaying()
    {
        var ps = Coins(new Node("coins"));
        ps.Lifetime = new MinMax(0.5f, 0.5f);
        ps.Duration = 0.2f;
        ps.Play();
        // 14 frames are 0.467 s, just short of the 0.5 s life; 16 frames are 0.533 s, just past
        // it. Emission ended earlier, at 0.2 s, so the particles alone keep the system alive.
        Steps(ps, 14);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        Steps(ps, 2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void GravityPullsParticlesDownInTheWorld()
    {
        var node = new Node("drop") { LocalRotation = 90f };
        var ps = Coins(node, burst: 1);
        ps.Speed = new MinMax(0f, 0f);
        ps.Lifetime = new MinMax(2f, 2f);
        ps.Gravity = new Vector2(0f, -10f);
        ps.Play();
        Steps(ps, 30);
        // The node is turned a quarter: the fall shows in its local X, and in the world straight down.
        var p = ps.Particles[0];
        // Particle positions and velocities are in the node's local space here, so both go through
        // the world matrix before they are compared.
        var world = Vector2.Transform(p.Position, node.WorldMatrix);
        var velocity = Vector2.TransformNormal(p.Velocity, node.WorldMatrix);
        Assert.Equal(-10f, velocity.Y, 3);
        Assert.Equal(0f, velocity.X, 3);
        // The exact fall after one second is 10 / 2 = 5. Adding velocity before position in 30
        // steps gives 10 x 465 / 900 = 5.17, so the range leaves room for the stepping.
        Assert.InRange(world.Y, -5.2f, -4.9f);
    }

    [Fact]
    public void EmitCountWorksWhileStoppedAndStopOrClearEndTheParticles()
    {
        var ps = Coins(new Node("coins"), burst: 0);
        // Emit works without Play: the system then counts as playing because it has live
        // particles, but it is not emitting.
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);

        ps.Stop();
        Assert.Equal(7, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Rate = 30f;
        ps.Play();
        Steps(ps, 3);
        // Clear removes the particles without ending emission, so the next three frames at 30 a
        // second bring new ones.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Steps(ps, 3);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void WrittenParticlesAreSteeredAndKeepTheirOrder()
    {
        var ps = Coins(new Node("coins"), burst: 5);
        ps.Speed = new MinMax(0f, 0f);
        // The shortest life, 0.5 s, far exceeds the three frames simulated here, so the only
        // particle to die is the one ended by hand.
        ps.Lifetime = new MinMax(0.5f, 2f);
        ps.Play();
        ps.Simulate(Frame);
        // Steer: park each coin at its own x, and end the second one's life.
        var live = ps.Particles;
        // Writes through Particles reach the system's own particles, with no SetParticles needed.
        for (int i = 0; i < live.Length; i++) live[i].Position = new Vector2(i, 3f);
        live[1].RemainingLifetime = 0f;
        ps.Simulate(Frame);
        Assert.Equal(4, ps.ParticleCount);
        // Survivors close up in order. Moving the last particle into the gap would give 0, 4, 2, 3
        // instead.
        Assert.Equal(new[] { 0f, 2f, 3f, 4f }, ps.Particles.ToArray().Select(p => p.Position.X));

        var buffer = new Particle[8];
        int n = ps.GetParticles(buffer);
        buffer[0].Velocity = new Vector2(0f, 30f);
        ps.SetParticles(buffer, n);
        ps.Simulate(Frame);
        // Parked at y = 3, the first coin moves 30 / 30 = 1 in a single frame.
        Assert.Equal(4f, ps.Particles[0].Position.Y, 4);
    }

    [Fact]
    public void SizeAndAlphaFollowTheirCurvesOverLife()
    {
        var ps = Coins(new Node("coins"), burst: 1);
        ps.Size = new MinMax(2f, 2f);
        ps.SizeOverLife = EaseCurve.FromPairs(0f, 1f, 1f, 0f);
        ps.AlphaOverLife = EaseCurve.FromPairs(0f, 0f, 0.5f, 1f, 1f, 0f);
        ps.Play();
        // 15 frames are half of the one-second life: the size is 2 x 0.5 = 1 and the alpha is at
        // its peak of 1.
        Steps(ps, 15);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(1f, p.Color.A, 2);
    }

    [Fact]
    public void WorldParticlesStayWhereTheyWereBornAndSwitchingSpaceKeepsThem()
    {
        var node = new Node("trail") { LocalPosition = new Vector3(1f, 1f, 0f) };
        var ps = Coins(node, burst: 1);
        ps.Speed = new MinMax(0f, 0f);
        ps.SimulationSpace = SimulationSpace.World;
        ps.Play();
        ps.Simulate(Frame);
        node.LocalPosition = new Vector3(5f, 5f, 0f);
        ps.Simulate(Frame);
        Assert.Equal(new Vector2(1f, 1f), ps.Particles[0].Position);
        ps.SimulationSpace = SimulationSpace.Local;
        // Switching space converts the stored position: world (1, 1) seen from a node at (5, 5) is
        // (-4, -4).
        Assert.Equal(new Vector2(-4f, -4f), ps.Particles[0].Position);
    }

    [Fact]
    public void TheEngineSimulatesJoinedSystemsWithItsDiceSoRunsRepeat()
    {
        // Each call builds a new engine with the same seed, so two runs draw the same numbers and
        // must end with identical positions.
        Vector2[] Run()
        {
            var engine = new Engine(new EngineOptions { Random = new SeededRandom(7) });
            var ps = engine.Graph.Root.CreateChild("bubbles").AddComponent<ParticleSystem>();
            ps.Spread = 360f;
            ps.Speed = new MinMax(0.5f, 2f);
            ps.Shape = EmitterShape.Circle;
            ps.Play();
            for (int i = 0; i < 20; i++) engine.Step(Frame);
            Assert.Equal(1, engine.Particles.SystemCount);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run();
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void ADisabledSystemLeavesTheEngineCleared()
    {
        var engine = new Engine(new EngineOptions());
        var node = engine.Graph.Root.CreateChild("fx");
        var ps = Coins(node);
        var child = node.CreateChild("sparks").AddComponent<ParticleSystem>();
        ps.Play();
        engine.Step(Frame);
        // Play was called on the parent alone, yet the child system has to emit too.
        Assert.True(child.IsEmitting);
        Assert.Equal(2, engine.Particles.SystemCount);
        node.SetActive(false);
        Assert.Equal(0, engine.Particles.SystemCount);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Showing the node again does not resume playback; the caller has to call Play.
        node.SetActive(true);
        Assert.False(ps.IsPlaying);
    }
}
