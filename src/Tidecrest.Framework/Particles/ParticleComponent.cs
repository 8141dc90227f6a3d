namespace Tidecrest.Framework.Particles;

/// <summary>
/// Particle emitters on nodes, simulated once a frame after the routines. A system joins when it is
/// enabled or played inside the game's scene and leaves when it is disabled or destroyed.
/// </summary>
public sealed class ParticleComponent
{
    private readonly List<ParticleSystem> m_Systems = new();

    /// <summary>Systems that joined and are still enabled.</summary>
    public int SystemCount => m_Systems.Count;

    /// <summary>Particles alive in every system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Systems.Count; i++) n += m_Systems[i].ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem system)
    {
        if (system.m_Manager != null) return;
        system.m_Manager = this;
        system.m_ManagerIndex = m_Systems.Count;
        m_Systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        if (system.m_Manager != this) return;
        int i = system.m_ManagerIndex;
        int last = m_Systems.Count - 1;
        if (i >= 0 && i <= last && m_Systems[i] == system)
        {
            // The order of systems does not matter to the picture: the draw list orders them.
            m_Systems[i] = m_Systems[last];
            m_Systems[i].m_ManagerIndex = i;
            m_Systems.RemoveAt(last);
        }
        system.m_Manager = null;
        system.m_ManagerIndex = -1;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        for (int i = 0; i < m_Systems.Count; i++)
        {
            var ps = m_Systems[i];
            if (!ps.IsPlaying && ps.ParticleCount == 0) continue;
            try
            {
                ps.Simulate(ps.UnscaledTime ? realElapseSeconds : elapseSeconds);
            }
            catch (Exception ex)
            {
                Log.Error("Particles '{0}' failed: {1}", ps.Name, ex);
                ps.Stop(withChildren: false, clear: true);
            }
        }
    }
}
