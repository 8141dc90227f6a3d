using Tidecrest.Framework;
using Tidecrest.Framework.Entities;

namespace Tidecrest;

/// <summary>Shows entities by kind, each with its logic class and group.</summary>
public static class EntityExtension
{
    public const string BackgroundGroup = "Background";
    public const string BatteryGroup = "Battery";
    public const string FishGroup = "Fish";
    public const string TipGroup = "Tip";
    private const int Priority = 90;

    // Serial ids run -1, -2, -3, ... for the whole run and are never reused.
    private static int s_SerialId;

    static EntityExtension() => RunState.Register(typeof(EntityExtension), ResetForNewRun);

    public static int GenerateSerialId(EntityComponent entityComponent) => --s_SerialId;

    internal static void ResetForNewRun() => s_SerialId = 0;

    public static Entity? GetGameEntity(EntityComponent entityComponent, int entityId) =>
        entityComponent.GetEntity(entityId)?.Logic as Entity;

    public static void HideEntity(EntityComponent entityComponent, Entity entity) => entityComponent.HideEntity(entity.Entity.Id);

    public static void AttachEntity(EntityComponent entityComponent, Entity entity, int ownerId, string? parentTransformPath = null, object? userData = null) =>
        entityComponent.AttachEntity(entity.Entity.Id, ownerId, parentTransformPath, userData);

    public static void ShowGameBackground(EntityComponent entityComponent, GameBackgroundData data) =>
        ShowEntity(entityComponent, typeof(GameBackground), BackgroundGroup, Priority, data);

    public static void ShowSea(EntityComponent entityComponent, CommonEntityData data) =>
        ShowEntity(entityComponent, typeof(Sea), BackgroundGroup, Priority, data);

    public static void ShowCannonBall(EntityComponent entityComponent, CannonBallData data) =>
        ShowEntity(entityComponent, typeof(CannonBall), BatteryGroup, Priority, data);

    public static void ShowEntity(EntityComponent entityComponent, Type logicType, string entityGroup, int priority, EntityData? data, string? path = null)
    {
        if (data == null)
        {
            Log.Warning("Data is invalid.");
            return;
        }
        var row = GameEntry.DataTable.GetDataTable<DREntity>()?.GetDataRow(data.TypeId);
        if (row == null)
        {
            Log.Warning("Can not load entity id '{0}' from data table.", data.TypeId);
            return;
        }
        var assetName = string.IsNullOrEmpty(path) ? row.AssetName : path + row.AssetName;
        entityComponent.ShowEntity(data.Id, logicType, AssetUtility.GetEntityAsset(assetName), entityGroup, priority, data);
    }
}
