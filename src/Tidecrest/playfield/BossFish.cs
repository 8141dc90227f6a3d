using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// The chapter's boss. It swims the path of its template once, and that swim is the time limit of the
/// fight (shown beside its health bar). Killed before the path ends, it dies slowly: the camera shakes,
/// its coins count up, its diamonds fly to the counter, and 2.5 s later the kill is reported. When the
/// path ends first the boss leaves and the challenge has failed. The electric net holds the path (so
/// the fight lasts longer); the poison does not slow it.
/// </summary>
public class BossFish : Fish
{
    public const string PathAnim = "Boss_Path";
    public const string ScaleDieAnim = "Fish_ScaleDie";
    public const string RippleName = "P_Ripple";
    public const string TimerPath = "Canvas/Image_Time/Text_Time";
    public const string DiamondEffect = "Dead_Boss_Diamond";
    public const string GoldEffect = "P_Boss_Gold";
    /// <summary>Seconds from the diamond reward to the reported kill.</summary>
    public const float DeadSeconds = 2.5f;
    /// <summary>Below this many seconds left the timer turns red.</summary>
    public const int HurrySeconds = 10;
    /// <summary>Seconds the boss takes to rise into view at the start of its path, and to sink out of it at the end.</summary>
    public const float AppearSeconds = 1f;

    private static readonly Color s_TimerColor = Color.White;
    private static readonly Color s_HurryColor = Color.Hex("#FF5A4E");

    private EventHandler<GameEvent>? m_OnBossTip;
    private Action? m_OnPathDone;
    private Collider? m_Collider;
    private CanvasGroup? m_Group;
    private Text? m_TimerText;
    private int m_ShownSeconds = -1;
    private int? m_TipId;
    private bool m_Subscribed;
    private bool m_Shaking;
    private bool m_Refused;

    public bool Killed { get; private set; }
    /// <summary>The swim path of the template; its one playthrough is the time limit.</summary>
    public TweenAnimation? Path { get; private set; }
    public Node? PRipple { get; private set; }
    public Node? PBossGold { get; private set; }
    public TemplateAsset? DiamondTemplate { get; private set; }
    public Node? PDiamond { get; private set; }
    /// <summary>The template's death animation named by the fish row (<see cref="DRFish.DieAnimator"/>).</summary>
    public TweenAnimation? DieController { get; private set; }
    /// <summary>Seconds the whole path takes: the time limit.</summary>
    public float PathDuration { get; private set; }
    /// <summary>Seconds of the path swum so far (not counting pauses).</summary>
    public float PathElapsed { get; private set; }
    public float SecondsLeft => Math.Max(0f, PathDuration - PathElapsed);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_OnBossTip = OnBossTipEvent;
        m_OnPathDone = OnPathDone;
        m_Collider = CachedTransform.GetComponent<Collider>();
        m_Group = CachedTransform.GetComponent<CanvasGroup>();
        m_TimerText = CachedTransform.Find(TimerPath)?.GetComponent<Text>();
    }

    protected override void OnShow(object? userData)
    {
        Killed = false;
        m_Refused = false;
        m_TipId = null;
        m_ShownSeconds = -1;
        PathElapsed = 0f;
        base.OnShow(userData);
        if (m_Collider != null) m_Collider.Enabled = true;

        PRipple = CachedTransform.FindChild(RippleName);
        PRipple?.GetComponent<ParticleSystem>()?.Play();

        DieController = string.IsNullOrEmpty(DRFish?.DieAnimator) ? null : CachedTransform.FindTween(DRFish!.DieAnimator);
        DiamondTemplate = null;
        AssetLoadHelper.SharedInstance().LoadEffect(DiamondEffect, t => DiamondTemplate = t);

        if (!m_Subscribed)
        {
            GameEntry.Event.Subscribe(BossTipEvent.EventId, m_OnBossTip!);
            m_Subscribed = true;
        }

        Path = CachedTransform.FindTween(PathAnim);
        PathDuration = Path == null ? 0f : BossChallenge.DurationOf(Path);
        if (Path == null)
        {
            // The challenge checks the template before it starts; this only guards against a template changed since.
            Log.Warning("The boss '{0}' (fish {1}) has no swim path '{2}'; the challenge is called off.", CachedTransform.Name, DRFish?.Id ?? 0, PathAnim);
            m_Refused = true;
            HideSelf();
            return;
        }
        Path.Restart(m_OnPathDone);
        UpdateFacing();
        UpdateTimer();
        UpdatePresence();
        GameEntry.Routines.Start(KeepBarCo(), this);
    }

    /// <summary>
    /// Each frame, once the path has moved and turned the boss, its bar is set level above it again, so
    /// the bar and the clock are drawn where they belong and never slip under a control.
    /// </summary>
    private IEnumerator KeepBarCo()
    {
        while (true)
        {
            Look?.PlaceBar();
            yield return null;
        }
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        bool killed = Killed;
        base.OnHide(isShutdown, userData);
        if (m_Subscribed)
        {
            GameEntry.Event.Unsubscribe(BossTipEvent.EventId, m_OnBossTip!);
            m_Subscribed = false;
        }
        PBossGold?.Destroy();
        PBossGold = null;
        PDiamond?.Destroy();
        PDiamond = null;
        PRipple?.GetComponent<ParticleSystem>()?.Stop(true, true);
        if (m_Shaking) StopShake();
        m_TipId = null;
        if (isShutdown) return;
        if (m_Refused)
        {
            (UIExtension.GetUIForm(UIFormId.GameForm) as GameForm)?.BossRefused();
            return;
        }
        GameFormEvent.Fire(this, killed ? GameFormEvent.GameFormEventType.BossKilled : GameFormEvent.GameFormEventType.BossGone);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // The path's tween advances later in this frame by the same game time.
        if (Path != null && Path.IsPlaying) PathElapsed += elapseSeconds;
        UpdateFacing();
        UpdateTimer();
        UpdatePresence();
    }

    /// <summary>How much of the boss shows: it rises into view as its path begins and sinks out of it as the path ends.</summary>
    public float Presence => Easing.Evaluate(Ease.OutQuad, Math.Clamp(Math.Min(PathElapsed, SecondsLeft) / AppearSeconds, 0f, 1f));

    private void UpdatePresence()
    {
        // Once struck down the boss stays in view for its death.
        if (m_Group != null && !Killed) m_Group.Alpha = Presence;
    }

    /// <summary>Swims its path again from the start (the benchmark keeps its boss on the sea so).</summary>
    internal void SwimAgain()
    {
        if (Path == null || Killed) return;
        PathElapsed = 0f;
        Path.Restart(m_OnPathDone);
    }

    private void OnPathDone()
    {
        // The path ran out with the boss alive: it escapes.
        if (!Killed && IsShown) HideSelf();
    }

    /// <summary>The drawing stays back up: mirrored while the boss heads left.</summary>
    private void UpdateFacing()
    {
        if (Look == null || Killed) return;
        float heading = (CachedTransform.LocalRotation + 90f) * MathF.PI / 180f;
        float c = MathF.Cos(heading);
        if (c < -0.15f) Look.FaceLeft(true);
        else if (c > 0.15f) Look.FaceLeft(false);
    }

    private void UpdateTimer()
    {
        if (m_TimerText == null) return;
        int s = (int)SecondsLeft;
        if (s == m_ShownSeconds) return;
        m_ShownSeconds = s;
        m_TimerText.Value = Global.Countdown(s);
        m_TimerText.Color = s < HurrySeconds ? s_HurryColor : s_TimerColor;
    }

    // ---- health ----

    /// <summary>The health bar is shown full; the boss's health is its row's, whatever the level.</summary>
    public override void AssignBloodAndSlider()
    {
        var fill = CachedTransform.Find(SliderPath);
        BloodSlider = fill?.GetComponent<Image>();
        if (BloodSlider != null)
        {
            BloodSlider.FillAmount = 1f;
            for (var n = fill; n != null && n != CachedTransform; n = n.Parent) n.SetActive(true);
        }
        Blood = CurBlood = DRFish?.Blood ?? BigInteger.Zero;
        Look?.SetSortingLayer("Fish");
    }

    public override void OnHitted(Entity? entity)
    {
        base.OnHitted(entity);
        if (!Killed && entity is FishNet or Laser or Radiation) PlayReduceAnim();
    }

    /// <summary>The electric net holds the boss's path (and its ripple) for the net's duration.</summary>
    public override IEnumerator ElecNetEffectCo()
    {
        if (Killed) yield break;
        Path?.Pause();
        PRipple?.GetComponent<ParticleSystem>()?.Stop(true);
        PlayParalysis();
        yield return NetHold();
        if (Killed) yield break;
        StopParalysis();
        Path?.Play();
        PRipple?.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>The score times the boss earning factor (hundredths) and the earning boost.</summary>
    public override BigInteger GetScore() =>
        (DRFish?.Score ?? BigInteger.Zero) * new BigInteger(Amounts.Cut(Global.BFEarningFac, 2)) * new BigInteger(Global.DoubleEarning) / Amounts.PowerOfTen(2);

    // ---- death ----

    public override void PlayDeadAnim()
    {
        // A boss that has left (or is leaving) can not be struck down any more.
        if (!IsShown) return;
        base.PlayDeadAnim();
        if (Killed) return;
        Global.SDK.Vibrate();
        if (m_Collider != null) m_Collider.Enabled = false;
        SoundExtension.PlaySound(Constant.Sound.BFDead);
        CachedTransform.Find("Canvas")?.SetActive(false);
        PRipple?.GetComponent<ParticleSystem>()?.Stop(true);
        Killed = true;
        DeadPlaying = true;
        if (Look != null) Look.Liveliness = 0.35f;
        var camera = CameraBase.Current;
        if (camera != null)
        {
            camera.Shake();
            m_Shaking = true;
        }
        DieController?.Restart();
        // Paused, the path never completes: a boss killed on the path's last frame counts as killed.
        Path?.Pause();

        var position = CachedTransform.Position;
        AssetLoadHelper.SharedInstance().LoadEffect(GoldEffect, template =>
        {
            if (!IsShown || !Killed || PBossGold != null) return;
            PBossGold = MakeEffect(template, GoldEffect, position);
            var ps = PBossGold?.GetComponent<ParticleSystem>();
            var coins = PBossGold?.GetComponent<ParMove>();
            var counter = MainForm()?.GetCoinTextTransform();
            if (coins != null && counter != null)
            {
                coins.FlyType = ParMove.MoveType.FishCoin;
                coins.Play(counter);
            }
            else
            {
                ps?.Play();
            }
        });
        CachedTransform.RestartTween(ScaleDieAnim);

        // The win first: a flash and the banner; the reward the kill earned shows once the banner is in.
        MainForm()?.CelebrateBossKill();
        GameEntry.Routines.Start(ShowRewardCo(ScoreAtDeath(), position), this);
    }

    /// <summary>How long after the kill the boss's coins appear: the banner has come in by then.</summary>
    public const float RewardAfterSeconds = 0.8f;

    private IEnumerator ShowRewardCo(BigInteger reward, Vector3 position)
    {
        float t = 0f;
        while (t < RewardAfterSeconds)
        {
            yield return WaitForEndOfFrame.Instance;
            t += GameEntry.Framework.DeltaTime;
        }
        if (!IsShown || !Killed) yield break;
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        m_TipId = id;
        EntityExtension.ShowDeadTipBoss(GameEntry.Entity, new CommonEntityData(id, Constant.EntityConst.DeadTipBoss)
        {
            CommonData = reward,
            Position = position,
        });
    }

    /// <summary>The coin label has counted up and gone: the diamonds are paid and fly to their counter.</summary>
    private void OnBossTipEvent(object? sender, GameEvent e)
    {
        if (sender is not DeadTipBoss tip || m_TipId == null || tip.Id != m_TipId.Value || !IsShown) return;
        m_TipId = null;
        int count = DRFish?.ExtraCount ?? 0;
        var position = CachedTransform.Position;
        if (DiamondTemplate != null) PDiamond = MakeEffect(DiamondTemplate, DiamondEffect, position);
        else Log.Warning("The effect '{0}' is not loaded; the boss's diamonds are paid without it.", DiamondEffect);
        var save = GameEntry.PersistentData;
        if (count > 0) save.SetDiamondCount(Math.Max(0, save.GetDiamondCount()) + count);
        if (PDiamond != null)
        {
            foreach (var ps in PDiamond.GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
            var text = PDiamond.GetComponentInChildren<Text>();
            if (text != null) text.Value = TipLabel.PlusCount(count);
            PDiamond.RestartTween(TipLabel.ShowAnim);
            var gems = PDiamond.GetComponentInChildren<ParMove>();
            var form = MainForm();
            var counter = form?.GetDiamondTextTransform() ?? form?.GetCoinTextTransform();
            if (gems != null && counter != null)
            {
                gems.FlyType = ParMove.MoveType.FishDiamond;
                gems.Play(counter);
            }
        }
        GameEntry.Routines.Start(DeadCo(), this);
    }

    /// <summary>The shake ends; 2.5 s later the kill is reported (the sea pays the coins) and the boss leaves.</summary>
    public IEnumerator DeadCo()
    {
        StopShake();
        float t = 0f;
        while (t < DeadSeconds)
        {
            yield return WaitForEndOfFrame.Instance;
            t += GameEntry.Framework.DeltaTime;
        }
        Fire(FishEventType.FishKilled);
        HideSelf();
    }

    private void StopShake()
    {
        m_Shaking = false;
        CameraBase.Current?.StopShake();
    }

    private Node? MakeEffect(TemplateAsset template, string name, Vector3 position)
    {
        try
        {
            var copy = template.Instantiate();
            copy.Name = name;
            copy.SetParent(CachedTransform.Parent ?? CachedTransform);
            copy.Position = new Vector3(position.X, position.Y, 0f);
            copy.SetActive(true);
            return copy;
        }
        catch (Exception ex)
        {
            Log.Warning("Can not make the effect '{0}': {1}", name, ex.Message);
            return null;
        }
    }

    private static GameForm? MainForm() => UIExtension.GetUIForm(UIFormId.GameForm) as GameForm;
}

/// <summary>
/// Whether a boss level can be fought: its row must name a boss fish of the fish table whose entity
/// type has a boss template with a swim path. Each problem is reported once a run, naming the row.
/// </summary>
public static class BossChallenge
{
    /// <summary>Boss templates live beside the fish templates under this folder, one per fish model.</summary>
    public const string AssetPrefix = "Boss/";
    /// <summary>The notice shown when a boss can not be fought.</summary>
    public const string RefusedTerm = "Tips_BossUnavailable";

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): what was reported, and the path lengths read.</summary>
    internal sealed class RunFields
    {
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float?> PathSeconds = new(StringComparer.Ordinal);
        public object? Templates;
    }

    private static RunFields F => GameContext.Current.Bosses;

    /// <summary>The asset of a boss template for an entity type's model.</summary>
    public static string TemplateAsset(string entityAssetName) => AssetUtility.GetEntityAsset(AssetPrefix + entityAssetName);

    /// <summary>The boss of the level, or null (reported) when it can not be fought.</summary>
    public static DRFish? Check(DRChapter? chapter)
    {
        if (chapter == null) return null;
        var boss = GameEntry.DataTable?.GetDataTable<DRFish>()?.GetDataRow(chapter.BFish);
        if (boss == null || boss.Type != DRFish.FishType.BossFish)
        {
            Report($"chapter {chapter.Id}", "Table 'Chapter' row {0} column 11 (BFish): '{1}' names no boss fish of the table 'Fish'; the boss challenge of level {2} is refused.",
                chapter.Id, chapter.BFish, FormatLevel(chapter.Id));
            return null;
        }
        var entity = GameEntry.DataTable?.GetDataTable<DREntity>()?.GetDataRow(boss.EntityId);
        if (entity == null)
        {
            Report($"fish {boss.Id}", "Table 'Fish' row {0} column 2 (EntityId): the entity type {1} has no row in the table 'Entity'; the boss challenge of level {2} is refused.",
                boss.Id, boss.EntityId, FormatLevel(chapter.Id));
            return null;
        }
        if (PathSeconds(entity.AssetName) == null)
        {
            Report($"fish {boss.Id}", "Table 'Fish' row {0} column 2 (EntityId): the model '{1}' has no boss template with a swim path; the boss challenge of level {2} is refused.",
                boss.Id, entity.AssetName, FormatLevel(chapter.Id));
            return null;
        }
        return boss;
    }

    /// <summary>The time limit of the level's boss in seconds, or null when it can not be fought.</summary>
    public static float? TimeLimit(DRChapter? chapter)
    {
        var boss = Check(chapter);
        if (boss == null) return null;
        var entity = GameEntry.DataTable.GetDataTable<DREntity>()!.GetDataRow(boss.EntityId)!;
        return PathSeconds(entity.AssetName);
    }

    /// <summary>Seconds of the swim path of a model's boss template; null without template or path.</summary>
    public static float? PathSeconds(string entityAssetName)
    {
        var templates = GameEntry.Framework?.Templates;
        if (templates == null) return null;
        if (!ReferenceEquals(templates, F.Templates))
        {
            F.PathSeconds.Clear();
            F.Templates = templates;
        }
        if (F.PathSeconds.TryGetValue(entityAssetName, out var known)) return known;
        float? seconds = null;
        var asset = TemplateAsset(entityAssetName);
        if (templates.Has(asset))
        {
            try
            {
                var node = templates.Instantiate(asset);
                var path = node?.FindTween(BossFish.PathAnim);
                if (path != null && path.Steps.Exists(s => s.Property == TweenProperty.Path)) seconds = DurationOf(path);
                node?.Destroy();
            }
            catch (Exception ex)
            {
                Log.Warning("The boss template '{0}' could not be made: {1}", asset, ex.Message);
            }
        }
        F.PathSeconds[entityAssetName] = seconds;
        return seconds;
    }

    /// <summary>How long an animation plays from start to end (its longest step, delays and loops included).</summary>
    public static float DurationOf(TweenAnimation animation)
    {
        float longest = 0f;
        foreach (var s in animation.Steps)
            longest = Math.Max(longest, s.Delay + s.Duration * Math.Max(1, s.Loops));
        return longest;
    }

    private static string FormatLevel(int id) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", id / 100, id % 100);

    private static void Report(string key, string format, params object[] args)
    {
        if (F.Reported.Add(key + "|" + format)) Log.Warning(format, args);
    }
}
