using System.Globalization;
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// The label that counts a streak of group-fish kills. Each count restarts a one-second countdown;
/// when it runs out the streak ends and reports its count (the sea pays 30 and more). The label stays
/// shown, faded, and serves the next streak.
/// </summary>
public sealed class GroupCombo : Entity
{
    public const string ShowAnim = "Text_Show";
    public const string FadeAnim = "Text_Fade";
    public const string ZoomAnim = "Text_zoom";
    public const float FadeAfterSeconds = 1f;
    public const string ComboTerm = "Combo.Count";

    private float m_Countdown;
    private bool m_Counting;

    public Text? TipText { get; private set; }
    /// <summary>True while no streak runs: the next tip starts a new one.</summary>
    public bool Restart { get; private set; } = true;
    public int ComboCnt { get; private set; }
    public BigInteger UnitPrice { get; private set; } = BigInteger.Zero;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        UnitPrice = (userData as GroupComboData)?.PricePerFish ?? BigInteger.Zero;
        TipText = CachedTransform.GetComponentInChildren<Text>();
        Restart = true;
        m_Counting = false;
        CachedTransform.RewindAllTweens();
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.GroupComboReady;
        e.ExtraData = null;
        GameEntry.Event.Fire(this, e);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_Counting = false;
        CachedTransform.RewindAllTweens();
    }

    public bool IsTipping() => !Restart;
    public BigInteger GetUnitPrice() => UnitPrice;

    /// <summary>The coins per fish of the streak about to start (the label is shown once and serves every streak).</summary>
    public void PriceBy(BigInteger pricePerFish) => UnitPrice = pricePerFish;

    /// <summary>Starts a streak at the point, showing its count; ignored while one runs.</summary>
    public void ShowTip(Vector3 pos, int cnt)
    {
        if (!Restart) return;
        Rewind();
        FadeCo(FadeAfterSeconds);
        Restart = false;
        CachedTransform.Position = pos;
        SetCount(cnt);
        CachedTransform.GetComponent<KeepOnScreen>()?.Clamp();
        CachedTransform.RestartTween(ShowAnim);
    }

    /// <summary>A further kill of the streak: the count grows and the countdown starts again; the label stays where it is.</summary>
    public void UpdateTip(Vector3 pos, int cnt)
    {
        if (Restart) return;
        FadeCo(FadeAfterSeconds);
        SetCount(cnt);
        CachedTransform.RestartTween(ZoomAnim);
    }

    public void Rewind() => CachedTransform.RewindAllTweens();

    /// <summary>(Re)starts the countdown after which the streak ends.</summary>
    public void FadeCo(float duration)
    {
        m_Countdown = duration;
        m_Counting = true;
    }

    /// <summary>The streak ends: its count is reported and the label fades.</summary>
    public void Fade()
    {
        m_Counting = false;
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.GroupComboBreaked;
        e.ExtraData = ComboCnt;
        GameEntry.Event.Fire(this, e);
        Restart = true;
        CachedTransform.RestartTween(FadeAnim);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_Counting) return;
        m_Countdown -= elapseSeconds;
        if (m_Countdown <= 0f) Fade();
    }

    private void SetCount(int cnt)
    {
        ComboCnt = cnt;
        if (TipText != null)
        {
            // Bound, so a label on the sea follows a change of language too.
            if (TipText.Term != ComboTerm) TipText.SetTerm(ComboTerm);
            TipText.SetParameterValueInt(cnt);
        }
    }
}
