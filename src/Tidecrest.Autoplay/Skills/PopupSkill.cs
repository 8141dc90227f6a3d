using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>
/// Answers the screens that open over the main one, the top-most first, as a player would: takes
/// rewards (now and then by video), confirms the sale the bot asked for, takes the new skill or tool
/// card, rates the game, watches the video a boost or offer asks for, pays an early unlock, buys in the
/// shop and on the upgrade screen, switches a setting and back, looks at the statistics; any other screen
/// is closed by its close button. Self-closing notices are left alone.
/// </summary>
public sealed class PopupSkill : Skill
{
    /// <summary>Notices that close by themselves and take no touch, the tutorial's mask (its hole is played through) and the boss's entrance.</summary>
    public static readonly HashSet<string> Passive = new(StringComparer.Ordinal) { "TipMessageForm", "GuideMaskForm", "BossForm" };

    /// <summary>Seconds an unknown screen without a close button is left before the bot taps its veil.</summary>
    public const float StuckSeconds = 5f;
    /// <summary>Frames after an answer before a screen still open is answered again.</summary>
    public const int RetryFrames = 10 * 30;

    private readonly HashSet<int> m_Reported = new();
    private readonly ScreenVisits m_Visits = new();

    public override Gesture? Try(Bot bot)
    {
        foreach (var form in bot.Reader.OpenPopups())
        {
            string name = SceneReader.FormName(form);
            if (Passive.Contains(name)) continue;
            // A screen on its way out takes no more answers.
            if (bot.IsClosing(form)) return null;
            if (bot.FormAge(form) < bot.Options.ReadFrames) return null;
            var root = form.Node;
            int serial = form.SerialId;
            bool Closed() => !bot.Engine.UI.HasUIForm(serial);
            var visit = m_Visits.Of(serial, bot);
            // An answer that left the screen open (a press that missed, a refused video) is given again.
            if (visit.Answered && bot.Frames - visit.AnsweredAt > RetryFrames && bot.Blocked?.Invoke() != true) visit.Answered = false;
            Gesture? g = name switch
            {
                "LevelPassForm" => Reward(bot, root, visit, "LevelPassForm", Features.LevelReward, Features.LevelRewardVideo, "Button_Normal", "Button_Ad", Closed),
                "NewChapterForm" => NextLevel(bot, root, Closed),
                "CannonUnlockForm" => Reward(bot, root, visit, "CannonUnlockForm", Features.NewCannonLevel, Features.NewCannonLevelVideo, "Button_Normal", "Button_Ad", Closed),
                "TreasureForm" => Reward(bot, root, visit, "TreasureForm", Features.TreasureReward, Features.TreasureVideo, "Button_Normal", "Button_Ad", Closed),
                "OfflineEarning" => Reward(bot, root, visit, "OfflineEarning", Features.OfflineReward, Features.OfflineVideo, "Button_Normal", "Button_Mul", Closed),
                "SaleConfirmForm" => AnswerSale(bot, root, Closed),
                "RatingForm" => Rate(bot, root, visit, Closed),
                "DiamondExchange" => Watch(bot, root, visit, Features.DiamondBonus, Closed),
                "DoubleBullet" => Watch(bot, root, visit, Features.DoubleBullet, Closed),
                "DoubleEarningForm" => Watch(bot, root, visit, Features.DoubleEarning, Closed),
                "MoreFishForm" => Watch(bot, root, visit, Features.MoreFish, Closed),
                "ReduceCDForm" => EndCooldown(bot, root, visit, Closed),
                "EarlyUnlockForm" => EarlyUnlock(bot, root, visit, Closed),
                "AutoCombineForm" => AutoMerge(bot, root, visit, Closed),
                "SettingForm" => Settings(bot, root, visit, Closed),
                "StatisticsForm" => Statistics(bot, root, visit, Closed),
                "ShopForm" => ShopScreen.Answer(bot, root, visit, Closed),
                "UpgradeForm" => UpgradeScreen.Answer(bot, form, visit, Closed),
                "UpgradeConfirmForm" => UpgradeScreen.Confirm(bot, root, visit, Closed),
                _ => CloseUnknown(bot, form, name, Closed),
            };
            // The top-most screen is the one a finger reaches; the ones under it wait.
            return g;
        }
        return null;
    }

    /// <summary>The close button of a screen, when a press would reach it.</summary>
    internal static Gesture? Close(Bot bot, Node root, Func<bool> closed, string name = "Button_Close") =>
        bot.TapOn(root.FindDeep(name), Features.CloseUnknown, closed, settle: 16);

    /// <summary>A tap on a screen's video button; it did its work when a video began (or the screen closed).</summary>
    internal static Gesture? Video(Bot bot, Node? button, string feature, Func<bool> closed, Action? played = null)
    {
        if (!MoreChoices.VideosAllowed(bot.View.LevelId)) return null;
        long before = bot.VideosStarted;
        return bot.TapOn(button, feature, () => bot.VideosStarted > before || closed(), settle: 8, played: played);
    }

    /// <summary>A reward screen: the plain button, or on every few offers the video one.</summary>
    private static Gesture? Reward(Bot bot, Node root, ScreenVisits.Visit visit, string screen, string plain, string video, string plainButton, string videoButton, Func<bool> closed)
    {
        if (visit.Answered) return null;
        if (visit.Choice == null)
        {
            int before = bot.Record.Offered(screen);
            visit.Choice = MoreChoices.WatchVideo(before) ? "video" : "plain";
        }
        Gesture? g = null;
        if (visit.Choice == "video") g = Video(bot, root.FindDeep(videoButton), video, closed, () => visit.Answered = true);
        // No video button to be had (hidden or covered): the plain reward.
        g ??= bot.TapOn(root.FindDeep(plainButton), plain, closed, settle: 20, played: () => visit.Answered = true);
        return g;
    }

    /// <summary>The next level's screen: the card of a new skill or tool is taken; the plain banner closes by itself.</summary>
    private static Gesture? NextLevel(Bot bot, Node root, Func<bool> closed)
    {
        var take = root.FindDeep("Button_Close");
        if (take != null && take.ActiveInHierarchy)
        {
            var g = bot.TapOn(take, Features.NewCard, closed, settle: 50);
            if (g != null) return g;
        }
        return null;
    }

    private static Gesture? AnswerSale(Bot bot, Node root, Func<bool> closed)
    {
        var pending = bot.PendingSale;
        if (pending == null) return bot.TapOn(root.FindDeep("Button_Cancel"), "keep a cannon offered for sale", closed, settle: 16);
        var at = pending.Value;
        return bot.TapOn(root.FindDeep("Button_Confirm"), Features.Sell, () => closed() && DeckGestures.LevelIn(bot.View, at) == 0,
            settle: 16, played: () => bot.PendingSale = null);
    }

    /// <summary>The rating prompt: five stars, then the submit button (lit once a star is chosen).</summary>
    private static Gesture? Rate(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Step == 0)
            return bot.TapOn(root.FindDeep("Button_Star5"), "choose five stars", succeeded: null, settle: 10, played: () => visit.Step = 1);
        var submit = SceneReader.ButtonIn(root, "Button_Submit");
        if (submit != null) return bot.TapOn(submit.Node, Features.Rate, closed, settle: 16);
        return Close(bot, root, closed);
    }

    /// <summary>A boost or offer screen: its video.</summary>
    private static Gesture? Watch(Bot bot, Node root, ScreenVisits.Visit visit, string feature, Func<bool> closed) =>
        visit.Answered ? null : Video(bot, root.FindDeep("Button_Ad"), feature, closed, () => visit.Answered = true) ?? Close(bot, root, closed);

    /// <summary>
    /// A tool's cool-down: ended once by video and once for diamonds (when they cover it and leave the
    /// reserve afterwards); otherwise the screen is closed and the tool cools down.
    /// </summary>
    private static Gesture? EndCooldown(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Answered) return null;
        var record = bot.Record;
        void Done() => visit.Answered = true;
        if (!record.Used(Features.CooldownVideo))
        {
            var g = Video(bot, root.FindDeep("Button_Ad"), Features.CooldownVideo, closed, Done);
            if (g != null) return g;
        }
        var price = SceneReader.PriceOn(root.FindDeep("DiamondButton"));
        var block = root.FindDeep("DiamondBlock");
        if (!record.Used(Features.CooldownDiamonds) && price is int p && block is { ActiveSelf: false }
            && MoreChoices.SpendDiamonds(bot.View.Diamonds, p, usedBefore: false))
        {
            var g = bot.TapOn(root.FindDeep("DiamondButton"), Features.CooldownDiamonds, closed, settle: 16, played: Done);
            if (g != null) return g;
        }
        return Close(bot, root, closed);
    }

    /// <summary>Videos watched toward early unlocks in all; past this only diamonds unlock early.</summary>
    public const int UnlockVideos = 6;

    /// <summary>An early slot unlock: for diamonds when they allow it, else (while few have been watched) one more video toward it.</summary>
    private static Gesture? EarlyUnlock(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Answered) return Close(bot, root, closed);
        var diamondButton = root.FindDeep("Button_Diamond");
        var price = SceneReader.PriceOn(diamondButton);
        var block = diamondButton?.FindDeep("Image_DiamondBlock");
        if (price is int p && block is { ActiveSelf: false }
            && MoreChoices.SpendDiamonds(bot.View.Diamonds, p, bot.Record.Used(Features.UnlockDiamonds)))
        {
            var g = bot.TapOn(diamondButton, Features.UnlockDiamonds, closed, settle: 16, played: () => visit.Answered = true);
            if (g != null) return g;
        }
        var v = bot.Record.Uses.GetValueOrDefault(Features.UnlockVideo) < UnlockVideos
            ? Video(bot, root.FindDeep("Button_Ad"), Features.UnlockVideo, closed, () => visit.Answered = true)
            : null;
        return v ?? Close(bot, root, closed);
    }

    /// <summary>The automatic-merge offer: for diamonds when they allow it, else by video.</summary>
    private static Gesture? AutoMerge(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Answered) return null;
        var diamondButton = root.FindDeep("Button_Diamond");
        var price = SceneReader.PriceOn(diamondButton);
        var block = diamondButton?.FindDeep("Image_DiamondBlock");
        if (price is int p && block is { ActiveSelf: false }
            && MoreChoices.SpendDiamonds(bot.View.Diamonds, p, bot.Record.Used(Features.AutoMergeDiamonds)))
        {
            var g = bot.TapOn(diamondButton, Features.AutoMergeDiamonds, closed, settle: 16, played: () => visit.Answered = true);
            if (g != null) return g;
        }
        return Video(bot, root.FindDeep("Button_Ad"), Features.AutoMergeVideo, closed, () => visit.Answered = true) ?? Close(bot, root, closed);
    }

    /// <summary>
    /// The settings: the music switch is flipped and flipped back; on the first visit the game is also
    /// switched to Simplified Chinese through the language list and back to English, and the numbers to
    /// the scientific notation and on round to the compact one; the statistics are opened (and looked
    /// at, <see cref="Statistics"/>); then the screen is closed.
    /// </summary>
    private static Gesture? Settings(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        var music = root.FindDeep("Button_Music");
        var language = root.FindDeep("Button_Language");
        var notation = root.FindDeep("Button_Notation");
        switch (visit.Step)
        {
            case 0:
                return bot.TapOn(music, "switch the music", succeeded: null, settle: 10, played: () => visit.Step = 1)
                       ?? Close(bot, root, closed);
            case 1:
                return bot.TapOn(music, Features.SettingsSwitch, succeeded: null, settle: 10,
                           played: () => visit.Step = bot.Record.Used(Features.LanguageSwitch) ? 6 : 2)
                       ?? Close(bot, root, closed);
            case 2:
            case 4:
                return bot.TapOn(language, "open the language list", succeeded: null, settle: 10, played: () => visit.Step++)
                       ?? Close(bot, root, closed);
            case 3:
                return PickLanguage(bot, root, visit, "ChineseSimplified", Features.LanguageSwitch, closed);
            case 5:
                return PickLanguage(bot, root, visit, "English", "switch the language back", closed);
            case 6:
                if (bot.Record.Used(Features.NotationSwitch))
                {
                    visit.Step = 9;
                    goto case 9;
                }
                return bot.TapOn(notation, "switch the number notation", () => bot.View.Notation == Scientific, settle: 10, played: () => visit.Step = 7)
                       ?? Close(bot, root, closed);
            case 7:
                return bot.TapOn(notation, "switch the number notation on", succeeded: null, settle: 10, played: () => visit.Step = 8)
                       ?? Close(bot, root, closed);
            case 8:
                return bot.TapOn(notation, Features.NotationSwitch, () => bot.View.Notation == Compact, settle: 10, played: () => visit.Step = 9)
                       ?? Close(bot, root, closed);
            case 9:
                return bot.TapOn(root.FindDeep("Button_Statistics"), "open the statistics", () => bot.Reader.IsOpenOrLoading("StatisticsForm"),
                           settle: 12, played: () => visit.Step = 10)
                       ?? Close(bot, root, closed);
            default:
                return Close(bot, root, closed);
        }
    }

    /// <summary>Seconds the bot looks at the statistics before it closes them.</summary>
    public const float StatisticsSeconds = 3f;

    /// <summary>The statistics: looked at for a few seconds (both charts drawn), then closed by the close button.</summary>
    private static Gesture? Statistics(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (bot.Frames - visit.OpenedAt < StatisticsSeconds * 30) return null;
        bool coins = Charted(root, "Chart_Coins", out bool coinsEmpty), levels = Charted(root, "Chart_Level", out bool levelsEmpty);
        bool charted = (coins && levels) || (coinsEmpty && levelsEmpty);
        var g = bot.TapOn(root.FindDeep("Button_Close"), Features.StatisticsScreen, () => charted && closed(), settle: 16);
        return g;

        // A chart shows its curve, or says that there is no history yet.
        static bool Charted(Node root, string chart, out bool empty)
        {
            var panel = root.FindDeep(chart);
            empty = panel?.FindChild("Text_Empty") is { ActiveSelf: true };
            return panel?.FindChild("Plot") is { Children.Count: > 0 };
        }
    }

    /// <summary>
    /// A press on the list's item of the language (its label's dictionary term is the language's name);
    /// the list's items arrive a frame or two after it opens.
    /// </summary>
    private static Gesture? PickLanguage(Bot bot, Node root, ScreenVisits.Visit visit, string language, string feature, Func<bool> closed)
    {
        foreach (var item in root.SelfAndDescendants())
        {
            if (item.Name != LanguageItem || !item.ActiveInHierarchy) continue;
            if (item.FindDeep("Text_Lang")?.GetComponent<Text>()?.Term != language || item.FindDeep("Button_Item") is not { } button) continue;
            return bot.TapOn(button, feature, () => bot.View.Language == language, settle: 16, played: () => visit.Step++)
                   ?? Close(bot, root, closed);
        }
        return bot.Frames - visit.OpenedAt > StuckSeconds * 30 ? Close(bot, root, closed) : null;
    }

    /// <summary>An item of the settings' language list.</summary>
    private const string LanguageItem = "Language_List";
    private const string Scientific = "Scientific";
    private const string Compact = "Compact";

    private Gesture? CloseUnknown(Bot bot, UIForm form, string name, Func<bool> closed)
    {
        if (m_Reported.Add(form.SerialId)) bot.Record.MetUnknown(name);
        var root = form.Node;
        var close = SceneReader.ButtonIn(root, "Button_Close") ?? FindButton(root, n => n.Contains("Close", StringComparison.OrdinalIgnoreCase));
        if (close != null) return bot.TapOn(close.Node, Features.CloseUnknown, closed, settle: 16);
        if (bot.FormAge(form) < StuckSeconds * 30) return null;
        // No way out but the veil: a tap on it, as a person would try.
        var veil = root.FindDeep("BG");
        return veil?.GetComponent<Button>() != null ? bot.TapOn(veil, Features.CloseUnknown, closed, settle: 16) : null;
    }

    private static Button? FindButton(Node root, Func<string, bool> name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: false))
            if (b.Enabled && b.Interactable && b.Node != null && name(b.Node.Name)) return b;
        return null;
    }
}

/// <summary>What the bot has done on each open screen so far (by the screen's serial id); forgotten once the screen is gone.</summary>
public sealed class ScreenVisits
{
    public sealed class Visit
    {
        public long OpenedAt { get; init; }
        /// <summary>How far along a screen of several presses the bot is.</summary>
        public int Step { get; set; }
        /// <summary>The screen has had its answer; nothing more is pressed on it.</summary>
        public bool Answered
        {
            get => m_Answered;
            set
            {
                m_Answered = value;
                if (value) AnsweredAt = Clock?.Invoke() ?? 0;
            }
        }
        private bool m_Answered;
        public long AnsweredAt { get; private set; }
        internal Func<long>? Clock { get; init; }
        /// <summary>A choice made once for the screen ("video" or "plain").</summary>
        public string? Choice { get; set; }
    }

    private readonly Dictionary<int, Visit> m_Visits = new();

    public Visit Of(int serial, Bot bot)
    {
        if (m_Visits.Count > 32)
        {
            foreach (var gone in m_Visits.Keys.Where(k => !bot.Engine.UI.HasUIForm(k)).ToList()) m_Visits.Remove(gone);
        }
        if (!m_Visits.TryGetValue(serial, out var v)) m_Visits[serial] = v = new Visit { OpenedAt = bot.Frames, Clock = () => bot.Frames };
        return v;
    }
}
