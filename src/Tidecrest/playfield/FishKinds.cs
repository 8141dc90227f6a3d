using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// A fish that swims a straight line from its start to its end point and leaves there: each frame it
/// covers speed / 10 of the way, and a paralysed fish holds its place.
/// </summary>
public class DirectFish : Fish
{
    private const float Duration = 10f;

    private Vector3 m_Start;
    private float m_T;
    private bool m_Swimming;

    /// <summary>Where the fish leaves the sea.</summary>
    public Vector3 EndPos { get; private set; }

    /// <summary>Frames swum so far (the steps taken), for tests and the state dump.</summary>
    public int SwimSteps { get; private set; }

    protected override void OnShow(object? userData)
    {
        m_Swimming = false;
        base.OnShow(userData);
        if (Data == null || DRFish == null) return;
        FishRowCheck.TryGetSpeeds(DRFish, out float low, out float high);
        // A kind that swims slower (group fish: half) does so from its first step.
        speed = GameEntry.Random.Range(low, high) * SpeedFactor;
        SetStartPoint(Data.TwoPoint.First, Data.TwoPoint.Second);
    }

    /// <summary>The share of the drawn speed this kind swims at.</summary>
    protected virtual float SpeedFactor => 1f;

    protected override void OnHide(bool isShutdown, object? userData)
    {
        m_Swimming = false;
        base.OnHide(isShutdown, userData);
    }

    /// <summary>Puts the fish on its start, turns it to its heading and starts it swimming.</summary>
    public void SetStartPoint(Vector3 start, Vector3 end)
    {
        CachedTransform.LocalPosition = start;
        EndPos = end;
        CachedTransform.LocalRotation = Heading(start, end);
        Look?.FaceLeft(end.X < start.X);
        SwimCo(start, Duration);
    }

    /// <summary>
    /// Degrees about the screen normal that turn a node facing up toward <paramref name="end"/>: the angle
    /// between the way and straight up, negated when the way goes right.
    /// </summary>
    public static float Heading(Vector3 start, Vector3 end)
    {
        var d = new Vector2(end.X - start.X, end.Y - start.Y);
        if (d.LengthSquared() < 1e-12f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(d), Vector2.UnitY), -1f, 1f);
        float angle = MathF.Acos(cos) * 180f / MathF.PI;
        return start.X < end.X ? -angle : angle;
    }

    /// <summary>Starts the swim along the line; the first step is taken at once.</summary>
    public void SwimCo(Vector3 start, float duration)
    {
        m_Start = start;
        m_T = 0f;
        SwimSteps = 0;
        m_Swimming = true;
        SwimStep(duration);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_Swimming && !DeadPlaying) SwimStep(Duration);
    }

    private void SwimStep(float duration)
    {
        var p = CachedTransform.LocalPosition;
        if (Vector3.DistanceSquared(p, EndPos) < 1e-10f)
        {
            // Arrived: the fish leaves without dying and pays nothing.
            m_Swimming = false;
            HideSelf();
            return;
        }
        if (ElecNetEffecting) return;
        m_T += speed;
        SwimSteps++;
        float k = m_T / duration;
        CachedTransform.LocalPosition = k >= 1f ? EndPos : Vector3.Lerp(m_Start, EndPos, k);
    }
}

/// <summary>A small fish: no health, any hit kills it; it pays more when a richer cannon hit it last.</summary>
public class SmallFish : DirectFish
{
    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        float s = GameEntry.Random.Range(Global.SFScaleLow, Global.SFScaleHigh);
        // Without a size range the fish keeps its drawn size rather than vanishing.
        if (!(s > 0f)) s = 1f;
        CachedTransform.LocalScale = new Vector3(s, s, 1f);
    }

    public override void HitByCannonBall(CannonBall ball)
    {
        base.HitByCannonBall(ball);
        PlayDeadAnim();
    }

    public override void PlayDeadAnim()
    {
        base.PlayDeadAnim();
        if (DeadPlaying) return;
        StartDeath(Constant.EntityConst.DeadTip, fadeAfter: false);
    }

    /// <summary>The score, times the last cannon's income factor (tenths), times the small-fish earning factor (tenths) and the earning boost.</summary>
    public override BigInteger GetScore()
    {
        var s = base.GetScore();
        if (CannonIncome > 0.01f) s = Amounts.Scale(s, CannonIncome, 1);
        return s * new BigInteger(Amounts.Cut(Global.SFEarningFac, 1)) * new BigInteger(Global.DoubleEarning) / Amounts.PowerOfTen(1);
    }
}

/// <summary>A fish of a group: a dark, narrow, half-speed silhouette of a small fish.</summary>
public sealed class GroupFish : SmallFish
{
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.45f);

    private float orgXScale = 1f;

    public override bool IsGroupFish() => true;

    protected override float SpeedFactor => 0.5f;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (Look != null) Look.Color = ShadowColor;
        OrgColor = ShadowColor;
        var scale = CachedTransform.LocalScale;
        orgXScale = scale.X;
        CachedTransform.LocalScale = new Vector3(scale.X * 0.7f, scale.Y, scale.Z);
    }

    public override void PlayDeadAnim()
    {
        if (!DeadPlaying) Restore();
        base.PlayDeadAnim();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        Restore();
    }

    private void Restore()
    {
        if (Look != null) Look.Color = Color.White;
        var scale = CachedTransform.LocalScale;
        CachedTransform.LocalScale = new Vector3(orgXScale, scale.Y, scale.Z);
    }
}

/// <summary>A mid fish: health and a bar above it; it fades out after its death.</summary>
public sealed class MidFish : DirectFish
{
    public override void AssignBloodAndSlider()
    {
        base.AssignBloodAndSlider();
        var fill = CachedTransform.Find(SliderPath);
        BloodSlider = fill?.GetComponent<Image>();
        if (BloodSlider != null)
        {
            BloodSlider.FillAmount = 1f;
            for (var n = fill; n != null && n != CachedTransform; n = n.Parent) n.SetActive(true);
        }
        Blood = CurBlood = DRFish?.GetBlood(GameEntry.PersistentData.GetCurrentLevelId()) ?? BigInteger.Zero;
        Look?.SetSortingLayer("Fish");
    }

    public override void OnHitted(Entity? entity)
    {
        base.OnHitted(entity);
        if (entity is FishNet or Laser or Radiation) PlayReduceAnim();
    }

    public override void PlayDeadAnim()
    {
        base.PlayDeadAnim();
        if (DeadPlaying) return;
        Global.SDK.Vibrate();
        SoundExtension.PlaySound(Constant.Sound.MFDead);
        CachedTransform.Find("Canvas")?.SetActive(false);
        // Over the other fish while it dies.
        Look?.SetSortingLayer("Operation");
        StartDeath(Constant.EntityConst.DeadTipMidFish, fadeAfter: true);
    }

    /// <summary>The score times the mid-fish earning factor (hundredths) and the earning boost; no cannon factor.</summary>
    public override BigInteger GetScore() =>
        base.GetScore() * new BigInteger(Amounts.Cut(Global.MFEarningFac, 2)) * new BigInteger(Global.DoubleEarning) / Amounts.PowerOfTen(2);
}

/// <summary>
/// Moves its own node along a quadratic curve of 100 points, four frames a segment, turning along the
/// way. No spawner adds it; a scene object may carry it.
/// </summary>
public sealed class CurveFish : Behaviour
{
    private int m_Index;
    private int m_Frame;
    private Vector3 m_Last;

    public Vector3 startPoint { get; set; } = new(10f, 0f, 0f);
    public Vector3 endPoint { get; set; } = new(-9f, 0f, 0f);
    public Vector3 controlPoint { get; set; } = new(2f, 10f, 0f);
    public Vector3[]? path { get; private set; }
    public bool Finished => path != null && m_Index >= path.Length;

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (path == null)
        {
            path = BezierUtils.GetBeizerList(startPoint, controlPoint, endPoint, 100);
            Transform.LocalPosition = path[0];
            m_Index = 1;
            m_Frame = 0;
            m_Last = path[0];
            return;
        }
        if (m_Index >= path.Length) return;
        var from = path[m_Index - 1];
        var target = path[m_Index];
        m_Frame++;
        var cur = Vector3.Lerp(from, target, m_Frame / 4f);
        if (m_Frame == 4) cur = target;
        var d = new Vector2(cur.X - m_Last.X, cur.Y - m_Last.Y);
        if (d.LengthSquared() > 0f)
        {
            float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(d), -Vector2.UnitX), -1f, 1f);
            float angle = MathF.Acos(cos) * 180f / MathF.PI;
            Transform.LocalRotation = cur.Y > m_Last.Y ? -angle : angle;
        }
        Transform.LocalPosition = cur;
        m_Last = cur;
        if (m_Frame == 4)
        {
            m_Frame = 0;
            m_Index++;
        }
    }
}
