using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The statistics pop-up's node tree: a grid of cards with the totals of the save (label and value),
/// then the two chart panels, coins per minute and level reached over play time, whose curves the form
/// draws when it opens.
/// </summary>
public static class StatisticsTemplate
{
    public const float Width = 960f, Height = 1480f;
    public const float CardWidth = 436f, CardHeight = 50f, CardStep = 56f, FirstCardY = 640f, ColumnX = 226f;
    public const float ChartWidth = 880f, ChartHeight = 330f;
    public const float CoinsChartY = -80f, LevelChartY = -500f;

    /// <summary>The cards, in order (left column first, then right), by the term of their label.</summary>
    public static readonly string[] Cards =
    {
        "Stats_PlayTime", "Stats_AwayPaid", "Stats_CoinsEarned", "Stats_CoinsSpent", "Stats_SmallFish",
        "Stats_MidFish", "Stats_RareFish", "Stats_BossesBeaten", "Stats_BossesEscaped",
        "Stats_CannonsBought", "Stats_CannonsMerged", "Stats_CannonsSold", "Stats_HighestCannon", "Stats_Videos",
        "Stats_Nets", "Stats_Lasers", "Stats_Poisons",
    };

    private static readonly Color CardTop = Color.Hex("#F7E7CB"), CardBottom = Color.Hex("#EED6AF");
    private static readonly Color ChartTop = Color.Hex("#0F4A72"), ChartBottom = Color.Hex("#082C48");

    public static Node Build()
    {
        var root = UiKit.Popup("StatisticsForm", Width, Height, "Stats_Title", out var frame, out var close);
        var form = root.AddComponent<StatisticsForm>();
        form.CloseButton = close;
        int perColumn = (Cards.Length + 1) / 2;
        for (int i = 0; i < Cards.Length; i++)
        {
            float x = i < perColumn ? -ColumnX : ColumnX;
            float y = FirstCardY - (i % perColumn) * CardStep;
            var card = UiKit.Panel(frame, "Card_" + Cards[i], x, y, CardWidth, CardHeight, CardTop, CardBottom, 18f, UiKit.Palette.PanelOutline.WithAlpha(0.3f), 2f);
            card.RaycastTarget = false;
            var label = UiKit.Term(card.Transform, "Text_Label", -CardWidth / 2f + 18f, 0, Cards[i], 28, UiKit.Palette.Ink, TextAlignment.Left);
            label.FitWidth = CardWidth * 0.56f;
            var value = UiKit.Label(card.Transform, "Text_Value", CardWidth / 2f - 18f, 0, "0", 32, UiKit.Palette.DeepSea, TextAlignment.Right);
            value.FitWidth = CardWidth * 0.38f;
            form.Values[Cards[i]] = value;
        }
        form.CoinsChart = Chart(frame, "Chart_Coins", CoinsChartY, "Stats_ChartCoins", "Icon_Coin", out var coinsEmpty);
        form.LevelChart = Chart(frame, "Chart_Level", LevelChartY, "Stats_ChartLevel", "Icon_Upgrade", out var levelEmpty);
        form.CoinsEmpty = coinsEmpty;
        form.LevelEmpty = levelEmpty;
        return root;
    }

    /// <summary>A chart panel with its title above it; returns the node the curve, grid and labels are put under.</summary>
    private static Node Chart(Node frame, string name, float y, string titleTerm, string icon, out Text empty)
    {
        var title = UiKit.Term(frame, "Text_" + name, -ChartWidth / 2f + 64f, y + ChartHeight / 2f + 34f, titleTerm, 34, UiKit.Palette.Ink, TextAlignment.Left);
        title.FitWidth = ChartWidth - 100f;
        UiKit.Picture(frame, "Image_" + name, -ChartWidth / 2f + 30f, y + ChartHeight / 2f + 34f, icon, 48, 48);
        var panel = UiKit.Panel(frame, name, 0, y, ChartWidth, ChartHeight, ChartTop, ChartBottom, 26f, UiKit.Palette.Ink, 4f, 8f);
        panel.RaycastTarget = false;
        var plot = UiKit.Node(panel.Transform, "Plot");
        empty = UiKit.Term(panel.Transform, "Text_Empty", 0, 0, "Stats_NoHistory", 30, Color.White.WithAlpha(0.85f));
        empty.FitWidth = ChartWidth - 80f;
        return plot;
    }
}
