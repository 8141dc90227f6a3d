namespace Tidecrest;

/// <summary>
/// The parameters of each analytics event, one reusable object per event. Written as compact JSON whose
/// keys are the field names, in the order they are declared here.
/// </summary>
public static class AnalyticsRecords
{
    public sealed class RewardAdSource
    {
        public string TC_AdFrom = string.Empty;
    }

    public sealed class CannonUnlock
    {
        public int TC_Lv;
        public string TC_Chap = string.Empty;
    }

    public sealed class CannonBuy
    {
        public int TC_Lv;
        public string TC_Source = string.Empty;
    }

    public sealed class ChapterUnlock
    {
        public string TC_Chap = string.Empty;
    }

    public sealed class ToolItem
    {
        public int TC_Id;
        public string TC_Chap = string.Empty;
    }

    public sealed class Upgrade
    {
        public int TC_Category;
        public int TC_Level;
    }

    public sealed class SlotUnlock
    {
        public int TC_Id;
        public string TC_Chap = string.Empty;
    }

    public sealed class BatteryUnlock
    {
        public int TC_Id;
        public string TC_Chap = string.Empty;
    }

    public sealed class SaleCannon
    {
        public string TC_Chap = string.Empty;
    }

    public sealed class TreasureBox
    {
        public string TC_Chap = string.Empty;
    }

    public sealed class InterstAdSource
    {
        public string TC_from = string.Empty;
    }

    public sealed class OfflineReward
    {
        public int TC_time;
        public int TC_level;
    }

    public sealed class PGuide
    {
        public int TC_Step;
    }

    /// <summary>Shared by the purchase attempt and success events (never sent).</summary>
    public sealed class IAPTry
    {
        public string TC_goods = string.Empty;
    }

    public sealed class IAPSuccess
    {
        public string TC_goods = string.Empty;
    }

    /// <summary>Never sent.</summary>
    public sealed class Earning_AD
    {
        public int TC_status;
    }

    /// <summary>Never sent.</summary>
    public sealed class EnterGame
    {
        public int TC_status;
    }
}
