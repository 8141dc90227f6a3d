using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// A floating label that rises, fades and leaves: the coins of a kill, a damage number, diamonds. This
/// is the plain label; the reward feedback builds its bursts and flights on top of it.
/// </summary>
public abstract class TipLabel : Entity
{
    public const string ShowAnim = "Text_Show";

    private Action? m_OnShown;

    public Text? Label { get; private set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Label = CachedTransform.GetComponentInChildren<Text>();
        m_OnShown = HideSelf;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        CachedTransform.RewindAllTweens();
        if (Label != null) Label.Value = TextOf(userData);
        if (!CachedTransform.PlayTween(ShowAnim, m_OnShown)) HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        CachedTransform.RewindAllTweens();
    }

    protected abstract string TextOf(object? userData);

    /// <summary>Rises again from the start (the benchmark keeps its labels alive so).</summary>
    internal void Replay()
    {
        CachedTransform.RewindAllTweens();
        CachedTransform.PlayTween(ShowAnim, m_OnShown);
    }
}

/// <summary>The coins a dying small or mid fish pays.</summary>
public class DeadTip : TipLabel
{
    protected override string TextOf(object? userData) => "+" + ((userData as DeadTipData)?.Price ?? BigInteger.Zero).CustomString();
}

/// <summary>The damage a hit dealt; a critical hit shows its critical damage.</summary>
public class BloodReduceTip : TipLabel
{
    protected override string TextOf(object? userData)
    {
        if (userData is not BloodReduceTipData d) return string.Empty;
        return d.Critical > BigInteger.Zero ? d.Critical.CustomString() + "!" : "-" + d.Blood.CustomString();
    }
}

/// <summary>The diamonds a poisoned fish paid.</summary>
public class DeadDiamondTip : TipLabel
{
    protected override string TextOf(object? userData) =>
        "+" + ((userData as CommonEntityData)?.CommonData is int n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0");
}

/// <summary>The coins and diamonds of the boss.</summary>
public class DeadTipBoss : TipLabel
{
    protected override string TextOf(object? userData) => "+" + ((userData as CommonEntityData)?.CommonData?.ToString() ?? string.Empty);
}

/// <summary>The coins a long combo paid.</summary>
public class DeadTipCombo : TipLabel
{
    protected override string TextOf(object? userData) => "+" + ((userData as DeadTipData)?.Price ?? BigInteger.Zero).CustomString();
}
