/*
 * Fills the coin, diamond and level labels from the save when the form opens, then refreshes coins
 * or diamonds as resource events arrive. The subscription lasts from OnOpen to OnClose, so
 * overrides must call the base methods. The level label has no event here and changes only through
 * UpdateLevelText.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>Base of the full-screen forms; adds nothing to the common form.</summary>
public abstract class IPxLayout : UGuiForm
{
}

/// <summary>
/// Keeps the coin, diamond and level labels current while the form is open.
/// </summary>
public abstract class ResourceBarBase : IPxLayout
{
    public Text? CoinText { get; set; }
    public Text? DiamondText { get; set; }
    public Text? LevelText { get; set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        UpdateCoinText();
        UpdateDiamondText();
        UpdateLevelText(null);
        GameEntry.Event.Subscribe(ResourceChangedEvent.EventId, OnResourceChanged);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (GameEntry.Event.Check(ResourceChangedEvent.EventId, OnResourceChanged))
            GameEntry.Event.Unsubscribe(ResourceChangedEvent.EventId, OnResourceChanged);
        base.OnClose(isShutdown, userData);
    }

    public void UpdateCoinText()
    {
        AmountText.Show(CoinText, GameEntry.PersistentData.GetCoinCount());
    }

    public void UpdateDiamondText()
    {
        if (DiamondText != null) DiamondText.Value = string.Format("{0}", GameEntry.PersistentData.GetDiamondCount());
    }

    /// <summary>
    /// Null means the level in the save. A missing label is skipped, and a missing chapter row logs
    /// a warning and keeps the label's old text.
    /// </summary>
    public void UpdateLevelText(DRChapter? chapter)
    {
        if (LevelText == null) return;
        if (chapter == null)
        {
            var level = GameEntry.PersistentData.GetCurrentLevel();
            // Row ids pack the pair as First * 100 + Second, so level 3-7 is row 307; the split
            // below recovers it only while Second stays under 100.
            chapter = GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(level.First * 100 + level.Second);
            if (chapter == null)
            {
                Log.Warning("Can not find the chapter row of level {0}-{1}.", level.First, level.Second);
                return;
            }
        }
        LevelText.Value = string.Format("{0}-{1}", chapter.Id / 100, chapter.Id % 100);
    }

    protected virtual void OnResourceChanged(object? sender, GameEvent e)
    {
        var ne = (ResourceChangedEvent)e;
        // Flag 1 refreshes coins and 2 diamonds; other values are ignored.
        if (ne.ResFlag == 1) UpdateCoinText();
        else if (ne.ResFlag == 2) UpdateDiamondText();
    }
}
