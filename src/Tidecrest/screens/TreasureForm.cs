/*
 * Shows a treasure popup and pays it out. OnOpen draws the kind of reward and looks up the chapter
 * row, leaving both in IsCoin and Chapter; Grant later pays from those two, so it must run after
 * OnOpen. The payout thus follows what was shown, even if the current level has changed since.
 */
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// A treasure caught on the sea: coins or diamonds of the current level (drawn anew at each opening by
/// "Bonus_Ratio"), taken plainly or four times after a video.
/// </summary>
public sealed class TreasureForm : RewardPopupBase
{
    public const int AdFactor = 4;

    public Text? CoinText { get; set; }
    public Text? DiamondText { get; set; }
    public Button? NormalButton { get; set; }
    public Button? AdButton { get; set; }

    /// <summary>The chapter row of the current level.</summary>
    public DRChapter? Chapter { get; private set; }
    /// <summary>The treasure holds coins (else diamonds).</summary>
    public bool IsCoin { get; private set; }

    protected override AdType VideoType => AdType.TreasureBonus;
    protected override int VideoFactor => AdFactor;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        float r = ParamHelper.GetFloat("Bonus_Ratio", 0f);
        float u = GameEntry.Random.Value;
        int levelId = GameEntry.PersistentData.GetCurrentLevelId();
        // Null when either the table or the row is missing. The form still opens then, and Grant
        // adds nothing.
        Chapter = GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(levelId);
        if (Chapter == null) Log.Warning("Can not find the chapter row '{0}' for the treasure; it holds nothing.", levelId);
        // A higher ratio favours coins: 0.7 against a draw of 0.4 gives coins, against 0.9
        // diamonds. A tie gives diamonds.
        IsCoin = r > u;
        var light = CachedTransform.FindTween("Light_Show");
        if (IsCoin)
        {
            AmountText.Show(CoinText, Chapter?.BonusCoin);
            CoinText?.Transform.SetActive(true);
            DiamondText?.Transform.SetActive(false);
            // Assigned rather than added, and in both branches, so a handler from an earlier
            // opening is replaced. It has to be in place before the light restarts below.
            if (light != null) light.Completed = () => CoinText?.Transform.RestartTween("Coin_Scale");
        }
        else
        {
            if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", Chapter?.BonusDiamond ?? 0);
            DiamondText?.Transform.SetActive(true);
            CoinText?.Transform.SetActive(false);
            if (light != null) light.Completed = () => DiamondText?.Transform.PlayTween("Diamond_Scale");
        }
        WireChoice(NormalButton, AdButton);
        AnimateOpen();
        light?.Restart();
    }

    /// <summary>Adds the treasure times <paramref name="factor"/> and reports it.</summary>
    protected override void Grant(int factor)
    {
        var save = GameEntry.PersistentData;
        if (Chapter != null)
        {
            if (IsCoin)
            {
                // The cast makes the product a BigInteger; a bonus of 50 with factor 4 adds 200.
                save.SetCoinCount(save.GetCoinCount() + Chapter.BonusCoin * (BigInteger)factor);
                SoundExtension.PlaySound(Constant.Sound.GotCoin);
            }
            else
            {
                save.SetDiamondCount(save.GetDiamondCount() + Chapter.BonusDiamond * factor);
                SoundExtension.PlaySound(Constant.Sound.GotDiamond);
            }
        }
        // Reached without a chapter row too, so a treasure that paid nothing is still reported.
        var sdk = Global.SDK;
        sdk.TreasureBox.TC_Chap = save.GetCurrentLevelString();
        sdk.SendEvent(SDKStatisticsEventType.TreasureBox);
    }
}
