using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// What the sea earned while the player was away: taken plainly, or four times after a video. It also
/// says how long the player was gone and, when that was longer than the time that earns, that only that
/// much counted.
/// </summary>
public sealed class OfflineForm : RewardPopupBase
{
    public const int AdFactor = 4;

    public Button? NormalButton { get; set; }
    public Button? MulButton { get; set; }
    public Text? CoinText { get; set; }
    /// <summary>"You were away …" (and, over the window, that only the window counted).</summary>
    public Text? AwayText { get; set; }

    /// <summary>The plain reward, from the user data.</summary>
    public BigInteger Coins { get; private set; } = BigInteger.Zero;

    protected override AdType VideoType => AdType.Offline;
    protected override int VideoFactor => AdFactor;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Coins = userData as BigInteger ?? BigInteger.Zero;
        AmountText.Show(CoinText, Coins);
        ShowAway();
        GameEntry.Localization.LanguageChanged += OnLanguageChanged;
        WireChoice(NormalButton, MulButton);
        AnimateOpen();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        GameEntry.Localization.LanguageChanged -= OnLanguageChanged;
        base.OnClose(isShutdown, userData);
    }

    private void OnLanguageChanged(Language language) => ShowAway();

    /// <summary>The line about the time away, in the current language.</summary>
    private void ShowAway()
    {
        if (AwayText == null) return;
        int away = Global.OfflineAwaySeconds;
        if (away <= 0)
        {
            AwayText.Term = null;
            AwayText.Value = string.Empty;
            return;
        }
        int window = Global.OfflineWindowSeconds();
        AwayText.SetTerm(away > window ? "Offline_AwayCapped" : "Offline_Away");
        AwayText.SetParameterValue("Away", Duration(away));
        if (away > window) AwayText.SetParameterValue("Max", Duration(window));
    }

    /// <summary>
    /// A duration in the current language, in its two largest units: days and hours, hours and minutes,
    /// or minutes (seconds are dropped).
    /// </summary>
    public static string Duration(int seconds)
    {
        var loc = GameEntry.Localization;
        long s = Math.Max(0, seconds);
        long d = s / 86400, h = s % 86400 / 3600, m = s % 3600 / 60;
        static KeyValuePair<string, string> P(string name, long v) => new(name, v.ToString(CultureInfo.InvariantCulture));
        if (d > 0) return loc.Translate("Time_DH", new[] { P("D", d), P("H", h) });
        if (h > 0 && m == 0) return loc.Translate("Time_H", new[] { P("H", h) });
        if (h > 0) return loc.Translate("Time_HM", new[] { P("H", h), P("M", m) });
        return loc.Translate("Time_M", new[] { P("M", m) });
    }

    protected override void Grant(int factor)
    {
        GameEntry.Statistics.AwayPaid(Math.Min(Global.OfflineAwaySeconds, Global.OfflineWindowSeconds()));
        if (Coins > BigInteger.Zero)
        {
            var save = GameEntry.PersistentData;
            save.SetCoinCount(save.GetCoinCount() + Coins * (BigInteger)factor);
            SoundExtension.PlaySound(Constant.Sound.GotCoin);
        }
    }
}
