using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>The cannon shop: one cannon a visit while a cannon slot is free (a free video first, then diamonds, then coins), then the shop is closed.</summary>
internal static class ShopScreen
{
    public static Gesture? Answer(Bot bot, Node root, ScreenVisits.Visit visit, Func<bool> closed)
    {
        if (visit.Step > 0 || !SceneReader.HasEmptyCannonSlot()) return PopupSkill.Close(bot, root, closed);
        Node? video = null, diamond = null, coin = null;
        int? diamondPrice = null;
        // The visible rows, lowest level first: the highest one that sells each way is kept.
        foreach (var item in root.GetComponentsInChildren<CannonListItem>(includeInactive: false))
        {
            if (Reachable(bot, item.AdButton)) video = item.AdButton!.Node;
            if (Reachable(bot, item.DiamondButton) && item.DiamondBlock is not { ActiveSelf: true })
            {
                diamond = item.DiamondButton!.Node;
                diamondPrice = item.DRCannon?.DiamondCost;
            }
            if (Reachable(bot, item.CoinButton) && item.CoinBlock is not { ActiveSelf: true }) coin = item.CoinButton!.Node;
        }
        var record = bot.Record;
        // The free cannon is taken by video on every third visit; the visits between buy for diamonds or coins.
        bool watch = video != null && MoreChoices.WatchVideo(record.Offered("ShopForm"), 3);
        var pay = MoreChoices.PickShopPay(video != null, watch, GameEntry.PersistentData.GetDiamondCount(), diamondPrice,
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

    private static bool Reachable(Bot bot, Button? button) =>
        button?.Node is { ActiveInHierarchy: true } n && button.Interactable && bot.Reader.Hits(n, bot.Reader.ScreenOf(n));
}

/// <summary>
/// The upgrade screen: the cheapest level the coins cover (a base level, or a skill level through its
/// confirmation), else a tool or skill level for diamonds; the section's tab is switched to first. When
/// nothing is to be had the screen is closed.
/// </summary>
internal static class UpgradeScreen
{
    /// <summary>Purchases made on one visit at most, so the bot goes back to the sea.</summary>
    public const int MaxPerVisit = 4;
    private static readonly string[] Tabs = { "BaseToggle", "SkillToggle", "ToolsToggle" };

    public static Gesture? Answer(Bot bot, UIForm form, ScreenVisits.Visit visit, Func<bool> closed)
    {
        var root = form.Node;
        var screen = form.Logic as UpgradeForm;
        if (screen == null || visit.Step >= MaxPerVisit) return PopupSkill.Close(bot, root, closed, "CloseButton");
        var save = GameEntry.PersistentData;
        var offers = Offers(screen).ToList();
        var pick = MoreChoices.PickUpgrade(offers, save.GetCoinCount(), save.GetDiamondCount(), o => bot.Record.Used(FeatureOf(o, diamonds: true)));
        if (pick == null) return PopupSkill.Close(bot, root, closed, "CloseButton");
        var o = pick.Value;
        if (screen.Section != o.Section)
            return bot.TapOn(root.FindDeep(Tabs[o.Section]), "switch the upgrade section", () => screen.Section == o.Section, settle: 8);
        var row = screen.RowOf((DRUpgrade.UpCategory)o.Category);
        var button = row?.BuyButton?.Node;
        if (button == null) return PopupSkill.Close(bot, root, closed, "CloseButton");
        var category = (DRUpgrade.UpCategory)o.Category;
        int level = save.GetUpgradeLevel(category);
        bool byCoins = o.Coins is BigInteger c && c <= save.GetCoinCount();
        if (o.Section == 1)
        {
            // A skill is bought on its confirmation; the confirmation's answer counts.
            var g = bot.TapOn(button, "open a skill's confirmation", () => bot.Engine.UI.HasUIForm(AssetUtility.GetUIFormAsset("UpgradeConfirmForm")), settle: 12,
                played: () => visit.Step++);
            if (g != null) g.Counts = false;
            return g ?? PopupSkill.Close(bot, root, closed, "CloseButton");
        }
        return bot.TapOn(button, FeatureOf(o, diamonds: !byCoins), () => save.GetUpgradeLevel(category) == level + 1, settle: 10, played: () => visit.Step++)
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
        if (diamond != null && price is int p && root.FindDeep("DiamondBlock") is not { ActiveSelf: true } && MoreChoices.SpendDiamonds(GameEntry.PersistentData.GetDiamondCount(), p, bot.Record.Used(Features.SkillUpgradeDiamonds)))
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

    /// <summary>What each row would sell now, as its price shows; rows that are locked, at their top level or not affordable at all are left out.</summary>
    public static IEnumerable<UpgradeOffer> Offers(UpgradeForm screen)
    {
        var save = GameEntry.PersistentData;
        int levelId = save.GetCurrentLevelId();
        foreach (var e in UpgradeForm.BaseEntries)
            if (screen.IsBuyable(e.Category) && Next(e.Category) is { } next)
                yield return new UpgradeOffer(0, (int)e.Category, next.Cost, null);
        // A section's rows are only looked at while its tab is shown, so skills and tools are read from what is in force.
        foreach (var e in UpgradeForm.SkillEntries)
            if (DRUpgrade.GetEffectiveLevel(e.Category, out _) > 0 && Next(e.Category) is { } next)
                yield return new UpgradeOffer(1, (int)e.Category, next.Cost, next.DiamondCost > 0 ? next.DiamondCost : null);
        foreach (var e in UpgradeForm.ToolEntries)
            if (DRUpgrade.GetEffectiveLevel(e.Category, out _) > 0 && Next(e.Category) is { } next && next.DiamondCost > 0)
                yield return new UpgradeOffer(2, (int)e.Category, null, next.DiamondCost);

        // A level whose row opens at a later level is not for sale yet.
        DRUpgrade? Next(DRUpgrade.UpCategory c)
        {
            int level = save.GetUpgradeLevel(c);
            var next = level < DRUpgrade.GetMaxLevel(c) ? DRUpgrade.GetUpgradeRow(c, level + 1) : null;
            return next != null && levelId >= next.UnlockChapter ? next : null;
        }
    }
}
