using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The three tools down the right side of the main screen (<see cref="ToolKinds"/>): a button shown once the
/// tool has a level, pressed to arm it for the next tap on the sea, then cooling down from the stored start
/// of its last release (so the wait goes on across restarts); a cooling tool's button opens the screen that
/// ends the wait.
/// </summary>
public sealed class ToolBar
{
    /// <summary>One tool's controls and its running cool-down.</summary>
    public sealed class ToolState
    {
        public ToolState(ToolKind kind) => Kind = kind;

        public ToolKind Kind { get; }
        public int Number => Kind.Number;
        public DRUpgrade.UpCategory Category => Kind.Category;
        public string StartKey => Kind.CooldownKey;
        public int AnalyticsId => Kind.AnalyticsId;
        public Button? Button { get; set; }
        public Image? Icon { get; set; }
        public Node? Circle { get; set; }
        public Text? CdText { get; set; }
        public Node? CdBlock { get; set; }
        /// <summary>Cool-down length in seconds, read from the tool's upgrade row.</summary>
        public int Cd { get; internal set; }
        public Routine? Co { get; internal set; }
        public bool Shown => Button != null && Button.Transform.ActiveSelf;
        /// <summary>Ready: shown and its cooling cover hidden.</summary>
        public bool Ready => Shown && !(CdBlock?.ActiveSelf ?? false);
        public bool Armed => Kind.Armed;
        /// <summary>Seconds of cool-down left as the routine counts them.</summary>
        public float Left { get; internal set; }
        /// <summary>The glow and the "tap the sea" tag of the armed tool (set by the template).</summary>
        public Node? ArmedGlow { get; internal set; }
        public Node? ArmedTip { get; internal set; }
    }

    private readonly GameForm m_Form;
    private readonly DeckBoard m_Board;
    private readonly GuideHooks m_Guide;
    private readonly ToolState[] m_Tools;

    public ToolBar(GameForm form, DeckBoard board, GuideHooks guide)
    {
        m_Form = form;
        m_Board = board;
        m_Guide = guide;
        m_Tools = ToolKinds.All.Select(k => new ToolState(k)).ToArray();
    }

    /// <summary>Where an armed tool will land: it follows the pointer over the sea until the tool is released.</summary>
    public Node? TargetRing { get; set; }

    public IReadOnlyList<ToolState> Tools => m_Tools;

    /// <summary>A tool by its kind.</summary>
    public ToolState Of(ToolKind kind) => m_Tools[IndexOf(kind)];

    /// <summary>A tool by its number (1 net, 2 laser, anything else the poison).</summary>
    public ToolState ByNumber(int number) => Of(ToolKinds.ByNumber(number));

    private static int IndexOf(ToolKind kind)
    {
        for (int i = 0; i < ToolKinds.All.Count; i++) if (ToolKinds.All[i] == kind) return i;
        return ToolKinds.All.Count - 1;
    }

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

    /// <summary>The screen opens: no tool is armed (arming is not kept).</summary>
    public static void Disarm()
    {
        foreach (var kind in ToolKinds.All) kind.Armed = false;
    }

    /// <summary>The tools' buttons are wired and shown by their levels, and running cool-downs resume.</summary>
    public void Open()
    {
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
    }

    public void RouteEvents(IDictionary<GameFormEvent.GameFormEventType, Action<GameFormEvent>> routes)
    {
        routes[GameFormEvent.GameFormEventType.ReduceCD] = e => OnReduceCD(e.ExtraData is int n ? n : ToolKinds.Poison.Number);
        foreach (var t in m_Tools)
        {
            var tool = t;
            routes[tool.Kind.Released] = _ => OnToolReleased(tool);
            routes[tool.Kind.Levelup] = _ => OnToolLevelup(tool);
        }
    }

    /// <summary>Shows the tool's button once it has a level in force (hidden below); true when shown.</summary>
    public bool UpdateTool(ToolState t)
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
        if (t.Kind == ToolKinds.ElectricNet) m_Form.StartRoutine(CheckToolGuideCo(0.2f));
        return true;
    }

    private IEnumerator CheckToolGuideCo(float delay)
    {
        yield return new WaitForSeconds(delay);
        m_Guide.CheckToolGuide();
    }

    /// <summary>Resumes a shown tool's cool-down from its stored start (or shows it ready).</summary>
    public void InitToolUI(ToolState t)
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
        if (t.Co != null) m_Form.StopRoutine(t.Co);
        t.Co = m_Form.StartRoutine(ToolGoCo(t, passed));
    }

    public IEnumerator ToolGoCo(ToolState t, float passed)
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
        if (t.Ready)
        {
            m_Guide.ToolArmed(t.Kind);
            if (t.Kind == ToolKinds.Laser) m_Board.ResetBarrels();
            t.Kind.Armed = true;
            if (t.Button != null) t.Button.Interactable = false;
            t.Circle?.SetActive(false);
            var sdk = Global.SDK;
            sdk.ToolItem.TC_Id = t.AnalyticsId;
            sdk.ToolItem.TC_Chap = GameEntry.PersistentData.GetCurrentLevelString();
            sdk.SendEvent(SDKStatisticsEventType.ToolItem);
            return;
        }
        PopupButtons.Open(UIFormId.ReduceCDForm, new Pair<int, string>(t.Number, t.Icon?.Sprite ?? string.Empty));
        m_Guide.CoolingToolPressed(t.Kind);
    }

    /// <summary>The sea used the armed tool: it cools down from now.</summary>
    private void OnToolReleased(ToolState t)
    {
        // The beams are out: the cannons drop their charging glow.
        if (t.Kind == ToolKinds.Laser) m_Board.StopLaserCharges();
        if (t.Button != null) t.Button.Interactable = true;
        GameEntry.PersistentData.SetDateValue(t.StartKey, GameEntry.Clock.Now);
        t.Cd = GetToolCDTime(t.Category);
        StartToolCooldown(t, 0f);
        m_Guide.ToolReleased(t.Kind);
        // No cannon on a fire slot means no beam whose end would stop the shake the release started.
        if (t.Kind == ToolKinds.Laser && !m_Board.AnyFiringCannon) CameraBase.Current?.StopShake();
    }

    /// <summary>The cool-down ends at once (paid on the reduce screen).</summary>
    private void OnReduceCD(int number)
    {
        var t = ByNumber(number);
        if (t.Co != null) m_Form.StopRoutine(t.Co);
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
    public void RefreshHiddenTools()
    {
        foreach (var t in m_Tools)
            if (!t.Shown && UpdateTool(t)) InitToolUI(t);
    }

    /// <summary>
    /// What each tool's button shows this frame: armed, it glows and its tag says to tap the sea; cooling,
    /// its icon stays in sight, desaturated, under a dark sector for the time still to wait.
    /// </summary>
    public void UpdateToolLooks()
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

    /// <summary>
    /// While a tool is armed, the target ring stands where the pointer is over the sea (not over a control,
    /// not outside the picture), in the tool's tint; it goes once the tool is released.
    /// </summary>
    public void UpdateTargetRing()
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
                var tint = armed!.Kind.RingTint;
                foreach (var img in TargetRing.Find("Spin")?.GetComponentsInChildren<Image>() ?? new List<Image>())
                {
                    if (img.OutlineWidth > 0f) img.OutlineColor = tint;
                    else img.Color = tint;
                }
            }
        }
        if (show) TargetRing.Position = new Vector3(input.CanvasPosition, 0f);
    }

    /// <summary>Where a tool's button is (canvas space); a category no tool has answers with the poison's.</summary>
    public Vector3 GetToolButtonPosition(DRUpgrade.UpCategory category) =>
        Of(ToolKinds.ByCategory(category)).Button?.Transform.Position ?? Vector3.Zero;
}
