using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// A net opened by a hit: it grows from half size through a small overshoot to the size of the
/// net-range upgrade, damages every fish it touches while 0.35 s &lt; its age &lt; 0.4 s, then fades and leaves.
/// </summary>
public sealed class FishNet : Entity
{
    public const string GrowAnim = "WaterDrop_Scale";
    public const string ClearAnim = "Net_Clear";
    public const float WindowOpen = 0.35f;
    public const float WindowClose = 0.4f;

    private Collider? m_Collider;
    private SpriteRenderer? m_Sprite;
    private Action<string>? m_OnSprite;
    private Action? m_OnCleared;

    public FishNetData? Data { get; private set; }
    /// <summary>Seconds since the net appeared.</summary>
    public float time { get; private set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Collider = CachedTransform.GetComponent<Collider>();
        m_Sprite = CachedTransform.GetComponent<SpriteRenderer>();
        m_OnSprite = s => { if (m_Sprite != null) m_Sprite.Sprite = s; };
        m_OnCleared = HideSelf;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as FishNetData;
        CachedTransform.RewindAllTweens();
        if (m_Collider != null) m_Collider.Enabled = false;
        AssetLoadHelper.SharedInstance().LoadNet(m_OnSprite!);

        int level = Data?.Level ?? 0;
        if (level == 0) level = 1;
        float x = Amounts.EffectFloat(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.NetRange, level));
        var grow = CachedTransform.FindTween(GrowAnim);
        if (grow != null && grow.Steps.Count > 0 && grow.Steps[0].Curve is { KeyCount: 4 } curve)
        {
            curve.SetKey(0, 0f, 0.5f * x);
            curve.SetKey(1, 0.5f, 1.05f * x);
            curve.SetKey(2, 0.75f, x);
            curve.SetKey(3, 1f, x);
        }
        var clear = CachedTransform.FindTween(ClearAnim);
        if (clear != null) clear.Completed = m_OnCleared;
        CachedTransform.PlayTween(GrowAnim);
        time = 0f;
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        if (m_Collider != null) m_Collider.Enabled = false;
        CachedTransform.RewindAllTweens();
    }

    public BigInteger GetDamage() => Data?.Damage ?? BigInteger.Zero;

    /// <summary>Grows again from the start (the benchmark keeps its nets alive so).</summary>
    internal void Replay()
    {
        CachedTransform.RewindAllTweens();
        time = 0f;
        CachedTransform.PlayTween(GrowAnim);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        time += elapseSeconds;
        if (m_Collider != null) m_Collider.Enabled = time > WindowOpen && time < WindowClose;
    }
}

/// <summary>The marker under the finger while the player fires by hand; it announces itself to the sea.</summary>
public sealed class FireCross : Entity
{
    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        CachedTransform.RewindAllTweens();
        CachedTransform.PlayTween("FireCross_Show");
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.FireCrossShown;
        e.ExtraData = null;
        GameEntry.Event.Fire(this, e);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        CachedTransform.RewindAllTweens();
    }
}
