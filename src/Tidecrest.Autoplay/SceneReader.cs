using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>
/// What the bot sees: the screens that are open, the widgets of the main screen found by their node
/// names, the texts they show, where they are on the screen, and whether the pointer would land on
/// them. It reads; it never changes the game.
/// </summary>
public sealed class SceneReader
{
    public const string MainFormName = "GameForm";
    public const int CannonSlotCount = 12;
    public const int FireSlotCount = 5;
    public const string CannonSlotPrefix = "Image_CombineBoard";
    public const string FireSlotPrefix = "Image_Slot";
    /// <summary>A cannon on the deck: the widget's name, the picture a finger takes it by, and the badge that shows its level.</summary>
    public const string CannonName = "Cannon";
    public const string CannonHandleName = "CannonEntity";
    public const string CannonBadgeName = "Image_Badge";
    public const string CannonLevelName = "Text_Level";

    private UIForm? m_MainForm;
    private Node? m_MainNode;
    private readonly Node?[] m_CannonSlots = new Node?[CannonSlotCount];
    private readonly Node?[] m_FireSlots = new Node?[FireSlotCount];
    private readonly Dictionary<string, Node?> m_Named = new(StringComparer.Ordinal);

    public SceneReader(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>The short name of a form ("LevelPassForm" for its asset path).</summary>
    public static string FormName(UIForm form) => Path.GetFileNameWithoutExtension(form.UIFormAssetName);

    /// <summary>True when an asset path names the asset <paramref name="name"/> (its file name without the extension).</summary>
    public static bool IsNamed(string assetPath, string name)
    {
        var file = Path.GetFileName(assetPath.AsSpan());
        int dot = file.LastIndexOf('.');
        return (dot >= 0 ? file[..dot] : file).SequenceEqual(name);
    }

    /// <summary>The main screen's root, while it is open and shown.</summary>
    public Node? MainScreen
    {
        get
        {
            var node = MainForm()?.Node;
            if (node == null || !node.ActiveInHierarchy) return null;
            if (node != m_MainNode)
            {
                // A new main screen: its widgets are found again.
                m_MainNode = node;
                Array.Clear(m_CannonSlots);
                Array.Clear(m_FireSlots);
                m_Named.Clear();
            }
            return node;
        }
    }

    private UIForm? MainForm()
    {
        if (m_MainForm != null && Engine.UI.HasUIForm(m_MainForm.SerialId)) return m_MainForm;
        m_MainForm = null;
        foreach (var f in Engine.UI.GetAllLoadedUIForms())
            if (IsNamed(f.UIFormAssetName, MainFormName))
            {
                m_MainForm = f;
                break;
            }
        return m_MainForm;
    }

    /// <summary>The open screen of the name, or none.</summary>
    public UIForm? Form(string formName)
    {
        foreach (var f in Engine.UI.GetAllLoadedUIForms())
            if (IsNamed(f.UIFormAssetName, formName)) return f;
        return null;
    }

    /// <summary>True when a screen of the name is open.</summary>
    public bool IsOpen(string formName) => Form(formName) != null;

    /// <summary>True when a screen of the name is open or on its way (its template loading).</summary>
    public bool IsOpenOrLoading(string formName)
    {
        if (IsOpen(formName)) return true;
        foreach (var asset in Engine.UI.GetAllLoadingUIFormAssetNames())
            if (IsNamed(asset, formName)) return true;
        return false;
    }

    /// <summary>The open screens other than the main one, the top-most first.</summary>
    public List<UIForm> OpenPopups()
    {
        var list = new List<UIForm>();
        foreach (var f in Engine.UI.GetAllLoadedUIForms())
            if (!IsNamed(f.UIFormAssetName, MainFormName) && f.Node.ActiveInHierarchy) list.Add(f);
        list.Sort((a, b) =>
        {
            int c = b.UIGroup.Depth.CompareTo(a.UIGroup.Depth);
            return c != 0 ? c : b.DepthInUIGroup.CompareTo(a.DepthInUIGroup);
        });
        return list;
    }

    /// <summary>A widget of the main screen by its node name (found once, then kept).</summary>
    public Node? Main(string name)
    {
        var main = MainScreen;
        if (main == null) return null;
        if (!m_Named.TryGetValue(name, out var node) || node == null || node.Parent == null)
        {
            node = main.FindDeep(name);
            m_Named[name] = node;
        }
        return node;
    }

    public Node? CannonSlot(int i)
    {
        if (MainScreen == null || i < 0 || i >= CannonSlotCount) return null;
        return m_CannonSlots[i] ??= m_MainNode!.FindDeep(CannonSlotPrefix + i);
    }

    public Node? FireSlot(int i)
    {
        if (MainScreen == null || i < 0 || i >= FireSlotCount) return null;
        return m_FireSlots[i] ??= m_MainNode!.FindDeep(FireSlotPrefix + i);
    }

    public Node? Slot(SlotRef at) => at.Fire ? FireSlot(at.Index) : CannonSlot(at.Index);

    /// <summary>The cannon widget standing in a slot (its first child named "Cannon"), or none.</summary>
    public static Node? CannonIn(Node? slot)
    {
        if (slot == null) return null;
        var children = slot.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == CannonName) return children[i];
        return null;
    }

    /// <summary>The picture a finger takes a cannon by.</summary>
    public static Node? Handle(Node? cannon) => cannon == null ? null : cannon.FindDeep(CannonHandleName) ?? cannon;

    /// <summary>The level a cannon's badge shows; null when it shows none.</summary>
    public static int? LevelOf(Node? cannon) =>
        cannon == null ? null : Number(cannon.FindChild(CannonBadgeName)?.FindChild(CannonLevelName) ?? cannon.FindDeep(CannonLevelName));

    /// <summary>
    /// The deck as it shows now; null when the main screen is not up or something on it is moving (a
    /// drag, a merge, a cannon gliding into place), so a choice would be made on a picture about to change.
    /// What the buy button sells and the top of the cannon levels come from the game's view.
    /// </summary>
    public DeckModel? ReadDeck(IGameView view)
    {
        if (MainScreen == null || Engine.Input.Dragging || Engine.Input.PointerHeld || view.DeckMoving) return null;
        var cannons = new DeckSlot[CannonSlotCount];
        var fire = new DeckSlot[FireSlotCount];
        for (int i = 0; i < CannonSlotCount; i++)
        {
            var slot = CannonSlot(i);
            if (slot == null) return null;
            var add = slot.FindChild("Button_add");
            bool open = add == null || !add.ActiveSelf;
            if (!ReadSlot(slot, out int level)) return null;
            cannons[i] = new DeckSlot(level, open);
        }
        for (int i = 0; i < FireSlotCount; i++)
        {
            var slot = FireSlot(i);
            if (slot == null) return null;
            var lockNode = slot.FindChild("Image_Lock");
            bool open = lockNode == null || !lockNode.ActiveSelf;
            if (!ReadSlot(slot, out int level)) return null;
            fire[i] = new DeckSlot(level, open);
        }
        var block = Main("Image_BuyBlock");
        bool canAfford = block == null || !block.ActiveSelf;
        return new DeckModel(cannons, fire, view.BuyLevel, canAfford, view.TopCannonLevel);
    }

    private static bool ReadSlot(Node slot, out int level)
    {
        level = 0;
        var cannon = CannonIn(slot);
        if (cannon == null) return true;
        if (LevelOf(cannon) is not int shown) return false;
        level = shown;
        return true;
    }

    /// <summary>Where a screen node is, in screen (design) pixels.</summary>
    public Vector2 ScreenOf(Node node) => Engine.Camera.CanvasToScreen(node.WorldPosition2);

    /// <summary>Where a point of the sea is on the screen.</summary>
    public Vector2 ScreenOfWorld(Vector3 world) => Engine.Camera.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>True when a press at the point would land on the node (or something in it) and it responds.</summary>
    public bool Hits(Node node, Vector2 screen)
    {
        if (!Engine.Input.Raycast(screen, out var hit)) return false;
        return hit.Interactable && Raycaster.IsSelfOrDescendant(hit.Node, node);
    }

    /// <summary>True when a press at the point lands on no picture: on the open sea.</summary>
    public bool OnSea(Vector2 screen) =>
        screen.X > 0 && screen.Y > 0 && screen.X < Engine.Camera.ScreenWidth && screen.Y < Engine.Camera.ScreenHeight
        && !Engine.Input.Raycast(screen, out _);

    /// <summary>The amount a price button shows (its price text), or none.</summary>
    public static int? PriceOn(Node? button) => Number(button?.FindDeep("Text_Price"));

    /// <summary>The whole number a text node shows ("35", "+10", "1,200"; up to a '/'); null when it shows none.</summary>
    public static int? Number(Node? node)
    {
        var text = node?.GetComponent<Text>()?.Value;
        if (string.IsNullOrEmpty(text)) return null;
        long n = 0;
        bool any = false;
        foreach (char ch in text)
        {
            if (ch >= '0' && ch <= '9')
            {
                n = n * 10 + (ch - '0');
                any = true;
                if (n > int.MaxValue) return null;
            }
            else if (ch == '/') break;
        }
        return any ? (int)n : null;
    }

    /// <summary>The whole seconds a countdown text shows ("1:05" is 65); null when it shows none.</summary>
    public static int? Countdown(Node? node)
    {
        var text = node?.GetComponent<Text>()?.Value;
        if (string.IsNullOrEmpty(text)) return null;
        int colon = text.IndexOf(':');
        if (colon <= 0
            || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int minutes)
            || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int seconds))
            return null;
        return minutes * 60 + seconds;
    }

    /// <summary>An active, interactable button by node name inside a node.</summary>
    public static Button? ButtonIn(Node? root, string name)
    {
        var node = root?.FindDeep(name);
        if (node == null || !node.ActiveInHierarchy) return null;
        var button = node.GetComponent<Button>();
        return button != null && button.Enabled && button.Interactable ? button : null;
    }
}
