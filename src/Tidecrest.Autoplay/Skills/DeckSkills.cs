using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>Drags for the deck: a cannon from one slot onto another, checked against the game's deck once it has settled.</summary>
internal static class DeckGestures
{
    /// <summary>The level the game holds in a slot (0 empty, -1 locked).</summary>
    public static int LevelIn(IGameView view, SlotRef at)
    {
        var deck = view.Deck;
        return at.Fire ? deck.FireSlots[at.Index] : deck.CannonSlots[at.Index];
    }

    /// <summary>The drag of a move, when a finger could make it now (both ends reachable); none otherwise.</summary>
    public static Gesture? Drag(Bot bot, DeckMove move, string feature) => Gesture(bot, move, feature, byClicks: false);

    /// <summary>The same move made by two clicks: one on the cannon, one on where it goes.</summary>
    public static Gesture? Clicks(Bot bot, DeckMove move, string feature) => Gesture(bot, move, feature, byClicks: true);

    private static Gesture? Gesture(Bot bot, DeckMove move, string feature, bool byClicks)
    {
        var reader = bot.Reader;
        var src = reader.Slot(move.From);
        var dst = reader.Slot(move.To);
        var cannon = SceneReader.CannonIn(src);
        var handle = SceneReader.Handle(cannon);
        if (src == null || dst == null || cannon == null || handle == null || SceneReader.LevelOf(cannon) is not int a) return null;
        var occupant = SceneReader.CannonIn(dst);
        var dropOn = occupant != null ? SceneReader.Handle(occupant) ?? dst : dst;
        var from = reader.ScreenOf(handle);
        var to = reader.ScreenOf(dropOn);
        if (!reader.Hits(cannon, from) || !reader.Hits(dst, to)) return null;
        int b = SceneReader.LevelOf(occupant) ?? 0;
        var view = bot.View;
        var g = byClicks ? Autoplay.Gesture.TwoTaps(feature, from, to) : Autoplay.Gesture.Drag(feature, from, to);
        g.SettleFrames = move.Kind == MoveKind.Merge ? 18 : 12;
        g.Succeeded = move.Kind switch
        {
            MoveKind.Merge => () => LevelIn(view, move.To) == a + 1 && LevelIn(view, move.From) == 0,
            MoveKind.Place => () => LevelIn(view, move.To) == a && LevelIn(view, move.From) == 0,
            _ => () => LevelIn(view, move.To) == a && LevelIn(view, move.From) == b,
        };
        return g;
    }
}

/// <summary>Merges the lowest pair of equal cannons: mostly by a drag, every <see cref="ClickEvery"/>th time by two clicks.</summary>
public sealed class MergeSkill : Skill
{
    public const int ClickEvery = 4;
    private int m_Merges;

    public override Gesture? Try(Bot bot)
    {
        var deck = bot.Deck;
        var move = deck == null ? null : Choices.PickMerge(deck);
        if (move == null) return null;
        bool click = m_Merges % ClickEvery == ClickEvery - 1;
        var g = click ? DeckGestures.Clicks(bot, move.Value, Features.ClickMerge) : DeckGestures.Drag(bot, move.Value, Features.Merge);
        if (g != null) m_Merges++;
        return g;
    }
}

/// <summary>Keeps the best cannons on the fire slots.</summary>
public sealed class FireSlotSkill : Skill
{
    public override Gesture? Try(Bot bot)
    {
        var deck = bot.Deck;
        var move = deck == null ? null : Choices.PickFireMove(deck);
        if (move == null) return null;
        return DeckGestures.Drag(bot, move.Value, move.Value.Kind == MoveKind.Swap ? Features.Swap : Features.PlaceOnFire);
    }
}

/// <summary>Buys the cannon of the buy button while there is room and money.</summary>
public sealed class BuySkill : Skill
{
    public override Gesture? Try(Bot bot)
    {
        var deck = bot.Deck;
        if (deck == null || !Choices.ShouldBuy(deck)) return null;
        int slot = Choices.EmptyCannonSlot(deck)!.Value;
        int level = deck.BuyLevel;
        return bot.TapOn(bot.Reader.Main("Button_Buy"), Features.Buy,
            () => DeckGestures.LevelIn(bot.View, SlotRef.Cannon(slot)) == level, settle: 6);
    }
}

/// <summary>Sells a waiting cannon that can never merge again (or makes room on a full deck) by dropping it on the sale control.</summary>
public sealed class SellSkill : Skill
{
    /// <summary>Seconds between two sales of a straggler (a cannon without a partner well below the best).</summary>
    public const float TidyEverySeconds = 600f;
    private long m_NextTidy = 300 * 30;

    public override Gesture? Try(Bot bot)
    {
        if (bot.PendingSale != null) return null;
        var deck = bot.Deck;
        bool tidy = bot.Frames >= m_NextTidy;
        var at = deck == null ? null : Choices.PickSale(deck, tidy);
        if (at != null && tidy) m_NextTidy = bot.Frames + (long)(TidyEverySeconds * 30);
        if (at == null) return null;
        var reader = bot.Reader;
        var cannon = SceneReader.CannonIn(reader.Slot(at.Value));
        var handle = SceneReader.Handle(cannon);
        var sale = reader.Main("Button_Retrive");
        if (cannon == null || handle == null || sale == null) return null;
        var from = reader.ScreenOf(handle);
        var to = reader.ScreenOf(sale);
        if (!reader.Hits(cannon, from) || !reader.Hits(sale, to)) return null;
        var g = Gesture.Drag(Features.Sell, from, to);
        g.SettleFrames = 12;
        g.Counts = false;
        // The sale is answered on its screen; without one the drag did nothing.
        g.Played = () => bot.PendingSale = at;
        g.Succeeded = () => bot.Reader.IsOpen("SaleConfirmForm");
        g.Finally = ok => { if (!ok) bot.PendingSale = null; };
        return g;
    }
}

/// <summary>Presses the level button when it lights: passes a common level, challenges the boss of a boss level.</summary>
public sealed class LevelUpSkill : Skill
{
    /// <summary>Seconds before the same level's button is pressed again when the last press opened nothing.</summary>
    public const float RetrySeconds = 60f;

    private int m_LastLevel = -1;
    private long m_LastFrame;

    public override Gesture? Try(Bot bot)
    {
        var node = bot.Reader.Main("Button_Levelup");
        var button = node?.GetComponent<Button>();
        if (node == null || button == null || !button.Interactable) return null;
        var view = bot.View;
        int level = view.LevelId;
        if (level == m_LastLevel && bot.Frames - m_LastFrame < RetrySeconds * 30) return null;
        var indicator = bot.Reader.Main("Image_BossIndicator");
        bool boss = indicator != null && indicator.ActiveSelf;
        string opens = boss ? "BossForm" : "LevelPassForm";
        return bot.TapOn(node, boss ? Features.BossChallenge : Features.LevelUp,
            () => bot.Reader.IsOpenOrLoading(opens) || view.LevelId != level,
            settle: 10, played: () =>
            {
                m_LastLevel = level;
                m_LastFrame = bot.Frames;
                if (boss && bot.BossCooldownSeen)
                {
                    bot.BossCooldownSeen = false;
                    bot.Record.Use(Features.BossCooldown);
                }
            });
    }
}
