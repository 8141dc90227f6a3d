/*
 * Runs the sea for one run of the game: OnShow resets the state, reads parameters and the saved
 * level, then starts one routine each for small fish, mid fish, group fish, treasures and effect
 * loading. Fish are only requested here; they join and leave the live list through the events they
 * send, and kills, group streaks and boss endings are handled from those same events. Pointer
 * callbacks merely set flags, which OnUpdate consumes once per frame to drive the tools, the fire
 * cross and manual fire. The level number, the pause flag and the fish list are shared by the
 * routines and the event handlers, so a change to one of them takes effect at a routine's next
 * check. OnHide unsubscribes before it takes anything down.
 */
using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>A cannon widget that wants the sea (to ask it for targets) when it appears on a fire slot.</summary>
public interface IBackgroundUser
{
    /// <summary>
    /// Called from OnBatteryEvent when the sender of a BatteryShow event implements this interface,
    /// so the widget gets the sea without looking it up.
    /// </summary>
    void AssignBackground(GameBackground background);
}

/// <summary>
/// The sea entity that stays for the whole run. It shows the sea of the current chapter, spawns the
/// fish (single small and mid fish, rows of group fish, the boss on request, treasures), keeps the list
/// of live fish the cannons pick targets from, turns touches on the sea into manual fire, tool releases
/// and the fire cross, pays for kills, counts group-fish streaks and follows the level as it changes.
/// </summary>
public sealed class GameBackground : Entity
{
    /// <summary>
    /// The shooting area: cannons aim only at fish inside it (edges included). It is open water, so a
    /// kill is never hidden under a control.
    /// </summary>
    public static readonly float AreaLeft = OpenWater.Left, AreaRight = OpenWater.Right, AreaBottom = OpenWater.Bottom, AreaTop = OpenWater.Top;
    /// <summary>
    /// Copies kept per effect. When all copies of one effect are playing, Pick returns null and
    /// that burst is skipped, so this number also caps how many bursts of a kind overlap.
    /// </summary>
    public const int PoolSize = 5;

    /// <summary>
    /// The four group lanes: lane k runs from start k to end k, each across open water, from out of sight
    /// to out of sight: right to left going down, left to right going up, and two from above to below.
    /// </summary>
    public static readonly Vector3[] FishGroupStartPoints =
    {
        new(OpenWater.SideX, OpenWater.Top - 1.2f, 0f), new(-OpenWater.SideX, OpenWater.Bottom + 1.8f, 0f),
        new(OpenWater.Left + 0.8f, OpenWater.AboveY, 0f), new(OpenWater.Right - 1.4f, OpenWater.AboveY, 0f),
    };
    /// <summary>
    /// Paired by index with the start points. GetStartAndEndPoint draws the index from a literal
    /// range of four, so adding or removing a lane means changing both arrays and that range
    /// together.
    /// </summary>
    public static readonly Vector3[] FishGroupEndPoints =
    {
        new(-OpenWater.SideX, OpenWater.Bottom + 1.5f, 0f), new(OpenWater.SideX, OpenWater.Top - 0.9f, 0f),
        new(OpenWater.Right - 1.2f, OpenWater.BelowY, 0f), new(OpenWater.Left + 0.9f, OpenWater.BelowY, 0f),
    };

    /// <summary>
    /// Holds fish in the order their FishShown events arrive, which is the order that settles ties
    /// in QueueTargetFish. Its count also decides SeaFull, so a fish that never reported
    /// FishDestroy would keep holding a place under the cap.
    /// </summary>
    private readonly List<Fish> m_FishList = new(100);
    /// <summary>
    /// The handlers are kept in fields so that Subscribe passes the same delegate when adding and
    /// when removing. This matters most for the two pointer lambdas, which could not be removed
    /// without the stored instance.
    /// </summary>
    private EventHandler<GameEvent>? m_OnFishEvent;
    private EventHandler<GameEvent>? m_OnBatteryEvent;
    private EventHandler<GameEvent>? m_OnCommonEvent;
    private Action<Vector2>? m_OnWorldDown;
    private Action<Vector2>? m_OnWorldHeld;
    private bool m_Subscribed;
    /// <summary>
    /// Set by the pointer callbacks, then copied and cleared at the start of OnUpdate. A held
    /// pointer must therefore report again each frame, or the next update treats it as released.
    /// </summary>
    private bool m_PressedThisFrame;
    private bool m_HeldThisFrame;
    private Vector2 m_PointerWorld;
    private int? m_SeaId;
    /// <summary>
    /// Set when the cross is requested, while FireCross is filled only when its shown event
    /// arrives. Between the two the id has a value and FireCross is null, so use the id to tell
    /// whether a cross is already on its way.
    /// </summary>
    private int? m_FireCrossId;
    private float m_TreasureInterval;

    public IReadOnlyList<Fish> FishList => m_FishList;
    public bool PauseSmallFishGen { get; set; }
    public GameForm? GForm { get; private set; }
    /// <summary>
    /// Chapter times 100 plus the level within it, so chapter 3, level 7 is 307. It is the row id
    /// in the chapter table and is compared directly with TreasureLevel.
    /// </summary>
    public int CurLevel { get; private set; }
    public int MajLevel { get; private set; }
    public float SFGenDuration { get; private set; }
    public float MFGenDuration { get; private set; }
    public int FishGroupDuration { get; private set; } = 100;
    /// <summary>While the sea holds this many fish the single-fish spawners wait (named parameter "Fish_MaxAlive"; 0: no limit).</summary>
    public int FishCap { get; private set; }
    public int GroupRowCnt { get; private set; }
    public int GroupColCnt { get; private set; }
    public float GroupOffset { get; private set; }
    public float GroupRowDuration { get; private set; }
    /// <summary>
    /// Null during a boss fight: StartBoss stops the routine, and the boss's FishDestroy event
    /// starts a new one.
    /// </summary>
    public Routine? GroupCor { get; private set; }
    /// <summary>
    /// Counts the kills that follow the first one of a streak, because a kill that opens a streak
    /// sets it to 0. Six quick kills therefore give 5.
    /// </summary>
    public int KilledGroupFishCnt { get; private set; }
    public DateTime GroupFishKilledTime { get; private set; } = DateTime.MinValue;
    public GroupCombo? ComboObject { get; private set; }
    /// <summary>
    /// Stays true from the first combo label until the next OnShow, so one label is requested per
    /// run and then reused for later streaks.
    /// </summary>
    public bool ComboShown { get; private set; }
    public int TreasureLevel { get; private set; }
    public FireCross? FireCross { get; private set; }
    public bool FireCrossShown { get; private set; }
    public Sea? CurSea { get; private set; }
    /// <summary>
    /// Slots are null until the effect has loaded, and again after ClearPools, so readers must
    /// expect gaps.
    /// </summary>
    public Node?[] SFParticles { get; } = new Node?[PoolSize];
    public Node?[] MFParticles { get; } = new Node?[PoolSize];
    public Node?[] BubbleParticles { get; } = new Node?[PoolSize];
    public Node?[] DiamondParticles { get; } = new Node?[PoolSize];

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_OnFishEvent = OnFishEvent;
        m_OnBatteryEvent = OnBatteryEvent;
        m_OnCommonEvent = OnCommonEvent;
        m_OnWorldDown = p => { m_PressedThisFrame = true; m_HeldThisFrame = true; m_PointerWorld = p; };
        m_OnWorldHeld = p => { m_HeldThisFrame = true; m_PointerWorld = p; };
    }

    /// <summary>
    /// The order matters: MajLevel must be set before ShowSea, which picks the picture from it, and
    /// CurLevel before TakeLevelRow and the routines, which look up their rows and fish by it.
    /// </summary>
    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        ClearPools();
        FishGroupDuration = 100;
        FireCrossShown = false;
        ComboShown = false;
        ComboObject = null;
        FireCross = null;
        CurSea = null;
        KilledGroupFishCnt = 0;
        GroupFishKilledTime = DateTime.MinValue;

        GroupRowCnt = ParamHelper.GetInt("Fish_GroupRow");
        GroupColCnt = ParamHelper.GetInt("Fish_GroupColumn");
        GroupOffset = ParamHelper.GetFloat("Fish_GroupGap");
        GroupRowDuration = ParamHelper.GetFloat("Fish_GroupRowGap");
        // The current value is passed as the fallback, which is why it was put back to 100 above;
        // otherwise a missing parameter would keep the figure from the previous run.
        FishGroupDuration = ParamHelper.GetInt("FishGroup_Show", FishGroupDuration);
        // A negative value becomes 0, which SeaFull reads as no limit.
        FishCap = Math.Max(0, ParamHelper.GetInt("Fish_MaxAlive"));

        GForm = null;
        m_FishList.Clear();
        PauseSmallFishGen = false;

        var level = GameEntry.PersistentData.GetCurrentLevel();
        MajLevel = level.First;
        ShowSea();
        CurLevel = level.First * 100 + level.Second;
        TakeLevelRow();

        GameEntry.Routines.Start(SmallFishCo(), this);
        GameEntry.Routines.Start(MidFishCo(), this);
        GroupCor = GameEntry.Routines.Start(GroupFishCo(), this);

        Subscribe(true);

        ReadTreasureParam();
        GameEntry.Routines.Start(TreasureCo(), this);

        var save = GameEntry.PersistentData;
        SetUpgradeParam(DRUpgrade.UpCategory.SmallFishEarning, save.GetSFEarningLevel());
        SetUpgradeParam(DRUpgrade.UpCategory.MidFishEarning, save.GetMFEarningLevel());
        SetUpgradeParam(DRUpgrade.UpCategory.BossFishEarning, save.GetBFEarningLevel());

        // Announced only after the level, the subscriptions and the earning factors are in place,
        // so a listener that reads the sea finds it set up.
        var shown = GameEntry.Event.Acquire<BackgroundShownEvent>();
        GameEntry.Event.Fire(this, shown);

        GameEntry.Routines.Start(EffectLoaderCo(), this);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        // Must come first. The SeaHidden handler answers by showing a new sea, so hiding the sea
        // while still subscribed could bring another one up during teardown.
        Subscribe(false);
        ClearPools();
        if (m_SeaId.HasValue && GameEntry.Entity.HasEntity(m_SeaId.Value)) GameEntry.Entity.HideEntity(m_SeaId.Value);
        m_SeaId = null;
        HideFireCross();
        m_FishList.Clear();
        base.OnHide(isShutdown, userData);
    }

    private void Subscribe(bool on)
    {
        // Makes repeated calls harmless: without this check a second subscription would make each
        // event run its handler twice, doubling payments and list entries.
        if (on == m_Subscribed) return;
        m_Subscribed = on;
        var events = GameEntry.Event;
        var input = GameEntry.Framework.Input;
        if (on)
        {
            events.Subscribe(FishEvent.EventId, m_OnFishEvent!);
            events.Subscribe(BatteryEvent.EventId, m_OnBatteryEvent!);
            events.Subscribe(BackgroundCommonEvent.EventId, m_OnCommonEvent!);
            input.WorldPointerDown += m_OnWorldDown;
            input.WorldPointerHeld += m_OnWorldHeld;
        }
        else
        {
            events.Unsubscribe(FishEvent.EventId, m_OnFishEvent!);
            events.Unsubscribe(BatteryEvent.EventId, m_OnBatteryEvent!);
            events.Unsubscribe(BackgroundCommonEvent.EventId, m_OnCommonEvent!);
            input.WorldPointerDown -= m_OnWorldDown;
            input.WorldPointerHeld -= m_OnWorldHeld;
        }
    }

    /// <summary>
    /// Reads the spawn pace for CurLevel, so CurLevel must be set first. With no matching row both
    /// durations keep their earlier values and the spawners carry on at the old pace.
    /// </summary>
    private void TakeLevelRow()
    {
        var row = GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(CurLevel);
        if (row == null)
        {
            Log.Warning("Can not find the level '{0}' in the table 'Chapter'; the sea keeps its spawn pace.", CurLevel);
            return;
        }
        SFGenDuration = row.SFGenDuration;
        MFGenDuration = row.MFGenDuration;
    }

    private void ReadTreasureParam()
    {
        // These defaults switch treasures off, because no real level reaches int.MaxValue. They
        // stay in force when the parameter is missing or malformed. A value such as 30;205 gives a
        // treasure every 30 seconds from level 205 on.
        m_TreasureInterval = 0f;
        TreasureLevel = int.MaxValue;
        var value = ParamHelper.GetValue("Bonus_Show");
        if (value == null) return;
        var parts = value.Split(';');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seconds)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level))
        {
            m_TreasureInterval = seconds;
            TreasureLevel = level;
            return;
        }
        Log.Warning("The parameter '{0}' has the value '{1}', which is not 'seconds;level id'; no treasures appear.", "Bonus_Show", value);
    }

    // ---- upgrades ----

    /// <summary>Applies an earning upgrade: the factor is 1 + its effect (1 at level 0).</summary>
    public void SetUpgradeParam(DRUpgrade.UpCategory category, int level)
    {
        // An effect of 0.5 gives a factor of 1.5. If the row is missing, the factor stays 1 and is
        // still written below, so the earlier factor is replaced, not kept.
        float factor = 1f;
        if (level > 0)
        {
            var row = GameEntry.DataTable.GetDataTable<DRUpgrade>()?.GetDataRow(r => r.Level == level && r.Category == category);
            if (row == null) Log.Warning("Can not find level {0} of the upgrade '{1}'.", level, category);
            else factor = (float)(1m + Amounts.EffectDecimal(row));
        }
        switch (category)
        {
            case DRUpgrade.UpCategory.SmallFishEarning: Global.SFEarningFac = factor; break;
            case DRUpgrade.UpCategory.MidFishEarning: Global.MFEarningFac = factor; break;
            case DRUpgrade.UpCategory.BossFishEarning: Global.BFEarningFac = factor; break;
        }
    }

    // ---- the sea picture ----

    /// <summary>Shows the sea of the current chapter (chapters above 4 use the first).</summary>
    public void ShowSea()
    {
        // Reads MajLevel, so callers must update that first. The call only requests the entity;
        // CurSea is filled later by the SeaShown event.
        int seaType = MajLevel switch
        {
            2 => Constant.EntityConst.Background2,
            3 => Constant.EntityConst.Background3,
            4 => Constant.EntityConst.Background4,
            _ => Constant.EntityConst.Background1,
        };
        m_SeaId = EntityExtension.GenerateSerialId(GameEntry.Entity);
        EntityExtension.ShowSea(GameEntry.Entity, new CommonEntityData(m_SeaId.Value, seaType));
    }

    // ---- spawners ----

    /// <summary>A random group lane (the flag is not used).</summary>
    public Pair<Vector3, Vector3> GetStartAndEndPoint(bool isGroup)
    {
        int lane = GameEntry.Random.Range(0, 4);
        return new Pair<Vector3, Vector3>(FishGroupStartPoints[lane], FishGroupEndPoints[lane]);
    }

    /// <summary>
    /// Yielded by the spawner loops as a nested routine, so that each pass of a loop gives up at
    /// least one frame.
    /// </summary>
    private static IEnumerator Wait(float seconds)
    {
        // A pace of zero (bad data) must not spin within one frame.
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        else yield return null;
    }

    /// <summary>The sea is full: the single-fish spawners wait until a fish leaves.</summary>
    public bool SeaFull => FishCap > 0 && m_FishList.Count >= FishCap;

    /// <summary>
    /// While paused or full, the loop polls once per frame, so spawning resumes in the frame after
    /// the block ends. If the level has no usable small fish, it skips the spawn but still waits
    /// the full pace before looking again.
    /// </summary>
    private IEnumerator SmallFishCo()
    {
        while (true)
        {
            if (PauseSmallFishGen || SeaFull)
            {
                yield return null;
                continue;
            }
            var points = PathHelper.GetStartAndEndPoint(false);
            var row = FishRowCheck.HasUsableFish(CurLevel, mid: false) ? DRChapter.FetchSFish(CurLevel) : null;
            if (row != null && FishRowCheck.IsUsable(row)) ShowSingleFish(row, points);
            // The bonus halves the wait: a pace of 3 seconds becomes 1.5. The flag is read at each
            // pass, so switching it affects the next wait and not the one in progress.
            yield return Wait(Global.MoreFish ? SFGenDuration / 2f : SFGenDuration);
        }
    }

    private IEnumerator MidFishCo()
    {
        while (true)
        {
            if (PauseSmallFishGen || SeaFull)
            {
                yield return null;
                continue;
            }
            var points = PathHelper.GetStartAndEndPoint(false);
            var row = FishRowCheck.HasUsableFish(CurLevel, mid: true) ? DRChapter.FetchMFish(CurLevel) : null;
            if (row == null || !FishRowCheck.IsUsable(row))
            {
                // With no usable mid fish the loop looks again on the next frame and not after the
                // full pace, so a level change that brings mid fish is noticed at once.
                yield return null;
                continue;
            }
            ShowSingleFish(row, points);
            yield return Wait(MFGenDuration);
        }
    }

    private static void ShowSingleFish(DRFish row, Pair<Vector3, Vector3> points)
    {
        var data = new FishData(EntityExtension.GenerateSerialId(GameEntry.Entity), row.EntityId, row) { TwoPoint = points };
        EntityExtension.ShowFish(GameEntry.Entity, data);
    }

    /// <summary>
    /// The fish kind is picked before the long wait, so a level change during the wait shows only
    /// in the following group. The pause flag is checked only before that wait; a group already
    /// waiting or entering is halted only by stopping the routine, as StartBoss does.
    /// </summary>
    private IEnumerator GroupFishCo()
    {
        var random = GameEntry.Random;
        while (true)
        {
            var row = FishRowCheck.HasUsableFish(CurLevel, mid: false) ? DRChapter.FetchSFish(CurLevel) : null;
            if (PauseSmallFishGen)
            {
                yield return null;
                continue;
            }
            yield return Wait(FishGroupDuration);
            KilledGroupFishCnt = 0;
            var lane = GetStartAndEndPoint(false);
            var S = lane.First;
            var E = lane.Second;
            bool usable = row != null && FishRowCheck.IsUsable(row);
            float G = GroupOffset;
            for (int r = 0; r < GroupRowCnt; r++)
            {
                // Both points are copied from the lane at the start of each row, so the random
                // shifts below add up along the columns of one row but do not carry over to the
                // next.
                var s = S;
                var e = E;
                for (int i = 0; i < GroupColCnt; i++)
                {
                    int k = i + 1;
                    // The band from -4 to 9 separates starts at the sides, which are shifted up or
                    // down, from starts above or below the water, which are shifted left or right.
                    // Shifting along the entry edge spreads the fish without moving their starts
                    // towards the visible sea.
                    if (s.Y >= -4f && s.Y <= 9f)
                    {
                        s.Y += random.Range(-G, G);
                        if (e.Y >= -4f && e.Y <= 9f)
                        {
                            e.Y += random.Range(-G, G);
                        }
                        else
                        {
                            // Side entry with an exit above or below: the end moves along X,
                            // scaled by the lane's run in X per unit of Y. With a lane 6 wide and
                            // 12 high the slope is 0.5, so column 3 and a random 0.2 move the end
                            // by 0.3. It is measured from the lane's end, not from the previous
                            // fish.
                            float slope = Slope(MathF.Abs(E.X - S.X), MathF.Abs(E.Y - S.Y));
                            if ((s.X > 0f && e.Y < 0f) || (s.X < 0f && e.Y > 0f)) slope = -slope;
                            e.X = E.X + k * slope * random.Range(-G, G);
                        }
                    }
                    // Tested again after the block above may have moved s.Y, so a start pushed
                    // outside the band is also handled here, in the same pass.
                    if (s.Y < -4f || s.Y > 9f)
                    {
                        s.X += random.Range(-G, G);
                        if (e.Y >= -4f && e.Y <= 9f)
                        {
                            float slope = Slope(MathF.Abs(E.Y - S.Y), MathF.Abs(E.X - S.X));
                            if ((s.Y < 0f && e.X > 0f) || (s.Y > 0f && e.X < 0f)) slope = -slope;
                            // Top or bottom entry with an exit at a side: the end moves along Y by
                            // a fixed step per column, with no random part. With slope 1.5 and a
                            // gap of 0.4, column 2 lands 1.2 away from the lane's end.
                            e.Y = E.Y + k * slope * G;
                        }
                        else
                        {
                            e.X += random.Range(-G, G);
                        }
                    }
                    // Without a usable fish the loops and their waits still run, so the group
                    // rhythm is kept and only the spawning is left out.
                    if (usable)
                    {
                        var data = new FishData(EntityExtension.GenerateSerialId(GameEntry.Entity), row!.EntityId, row) { TwoPoint = new Pair<Vector3, Vector3>(s, e) };
                        EntityExtension.ShowGroupFish(GameEntry.Entity, data);
                    }
                }
                yield return Wait(GroupRowDuration);
            }
        }
    }

    /// <summary>
    /// Returns 0 when the divisor is practically zero, so a lane running straight along one axis
    /// gives no shift where the division would give infinity or NaN.
    /// </summary>
    private static float Slope(float a, float b) => b > 1e-6f ? a / b : 0f;

    private IEnumerator TreasureCo()
    {
        while (true)
        {
            // Checked before the wait, so a treasure can appear as soon as the routine starts.
            // Neither the boss pause nor the fish cap is consulted, so treasures keep coming in
            // both cases.
            if (CurLevel >= TreasureLevel)
            {
                var data = new CommonEntityData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.Treasure);
                EntityExtension.ShowTreasure(GameEntry.Entity, data);
            }
            yield return Wait(m_TreasureInterval);
        }
    }

    // ---- effects ----

    private IEnumerator EffectLoaderCo()
    {
        // The effects are loaded in three steps with a frame's end between them, which spreads the
        // cost of making the copies instead of putting it all into the first frame.
        LoadPool("P_Gold_SmallFish", SFParticles);
        LoadPool("P_Gold_MiddleFish", MFParticles);
        yield return WaitForEndOfFrame.Instance;
        LoadPool("P_Bubble", BubbleParticles);
        yield return WaitForEndOfFrame.Instance;
        LoadPool("P_Diamond", DiamondParticles);
    }

    private void LoadPool(string effect, Node?[] pool)
    {
        AssetLoadHelper.SharedInstance().LoadEffect(effect, template =>
        {
            // The load may finish after the sea has been hidden; copies made then would fill pools
            // that OnHide has already cleared.
            if (!Available) return;
            for (int i = 0; i < pool.Length; i++)
            {
                if (pool[i] != null) continue;
                Node copy;
                try
                {
                    copy = template.Instantiate();
                }
                catch (Exception ex)
                {
                    Log.Warning("Can not make the effect '{0}': {1}", effect, ex.Message);
                    // Copies made so far stay in the pool and the other slots stay null, which
                    // Pick skips, so a failure midway only lowers how many bursts can overlap.
                    return;
                }
                copy.Name = effect + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                CachedTransform.AddChild(copy);
                pool[i] = copy;
            }
        });
    }

    private void ClearPools()
    {
        foreach (var pool in new[] { SFParticles, MFParticles, BubbleParticles, DiamondParticles })
        {
            for (int i = 0; i < pool.Length; i++)
            {
                pool[i]?.Destroy();
                pool[i] = null;
            }
        }
    }

    /// <summary>
    /// Returns the first copy that is not playing, or null when all are busy or not loaded. PlayAt
    /// and FlyFrom take null as no effect, so a kill is never held up by a missing burst.
    /// </summary>
    private static Node? Pick(Node?[] pool)
    {
        foreach (var n in pool)
        {
            if (n == null) continue;
            var ps = n.GetComponent<ParticleSystem>();
            if (ps != null && !ps.IsPlaying) return n;
        }
        return null;
    }

    public Node? PickSFParticle() => Pick(SFParticles);
    public Node? PickMFParticle() => Pick(MFParticles);
    public Node? PickBubbleParticle() => Pick(BubbleParticles);
    public Node? PickDiamondParticle() => Pick(DiamondParticles);

    private static void PlayAt(Node? effect, Vector3 position)
    {
        if (effect == null) return;
        effect.Position = new Vector3(position.X, position.Y, 0f);
        effect.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>A burst of coins (or diamonds) at a dead fish that flies to its counter on the main screen.</summary>
    private void FlyFrom(Node? effect, Vector3 position, ParMove.MoveType type)
    {
        if (effect == null) return;
        var mover = effect.GetComponent<ParMove>();
        if (mover == null)
        {
            PlayAt(effect, position);
            return;
        }
        effect.Position = new Vector3(position.X, position.Y, 0f);
        var form = GetGameForm();
        // Diamonds fly to the diamond counter and fall back to the coin counter when the form has
        // none. With no form or no counter at all, the burst plays without a destination.
        var counter = type == ParMove.MoveType.FishDiamond ? form?.GetDiamondTextTransform() ?? form?.GetCoinTextTransform() : form?.GetCoinTextTransform();
        mover.FlyType = type;
        if (counter != null)
        {
            mover.Play(counter);
        }
        else
        {
            // Copies are reused, so this one may have flown to a counter before; the old target is
            // dropped before playing without one.
            mover.ClearTarget();
            mover.Play();
        }
    }

    // ---- targets ----

    public static bool InShootingArea(Vector3 p) => p.X >= AreaLeft && p.X <= AreaRight && p.Y >= AreaBottom && p.Y <= AreaTop;

    /// <summary>The nearest live fish inside the shooting area, from the given point; none when the area is empty. Ties keep the fish that came first.</summary>
    public Fish? QueueTargetFish(Vector3 pos)
    {
        Fish? best = null;
        float bestDistance = 0f;
        for (int i = 0; i < m_FishList.Count; i++)
        {
            var fish = m_FishList[i];
            if (fish.DontFire()) continue;
            var p = fish.CachedTransform.Position;
            if (!InShootingArea(p)) continue;
            // Squared distance is enough for comparing and saves the root: a fish 3 across and 4
            // up scores 25, one 4 across and 4 up scores 32, the same order as 5 and about 5.66.
            float d = (p.X - pos.X) * (p.X - pos.X) + (p.Y - pos.Y) * (p.Y - pos.Y);
            if (best == null || d < bestDistance)
            {
                best = fish;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The main form: known once the main procedure has it.</summary>
    public GameForm? GetGameForm()
    {
        // Looked up until found, then cached until OnShow resets it. Before the main procedure has
        // its form this returns null, so callers must use a null check.
        if (GForm != null) return GForm;
        GForm = (GameEntry.Procedure.CurrentProcedure as ProcedureMain)?.GameForm;
        return GForm;
    }

    // ---- touch ----

    /// <summary>True when a user-interface picture lies under the screen point.</summary>
    public bool IsPointerOverUIObject(Vector2 screenPosition) => GameEntry.Framework.Input.Raycast(screenPosition, out _);

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        bool pressed = m_PressedThisFrame, held = m_HeldThisFrame;
        // Cleared before the early returns below, so a press made over a control is dropped and
        // cannot set off a tool in a later frame.
        m_PressedThisFrame = m_HeldThisFrame = false;
        var input = GameEntry.Framework.Input;

        // Not held: nothing aims (the pointer's place does not matter, so it is not hit-tested).
        if (!held)
        {
            FireCrossShown = false;
            HideFireCross();
            GetGameForm()?.ResetManulFire();
            return;
        }
        if (input.IsPointerOverUI())
        {
            FireCrossShown = false;
            HideFireCross();
            GetGameForm()?.ResetManulFire();
            return;
        }
        var p = new Vector3(m_PointerWorld.X, m_PointerWorld.Y, 0f);
        if (pressed) OnSeaPressed(p);
        // Held on the sea the cross shows, also when the pointer comes back from over a control.
        if (!m_FireCrossId.HasValue) ShowFireCross(p);
        GetGameForm()?.ManualFire(p);
        // The cross entity arrives some time after it was requested, so it is moved only once it
        // is known and shown. Until then the position given in the request applies.
        if (FireCross != null && FireCross.IsShown) FireCross.CachedTransform.Position = p;
    }

    /// <summary>Every armed tool goes off where the sea was tapped, in the order of the tools, and cools down.</summary>
    private void OnSeaPressed(Vector3 p)
    {
        // One tap releases all armed tools at the same point. Each is disarmed before its event is
        // fired, so a listener already sees it as no longer armed.
        foreach (var tool in ToolKinds.All)
        {
            if (!tool.Armed) continue;
            tool.Release(this, p);
            tool.Armed = false;
            GameFormEvent.Fire(this, tool.Released);
        }
    }

    /// <summary>The electric net falls at the point and holds the fish under it still.</summary>
    public void ReleaseShockNet(Vector3 p)
    {
        if (GuideHelper.Instance.GetCurrentStep() == GuideStep.UseTool) GuideHelper.Instance.PassGuide(GuideStep.UseTool);
        var data = new CommonEntityData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.ShockNet) { Position = p };
        EntityExtension.ShowShockNet(GameEntry.Entity, data);
        CameraBase.Current?.Shake();
    }

    /// <summary>Every firing cannon sends its beam at the point.</summary>
    public void ReleaseLaser(Vector3 p)
    {
        GetGameForm()?.LaserFire(p);
        CameraBase.Current?.Shake();
    }

    /// <summary>The poison cloud spreads at the point.</summary>
    public void ReleasePoison(Vector3 p)
    {
        var data = new CommonEntityData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.Radiation) { Position = p };
        EntityExtension.ShowRadiation(GameEntry.Entity, data);
    }

    private void ShowFireCross(Vector3 p)
    {
        FireCrossShown = true;
        // The id is stored before the request because the FireCrossShown handler accepts only a
        // cross whose id matches it.
        m_FireCrossId = EntityExtension.GenerateSerialId(GameEntry.Entity);
        EntityExtension.ShowFireCross(GameEntry.Entity, new EntityData(m_FireCrossId.Value, Constant.EntityConst.FireCross) { Position = p });
        if (GuideHelper.Instance.GetCurrentStep() == GuideStep.ManualFire) GuideHelper.Instance.PassGuide(GuideStep.ManualFire);
    }

    private void HideFireCross()
    {
        if (!m_FireCrossId.HasValue) return;
        int id = m_FireCrossId.Value;
        var entity = GameEntry.Entity;
        // An entity still loading is hidden too; otherwise a quick tap could leave a cross that
        // appears after the pointer is up.
        if (entity.HasEntity(id) || entity.IsLoadingEntity(id)) entity.HideEntity(id);
        m_FireCrossId = null;
        FireCross = null;
    }


    // ---- events ----

    private void OnFishEvent(object? sender, GameEvent e)
    {
        if (sender is not Fish fish) return;
        var fe = (FishEvent)e;
        switch (fe.EventType)
        {
            case FishEventType.FishShown:
                m_FishList.Add(fish);
                break;
            case FishEventType.FishDestroy:
                m_FishList.Remove(fish);
                if (fe.FishType == DRFish.FishType.BossFish)
                {
                    // Undoes StartBoss: the single-fish spawners see the cleared flag on their
                    // next frame, while the group routine was stopped and has to be started anew.
                    // It begins with its full wait, so no group follows the boss at once.
                    PauseSmallFishGen = false;
                    GroupCor = GameEntry.Routines.Start(GroupFishCo(), this);
                }
                break;
            case FishEventType.FishKilled:
                // The money is paid on FishKilled, whereas the coin burst and the streak count
                // belong to FishKilling. Keep payment in one of the two, or a fish that sends both
                // would pay twice.
                Pay(fe.Score);
                SeaStats.Kills++;
                if (fe.FishType is DRFish.FishType.SmallFish or DRFish.FishType.MidFish)
                {
                    PlayAt(PickBubbleParticle(), fe.Position);
                    if (fe.Poisoned) FlyFrom(PickDiamondParticle(), fe.Position, ParMove.MoveType.FishDiamond);
                }
                break;
            case FishEventType.FishKilling:
                if (fe.IsGroupFish) CountGroupKill(fe);
                if (fe.FishType == DRFish.FishType.SmallFish) FlyFrom(PickSFParticle(), fe.Position, ParMove.MoveType.FishCoin);
                else if (fe.FishType == DRFish.FishType.MidFish) FlyFrom(PickMFParticle(), fe.Position, ParMove.MoveType.FishCoin);
                break;
        }
    }

    /// <summary>A kill pays its score into the coins and the level score.</summary>
    private void Pay(BigInteger score)
    {
        var save = GameEntry.PersistentData;
        save.SetScore(save.GetScore() + score);
        save.SetCoinCount(save.GetCoinCount() + score);
        GetGameForm()?.UpdateLevelPanel();
    }

    private void CountGroupKill(FishEvent fe)
    {
        var now = GameEntry.Clock.Now;
        // A streak lives while each kill comes within one second of the one before. The stored
        // time starts at DateTime.MinValue, so the first kill of a run opens a new streak.
        if ((now - GroupFishKilledTime).TotalSeconds <= 1.0) KilledGroupFishCnt++;
        else KilledGroupFishCnt = 0;
        GroupFishKilledTime = now;
        // Integer division sets the threshold at a quarter of a full group: 4 rows of 5 give 5,
        // which the sixth quick kill reaches. With fewer than 4 fish per group it is 0, so a
        // single group kill is enough.
        if (KilledGroupFishCnt < GroupRowCnt * GroupColCnt / 4) return;
        if (!ComboShown)
        {
            ComboShown = true;
            var data = new GroupComboData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.GroupCombo)
            {
                PricePerFish = fe.Score,
                Position = fe.Position,
            };
            EntityExtension.ShowGroupCombo(GameEntry.Entity, data);
        }
        else if (ComboObject != null)
        {
            if (ComboObject.IsTipping())
            {
                ComboObject.UpdateTip(fe.Position, KilledGroupFishCnt);
            }
            else
            {
                // A new streak is paid by the fish of this streak, not of the first one the label saw.
                ComboObject.PriceBy(fe.Score);
                ComboObject.ShowTip(fe.Position, KilledGroupFishCnt);
            }
        }
    }

    private void OnBatteryEvent(object? sender, GameEvent e)
    {
        if (((BatteryEvent)e).EventType == BatteryEventType.BatteryShow && sender is IBackgroundUser user) user.AssignBackground(this);
    }

    /// <summary>
    /// Routes the sea's general events by type. Payloads and senders are tested by type in most
    /// cases, so an earning upgrade without an int level, for example, is ignored without changing
    /// a factor.
    /// </summary>
    private void OnCommonEvent(object? sender, GameEvent e)
    {
        var ce = (BackgroundCommonEvent)e;
        switch (ce.EventType)
        {
            case BgCommonEventType.BossChallengeStart:
                StartBoss(ce.ExtraData as DRChapter);
                break;
            case BgCommonEventType.SFEarningLevelup:
                if (ce.ExtraData is int sf) SetUpgradeParam(DRUpgrade.UpCategory.SmallFishEarning, sf);
                break;
            case BgCommonEventType.MFEarningLevelup:
                if (ce.ExtraData is int mf) SetUpgradeParam(DRUpgrade.UpCategory.MidFishEarning, mf);
                break;
            case BgCommonEventType.BFEarningLevelup:
                if (ce.ExtraData is int bf) SetUpgradeParam(DRUpgrade.UpCategory.BossFishEarning, bf);
                break;
            case BgCommonEventType.SeaShown:
                if (sender is Sea sea)
                {
                    CurSea = sea;
                    var holder = CachedTransform.FindChild("Background") ?? CachedTransform;
                    sea.CachedTransform.SetParent(holder);
                }
                break;
            case BgCommonEventType.SeaHidden:
                // Compared by reference so that only the sea now in use clears CurSea. The ShowSea
                // call after it uses MajLevel, which OnLevelPass raises before the fade, so the
                // new picture is that of the new chapter.
                if (ReferenceEquals(sender, CurSea)) CurSea = null;
                ShowSea();
                break;
            case BgCommonEventType.FireCrossShown:
                // A cross requested earlier and since replaced carries another id and is not taken
                // up.
                if (sender is FireCross cross && m_FireCrossId == cross.Id) FireCross = cross;
                break;
            case BgCommonEventType.LevelPassing:
                OnLevelPassing(ce.ExtraData as BigInteger);
                break;
            case BgCommonEventType.LevelPass:
                OnLevelPass(ce.ExtraData as BigInteger ?? BigInteger.Zero);
                break;
            case BgCommonEventType.GroupComboReady:
                if (sender is GroupCombo combo)
                {
                    // Shows the count as it stands now, which includes kills made while the label
                    // was loading.
                    ComboObject = combo;
                    combo.ShowTip(combo.CachedTransform.Position, KilledGroupFishCnt);
                }
                break;
            case BgCommonEventType.GroupComboBreaked:
                if (sender is GroupCombo ended && ce.ExtraData is int n) OnComboEnded(ended, n);
                break;
        }
    }

    private void StartBoss(DRChapter? chapter)
    {
        // A boss that can not be fought (the level panel checks before it offers the fight) leaves the sea as it was.
        var boss = BossChallenge.Check(chapter);
        if (boss == null)
        {
            if (chapter == null) Log.Warning("A boss challenge started without its level; nothing is spawned.");
            GetGameForm()?.BossRefused();
            return;
        }
        // The flag holds back the single-fish spawners, but a group in the middle of its rows does
        // not check it, so that routine is stopped outright. Both are undone when the boss's
        // FishDestroy event arrives.
        PauseSmallFishGen = true;
        GameEntry.Routines.Stop(GroupCor);
        GroupCor = null;
        var data = new FishData(EntityExtension.GenerateSerialId(GameEntry.Entity), boss.EntityId, boss);
        EntityExtension.ShowFish(GameEntry.Entity, data);
    }

    /// <summary>The boss now on the sea, if a fight is on.</summary>
    public BossFish? CurrentBoss()
    {
        foreach (var fish in m_FishList)
            if (fish is BossFish boss && boss.IsShown) return boss;
        return null;
    }

    private void OnLevelPassing(BigInteger? reward)
    {
        // Only offers the next chapter through its form; the level fields stay untouched until
        // LevelPass arrives. When there is no next chapter, no form opens.
        var row = GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(CurLevel);
        var next = row?.NextChapter();
        if (next == null) return;
        UIExtension.OpenUIForm(UIFormId.NewChapterForm, new Pair<int, BigInteger>(next.Id, reward ?? BigInteger.Zero));
    }

    private void OnLevelPass(BigInteger reward)
    {
        GetGameForm()?.LevelPass(reward);
        var level = GameEntry.PersistentData.GetCurrentLevel();
        if (level.First > MajLevel)
        {
            // Must be set before the fade, because the SeaHidden event that follows makes ShowSea
            // choose the picture by MajLevel. A pass within the same chapter skips both and keeps
            // the current sea.
            MajLevel = level.First;
            CurSea?.FadeOut();
        }
        CurLevel = level.First * 100 + level.Second;
        TakeLevelRow();
    }

    private void OnComboEnded(GroupCombo combo, int n)
    {
        KilledGroupFishCnt = 0;
        // A streak under 30 ends without a bonus, although its tip was shown; the counter has been
        // reset either way.
        if (n < 30) return;
        float factor = ParamHelper.GetFloat("Combo");
        // The factor is cut to two decimals and applied as a whole number, then divided by 100, so
        // large amounts stay exact. A unit price of 50, a streak of 40 and a factor of 1.5 give 50
        // * 40 * 150 / 100 = 3000.
        var price = combo.GetUnitPrice() * new BigInteger(n) * new BigInteger(Amounts.Cut(factor, 2)) / Amounts.PowerOfTen(2);
        var save = GameEntry.PersistentData;
        // The bonus goes into the coins only; unlike Pay, it leaves the level score alone.
        save.SetCoinCount(save.GetCoinCount() + price);
        var data = new DeadTipData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.DeadTipCombo)
        {
            Price = price,
            Position = combo.CachedTransform.Position,
        };
        EntityExtension.ShowDeadTipCombo(GameEntry.Entity, data);
    }
}

/// <summary>What the sea did in this run, for the state dump.</summary>
public static class SeaStats
{
    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>).</summary>
    internal sealed class RunFields
    {
        public int Kills;
    }

    /// <summary>Fish killed this run (their kill was paid).</summary>
    public static int Kills
    {
        // The property stores nothing itself but reads the current game context, so the count
        // belongs to that game and a new context brings its own.
        get => GameContext.Current.Sea.Kills;
        set => GameContext.Current.Sea.Kills = value;
    }
}
