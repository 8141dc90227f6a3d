using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// A shot of a fire-slot cannon flying along its line: half a unit a frame, times the fire-velocity
/// skill's factor. Each frame it looks along the stretch it flew since the frame before, so a fast ball
/// can not slip past a fish between two frames; it hits the first fish on that stretch, may bounce on
/// to random points a few times, and leaves at the end of its line or off the sea. It hits within half
/// its drawn width. Whether it is critical and whether it may bounce is rolled once, with one number,
/// when it appears, so a ball is never both.
/// </summary>
public sealed class CannonBall : Entity, ITriggerHandler
{
    private readonly Collider[] m_Found = new Collider[8];
    private Action<string>? m_OnSprite;
    private SpriteRenderer? m_Sprite;
    private CircleCollider? m_Collider;
    private RigidBody? m_Body;
    private int m_Step;
    private int m_Steps;
    private bool m_Flying;
    private int m_Level;
    /// <summary>Where the ball was before its last step: the overlap test sweeps from there.</summary>
    private Vector3 m_From;

    /// <summary>World units a ball flies in a frame without the fire-velocity skill.</summary>
    public const float StepAtFactorOne = 0.5f;

    public Vector3 StartPt { get; private set; }
    public Vector3 EndPt { get; private set; }
    public DRCannon? DRCannon { get; private set; }
    public int BoundsTimes { get; private set; }
    public int BoundsFlag { get; private set; }
    public bool IsCritical { get; private set; }
    public bool FishNetShown { get; private set; }
    /// <summary>The speed the contact bounce gives the rigid body.</summary>
    public float speed { get; private set; }
    /// <summary>The fire-velocity skill's factor on this ball's flight (1 without the skill).</summary>
    public float VelocityFactor { get; private set; } = 1f;
    /// <summary>World units flown each frame.</summary>
    public float StepLength => StepAtFactorOne * VelocityFactor;
    /// <summary>The radius within which this ball hits (before the ball's own scale).</summary>
    public float HitRadius => m_Collider?.Radius ?? CannonBallLook.HitRadius(m_Level);
    public bool IsFlying => m_Flying;
    /// <summary>Steps of the current flight: taken so far, and planned.</summary>
    public int FlightStep => m_Step;
    public int FlightSteps => m_Steps;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Sprite = CachedTransform.GetComponent<SpriteRenderer>();
        m_Collider = CachedTransform.GetComponent<CircleCollider>();
        m_Body = CachedTransform.GetComponent<RigidBody>();
        m_OnSprite = OnSprite;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        BoundsTimes = 0;
        BoundsFlag = 0;
        FishNetShown = false;
        IsCritical = false;
        m_Flying = false;
        if (m_Body != null) m_Body.Velocity = Vector2.Zero;
        if (userData is not CannonBallData data) return;

        // One number for both rolls: r > 0.5 may bounce, r ≤ the critical chance is critical.
        float r = GameEntry.Random.Value;
        int lb = DRUpgrade.GetBoundsProbLevel(out _);
        if (r > 0.5f && lb > 0) BoundsTimes = Amounts.EffectInt(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.Bounds, lb));
        int lc = DRUpgrade.GetCriticalProbLevel(out _);
        if (lc > 0) IsCritical = r <= Amounts.EffectFloat(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.CriticalProbability, lc));

        m_Level = data.Level;
        // Until its own sprite comes the ball hits with its level's size.
        if (m_Collider != null) m_Collider.Radius = CannonBallLook.HitRadius(m_Level);
        AssetLoadHelper.SharedInstance().LoadCannonBall(data.Level, m_OnSprite!);

        StartPt = data.Path.First;
        EndPt = data.Path.Second;
        DRCannon = GameEntry.DataTable.GetDataTable<DRCannon>()?.GetDataRow(data.Level);
        if (DRCannon == null) Log.Warning("Can not find the cannon of level '{0}'.", data.Level);

        CachedTransform.LocalRotation = DirectFish.Heading(StartPt, EndPt);
        CachedTransform.LocalPosition = StartPt;

        float f = 1f;
        int lv = DRUpgrade.GetFireVelocityLevel(out _);
        if (lv > 0) f = Amounts.EffectFloat(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.FireVelocity, lv));
        // A factor that is no number, or none above zero, would stop the ball: it flies as without the skill.
        VelocityFactor = f > 0f && float.IsFinite(f) ? f : 1f;
        speed = (DRCannon?.Speed ?? 0f) * f;
        FireCo();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        m_Flying = false;
        if (m_Body != null) m_Body.Velocity = Vector2.Zero;
        base.OnHide(isShutdown, userData);
    }

    private void OnSprite(string sprite)
    {
        if (m_Sprite != null) m_Sprite.Sprite = sprite;
        // The circle is half the width of the ball as it is drawn.
        if (m_Collider != null) m_Collider.Radius = CannonBallLook.HitRadius(m_Level);
    }

    // ---- what a hit reads ----

    /// <summary>
    /// The damage of a hit now: fire power × (1 + the damage upgrade's effect) in tenths; a critical hit
    /// is that plain hit × the cannon's critical factor in hundredths (one division, at the end).
    /// </summary>
    public BigInteger GetDamage()
    {
        var power = DRCannon?.FirePower ?? BigInteger.Zero;
        var tenths = new BigInteger(10);
        int h = GameEntry.PersistentData.GetHurtLevel();
        if (h > 0)
            tenths = new BigInteger(Amounts.Cut(Amounts.EffectDecimal(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.Hurt, DRUpgrade.SectionType.BaseSection, h)) + 1m, 1));
        if (!IsCritical) return power * tenths / Amounts.PowerOfTen(1);
        return power * tenths * new BigInteger(Amounts.Cut(DRCannon!.Critical, 2)) / Amounts.PowerOfTen(3);
    }

    /// <summary>Whether this ball is critical; reading it clears it, so only the first hit is.</summary>
    public bool GetIsCritical()
    {
        bool c = IsCritical;
        IsCritical = false;
        return c;
    }

    public int GetLevel() => DRCannon?.Id ?? 0;
    public void ShowFishNet() => FishNetShown = true;
    public bool IsNetShown() => FishNetShown;

    public void Hide() => HideSelf();

    // ---- flight ----

    /// <summary>A straight flight from <see cref="StartPt"/> to <see cref="EndPt"/> in steps of <see cref="StepLength"/>; the first is taken at once.</summary>
    public void FireCo()
    {
        m_Steps = (int)MathF.Ceiling(Vector3.Distance(StartPt, EndPt) / StepLength);
        m_Step = 0;
        m_Flying = true;
        Advance();
    }

    /// <summary>Flies a new line from where it is told (the benchmark keeps its balls in the air so).</summary>
    internal void FlyAgain(Vector3 from, Vector3 to)
    {
        StartPt = from;
        EndPt = to;
        CachedTransform.LocalRotation = DirectFish.Heading(from, to);
        FireCo();
    }

    private void Advance()
    {
        if (m_Step >= m_Steps)
        {
            m_Flying = false;
            HideSelf();
            return;
        }
        m_Step++;
        m_From = CachedTransform.LocalPosition;
        var p = Vector3.Lerp(StartPt, EndPt, m_Step / (float)m_Steps);
        CachedTransform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        var pos = CachedTransform.LocalPosition;
        if (pos.X > 10f || pos.X < -10f || pos.Y > 10f || pos.Y < -10f)
        {
            HideSelf();
            return;
        }

        var hit = FirstFishOnTheWay(pos);
        if (hit != null)
        {
            m_Flying = false;
            hit.HitByCannonBall(this);
            if (!IsShown) return;
            if (BoundsFlag >= BoundsTimes)
            {
                HideSelf();
                return;
            }
            BoundsFlag++;
            var target = RandomTarget();
            CachedTransform.LocalRotation = DirectFish.Heading(CachedTransform.LocalPosition, target);
            StartPt = CachedTransform.LocalPosition;
            EndPt = target;
            FireCo();
            return;
        }
        if (m_Flying) Advance();
    }

    /// <summary>
    /// One overlap test along the stretch flown since the frame before: a box as wide as the ball from
    /// the last place to this one, reaching a radius beyond both. Of the fish it touches, the one the
    /// ball came to first.
    /// </summary>
    private Fish? FirstFishOnTheWay(Vector3 pos)
    {
        float radius = HitRadius * MathF.Max(MathF.Abs(CachedTransform.LossyScale.X), MathF.Abs(CachedTransform.LossyScale.Y));
        var to = new Vector2(pos.X, pos.Y);
        var from = new Vector2(m_From.X, m_From.Y);
        var way = to - from;
        float length = way.Length();
        int n;
        if (length < 1e-4f)
        {
            n = GameEntry.Framework.Physics.OverlapCircle(to, radius, m_Found, PhysicsLayers.MaskOf(GameLayers.Fish));
        }
        else
        {
            float angle = MathF.Atan2(way.Y, way.X) * 180f / MathF.PI;
            n = GameEntry.Framework.Physics.OverlapBox((from + to) / 2f, new Vector2(length + 2f * radius, 2f * radius), angle, m_Found,
                PhysicsLayers.MaskOf(GameLayers.Fish));
        }
        Fish? first = null;
        float nearest = float.MaxValue;
        var dir = length < 1e-4f ? Vector2.Zero : way / length;
        for (int i = 0; i < n; i++)
        {
            var fish = m_Found[i].Node?.GetComponentInParent<Fish>();
            if (fish == null) continue;
            float along = Vector2.Dot(m_Found[i].WorldCenter - from, dir);
            if (first == null || along < nearest)
            {
                first = fish;
                nearest = along;
            }
        }
        Array.Clear(m_Found, 0, n);
        return first;
    }

    private static Vector3 RandomTarget()
    {
        var random = GameEntry.Random;
        return new Vector3(random.Range(-10, 10), random.Range(-10, 10), 0f);
    }

    /// <summary>A contact with a fish (when the physics set-up raises one) bounces the ball, or ends it; it deals no damage.</summary>
    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.Node?.GetComponentInParent<Fish>() == null) return;
        Log.Debug("on trigger");
        if (BoundsFlag >= BoundsTimes)
        {
            HideSelf();
            return;
        }
        BoundsFlag++;
        var target = RandomTarget();
        var p = CachedTransform.LocalPosition;
        CachedTransform.LocalRotation = DirectFish.Heading(p, target);
        if (m_Body != null)
        {
            var d = new Vector2(target.X - p.X, target.Y - p.Y);
            m_Body.Velocity = d.LengthSquared() > 0f ? Vector2.Normalize(d) * speed : Vector2.Zero;
        }
    }
}
