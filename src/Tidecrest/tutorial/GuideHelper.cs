using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>
/// The guided tutorial. Eight steps lead a new player through the main screen: buy, merge, put a cannon
/// on a fire slot, aim by touching the sea, take a level-up, use the electric net, look at its cool-down
/// and challenge the first boss. Each step shows a pointing hand over the control to use; the first
/// three also darken the screen around that control (<see cref="GuideMaskForm"/>). The main screen and
/// the sea show and pass the steps; progress is one stored number, the last step passed.
/// </summary>
public sealed class GuideHelper
{
    static GuideHelper() => RunState.Register(typeof(GuideHelper), () => s_Instance = null);

    private static GuideHelper? s_Instance;

    /// <summary>The tutorial of this run, made at first use.</summary>
    public static GuideHelper Instance => s_Instance ??= new GuideHelper();

    /// <summary>Save key of the progress number.</summary>
    public const string SeqGuideKey = PersistentDataComponent.kSeqGuideNumber;
    public const string HandAsset = "Guide_Hand";
    public const string RingAsset = "Image_Ring";
    /// <summary>How far above where it lands the fire step's hand and ring stand (design pixels).</summary>
    public const float ManualFireRise = 500f;

    // Where each hand points, from the main screen's root.
    public const string BuyButtonPath = "Panel_Deck/Button_Buy";
    public const string BoardPath = "Panel_Deck/Image_CombineBoard";
    public const string LevelButtonPath = "Panel_Level/Button_Levelup";
    public const string ElecToolPath = "Panel_Tools/ElecToolButton";

    /// <summary>What the hand plays after it has come in (<see cref="CreateGuideHandFormUI"/>'s animFlag).</summary>
    public static string? HandAnimation(int animFlag) => animFlag switch
    {
        1 => "Guide_Zoom",
        2 => "Guide_Combine",
        3 => "Guide_SettleL",
        4 => "Guide_SettleR",
        _ => null,
    };

    private readonly Dictionary<GuideStep, Node> m_Hands = new();
    private bool m_ReportedBadNumber;

    public TemplateAsset? HandTemplate { get; private set; }
    public TemplateAsset? RingTemplate { get; private set; }
    /// <summary>The ring of the fire step while that step is shown.</summary>
    public Node? CircleObj { get; private set; }
    public GameForm? GameForm { get; private set; }
    /// <summary>A step whose hand waits for the hand template or the main screen (0: none).</summary>
    public GuideStep DelayGuide { get; private set; }
    /// <summary>The last of the first four steps asked for: what the mask shows when it opens.</summary>
    public GuideStep MaskStep { get; private set; }

    /// <summary>The hands shown now, by step.</summary>
    public IReadOnlyDictionary<GuideStep, Node> Hands => m_Hands;

    // ---- progress ----

    /// <summary>
    /// The stored number of the last passed step. A number outside 0–9 (a damaged or edited save) counts
    /// as the whole tutorial passed, so nothing can hold a player's controls behind the mask.
    /// </summary>
    public int GetStoredNumber()
    {
        int n = GameEntry.PersistentData.GetIntValue(SeqGuideKey, 0);
        if (n >= (int)GuideStep.UnKnown && n <= (int)GuideStep.Done) return n;
        if (!m_ReportedBadNumber)
        {
            m_ReportedBadNumber = true;
            Log.Warning("The stored tutorial step {0} is not one of 0 to 9; the tutorial counts as finished.", n);
        }
        return (int)GuideStep.Done;
    }

    /// <summary>The step to do now: the stored number + 1 (<see cref="GuideStep.Done"/> once all are passed).</summary>
    public GuideStep GetCurrentStep() => (GuideStep)Math.Min(GetStoredNumber() + 1, (int)GuideStep.Done);

    public bool HasPassGuide(GuideStep step) => GetStoredNumber() >= (int)step;

    /// <summary>Stores the step as the progress number (the flag is not used).</summary>
    public void SetGuideState(GuideStep step, bool hasPass)
    {
        _ = hasPass;
        GameEntry.PersistentData.SetIntValue(SeqGuideKey, (int)step);
    }

    /// <summary>
    /// True when the step can be done with the touches the mask lets through: the buy button is there;
    /// the two merge slots hold cannons of one level that still merge; a cannon waits in one of them and
    /// the fire slot it goes to is open and empty.
    /// </summary>
    public static bool CanBeDoneInHole(GuideStep step, GameForm form)
    {
        var save = GameEntry.PersistentData;
        switch (step)
        {
            case GuideStep.BuyCannon:
                return form.GetBuyButton()?.ActiveInHierarchy ?? false;
            case GuideStep.CannonCompound:
            {
                int a = save.GetCannonLevelByIndex(GuideTemplates.CompoundBoardA), b = save.GetCannonLevelByIndex(GuideTemplates.CompoundBoardB);
                return form.GetCompoundGuideObject() != null && a > 0 && a == b && a < GameForm.TopCannonLevel();
            }
            case GuideStep.PutCannon:
            {
                bool waiting = save.GetCannonLevelByIndex(GuideTemplates.CompoundBoardA) > 0 || save.GetCannonLevelByIndex(GuideTemplates.CompoundBoardB) > 0;
                int fire = GuideTemplates.PutFireSlot;
                return form.GetPutFireGuideObject() != null && waiting && save.FireCannonIsUnlock(fire) && save.GetCannonLevelBySlotIndex(fire) == 0;
            }
            default:
                return false;
        }
    }

    // ---- start ----

    /// <summary>The main screen opened: the hand and ring templates load, then the step in hand is shown.</summary>
    public void Start(GameForm gf)
    {
        if (GameForm != gf) DestroyAllHands();
        GameEntry.Resource.LoadAsset(AssetUtility.GetEntityAsset(HandAsset), new AssetLoadCallbacks(OnHandLoaded, OnLoadFailed), null,
            Constant.AssetPriority.UIFormAsset, AssetKind.Template);
        GameEntry.Resource.LoadAsset(AssetUtility.GetEntityAsset(RingAsset), new AssetLoadCallbacks(OnRingLoaded, OnLoadFailed), null,
            Constant.AssetPriority.UIFormAsset, AssetKind.Template);
        GameForm = gf;
    }

    private void OnHandLoaded(string assetName, object asset, float duration, object? userData)
    {
        HandTemplate = asset as TemplateAsset;
        int n = GetStoredNumber();
        if (n <= 2) Guide((GuideStep)(n + 1));
        else if (DelayGuide != GuideStep.UnKnown) Guide(DelayGuide);
    }

    private void OnRingLoaded(string assetName, object asset, float duration, object? userData)
    {
        RingTemplate = asset as TemplateAsset;
        if (GetStoredNumber() == (int)GuideStep.PutCannon) Guide(GuideStep.ManualFire);
    }

    private static void OnLoadFailed(string assetName, AssetLoadStatus status, string errorMessage, object? userData) =>
        Log.Warning("The tutorial can not load '{0}': {1}", assetName, errorMessage);

    // ---- showing and passing ----

    /// <summary>Shows a step: the mask for the first four, and the hand.</summary>
    public void Guide(GuideStep step)
    {
        if (step <= GuideStep.UnKnown || step >= GuideStep.Done) return;
        if (step <= GuideStep.ManualFire)
        {
            MaskStep = step;
            var mask = UIExtension.GetUIForm(UIFormId.GuideMaskForm) as GuideMaskForm;
            if (mask != null && mask.Available) mask.Guide(step);
            else if (!IsMaskLoading()) UIExtension.OpenUIForm(UIFormId.GuideMaskForm, step);
        }
        var form = GameForm;
        if (HandTemplate == null || form == null || !form.Available)
        {
            DelayGuide = step;
            return;
        }
        int serial = form.UIForm.SerialId;
        switch (step)
        {
            case GuideStep.BuyCannon:
                CreateGuideHandFormUI(step, serial, BuyButtonPath, Vector3.Zero, 1, false);
                break;
            case GuideStep.CannonCompound:
                CreateGuideHandFormUI(step, serial, BoardPath + "1", Vector3.Zero, 2, false);
                break;
            case GuideStep.PutCannon:
                if (form.CannonInFirstSlot()) CreateGuideHandFormUI(step, serial, BoardPath + "0", Vector3.Zero, 3, false);
                else CreateGuideHandFormUI(step, serial, BoardPath + "1", Vector3.Zero, 4, false);
                break;
            case GuideStep.ManualFire:
                CreateManualFireGuideHand();
                break;
            case GuideStep.Levelup:
            case GuideStep.BossChanllenge:
                CreateGuideHandFormUI(step, serial, LevelButtonPath, Vector3.Zero, 1, false);
                break;
            case GuideStep.UseTool:
            case GuideStep.ToolCDGuide:
                CreateGuideHandFormUI(step, serial, ElecToolPath, Vector3.Zero, 1, false);
                break;
        }
    }

    private static bool IsMaskLoading()
    {
        var row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow((int)UIFormId.GuideMaskForm);
        return row != null && GameEntry.UI.IsLoadingUIForm(AssetUtility.GetUIFormAsset(row.AssetName));
    }

    /// <summary>
    /// A step is done. The first time: the analytics record goes out and, for the first three, the
    /// next step shows at once. Progress never goes back, so passing an old step again changes nothing
    /// but its hand.
    /// </summary>
    public void PassGuide(GuideStep step)
    {
        bool first = !HasPassGuide(step);
        if (first) SetGuideState(step, true);
        DestoryGuideHand(step);
        DelayGuide = GuideStep.UnKnown;
        if (!first) return;
        var sdk = Global.SDK;
        sdk.Guide.TC_Step = (int)step;
        sdk.SendEvent(SDKStatisticsEventType.Guide);
        if (step <= GuideStep.PutCannon) Guide(step + 1);
    }

    /// <summary>The electric net was armed during the tool step: the hand says to tap the sea.</summary>
    public void GuideToolTip()
    {
        if (!m_Hands.TryGetValue(GuideStep.UseTool, out var hand)) return;
        var text = hand.FindDeep(GuideTemplates.TipsTextName)?.GetComponent<Text>();
        text?.SetTerm(GuideTemplates.ToolTipTerm);
        hand.PauseTween("Guide_Zoom");
        hand.RestartTween("Tips_In");
    }

    // ---- hands ----

    /// <summary>
    /// A hand over the node at <paramref name="nodeName"/> of the form with the serial id, unless this step
    /// has one already. It comes in, then plays the animation of <paramref name="animFlag"/>.
    /// </summary>
    public Node? CreateGuideHandFormUI(GuideStep stepEnum, int uiFormId, string nodeName, Vector3 offset, int animFlag, bool toNodeChild)
    {
        if (m_Hands.TryGetValue(stepEnum, out var existing)) return existing;
        var form = GameEntry.UI.GetUIForm(uiFormId);
        if (form == null || HandTemplate == null)
        {
            Log.Warning("The tutorial finds no form {0} to point at for step {1}.", uiFormId, stepEnum);
            return null;
        }
        var node = form.Node.Find(nodeName);
        if (node == null)
        {
            Log.Warning("The tutorial finds no '{0}' on '{1}' for step {2}.", nodeName, form.Node.Name, stepEnum);
            return null;
        }
        var hand = MakeHand();
        if (toNodeChild && node.Parent != null)
        {
            hand.SetParent(node.Parent);
            hand.LocalPosition = new Vector3(node.LocalPosition.X + offset.X, node.LocalPosition.Y + offset.Y, hand.LocalPosition.Z);
        }
        else
        {
            hand.SetParent(form.Node);
            hand.Position = new Vector3(node.WorldPosition2, 0f) + offset;
        }
        hand.Name = GuideTemplates.HandName + (int)stepEnum;
        hand.SetActive(true);
        m_Hands[stepEnum] = hand;
        UpdateHandLayer();
        var then = HandAnimation(animFlag);
        hand.RestartTween("Guide_In", () =>
        {
            if (then != null && m_Hands.TryGetValue(stepEnum, out var h) && h == hand) hand.RestartTween(then);
        });
        return hand;
    }

    /// <summary>The fire step: a ring on the sea and the hand over it, both raised from where they land; then the hand's bubble.</summary>
    public void CreateManualFireGuideHand()
    {
        if (m_Hands.ContainsKey(GuideStep.ManualFire)) return;
        var form = GameForm;
        if (form == null || HandTemplate == null) return;
        var root = form.CachedTransform;
        var rise = new Vector3(0f, UiKit.Px(ManualFireRise), 0f);
        if (RingTemplate != null)
        {
            var ring = RingTemplate.Instantiate();
            ring.SetParent(root);
            ring.LocalPosition += rise;
            ring.SetActive(false);
            CircleObj = ring;
        }
        var hand = MakeHand();
        hand.SetParent(root);
        hand.LocalPosition += rise;
        hand.Name = GuideTemplates.HandName + (int)GuideStep.ManualFire;
        hand.SetActive(true);
        m_Hands[GuideStep.ManualFire] = hand;
        UpdateHandLayer();
        hand.RestartTween("Guide_In", () =>
        {
            var ring = CircleObj;
            if (!m_Hands.TryGetValue(GuideStep.ManualFire, out var h) || h != hand) return;
            if (ring == null)
            {
                hand.RestartTween("Tips_In");
                return;
            }
            ring.SetActive(true);
            ring.RestartTween("Circle_In", () =>
            {
                // The bubble says what to do; then the hand taps on the ring.
                if (m_Hands.TryGetValue(GuideStep.ManualFire, out var h2) && h2 == hand) hand.RestartTween("Tips_In", () => hand.RestartTween("Guide_Zoom"));
            });
        });
    }

    /// <summary>A new hand, its bubble in the language in use.</summary>
    private Node MakeHand()
    {
        var hand = HandTemplate!.Instantiate();
        GameEntry.Localization.LocalizeTree(hand);
        return hand;
    }

    /// <summary>Takes away the step's hand (and, for the fire step, the ring).</summary>
    public void DestoryGuideHand(GuideStep stepEnum)
    {
        if (m_Hands.Remove(stepEnum, out var hand)) hand.Destroy();
        if (stepEnum == GuideStep.ManualFire && CircleObj != null)
        {
            CircleObj.Destroy();
            CircleObj = null;
        }
    }

    private void DestroyAllHands()
    {
        foreach (var step in m_Hands.Keys.ToArray()) DestoryGuideHand(step);
        CircleObj?.Destroy();
        CircleObj = null;
    }

    /// <summary>
    /// While the mask is up (and no pop-up lies over the main screen) the hands are drawn above it, so
    /// they are not darkened with the rest; otherwise they are drawn with the main screen.
    /// </summary>
    public void UpdateHandLayer()
    {
        var mask = UIExtension.GetUIForm(UIFormId.GuideMaskForm) as GuideMaskForm;
        bool above = mask != null && mask.Available && mask.Darkening;
        int order = above ? mask!.Depth + GuideTemplates.HandAboveMask : 0;
        foreach (var hand in m_Hands.Values)
        {
            var canvas = hand.GetComponent<Canvas>();
            if (canvas == null) continue;
            canvas.Enabled = above;
            canvas.SortingOrder = order;
        }
    }
}
