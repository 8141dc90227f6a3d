using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The game's state as anyone outside it may read it: exactly the facts the state dump writes (each
/// field of <see cref="StateDump"/> is written from one member here; the ids of fish and screens tie
/// them to the scene), so a dump and a reader never disagree. Every read is live. A list is refilled on
/// each read of its member: read it, use it, and read it again later rather than keeping it.
/// </summary>
public interface IGameView
{
    /// <summary>Frames stepped since the start.</summary>
    long Frame { get; }
    /// <summary>The procedure's type name ("ProcedureMain").</summary>
    string? Procedure { get; }
    /// <summary>The level played, chapter × 100 + level (203 for 2-3).</summary>
    int LevelId { get; }
    /// <summary>The level played as the screens write it ("2-3").</summary>
    string Level { get; }
    BigInteger Coins { get; }
    int Diamonds { get; }
    /// <summary>What the sea has paid in this level so far.</summary>
    BigInteger LevelScore { get; }
    /// <summary>The current level's target score; null when the chapter table has no row for it.</summary>
    BigInteger? LevelTarget { get; }
    /// <summary>Fish killed this run.</summary>
    int Kills { get; }
    /// <summary>Every fish of the sea, in the sea's order; empty while no sea is shown.</summary>
    IReadOnlyList<SeaFish> Fish { get; }
    /// <summary>How many entities of each type are shown, by the type's name in the entity table.</summary>
    IReadOnlyDictionary<string, int> Entities { get; }
    /// <summary>The screens loaded now, the main one included.</summary>
    IReadOnlyList<OpenScreen> Screens { get; }
    /// <summary>The stored level of every cannon slot and fire slot.</summary>
    DeckLevels Deck { get; }
    /// <summary>True while a cannon of the deck is lifted, merging or gliding to its place.</summary>
    bool DeckMoving { get; }
    /// <summary>The level of the cannon the buy button sells.</summary>
    int BuyLevel { get; }
    /// <summary>The buy button's price; null while the main screen is not open.</summary>
    BigInteger? BuyPrice { get; }
    /// <summary>The top level of the cannon table: nothing merges above it.</summary>
    int TopCannonLevel { get; }
    /// <summary>The highest cannon level made so far.</summary>
    int HighestCannon { get; }
    /// <summary>The highest level the shop sells for coins now.</summary>
    int ShopLevel { get; }
    /// <summary>The electric net, the laser and the poison, in that order.</summary>
    IReadOnlyList<ToolInfo> Tools { get; }
    /// <summary>The names of the tools armed now (a tap on the sea releases them).</summary>
    IReadOnlyList<string> ArmedTools { get; }
    /// <summary>Double bullets, double earnings, more fish and the diamond bonus's cool-down, in that order.</summary>
    IReadOnlyList<BoostInfo> Boosts { get; }
    /// <summary>Whole seconds left of the automatic-merge period; 0 when none runs.</summary>
    int AutoMergeSecondsLeft { get; }
    /// <summary>The boss on the sea; null when no fight is on.</summary>
    BossInfo? Boss { get; }
    /// <summary>The tutorial's stored step: the last one passed.</summary>
    int GuideStep { get; }
    /// <summary>Whether the tutorial's mask darkens the screen now.</summary>
    bool GuideMask { get; }
    /// <summary>Every upgrade, in the order of the upgrade screen's sections and rows.</summary>
    IReadOnlyList<UpgradeInfo> Upgrades { get; }
    /// <summary>The language spoken ("English", "ChineseSimplified", "ChineseTraditional").</summary>
    string Language { get; }
    /// <summary>How amounts are written ("Compact", "Scientific", …).</summary>
    string Notation { get; }
    Switches Switches { get; }
    CameraInfo Camera { get; }
}

/// <summary>A fish: its entity id, its type in the fish table ("SmallFish", "MidFish", …), where it is in the sea
/// (nowhere, 0 0, once it has left its node on its way out), whether cannons may shoot at it, whether it is
/// dying, and whether it swims in the shooting area.</summary>
public readonly record struct SeaFish(int Id, string Type, Vector3 Position, bool Shootable, bool Dying, bool InShootingArea);

/// <summary>A loaded screen: its serial id, its asset name, and whether it is on its way out.</summary>
public readonly record struct OpenScreen(int SerialId, string AssetName, bool Closing);

/// <summary>The level in each cannon slot and fire slot: 0 empty, -1 locked.</summary>
public sealed record DeckLevels(IReadOnlyList<int> CannonSlots, IReadOnlyList<int> FireSlots)
{
    /// <summary>True when an open cannon slot is empty (where a bought cannon lands).</summary>
    public bool HasEmptyCannonSlot => CannonSlots.Contains(0);
}

/// <summary>A tool (as a restart would find it): its level in force (0 while locked), whether it can be armed, and the seconds of cool-down left.</summary>
public readonly record struct ToolInfo(string Name, int Level, bool Ready, double CooldownLeft);

/// <summary>A boost (or the diamond bonus's cool-down) and the seconds it still runs.</summary>
public readonly record struct BoostInfo(string Name, double SecondsLeft);

/// <summary>The boss's health and the whole seconds left of its path.</summary>
public readonly record struct BossInfo(BigInteger Health, int SecondsLeft);

/// <summary>
/// An upgrade: its category's name, its section of the upgrade screen (0 base, 1 skill, 2 tool), its
/// stored level, the level in force, and what the next level costs (null at the top).
/// </summary>
public sealed record UpgradeInfo(string Category, int Section, int Level, int InForce, UpgradeStep? Next);

/// <summary>The next level of an upgrade: its coin and diamond price and the level id it goes on sale at.</summary>
public sealed record UpgradeStep(BigInteger Coins, int Diamonds, int OpensAt);

public readonly record struct Switches(bool Music, bool Sound, bool Vibration);

public readonly record struct CameraInfo(float OrthographicSize, bool Shaking);

/// <summary>The view of the game this process runs.</summary>
public sealed class GameView : IGameView
{
    private static readonly (string Name, string LengthParam, string StartKey)[] s_Boosts =
    {
        ("double_bullet", "DoubleBullet_Duration", PersistentDataComponent.kDoubleBulletSetTime),
        ("double_earning", "DoubleIncome_Duration", PersistentDataComponent.kEarningSetTime),
        ("more_fish", "DoubleFish_Duration", PersistentDataComponent.kMoreFishSetTime),
        ("diamond_bonus", "DiamondExchange_CDTime", PersistentDataComponent.kDiamondBonusTime),
    };

    private readonly List<SeaFish> m_Fish = new();
    private readonly List<OpenScreen> m_Screens = new();
    private readonly List<string> m_Armed = new();

    private static PersistentDataComponent Save => GameEntry.PersistentData;

    public long Frame => GameEntry.Framework.FrameCount;
    public string? Procedure => GameEntry.Procedure.CurrentProcedure?.GetType().Name;
    public int LevelId => Save.GetCurrentLevelId();
    public string Level => Save.GetCurrentLevelString();
    public BigInteger Coins => Save.GetCoinCount();
    public int Diamonds => Save.GetDiamondCount();
    public BigInteger LevelScore => Save.GetScore();
    public BigInteger? LevelTarget => GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(Save.GetCurrentLevelId())?.Target;
    public int Kills => SeaStats.Kills;

    public IReadOnlyList<SeaFish> Fish
    {
        get
        {
            m_Fish.Clear();
            var sea = Sea();
            if (sea == null) return m_Fish;
            foreach (var fish in sea.FishList)
            {
                // A fish on its way out of the sea may have left its node already: it is nowhere.
                bool placed = fish.Node != null;
                var p = placed ? fish.CachedTransform.Position : Vector3.Zero;
                m_Fish.Add(new SeaFish(fish.Id, fish.GetFishType().ToString(), p, !fish.DontFire(), fish.DeadPlaying, placed && GameBackground.InShootingArea(p)));
            }
            return m_Fish;
        }
    }

    public IReadOnlyDictionary<string, int> Entities
    {
        get
        {
            var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var e in GameEntry.Entity.GetAllLoadedEntities())
            {
                var name = Path.GetFileNameWithoutExtension(e.EntityAssetName);
                counts[name] = counts.GetValueOrDefault(name) + 1;
            }
            return counts;
        }
    }

    public IReadOnlyList<OpenScreen> Screens
    {
        get
        {
            m_Screens.Clear();
            foreach (var f in GameEntry.UI.GetAllLoadedUIForms())
                m_Screens.Add(new OpenScreen(f.SerialId, f.UIFormAssetName, f.Logic is AnimateCloseFormBase { Closing: true }));
            return m_Screens;
        }
    }

    public DeckLevels Deck
    {
        get
        {
            var deck = GameEntry.Deck;
            var cannons = new int[deck.CannonSlots];
            for (int i = 0; i < cannons.Length; i++) cannons[i] = Level(CannonDeck.Slot.Cannon(i));
            var fire = new int[deck.FireSlots];
            for (int i = 0; i < fire.Length; i++) fire[i] = Level(CannonDeck.Slot.FireSlot(i));
            return new DeckLevels(cannons, fire);

            int Level(CannonDeck.Slot at) => deck.IsOpen(at) ? deck.LevelAt(at) : -1;
        }
    }

    public bool DeckMoving
    {
        get
        {
            var form = PopupButtons.MainScreen();
            if (form == null) return false;
            foreach (var slot in form.SlotList)
                if (Moving(slot)) return true;
            foreach (var slot in form.FireSlotList)
                if (slot.Node != null && Moving(slot.Node)) return true;
            // Widgets that hang on the screen itself are being dragged or merged.
            foreach (var child in form.CachedTransform.Children)
                if (child.GetComponent<CannonUIItem>() != null) return true;
            return false;

            static bool Moving(Node slot)
            {
                var cannon = CannonUIItem.FirstCannon(slot)?.GetComponent<CannonUIItem>();
                return cannon != null && (cannon.CompoundFlag || cannon.IsDragging
                                          || Vector3.Distance(cannon.Transform.LocalPosition, cannon.RestPosition) > 0.02f);
            }
        }
    }

    public int BuyLevel => Save.GetDefaultCannonLevel();
    public BigInteger? BuyPrice => PopupButtons.MainScreen()?.CannonCost;

    public int TopCannonLevel => GameForm.TopCannonLevel();
    public int HighestCannon => GameEntry.Deck.MaxLevel;
    public int ShopLevel => ShopForm.HighestCoinLevel(GameEntry.Deck.MaxLevel, GameForm.TopCannonLevel());

    public IReadOnlyList<ToolInfo> Tools
    {
        get
        {
            var save = Save;
            var kinds = ToolKinds.All;
            var tools = new ToolInfo[kinds.Count];
            for (int i = 0; i < tools.Length; i++)
            {
                var kind = kinds[i];
                int level = DRUpgrade.GetEffectiveLevel(kind.Category, out _);
                double left = save.SecondsLeft(save.GetTimerStart(kind.CooldownKey), ToolBar.GetToolCDTime(kind.Category));
                tools[i] = new ToolInfo(kind.Key, level, level > 0 && left <= 0, left);
            }
            return tools;
        }
    }

    public IReadOnlyList<string> ArmedTools
    {
        get
        {
            m_Armed.Clear();
            foreach (var kind in ToolKinds.All)
                if (kind.Armed) m_Armed.Add(kind.Key);
            return m_Armed;
        }
    }

    public IReadOnlyList<BoostInfo> Boosts
    {
        get
        {
            var save = Save;
            var boosts = new BoostInfo[s_Boosts.Length];
            for (int i = 0; i < boosts.Length; i++)
            {
                var (name, param, key) = s_Boosts[i];
                boosts[i] = new BoostInfo(name, save.SecondsLeft(save.GetTimerStart(key), ParamHelper.GetInt(param)));
            }
            return boosts;
        }
    }

    public int AutoMergeSecondsLeft => GameForm.AutoMergeSecondsLeft();

    public BossInfo? Boss => Sea()?.CurrentBoss() is { } boss ? new BossInfo(boss.CurBlood, (int)boss.SecondsLeft) : null;

    public int GuideStep => Save.GetIntValue(GuideHelper.SeqGuideKey, 0);
    public bool GuideMask => UIExtension.GetUIForm(UIFormId.GuideMaskForm) is GuideMaskForm { Darkening: true };

    public IReadOnlyList<UpgradeInfo> Upgrades
    {
        get
        {
            var list = new List<UpgradeInfo>(UpgradeForm.BaseEntries.Length + UpgradeForm.SkillEntries.Length + UpgradeForm.ToolEntries.Length);
            Add(0, UpgradeForm.BaseEntries);
            Add(1, UpgradeForm.SkillEntries);
            Add(2, UpgradeForm.ToolEntries);
            return list;

            void Add(int section, UpgradeForm.Entry[] entries)
            {
                var save = Save;
                foreach (var e in entries)
                {
                    var c = e.Category;
                    int level = save.GetUpgradeLevel(c);
                    var row = level < DRUpgrade.GetMaxLevel(c) ? DRUpgrade.GetUpgradeRow(c, level + 1) : null;
                    var next = row == null ? null : new UpgradeStep(row.Cost, row.DiamondCost, row.UnlockChapter);
                    list.Add(new UpgradeInfo(c.ToString(), section, level, DRUpgrade.GetEffectiveLevel(c, out _), next));
                }
            }
        }
    }

    public string Language => GameEntry.Localization.Language.ToString();
    public string Notation => NumberDisplay.Notation.ToString();

    public Switches Switches => new(!SoundExtension.IsMuted("Music"), !SoundExtension.IsMuted("Sound"), Save.GetVibrateOn());

    public CameraInfo Camera => new(GameEntry.Camera.OrthographicSize, CameraBase.Current?.ShakeFlag ?? false);

    /// <summary>The sea entity, if it is shown.</summary>
    public static GameBackground? Sea()
    {
        foreach (var e in GameEntry.Entity.GetEntities(EntityExtension.BackgroundGroup))
            if (e.Logic is GameBackground bg) return bg;
        return null;
    }
}
