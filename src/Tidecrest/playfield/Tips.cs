using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// A floating label of the sea: it pops in from a speck ("Text_Show"), rises, fades ("Text_Fade",
/// chained after it in the template) and leaves when the fade ends. Amounts are shown compact
/// ("+1.23k"); diamond counts as plain integers. Labels only show what their spawner paid.
/// </summary>
public abstract class TipLabel : Entity
{
    public const string ShowAnim = "Text_Show";
    public const string FadeAnim = "Text_Fade";
    public static readonly Vector3 StartScale = new(0.01f, 0.01f, 1f);

    /// <summary>The text that shows the amount.</summary>
    public virtual Text? Label { get; protected set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Label = CachedTransform.GetComponentInChildren<Text>();
        var fade = CachedTransform.FindTween(FadeAnim);
        if (fade != null) fade.Completed = OnFaded;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        CachedTransform.RewindAllTweens();
        CachedTransform.LocalScale = StartScale;
        Fill(userData);
        KeepOnScreen();
        PlayShow();
    }

    protected virtual void PlayShow()
    {
        if (!CachedTransform.PlayTween(ShowAnim)) HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        CachedTransform.RewindAllTweens();
    }

    /// <summary>How big a label is measured when it is placed: its pop-in overshoots its full size by about this much.</summary>
    public const float PopScale = 1.15f;

    /// <summary>A label that would reach past the picture's edge is moved in (as big as it will be drawn while it pops in).</summary>
    protected void KeepOnScreen()
    {
        var keep = CachedTransform.GetComponent<Tidecrest.Framework.Scene.KeepOnScreen>();
        if (keep == null) return;
        var scale = CachedTransform.LocalScale;
        CachedTransform.LocalScale = new Vector3(PopScale, PopScale, 1f);
        keep.Clamp();
        CachedTransform.LocalScale = scale;
    }

    /// <summary>Fills the texts from the entity's record.</summary>
    protected abstract void Fill(object? userData);

    private void OnFaded()
    {
        if (IsShown) HideSelf();
    }

    /// <summary>Rises again from the start (the benchmark keeps its labels alive so).</summary>
    internal void Replay()
    {
        CachedTransform.RewindAllTweens();
        CachedTransform.LocalScale = StartScale;
        CachedTransform.PlayTween(ShowAnim);
    }

    /// <summary>"+" and the amount in the chosen notation.</summary>
    public static string Plus(BigInteger? amount) => "+" + NumberDisplay.Format(amount);

    /// <summary>"+" and a diamond count as a plain integer.</summary>
    public static string PlusCount(int count) => "+" + count.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The coins a dying small or mid fish pays.</summary>
public class DeadTip : TipLabel
{
    protected override void Fill(object? userData)
    {
        if (Label != null) Label.Value = Plus((userData as DeadTipData)?.Price);
    }
}

/// <summary>
/// The damage of a hit: a plain white number, or for a critical hit the critical damage inside a
/// starburst ("Frame_Critical").
/// </summary>
public class BloodReduceTip : TipLabel
{
    public const string DamagePath = "Text_Damage";
    public const string FramePath = "Frame_Critical";
    public const string CriticalPath = "Frame_Critical/Text_Critical";

    public Text? DamageText { get; private set; }
    public Node? CriticalFrame { get; private set; }
    public Text? CriticalText { get; private set; }
    public bool IsCritical { get; private set; }

    /// <summary>The text that shows this hit: the critical one for a critical hit.</summary>
    public override Text? Label
    {
        get => IsCritical ? CriticalText : DamageText;
        protected set { }
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        DamageText = CachedTransform.Find(DamagePath)?.GetComponent<Text>();
        CriticalFrame = CachedTransform.Find(FramePath);
        CriticalText = CachedTransform.Find(CriticalPath)?.GetComponent<Text>();
    }

    protected override void Fill(object? userData)
    {
        var d = userData as BloodReduceTipData;
        var critical = d?.Critical ?? BigInteger.Zero;
        IsCritical = critical > BigInteger.Zero;
        DamageText?.Node?.SetActive(!IsCritical);
        CriticalFrame?.SetActive(IsCritical);
        if (IsCritical)
        {
            if (CriticalText != null) CriticalText.Value = "-" + NumberDisplay.Format(critical);
        }
        else if (DamageText != null)
        {
            DamageText.Value = "-" + NumberDisplay.Format(d?.Blood);
        }
    }

    protected override void PlayShow()
    {
        if (!CachedTransform.RestartTween(ShowAnim)) HideSelf();
    }
}

/// <summary>The diamonds a fish paid. Its show ends its life (nothing else hides it).</summary>
public class DeadDiamondTip : TipLabel
{
    public Text? DiamondText => Label;

    protected override void Fill(object? userData)
    {
        int n = (userData as CommonEntityData)?.CommonData is int count ? count : 0;
        if (Label != null) Label.Value = PlusCount(n);
    }

    protected override void PlayShow()
    {
        if (!CachedTransform.PlayTween(ShowAnim, OnShown)) HideSelf();
    }

    private void OnShown()
    {
        if (IsShown) HideSelf();
    }
}

/// <summary>
/// The boss's coins: the amount counts up from 0 over 2.5 s, then the label fades and leaves. Its
/// leaving tells the boss (<see cref="BossTipEvent"/>) to pay its diamonds.
/// </summary>
public class DeadTipBoss : TipLabel
{
    public const float CountSeconds = 2.5f;

    public BigInteger CoinReward { get; private set; } = BigInteger.Zero;
    public Text? RewardText => Label;

    protected override void Fill(object? userData)
    {
        CoinReward = (userData as CommonEntityData)?.CommonData as BigInteger ?? BigInteger.Zero;
        // Placed for the whole amount, the widest it will read; the count starts from nothing.
        if (Label != null) Label.Value = Plus(CoinReward);
    }

    protected override void PlayShow()
    {
        if (Label != null) Label.Value = Plus(BigInteger.Zero);
        CachedTransform.PlayTween(ShowAnim);
        SoundExtension.PlaySound(Constant.Sound.TaskCoin);
        GameEntry.Routines.Start(CoinCo(CountSeconds), this);
    }

    /// <summary>The shown amount climbs in hundredths of the reward, linearly over <paramref name="duration"/> seconds.</summary>
    public IEnumerator CoinCo(float duration)
    {
        // The first frame shows nothing counted yet; each later frame adds its share.
        float elapsed = 0f;
        if (Label != null) Label.Value = Plus(BigInteger.Zero);
        yield return null;
        while (true)
        {
            elapsed += GameEntry.Framework.DeltaTime;
            if (elapsed >= duration) break;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            var n = CoinReward * new BigInteger((int)(t * 100f)) / new BigInteger(100);
            if (Label != null) Label.Value = Plus(n);
            yield return null;
        }
        if (Label != null) Label.Value = Plus(CoinReward);
        if (!CachedTransform.PlayTween(FadeAnim)) HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        GameEntry.Routines.StopAll(this);
        base.OnHide(isShutdown, userData);
        if (isShutdown) return;
        var e = GameEntry.Event.Acquire<BossTipEvent>();
        GameEntry.Event.Fire(this, e);
    }
}

/// <summary>
/// The coins a long combo paid: the label pops in, then rises ("Text_Move", chained after the show)
/// while its coins fly to the coin counter; it leaves 2 s after the rise began, or when its coins have
/// landed if they are still on the way.
/// </summary>
public class DeadTipCombo : TipLabel
{
    public const string MoveAnim = "Text_Move";
    public const float StaySeconds = 2f;
    /// <summary>How long the label waits beyond its stay for coins still in the air.</summary>
    public const float MaxFlightWait = 2f;

    public ParMove? Coins { get; private set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Coins = CachedTransform.GetComponentInChildren<ParMove>();
        var move = CachedTransform.FindTween(MoveAnim);
        if (move != null) move.Started = OnMoveStarted;
    }

    protected override void Fill(object? userData)
    {
        if (Label != null) Label.Value = Plus((userData as DeadTipData)?.Price);
    }

    private void OnMoveStarted()
    {
        if (!IsShown) return;
        if (Coins != null)
        {
            Coins.FlyType = ParMove.MoveType.FishCoin;
            var counter = (UIExtension.GetUIForm(UIFormId.GameForm) as GameForm)?.GetCoinTextTransform();
            if (counter != null) Coins.Play(counter);
            else
            {
                Coins.ClearTarget();
                Coins.Play();
            }
        }
        GameEntry.Routines.Start(HideLaterCo(), this);
    }

    private IEnumerator HideLaterCo()
    {
        yield return new WaitForSeconds(StaySeconds);
        float waited = 0f;
        while (Coins != null && Coins.Flying && waited < MaxFlightWait)
        {
            yield return WaitForEndOfFrame.Instance;
            waited += GameEntry.Framework.DeltaTime;
        }
        HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        GameEntry.Routines.StopAll(this);
        base.OnHide(isShutdown, userData);
    }
}
