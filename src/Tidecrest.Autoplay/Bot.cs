using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>One thing the bot knows how to do; asked, in order of importance, whenever the bot is free.</summary>
public abstract class Skill
{
    /// <summary>A gesture to play now, or none when there is nothing for this skill to do.</summary>
    public abstract Gesture? Try(Bot bot);
}

/// <summary>How the bot plays.</summary>
public sealed class BotOptions
{
    /// <summary>Frames between two looks at the game while nothing is going on.</summary>
    public int ThinkFrames { get; init; } = 6;
    /// <summary>Frames a new screen is left to open before the bot answers it.</summary>
    public int ReadFrames { get; init; } = 12;
    /// <summary>Seconds between two aims by holding on the sea; 0 never aims.</summary>
    public float AimEverySeconds { get; init; } = 45f;
}

/// <summary>
/// The player bot. It looks at the live scene (the screens, the widgets by their names, the texts they
/// show) and at the game's view of its state (<see cref="IGameView"/>, what the state dump writes), and
/// plays through the pointer only: once a frame the host asks it where the pointer is and whether it
/// is pressed, and feeds that to the game's input as it would the mouse. Presses are checked with a
/// raycast first, so the bot never taps what a person could not (a button under a pop-up).
/// </summary>
public sealed class Bot
{
    private readonly List<Skill> m_Skills;
    private Gesture? m_Gesture;
    private Gesture? m_Settling;
    private int m_SettleLeft;
    private long m_NextThink;
    private Vector2 m_Rest = new(540f, 300f);
    private readonly Dictionary<int, long> m_FormSeen = new();
    private int m_Level = -1;
    private BigInteger m_Score = BigInteger.Zero;
    private int m_Guide = -1;
    private bool m_WasBlocked;
    private bool m_BossCooling;

    public Bot(Engine engine, IGameView view, PlayRecord? record = null, BotOptions? options = null)
    {
        Engine = engine;
        View = view;
        Reader = new SceneReader(engine);
        Record = record ?? new PlayRecord();
        Options = options ?? new BotOptions();
        m_Skills = new List<Skill>
        {
            // Its keys come first only in the few moments it has one to press.
            new KeySkill(),
            new SavesSkill(),
            new PopupSkill(),
            new TutorialSkill(),
            new LevelUpSkill(),
            new TreasureSkill(),
            new ToolSkill(),
            new MergeSkill(),
            new FireSlotSkill(),
            new SellSkill(),
            // With coins for a better cannon than the buy button's and room for it, the shop first.
            new VisitSkill(Features.ShopScreen, "Button_Shop", "ShopForm", needsAttention: false, everySeconds: 600f, when: RichForTheShop),
            new BuySkill(),
            new CooldownSkill(),
            new OfferSkill(),
            new UnlockSkill(),
            new AutoMergeSkill(),
            new AimSkill(),
            new VisitSkill(Features.UpgradeScreen, "Button_Upgrade", "UpgradeForm", needsAttention: true, everySeconds: 60f),
            new VisitSkill(Features.UpgradeScreen, "Button_Upgrade", "UpgradeForm", needsAttention: false, everySeconds: 180f),
            new VisitSkill(Features.ShopScreen, "Button_Shop", "ShopForm", needsAttention: false, everySeconds: 600f),
            new VisitSkill(Features.SettingsScreen, "Button_Setting", "SettingForm", needsAttention: false, everySeconds: 1800f),
        };
    }

    public Engine Engine { get; }
    /// <summary>The game's state, read-only.</summary>
    public IGameView View { get; }
    public SceneReader Reader { get; }
    public PlayRecord Record { get; }
    public BotOptions Options { get; }
    /// <summary>Frames the bot has played in this run.</summary>
    public long Frames { get; private set; }
    /// <summary>Seconds of play in this run.</summary>
    public double Seconds => Frames / 30.0;
    /// <summary>True while something outside the game holds the screen (an advertisement break): the bot waits.</summary>
    public Func<bool>? Blocked { get; set; }
    /// <summary>The deck as it shows in this look at the game (read once, shared by the skills); null when it is moving.</summary>
    public DeckModel? Deck
    {
        get
        {
            if (m_DeckFrame != Frames)
            {
                m_DeckFrame = Frames;
                m_Deck = Reader.ReadDeck(View);
            }
            return m_Deck;
        }
    }
    private DeckModel? m_Deck;
    private long m_DeckFrame = -1;

    /// <summary>Videos that began while the bot played (a break held the screen after the frame before had none).</summary>
    public long VideosStarted { get; private set; }
    /// <summary>A boss escaped and its cool-down has been seen since the last challenge.</summary>
    internal bool BossCooldownSeen { get; set; }

    /// <summary>The sale the bot asked for and has not answered yet.</summary>
    internal SlotRef? PendingSale { get; set; }
    /// <summary>The name of the gesture being played or settled, for logs.</summary>
    public string? Doing => (m_Gesture ?? m_Settling)?.Feature;

    /// <summary>Frames since the screen with that serial id was first seen open.</summary>
    internal long FormAge(UIForm form)
    {
        if (!m_FormSeen.TryGetValue(form.SerialId, out long first))
        {
            first = Frames;
            m_FormSeen[form.SerialId] = first;
        }
        return Frames - first;
    }

    /// <summary>Where the pointer is and whether it is pressed in the frame about to be stepped.</summary>
    public PointerState NextPointer()
    {
        Frames++;
        Record.PlaySeconds += 1.0 / 30.0;
        Observe();
        bool blocked = Blocked?.Invoke() == true;
        if (blocked && !m_WasBlocked) VideosStarted++;
        if (blocked) Record.InVideo(1.0 / 30.0);
        m_WasBlocked = blocked;
        if (Frames % 300 == 0) ForgetClosedForms();
        if (m_Gesture != null)
        {
            var state = m_Gesture.Next(m_Rest);
            m_Rest = state.Screen;
            if (m_Gesture.Finished)
            {
                m_Gesture.Played?.Invoke();
                m_Settling = m_Gesture;
                m_SettleLeft = m_Gesture.SettleFrames;
                m_Gesture = null;
            }
            return state;
        }
        var up = new PointerState(m_Rest, false);
        if (m_Settling != null)
        {
            if (--m_SettleLeft > 0) return up;
            var done = m_Settling;
            m_Settling = null;
            bool ok;
            try
            {
                ok = done.Succeeded?.Invoke() ?? true;
            }
            catch (Exception ex)
            {
                Log.Warning("The bot could not check '{0}': {1}", done.Feature, ex.Message);
                ok = false;
            }
            if (!ok) Record.Fail(done.Feature);
            else if (done.Counts) Record.Use(done.Feature);
            done.Finally?.Invoke(ok);
        }
        if (Frames < m_NextThink) return up;
        m_NextThink = Frames + Options.ThinkFrames;
        if (Blocked?.Invoke() == true || Reader.MainScreen == null) return up;
        foreach (var skill in m_Skills)
        {
            Gesture? g;
            try
            {
                g = skill.Try(this);
            }
            catch (Exception ex)
            {
                Log.Warning("The bot's '{0}' failed: {1}", skill.GetType().Name, ex.Message);
                continue;
            }
            if (g == null) continue;
            m_Gesture = g;
            var first = g.Next(m_Rest);
            m_Rest = first.Screen;
            return first;
        }
        return up;
    }

    private void ForgetClosedForms()
    {
        List<int>? gone = null;
        foreach (var serial in m_FormSeen.Keys)
            if (!Engine.UI.HasUIForm(serial)) (gone ??= new()).Add(serial);
        if (gone != null) foreach (var s in gone) m_FormSeen.Remove(s);
    }

    /// <summary>Follows the level and its score, for the record.</summary>
    private void Observe()
    {
        int level = View.LevelId;
        if (level != m_Level)
        {
            if (m_Level > 0 && IsBossLevel(m_Level) && level > m_Level) Record.Use(Features.BossDefeated);
            Record.AtLevel(level, m_Score);
            m_Level = level;
        }
        m_Score = View.LevelScore;
        if (Frames % 15 != 0) return;
        Record.TopCannon(View.HighestCannon);
        int guide = Tutorial.Passed(View.GuideStep);
        if (guide >= Tutorial.ManualFire) Record.FreePlayBegins();
        if (m_Guide >= 0 && guide > m_Guide)
        {
            for (int i = m_Guide; i < guide; i++) Record.Use(Features.TutorialStep);
            if (m_Guide < Tutorial.BossChallenge && guide >= Tutorial.BossChallenge) Record.Use(Features.TutorialDone);
        }
        m_Guide = guide;
        bool cooling = Reader.Main("Image_BossCD") is { ActiveInHierarchy: true };
        if (cooling && !m_BossCooling)
        {
            Record.Use(Features.BossEscaped);
            BossCooldownSeen = true;
        }
        m_BossCooling = cooling;
    }

    /// <summary>The coins cover the shop's best coin cannon (about twice the buy button's price) and a cannon slot is free.</summary>
    private static bool RichForTheShop(Bot bot)
    {
        if (bot.Reader.MainScreen == null || bot.View.BuyPrice is not { } price) return false;
        return bot.View.Coins * new BigInteger(10) >= price * new BigInteger(22) && bot.View.Deck.HasEmptyCannonSlot;
    }

    /// <summary>True when the game says the screen is on its way out.</summary>
    internal bool IsClosing(UIForm form)
    {
        foreach (var s in View.Screens)
            if (s.SerialId == form.SerialId) return s.Closing;
        return false;
    }

    /// <summary>A press reaches the button: it is shown, it responds, and a press on its centre lands on it.</summary>
    internal bool Pressable(Button? button) =>
        button?.Node is { ActiveInHierarchy: true } n && button.Enabled && button.Interactable && Reader.Hits(n, Reader.ScreenOf(n));

    /// <summary>Level 10 of every chapter, and level 5 from chapter 2 on, end with a boss.</summary>
    public static bool IsBossLevel(int levelId) => levelId % 100 == 10 || (levelId / 100 >= 2 && levelId % 100 == 5);

    /// <summary>A tap on a node, when a press there would reach it; none otherwise.</summary>
    internal Gesture? TapOn(Node? node, string feature, Func<bool>? succeeded = null, int settle = 8, Action? played = null)
    {
        if (node == null || !node.ActiveInHierarchy) return null;
        var at = Reader.ScreenOf(node);
        if (!Reader.Hits(node, at)) return null;
        var g = Gesture.Tap(feature, at);
        g.Succeeded = succeeded;
        g.SettleFrames = settle;
        g.Played = played;
        return g;
    }
}

/// <summary>
/// The tutorial as the state dump tells it: the stored step is the last one passed (0–9; any other
/// number counts as all passed), and the step to do is the one after it.
/// </summary>
internal static class Tutorial
{
    public const int ManualFire = 4;
    public const int ToolCooldown = 7;
    public const int BossChallenge = 8;
    public const int Done = 9;
    /// <summary>The name of the tutorial's pointing hand of a step, a child of the main screen.</summary>
    public const string HandPrefix = "Guide_Hand_";

    public static int Passed(int stored) => stored is >= 0 and <= Done ? stored : Done;

    public static int Current(int stored) => Math.Min(Passed(stored) + 1, Done);
}
