using System.Globalization;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Deck;

/// <summary>
/// The whole game up to its main screen, on a save prepared by the test, played with the pointer: every
/// press, drag and drop goes through the input and the raycast against what was drawn.
/// </summary>
public sealed class DeckGame : IDisposable
{
    public DeckGame(Action<MemoryKeyValueStore>? save = null, Action<OverlayAssetSource>? assets = null, DateTime? start = null)
    {
        Store = new MemoryKeyValueStore();
        save?.Invoke(Store);
        var overlay = new OverlayAssetSource();
        assets?.Invoke(overlay);
        T = new TestGame(overlay, save: Store);
        if (start.HasValue) T.Clock.Now = start.Value;
        Assert.True(T.RunToMain(), "the main screen did not open");
        // The fade-in ends and the sea has announced itself.
        T.Step(12);
    }

    public TestGame T { get; }
    public MemoryKeyValueStore Store { get; }
    public Engine Framework => T.Framework;
    public GameForm Form => ((ProcedureMain)T.Game.CurrentProcedure!).GameForm!;
    public PersistentDataComponent Save => GameEntry.PersistentData;

    public static void Put(MemoryKeyValueStore s, string key, int value) => s.Set(key, StoredKind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void Put(MemoryKeyValueStore s, string key, string value) => s.Set(key, StoredKind.String, value);

    /// <summary>Replaces one column of one row of a table (columns counted as in the table, id first = 1).</summary>
    public static void Cell(OverlayAssetSource a, string asset, int id, int column, string value)
    {
        var text = a.Overrides.TryGetValue(asset, out var o) && o != null ? o : a.Read(asset);
        a.Overrides[asset] = string.Join('\n', text.Split('\n').Select(l =>
        {
            var cols = l.Split('\t');
            if (cols.Length > column && !l.StartsWith('#') && cols[1] == id.ToString(CultureInfo.InvariantCulture)) cols[column] = value;
            return string.Join('\t', cols);
        }));
    }

    /// <summary>Replaces one parameter's value in the parameter table.</summary>
    public static void Param(OverlayAssetSource a, string name, string value)
    {
        const string asset = "Assets/Game/DataTables/Param.txt";
        var text = a.Overrides.TryGetValue(asset, out var o) && o != null ? o : a.Read(asset);
        var lines = text.Split('\n').Select(l =>
        {
            var cols = l.Split('\t');
            if (cols.Length >= 4 && cols[2] == name) cols[3] = value;
            return string.Join('\t', cols);
        });
        a.Overrides[asset] = string.Join('\n', lines);
    }

    public void Step(int frames = 1) => T.Step(frames);

    /// <summary>No more fish and none left, so no kill pays coins while a test counts them.</summary>
    public void QuietSea()
    {
        var sea = StateDump.Background()!;
        sea.PauseSmallFishGen = true;
        GameEntry.Routines.Stop(sea.GroupCor);
        foreach (var e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is Fish) GameEntry.Entity.HideEntity(e.Id);
        Step();
    }

    public Vector2 ScreenOf(Node node) => Framework.Camera.CanvasToScreen(node.WorldPosition2);

    public Node CannonSlot(int i) => Form.SlotList[i];
    public CannonSlot FireSlot(int i) => Form.FireSlotList[i];
    public CannonUIItem? CannonIn(int i) => Form.Batteries.TryGetValue(i, out var n) ? n.GetComponent<CannonUIItem>() : null;

    /// <summary>Presses and releases the pointer on a node, then lets the frames of the answer pass.</summary>
    public void Tap(Node node) => Tap(ScreenOf(node));

    public void Tap(Vector2 screen)
    {
        Framework.Input.SetPointer(screen, true);
        Step();
        Framework.Input.SetPointer(screen, false);
        Step(3);
    }

    /// <summary>Drags from one screen point to another in a few moves and drops there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 6, bool drop = true)
    {
        Framework.Input.SetPointer(from, true);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            Framework.Input.SetPointer(Vector2.Lerp(from, to, i / (float)moves), true);
            Step();
        }
        if (!drop) return;
        Framework.Input.SetPointer(to, false);
        // The drop's event arrives a frame later; the glide into place takes a few more.
        Step(10);
    }

    public void Drag(Node from, Node to) => Drag(ScreenOf(from), ScreenOf(to));

    /// <summary>Lets a merge play out (its 0.25 s and the new cannon).</summary>
    public void Settle(int frames = 20) => Step(frames);

    /// <summary>The levels of the cannon slots and the fire slots as the save has them.</summary>
    public int[] CannonLevels() => Enumerable.Range(0, Form.SlotList.Length).Select(i => Save.GetCannonLevelByIndex(i)).ToArray();
    public int[] FireLevels() => Enumerable.Range(0, 5).Select(i => Save.GetCannonLevelBySlotIndex(i)).ToArray();

    /// <summary>Texts of the notices opened from now on.</summary>
    public List<object?> WatchNotices()
    {
        var list = new List<object?>();
        Framework.Event.Subscribe(FormOpenedEvent.EventId, (_, e) =>
        {
            var o = (FormOpenedEvent)e;
            if (o.UIForm?.Logic is TipMessageForm) list.Add(o.UserData);
        });
        return list;
    }

    /// <summary>Levels announced by the new-level screen from now on, in order.</summary>
    public List<int> WatchAnnouncements()
    {
        var list = new List<int>();
        Framework.Event.Subscribe(FormOpenedEvent.EventId, (_, e) =>
        {
            var o = (FormOpenedEvent)e;
            if (o.UIForm?.Logic is CannonUnlockForm && o.UserData is int level) list.Add(level);
        });
        return list;
    }

    /// <summary>Takes the plain reward of the open new-level screen (once it has scaled in).</summary>
    public void CollectAnnouncement()
    {
        var form = Assert.IsType<CannonUnlockForm>(UIExtension.GetUIForm(UIFormId.CannonUnlockForm));
        Step(12);
        Tap(form.NormalButton!.Transform);
    }

    public void Dispose() => T.Dispose();
}
