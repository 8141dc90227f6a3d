using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>
/// The bot's few keys, once each in a run, as a player trying the keyboard would, when nothing else is
/// on the screen: F1 opens the help card and Esc closes it again, B buys a cannon when the buy button
/// would, and M merges every pair of the cannon slots once when two of a level wait there. A key reaches the game as the real keyboard's does, so what it does is what a player's key does.
/// </summary>
public sealed class KeySkill : Skill
{
    /// <summary>Seconds of play before the bot reaches for the keyboard (the tutorial's first steps are done by then).</summary>
    public const float AfterSeconds = 240f;
    public const string HelpForm = "KeyHelpForm";

    private bool m_HelpOpened;
    private bool m_HelpClosed;
    private bool m_Bought;
    private bool m_Merged;

    public override Gesture? Try(Bot bot)
    {
        var reader = bot.Reader;
        var card = reader.Form(HelpForm);
        if (card != null)
        {
            // Whoever opened it, the card goes the way it came: by a key.
            if (m_HelpClosed || bot.FormAge(card) < bot.Options.ReadFrames || bot.IsClosing(card)) return null;
            var close = Gesture.Press(Features.KeyClose, Key.Escape);
            close.SettleFrames = 15;
            close.Succeeded = () => !reader.IsOpen(HelpForm);
            close.Finally = ok => m_HelpClosed |= ok;
            return close;
        }
        if (bot.Seconds < AfterSeconds || (m_HelpOpened && m_Bought && m_Merged) || bot.Reader.OpenPopups().Count > 0) return null;
        if (!m_HelpOpened)
        {
            var open = Gesture.Press(Features.KeyHelp, Key.F1);
            open.SettleFrames = 12;
            open.Succeeded = () => reader.IsOpenOrLoading(HelpForm);
            open.Finally = _ => m_HelpOpened = true;
            return open;
        }
        var deck = bot.Deck;
        if (!m_Merged && deck != null && PairWaiting(deck) is int waiting)
        {
            var view = bot.View;
            var merge = Gesture.Press(Features.KeyMerge, Key.M);
            merge.SettleFrames = 20;
            merge.Succeeded = () => CannonsWaiting(view) < waiting;
            merge.Finally = _ => m_Merged = true;
            return merge;
        }
        if (m_Bought) return null;
        var buy = bot.Reader.Main("Button_Buy");
        if (deck == null || buy == null || !Choices.ShouldBuy(deck) || !bot.Reader.Hits(buy, bot.Reader.ScreenOf(buy))) return null;
        int slot = Choices.EmptyCannonSlot(deck)!.Value;
        int level = deck.BuyLevel;
        var press = Gesture.Press(Features.KeyBuy, Key.B);
        press.SettleFrames = 6;
        press.Succeeded = () => DeckGestures.LevelIn(bot.View, SlotRef.Cannon(slot)) == level;
        press.Finally = _ => m_Bought = true;
        return press;
    }

    /// <summary>How many cannons wait in the cannon slots when two of a level below the top are among them; null otherwise.</summary>
    private static int? PairWaiting(DeckModel deck)
    {
        var seen = new HashSet<int>();
        int waiting = 0;
        bool pair = false;
        foreach (var slot in deck.Cannons)
        {
            if (!slot.Occupied) continue;
            waiting++;
            if (slot.Level < deck.TopLevel && !seen.Add(slot.Level)) pair = true;
        }
        return pair ? waiting : null;
    }

    private static int CannonsWaiting(IGameView view) => view.Deck.CannonSlots.Count(l => l > 0);
}
