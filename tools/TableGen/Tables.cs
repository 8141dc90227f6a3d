/*
 * Renders each table in the same way: a method opens a TableText with its column headings, adds
 * the data rows and returns the finished string. Cannon, Upgrade, Chapter and Fish are handed
 * content that was built beforehand, while the other methods draw on static design data or
 * literals. The class has no fields, so the methods can run in any order. Cells are matched to
 * headings by position and TableText checks only their number, so a column must be moved in the
 * names, types, notes and row together.
 */
using static Tidecrest.TableGen.Design;

namespace Tidecrest.TableGen;

/// <summary>Turns the designed content into the text of the eleven tables and the configuration.</summary>
internal static class Tables
{
    public static string Entity()
    {
        var t = new TableText("Entity types: the id is the type id, the asset name the object template",
            ["Id", "AssetName"], ["int", "string"], ["type id", "template"]);
        // Ids count from 1, so the loop includes Length itself: three names give rows 1, 2 and 3.
        for (int id = 1; id <= EntityNames.Length; id++) t.Row(I(id), EntityName(id));
        return t.ToString();
    }

    public static string Music()
    {
        var t = new TableText("Music", ["Id", "Description", "AssetName"], ["int", "string", "string"], ["music id", "not read", "asset"]);
        // Both rows of the Scene table refer to this id in their BackgroundMusicId cell, so the
        // two methods must change together.
        t.Row("1", "Sea theme", "SeaTheme");
        return t.ToString();
    }

    public static string Scene()
    {
        var t = new TableText("Scenes", ["Id", "Description", "AssetName", "BackgroundMusicId"],
            ["int", "string", "string", "int"], ["scene id", "not read", "asset", "music id, 0 for none"]);
        t.Row("1", "Main scene", "Main", "1");
        t.Row("2", "Menu scene", "Menu", "1");
        return t.ToString();
    }

    public static string Sound()
    {
        var t = new TableText("Sounds: the id is the sound constant",
            ["Id", "Description", "AssetName", "Priority", "Loop", "Volume", "SpatialBlend", "MaxDistance"],
            ["int", "string", "string", "int", "bool", "float", "float", "float"],
            ["sound id", "not read", "asset", "0-255, higher wins", "loops", "0..1", "0 = 2D", "not used"]);
        // Loop, SpatialBlend and MaxDistance are the same for every sound; only the other cells
        // come from the design. Name and note share one cell, so neither may hold a tab or line
        // break.
        foreach (var s in Sounds)
            t.Row(I(s.Id), $"{s.Name}: {s.Note}", s.AssetName, I(s.Priority), "false", F2(s.Volume), "0", "100");
        return t.ToString();
    }

    public static string UIForm()
    {
        var t = new TableText("Screens: the id is the form id",
            ["Id", "Description", "AssetName", "UIGroupName", "AllowMultiInstance", "PauseCoveredUIForm"],
            ["int", "string", "string", "string", "bool", "bool"],
            ["form id", "not read", "asset", "form group", "several at once", "pauses the forms below"]);
        // The form allowed several instances is picked by its exact name, so renaming it in the
        // design without changing this test would silently turn the flag to false.
        foreach (var f in Forms)
            t.Row(I(f.Id), f.Note, f.Name, FormGroup(f.Name), f.Name == "TipMessageForm" ? "true" : "false", "false");
        return t.ToString();
    }

    public static string Param()
    {
        var t = new TableText("Named parameters", ["Id", "Name", "Value"], ["int", "string", "string"], ["row id", "parameter", "value text"]);
        // The id is only a running number in the order Params yields, so a parameter inserted in
        // the middle renumbers those after it.
        int id = 1;
        foreach (var (name, value) in Params()) t.Row(I(id++), name, value);
        return t.ToString();
    }

    public static string Cannon(IReadOnlyList<CannonRow> cannons)
    {
        var t = new TableText("Cannons: one row per cannon level",
            ["Id", "Icon", "BaseIcon", "FirePower", "IncomeFac", "Speed", "FireDuration", "Critical", "Cost", "DiamondCost", "BulletIcon", "DiamondReward"],
            ["int", "string", "string", "BigInteger", "float", "float", "float", "float", "BigInteger", "int", "string", "int"],
            ["level", "barrel sprite", "base sprite", "ball damage", "small-fish coin factor", "ball speed", "seconds between shots",
             "critical damage factor", "coins", "diamonds", "ball sprite", "diamonds for reaching it"]);
        // Columns typed BigInteger, here FirePower and Cost, get their text from Amount.Text; the
        // Fish, Chapter and Upgrade tables follow the same rule.
        foreach (var c in cannons)
            t.Row(I(c.Level), c.Icon, c.BaseIcon, Amount.Text(c.FirePower), Factor(c.IncomeFac, 10, 1), F1(c.Speed), F3(c.FireDuration),
                Factor(c.Critical, 100, 2), Amount.Text(c.Cost), I(c.DiamondCost), c.BulletIcon, I(c.DiamondReward));
        return t.ToString();
    }

    public static string Fish(Book book)
    {
        var t = new TableText("Fish: ids are chapter x 1000 + kind (1-3 small, 11-12 mid, 21-22 boss)",
            ["Id", "EntityId", "Type", "Speed", "Blood", "ExtraType", "ExtraCount", "DieAnimator", "Score"],
            ["int", "int", "FishType", "string", "BigInteger", "ExtraIncomeType", "int", "string", "BigInteger"],
            ["fish id", "entity type", "1 small 2 mid 3 boss", "low,high step per frame", "health (not read for small fish)",
             "0 none 4 diamond", "diamonds of a boss", "death animation", "coins on death"]);
        // Sorting by id fixes the row order whatever order the collection yields, and groups the
        // fish by chapter: 1022 comes before 2001. The two speeds share one cell, with a comma
        // between them.
        foreach (var f in book.Fish.Values.OrderBy(f => f.Id))
            t.Row(I(f.Id), I(f.EntityId), I((int)f.Type), $"{F3(f.Speed.Low)},{F3(f.Speed.High)}", Amount.Text(f.Blood),
                I(f.ExtraType), I(f.ExtraCount), f.DieAnimator, Amount.Text(f.Score));
        return t.ToString();
    }

    public static string Chapter(Book book)
    {
        var t = new TableText("Levels: the id is chapter x 100 + level",
            ["Id", "Icon", "Reward", "OfflineReward", "Target", "Type", "BonusCoin", "BonusDiamond", "SFish", "MFish", "BFish",
             "SFishFac", "MFishFac", "SFGenDuration", "MFGenDuration"],
            ["int", "string", "BigInteger", "BigInteger", "BigInteger", "LevelType", "BigInteger", "int", "string", "string", "int",
             "string", "string", "float", "float"],
            ["level id", "boss picture", "coins for passing", "coins of a full offline window", "coins to earn", "1 common 2 boss",
             "treasure coins", "treasure diamonds", "small fish ids", "mid fish ids", "boss fish id", "small fish weights",
             "mid fish weights", "seconds between small fish", "seconds between mid fish"]);
        // Rows keep the order of the book's level list; nothing is sorted here.
        foreach (var l in book.Levels)
        {
            // The list's element type allows null, but every entry must be filled by the time this
            // runs, since an empty one would throw on the next statement.
            var r = l!;
            // Fish ids and their weights go into separate comma-joined cells in stored order, so
            // the first weight belongs to the first id and both lists must be kept in step. An
            // empty list gives an empty cell, which still counts as a column. The boss flag
            // becomes 2 or 1, as the Type note lists them.
            t.Row(I(r.Id), r.Icon, Amount.Text(r.Reward), Amount.Text(r.OfflineReward), Amount.Text(r.Target), r.Boss ? "2" : "1",
                Amount.Text(r.BonusCoin), I(r.BonusDiamond), string.Join(",", r.SmallFish), string.Join(",", r.MidFish), I(r.BossFish),
                string.Join(",", r.SmallWeights.Select(F2)), string.Join(",", r.MidWeights.Select(F2)),
                F3(r.SmallSpawnSeconds), F2(r.MidSpawnSeconds));
        }
        return t.ToString();
    }

    public static string Upgrade(IReadOnlyList<UpgradeRow> upgrades)
    {
        var t = new TableText("Upgrades: one row per category and level; the id is category x 100 + level",
            ["Id", "Section", "Category", "Level", "UnlockChapter", "DiamondCost", "Cost", "Effect"],
            ["int", "SectionType", "UpCategory", "int", "int", "int", "BigInteger", "string"],
            ["row id", "1 base 2 skill 3 tools", "category", "level", "level id it opens at", "diamonds", "coins",
             "bonus, factor, count or duration,size;cool-down"]);
        // Rows follow the order of the list passed in. Category 12 at level 3 would carry the id
        // 1203, but the id is taken from the row and not computed here. Effect is copied as it
        // stands, its commas and semicolon staying inside one cell.
        foreach (var u in upgrades)
            t.Row(I(u.Id), I((int)u.Category.Section), I(u.Category.Number), I(u.Level), I(u.UnlockChapter), I(u.DiamondCost),
                Amount.Text(u.Cost), u.Effect);
        return t.ToString();
    }

    public static string Tips()
    {
        var t = new TableText("Skills and tools presented on reaching a level; the id is the upgrade category",
            ["Id", "UnlockChapter", "Icon", "Desc", "DetailDesc"], ["int", "int", "string", "string", "string"],
            ["category", "level id", "icon texture", "description term", "detail term"]);
        // Base upgrades get no tip. The rest are ordered by the level id that opens them, and
        // because OrderBy is stable, categories opening at the same level keep their order in
        // Categories. The term cells must equal keys that Terms writes: a TipName of Laser gives
        // Tips_Desc_Laser and Tips_Detail_Laser.
        foreach (var c in Categories.Where(c => c.Section != Section.Base).OrderBy(c => FirstGate(c.Number)))
            t.Row(I(c.Number), I(FirstGate(c.Number)), "Icon_" + c.TipName, "Tips_Desc_" + c.TipName, "Tips_Detail_" + c.TipName);
        return t.ToString();
    }

    /// <summary>
    /// Written by hand because it has three comment rows and no types row, while TableText would
    /// write four. The value 1 is the id of the Main row in the Scene table, so keep them equal.
    /// </summary>
    public static string DefaultConfig() =>
        "#\tDefault configuration\n" +
        "#\tName\tValue\n" +
        "#\tkey\tvalue text\n" +
        "\tScene.Main\t1\n";
}
