using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

// The three tools (electric net, laser, poison) down the right side of the main screen and the four
// timed offers (diamond bonus, double bullet, double earning, more fish) down the left. Every timer
// keeps its start time in the save and counts from it, so it goes on across restarts.
public sealed partial class GameForm
{
    // ---- layout (set by the template) ----
    public Button? ElecToolButton { get; set; }
    public Image? ElecToolImage { get; set; }
    public Node? ElecCircle { get; set; }
    public Text? ElecCdText { get; set; }
    public Node? EleCdBlock { get; set; }
    public Button? LaserToolButton { get; set; }
    public Image? LaserToolImage { get; set; }
    public Node? LaserCircle { get; set; }
    public Text? LaserCDText { get; set; }
    public Node? LaserCDBlock { get; set; }
    public Button? WeakToolButton { get; set; }
    public Image? WeakToolImage { get; set; }
    public Node? WeakCircle { get; set; }
    public Text? WeakCDText { get; set; }
    public Node? WeakCDBlock { get; set; }

    public Button? DiamondBonusButton { get; set; }
    public Button? FireDurationButton { get; set; }
    public Image? FireDurationSlider { get; set; }
    public Text? FireDurationText { get; set; }
    public Button? DoubleEarningButton { get; set; }
    public Image? DoubleEarningSlider { get; set; }
    public Text? DoubleEarningText { get; set; }
    public Button? MoreFishButton { get; set; }
    public Image? MoreFishSlider { get; set; }
    public Text? MoreFishText { get; set; }

    /// <summary>Where an armed tool will land: it follows the pointer over the sea until the tool is released.</summary>
    public Node? TargetRing { get; set; }

    /// <summary>The diamond flight of the diamond bonus: made on first use, gone when the screen closes.</summary>
    public Node? DiamondExchange { get; private set; }

    // ---- tools ----

    /// <summary>One tool's controls, its stored start and its running cool-down.</summary>
    public sealed class ToolState
    {
        public ToolState(int number, DRUpgrade.UpCategory category, string startKey, int analyticsId)
        {
            Number = number;
            Category = category;
            StartKey = startKey;
            AnalyticsId = analyticsId;
        }

        public int Number { get; }
        public DRUpgrade.UpCategory Category { get; }
        public string StartKey { get; }
        public int AnalyticsId { get; }
        public Button? Button { get; internal set; }
        public Image? Icon { get; internal set; }
        public Node? Circle { get; internal set; }
        public Text? CdText { get; internal set; }
        public Node? CdBlock { get; internal set; }
        /// <summary>Cool-down length in seconds, read from the tool's upgrade row.</summary>
        public int Cd { get; internal set; }
        public Routine? Co { get; internal set; }
        public bool Shown => Button != null && Button.Transform.ActiveSelf;
        /// <summary>Ready: shown and its cooling cover hidden.</summary>
        public bool Ready => Shown && !(CdBlock?.ActiveSelf ?? false);
        public bool Armed => Number switch { 1 => Global.ElecToolReady, 2 => Global.LaserToolReady, _ => Global.WeakToolReady };
        /// <summary>Seconds of cool-down left as the routine counts them.</summary>
        public float Left { get; internal set; }
        /// <summary>The glow and the "tap the sea" tag of the armed tool (set by the template).</summary>
        public Node? ArmedGlow { get; internal set; }
        public Node? ArmedTip { get; internal set; }
    }

    private readonly ToolState[] m_Tools =
    {
        new(1, DRUpgrade.UpCategory.Electrified, PersistentDataComponent.kElecNetSetTime, 12),
        new(2, DRUpgrade.UpCategory.Laser, PersistentDataComponent.kLaserSetTime, 13),
        new(3, DRUpgrade.UpCategory.PolluteWeak, PersistentDataComponent.kWeakSetTime, 14),
    };

    public IReadOnlyList<ToolState> Tools => m_Tools;
    public ToolState ElecTool => m_Tools[0];
    public ToolState LaserTool => m_Tools[1];
    public ToolState WeakTool => m_Tools[2];

    public int ElecCD => m_Tools[0].Cd;
    public int LaserCD => m_Tools[1].Cd;
    public int WeakCD => m_Tools[2].Cd;
    public Routine? ElecCDCo => m_Tools[0].Co;
    public Routine? LaserCDCo => m_Tools[1].Co;
    public Routine? WeakCDCo => m_Tools[2].Co;

    /// <summary>A tool by its number (1 net, 2 laser, anything else the poison).</summary>
    public ToolState ToolByNumber(int number) => number switch { 1 => m_Tools[0], 2 => m_Tools[1], _ => m_Tools[2] };

    public static int ToolNumberOf(DRUpgrade.UpCategory category) => category switch
    {
        DRUpgrade.UpCategory.Electrified => 1,
        DRUpgrade.UpCategory.Laser => 2,
        _ => 3,
    };

    public static string StartKeyOf(int toolNumber) => toolNumber switch
    {
        1 => PersistentDataComponent.kElecNetSetTime,
        2 => PersistentDataComponent.kLaserSetTime,
        _ => PersistentDataComponent.kWeakSetTime,
    };

    public static DRUpgrade.UpCategory CategoryOf(int toolNumber) => toolNumber switch
    {
        1 => DRUpgrade.UpCategory.Electrified,
        2 => DRUpgrade.UpCategory.Laser,
        _ => DRUpgrade.UpCategory.PolluteWeak,
    };

    /// <summary>
    /// A tool's cool-down in seconds: the field after the ';' of its upgrade row at the stored level.
    /// 0 (and a warning) when the row is missing or the field is not a whole number.
    /// </summary>
    public static int GetToolCDTime(DRUpgrade.UpCategory category)
    {
        int level = GameEntry.PersistentData.GetUpgradeLevel(category);
        var row = DRUpgrade.GetUpgradeRow(category, DRUpgrade.SectionType.ToolsSection, level);
        if (row == null)
        {
            Log.Warning("The upgrade table has no row for '{0}' at level {1}; the tool has no cool-down.", category, level);
            return 0;
        }
        var parts = row.Effect.Split(';');
        if (parts.Length >= 2 && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int cd) && cd >= 0) return cd;
        Log.Warning("The upgrade '{0}' has the effect '{1}', which names no cool-down after its ';'.", row.Id, row.Effect);
        return 0;
    }

    private void OpenTools()
    {
        m_Tools[0].Button = ElecToolButton; m_Tools[0].Icon = ElecToolImage; m_Tools[0].Circle = ElecCircle; m_Tools[0].CdText = ElecCdText; m_Tools[0].CdBlock = EleCdBlock;
        m_Tools[1].Button = LaserToolButton; m_Tools[1].Icon = LaserToolImage; m_Tools[1].Circle = LaserCircle; m_Tools[1].CdText = LaserCDText; m_Tools[1].CdBlock = LaserCDBlock;
        m_Tools[2].Button = WeakToolButton; m_Tools[2].Icon = WeakToolImage; m_Tools[2].Circle = WeakCircle; m_Tools[2].CdText = WeakCDText; m_Tools[2].CdBlock = WeakCDBlock;
        // The beams of the laser are entities of the sea.
        CannonUIItem.ShowLaser ??= data => EntityExtension.ShowLaser(GameEntry.Entity, data);
        foreach (var t in m_Tools)
        {
            t.Co = null;
            t.Left = 0f;
            t.ArmedGlow = t.Button?.Transform.FindChild(ToolsTemplate.ArmedGlowName);
            t.ArmedTip = t.Button?.Transform.FindChild(ToolsTemplate.ArmedTipName);
            t.ArmedGlow?.SetActive(false);
            t.ArmedTip?.SetActive(false);
            var tool = t;
            PopupButtons.Wire(t.Button, () => OnToolButton(tool));
            if (UpdateTool(t)) InitToolUI(t);
        }
        foreach (var o in m_Offers) o.Co = null;
        PopupButtons.Wire(DiamondBonusButton, () => OpenScreen(UIFormId.DiamondExchange));
        PopupButtons.Wire(FireDurationButton, () => OpenScreen(UIFormId.DoubleBullet));
        PopupButtons.Wire(DoubleEarningButton, () => OpenScreen(UIFormId.DoubleEarningForm));
        PopupButtons.Wire(MoreFishButton, () => OpenScreen(UIFormId.MoreFishForm));
        InitDiamondBonus();
        InitFireDuration();
        InitDoubleEarning();
        InitMoreFish();
    }

    private void CloseTools()
    {
        // The screen's routines stop with it; their effects must not outlive them.
        foreach (var o in m_Offers) o.Effect(false);
        DiamondExchange?.Destroy();
        DiamondExchange = null;
    }

    public bool UpdateElecNet() => UpdateTool(m_Tools[0]);
    public bool UpdateLaser() => UpdateTool(m_Tools[1]);
    public bool UpdateWeak() => UpdateTool(m_Tools[2]);
    public void InitElecNetUI() => InitToolUI(m_Tools[0]);
    public void InitLaserUI() => InitToolUI(m_Tools[1]);
    public void InitWeakUI() => InitToolUI(m_Tools[2]);
    public IEnumerator ElecGoCo(float passed) => ToolGoCo(m_Tools[0], passed);
    public IEnumerator LaserGoCo(float passed) => ToolGoCo(m_Tools[1], passed);
    public IEnumerator WeakGoCo(float passed) => ToolGoCo(m_Tools[2], passed);

    /// <summary>Shows the tool's button once it has a level in force (hidden below); true when shown.</summary>
    private bool UpdateTool(ToolState t)
    {
        if (t.Button == null) return false;
        int level = DRUpgrade.GetEffectiveLevel(t.Category, out _);
        if (level < 1)
        {
            t.Button.Transform.SetActive(false);
            return false;
        }
        t.Button.Transform.SetActive(true);
        t.Circle?.SetActive(true);
        if (t.CdText != null) t.CdText.Value = string.Empty;
        t.CdBlock?.SetActive(false);
        t.Cd = GetToolCDTime(t.Category);
        if (t.Number == 1) StartRoutine(CheckToolGuideCo(0.2f));
        return true;
    }

    private IEnumerator CheckToolGuideCo(float delay)
    {
        yield return new WaitForSeconds(delay);
        CheckToolGuide();
    }

    /// <summary>Resumes a shown tool's cool-down from its stored start (or shows it ready).</summary>
    private void InitToolUI(ToolState t)
    {
        if (!t.Shown) return;
        var save = GameEntry.PersistentData;
        double e = save.SecondsSince(save.GetTimerStart(t.StartKey));
        if (e > t.Cd)
        {
            if (t.CdText != null) t.CdText.Value = string.Empty;
            t.CdBlock?.SetActive(false);
            t.Circle?.SetActive(true);
            t.Left = 0f;
            return;
        }
        StartToolCooldown(t, (float)e);
    }

    private void StartToolCooldown(ToolState t, float passed)
    {
        if (t.Co != null) StopRoutine(t.Co);
        t.Co = StartRoutine(ToolGoCo(t, passed));
    }

    private IEnumerator ToolGoCo(ToolState t, float passed)
    {
        t.CdBlock?.SetActive(true);
        t.Circle?.SetActive(false);
        float time = passed;
        t.Left = Math.Max(0f, t.Cd - time);
        while (time < t.Cd)
        {
            time += GameEntry.Framework.DeltaTime;
            t.Left = Math.Max(0f, t.Cd - time);
            if (t.CdText != null) t.CdText.Value = Global.Countdown(t.Left);
            yield return WaitForEndOfFrame.Instance;
        }
        t.Left = 0f;
        t.CdBlock?.SetActive(false);
        t.Circle?.SetActive(true);
        if (t.CdText != null) t.CdText.Value = string.Empty;
        t.Co = null;
    }

    private void OnToolButton(ToolState t)
    {
        var guide = GuideHelper.Instance;
        if (t.Ready)
        {
            if (t.Number == 1 && guide.GetCurrentStep() == GuideStep.UseTool) guide.GuideToolTip();
            if (t.Number == 2)
                foreach (var slot in FireSlotList) slot.Cannon?.ResetAngle();
            SetArmed(t.Number, true);
            if (t.Button != null) t.Button.Interactable = false;
            t.Circle?.SetActive(false);
            var sdk = Global.SDK;
            sdk.ToolItem.TC_Id = t.AnalyticsId;
            sdk.ToolItem.TC_Chap = GameEntry.PersistentData.GetCurrentLevelString();
            sdk.SendEvent(SDKStatisticsEventType.ToolItem);
            return;
        }
        OpenScreen(UIFormId.ReduceCDForm, new Pair<int, string>(t.Number, t.Icon?.Sprite ?? string.Empty));
        if (t.Number == 1 && guide.GetCurrentStep() == GuideStep.ToolCDGuide) guide.PassGuide(GuideStep.ToolCDGuide);
    }

    private static void SetArmed(int number, bool armed)
    {
        switch (number)
        {
            case 1: Global.ElecToolReady = armed; break;
            case 2: Global.LaserToolReady = armed; break;
            default: Global.WeakToolReady = armed; break;
        }
    }

    /// <summary>The sea used the armed tool: it cools down from now.</summary>
    private void OnToolReleased(ToolState t)
    {
        if (t.Button != null) t.Button.Interactable = true;
        GameEntry.PersistentData.SetDateValue(t.StartKey, GameEntry.Clock.Now);
        t.Cd = GetToolCDTime(t.Category);
        StartToolCooldown(t, 0f);
        if (t.Number == 1 && GuideHelper.Instance.GetCurrentStep() == GuideStep.ToolCDGuide) GuideHelper.Instance.Guide(GuideStep.ToolCDGuide);
        // No cannon on a fire slot means no beam whose end would stop the shake the release started.
        if (t.Number == 2 && !FireSlotList.Any(s => s.Cannon != null)) CameraBase.Current?.StopShake();
    }

    /// <summary>The cool-down ends at once (paid on the reduce screen).</summary>
    private void OnReduceCD(int number)
    {
        var t = ToolByNumber(number);
        if (t.Co != null) StopRoutine(t.Co);
        t.Co = null;
        GameEntry.PersistentData.SetDateValue(t.StartKey, DateTime.MinValue);
        InitToolUI(t);
    }

    private void OnToolLevelup(ToolState t)
    {
        t.Cd = GetToolCDTime(t.Category);
        if (!t.Shown && UpdateTool(t)) InitToolUI(t);
    }

    /// <summary>After a level pass: a tool whose button is still hidden may have opened.</summary>
    private void RefreshHiddenTools()
    {
        foreach (var t in m_Tools)
            if (!t.Shown && UpdateTool(t)) InitToolUI(t);
    }

    /// <summary>
    /// What each tool's button shows this frame: armed, it glows and its tag says to tap the sea; cooling,
    /// its icon stays in sight, desaturated, under a dark sector for the time still to wait.
    /// </summary>
    private void UpdateToolLooks()
    {
        foreach (var t in m_Tools)
        {
            if (!t.Shown) continue;
            bool armed = t.Armed;
            if (t.ArmedGlow != null && t.ArmedGlow.ActiveSelf != armed) t.ArmedGlow.SetActive(armed);
            if (t.ArmedTip != null && t.ArmedTip.ActiveSelf != armed)
            {
                t.ArmedTip.SetActive(armed);
                if (armed) t.ArmedTip.RestartTween(ToolsTemplate.ArmedTipIn);
            }
            bool cooling = t.CdBlock?.ActiveSelf ?? false;
            if (t.Icon != null) t.Icon.Greyed = cooling;
            if (cooling && t.CdBlock!.GetComponent<Image>() is { } dial)
                dial.FillAmount = t.Cd > 0 ? Math.Clamp(1f - t.Left / t.Cd, 0.001f, 1f) : 1f;
        }
    }

    /// <summary>The tint of each tool's target ring: the net's blue, the laser's pink, the poison's green.</summary>
    private static readonly Color[] s_RingTints = { Color.Hex("#9FD8FF"), Color.Hex("#FFB3E0"), Color.Hex("#B8F28C") };

    /// <summary>
    /// While a tool is armed, the target ring stands where the pointer is over the sea (not over a control,
    /// not outside the picture); it goes once the tool is released.
    /// </summary>
    private void UpdateTargetRing()
    {
        if (TargetRing == null) return;
        ToolState? armed = null;
        foreach (var t in m_Tools) if (t.Shown && t.Armed) { armed = t; break; }
        var input = GameEntry.Framework.Input;
        var camera = GameEntry.Camera;
        var at = input.ScreenPosition;
        bool show = armed != null && at.X >= 0f && at.Y >= 0f && at.X <= camera.ScreenWidth && at.Y <= camera.ScreenHeight
            && !input.IsPointerOverUI();
        if (TargetRing.ActiveSelf != show)
        {
            TargetRing.SetActive(show);
            if (show)
            {
                TargetRing.SetAsLastSibling();
                var tint = s_RingTints[Math.Clamp(armed!.Number - 1, 0, s_RingTints.Length - 1)];
                foreach (var img in TargetRing.Find("Spin")?.GetComponentsInChildren<Image>() ?? new List<Image>())
                {
                    if (img.OutlineWidth > 0f) img.OutlineColor = tint;
                    else img.Color = tint;
                }
            }
        }
        if (show) TargetRing.Position = new Vector3(input.CanvasPosition, 0f);
    }

    /// <summary>The tutorial's hook: while its step is the tool step, it is asked to point at the electric net.</summary>
    public void CheckToolGuide()
    {
        var guide = GuideHelper.Instance;
        if (guide.GetCurrentStep() == GuideStep.UseTool) guide.Guide(GuideStep.UseTool);
    }

    /// <summary>Where a tool's button is (canvas space): the laser's, the electric net's, else the poison's.</summary>
    public Vector3 GetToolButtonPosition(DRUpgrade.UpCategory category)
    {
        var button = category switch
        {
            DRUpgrade.UpCategory.Laser => LaserToolButton,
            DRUpgrade.UpCategory.Electrified => ElecToolButton,
            _ => WeakToolButton,
        };
        return button?.Transform.Position ?? Vector3.Zero;
    }

    // ---- offers ----

    /// <summary>One timed offer: its button, fill and time text, its length parameter and its stored start.</summary>
    public sealed class OfferState
    {
        public OfferState(string name, string lengthParam, string startKey, Action<bool> effect)
        {
            Name = name;
            LengthParam = lengthParam;
            StartKey = startKey;
            Effect = effect;
        }

        public string Name { get; }
        public string LengthParam { get; }
        public string StartKey { get; }
        public Action<bool> Effect { get; }
        public Button? Button { get; internal set; }
        public Image? Slider { get; internal set; }
        public Text? Text { get; internal set; }
        public int Length { get; internal set; }
        public Routine? Co { get; internal set; }
        /// <summary>Seconds left as the routine counts them; 0 when idle.</summary>
        public float Left { get; internal set; }
        public bool Running => Co != null && !Co.IsDone;
    }

    private readonly OfferState[] m_Offers =
    {
        new("diamond_bonus", "DiamondExchange_CDTime", PersistentDataComponent.kDiamondBonusTime, _ => { }),
        new("double_bullet", "DoubleBullet_Duration", PersistentDataComponent.kDoubleBulletSetTime, on => Global.ShortFireDuration = on),
        new("double_earning", "DoubleIncome_Duration", PersistentDataComponent.kEarningSetTime, on => Global.DoubleEarning = on ? 2 : 1),
        new("more_fish", "DoubleFish_Duration", PersistentDataComponent.kMoreFishSetTime, on => Global.MoreFish = on),
    };

    public IReadOnlyList<OfferState> Offers => m_Offers;
    public OfferState DiamondBonus => m_Offers[0];
    public OfferState FireDuration => m_Offers[1];
    public OfferState DoubleEarningOffer => m_Offers[2];
    public OfferState MoreFishOffer => m_Offers[3];

    public int DiamondCd => m_Offers[0].Length;
    public int FireDCd => m_Offers[1].Length;
    public int DoubleCd => m_Offers[2].Length;
    public int MoreFishCd => m_Offers[3].Length;

    public void InitDiamondBonus()
    {
        var o = m_Offers[0];
        o.Button = DiamondBonusButton;
        o.Length = ParamHelper.GetInt(o.LengthParam);
        double e = Elapsed(o);
        if (e >= o.Length)
        {
            o.Left = 0f;
            if (o.Button != null)
            {
                o.Button.Transform.SetActive(true);
                o.Button.Interactable = true;
                o.Button.Transform.RestartTween("Fade");
            }
            return;
        }
        StartOffer(o, DiamondBonusCo((float)e));
    }

    public void InitFireDuration() => InitBoost(m_Offers[1], FireDurationButton, FireDurationSlider, FireDurationText);
    public void InitDoubleEarning() => InitBoost(m_Offers[2], DoubleEarningButton, DoubleEarningSlider, DoubleEarningText);
    public void InitMoreFish() => InitBoost(m_Offers[3], MoreFishButton, MoreFishSlider, MoreFishText);

    public IEnumerator FireDurationCo(float passed) => BoostCo(m_Offers[1], passed);
    public IEnumerator DoubleEarningCo(float passed) => BoostCo(m_Offers[2], passed);
    public IEnumerator MoreFishCo(float passed) => BoostCo(m_Offers[3], passed);

    private static double Elapsed(OfferState o)
    {
        var save = GameEntry.PersistentData;
        return save.SecondsSince(save.GetTimerStart(o.StartKey));
    }

    private void InitBoost(OfferState o, Button? button, Image? slider, Text? text)
    {
        o.Button = button;
        o.Slider = slider;
        o.Text = text;
        o.Length = ParamHelper.GetInt(o.LengthParam);
        double e = Elapsed(o);
        if (e >= o.Length)
        {
            o.Left = 0f;
            if (o.Button != null)
            {
                o.Button.Interactable = true;
                o.Button.Transform.RestartTween("Fade");
            }
            if (o.Slider != null) o.Slider.FillAmount = 0f;
            if (o.Text != null) o.Text.Value = string.Empty;
            return;
        }
        StartOffer(o, BoostCo(o, (float)e));
    }

    private void StartOffer(OfferState o, IEnumerator routine)
    {
        if (o.Co != null) StopRoutine(o.Co);
        o.Co = null;
        var r = StartRoutine(routine);
        if (!r.IsDone) o.Co = r;
    }

    private IEnumerator BoostCo(OfferState o, float passed)
    {
        var node = o.Button?.Node;
        if (o.Button != null) o.Button.Interactable = false;
        node?.PauseTween("Fade");
        node?.RewindTween("Fade");
        node?.RestartTween("Icon_Zoom");
        o.Effect(true);
        float t = passed;
        o.Left = Math.Max(0f, o.Length - t);
        while (t < o.Length)
        {
            t += GameEntry.Framework.DeltaTime;
            o.Left = Math.Max(0f, o.Length - t);
            if (o.Slider != null) o.Slider.FillAmount = Math.Clamp(1f - t / o.Length, 0f, 1f);
            if (o.Text != null) o.Text.Value = Global.Countdown(o.Left);
            yield return WaitForEndOfFrame.Instance;
        }
        o.Effect(false);
        o.Left = 0f;
        if (o.Button != null) o.Button.Interactable = true;
        node?.PauseTween("Icon_Zoom");
        node?.RewindTween("Icon_Zoom");
        node?.RestartTween("Fade");
        if (o.Slider != null) o.Slider.FillAmount = 0f;
        if (o.Text != null) o.Text.Value = string.Empty;
        o.Co = null;
    }

    public IEnumerator DiamondBonusCo(float passed)
    {
        var o = m_Offers[0];
        o.Button?.Node?.SetActive(false);
        float t = passed;
        o.Left = Math.Max(0f, o.Length - t);
        while (t < o.Length)
        {
            t += GameEntry.Framework.DeltaTime;
            o.Left = Math.Max(0f, o.Length - t);
            yield return WaitForEndOfFrame.Instance;
        }
        o.Left = 0f;
        if (o.Button != null)
        {
            o.Button.Transform.SetActive(true);
            o.Button.Interactable = true;
            o.Button.Transform.RestartTween("Fade");
        }
        o.Co = null;
    }

    /// <summary>A boost was granted (its advertisement played): it runs its full length from now.</summary>
    private void OnBoostGranted(OfferState o)
    {
        GameEntry.PersistentData.SetDateValue(o.StartKey, GameEntry.Clock.Now);
        o.Length = ParamHelper.GetInt(o.LengthParam);
        StartOffer(o, BoostCo(o, 0f));
    }

    private void OnDiamondBonusGranted()
    {
        var o = m_Offers[0];
        if (o.Button != null)
        {
            var canvas = o.Button.Transform.WorldPosition2;
            var world = GameEntry.Camera.CanvasToWorld(canvas);
            var p = new Vector3(world.X - 0.5f, world.Y - 0.1f, 0f);
            var data = new CommonEntityData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.DeadDiamondTip)
            {
                Position = p,
                CommonData = ParamHelper.GetInt("DiamondExchange_Qty"),
            };
            EntityExtension.ShowDeadDiamondTip(GameEntry.Entity, data);
            FlyDiamonds(canvas);
        }
        GameEntry.PersistentData.SetDateValue(o.StartKey, GameEntry.Clock.Now);
        o.Length = ParamHelper.GetInt(o.LengthParam);
        StartOffer(o, DiamondBonusCo(0f));
    }

    /// <summary>A handful of gems flies in an arc from the bonus button to the diamond counter.</summary>
    private void FlyDiamonds(Vector2 fromCanvas)
    {
        if (DiamondExchange == null)
        {
            // Drawn after everything else of the main screen, so the gems pass over its bars.
            DiamondExchange = CachedTransform.CreateChild("P_DiamondExchange");
            for (int i = 0; i < 6; i++)
            {
                var gem = UiKit.Picture(DiamondExchange, "Gem" + i, 0, 0, "Diamond", 54, 54);
                gem.RaycastTarget = false;
            }
        }
        DiamondExchange.SetAsLastSibling();
        DiamondExchange.SetActive(true);
        var to = DiamondText?.Transform.WorldPosition2 ?? new Vector2(0f, 9f);
        StartRoutine(DiamondFlightCo(DiamondExchange, fromCanvas, to));
    }

    private static IEnumerator DiamondFlightCo(Node flight, Vector2 from, Vector2 to)
    {
        const float each = 0.7f, stagger = 0.08f;
        var gems = flight.Children.ToArray();
        float t = 0f, total = each + stagger * (gems.Length - 1);
        while (t < total)
        {
            t += GameEntry.Framework.DeltaTime;
            for (int i = 0; i < gems.Length; i++)
            {
                float k = Math.Clamp((t - i * stagger) / each, 0f, 1f);
                float eased = 1f - (1f - k) * (1f - k);
                var p = Vector2.Lerp(from, to, eased);
                // An arc out to the side and up.
                p += new Vector2(MathF.Sin(k * MathF.PI) * (0.8f + 0.25f * i), MathF.Sin(k * MathF.PI) * 0.6f);
                gems[i].Position = new Vector3(p, 0f);
                gems[i].SetActive(k > 0f && k < 1f);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        flight.SetActive(false);
    }

    /// <summary>The tools' and offers' share of the pop-ups' events; false for any other.</summary>
    private bool OnToolFormEvent(GameFormEvent ne)
    {
        switch (ne.EventType)
        {
            case GameFormEvent.GameFormEventType.ReduceCD:
                OnReduceCD(ne.ExtraData is int n ? n : 3);
                return true;
            case GameFormEvent.GameFormEventType.ElecReleased: OnToolReleased(m_Tools[0]); return true;
            case GameFormEvent.GameFormEventType.LaserReleased: OnToolReleased(m_Tools[1]); return true;
            case GameFormEvent.GameFormEventType.WeakReleased: OnToolReleased(m_Tools[2]); return true;
            case GameFormEvent.GameFormEventType.EleNetLevelup: OnToolLevelup(m_Tools[0]); return true;
            case GameFormEvent.GameFormEventType.LaserLevelup: OnToolLevelup(m_Tools[1]); return true;
            case GameFormEvent.GameFormEventType.WeakLevelup: OnToolLevelup(m_Tools[2]); return true;
            case GameFormEvent.GameFormEventType.DoubleBullet: OnBoostGranted(m_Offers[1]); return true;
            case GameFormEvent.GameFormEventType.DoubleEarning: OnBoostGranted(m_Offers[2]); return true;
            case GameFormEvent.GameFormEventType.MoreFish: OnBoostGranted(m_Offers[3]); return true;
            case GameFormEvent.GameFormEventType.DiamondBonus: OnDiamondBonusGranted(); return true;
            default: return false;
        }
    }
}
