using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Tutorial;

/// <summary>
/// A new player who follows the tutorial, played through the pointer only: it looks at the screen
/// (the open forms, the deck, the level bar, the tools) and taps, holds and drags as a person would,
/// and its pointer is written down as a replay script. It wrote tests/replays/tutorial.txt; run the
/// replay tests with <see cref="TutorialReplayTests.WriteVariable"/>=1 to write it again after the screens change.
/// </summary>
public sealed class TutorialBot
{
    public static readonly Vector2 SeaPoint = new(540f, 640f);

    private readonly TestGame m_Game;
    private readonly Queue<(Vector2 Position, bool Down)> m_Plan = new();
    private readonly StringWriter m_Script = new();
    private readonly PointerScriptRecorder m_Recorder;
    private Vector2 m_Position = new(540f, 960f);
    private int m_Idle;
    private GuideStep m_Seen;
    private long m_SeenFrame;

    /// <summary>Frames a player looks at a new tutorial step before doing it.</summary>
    public const int LookFrames = 45;

    public TutorialBot(TestGame game)
    {
        m_Game = game;
        m_Recorder = new PointerScriptRecorder(m_Script);
    }

    public string Script => m_Script.ToString();
    private GameForm? Form => (m_Game.Game.CurrentProcedure as ProcedureMain)?.GameForm;
    private static PersistentDataComponent Save => GameEntry.PersistentData;

    /// <summary>One frame: the pointer of the plan (or a new decision), then the game steps a frame of its own time.</summary>
    public void Step()
    {
        if (m_Plan.Count == 0)
        {
            if (m_Idle > 0) m_Idle--;
            else Decide();
        }
        bool down = false;
        if (m_Plan.Count > 0) (m_Position, down) = m_Plan.Dequeue();
        var p = new Vector2(MathF.Round(m_Position.X), MathF.Round(m_Position.Y));
        var input = m_Game.Framework.Input;
        m_Recorder.Sample(m_Game.Framework.FrameCount + 1, p, down);
        input.SetPointer(p, down);
        m_Game.Step();
        m_Game.Clock.AdvanceSeconds(1.0 / 30.0);
    }

    // ---- gestures ----

    private void Tap(Vector2 at, int wait = 12)
    {
        m_Plan.Enqueue((at, true));
        m_Plan.Enqueue((at, true));
        m_Plan.Enqueue((at, false));
        m_Idle = wait;
    }

    private void Hold(Vector2 at, int frames, int wait = 10)
    {
        for (int i = 0; i < frames; i++) m_Plan.Enqueue((at, true));
        m_Plan.Enqueue((at, false));
        m_Idle = wait;
    }

    private void Drag(Vector2 from, Vector2 to, int wait = 20)
    {
        m_Plan.Enqueue((from, true));
        m_Plan.Enqueue((from, true));
        for (int i = 1; i <= 8; i++) m_Plan.Enqueue((Vector2.Lerp(from, to, i / 8f), true));
        m_Plan.Enqueue((to, true));
        m_Plan.Enqueue((to, false));
        m_Idle = wait;
    }

    private Vector2 ScreenOf(Node node) => m_Game.Framework.Camera.CanvasToScreen(node.WorldPosition2);

    // ---- what a player does next ----

    private void Decide()
    {
        var form = Form;
        if (form == null || !form.Available)
        {
            m_Idle = 10;
            return;
        }
        if (AnswerPopup()) return;
        var guide = GuideHelper.Instance;
        var step = guide.GetCurrentStep();
        if (guide.Hands.ContainsKey(step) && m_Seen != step)
        {
            m_Seen = step;
            m_SeenFrame = m_Game.Framework.FrameCount;
        }
        if (m_Seen == step && m_Game.Framework.FrameCount - m_SeenFrame < LookFrames)
        {
            m_Idle = 5;
            return;
        }
        if (step == GuideStep.ManualFire && !guide.Hands.ContainsKey(GuideStep.ManualFire))
        {
            m_Idle = 5;
            return;
        }
        if (step == GuideStep.ManualFire)
        {
            Hold(SeaPoint, 20);
            return;
        }
        var elec = form.ElecTool;
        if (step == GuideStep.UseTool && elec.Shown && guide.Hands.ContainsKey(GuideStep.UseTool))
        {
            if (!elec.Armed && elec.Ready) Tap(ScreenOf(elec.Button!.Node!), 8);
            else if (elec.Armed) Tap(SeaPoint, 20);
            return;
        }
        if (step == GuideStep.ToolCDGuide && elec.Shown && !elec.Ready && guide.Hands.ContainsKey(GuideStep.ToolCDGuide))
        {
            Tap(ScreenOf(elec.Button!.Node!), 15);
            return;
        }
        if (form.LevelupButton is { } up && up.Interactable && !form.BossFighting)
        {
            Tap(ScreenOf(up.Node!), 30);
            return;
        }
        if (form.InCompound || form.Batteries.Values.Any(n => n.GetComponent<CannonUIItem>()?.CompoundFlag ?? false))
        {
            m_Idle = 5;
            return;
        }
        if (step == GuideStep.BuyCannon)
        {
            Tap(ScreenOf(form.BuyButton!.Node!), 10);
            return;
        }
        if (MergeOrPlace(form)) return;
        if (form.EmptySlotIndex() >= 0 && Save.GetCoinCount() >= form.CannonCost && step > GuideStep.PutCannon)
        {
            Tap(ScreenOf(form.BuyButton!.Node!), 10);
            return;
        }
        m_Idle = 15;
    }

    /// <summary>A pop-up over the main screen: its plain action (never an advertisement), else its close button.</summary>
    private bool AnswerPopup()
    {
        var ui = m_Game.Framework.UI;
        foreach (var group in new[] { "Popup", "Default" })
        {
            var g = ui.GetUIGroup(group);
            if (g == null) continue;
            foreach (var f in g.GetAllUIForms())
            {
                if (f.Logic is GameForm) continue;
                if (f.Logic is AnimateCloseFormBase { Closing: true })
                {
                    m_Idle = 5;
                    return true;
                }
                var buttons = f.Node.GetComponentsInChildren<Button>(includeInactive: false).Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
                var pick = Pick(buttons, "Button_Normal", "Button_Get", "Button_Ok", "Button_OK", "Button_Collect", "Button_Close") ?? buttons.FirstOrDefault();
                if (pick == null) m_Idle = 10;
                else Tap(ScreenOf(pick.Node!), 25);
                return true;
            }
        }
        return false;
    }

    private static Button? Pick(List<Button> buttons, params string[] names)
    {
        foreach (var n in names)
        {
            var b = buttons.FirstOrDefault(x => x.Name == n);
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>Merges a pair of one level, fills an empty fire slot, or moves a better cannon onto the weakest fire slot.</summary>
    private bool MergeOrPlace(GameForm form)
    {
        var save = Save;
        int top = GameForm.TopCannonLevel();
        var slots = Enumerable.Range(0, form.SlotList.Length).Where(save.SlotIsUnlock).ToList();
        var fire = form.FireSlotList.Where(s => save.FireCannonIsUnlock(s.SlotIndex)).ToList();
        var step = GuideHelper.Instance.GetCurrentStep();

        if (step != GuideStep.PutCannon)
        {
            // A waiting cannon onto a firing one of its level, then two waiting ones (the later onto the earlier).
            foreach (int i in slots)
            {
                int level = save.GetCannonLevelByIndex(i);
                if (level <= 0 || level >= top) continue;
                var f = fire.FirstOrDefault(s => save.GetCannonLevelBySlotIndex(s.SlotIndex) == level);
                if (f != null && step > GuideStep.PutCannon)
                {
                    Drag(ScreenOf(form.SlotList[i]), ScreenOf(f.Node!));
                    return true;
                }
            }
            for (int a = 0; a < slots.Count; a++)
                for (int b = a + 1; b < slots.Count; b++)
                {
                    int la = save.GetCannonLevelByIndex(slots[a]), lb = save.GetCannonLevelByIndex(slots[b]);
                    if (la > 0 && la == lb && la < top)
                    {
                        Drag(ScreenOf(form.SlotList[slots[b]]), ScreenOf(form.SlotList[slots[a]]));
                        return true;
                    }
                }
        }
        if (step == GuideStep.CannonCompound) return false;
        int best = -1;
        foreach (int i in slots)
            if (save.GetCannonLevelByIndex(i) > 0 && (best < 0 || save.GetCannonLevelByIndex(i) > save.GetCannonLevelByIndex(best))) best = i;
        if (best < 0) return false;
        // The tutorial's fire slot first, then the others.
        var empty = fire.OrderBy(s => s.SlotIndex == GuideTemplates.PutFireSlot ? 0 : 1).FirstOrDefault(s => save.GetCannonLevelBySlotIndex(s.SlotIndex) == 0);
        if (empty != null)
        {
            Drag(ScreenOf(form.SlotList[best]), ScreenOf(empty.Node!));
            return true;
        }
        var weakest = fire.OrderBy(s => save.GetCannonLevelBySlotIndex(s.SlotIndex)).FirstOrDefault();
        if (weakest != null && save.GetCannonLevelBySlotIndex(weakest.SlotIndex) < save.GetCannonLevelByIndex(best) && step > GuideStep.PutCannon)
        {
            Drag(ScreenOf(form.SlotList[best]), ScreenOf(weakest.Node!));
            return true;
        }
        return false;
    }
}
