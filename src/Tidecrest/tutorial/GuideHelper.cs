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
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): its tutorial.</summary>
    internal sealed class RunFields
    {
        public GuideHelper? Instance;
    }

    /// <summary>The tutorial of this run, made at first use.</summary>
    public static GuideHelper Instance
    {
        get
        {
            var f = GameContext.Current.Guide;
            return f.Instance ??= new GuideHelper();
        }
    }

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
    /// <summary>Per hand: what it plays once it has come in, and whether its bubble is up.</summary>
    private readonly Dictionary<GuideStep, (string? Then, bool Bubble)> m_HandPlay = new();
    private bool m_ReportedBadNumber;
    private bool m_HandsAside;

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

    /// <summary>The captions of the first three steps, on the hand's bubble.</summary>
    public const string BuyCaptionTerm = "Guide_Buy";
    public const string MergeCaptionTerm = "Guide_Merge";
    public const string PutCaptionTerm = "Guide_Put";

    /// <summary>
    /// How a step's hand stands at its control: where its fingertip touches, in design pixels from the
    /// control's centre (at its edge, so the hand lies beside what it points at, never over it); how far it
    /// leans (degrees, turning the finger from straight up); the caption of its bubble; and where the bubble
    /// stands (design pixels on the screen canvas), clear of the control and of the holes of the mask.
    /// </summary>
    public readonly record struct HandPose(Vector2 Touch, float Lean, string? Caption, Vector2? Bubble);

    /// <summary>The pose of a step's hand at a control that covers <paramref name="control"/> (design pixels, centre origin).</summary>
    public static HandPose PoseOf(GuideStep step, GuideRect control, GuideRect? merge = null)
    {
        float w = control.Size.X * UiKit.PixelsPerUnit, h = control.Size.Y * UiKit.PixelsPerUnit;
        var c = control.Centre * UiKit.PixelsPerUnit;
        var pair = (merge ?? control);
        var pc = pair.Centre * UiKit.PixelsPerUnit;
        var ps = pair.Size * UiKit.PixelsPerUnit;
        const float bubbleHalfW = 190f, bubbleHalfH = 55f, gap = 16f;
        return step switch
        {
            // From the left, over the grid, the finger on the button's edge; the words above it.
            GuideStep.BuyCannon => new HandPose(new Vector2(-w / 2f + 6f, -h * 0.08f), -90f, BuyCaptionTerm,
                new Vector2(Math.Min(c.X, GuideTemplates.ScreenWidth / 2f - bubbleHalfW - gap), c.Y + h / 2f + gap + bubbleHalfH)),
            // The finger at the foot of the cannon it drags, the hand below it; the words above the two slots.
            GuideStep.CannonCompound => new HandPose(new Vector2(0f, -h / 2f + 8f), 0f, MergeCaptionTerm,
                new Vector2(Math.Max(pc.X, -GuideTemplates.ScreenWidth / 2f + bubbleHalfW + gap), pc.Y + ps.Y / 2f + gap + bubbleHalfH)),
            // The words right of the two slots, away from the fire slot the cannon goes to.
            GuideStep.PutCannon => new HandPose(new Vector2(0f, -h / 2f + 8f), 0f, PutCaptionTerm,
                new Vector2(pc.X + ps.X / 2f + gap + bubbleHalfW, pc.Y)),
            // From below and to the left, over the sea: the level button and the tools stand at the right edge.
            GuideStep.Levelup or GuideStep.BossChanllenge => new HandPose(new Vector2(-w * 0.4f, -h * 0.4f), -35f, null, null),
            GuideStep.UseTool or GuideStep.ToolCDGuide => new HandPose(new Vector2(-w * 0.33f, -h * 0.33f), -45f, null, null),
            _ => new HandPose(Vector2.Zero, 0f, null, null),
        };
    }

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
        var deck = form.Deck;
        var boardA = CannonDeck.Slot.Cannon(GuideTemplates.CompoundBoardA);
        var boardB = CannonDeck.Slot.Cannon(GuideTemplates.CompoundBoardB);
        switch (step)
        {
            case GuideStep.BuyCannon:
                return form.GetBuyButton()?.ActiveInHierarchy ?? false;
            case GuideStep.CannonCompound:
            {
                int a = deck.LevelAt(boardA), b = deck.LevelAt(boardB);
                return form.GetCompoundGuideObject() != null && a > 0 && a == b && a < GameForm.TopCannonLevel();
            }
            case GuideStep.PutCannon:
            {
                bool waiting = deck.LevelAt(boardA) > 0 || deck.LevelAt(boardB) > 0;
                return form.GetPutFireGuideObject() != null && waiting && deck.IsFree(CannonDeck.Slot.FireSlot(GuideTemplates.PutFireSlot));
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
        // Coming back after a pop-up, it shows the words again and no longer taps.
        m_HandPlay[GuideStep.UseTool] = (null, true);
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
        var pose = GuideRect.Of(node) is { } rect ? PoseOf(stepEnum, rect, GuideRect.Of(form.Node.FindDeep(GuideTemplates.CompoundTargetName))) : default;
        Pose(hand, pose);
        hand.Name = GuideTemplates.HandName + (int)stepEnum;
        m_Hands[stepEnum] = hand;
        m_HandPlay[stepEnum] = (HandAnimation(animFlag), pose.Caption != null);
        UpdateHandLayer();
        // A hand made while a pop-up lies over the main screen waits for it to go.
        hand.SetActive(!m_HandsAside);
        if (!m_HandsAside) PlayIn(stepEnum, hand);
        return hand;
    }

    /// <summary>Stands the hand as the pose says: its fingertip moved to the touch, the hand leaning, its bubble placed and worded.</summary>
    private static void Pose(Node hand, HandPose pose)
    {
        hand.Position += new Vector3(UiKit.Px(pose.Touch.X), UiKit.Px(pose.Touch.Y), 0f);
        var picture = hand.FindChild("Hand");
        if (picture != null) picture.LocalRotation = pose.Lean;
        var bubble = hand.FindChild(GuideTemplates.TipsName);
        if (bubble != null && pose.Bubble is { } at)
        {
            var from = hand.WorldPosition2 * UiKit.PixelsPerUnit;
            bubble.LocalPosition = new Vector3(UiKit.Px(at.X - from.X), UiKit.Px(at.Y - from.Y), 0f);
        }
        if (pose.Caption != null) bubble?.FindDeep(GuideTemplates.TipsTextName)?.GetComponent<Text>()?.SetTerm(pose.Caption);
    }

    /// <summary>The hand comes in, then plays its gesture, with its bubble when it has words.</summary>
    private void PlayIn(GuideStep step, Node hand)
    {
        if (step == GuideStep.ManualFire)
        {
            PlayFireHandIn(hand);
            return;
        }
        var (then, bubble) = m_HandPlay.GetValueOrDefault(step);
        hand.RestartTween("Guide_In", () =>
        {
            if (!m_Hands.TryGetValue(step, out var h) || h != hand) return;
            if (then != null) hand.RestartTween(then);
            if (bubble) hand.RestartTween("Tips_In");
        });
    }

    /// <summary>
    /// Each frame of the main screen: while a pop-up or a full screen lies over it, the hands (and the fire
    /// step's ring) stand aside, so none points at the deck behind it; when it has gone they come in again.
    /// </summary>
    public void UpdateHands()
    {
        if (m_Hands.Count == 0 && !m_HandsAside) return;
        bool aside = GuideMaskForm.PopupOverMainScreen();
        if (aside == m_HandsAside) return;
        m_HandsAside = aside;
        foreach (var (step, hand) in m_Hands.ToArray())
        {
            hand.SetActive(!aside);
            if (!aside) PlayIn(step, hand);
        }
        if (aside) CircleObj?.SetActive(false);
    }

    /// <summary>True while the hands stand aside for a pop-up.</summary>
    public bool HandsAside => m_HandsAside;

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
        m_Hands[GuideStep.ManualFire] = hand;
        m_HandPlay[GuideStep.ManualFire] = ("Guide_Zoom", true);
        UpdateHandLayer();
        hand.SetActive(!m_HandsAside);
        if (!m_HandsAside) PlayFireHandIn(hand);
    }

    /// <summary>The fire step's hand comes in, then the ring grows under it, then its bubble, then it taps.</summary>
    private void PlayFireHandIn(Node hand)
    {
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
        m_HandPlay.Remove(stepEnum);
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
