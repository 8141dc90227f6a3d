/*
 * Holds the tip texts in three languages and renders them as one XML document, with a Dictionary
 * element per language and two String entries per tip inside it. Dictionary walks Languages by
 * index and Pick turns that index into the matching text, so the order of the one and the cases of
 * the other must agree. Keys lists the same term names without their texts.
 */
using System.Text;
using System.Xml;

namespace Tidecrest.TableGen;

/// <summary>
/// The localization terms the tables name (the tips' descriptions), in the game's dictionary format.
/// No term takes parameters.
/// </summary>
internal static class Terms
{
    /// <summary>
    /// The position is what selects the text: index 0 takes English, 1 Simplified and 2
    /// Traditional. Reordering these names alone would file texts under the wrong language.
    /// </summary>
    public static readonly string[] Languages = ["English", "ChineseSimplified", "ChineseTraditional"];

    /// <summary>
    /// The three parts are plain strings told apart by position only, so texts given in the wrong
    /// order would still compile.
    /// </summary>
    private sealed record Text(string English, string Simplified, string Traditional);

    /// <summary>
    /// Name is the suffix of both term keys and must match the TipName that Tables.Tips appends to
    /// the same prefixes. The order here is the order of entries within each language.
    /// </summary>
    private static readonly (string Name, Text Desc, Text Detail)[] Tips =
    [
        ("NetProbability",
            new("Net Chance: cannonballs may open a net.", "捕网几率：炮弹有机会张开渔网。", "捕網機率：砲彈有機會張開漁網。"),
            new("A hit can open a net that damages every fish it covers. Each level opens nets more often.",
                "命中时可能张开渔网，伤害网中的每一条鱼。每升一级，张网更频繁。",
                "命中時可能張開漁網，傷害網中的每一條魚。每升一級，張網更頻繁。")),
        ("NetRange",
            new("Wide Net: nets spread wider.", "宽网：渔网张得更大。", "寬網：漁網張得更大。"),
            new("Nets grow larger and catch more fish at once. Each level widens them further.",
                "渔网变得更大，一次网住更多的鱼。每升一级，渔网更宽。",
                "漁網變得更大，一次網住更多的魚。每升一級，漁網更寬。")),
        ("LowerCost",
            new("Bargain: cannons cost less.", "折扣：大炮更便宜。", "折扣：大砲更便宜。"),
            new("Cannons cost less at the buy button and in the shop. Each level takes more off the price.",
                "购买按钮和商店中的大炮价格降低。每升一级，折扣更多。",
                "購買按鈕和商店中的大砲價格降低。每升一級，折扣更多。")),
        ("HigherPrice",
            new("Good Trade: sold cannons fetch more.", "好买卖：卖出大炮得到更多金币。", "好買賣：賣出大砲得到更多金幣。"),
            new("Cannons you sell bring more coins. Each level raises the sale price.",
                "出售大炮时获得更多金币。每升一级，售价更高。",
                "出售大砲時獲得更多金幣。每升一級，售價更高。")),
        ("FireVelocity",
            new("Swift Shot: cannonballs fly faster.", "疾射：炮弹飞得更快。", "疾射：砲彈飛得更快。"),
            new("Cannonballs fly faster, so bouncing balls reach their next fish sooner. Each level adds speed.",
                "炮弹飞行更快，弹跳的炮弹更快击中下一条鱼。每升一级，速度更快。",
                "砲彈飛行更快，彈跳的砲彈更快擊中下一條魚。每升一級，速度更快。")),
        ("CriticalProbability",
            new("Critical Hit: some shots deal extra damage.", "暴击：部分炮弹造成额外伤害。", "暴擊：部分砲彈造成額外傷害。"),
            new("Some cannonballs land critical hits that deal the cannon's critical damage. Each level makes them more frequent.",
                "部分炮弹会造成暴击，打出大炮的暴击伤害。每升一级，暴击更频繁。",
                "部分砲彈會造成暴擊，打出大砲的暴擊傷害。每升一級，暴擊更頻繁。")),
        ("Bounds",
            new("Ricochet: cannonballs bounce on.", "弹射：炮弹会继续弹跳。", "彈射：砲彈會繼續彈跳。"),
            new("About half of the cannonballs bounce on after a hit. Each level adds one more bounce.",
                "约一半的炮弹在命中后继续弹跳。每升一级，多弹跳一次。",
                "約一半的砲彈在命中後繼續彈跳。每升一級，多彈跳一次。")),
        ("ElecNet",
            new("Electric Net: tap the sea to stun fish.", "电网：点击海面击晕鱼群。", "電網：點擊海面擊暈魚群。"),
            new("Arm the electric net, then tap the sea: the fish it touches are held still. Upgrades make it last longer, reach wider and recharge sooner.",
                "启用电网后点击海面：被电网碰到的鱼会停住不动。升级后持续更久、范围更大、冷却更快。",
                "啟用電網後點擊海面：被電網碰到的魚會停住不動。升級後持續更久、範圍更大、冷卻更快。")),
        ("Laser",
            new("Laser: every firing cannon shoots a beam.", "激光：每门开火的大炮射出光束。", "雷射：每門開火的大砲射出光束。"),
            new("Arm the laser, then tap the sea: every cannon on a fire slot fires a beam at that point, burning the fish it crosses. Upgrades make the beam last longer, grow wider and recharge sooner.",
                "启用激光后点击海面：每门开火位上的大炮向该点射出光束，灼伤穿过的鱼。升级后光束持续更久、更宽、冷却更快。",
                "啟用雷射後點擊海面：每門開火位上的大砲向該點射出光束，灼傷穿過的魚。升級後光束持續更久、更寬、冷卻更快。")),
        ("Poison",
            new("Poison Cloud: slows and weakens fish.", "毒雾：让鱼变慢并持续受伤。", "毒霧：讓魚變慢並持續受傷。"),
            new("Arm the poison, then tap the sea: a cloud slows the fish inside and wears them down. Fish that die poisoned may drop diamonds. Upgrades make it last longer, spread wider and recharge sooner.",
                "启用毒雾后点击海面：毒雾让其中的鱼变慢并不断受伤。中毒死去的鱼可能掉落钻石。升级后持续更久、范围更大、冷却更快。",
                "啟用毒霧後點擊海面：毒霧讓其中的魚變慢並不斷受傷。中毒死去的魚可能掉落鑽石。升級後持續更久、範圍更大、冷卻更快。")),
    ];

    /// <summary>
    /// Each tip yields its description key and then its detail key, so the ten tips give twenty
    /// keys. The prefixes are also spelled out in Dictionary and in Tables.Tips, and all three
    /// places must change together.
    /// </summary>
    public static IEnumerable<string> Keys =>
        Tips.SelectMany(t => new[] { "Tips_Desc_" + t.Name, "Tips_Detail_" + t.Name });

    public static string Dictionary()
    {
        // Line breaks are set to a line feed so that the text does not vary with the platform. The
        // encoding omits the byte order mark, which GetString would otherwise keep as an invisible
        // first character of the result.
        var settings = new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Replace,
            Encoding = new UTF8Encoding(false),
        };
        // The writer targets a byte stream because one writing to a string would declare utf-16 in
        // the XML header instead of utf-8.
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read; until then, part of the
        // document may still sit in the writer's buffer and be missing from ToArray.
        using (var xml = XmlWriter.Create(stream, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("Dictionaries");
            for (int lang = 0; lang < Languages.Length; lang++)
            {
                xml.WriteStartElement("Dictionary");
                xml.WriteAttributeString("Language", Languages[lang]);
                foreach (var (name, desc, detail) in Tips)
                {
                    String(xml, "Tips_Desc_" + name, Pick(desc, lang));
                    String(xml, "Tips_Detail_" + name, Pick(detail, lang));
                }
                xml.WriteEndElement();
            }
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        // The writer ends at the closing root tag without a line break, so one is added to finish
        // the last line.
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// The last case catches every index from 2 up, so a fourth language added to Languages alone
    /// would get the Traditional text without any error.
    /// </summary>
    private static string Pick(Text text, int lang) => lang switch
    {
        0 => text.English,
        1 => text.Simplified,
        _ => text.Traditional,
    };

    /// <summary>
    /// Writes one term as an element with two attributes and no content. XmlWriter escapes the
    /// value, so tip texts can hold quotes or ampersands as they are.
    /// </summary>
    private static void String(XmlWriter xml, string key, string value)
    {
        xml.WriteStartElement("String");
        xml.WriteAttributeString("Key", key);
        xml.WriteAttributeString("Value", value);
        xml.WriteEndElement();
    }
}
