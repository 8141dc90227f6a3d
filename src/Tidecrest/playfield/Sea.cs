using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The picture of one chapter's sea: it fades in over half a second when shown, and fades out and
/// leaves when the chapter changes. The alphas it fades to are the template's, taken once, so a sea
/// that is shown again after fading out comes back whole.
/// </summary>
public sealed class Sea : Entity
{
    public const float FadeSeconds = 0.5f;

    private readonly List<SpriteRenderer> m_SrList = new();
    private readonly Dictionary<SpriteRenderer, float> m_AlphaList = new(ReferenceEqualityComparer.Instance);
    private float m_Elapsed;
    private int m_Fading; // 1 in, -1 out, 0 still
    private SeaAmbience? m_Ambience;

    public IReadOnlyList<SpriteRenderer> SrList => m_SrList;
    public IReadOnlyDictionary<SpriteRenderer, float> AlphaList => m_AlphaList;
    public bool FadingOut => m_Fading < 0;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_SrList.AddRange(CachedTransform.GetComponentsInChildren<SpriteRenderer>());
        foreach (var sr in m_SrList) m_AlphaList[sr] = sr.Color.A;
        m_Ambience = CachedTransform.GetComponentInChildren<SeaAmbience>();
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        foreach (var sr in m_SrList) sr.Color = sr.Color.WithAlpha(0f);
        if (m_Ambience != null) m_Ambience.Fade = 0f;
        m_Elapsed = 0f;
        m_Fading = 1;
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.SeaShown;
        e.ExtraData = null;
        GameEntry.Event.Fire(this, e);
    }

    /// <summary>Fades the sea out over half a second, then hides it.</summary>
    public void FadeOut()
    {
        m_Elapsed = 0f;
        m_Fading = -1;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_Fading == 0) return;
        m_Elapsed += elapseSeconds;
        float k = Math.Clamp(m_Elapsed / FadeSeconds, 0f, 1f);
        foreach (var sr in m_SrList)
        {
            float full = m_AlphaList[sr];
            sr.Color = sr.Color.WithAlpha(m_Fading > 0 ? full * k : full * (1f - k));
        }
        if (m_Ambience != null) m_Ambience.Fade = m_Fading > 0 ? k : 1f - k;
        if (k < 1f) return;
        bool outDone = m_Fading < 0;
        m_Fading = 0;
        if (outDone) HideSelf();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_Fading = 0;
        if (isShutdown) return;
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.SeaHidden;
        e.ExtraData = null;
        GameEntry.Event.Fire(this, e);
    }
}
