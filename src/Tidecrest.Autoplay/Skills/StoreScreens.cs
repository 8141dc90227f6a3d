using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>The cannon shop: one cannon a visit while a cannon slot is free (a free video first, then diamonds, then coins), then the shop is closed.</summary>
internal static class ShopScreen
{
    public static Gesture? Answer(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Step > 0 || !bot.View.Deck.HasEmptyCannonSlot) return PopupSkill.Close(bot, root, closed);
        Node? video = null, diamond = null, coin = null;
        int? diamondPrice = null;
        // The visible rows, lowest level first: the highest one that sells each way is kept.
        foreach (var row in root.SelfAndDescendants())
        {
            if (row.Name != "CannonListItem" || !row.ActiveInHierarchy) continue;
            var adButton = row.FindDeep("Button_Ad");
            var diamondButton = row.FindDeep("Button_Diamond");
            var coinButton = row.FindDeep("Button_Coin");
            if (Reachable(bot, adButton)) video = adButton;
            if (Reachable(bot, diamondButton) && row.FindDeep("Image_DiamondBlock") is not { ActiveSelf: true })
            {
                diamond = diamondButton;
                diamondPrice = SceneReader.PriceOn(diamondButton);
            }
            if (Reachable(bot, coinButton) && row.FindDeep("Image_CoinBlock") is not { ActiveSelf: true }) coin = coinButton;
        }
        var record = bot.Record;
        // The free cannon is taken by video on every third visit; the visits between buy for diamonds or coins.
        bool watch = video != null && MoreChoices.WatchVideo(record.Offered("ShopForm"), 3);
        var pay = MoreChoices.PickShopPay(video != null, watch, bot.View.Diamonds, diamondPrice,
            record.Used(Features.ShopDiamonds), coin != null);
        void Done() => visit.Step = 1;
        return pay switch
        {
            ShopPay.Video => PopupSkill.Video(bot, video, Features.ShopVideo, closed, Done),
            ShopPay.Diamonds => bot.TapOn(diamond, Features.ShopDiamonds, null, settle: 20, played: Done),
            ShopPay.Coins => bot.TapOn(coin, Features.ShopCoins, null, settle: 20, played: Done),
            _ => PopupSkill.Close(bot, root, closed),
        };
    }

    private static bool Reachable(Bot bot, Node? node) =>
        node is { ActiveInHierarchy: true } && node.GetComponent<Button>() is { Interactable: true } && bot.Reader.Hits(node, bot.Reader.ScreenOf(node));
}

/// <summary>
/// The upgrade screen: the cheapest level the coins cover (a base level, or a skill level through its
/// confirmation), else a tool or skill level for diamonds; the section's tab is switched to first. When
/// nothing is to be had the screen is closed. What each level costs comes from the game's view; which
/// base rows can be bought, the buttons and the tabs from the screen.
/// </summary>
internal static class UpgradeScreen
{
    /// <summary>Purchases made on one visit at most, so the bot goes back to the sea.</summary>
    public const int MaxPerVisit = 4;
    private static readonly string[] Tabs = { "BaseToggle", "SkillToggle", "ToolsToggle" };

    /// <summary>The name each category's row gives its buy button.</summary>
    private static readonly Dictionary<string, string> s_BuyButtons = new(StringComparer.Ordinal)
    {
        ["Hurt"] = "HurtButton",
        ["SmallFishEarning"] = "SEarningButton",
        ["MidFishEarning"] = "MEarningButton",
        ["BossFishEarning"] = "BEarningButton",
        ["NetProbability"] = "NetProbButton",
        ["NetRange"] = "NetRangeButton",
        ["LowerCost"] = "LowerPriceButton",
        ["HigherPrice"] = "HigherPriceButton",
        ["FireVelocity"] = "FireVelocityButton",
        ["CriticalProbability"] = "CriticalProbButton",
        ["Bounds"] = "BoundsButton",
        ["Electrified"] = "EleButton",
        ["Laser"] = "LaserButton",
        ["PolluteWeak"] = "WeakButton",
    };

    public static Gesture? Answer(Bot bot, UIForm form, ScreenVisits.Visit visit, Func<bool> closed)
    {
        var root = form.Node;
        if (visit.Step >= MaxPerVisit) return PopupSkill.Close(bot, root, closed, "CloseButton");
        var view = bot.View;
        var upgrades = view.Upgrades;
        var offers = Offers(root, upgrades, view.LevelId).ToList();
        var pick = MoreChoices.PickUpgrade(offers, view.Coins, view.Diamonds, o => bot.Record.Used(FeatureOf(o, diamonds: true)));
        if (pick == null) return PopupSkill.Close(bot, root, closed, "CloseButton");
        var o = pick.Value;
        if (Section(root) != o.Section)
            return bot.TapOn(root.FindDeep(Tabs[o.Section]), "switch the upgrade section", () => Section(root) == o.Section, settle: 8);
        var upgrade = upgrades[o.Category];
        var button = root.FindDeep(s_BuyButtons.GetValueOrDefault(upgrade.Category, upgrade.Category));
        if (button == null) return PopupSkill.Close(bot, root, closed, "CloseButton");
        string category = upgrade.Category;
        int level = upgrade.Level;
        bool byCoins = o.Coins is BigInteger c && c <= view.Coins;
        if (o.Section == 1)
        {
            // A skill is bought on its confirmation; the confirmation's answer counts.
            var g = bot.TapOn(button, "open a skill's confirmation", () => bot.Reader.IsOpen("UpgradeConfirmForm"), settle: 12,
                played: () => visit.Step++);
            if (g != null) g.Counts = false;
            return g ?? PopupSkill.Close(bot, root, closed, "CloseButton");
        }
        return bot.TapOn(button, FeatureOf(o, diamonds: !byCoins), () => LevelOf(bot.View, category) == level + 1, settle: 10, played: () => visit.Step++)
               ?? PopupSkill.Close(bot, root, closed, "CloseButton");
    }

    /// <summary>The skill confirmation: coins when they cover the level, else diamonds as the rule allows; then closed.</summary>
    public static Gesture? Confirm(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Step > 0) return PopupSkill.Close(bot, root, closed);
        void Done() => visit.Step = 1;
        var coin = root.FindDeep("CoinButton");
        // A cover over a price button says the purse is short.
        if (coin != null && coin.ActiveInHierarchy && root.FindDeep("CoinBlock") is not { ActiveSelf: true } && bot.Reader.Hits(coin, bot.Reader.ScreenOf(coin)))
            return bot.TapOn(coin, Features.SkillUpgradeCoins, null, settle: 16, played: Done);
        var diamond = root.FindDeep("DiamondButton");
        var price = SceneReader.PriceOn(diamond);
        if (diamond != null && price is int p && root.FindDeep("DiamondBlock") is not { ActiveSelf: true } && MoreChoices.SpendDiamonds(bot.View.Diamonds, p, bot.Record.Used(Features.SkillUpgradeDiamonds)))
        {
            var g = bot.TapOn(diamond, Features.SkillUpgradeDiamonds, null, settle: 16, played: Done);
            if (g != null) return g;
        }
        return PopupSkill.Close(bot, root, closed);
    }

    private static string FeatureOf(UpgradeOffer o, bool diamonds) => o.Section switch
    {
        0 => Features.BaseUpgrade,
        1 => diamonds ? Features.SkillUpgradeDiamonds : Features.SkillUpgradeCoins,
        _ => Features.ToolUpgrade,
    };

    /// <summary>The section whose tab is on (0 base, 1 skill, 2 tools); -1 when none is.</summary>
    private static int Section(Node root)
    {
        for (int i = 0; i < Tabs.Length; i++)
            if (root.FindDeep(Tabs[i])?.GetComponent<Toggle>() is { IsOn: true }) return i;
        return -1;
    }

    private static int LevelOf(IGameView view, string category)
    {
        foreach (var u in view.Upgrades)
            if (u.Category == category) return u.Level;
        return -1;
    }

    /// <summary>
    /// What each row would sell now (an offer's category is the upgrade's place in the view's list): a
    /// base row whose buy button responds; a skill or tool in force (a tool only for diamonds). A level
    /// that goes on sale at a later level, or a row at its top, is left out.
    /// </summary>
    public static IEnumerable<UpgradeOffer> Offers(Node root, IReadOnlyList<UpgradeInfo> upgrades, int levelId)
    {
        for (int i = 0; i < upgrades.Count; i++)
        {
            var u = upgrades[i];
            if (u.Next is not { } next || levelId < next.OpensAt) continue;
            switch (u.Section)
            {
                case 0:
                    // A section's rows are only looked at while its tab is shown, so only the base rows' buttons are read.
                    if (root.FindDeep(s_BuyButtons.GetValueOrDefault(u.Category, u.Category))?.GetComponent<Button>() is { Interactable: true })
                        yield return new UpgradeOffer(0, i, next.Coins, null);
                    break;
                case 1:
                    if (u.InForce > 0) yield return new UpgradeOffer(1, i, next.Coins, next.Diamonds > 0 ? next.Diamonds : null);
                    break;
                default:
                    if (u.InForce > 0 && next.Diamonds > 0) yield return new UpgradeOffer(2, i, null, next.Diamonds);
                    break;
            }
        }
    }
}
