using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

// The tools' entities and the treasure. What fish do when the tools touch them is the fish's own
// (Fish.OnHitted); each tool reads its duration and size from the player's level of it, lasts that
// long, and tells the fish with a ToolEvent when it ends.

/// <summary>Duration and size of a tool at the stored level; both 0 when the row is missing or unreadable.</summary>
public static class ToolEffect
{
    public static (float Duration, float Size, int Level) Of(DRUpgrade.UpCategory category)
    {
        int level = GameEntry.PersistentData.GetUpgradeLevel(category);
        var row = DRUpgrade.GetUpgradeRow(category, DRUpgrade.SectionType.ToolsSection, level);
        if (row == null)
        {
            Log.Warning("The upgrade table has no row for '{0}' at level {1}; the tool ends at once.", category, level);
            return (0f, 1f, level);
        }
        if (!Amounts.TryToolEffect(row, out float duration, out float size)) return (0f, 1f, level);
        return (Math.Max(0f, duration), size > 0f ? size : 1f, level);
    }

    internal static void FireToolEvent(object sender, ToolEvent.ToolType type, int toolId)
    {
        var e = GameEntry.Event.Acquire<ToolEvent>();
        e.EventType = type;
        e.ToolId = toolId;
        GameEntry.Event.Fire(sender, e);
    }
}

/// <summary>The electric net: a lightning web that grows where the sea was tapped; fish it touches are held still for its duration.</summary>
public class ShockNet : Entity
{
    public const string GrowAnim = "Net_In";
    public const string CrackleAnim = "Paralysis";

    private ParticleSystem? m_Sparks;

    /// <summary>Seconds the net lasts and the factor it grows to (read on show).</summary>
    public float Duration { get; private set; }
    public float Size { get; private set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Sparks = CachedTransform.GetComponentInChildren<ParticleSystem>();
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        CachedTransform.RewindAllTweens();
        (Duration, Size, _) = ToolEffect.Of(DRUpgrade.UpCategory.Electrified);
        if (m_Sparks != null)
        {
            m_Sparks.ShapeScale = new Vector2(Size, Size);
            m_Sparks.Clear();
            m_Sparks.Play();
        }
        StartRoutine(ShowCo(Duration));
        var grow = CachedTransform.FindTween(GrowAnim);
        if (grow != null && grow.Steps.Count > 0 && grow.Steps[0].Curve is { KeyCount: >= 2 } curve) curve.SetKey(1, 1f, Size);
        CachedTransform.PlayTween(GrowAnim);
        CachedTransform.RestartTween(CrackleAnim);
    }

    private IEnumerator ShowCo(float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            t += GameEntry.Framework.DeltaTime;
        }
        ToolEffect.FireToolEvent(this, ToolEvent.ToolType.EleNetTool, CachedTransform.InstanceId);
        HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        StopAllRoutines();
        CameraBase.Current?.StopShake();
        m_Sparks?.Stop();
        CachedTransform.RewindAllTweens();
    }
}

/// <summary>A laser beam from a fire-slot cannon to the tapped point: fish inside it take damage every frame.</summary>
public class Laser : Entity
{
    /// <summary>The beam's length scale when fully out: long enough to cross the whole sea.</summary>
    public const float FullLength = 50f;
    public const float ExtendSeconds = 0.5f;

    public LaserData? Data { get; private set; }
    public float Width { get; private set; }
    public float Duration { get; private set; }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as LaserData;
        CachedTransform.RewindAllTweens();
        var from = CachedTransform.Position;
        var target = Data?.TargetPoint ?? from + Vector3.UnitY;
        CachedTransform.LocalRotation = HeadingDegrees(new Vector2(from.X, from.Y), new Vector2(target.X, target.Y));
        (Duration, Width, _) = ToolEffect.Of(DRUpgrade.UpCategory.Laser);
        CachedTransform.LocalScale = new Vector3(Width, 0.1f, 1f);
        CachedTransform.PlayTween("Beam_Glow");
        StartRoutine(FireCo(ExtendSeconds));
    }

    /// <summary>The turn from straight up to the target: positive when the target lies to the left.</summary>
    public static float HeadingDegrees(Vector2 from, Vector2 target)
    {
        var d = target - from;
        if (d.LengthSquared() < 1e-10f) return 0f;
        float angle = MathF.Acos(Math.Clamp(d.Y / d.Length(), -1f, 1f)) * 180f / MathF.PI;
        return d.X < 0f ? angle : -angle;
    }

    private IEnumerator FireCo(float extendSeconds)
    {
        var start = CachedTransform.LocalScale;
        var end = new Vector3(Width, FullLength, 1f);
        float t = 0f;
        while (t < extendSeconds)
        {
            yield return WaitForEndOfFrame.Instance;
            t += GameEntry.Framework.DeltaTime;
            CachedTransform.LocalScale = Vector3.Lerp(start, end, Math.Min(1f, t / extendSeconds));
        }
        float held = 0f;
        while (held < Duration)
        {
            yield return WaitForEndOfFrame.Instance;
            held += GameEntry.Framework.DeltaTime;
        }
        var e = GameEntry.Event.Acquire<LaserEvent>();
        e.CannonId = Data?.CannonId ?? 0;
        GameEntry.Event.Fire(this, e);
        HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        StopAllRoutines();
        ToolEffect.FireToolEvent(this, ToolEvent.ToolType.LaserTool, CachedTransform.InstanceId);
        CameraBase.Current?.StopShake();
        CachedTransform.RewindAllTweens();
    }
}

/// <summary>The poison cloud: fish inside it are slowed, tinted and poisoned until it drifts away.</summary>
public class Radiation : Entity
{
    public const string ScaleAnim = "Radiator_Scale";

    private ParticleSystem? m_Bubbles;

    public float time { get; private set; }
    public float duration { get; private set; }
    public float Size { get; private set; }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Bubbles = CachedTransform.GetComponentInChildren<ParticleSystem>();
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        CachedTransform.RewindAllTweens();
        time = 0f;
        (duration, Size, int level) = ToolEffect.Of(DRUpgrade.UpCategory.PolluteWeak);
        float a = Size;
        var grow = CachedTransform.FindTween(ScaleAnim);
        if (grow != null && grow.Steps.Count > 0 && grow.Steps[0].Curve is { KeyCount: 4 } curve)
        {
            curve.SetKey(0, 0f, 0.5f * a);
            curve.SetKey(1, 0.5f, 1.05f * a);
            curve.SetKey(2, 0.75f, a);
            curve.SetKey(3, 1f, a);
        }
        CachedTransform.PlayTween(ScaleAnim);
        CachedTransform.RestartTween("Cloud_Swirl");
        if (m_Bubbles != null)
        {
            m_Bubbles.MaxParticles = 2 * level + 6;
            m_Bubbles.ShapeScale = new Vector2(2f * a, 1.5f * a);
            m_Bubbles.Clear();
            m_Bubbles.Play();
        }
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (time >= duration)
        {
            HideSelf();
            return;
        }
        time += elapseSeconds;
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_Bubbles?.Stop();
        CachedTransform.RewindAllTweens();
        ToolEffect.FireToolEvent(this, ToolEvent.ToolType.WeakTool, CachedTransform.InstanceId);
    }
}

/// <summary>A splash; nothing in the game shows it.</summary>
public class WaterDrop : Entity
{
    public const string ScaleAnim = "WaterDrop_Scale";
    public const string FadeAnim = "WaterDrop_Fade";

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        CachedTransform.RewindAllTweens();
        var fade = CachedTransform.FindTween(FadeAnim);
        if (fade != null) fade.Completed = HideSelf;
        CachedTransform.PlayTween(ScaleAnim);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        CachedTransform.RewindAllTweens();
    }
}
