namespace Tidecrest.Framework.Particles;

/// <summary>Particle emitters on nodes, simulated once a frame.</summary>
public sealed class ParticleComponent
{
    public void Update(float elapseSeconds, float realElapseSeconds) { }
}
