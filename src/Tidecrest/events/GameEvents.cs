/*
 * Declares the messages that the game's screens and the sea send each other through
 * GameEntry.Event. Each class takes its id from EventIdOf with its own type and returns it from
 * Id, so a listener can subscribe by the static EventId without an instance, as ReduceCDForm does
 * for ResourceChangedEvent. GameFormEvent.Fire shows the order a sender keeps: acquire an object,
 * set its fields, then fire it. The enums start at 1, so an EventType that was never set is zero
 * and matches no named case.
 */
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

// The game's events. Every one is fired queued and recycled after delivery; a recycled object keeps
// the fields of its last use, so whoever fires one sets every field its listeners read.

public sealed class AdEarningEvent : GameEvent
{
    /// <summary>
    /// The type argument must be the class itself; naming another event here would give both the
    /// same id and mix up their listeners.
    /// </summary>
    public static readonly int EventId = EventIdOf<AdEarningEvent>.Value;
    public override int Id => EventId;
    public override void Clear() { }
}

public sealed class BackgroundCommonEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<BackgroundCommonEvent>.Value;
    public override int Id => EventId;
    public BgCommonEventType EventType { get; set; }
    /// <summary>
    /// Its type depends on EventType, so a listener checks the case before it casts. A sender with
    /// nothing to add still sets null.
    /// </summary>
    public object? ExtraData { get; set; }
    public override void Clear() { }
}

public enum BgCommonEventType
{
    BossChallengeStart = 1,
    SFEarningLevelup = 2,
    MFEarningLevelup = 3,
    BFEarningLevelup = 4,
    FireCrossShown = 5,
    LevelPass = 6,
    GroupComboReady = 7,
    GroupComboBreaked = 8,
    LevelPassing = 9,
    SeaShown = 10,
    SeaHidden = 11,
}

public sealed class BackgroundShownEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<BackgroundShownEvent>.Value;
    public override int Id => EventId;
    public override void Clear() { }
}

public sealed class BatteryEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<BatteryEvent>.Value;
    public override int Id => EventId;
    public BatteryEventType EventType { get; set; }
    public override void Clear() { }
}

public enum BatteryEventType
{
    BatteryShow = 1,
}

public sealed class BossTipEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<BossTipEvent>.Value;
    public override int Id => EventId;
    public override void Clear() { }
}

public sealed class CannonDatasourceEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<CannonDatasourceEvent>.Value;
    public override int Id => EventId;
    public int Index { get; set; }
    public override void Clear() { }
}

public sealed class DragEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<DragEvent>.Value;
    public override int Id => EventId;
    /// <summary>
    /// Either slot may be null, so listeners test before use. A drag that ends over no slot has to
    /// set TargetSlot to null, or the slot of an earlier drag goes along.
    /// </summary>
    public Node? SrcSlot { get; set; }
    public Node? TargetSlot { get; set; }
    public DragEventType EventType { get; set; }
    public override void Clear() { }
}

public enum DragEventType
{
    DragStart = 1,
    Switch = 2,
    Compound = 3,
    Simple = 4,
    Invalide = 5,
    Sale = 6,
}

public sealed class FishEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<FishEvent>.Value;
    public override int Id => EventId;
    public FishEventType EventType { get; set; }
    // What the fish was when the event was fired: a hidden fish may be shown again (pooled) before the
    // event is delivered, so listeners read these rather than the sender's fields.
    public DRFish.FishType FishType { get; set; }
    public bool IsGroupFish { get; set; }
    /// <summary>The coins the kill pays (FishKilling, FishKilled).</summary>
    public BigInteger Score { get; set; } = BigInteger.Zero;
    /// <summary>
    /// A struct, so it holds the place given when the event was fired, even if the fish's node has
    /// moved since.
    /// </summary>
    public System.Numerics.Vector3 Position { get; set; }
    /// <summary>The fish was poisoned when it died.</summary>
    public bool Poisoned { get; set; }
    /// <summary>
    /// Score's zero default covers only a new object: one that last reported a kill worth 500 comes
    /// back with 500 and with its old Poisoned flag.
    /// </summary>
    public override void Clear() { }
}

/// <summary>
/// The numbers are labels and not the order of events.
/// </summary>
public enum FishEventType
{
    FishShown = 1,
    FishDestroy = 2,
    FishKilled = 3,
    FishKilling = 4,
}

public sealed class GameFormEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<GameFormEvent>.Value;
    public override int Id => EventId;
    public GameFormEventType EventType { get; set; }
    public object? ExtraData { get; set; }
    public override void Clear() { }

    /// <summary>Tells the main screen (and whoever listens) what happened, with its extra data.</summary>
    public static void Fire(object sender, GameFormEventType type, object? extra = null)
    {
        var e = GameEntry.Event.Acquire<GameFormEvent>();
        e.EventType = type;
        // Written even when null, to wipe the last use: after a ReduceCD sent with tool 2, a
        // DoubleBullet sent without extra data must not carry that 2.
        e.ExtraData = extra;
        // From here the object belongs to the queue and may be recycled after delivery, so it must
        // not be kept or changed.
        GameEntry.Event.Fire(sender, e);
    }

    /// <summary>
    /// Values are set by hand and 3 is not used. Give a new case a number of its own rather than
    /// shifting the others.
    /// </summary>
    public enum GameFormEventType
    {
        AutoCombineEvent = 1,
        CannonLevelup = 2,
        SlotUnlocked = 4,
        CannonBought = 5,
        DoubleEarning = 6,
        MoreFish = 7,
        /// <summary>
        /// ExtraData is the tool's number as an int, in the numbering of ToolKind.Number: 1 net, 2
        /// laser, 3 poison.
        /// </summary>
        ReduceCD = 8,
        BossKilled = 9,
        BossGone = 10,
        BossFormFailed = 11,
        CannonUnlockFormClosed = 12,
        CannonLowerCost = 13,
        HigherSalePrice = 14,
        /// <summary>
        /// ToolKinds ties this case and the next five to the tools, one Levelup and one Released
        /// for each, so a new tool needs its own pair.
        /// </summary>
        EleNetLevelup = 15,
        LaserLevelup = 16,
        WeakLevelup = 17,
        ElecReleased = 18,
        LaserReleased = 19,
        WeakReleased = 20,
        /// <summary>
        /// Carries no amount, because DiamondExchangeForm adds the diamonds to the save itself; a
        /// listener that added them too would pay twice.
        /// </summary>
        DiamondBonus = 21,
        GotCoin = 22,
        DoubleBullet = 23,
    }
}

public sealed class GameFormShownEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<GameFormShownEvent>.Value;
    public override int Id => EventId;
    public override void Clear() { }
}

public sealed class GuideEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<GuideEvent>.Value;
    public override int Id => EventId;
    public GuideStep GuideStep { get; set; }
    public override void Clear() { }
}

public sealed class LangItemEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<LangItemEvent>.Value;
    public override int Id => EventId;
    public override void Clear() { }
}

public sealed class LaserEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<LaserEvent>.Value;
    public override int Id => EventId;
    public int CannonId { get; set; }
    public override void Clear() { }
}

public sealed class ProgressUpdateEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<ProgressUpdateEvent>.Value;
    public override int Id => EventId;
    public float Value { get; set; }
    public override void Clear() { }
}

public sealed class ResourceChangedEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<ResourceChangedEvent>.Value;
    public override int Id => EventId;
    /// <summary>1: coins changed; 2: diamonds changed.</summary>
    public int ResFlag { get; set; }
    /// <summary>
    /// ResFlag tells which of the two counts the event is about. The other may be left from an
    /// earlier use unless the sender sets it as well; ReduceCDForm avoids the question by reading
    /// the save.
    /// </summary>
    public BigInteger CoinCount { get; set; } = BigInteger.Zero;
    public int DiamondCount { get; set; }
    public override void Clear() { }
}

public sealed class SaleEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<SaleEvent>.Value;
    public override int Id => EventId;
    /// <summary>
    /// Has to be set to false as well as to true, since an object last used for a confirmed sale
    /// still says true.
    /// </summary>
    public bool Confirm { get; set; }
    public Node? AttachedObject { get; set; }
    public Node? CannonObject { get; set; }
    public BigInteger Price { get; set; } = BigInteger.Zero;
    public override void Clear() { }
}

public sealed class ToolEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<ToolEvent>.Value;
    public override int Id => EventId;
    public int ToolId { get; set; }
    public ToolType EventType { get; set; }
    public override void Clear() { }

    /// <summary>
    /// Not the numbering of ToolKind.Number: here 2 is the weak tool and 3 the laser, there 2 is
    /// the laser and 3 the poison. A cast between the two would swap them, so map by name.
    /// </summary>
    public enum ToolType
    {
        EleNetTool = 1,
        WeakTool = 2,
        LaserTool = 3,
    }
}

public sealed class UpgradeEvent : GameEvent
{
    public static readonly int EventId = EventIdOf<UpgradeEvent>.Value;
    public override int Id => EventId;
    public DRUpgrade.UpCategory Category { get; set; }
    public int Level { get; set; }
    public override void Clear() { }
}

/// <summary>
/// An event like the others despite its Args ending: it has its own id and goes through the same
/// queue. EventData may be null, and Success must be set for failed purchases too.
/// </summary>
public sealed class ProductBoughtArgs : GameEvent
{
    public static readonly int EventId = EventIdOf<ProductBoughtArgs>.Value;
    public override int Id => EventId;
    public string? EventData { get; set; }
    public bool Success { get; set; }
    public override void Clear() { }
}
