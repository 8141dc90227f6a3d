using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// Base of every fish on the sea: health and its bar, what a cannonball, a net or a tool does to it,
/// its death and what it pays. How it moves belongs to the kinds below it.
/// </summary>
public abstract class Fish : Entity, ITriggerHandler
{
    public const string ParalysisAnim = "Paralysis";
    public const string BloodReduceAnim = "Fish_BloodReduce";
    public const string DieAnim = "Fish_Die";
    public const string FadeAnim = "Fish_Fade";
    public const string SliderPath = "Canvas/Image_SliderBG/Image_Fill";

    private static readonly Color s_PoisonColor = new(0.23529412f, 1f, 0f, 1f);

    private EventHandler<GameEvent>? m_OnToolEvent;
    private Action? m_OnDeathDone;
    private Action? m_OnDieDoneThenFade;
    private Routine? m_LaserCor;
    private Routine? m_WeakCor;
    // Slowed by a poison cloud: the cloud halves the speed once and gives it back once, whether the
    // fish swims out or the cloud ends (a cloud that goes also ends the contact).
    private bool m_SlowedByCloud;

    public FishData? Data { get; private set; }
    public DRFish? DRFish { get; private set; }
    /// <summary>Income factor of the cannon whose ball hit the fish last; 0 until then.</summary>
    public float CannonIncome { get; internal set; }
    /// <summary>Swim step per frame.</summary>
    public float speed;
    /// <summary>Maximum health; 0 = none (small fish die from any hit).</summary>
    public BigInteger Blood { get; protected set; } = BigInteger.Zero;
    public BigInteger CurBlood { get; protected set; } = BigInteger.Zero;
    public Image? BloodSlider { get; protected set; }
    public float WeakHurtFac { get; protected set; }
    public float LaserHurt { get; protected set; }
    public bool ElecNetEffecting { get; protected set; }
    public bool InLaserHurting { get; protected set; }
    public bool InWeakHurting { get; protected set; }
    public float ContinuousTime { get; protected set; }
    public float AggTime { get; protected set; }
    public BigInteger AggHurt { get; protected set; } = BigInteger.Zero;
    public int LaserId { get; protected set; }
    public int WeakToolId { get; protected set; }
    protected TweenAnimation? paralysis;
    protected Routine? ElecCor;
    public bool DeadPlaying { get; protected set; }
    public bool DontFireFlag { get; protected set; }
    // What the coin label showed when the fish died; the kill pays exactly that, whatever boost
    // starts or ends while the death plays.
    private BigInteger? m_DeathScore;
    /// <summary>The colour to come back to after the poison.</summary>
    public Color OrgColor { get; protected set; } = Color.White;
    public FishLook? Look { get; private set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Look = CachedTransform.GetComponent<FishLook>();
        m_OnToolEvent = OnToolEvent;
        m_OnDeathDone = OnDeathDone;
        m_OnDieDoneThenFade = OnDieDoneThenFade;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as FishData;
        DRFish = Data?.DRFish;
        CannonIncome = 0f;
        OrgColor = Color.White;
        ContinuousTime = 0f;
        ElecNetEffecting = InLaserHurting = InWeakHurting = DeadPlaying = DontFireFlag = false;
        m_DeathScore = null;
        AggHurt = BigInteger.Zero;
        AggTime = 0f;
        Blood = CurBlood = BigInteger.Zero;
        speed = 0f;
        m_SlowedByCloud = false;
        ElecCor = m_LaserCor = m_WeakCor = null;
        // A pooled object comes back as the template made it.
        CachedTransform.RewindAllTweens();
        Look?.ResetLook();

        paralysis = CachedTransform.FindTween(ParalysisAnim);
        GameEntry.Event.Subscribe(ToolEvent.EventId, m_OnToolEvent!);
        Fire(FishEventType.FishShown);

        WeakHurtFac = ParamHelper.GetFloat("Weaken_ReduceRatio");
        LaserHurt = ParamHelper.GetFloat("Laser_Damage");
        AssignBloodAndSlider();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        // The sea drops the fish from its list when the event is handled; until then it is no target.
        DontFireFlag = true;
        Fire(FishEventType.FishDestroy);
        GameEntry.Event.Unsubscribe(ToolEvent.EventId, m_OnToolEvent!);
        CachedTransform.RewindAllTweens();
        InLaserHurting = false;
        if (Look != null) Look.Color = Color.White;
        GameEntry.Routines.StopAll(this);
    }

    // ---- queries ----

    public DRFish.FishType GetFishType() => DRFish?.Type ?? 0;
    public bool DontFire() => DontFireFlag;
    public bool IsWeakHurting() => InWeakHurting;
    public DRFish? GetDRFish() => DRFish;
    public virtual bool IsGroupFish() => false;

    /// <summary>The coins a kill pays: the row's score (kinds add their factors).</summary>
    public virtual BigInteger GetScore() => DRFish?.Score ?? BigInteger.Zero;

    /// <summary>The worth of the kill, taken once as the death begins and kept until it is paid.</summary>
    protected BigInteger ScoreAtDeath() => m_DeathScore ??= GetScore();

    private BigInteger KillScore() => m_DeathScore ?? GetScore();

    // ---- health ----

    /// <summary>No health and no bar: the kinds with health override this.</summary>
    public virtual void AssignBloodAndSlider()
    {
        BloodSlider = null;
        CachedTransform.Find("Canvas")?.SetActive(false);
    }

    public void GotDamage(BigInteger damage, bool isCritical)
    {
        if (CurBlood > BigInteger.Zero)
        {
            var tip = new BloodReduceTipData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.BloodReduceTip)
            {
                Position = CachedTransform.Position,
                Blood = isCritical ? BigInteger.Zero : damage,
                Critical = isCritical ? damage : BigInteger.Zero,
            };
            EntityExtension.ShowBloodReduceTip(GameEntry.Entity, tip);
        }
        CurBlood -= damage;
        if (CurBlood <= BigInteger.Zero)
        {
            CurBlood = BigInteger.Zero;
            PlayDeadAnim();
        }
        FillSlider();
    }

    protected void FillSlider()
    {
        if (BloodSlider == null || Blood <= BigInteger.Zero) return;
        BloodSlider.FillAmount = Math.Clamp(CurBlood.DivideFloat(Blood), 0f, 1f);
    }

    public void PlayReduceAnim() => CachedTransform.RestartTween(BloodReduceAnim);

    // ---- contacts ----

    void ITriggerHandler.OnTriggerEnter(Collider other) => OnHitted(EntityOf(other));
    void ITriggerHandler.OnTriggerExit(Collider other) => OnHittedEnd(EntityOf(other));

    private static Entity? EntityOf(Collider other) => other.Node?.GetComponentInParent<Entity>();

    /// <summary>Something touched the fish: a net damages it, the electric net holds it, the laser and the poison hurt it.</summary>
    public virtual void OnHitted(Entity? entity)
    {
        switch (entity)
        {
            case null or Fish:
                return;
            case FishNet net:
                if (IsShown) HitByFishNet(net);
                return;
            case ShockNet:
                ElecCor = GameEntry.Routines.Start(ElecNetEffectCo(), this);
                return;
            case Laser laser:
                InLaserHurting = true;
                LaserId = laser.CachedTransform.InstanceId;
                HitByLaser();
                return;
            case Radiation cloud:
                WeakToolId = cloud.CachedTransform.InstanceId;
                SlowByCloud(true);
                HitByRadiation();
                return;
        }
    }

    /// <summary>A contact ended: leaving the poison cloud restores colour and speed; leaving the beam stops the laser damage.</summary>
    public virtual void OnHittedEnd(Entity? entity)
    {
        switch (entity)
        {
            case Radiation:
                if (Look != null) Look.Color = OrgColor;
                SlowByCloud(false);
                if (this is MidFish) InWeakHurting = false;
                return;
            case Laser:
                InLaserHurting = false;
                return;
        }
    }

    private void OnToolEvent(object? sender, GameEvent e)
    {
        var te = (ToolEvent)e;
        switch (te.EventType)
        {
            case ToolEvent.ToolType.LaserTool when te.ToolId == LaserId:
                InLaserHurting = false;
                break;
            case ToolEvent.ToolType.WeakTool when te.ToolId == WeakToolId:
                if (Look != null) Look.Color = OrgColor;
                InWeakHurting = false;
                SlowByCloud(false);
                break;
            case ToolEvent.ToolType.EleNetTool when ElecNetEffecting:
                GameEntry.Routines.Stop(ElecCor);
                StopParalysis();
                ElecNetEffecting = false;
                break;
        }
    }

    private void SlowByCloud(bool slowed)
    {
        if (slowed == m_SlowedByCloud) return;
        m_SlowedByCloud = slowed;
        speed = slowed ? speed * 0.5f : speed * 2f;
    }

    // ---- hits ----

    public virtual void HitByCannonBall(CannonBall ball)
    {
        CannonIncome = ball.DRCannon?.IncomeFac ?? 0f;
        if (Blood > BigInteger.Zero)
        {
            PlayReduceAnim();
            var damage = ball.GetDamage();
            bool critical = ball.GetIsCritical();
            GotDamage(damage, critical);
        }
        else
        {
            PlayDeadAnim();
        }

        int level = DRUpgrade.GetNetProbabilityLevel(out _);
        if (level > 0)
        {
            float p = Amounts.EffectFloat(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.NetProbability, DRUpgrade.SectionType.SkillSection, level));
            if (GameEntry.Random.Value <= p / 5f && !ball.IsNetShown()) ShowFishNet(ball);
        }
        // One ball opens at most one net, and only on the first fish it hits.
        ball.ShowFishNet();
    }

    public virtual void HitByFishNet(FishNet net)
    {
        if (Blood > BigInteger.Zero) GotDamage(net.GetDamage(), false);
        else PlayDeadAnim();
    }

    public virtual void HitByLaser()
    {
        if (Blood > BigInteger.Zero)
        {
            GameEntry.Routines.Stop(m_LaserCor);
            m_LaserCor = GameEntry.Routines.Start(LaserHurtCo(), this);
        }
        else
        {
            PlayDeadAnim();
        }
    }

    public virtual void HitByRadiation()
    {
        if (Look != null) Look.Color = s_PoisonColor;
        InWeakHurting = true;
        if (Blood > BigInteger.Zero)
        {
            GameEntry.Routines.Stop(m_WeakCor);
            m_WeakCor = GameEntry.Routines.Start(WeakHurtCo(), this);
        }
    }

    public void ShowFishNet(CannonBall ball)
    {
        var data = new FishNetData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.Net)
        {
            Position = CachedTransform.Position,
            Level = DRUpgrade.GetNetRangeLevel(out _),
            Damage = ball.GetDamage(),
        };
        EntityExtension.ShowFishNet(GameEntry.Entity, data);
    }

    // ---- tools ----

    /// <summary>The sum of the fire power of the cannons standing on the five fire slots.</summary>
    private static BigInteger FireSlotPower()
    {
        var total = BigInteger.Zero;
        var cannons = GameEntry.DataTable.GetDataTable<DRCannon>();
        for (int i = 0; i < 5; i++)
        {
            int level = GameEntry.PersistentData.GetCannonLevelBySlotIndex(i);
            if (level <= 0) continue;
            var row = cannons?.GetDataRow(level);
            if (row != null) total += row.FirePower;
        }
        return total;
    }

    public IEnumerator LaserHurtCo()
    {
        if (!InWeakHurting)
        {
            ContinuousTime = 0f;
            AggTime = 0f;
            AggHurt = BigInteger.Zero;
        }
        var perFrame = Amounts.Scale(FireSlotPower(), LaserHurt, 1);
        while (InLaserHurting)
        {
            ContinuousTime += GameEntry.Framework.DeltaTime;
            CurBlood -= perFrame;
            if (CurBlood < BigInteger.Zero) CurBlood = BigInteger.Zero;
            AggHurt += perFrame;
            ShowAggregatedDamage();
            if (CurBlood <= BigInteger.Zero)
            {
                InLaserHurting = false;
                CurBlood = BigInteger.Zero;
                PlayDeadAnim();
            }
            FillSlider();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public IEnumerator WeakHurtCo()
    {
        if (!InLaserHurting)
        {
            ContinuousTime = 0f;
            AggTime = 0f;
            AggHurt = BigInteger.Zero;
        }
        var perFrame = Amounts.Scale(Blood, WeakHurtFac, 3);
        while (InWeakHurting)
        {
            ContinuousTime += GameEntry.Framework.DeltaTime;
            CurBlood -= perFrame;
            AggHurt += perFrame;
            ShowAggregatedDamage();
            if (CurBlood <= BigInteger.Zero)
            {
                PlayDeadAnim();
                InWeakHurting = false;
                CurBlood = BigInteger.Zero;
            }
            FillSlider();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Continuous damage is shown at most every half second, as one label of what was dealt since the last.</summary>
    private void ShowAggregatedDamage()
    {
        if (ContinuousTime - AggTime <= 0.5f) return;
        AggTime += 0.5f;
        var tip = new BloodReduceTipData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.BloodReduceTip)
        {
            Position = CachedTransform.Position,
            Blood = AggHurt,
        };
        EntityExtension.ShowBloodReduceTip(GameEntry.Entity, tip);
        AggHurt = BigInteger.Zero;
    }

    /// <summary>Held still for the electric net's duration (the first number of its upgrade effect).</summary>
    public virtual IEnumerator ElecNetEffectCo()
    {
        ElecNetEffecting = true;
        PlayParalysis();
        yield return NetHold();
        StopParalysis();
        ElecNetEffecting = false;
    }

    /// <summary>Waits out the electric net's hold at its current upgrade level, frame by frame.</summary>
    protected static IEnumerator NetHold()
    {
        int level = GameEntry.PersistentData.GetElectrifiedLevel();
        Amounts.TryToolEffect(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.Electrified, level), out float duration, out _);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += GameEntry.Framework.DeltaTime;
        }
    }

    public void PlayParalysis()
    {
        paralysis?.Play();
        if (Look != null) Look.Liveliness = 3f;
    }

    public void StopParalysis()
    {
        if (paralysis != null && paralysis.IsPlaying)
        {
            paralysis.Pause();
            paralysis.Rewind();
        }
        if (Look != null && !DeadPlaying) Look.Liveliness = 1f;
    }

    // ---- death ----

    /// <summary>Cannons stop aiming at a dying fish, and a dying fish is not held by the net.</summary>
    public virtual void PlayDeadAnim()
    {
        DontFireFlag = true;
        StopParalysis();
    }

    /// <summary>A poisoned fish pays a weighted number of diamonds at once and shows them.</summary>
    public virtual void ShowDeadDiamondTip()
    {
        int n = ParamHelper.Instance.GetDeadDiamondCount();
        if (n < 1) return;
        var save = GameEntry.PersistentData;
        save.SetDiamondCount(Math.Max(0, save.GetDiamondCount()) + n);
        var data = new CommonEntityData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.DeadDiamondTip)
        {
            Position = CachedTransform.Position,
            CommonData = n,
        };
        EntityExtension.ShowDeadDiamondTip(GameEntry.Entity, data);
    }

    /// <summary>
    /// The death sequence of a fish that pays: every other routine ends, the coin label appears and
    /// "Fish_Die" plays (then "Fish_Fade" when <paramref name="fadeAfter"/>); at the end the fish hides
    /// itself and reports the kill.
    /// </summary>
    protected void StartDeath(int tipType, bool fadeAfter)
    {
        if (InWeakHurting) ShowDeadDiamondTip();
        Fire(FishEventType.FishKilling);
        DeadPlaying = true;
        if (Look != null) Look.Liveliness = 0f;
        var tip = new DeadTipData(EntityExtension.GenerateSerialId(GameEntry.Entity), tipType)
        {
            Position = CachedTransform.Position,
            Price = ScoreAtDeath(),
        };
        EntityExtension.ShowDeadTip(GameEntry.Entity, tip);
        // Swimming, damage and paralysis end here.
        GameEntry.Routines.StopAll(this);
        if (!CachedTransform.PlayTween(DieAnim, fadeAfter ? m_OnDieDoneThenFade : m_OnDeathDone))
        {
            Log.Warning("The fish '{0}' has no animation '{1}'; it leaves at once.", CachedTransform.Name, DieAnim);
            OnDeathDone();
        }
    }

    private void OnDieDoneThenFade()
    {
        if (!DeadPlaying || !IsShown) return;
        if (!CachedTransform.PlayTween(FadeAnim, m_OnDeathDone)) OnDeathDone();
    }

    private void OnDeathDone()
    {
        if (!DeadPlaying || !IsShown) return;
        // Taken before the hide: the kill is reported with what the fish was.
        var score = KillScore();
        var position = CachedTransform.Position;
        bool poisoned = InWeakHurting;
        HideSelf();
        Fire(FishEventType.FishKilled, score, position, poisoned);
    }

    // ---- events ----

    protected void Fire(FishEventType type) => Fire(type, type is FishEventType.FishKilling or FishEventType.FishKilled ? KillScore() : BigInteger.Zero, CachedTransform.Position, InWeakHurting);

    private void Fire(FishEventType type, BigInteger score, Vector3 position, bool poisoned)
    {
        var e = GameEntry.Event.Acquire<FishEvent>();
        e.EventType = type;
        e.FishType = GetFishType();
        e.IsGroupFish = IsGroupFish();
        e.Score = score;
        e.Position = position;
        e.Poisoned = poisoned;
        GameEntry.Event.Fire(this, e);
    }
}
