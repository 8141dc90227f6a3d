using System.Globalization;
using System.Numerics;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The statistics of the save, opened from the settings: the totals (time played and time away paid,
/// fish caught by kind, bosses beaten and escaped, coins earned and spent, cannons bought, merged and
/// sold, the highest cannon, videos watched, tools released) and two charts over play time, the coins
/// earned per minute (on a scale of powers of ten, as coins grow by orders of magnitude) and the level
/// reached. The totals follow play while the screen is open; the charts take each new minute.
/// </summary>
public sealed class StatisticsForm : AnimateCloseFormBase
{
    /// <summary>The plot inside a chart panel, in design pixels from the panel's centre.</summary>
    public const float PlotLeft = -340f, PlotRight = 400f, PlotBottom = -120f, PlotTop = 142f;

    public static readonly Color CoinsLine = Color.Hex("#FFC93C");
    public static readonly Color LevelLine = Color.Hex("#5FDC8C");

    public Button? CloseButton { get; set; }
    /// <summary>The value text of each card, by the term of its label.</summary>
    public Dictionary<string, Text> Values { get; } = new(StringComparer.Ordinal);
    public Node? CoinsChart { get; set; }
    public Node? LevelChart { get; set; }
    public Text? CoinsEmpty { get; set; }
    public Text? LevelEmpty { get; set; }

    /// <summary>The points each chart shows now (for the bot and the tests).</summary>
    public IReadOnlyList<ChartPoint> CoinsPoints { get; private set; } = Array.Empty<ChartPoint>();
    public IReadOnlyList<ChartPoint> LevelPoints { get; private set; } = Array.Empty<ChartPoint>();

    private float m_Refresh;
    private long m_ChartMinutes = -1;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        PopupButtons.Wire(CloseButton, AnimateClose);
        m_ChartMinutes = -1;
        ShowTotals();
        ShowCharts();
        GameEntry.Localization.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        GameEntry.Localization.LanguageChanged -= OnLanguageChanged;
        base.OnClose(isShutdown, userData);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        m_Refresh += realElapseSeconds;
        if (m_Refresh < 1f) return;
        m_Refresh = 0f;
        ShowTotals();
        if (GameEntry.Statistics.History.Minutes != m_ChartMinutes) ShowCharts();
    }

    private void OnLanguageChanged(Language language)
    {
        ShowTotals();
        m_ChartMinutes = -1;
        ShowCharts();
    }

    /// <summary>Every card's value, from the statistics now.</summary>
    public void ShowTotals()
    {
        var stats = GameEntry.Statistics;
        var language = GameEntry.Localization.Language;
        string Count(Stat s) => StatisticsComponent.CountText(stats.Get(s), language);
        Set("Stats_PlayTime", OfflineForm.Duration((int)Math.Min(int.MaxValue, stats.Get(Stat.PlaySeconds))));
        Set("Stats_AwayPaid", OfflineForm.Duration((int)Math.Min(int.MaxValue, stats.Get(Stat.AwaySecondsPaid))));
        AmountText.Show(Values.GetValueOrDefault("Stats_CoinsEarned"), stats.CoinsEarned);
        AmountText.Show(Values.GetValueOrDefault("Stats_CoinsSpent"), stats.CoinsSpent);
        Set("Stats_SmallFish", Count(Stat.SmallFishKilled));
        Set("Stats_MidFish", Count(Stat.MidFishKilled));
        Set("Stats_RareFish", Count(Stat.RareFishKilled));
        Set("Stats_BossesBeaten", Count(Stat.BossesBeaten));
        Set("Stats_BossesEscaped", Count(Stat.BossesEscaped));
        Set("Stats_CannonsBought", Count(Stat.CannonsBought));
        Set("Stats_CannonsMerged", Count(Stat.CannonsMerged));
        Set("Stats_CannonsSold", Count(Stat.CannonsSold));
        Set("Stats_HighestCannon", GameUnits.Level(GameEntry.PersistentData.GetCannonMaxLevel()));
        Set("Stats_Videos", Count(Stat.VideosWatched));
        Set("Stats_Nets", Count(Stat.NetsReleased));
        Set("Stats_Lasers", Count(Stat.LasersReleased));
        Set("Stats_Poisons", Count(Stat.PoisonsReleased));
    }

    private void Set(string card, string value)
    {
        if (Values.TryGetValue(card, out var text) && text.Value != value) text.Value = value;
    }

    /// <summary>Both charts drawn again from the history.</summary>
    public void ShowCharts()
    {
        var history = GameEntry.Statistics.History;
        m_ChartMinutes = history.Minutes;
        CoinsPoints = StatisticsCharts.CoinsPerMinute(history);
        LevelPoints = StatisticsCharts.Levels(history, StatisticsCharts.LevelNumber);
        var time = ChartAxis.Minutes(history.Samples.Count * (double)history.Width);
        bool any = history.Samples.Count > 0;
        CoinsEmpty?.Transform.SetActive(!any);
        LevelEmpty?.Transform.SetActive(!any);

        double low = double.MaxValue, high = 0;
        foreach (var p in CoinsPoints)
        {
            if (p.Y > 0) low = Math.Min(low, p.Y);
            high = Math.Max(high, p.Y);
        }
        var coins = ChartAxis.Log10(low == double.MaxValue ? 1 : low, Math.Max(high, 1));
        Draw(CoinsChart, any ? CoinsPoints : Array.Empty<ChartPoint>(), time, coins, CoinsLine,
            (label, tick) => AmountText.Show(label, StatisticsCharts.PowerOfTen(tick))!.Round = true);

        double first = LevelPoints.Count > 0 ? LevelPoints.Min(p => p.Y) : 1, last = LevelPoints.Count > 0 ? LevelPoints.Max(p => p.Y) : 2;
        var levels = ChartAxis.Linear(Math.Max(1, first), Math.Max(last, first + 1), ticks: 4, minStep: 1);
        Draw(LevelChart, any ? LevelPoints : Array.Empty<ChartPoint>(), time, levels, LevelLine,
            (label, tick) => label.Value = StatisticsCharts.LevelName(StatisticsCharts.LevelIdOf((int)Math.Round(tick))));
    }

    /// <summary>
    /// One chart: light grid lines with their labels at the axes' marks, the curve through the points
    /// with a soft fill under it, and the play time along the bottom.
    /// </summary>
    private static void Draw(Node? plot, IReadOnlyList<ChartPoint> points, ChartAxis x, ChartAxis y, Color colour, Action<Text, double> yLabel)
    {
        if (plot == null) return;
        foreach (var child in plot.Children.ToArray()) child.Destroy();
        if (points.Count == 0) return;
        float w = PlotRight - PlotLeft, h = PlotTop - PlotBottom;
        var grid = Color.White.WithAlpha(0.16f);
        foreach (var tick in y.Ticks)
        {
            float py = PlotBottom + (float)y.Fraction(tick) * h;
            UiKit.Panel(plot, "Grid_Y", (PlotLeft + PlotRight) / 2f, py, w, 2f, grid, null, 0f).RaycastTarget = false;
            var label = UiKit.Label(plot, "Text_Y", PlotLeft - 14f, py, string.Empty, 24, Color.White.WithAlpha(0.9f), TextAlignment.Right);
            label.FitWidth = 86f;
            yLabel(label, tick);
        }
        foreach (var tick in x.Ticks)
        {
            float px = PlotLeft + (float)x.Fraction(tick) * w;
            UiKit.Panel(plot, "Grid_X", px, (PlotBottom + PlotTop) / 2f, 2f, h, grid, null, 0f).RaycastTarget = false;
            // The last mark's label ends at its line, inside the panel.
            bool last = px > PlotRight - 40f;
            var label = UiKit.Label(plot, "Text_X", last ? px + 10f : px, PlotBottom - 24f, tick <= 0 ? "0" : OfflineForm.Duration((int)(tick * 60)), 22,
                Color.White.WithAlpha(0.85f), last ? TextAlignment.Right : TextAlignment.Center);
            label.FitWidth = 120f;
        }
        var node = UiKit.Node(plot, "Curve");
        var line = node.AddComponent<Polyline>();
        line.Color = colour;
        line.Width = 6f;
        line.OutlineWidth = 2.5f;
        line.OutlineColor = UiKit.Palette.Ink;
        line.FillTop = colour.WithAlpha(0.42f);
        line.FillBottom = colour.WithAlpha(0.04f);
        line.BaseY = UiKit.Px(PlotBottom);
        line.SetPoints(points.Select(p => new Vector2(UiKit.Px(PlotLeft + (float)x.Fraction(p.X) * w), UiKit.Px(PlotBottom + (float)y.Fraction(p.Y) * h))));
    }
}
