/*
 * Checks how pointer and key input reaches pictures, controls and the world behind them. Deck
 * builds a small scene, and its Probe, Widget and Button parts write what they receive into one
 * shared log, which the tests compare as a single string, so order counts as much as content. A
 * frame sets the pointer, updates the input against the list of pictures built earlier and then
 * rebuilds that list. Key presses go through the same covering rules as taps. The remaining tests
 * cover key edges, failing handlers and the step from screen to canvas to world points.
 */
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class InputTests
{
    /// <summary>
    /// Writes at most two decimals in the invariant culture, so the logged points match the
    /// expected strings on any machine.
    /// </summary>
    private static string P(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "{0:0.##},{1:0.##}", v.X, v.Y);

    /// <summary>Writes what reaches a picture: presses and drops.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IDropHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEventData e) => Log.Add("down " + Name);
        public void OnPointerUp(PointerEventData e) => Log.Add("up " + Name);
        public void OnDrop(PointerEventData e) => Log.Add($"drop {Name}<-{e.PointerDrag?.Name}");
    }

    /// <summary>A cannon widget: lifted onto the canvas when the drag begins, it follows the finger.</summary>
    private sealed class Widget : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public Node Canvas = null!;
        public void OnBeginDrag(PointerEventData e)
        {
            Log.Add("begin " + Name);
            // The cannon leaves its slot for the canvas, where the slot's offset of -2 no longer
            // applies. Keeping the world position stops it from jumping before the first drag
            // moves it.
            Transform.SetParent(Canvas, worldPositionStays: true);
        }
        public void OnDrag(PointerEventData e)
        {
            Log.Add("drag " + Name);
            Transform.Position = new Vector3(e.Position, 0f);
        }
        /// <summary>
        /// PointerEnter is what lies under the pointer apart from the dragged cannon, which itself
        /// sits there; null means the release hit no picture.
        /// </summary>
        public void OnEndDrag(PointerEventData e) => Log.Add($"end {Name} on {e.PointerEnter?.Name ?? "nothing"}");
        public void OnPointerClick(PointerEventData e) => Log.Add("click " + Name);
    }

    /// <summary>The tutorial mask: takes every touch except inside its hole.</summary>
    private sealed class Hole : Component, IHitTestFilter
    {
        public Vector2 Centre, Size;
        /// <summary>
        /// True means that the mask takes the touch. Inside the hole, edges included, it is false
        /// and the touch goes on to what lies below.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 point) =>
            !(MathF.Abs(point.X - Centre.X) <= Size.X / 2f && MathF.Abs(point.Y - Centre.Y) <= Size.Y / 2f);
    }

    /// <summary>Two slots with a cannon on the first, a buy button, and what the setup adds.</summary>
    private sealed class Deck
    {
        public readonly SceneGraph Graph = new();
        public readonly RenderList Pictures = new();
        public readonly CameraComponent Camera = new();
        public readonly InputComponent Input;
        public readonly List<string> Log = new();

        public Deck(string setup)
        {
            Input = new InputComponent(Camera);
            var canvas = Graph.Root.CreateChild("Canvas");
            canvas.AddComponent<Canvas>();
            var slot0 = Picture(canvas, "Image_Slot0", -2f, 0f, 1.6f, 1.6f);
            Picture(canvas, "Image_Slot1", 2f, 0f, 1.6f, 1.6f);
            var cannon = Picture(slot0, "Cannon", 0f, 0f, 1f, 1f, probe: false);
            // The component is passed in ready made, so its log and canvas are set before any
            // event can reach it.
            cannon.AddComponent(new Widget { Log = Log, Canvas = canvas });
            var buy = Picture(canvas, "Button_Buy", 0f, -4f, 2f, 1f);
            buy.AddComponent<Button>().AddListener(() => Log.Add("click Button_Buy"));

            if (setup.StartsWith("group", StringComparison.Ordinal))
            {
                // A picture over the second slot, in a canvas group.
                var overlay = Picture(canvas, "Overlay", 2f, 0f, 2f, 2f);
                var group = overlay.AddComponent<CanvasGroup>();
                // The three group setups differ only in these two flags. Without BlocksRaycasts
                // touches pass through to the slot; without Interactable the overlay still covers
                // the slot but gets no events itself.
                group.BlocksRaycasts = setup != "group passes";
                group.Interactable = setup != "group not interactable";
            }
            if (setup == "popup")
            {
                var popup = Graph.Root.CreateChild("Popup");
                popup.AddComponent<Canvas>().SortingOrder = 100;
                // Spans y from -1 to 9 and x from -4 to 4, so it covers both slots and the point
                // 0,5 of the world press, but not Button_Buy at y -4. That one lies under
                // Button_Close.
                Picture(popup, "Image_PopupBack", 0f, 4f, 8f, 10f, probe: false);
                var close = Picture(popup, "Button_Close", 0f, -4f, 1f, 1f);
                close.AddComponent<Button>().AddListener(() => Log.Add("click Button_Close"));
            }
            if (setup == "mask")
            {
                var guide = Graph.Root.CreateChild("Guide");
                guide.AddComponent<Canvas>().SortingOrder = 200;
                var mask = Picture(guide, "Mask", 0f, 0f, 10.8f, 19.2f, probe: false);
                // The hole has the same centre and size as Button_Buy, so the button stays
                // reachable while the slots do not.
                mask.AddComponent(new Hole { Centre = new Vector2(0f, -4f), Size = new Vector2(2f, 1f) });
            }
            if (setup == "shake")
            {
                // The position must move world points while the shake offset must not: canvas 0,5
                // becomes world 0.7,4.6, with no trace of the 0.3.
                Camera.Position = new Vector3(0.7f, -0.4f, 0f);
                Camera.ShakeOffset = new Vector2(0.3f, 0.3f);
            }
            Input.WorldPointerDown += p => Log.Add("world down " + P(p));
            Input.WorldPointerHeld += p => Log.Add("world held " + P(p));
            Input.WorldPointerUp += p => Log.Add("world up " + P(p));
            // The first Input.Update tests hits against this list, so it has to be built before
            // any frame runs.
            Pictures.Build(Graph);
        }

        /// <summary>
        /// The position is relative to the parent: the cannon at 0,0 in the first slot lies at -2,0
        /// on the canvas. Without a probe a picture still takes hits but logs no presses or drops.
        /// </summary>
        private Node Picture(Node parent, string name, float x, float y, float w, float h, bool probe = true)
        {
            var n = parent.CreateChild(name, x, y);
            n.AddComponent<Image>().Size = new Vector2(w, h);
            if (probe) n.AddComponent(new Probe { Log = Log });
            return n;
        }

        /// <summary>One frame of the pointer at a canvas point, as the host feeds it (design pixels).</summary>
        public void Frame(Vector2 canvasPoint, bool down)
        {
            // Input works on the pictures of the frame before, and the rebuild comes last. What a
            // handler moved or lifted in this frame is therefore hit at its new place only from
            // the next one.
            Input.SetPointer(Camera.CanvasToScreen(canvasPoint), down);
            Input.Update(Pictures);
            Pictures.Build(Graph);
        }
    }

    /// <summary>
    /// The columns are a name for failures, the Deck setup, the steps and the expected log. A move
    /// of 0.11 units is still a click and one of 0.13 starts a drag. In 'drop on a slot' the hold
    /// at 0,0 gives begin and the first drag, the hold at 2,0 gives the second, and the release at
    /// the same point adds none; the drop is reported before the end. Pressing the cannon logs
    /// nothing for the slot that holds it.
    /// </summary>
    public static TheoryData<string, string, string, string> Gestures => new()
    {
        { "click", "", "down 0,-4; up 0,-4", "down Button_Buy; up Button_Buy; click Button_Buy" },
        { "press and release outside", "", "down 0,-4; hold 0,-7; up 0,-7", "down Button_Buy; up Button_Buy" },
        { "moved less than the drag threshold", "", "down -2,0; hold -1.89,0; up -1.89,0", "click Cannon" },
        { "moved past the drag threshold", "", "down -2,0; hold -1.87,0; up -1.87,0",
            "begin Cannon; drag Cannon; drop Image_Slot0<-Cannon; end Cannon on Image_Slot0" },
        { "drop on a slot", "", "down -2,0; hold 0,0; hold 2,0; up 2,0",
            "begin Cannon; drag Cannon; drag Cannon; drop Image_Slot1<-Cannon; end Cannon on Image_Slot1" },
        { "drop on nothing", "", "down -2,0; hold 0,-7; up 0,-7", "begin Cannon; drag Cannon; end Cannon on nothing" },
        { "drop through a group that passes", "group passes", "down -2,0; hold 2,0; up 2,0",
            "begin Cannon; drag Cannon; drop Image_Slot1<-Cannon; end Cannon on Image_Slot1" },
        { "drop on a group that blocks", "group blocks", "down -2,0; hold 2,0; up 2,0",
            "begin Cannon; drag Cannon; drop Overlay<-Cannon; end Cannon on Overlay" },
        { "drop on a group that blocks but does not respond", "group not interactable", "down -2,0; hold 2,0; up 2,0",
            "begin Cannon; drag Cannon; end Cannon on Overlay" },
        { "press on the group that does not respond", "group not interactable", "down 2,0; up 2,0", "" },
        { "world press", "", "down 0,5; hold 0,5.5; up 0,5.5", "world down 0,5; world held 0,5.5; world up 0,5.5" },
        { "world press under a pop-up", "popup", "down 0,5; hold 0,5.5; up 0,5.5", "" },
        { "the pop-up on top takes the press", "popup", "down 0,-4; up 0,-4", "down Button_Close; up Button_Close; click Button_Close" },
        { "click while the camera shakes", "shake", "down 0,-4; up 0,-4", "down Button_Buy; up Button_Buy; click Button_Buy" },
        { "world press while the camera shakes", "shake", "down 0,5; up 0,5", "world down 0.7,4.6; world up 0.7,4.6" },
        { "the mask lets touches through its hole", "mask", "down 0,-4; up 0,-4", "down Button_Buy; up Button_Buy; click Button_Buy" },
        { "the mask takes touches elsewhere", "mask", "down -2,0; hold 2,0; up 2,0", "" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void PointerGesturesReachTheRightHandlers(string gesture, string setup, string steps, string expected)
    {
        var deck = new Deck(setup);
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            var xy = parts[1].Split(',');
            var at = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            // The words 'down' and 'hold' both feed a pressed pointer; the input itself has to
            // tell a new press from a held one. Only 'up' releases.
            deck.Frame(at, parts[0] != "up");
        }
        Assert.True(expected == string.Join("; ", deck.Log), $"{gesture}: got '{string.Join("; ", deck.Log)}'");
    }

    [Theory]
    [InlineData("", "Button_Buy", "down Button_Buy; up Button_Buy; click Button_Buy")]
    [InlineData("shake", "Button_Buy", "down Button_Buy; up Button_Buy; click Button_Buy")]
    [InlineData("mask", "Button_Buy", "down Button_Buy; up Button_Buy; click Button_Buy")]
    [InlineData("popup", "Button_Buy", "")]
    [InlineData("mask", "Image_Slot1", "")]
    [InlineData("group passes", "Image_Slot1", "down Image_Slot1; up Image_Slot1")]
    [InlineData("group blocks", "Image_Slot1", "")]
    [InlineData("group not interactable", "Image_Slot1", "")]
    public void AKeyPressesAControlOnlyWhereATapAtItsCentreWould(string setup, string control, string expected)
    {
        var deck = new Deck(setup);
        var node = deck.Graph.Root.SelfAndDescendants().First(n => n.Name == control);
        // No pointer is fed here. The update hands the input the list of pictures it needs to
        // judge what covers the control.
        deck.Input.Update(deck.Pictures);
        var pressed = deck.Input.PressFromKey(node);
        // An empty expected log stands for a refused press, in which case the returned node must
        // not be the control. The slot behind a passing group gets down and up but no click, since
        // it carries no Button.
        Assert.Equal(expected.Length > 0, pressed == node);
        // Also called when the press was refused, and must then log nothing.
        deck.Input.ReleaseFromKey(pressed);
        Assert.Equal(expected, string.Join("; ", deck.Log));
    }

    [Fact]
    public void AControlCoveredWhileItsKeyIsHeldIsLetGoWithoutAClick()
    {
        var deck = new Deck("");
        deck.Input.Update(deck.Pictures);
        var buy = deck.Graph.Find("Canvas/Button_Buy")!;
        Assert.Same(buy, deck.Input.PressFromKey(buy));
        // A pop-up opens over it before the key comes up.
        var popup = deck.Graph.Root.CreateChild("Popup");
        popup.AddComponent<Canvas>().SortingOrder = 100;
        popup.CreateChild("Image_Veil").AddComponent<Image>().Size = new Vector2(10.8f, 19.2f);
        // The input is not updated again before the key comes up, so the rebuilt list alone has to
        // make it notice the veil over the button.
        deck.Pictures.Build(deck.Graph);
        // False reports that no click followed. The button still gets its up, so it is not left
        // pressed.
        Assert.False(deck.Input.ReleaseFromKey(buy));
        Assert.Equal("down Button_Buy; up Button_Buy", string.Join("; ", deck.Log));
    }

    [Fact]
    public void KeysGoDownAndComeUpOnceAFrameAsTheHostReportsThem()
    {
        var input = new InputComponent();
        var pictures = new RenderList();
        var frames = new List<string>();
        void Frame(Action feed)
        {
            feed();
            input.Update(pictures);
            // Records held, went down, came up and any key changed, in that order, as they stand
            // after the update.
            frames.Add($"{input.IsKeyDown(Key.B)}/{input.KeyPressed(Key.B)}/{input.KeyReleased(Key.B)}/{input.AnyKeyChanged}");
        }
        Frame(() => input.SetKey(Key.B, true));
        Frame(() => { });
        Frame(() => input.HoldOnly(Key.Tab));
        Frame(() => input.ReleaseAllKeys());
        Frame(() => input.SetKey(Key.None, true));
        // Holding only Tab releases B in the third frame. In the fourth B is quiet, but letting go
        // of Tab still counts as a change. Key.None is ignored, so the last frame shows nothing.
        Assert.Equal(new[] { "True/True/False/True", "True/False/False/False", "False/False/True/True", "False/False/False/True", "False/False/False/False" }, frames);
        Assert.False(input.AnyKeyHeld);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheRestOfTheGestureGoesOn()
    {
        using var logs = new Support.LogCapture();
        var deck = new Deck("");
        // Sits on the same node as the button's Probe, so the throw hits the same press. The up
        // and the click come after it and show that the gesture was not cut short.
        deck.Graph.Find("Canvas/Button_Buy")!.AddComponent<Exploding>();
        deck.Frame(new Vector2(0f, -4f), true);
        deck.Frame(new Vector2(0f, -4f), false);
        Assert.Equal("down Button_Buy; up Button_Buy; click Button_Buy", string.Join("; ", deck.Log));
        Assert.True(logs.Contains("pressed too hard"));
    }

    private sealed class Exploding : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("pressed too hard");
    }

    [Fact]
    public void ThePointerIsTurnedIntoCanvasAndWorldPointsThroughTheCameraAtRest()
    {
        var deck = new Deck("shake");
        // The screen has 100 pixels per unit, its centre at 540,960 and y growing downwards, so
        // 640,760 is canvas 1,2. Adding the camera position 0.7,-0.4 gives world 1.7,1.6.
        deck.Input.SetPointer(new Vector2(540f + 100f, 960f - 200f), false);
        deck.Input.Update(deck.Pictures);
        Assert.Equal(new Vector2(1f, 2f), deck.Input.CanvasPosition);
        Assert.Equal(new Vector2(1.7f, 1.6f), Round(deck.Input.WorldPosition));
        Assert.False(deck.Input.IsPointerOverUI());

        deck.Input.SetPointer(deck.Camera.CanvasToScreen(new Vector2(0f, -4f)), false);
        deck.Input.Update(deck.Pictures);
        Assert.True(deck.Input.IsPointerOverUI());
        Assert.True(deck.Input.Raycast(deck.Camera.CanvasToScreen(new Vector2(-2f, 0f)), out var hit));
        Assert.Equal("Cannon", hit.Node.Name);
        // With the cannon ignored the ray finds the slot below it, which is what a drop needs
        // while the cannon hangs under the finger.
        Assert.True(deck.Input.Raycast(deck.Camera.CanvasToScreen(new Vector2(-2f, 0f)), out hit, ignore: hit.Node));
        Assert.Equal("Image_Slot0", hit.Node.Name);
    }

    /// <summary>
    /// Takes away the float error left by adding the camera position, so that the vectors can be
    /// compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
