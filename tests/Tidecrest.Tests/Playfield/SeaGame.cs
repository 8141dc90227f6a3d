using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Playfield;

/// <summary>
/// The real game on the repository's data, run to the main screen with scripted dice (0.5 when nothing
/// is queued); then the spawners are stopped and the sea emptied, so each test puts its own fish in.
/// </summary>
public sealed class SeaGame : IDisposable
{
    public SeaGame(Action<OverlayAssetSource>? assets = null, bool quiet = true)
    {
        Dice = new ScriptedRandom { Fallback = 0.5f };
        var overlay = new OverlayAssetSource();
        assets?.Invoke(overlay);
        T = new TestGame(overlay, random: Dice);
        Assert.True(T.RunToMain());
        Assert.True(T.Game.StepUntil(() => StateDump.Background() is { CurSea: not null }, 30));
        Background = StateDump.Background()!;
        if (quiet) Quiet();
    }

    public TestGame T { get; }
    public ScriptedRandom Dice { get; }
    public GameBackground Background { get; }
    public Engine Framework => T.Framework;

    /// <summary>No more spawns (the group spawner draws dice even while it waits), and no fish left.</summary>
    public void Quiet()
    {
        Background.PauseSmallFishGen = true;
        GameEntry.Routines.Stop(Background.GroupCor);
        foreach (var e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is Fish) GameEntry.Entity.HideEntity(e.Id);
        Step();
    }

    public void Step(int frames = 1) => T.Step(frames);

    public static DRFish FishRow(int id, int entityType, DRFish.FishType type, string speed, long blood, long score)
    {
        var row = new DRFish();
        row.ParseDataRow(Save.GameHarness.Row(id, entityType, (int)type, speed, blood, 0, 0, "Fish_Die", score), null);
        return row;
    }

    /// <summary>Shows a fish of the row on a line and steps until it is on the sea (a pooled one is at once).</summary>
    public TFish Spawn<TFish>(DRFish row, Vector3 start, Vector3 end) where TFish : Fish
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        var data = new FishData(id, row.EntityId, row) { TwoPoint = new Pair<Vector3, Vector3>(start, end) };
        if (typeof(TFish) == typeof(GroupFish)) EntityExtension.ShowGroupFish(GameEntry.Entity, data);
        else EntityExtension.ShowFish(GameEntry.Entity, data);
        if (!GameEntry.Entity.HasEntity(id)) Assert.True(T.Game.StepUntil(() => GameEntry.Entity.HasEntity(id), 5));
        return (TFish)GameEntry.Entity.GetEntity(id)!.Logic;
    }

    /// <summary>A fish that holds still at a point (speed 0).</summary>
    public TFish Park<TFish>(DRFish.FishType type, Vector3 at, long blood = 0, long score = 10, int entityType = Constant.EntityConst.MidFish01) where TFish : Fish =>
        Spawn<TFish>(FishRow(9000 + (int)type, entityType, type, "0,0", blood, score), at, at + new Vector3(0f, 1f, 0f));

    public TEntity Show<TEntity>(int id, Action show) where TEntity : Entity
    {
        show();
        if (!GameEntry.Entity.HasEntity(id)) Assert.True(T.Game.StepUntil(() => GameEntry.Entity.HasEntity(id), 5));
        return (TEntity)GameEntry.Entity.GetEntity(id)!.Logic;
    }

    public CannonBall Fire(int level, Vector3 from, Vector3 to)
    {
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        return Show<CannonBall>(id, () => EntityExtension.ShowCannonBall(GameEntry.Entity,
            new CannonBallData(id, Constant.EntityConst.CannonBall) { Path = new Pair<Vector3, Vector3>(from, to), Level = level }));
    }

    public IEnumerable<T> Shown<T>() where T : Entity =>
        GameEntry.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<T>();

    /// <summary>A tool entity's logic on a node of its own, to touch fish with.</summary>
    public static TTool Tool<TTool>() where TTool : Entity, new() => new Tidecrest.Framework.Scene.Node(typeof(TTool).Name).AddComponent(new TTool());

    public static string Table(params string[] rows) => Save.GameHarness.Table(rows);
    public static string Row(params object[] columns) => Save.GameHarness.Row(columns);

    public void Dispose() => T.Dispose();
}
