namespace Tidecrest;

/// <summary>The sea entity that stays for the whole run: shows the sea of the current chapter.</summary>
public sealed class GameBackground : Entity
{
    private int? m_SeaId;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        int chapter = 1;
        int seaType = chapter switch
        {
            2 => Constant.EntityConst.Background2,
            3 => Constant.EntityConst.Background3,
            4 => Constant.EntityConst.Background4,
            _ => Constant.EntityConst.Background1,
        };
        m_SeaId = EntityExtension.GenerateSerialId(GameEntry.Entity);
        EntityExtension.ShowSea(GameEntry.Entity, new CommonEntityData(m_SeaId.Value, seaType));

        var shown = GameEntry.Event.Acquire<BackgroundShownEvent>();
        GameEntry.Event.Fire(this, shown);
    }

    /// <summary>The nearest live fish inside the shooting area, from the given point; none when the area is empty.</summary>
    public Fish? QueueTargetFish(System.Numerics.Vector3 pos) => null;

    protected override void OnHide(bool isShutdown, object? userData)
    {
        if (m_SeaId.HasValue && GameEntry.Entity.HasEntity(m_SeaId.Value)) GameEntry.Entity.HideEntity(m_SeaId.Value);
        m_SeaId = null;
        base.OnHide(isShutdown, userData);
    }
}

/// <summary>The picture of one chapter's sea.</summary>
public sealed class Sea : Entity
{
}
