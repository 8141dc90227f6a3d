using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// Makes a burst of coins or diamonds fly to a counter of the main screen. For its first 30 frames the
/// burst spreads as it was thrown; then, every other frame, one more particle starts homing, each
/// covering a growing share of its remaining way every frame. When the last particle has reached the
/// counter the burst is cleared: coins tell the main screen ("GotCoin"), diamonds ring their chime.
/// One buffer per component, sized once; nothing is allocated per frame.
/// </summary>
public sealed class ParMove : Behaviour
{
    public enum MoveType
    {
        FishCoin = 1,
        FishDiamond = 2,
    }

    /// <summary>Frames the burst spreads freely before the first particle homes.</summary>
    public const int SpreadFrames = 30;

    private ParticleSystem? par;
    private Particle[] arrPar = Array.Empty<Particle>();
    private int arrCount;
    private Vector2 target;
    private float[] speed = Array.Empty<float>();
    private int cnt;
    private int movingCnt;
    private int flag;
    private bool m_Looked;
    private bool m_HasTarget;
    private bool m_Flying;

    public MoveType FlyType { get; set; } = MoveType.FishCoin;

    /// <summary>Where the particles go, in world units.</summary>
    public Vector2 Target => target;
    public bool HasTarget => m_HasTarget;
    /// <summary>Between a play towards a target and the arrival of its last particle.</summary>
    public bool Flying => m_Flying;
    /// <summary>Frames since the last play.</summary>
    public int FrameCount => cnt;
    /// <summary>Particles that have started homing.</summary>
    public int MovingCount => movingCnt;
    public ParticleSystem? System => Look();

    /// <summary>Called when the last particle has arrived (after the event or the chime).</summary>
    public Action<ParMove>? Arrived { get; set; }

    private ParticleSystem? Look()
    {
        if (m_Looked) return par;
        m_Looked = true;
        par = Node?.GetComponent<ParticleSystem>();
        if (par != null)
        {
            arrPar = new Particle[par.MaxParticles];
            speed = new float[par.MaxParticles];
        }
        return par;
    }

    /// <summary>Aims at a node of the screen canvases (a counter of the main screen); the burst then lives in world space.</summary>
    public void SetTarget(Node rect)
    {
        var ps = Look();
        var camera = Framework?.Camera ?? GameEntry.Framework?.Camera;
        var canvas = rect.WorldPosition2;
        target = camera != null ? camera.CanvasToWorld(canvas) : canvas;
        m_HasTarget = true;
        if (ps != null) ps.SimulationSpace = SimulationSpace.World;
    }

    /// <summary>Aims at a world point.</summary>
    public void SetTarget(Vector2 world)
    {
        var ps = Look();
        target = world;
        m_HasTarget = true;
        if (ps != null) ps.SimulationSpace = SimulationSpace.World;
    }

    public void Play(Node rect)
    {
        SetTarget(rect);
        Play();
    }

    /// <summary>Starts again from the spread; without a target the burst only spreads and fades.</summary>
    public void Play()
    {
        var ps = Look();
        if (ps == null) return;
        cnt = 0;
        movingCnt = 0;
        flag = 0;
        arrCount = 0;
        Array.Clear(speed);
        m_Flying = m_HasTarget;
        if (ps.IsStopped) ps.Play(true);
    }

    /// <summary>Forgets the target (a pooled burst used without one).</summary>
    public void ClearTarget()
    {
        m_HasTarget = false;
        m_Flying = false;
    }

    protected override void OnDisable() => m_Flying = false;

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        var ps = par;
        if (!m_Flying || ps == null) return;
        if (!ps.IsPlaying)
        {
            // Every particle died on the way.
            m_Flying = false;
            return;
        }
        cnt++;
        if (cnt <= SpreadFrames) return;
        flag++;
        if ((flag & 1) == 1) movingCnt++;
        arrCount = ps.GetParticles(arrPar);
        if (movingCnt > arrCount) movingCnt = arrCount;
        for (int i = 0; i < movingCnt; i++)
        {
            speed[i] = Math.Min(1f, speed[i] + elapseSeconds);
            ref var p = ref arrPar[i];
            p.Position = Vector2.Lerp(p.Position, target, speed[i]);
            // A homing particle goes where it is led, not where it was thrown.
            p.Velocity = Vector2.Zero;
        }
        ps.SetParticles(arrPar, arrCount);
        if (arrCount == 0 || arrPar[arrCount - 1].Position.Y < target.Y - 0.01f) return;

        ps.Clear(true);
        m_Flying = false;
        if (FlyType == MoveType.FishDiamond)
        {
            SoundExtension.PlaySound(Constant.Sound.GotDiamond);
        }
        else
        {
            SoundExtension.PlaySound(Constant.Sound.GotCoin);
            GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.GotCoin);
        }
        try
        {
            Arrived?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error("A flight's arrival callback failed: {0}", ex);
        }
    }
}
