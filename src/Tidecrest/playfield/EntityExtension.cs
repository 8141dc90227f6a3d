/*
 * Starts playfield entities by kind: each typed Show method fixes the logic class and the group,
 * then hands its record to ShowEntity. That method finds the asset name in the DREntity table by
 * the record's TypeId and passes the record on to the entity manager as user data, which
 * Entity.OnShow reads for placement. A spawner takes a serial id from GenerateSerialId, builds the
 * record with it, fills in the placement and only then calls a Show method. The id counter is held
 * by the current GameContext, so it lasts as long as that game does.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Entities;

namespace Tidecrest;

/// <summary>Shows entities by kind, each with its logic class and group.</summary>
public static class EntityExtension
{
    /// <summary>
    /// These are entity manager groups. The templates use some of the same words as sorting layers,
    /// but set them separately on their renderers, so moving a kind to another group does not
    /// change its drawing order.
    /// </summary>
    public const string BackgroundGroup = "Background";
    public const string BatteryGroup = "Battery";
    public const string FishGroup = "Fish";
    public const string TipGroup = "Tip";
    private const int Priority = 90;

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): the last serial id given.</summary>
    internal sealed class RunFields
    {
        // Serial ids run -1, -2, -3, ... for the whole run and are never reused.
        public int SerialId;
    }

    /// <summary>
    /// Decrements before returning: from the field's default 0 the first call gives -1 and the
    /// second -2. The count comes from the current game context, not from the component passed in.
    /// </summary>
    public static int GenerateSerialId(EntityComponent entityComponent) => --GameContext.Current.Entities.SerialId;

    /// <summary>
    /// Null both when no entity has this id and when its logic does not derive from Entity.
    /// </summary>
    public static Entity? GetGameEntity(EntityComponent entityComponent, int entityId) =>
        entityComponent.GetEntity(entityId)?.Logic as Entity;

    /// <summary>
    /// Unlike Entity.HideSelf, this does not test IsShown first, so the caller must know that the
    /// entity is still shown.
    /// </summary>
    public static void HideEntity(EntityComponent entityComponent, Entity entity) => entityComponent.HideEntity(entity.Entity.Id);

    public static void AttachEntity(EntityComponent entityComponent, Entity entity, int ownerId, string? parentTransformPath = null, object? userData = null) =>
        entityComponent.AttachEntity(entity.Entity.Id, ownerId, parentTransformPath, userData);

    public static void ShowGameBackground(EntityComponent entityComponent, GameBackgroundData data) =>
        ShowEntity(entityComponent, typeof(GameBackground), BackgroundGroup, Priority, data);

    public static void ShowSea(EntityComponent entityComponent, CommonEntityData data) =>
        ShowEntity(entityComponent, typeof(Sea), BackgroundGroup, Priority, data);

    /// <summary>
    /// A fish of the row's kind: small, mid or boss. A boss is made from the boss template of its model
    /// (<see cref="BossChallenge.AssetPrefix"/>) and keeps that template's placement. A row of any other
    /// kind shows nothing.
    /// </summary>
    public static void ShowFish(EntityComponent entityComponent, FishData data)
    {
        // A record without a row gives a null type, which falls to the last arm just like an
        // unknown kind.
        Type? logic = data.DRFish?.Type switch
        {
            DRFish.FishType.SmallFish => typeof(SmallFish),
            DRFish.FishType.MidFish => typeof(MidFish),
            DRFish.FishType.BossFish => typeof(BossFish),
            _ => null,
        };
        if (logic == null) return;
        // Without this flag Entity.OnShow would write a scale of one over the scale the template
        // carries.
        data.UseNativeScale = true;
        if (logic == typeof(BossFish))
        {
            // With both flags set, Entity.OnShow ignores the Position and Rotation in the record.
            data.UseNativePosition = true;
            data.UseNativeRotation = true;
            ShowEntity(entityComponent, logic, FishGroup, Priority, data, BossChallenge.AssetPrefix);
            return;
        }
        ShowEntity(entityComponent, logic, FishGroup, Priority, data);
    }

    /// <summary>
    /// Uses GroupFish whatever type the row has. The record is written to before ShowEntity can
    /// test it for null, so it must not be null here.
    /// </summary>
    public static void ShowGroupFish(EntityComponent entityComponent, FishData data)
    {
        data.UseNativeScale = true;
        ShowEntity(entityComponent, typeof(GroupFish), FishGroup, Priority, data);
    }

    public static void ShowCannonBall(EntityComponent entityComponent, CannonBallData data) =>
        ShowEntity(entityComponent, typeof(CannonBall), BatteryGroup, Priority, data);

    public static void ShowFishNet(EntityComponent entityComponent, FishNetData data) =>
        ShowEntity(entityComponent, typeof(FishNet), BatteryGroup, Priority, data);

    /// <summary>
    /// The logic is DeadTip for any TypeId; Fish.StartDeath varies the look through the type id it
    /// puts in the record.
    /// </summary>
    public static void ShowDeadTip(EntityComponent entityComponent, DeadTipData data) =>
        ShowEntity(entityComponent, typeof(DeadTip), TipGroup, Priority, data);

    public static void ShowBloodReduceTip(EntityComponent entityComponent, BloodReduceTipData data) =>
        ShowEntity(entityComponent, typeof(BloodReduceTip), TipGroup, Priority, data);

    public static void ShowShockNet(EntityComponent entityComponent, EntityData data) =>
        ShowEntity(entityComponent, typeof(ShockNet), FishGroup, Priority, data);

    public static void ShowLaser(EntityComponent entityComponent, LaserData data) =>
        ShowEntity(entityComponent, typeof(Laser), BatteryGroup, Priority, data);

    public static void ShowTreasure(EntityComponent entityComponent, EntityData data) =>
        ShowEntity(entityComponent, typeof(Treasure), FishGroup, Priority, data);

    public static void ShowRadiation(EntityComponent entityComponent, EntityData data) =>
        ShowEntity(entityComponent, typeof(Radiation), FishGroup, Priority, data);

    public static void ShowWaterDrop(EntityComponent entityComponent, EntityData data) =>
        ShowEntity(entityComponent, typeof(WaterDrop), FishGroup, Priority, data);

    public static void ShowFireCross(EntityComponent entityComponent, EntityData data) =>
        ShowEntity(entityComponent, typeof(FireCross), BatteryGroup, Priority, data);

    public static void ShowGroupCombo(EntityComponent entityComponent, EntityData data) =>
        ShowEntity(entityComponent, typeof(GroupCombo), TipGroup, Priority, data);

    public static void ShowDeadDiamondTip(EntityComponent entityComponent, CommonEntityData data) =>
        ShowEntity(entityComponent, typeof(DeadDiamondTip), TipGroup, Priority, data);

    public static void ShowDeadTipBoss(EntityComponent entityComponent, CommonEntityData data) =>
        ShowEntity(entityComponent, typeof(DeadTipBoss), TipGroup, Priority, data);

    public static void ShowDeadTipCombo(EntityComponent entityComponent, DeadTipData data) =>
        ShowEntity(entityComponent, typeof(DeadTipCombo), TipGroup, Priority, data);

    /// <summary>
    /// On a missing record, table or row it logs a warning and returns, so nothing appears and the
    /// caller gets no signal. The path is a plain prefix with no separator added: "A/" and the
    /// asset name "B" give "A/B".
    /// </summary>
    public static void ShowEntity(EntityComponent entityComponent, Type logicType, string entityGroup, int priority, EntityData? data, string? path = null)
    {
        if (data == null)
        {
            Log.Warning("Data is invalid.");
            return;
        }
        // TypeId selects the table row, while Id names this one instance; many live entities can
        // share the first but not the second.
        var row = GameEntry.DataTable.GetDataTable<DREntity>()?.GetDataRow(data.TypeId);
        if (row == null)
        {
            Log.Warning("Can not load entity id '{0}' from data table.", data.TypeId);
            return;
        }
        var assetName = string.IsNullOrEmpty(path) ? row.AssetName : path + row.AssetName;
        // The logic class casts this record back in OnShow, so its type must fit the class: Fish,
        // for one, reads it as FishData.
        entityComponent.ShowEntity(data.Id, logicType, AssetUtility.GetEntityAsset(assetName), entityGroup, priority, data);
    }
}
