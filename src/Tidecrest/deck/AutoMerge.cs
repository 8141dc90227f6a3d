using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Automatic merging: for one bought period the deck merges its lowest pairs on the cannon slots by
/// itself, one merge at a time. The period's start is saved, so it goes on after a restart.
/// </summary>
public sealed class AutoMerge
{
    private readonly GameForm m_Form;
    private readonly DeckBoard m_Board;

    public AutoMerge(GameForm form, DeckBoard board)
    {
        m_Form = form;
        m_Board = board;
    }

    /// <summary>The period's length when the parameter "Auto_Combine_Duration" is missing.</summary>
    public const int DefaultAutoCd = 60;
    /// <summary>How long one automatic merge slides, and the pause after it starts.</summary>
    public const float AutoMergeSlideSeconds = 0.25f, AutoMergePauseSeconds = 0.2f;

    // ---- layout (set by the automatic-merge template) ----
    /// <summary>The automatic-merge icon; its "Activate" animation plays while a period runs.</summary>
    public Node? ImageAuto { get; set; }
    /// <summary>The fill that empties over the period.</summary>
    public Image? AutoComSlider { get; set; }
    /// <summary>The time left, "m:ss".</summary>
    public Text? AutoComTickText { get; set; }
    /// <summary>Shown while a period runs (the fill and the time), in place of the button's caption.</summary>
    public Node? AutoTimerPanel { get; set; }
    public Node? AutoCaption { get; set; }
    public Button? AutoMergeButton { get; set; }
    public Button? AutoCompoundButton => AutoMergeButton;

    /// <summary>An automatic merge is animating.</summary>
    public bool InCompound { get; set; }

    /// <summary>Length of a period in seconds, read when the screen opens.</summary>
    public int AutoCd { get; private set; } = DefaultAutoCd;
    /// <summary>Seconds into the running period; null when none runs.</summary>
    public float? AutoTime { get; private set; }

    private Routine? m_AutoRoutine;

    /// <summary>The main screen opens: no merge is animating.</summary>
    public void Reset() => InCompound = false;

    /// <summary>The automatic-merge button opens the offer, unless a merge is animating.</summary>
    public void WireButton() => PopupButtons.Wire(AutoMergeButton, OnAutoMergeButton);

    private void OnAutoMergeButton()
    {
        if (InCompound) return;
        if (PopupButtons.Exists(UIFormId.AutoCombineForm)) UIExtension.OpenUIForm(UIFormId.AutoCombineForm);
        else UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_AutoMergeSoon");
    }

    public void RouteEvents(IDictionary<GameFormEvent.GameFormEventType, Action<GameFormEvent>> routes) =>
        routes[GameFormEvent.GameFormEventType.AutoCombineEvent] = _ => OnAutoCombineEvent();

    /// <summary>The open main screen resumes a period whose saved start lies less than its length ago.</summary>
    public void ResumeAutoCompound()
    {
        AutoCd = Math.Max(1, ParamHelper.GetInt("Auto_Combine_Duration", DefaultAutoCd));
        AutoTime = null;
        m_AutoRoutine = null;
        ShowAutoIdle();
        var save = GameEntry.PersistentData;
        double elapsed = save.SecondsSince(save.GetAutoComTime());
        if (elapsed < AutoCd) m_AutoRoutine = m_Form.StartRoutine(AutoCompoundCo((float)elapsed));
    }

    /// <summary>A period was bought: its start is saved and it begins (a running one starts over).</summary>
    private void OnAutoCombineEvent()
    {
        GameEntry.PersistentData.SetAutoComTime();
        if (m_AutoRoutine != null) m_Form.StopRoutine(m_AutoRoutine);
        m_AutoRoutine = m_Form.StartRoutine(AutoCompoundCo(0f));
    }

    /// <summary>Seconds left of the period: the open main screen's (0 when none runs there), else what the save says.</summary>
    public static int AutoMergeSecondsLeft()
    {
        var form = PopupButtons.MainScreen()?.AutoMerge;
        if (form != null) return form.AutoTime is float t ? (int)Math.Ceiling(Math.Max(0f, form.AutoCd - t)) : 0;
        var save = GameEntry.PersistentData;
        int length = Math.Max(1, ParamHelper.GetInt("Auto_Combine_Duration", DefaultAutoCd));
        return (int)Math.Ceiling(save.SecondsLeft(save.GetAutoComTime(), length));
    }

    /// <summary>
    /// One period, starting <paramref name="t0"/> seconds into it. The time counts frames, and never lags
    /// behind the saved start (a paused game resumes with its period as far on as the clock says); the
    /// pause after a merge counts too, so a period never lasts longer than it was bought for.
    /// </summary>
    public IEnumerator AutoCompoundCo(float t0)
    {
        int top = GameEntry.Deck.TopLevel();
        if (AutoCompoundButton != null) AutoCompoundButton.Interactable = false;
        ImageAuto?.RestartTween("Activate");
        AutoTimerPanel?.SetActive(true);
        AutoCaption?.SetActive(false);
        float t = Math.Clamp(t0, 0f, AutoCd);
        AutoTime = t;
        ShowAutoTime(t);
        while (t < AutoCd)
        {
            if (m_Board.CannonSlotsHeld > 1 && !InCompound && LowestPair(top) is { } pair)
            {
                InCompound = true;
                m_Form.StartRoutine(CompoundCannonCo(pair.Go1, pair.Go2, AutoMergeSlideSeconds));
                float waited = 0f;
                while (waited < AutoMergePauseSeconds && t < AutoCd)
                {
                    yield return WaitForEndOfFrame.Instance;
                    waited += GameEntry.Framework.DeltaTime;
                    t = AdvanceAutoTime(t);
                }
                continue;
            }
            yield return WaitForEndOfFrame.Instance;
            t = AdvanceAutoTime(t);
        }
        EndAutoCompound();
    }

    /// <summary>One frame on: the frame's time, or as far as the saved start says when that is further.</summary>
    private float AdvanceAutoTime(float t)
    {
        var save = GameEntry.PersistentData;
        float wall = (float)Math.Min(AutoCd, save.SecondsSince(save.GetAutoComTime()));
        t = Math.Min(AutoCd, Math.Max(t + GameEntry.Framework.DeltaTime, wall));
        AutoTime = t;
        ShowAutoTime(t);
        return t;
    }

    private void EndAutoCompound()
    {
        AutoTime = null;
        m_AutoRoutine = null;
        ShowAutoIdle();
    }

    private void ShowAutoTime(float t)
    {
        if (AutoComSlider != null) AutoComSlider.FillAmount = Math.Clamp(1f - t / AutoCd, 0f, 1f);
        if (AutoComTickText != null) AutoComTickText.Value = Global.Countdown(AutoCd - t);
    }

    private void ShowAutoIdle()
    {
        if (AutoCompoundButton != null) AutoCompoundButton.Interactable = true;
        if (ImageAuto != null)
        {
            ImageAuto.PauseTween("Activate");
            ImageAuto.RewindTween("Activate");
        }
        if (AutoComSlider != null) AutoComSlider.FillAmount = 0f;
        if (AutoComTickText != null) AutoComTickText.Value = string.Empty;
        AutoTimerPanel?.SetActive(false);
        AutoCaption?.SetActive(true);
    }

    /// <summary>
    /// The two cannons the next automatic merge takes: at the lowest level below the top that has two
    /// resting on the cannon slots, the first two by slot (go1 the second, go2 the first). Cannons being
    /// dragged or merged are left alone. Null when no level has two.
    /// </summary>
    public (Node Go1, Node Go2)? LowestPair(int top)
    {
        foreach (var list in MergeableByLevel(top).Values)
            if (list.Count >= 2) return (list[1], list[0]);
        return null;
    }

    /// <summary>The cannons resting on the cannon slots below the top level, lowest level first, each level's by slot; none being dragged or merged.</summary>
    private SortedDictionary<int, List<Node>> MergeableByLevel(int top)
    {
        var byLevel = new SortedDictionary<int, List<Node>>();
        foreach (var (_, item) in m_Board.RestingCannons())
        {
            if (item.Level >= top || item.CompoundFlag || item.IsDragging || item.Node == null) continue;
            if (!byLevel.TryGetValue(item.Level, out var list)) byLevel[item.Level] = list = new List<Node>();
            list.Add(item.Node);
        }
        return byLevel;
    }

    /// <summary>
    /// Every pair once, as the merge key does it: at each level below the top, the resting cannons of the
    /// cannon slots pair up by slot (the first with the second, the third with the fourth...) and each pair
    /// merges, all at once; a cannon left over, and the cannons these merges make, wait for the next time.
    /// Says why when there is no pair, as the buy button says why on a full deck. Returns the merges begun.
    /// </summary>
    public int MergeEveryPair()
    {
        m_Board.Deselect();
        int begun = 0;
        foreach (var list in MergeableByLevel(GameEntry.Deck.TopLevel()).Values)
            for (int i = 0; i + 1 < list.Count; i += 2)
            {
                m_Form.StartRoutine(CompoundCannonCo(list[i + 1], list[i], AutoMergeSlideSeconds));
                begun++;
            }
        if (begun == 0) UIExtension.OpenUIForm(UIFormId.TipMessageForm, NothingToMergeTerm);
        return begun;
    }

    public const string NothingToMergeTerm = "Tips_NothingToMerge";

    /// <summary>One automatic merge: the cannon in the higher slot slides onto the other and they become one of the next level in the lower slot.</summary>
    public IEnumerator CompoundCannonCo(Node go1, Node go2, float duration)
    {
        var item1 = go1.GetComponent<CannonUIItem>();
        var item2 = go2.GetComponent<CannonUIItem>();
        int k1 = m_Board.CannonSlotOf(go1), k2 = m_Board.CannonSlotOf(go2);
        var lift = item1 == null || item2 == null || k1 < 0 || k2 < 0 ? null : GameEntry.Deck.BeginMerge(CannonDeck.Slot.Cannon(k1), CannonDeck.Slot.Cannon(k2));
        if (lift == null)
        {
            InCompound = false;
            yield break;
        }
        var tweens = GameEntry.Framework.Tweens;
        tweens.KillTarget(go1);
        tweens.KillTarget(go2);
        go1.SetParent(m_Form.CachedTransform, worldPositionStays: true);
        go2.SetParent(m_Form.CachedTransform, worldPositionStays: true);
        item1!.SetCompundFlag();
        item2!.SetCompundFlag();
        var (mover, still) = k2 < k1 ? (go1, go2) : (go2, go1);
        var from = mover.Position;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            if (mover.Parent == null || still.Parent == null)
            {
                GameEntry.Deck.CancelMerge(lift);
                InCompound = false;
                yield break;
            }
            elapsed += GameEntry.Framework.DeltaTime;
            mover.Position = Vector3.Lerp(from, still.Position, Math.Min(1f, elapsed / duration));
        }
        go1.RestartTween("Left_Move");
        go2.RestartTween("Right_Move");
        elapsed = 0f;
        while (elapsed < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += GameEntry.Framework.DeltaTime;
        }
        var entity = go1.FindDeep(CannonUIItem.TouchName) ?? go1;
        m_Board.ShowCompoundSpaklingEffect(new Vector3(entity.WorldPosition2, 0f));
        // The two slots stood empty on the screen while the cannons slid: one may have taken a cannon
        // dropped by the player meanwhile, which stays where it was put.
        m_Board.LetGoOfMerged(k1, go1);
        m_Board.LetGoOfMerged(k2, go2);
        go1.Destroy();
        go2.Destroy();
        var merged = GameEntry.Deck.EndMerge(lift, CannonDeck.Slot.Cannon(Math.Min(k1, k2)), CannonDeck.Slot.Cannon(Math.Max(k1, k2)));
        GameEntry.Statistics.CannonMerged();
        if (merged is { } made) m_Board.ShowMerged(made);
        else Log.Warning("An automatic merge found no free cannon slot for its level {0} cannon.", lift.Level + 1);
        InCompound = false;
    }
}
