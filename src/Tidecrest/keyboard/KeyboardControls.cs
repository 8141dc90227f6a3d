using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The keyboard, over every screen, for the whole run. It reads the keys the host (or a replay) reported
/// to the engine's input and turns them into what a player's taps would do:
/// <list type="bullet">
/// <item>a main-screen key (<see cref="KeyTable.MainScreen"/>) presses its button through the same
/// hit-test a tap takes: down when the key goes down (the button dips), the click when it comes up over
/// the same button. A key held down presses once, as a finger held on the button does; a button under a
/// pop-up, the tutorial's mask or a veil is not reached, and a button that says why it can not act (a
/// full deck) says so as it does to a tap;</item>
/// <item>Tab (Shift+Tab back) and the arrow keys move the <see cref="FocusRing"/> over the buttons of the
/// pop-up on top, Enter (or Space) presses the ringed one the same way; held, they repeat after a pause;</item>
/// <item>Esc is the back key (<see cref="BackKey"/>); F1 or "?" opens and closes the help card;</item>
/// <item>while a text field has the keyboard, only Esc is the keyboard's: the rest is the field's text;</item>
/// <item>while Alt or Ctrl is held, each main-screen button wears its key's cap.</item>
/// </list>
/// Nothing is done while a cannon is being dragged, or over a pop-up that is still scaling in or on its
/// way out; a key let go then presses nothing.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    public const string NodeName = "Keyboard";
    public const string CapName = "KeyCap";
    /// <summary>Above every form group, under the amount tip.</summary>
    public const int SortingOrder = 59000;
    /// <summary>Seconds a held Tab or arrow waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    /// <summary>Design pixels the pointer moves (or a press) before the ring gives way to the mouse.</summary>
    public const float PointerSlack = 6f;

    private static readonly Key[] s_Navigation = { Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right };

    private FocusRing? m_Ring;
    private Node? m_Pressed;
    private Key m_PressedKey;
    private Key m_Repeating;
    private float m_RepeatWait;
    private bool m_RingWanted;
    private Vector2 m_LastPointer = new(float.NaN, float.NaN);
    private bool m_CapsShown;
    private GameForm? m_CapsOn;

    public FocusRing? Ring => m_Ring;

    /// <summary>The control a key holds pressed now (its click comes when the key comes up), or none.</summary>
    public Node? Pressed => m_Pressed;

    /// <summary>True while the main screen's buttons wear their key caps.</summary>
    public bool CapsShown => m_CapsShown;

    /// <summary>Puts the keyboard over the graph's root, once.</summary>
    public static KeyboardControls Attach(Node root) =>
        UiKit.Overlay<KeyboardControls>(root, NodeName, SortingOrder, keys => keys.m_Ring = new FocusRing(keys.Transform));

    /// <summary>The keyboard of the running game.</summary>
    public static KeyboardControls? Of(Engine engine) => engine.Graph.Root.FindChild(NodeName)?.GetComponent<KeyboardControls>();

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        var engine = Framework;
        if (engine == null) return;
        var input = engine.Input;
        // Nothing to do on the many frames without keys (the headless simulation pays nothing for it); once a
        // key has moved the ring, the ring follows the pop-ups until the mouse takes over.
        if (!input.AnyKeyHeld && !input.AnyKeyChanged && m_Pressed == null && !m_CapsShown && !m_RingWanted && !(m_Ring?.Drawn ?? false)) return;
        try
        {
            Run(engine, input, realElapseSeconds);
        }
        catch (Exception ex)
        {
            Log.Error("The keyboard failed: {0}", ex);
            m_Pressed = null;
        }
    }

    private void Run(Engine engine, InputComponent input, float real)
    {
        var top = TopForm(engine.UI);
        var main = (GameEntry.Procedure?.CurrentProcedure as ProcedureMain)?.GameForm;
        FollowPointer(input);
        ShowCaps(main, top == main && main != null && (input.IsKeyDown(Key.Alt) || input.IsKeyDown(Key.Ctrl)));

        // The key that holds a control down: its release is the tap's release.
        if (m_Pressed != null && (!input.IsKeyDown(m_PressedKey) || !m_Pressed.ActiveInHierarchy))
        {
            var pressed = m_Pressed;
            m_Pressed = null;
            input.ReleaseFromKey(pressed, click: !input.Dragging && pressed.ActiveInHierarchy);
        }

        // A cannon in the hand: the keys wait until it is put down.
        if (input.Dragging)
        {
            m_Ring?.Update(real);
            return;
        }

        if (input.KeyPressed(Key.Escape)) BackKey.Press(engine.UI);
        // A text field that has the keyboard takes the letters, Space, Enter and "?" as text.
        if (Typing(top))
        {
            m_Ring?.Hide();
            m_Ring?.Update(real);
            return;
        }
        bool help = input.TypedText.Contains('?');
        foreach (var k in KeyTable.Help) help |= input.KeyPressed(k);
        if (help) ToggleHelp(engine.UI);

        var popup = top != null && top != main ? top : null;
        if (popup != null) Focus(popup, input, real);
        else m_Ring?.Hide();

        if (main != null && m_Pressed == null)
        {
            foreach (var entry in KeyTable.MainScreen)
            {
                if (!input.KeyPressed(entry.Key)) continue;
                var button = entry.Button(main);
                if (button == null) break;
                m_Pressed = input.PressFromKey(button.Node);
                if (m_Pressed != null) m_PressedKey = entry.Key;
                break;
            }
            if (top == main && DeckReachable())
                foreach (var entry in KeyTable.Deck)
                    if (input.KeyPressed(entry.Key)) entry.Act(main);
        }
        m_Ring?.Update(real);
    }

    /// <summary>True unless the tutorial's mask darkens the screen: the deck's own keys wait for it as taps do.</summary>
    private static bool DeckReachable() => UIExtension.GetUIForm(UIFormId.GuideMaskForm) is not GuideMaskForm { Darkening: true };

    /// <summary>The form on top that takes keys: notices, the tutorial's mask and pop-ups on their way out are passed by.</summary>
    public static UGuiForm? TopForm(UIComponent ui)
    {
        foreach (var form in BackKey.FormsFromTop(ui))
            if (form.TakesBackKey) return form;
        return null;
    }

    /// <summary>True while a text field of the form on top has the keyboard.</summary>
    private static bool Typing(UGuiForm? top)
    {
        if (top == null) return false;
        foreach (var field in top.CachedTransform.GetComponentsInChildren<TextField>(includeInactive: false))
            if (field.Focused && field.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The mouse takes over from the ring when it moves or presses.</summary>
    private void FollowPointer(InputComponent input)
    {
        var p = input.ScreenPosition;
        bool moved = !float.IsNaN(m_LastPointer.X) && Vector2.Distance(p, m_LastPointer) > PointerSlack;
        m_LastPointer = p;
        if (moved || input.PointerPressedThisFrame) m_RingWanted = false;
    }

    /// <summary>Tab, the arrows and Enter over the pop-up on top.</summary>
    private void Focus(UGuiForm popup, InputComponent input, float real)
    {
        var ring = m_Ring!;
        Key nav = NavigationKey(input, real);
        bool enter = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space);
        if (nav != Key.None || enter) m_RingWanted = true;
        if (!popup.Settled)
        {
            // Scaling in or on its way out: the ring waits (it comes once the pop-up stands), and Enter presses nothing.
            ring.Hide();
            return;
        }
        if (!m_RingWanted)
        {
            ring.Hide();
            return;
        }
        var candidates = FocusRing.Candidates(popup, input);
        var current = ring.Form == popup ? ring.Target : null;
        if (current != null && !candidates.Contains(current)) current = FocusRing.Nearest(candidates, ring.Position);
        bool fresh = current == null;
        current ??= FocusRing.First(candidates);
        if (current == null)
        {
            ring.Hide();
            return;
        }
        if (!fresh && nav != Key.None)
        {
            var next = nav switch
            {
                Key.Tab => FocusRing.Step(candidates, current, input.IsKeyDown(Key.Shift) ? -1 : 1),
                Key.Up => FocusRing.Toward(candidates, current, Vector2.UnitY),
                Key.Down => FocusRing.Toward(candidates, current, -Vector2.UnitY),
                Key.Left => FocusRing.Toward(candidates, current, -Vector2.UnitX),
                _ => FocusRing.Toward(candidates, current, Vector2.UnitX),
            };
            if (next != null) current = next;
        }
        ring.Show(popup, current);
        // The first Enter on a pop-up shows where the ring is; the next presses.
        if (enter && !fresh && m_Pressed == null)
        {
            m_Pressed = input.PressFromKey(current.Node);
            if (m_Pressed != null) m_PressedKey = input.KeyPressed(Key.Enter) ? Key.Enter : Key.Space;
        }
    }

    /// <summary>The navigation key pressed in this frame, or held long enough to repeat; none otherwise.</summary>
    private Key NavigationKey(InputComponent input, float real)
    {
        foreach (var k in s_Navigation)
        {
            if (!input.KeyPressed(k)) continue;
            m_Repeating = k;
            m_RepeatWait = RepeatDelay;
            return k;
        }
        if (m_Repeating == Key.None || !input.IsKeyDown(m_Repeating))
        {
            m_Repeating = Key.None;
            return Key.None;
        }
        m_RepeatWait -= real;
        if (m_RepeatWait > 0f) return Key.None;
        m_RepeatWait += RepeatEvery;
        return m_Repeating;
    }

    private static void ToggleHelp(UIComponent ui)
    {
        if (UIExtension.GetUIForm(UIFormId.KeyHelpForm) is KeyHelpForm open)
        {
            if (TopForm(ui) == open) open.AnimateClose();
            return;
        }
        if (GameForm.ScreenExists(UIFormId.KeyHelpForm)) UIExtension.OpenUIForm(UIFormId.KeyHelpForm);
    }

    /// <summary>While Alt or Ctrl is held over the main screen, each of its buttons wears its key's cap.</summary>
    private void ShowCaps(GameForm? main, bool show)
    {
        if (main != m_CapsOn)
        {
            m_CapsShown = false;
            m_CapsOn = main;
        }
        if (show == m_CapsShown || main == null) return;
        m_CapsShown = show;
        foreach (var entry in KeyTable.MainScreen)
        {
            var button = entry.Button(main);
            if (button?.Node == null) continue;
            var cap = button.Node.FindChild(CapName) ?? (show ? BuildCap(button, entry.Key) : null);
            if (cap == null) continue;
            if (show)
            {
                cap.SetActive(true);
                cap.RestartTween(KeyCapArt.ShowAnim);
            }
            else if (!cap.RestartTween(KeyCapArt.HideAnim, () => { if (!m_CapsShown) cap.SetActive(false); }))
            {
                cap.SetActive(false);
            }
        }
    }

    /// <summary>A cap at the button's top left corner, over its face.</summary>
    private static Node BuildCap(Button button, Key key)
    {
        var image = button.Node!.GetComponent<Image>();
        var size = image != null ? image.Size * UiKit.PixelsPerUnit : new Vector2(100f, 100f);
        float inset = MathF.Min(size.X, size.Y) * 0.12f;
        var cap = KeyCapArt.BuildAnimated(button.Node, CapName, -size.X / 2f + inset, size.Y / 2f - inset, KeyTable.CapLabel(key), 54f);
        cap.SetAsLastSibling();
        return cap;
    }
}
