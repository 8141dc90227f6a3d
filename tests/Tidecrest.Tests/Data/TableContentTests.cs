/*
 * Checks the content of the committed tables: ids without gaps, references between tables, number
 * formats, and values that rise or fall from one row to the next. The tests read the shared rows
 * in T and never change them, so they can run in any order. A typical test sorts rows by id or
 * level, compares each with the one before it, and looks up the ids it names in another table.
 * Level ids are chapter × 100 + level and fish ids chapter × 1000 + kind, which several tests take
 * apart by division and remainder. CheckFish and EffectValues parse text columns and assert their
 * form on the way.
 */
using System.Globalization;
using Category = Tidecrest.DRUpgrade.UpCategory;
using Section = Tidecrest.DRUpgrade.SectionType;

namespace Tidecrest.Tests.Data;

/// <summary>The committed tables hold together: every table parses, every reference resolves, the economy grows.</summary>
public class TableContentTests
{
    /// <summary>
    /// Loads all the tables when this class is initialised. If one cannot be parsed, the tests that
    /// use T fail with a type initialisation error, and its inner exception names the table and
    /// row.
    /// </summary>
    private static readonly GameTables T = GameTables.Instance;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static TheoryData<string> TableNames() => new(GameTables.Kinds.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(TableNames))]
    public void EveryTableParsesWithUniqueIds(string name)
    {
        var rowType = GameTables.Kinds.Single(k => k.Name == name).RowType;
        // Guards the pairing in Kinds: a table listed with another table's row class would
        // otherwise be parsed by the wrong rules.
        Assert.Equal("Tidecrest.DR" + name, rowType.FullName);
        // Reads and parses the file again instead of using the lists in T, so this works for any
        // name in Kinds without a property for it.
        var rows = T.ParseRows(rowType, name);
        Assert.NotEmpty(rows);
        var duplicates = rows.GroupBy(r => r.Id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(duplicates.Count == 0, $"{name}: ids used twice: {string.Join(", ", duplicates)}");
    }

    [Theory]
    [InlineData(1, "Background")]
    [InlineData(2, "SmallFish01")]
    [InlineData(9, "MidFish04")]
    [InlineData(10, "CannonBall")]
    [InlineData(17, "LanternFish")]
    [InlineData(20, "Shark")]
    [InlineData(26, "Background1")]
    [InlineData(32, "DeadTipMidFish")]
    public void EntityTypesAreNamedAfterTheirConstants(int id, string asset)
    {
        // The ids must be exactly 1 to 32, each once, in any file order. Adding an entity means
        // raising this number as well.
        Assert.Equal(Enumerable.Range(1, 32), T.Entities.Select(e => e.Id).Order());
        Assert.Equal(asset, T.Entities.Single(e => e.Id == id).AssetName);
    }

    [Theory]
    [InlineData(1, "GameForm", "Default")]
    [InlineData(3, "TipMessageForm", "Tip")]
    [InlineData(4, "OfflineEarning", "Popup")]
    [InlineData(5, "UpgradeForm", "Default")]
    [InlineData(9, "LevelPassForm", "Popup")]
    [InlineData(10, "ShopForm", "Default")]
    [InlineData(18, "GuideMaskForm", "Guide")]
    [InlineData(20, "DiamondExchange", "Popup")]
    [InlineData(21, "DoubleBullet", "Popup")]
    [InlineData(22, "RatingForm", "Popup")]
    [InlineData(23, "StatisticsForm", "Popup")]
    [InlineData(24, "SavesForm", "Popup")]
    [InlineData(25, "LoadSaveForm", "Popup")]
    [InlineData(26, "KeyHelpForm", "Popup")]
    public void FormsHaveTheirIdNameAndGroup(int id, string asset, string group)
    {
        // Exactly the ids 1 to 26 must be present, including those that have no case above.
        Assert.Equal(Enumerable.Range(1, 26), T.Forms.Select(f => f.Id).Order());
        var form = T.Forms.Single(f => f.Id == id);
        Assert.Equal((asset, group), (form.AssetName, form.UIGroupName));
        // Among the forms listed above, the tip message alone may be open more than once; the
        // other cases require false here.
        Assert.Equal(asset == "TipMessageForm", form.AllowMultiInstance);
        Assert.False(form.PauseCoveredUIForm);
    }

    [Theory]
    [InlineData(1, "GotDiamond")]
    [InlineData(5, "ButtonTap")]
    [InlineData(7, "CannonUnlock")]
    [InlineData(14, "FormClose")]
    [InlineData(15, "PassGame")]
    public void SoundsCoverEverySoundIdWithSaneSettings(int id, string asset)
    {
        Assert.Equal(Enumerable.Range(1, 15), T.Sounds.Select(s => s.Id).Order());
        Assert.Equal(asset, T.Sounds.Single(s => s.Id == id).AssetName);
        // The limits are checked for the whole table and not just for the sound of this case; both
        // ends of each range are allowed.
        Assert.All(T.Sounds, s =>
        {
            Assert.InRange(s.Priority, 0, 255);
            Assert.InRange(s.Volume, 0f, 1f);
            Assert.False(s.Loop);
        });
    }

    [Fact]
    public void ScenesPlayExistingMusicAndTheConfigurationNamesTheMainScene()
    {
        // Music id 0 passes without a row in the music table; any other id must exist there.
        Assert.All(T.Scenes, s => Assert.True(s.BackgroundMusicId == 0 || T.Music.Any(m => m.Id == s.BackgroundMusicId),
            $"scene {s.Id} plays missing music {s.BackgroundMusicId}"));
        // The setting holds a scene id, not a scene name, so it is resolved through the scene
        // table.
        int main = int.Parse(T.Config()["Scene.Main"], Inv);
        Assert.Equal("Main", T.Scenes.Single(s => s.Id == main).AssetName);
    }

    [Fact]
    public void CannonLevelsRunFromOneToTheTopWithGrowingPowerAndPrice()
    {
        var c = T.Cannons.OrderBy(x => x.Id).ToList();
        // Ids double as cannon levels. With no gap in them, c[i - 1] below is really the level
        // directly beneath c[i].
        Assert.Equal(Enumerable.Range(1, c.Count), c.Select(x => x.Id));
        Assert.True(c.Count >= 30, "the cannon table is too short for the game");
        for (int i = 1; i < c.Count; i++)
        {
            string at = $"cannon {c[i].Id}";
            // Fire power and cost must rise at each level. Diamond cost, diamond reward, income
            // factor and critical factor may stay equal but not drop. Fire duration runs the other
            // way, because a shorter interval means faster shooting.
            Assert.True(c[i].FirePower > c[i - 1].FirePower, at + ": fire power does not grow");
            Assert.True(c[i].Cost > c[i - 1].Cost, at + ": cost does not grow");
            Assert.True(c[i].DiamondCost >= c[i - 1].DiamondCost, at + ": diamond cost shrinks");
            Assert.True(c[i].DiamondReward >= c[i - 1].DiamondReward, at + ": diamond reward shrinks");
            Assert.True(c[i].IncomeFac >= c[i - 1].IncomeFac, at + ": income factor shrinks");
            Assert.True(c[i].Critical >= c[i - 1].Critical, at + ": critical factor shrinks");
            Assert.True(c[i].FireDuration <= c[i - 1].FireDuration, at + ": fires slower than the level below");
        }
        Assert.All(c, x =>
        {
            // The critical factor must be above 1, or a critical hit would add nothing, while an
            // income factor of exactly 1 is allowed.
            Assert.True(x.FireDuration > 0 && x.Speed > 0 && x.Critical > 1 && x.IncomeFac >= 1, $"cannon {x.Id}");
            // The number is padded to two digits, so level 7 needs Cannon_07, CannonBase_07 and
            // Bullet_07.
            Assert.Equal(($"Cannon_{x.Id:00}", $"CannonBase_{x.Id:00}", $"Bullet_{x.Id:00}"), (x.Icon, x.BaseIcon, x.BulletIcon));
        });
    }

    [Fact]
    public void EveryFishShowsAFishModelOfItsKind()
    {
        Assert.All(T.Fish, f =>
        {
            string at = $"fish {f.Id}";
            Assert.Contains(T.Entities, e => e.Id == f.EntityId);
            // Entity ids that may be shown for each type. A boss may use a mid fish model or one
            // of its own, 17 to 20. An unknown type gets an empty list, so it fails the check that
            // follows.
            int[] models = f.Type switch
            {
                DRFish.FishType.SmallFish => [2, 3, 4, 5],
                DRFish.FishType.MidFish => [6, 7, 8, 9],
                DRFish.FishType.BossFish => [6, 7, 8, 9, 17, 18, 19, 20],
                _ => [],
            };
            Assert.True(models.Contains(f.EntityId), $"{at}: entity {f.EntityId} is not a model of {f.Type}");
            // Speed is a "low,high" pair such as 0.020,0.030. The two may be equal, but the low
            // end must be above zero.
            var speed = f.Speed.Split(',').Select(s => float.Parse(s, NumberStyles.Float, Inv)).ToArray();
            Assert.True(speed.Length == 2 && speed[0] > 0 && speed[0] <= speed[1], $"{at}: speed '{f.Speed}'");
            Assert.True(f.Score > BigInteger.Zero, at + ": pays nothing");
            Assert.True(f.Blood > BigInteger.Zero, at + ": no health");
            Assert.False(string.IsNullOrEmpty(f.DieAnimator), at);
            if (f.Type == DRFish.FishType.BossFish)
                Assert.True(f.ExtraType == DRFish.ExtraIncomeType.Diamond && f.ExtraCount > 0, at + ": a boss pays diamonds");
        });
    }

    [Fact]
    public void FishHealthAndPayGrowFromChapterToChapter()
    {
        // Fish ids are chapter × 1000 + kind; a kind that comes back in the next chapter is tougher and richer there.
        foreach (var kind in T.Fish.GroupBy(f => f.Id % 1000))
        {
            // Within one kind the remainder is the same, so sorting by id sorts by chapter: 1011,
            // 2011, 3011. A kind that skips a chapter is compared with its last appearance, and a
            // kind seen only once has nothing to compare.
            var byChapter = kind.OrderBy(f => f.Id).ToList();
            for (int i = 1; i < byChapter.Count; i++)
            {
                Assert.True(byChapter[i].Blood > byChapter[i - 1].Blood, $"fish {byChapter[i].Id}: health does not grow");
                Assert.True(byChapter[i].Score > byChapter[i - 1].Score, $"fish {byChapter[i].Id}: pay does not grow");
            }
        }
    }

    [Fact]
    public void ThereAreAtLeastTenChaptersOfContiguousLevelsEachEndingWithABoss()
    {
        // Integer division gives the chapter and the remainder the level: 1010 is chapter 10,
        // level 10. This leaves room for at most 99 levels in a chapter.
        var chapters = T.Chapters.GroupBy(c => c.Id / 100).OrderBy(g => g.Key).ToList();
        Assert.True(chapters.Count >= 10, $"only {chapters.Count} chapters");
        Assert.Equal(Enumerable.Range(1, chapters.Count), chapters.Select(g => g.Key));
        foreach (var chapter in chapters)
        {
            var levels = chapter.OrderBy(c => c.Id).ToList();
            Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(c => c.Id % 100));
            // Only the last level of a chapter has to be of type Boss; the types of the others are
            // not checked here.
            Assert.Equal(DRChapter.LevelType.Boss, levels[^1].Type);
        }
    }

    [Fact]
    public void EveryLevelNamesExistingFishOfTheRightKindWithWeightsThatAddUp()
    {
        Assert.All(T.Chapters, c =>
        {
            string at = $"level {c.Id}";
            CheckFish(at, c.SFish, c.SFishFac, DRFish.FishType.SmallFish);
            CheckFish(at, c.MFish, c.MFishFac, DRFish.FishType.MidFish);
            // A level names a single boss, so BFish is one id, while SFish and MFish are
            // comma-separated lists that CheckFish splits.
            var boss = T.FishRow(c.BFish);
            Assert.True(boss != null, $"{at}: boss fish {c.BFish} does not exist");
            Assert.Equal(DRFish.FishType.BossFish, boss!.Type);
            // The icon follows from the model and not from the fish: a boss with entity 20, whose
            // asset is Shark, needs the icon Boss_Shark.
            Assert.Equal("Boss_" + T.Entities.Single(e => e.Id == boss.EntityId).AssetName, c.Icon);
            Assert.True(c.SFGenDuration > 0 && c.MFGenDuration > 0, at + ": spawn intervals");
            Assert.True(c.Target > BigInteger.Zero && c.OfflineReward > BigInteger.Zero && c.BonusCoin > BigInteger.Zero, at);
            Assert.True(c.BonusDiamond > 0, at);
        });
    }

    /// <summary>
    /// Checks one fish list of a level against its weights. The two texts are matched by position,
    /// the first weight belonging to the first id, so their lengths must agree. Each fish must
    /// exist and have the given type. An empty list fails as well, because int.Parse refuses the
    /// empty text.
    /// </summary>
    private static void CheckFish(string at, string ids, string weights, DRFish.FishType type)
    {
        var idList = ids.Split(',').Select(s => int.Parse(s, Inv)).ToArray();
        var weightList = weights.Split(',').Select(s => float.Parse(s, NumberStyles.Float, Inv)).ToArray();
        Assert.True(idList.Length == weightList.Length, $"{at}: {idList.Length} fish, {weightList.Length} weights");
        foreach (int id in idList)
        {
            var fish = T.FishRow(id);
            Assert.True(fish != null, $"{at}: fish {id} does not exist");
            Assert.Equal(type, fish!.Type);
        }
        Assert.All(weightList, w => Assert.True(w > 0, $"{at}: weight {w}"));
        // Weights such as 0.70 and 0.30 have no exact float form, so the sum may miss 1 by a
        // thousandth.
        Assert.InRange(weightList.Sum(), 0.999f, 1.001f);
    }

    [Fact]
    public void TargetsRewardsAndTheSmallFishPaceGrowAlongTheLevels()
    {
        // Sorting by id runs straight through the chapters, so the first level of a chapter is
        // also compared with the last level of the chapter before it.
        var levels = T.Chapters.OrderBy(c => c.Id).ToList();
        for (int i = 1; i < levels.Count; i++)
        {
            // More and stronger cannons shoot as the game goes on: the sea never fills more slowly than before.
            Assert.True(levels[i].SFGenDuration <= levels[i - 1].SFGenDuration, $"level {levels[i].Id}: small fish come more slowly than in the level before");
            Assert.True(levels[i].Target > levels[i - 1].Target, $"level {levels[i].Id}: target does not grow");
            Assert.True(levels[i].Reward > levels[i - 1].Reward, $"level {levels[i].Id}: reward does not grow");
            Assert.True(levels[i].OfflineReward >= levels[i - 1].OfflineReward, $"level {levels[i].Id}: offline reward shrinks");
        }
    }

    /// <summary>
    /// Ties each upgrade category to the section its rows must carry. Both upgrade tests below take
    /// their cases from here, so a new category is checked by them only once it is added to this
    /// list.
    /// </summary>
    public static TheoryData<Category, Section> CategorySections() => new()
    {
        { Category.Hurt, Section.BaseSection }, { Category.SmallFishEarning, Section.BaseSection },
        { Category.MidFishEarning, Section.BaseSection }, { Category.BossFishEarning, Section.BaseSection },
        { Category.NetProbability, Section.SkillSection }, { Category.NetRange, Section.SkillSection },
        { Category.LowerCost, Section.SkillSection }, { Category.HigherPrice, Section.SkillSection },
        { Category.FireVelocity, Section.SkillSection }, { Category.CriticalProbability, Section.SkillSection },
        { Category.Bounds, Section.SkillSection }, { Category.Electrified, Section.ToolsSection },
        { Category.Laser, Section.ToolsSection }, { Category.PolluteWeak, Section.ToolsSection },
    };

    [Theory]
    [MemberData(nameof(CategorySections))]
    public void EveryUpgradeCategoryHasEveryLevelWithGrowingGatesAndPrices(Category category, Section section)
    {
        var rows = T.Upgrades.Where(u => u.Category == category).OrderBy(u => u.Level).ToList();
        Assert.True(rows.Count >= 2, $"{category} has {rows.Count} levels");
        // Levels must run 1, 2, 3 and so on without gaps, so index i in the loop below always
        // stands for level i + 1.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(u => u.Level));
        Assert.All(rows, u => Assert.Equal(section, u.Section));
        Assert.All(rows, u => Assert.True(T.Level(u.UnlockChapter) != null, $"{category} {u.Level}: gate {u.UnlockChapter} is no level"));
        for (int i = 1; i < rows.Count; i++)
        {
            string at = $"{category} level {rows[i].Level}";
            // Neighbouring levels may share a gate. The ids compare correctly across chapters,
            // since 201 is greater than 110.
            Assert.True(rows[i].UnlockChapter >= rows[i - 1].UnlockChapter, at + ": opens before the level below");
            // Skill and tool level 1 is the starting level and is never bought.
            bool firstBought = section == Section.BaseSection || i >= 2;
            // Coin prices are compared only between two levels that are both bought. For a skill,
            // i = 1 is level 2, whose predecessor is the free starting level, so the comparison
            // begins at i = 2 with level 3 against level 2. In the base section level 1 is bought
            // too, so it begins at i = 1. Tools are left out because their price is in diamonds.
            if (section != Section.ToolsSection && firstBought)
                Assert.True(rows[i].Cost > rows[i - 1].Cost, at + ": coin price does not grow");
            // Applies to skills and tools, again from level 3 on; base upgrades have no rule for
            // their diamond price.
            if (section != Section.BaseSection && i >= 2)
                Assert.True(rows[i].DiamondCost > rows[i - 1].DiamondCost, at + ": diamond price does not grow");
        }
        // Rows that must have a price: all of them in the base section, all but level 1 elsewhere.
        // Tools are checked in diamonds, base upgrades and skills in coins.
        var bought = section == Section.BaseSection ? rows : rows.Skip(1).ToList();
        Assert.All(bought, u => Assert.True(
            section == Section.ToolsSection ? u.DiamondCost > 0 : u.Cost > BigInteger.Zero, $"{category} {u.Level} is free"));
    }

    [Theory]
    [MemberData(nameof(CategorySections))]
    public void UpgradeEffectsHaveTheirCategorysFormAndImprove(Category category, Section section)
    {
        var rows = T.Upgrades.Where(u => u.Category == category).OrderBy(u => u.Level).ToList();
        // EffectValues asserts the form of each effect before any comparison, so a badly written
        // text is reported as such and not as a value that fails to grow.
        var values = rows.Select(u => EffectValues(category, section, u.Effect)).ToList();
        for (int i = 1; i < values.Count; i++)
        {
            string at = $"{category} level {rows[i].Level}";
            if (section == Section.ToolsSection)
            {
                // A better tool lasts longer and recharges faster at each level, while its size
                // may stay the same. The indexes follow the order EffectValues returns: duration,
                // size, cool-down.
                Assert.True(values[i][0] > values[i - 1][0], at + ": duration does not grow");
                Assert.True(values[i][1] >= values[i - 1][1], at + ": size shrinks");
                Assert.True(values[i][2] < values[i - 1][2], at + ": cool-down does not shrink");
            }
            else
            {
                Assert.True(values[i][0] > values[i - 1][0], at + ": effect does not grow");
            }
        }
    }

    /// <summary>
    /// Turns an effect text into numbers and asserts that it has the form of its category. Tools
    /// give three values, so "2.60,1.20;130" becomes 2.6, 1.2 and 130; other categories give one.
    /// The caller compares the arrays of neighbouring levels index by index.
    /// </summary>
    private static double[] EffectValues(Category category, Section section, string effect)
    {
        string at = $"{category} effect '{effect}'";
        if (section == Section.ToolsSection)
        {
            var parts = effect.Split(';');
            Assert.True(parts.Length == 2, at);
            var first = parts[0].Split(',');
            Assert.True(first.Length == 2, at);
            double duration = double.Parse(first[0], NumberStyles.Float, Inv), size = double.Parse(first[1], NumberStyles.Float, Inv);
            // NumberStyles.None admits digits only, so a sign, a blank or a decimal point in the
            // cool-down throws here.
            int cooldown = int.Parse(parts[1], NumberStyles.None, Inv);
            Assert.True(duration > 0 && size > 0 && cooldown > 0, at);
            return [duration, size, cooldown];
        }
        if (category == Category.Bounds)
        {
            // Bounds must be a whole number of at least 1; a text such as "2.0" is refused,
            // although its value is whole.
            Assert.True(int.TryParse(effect, NumberStyles.None, Inv, out int bounces) && bounces > 0, at);
            return [bounces];
        }
        // Allows digits and one decimal point but no sign, exponent or blanks, and zero is
        // refused.
        Assert.True(double.TryParse(effect, NumberStyles.AllowDecimalPoint, Inv, out double x) && x > 0, at);
        // These three are shares of a whole, so they may reach 1 but not pass it; the other
        // effects have no upper limit here.
        if (category is Category.NetProbability or Category.LowerCost or Category.CriticalProbability)
            Assert.True(x <= 1, at + ": a probability or discount above 1");
        return [x];
    }

    [Fact]
    public void TipsPresentEverySkillAndToolAtItsUpgradeGate()
    {
        // Tip ids are the numeric values of the upgrade categories: ten consecutive numbers from
        // NetProbability on, which leaves out the base upgrades.
        var expected = Enumerable.Range((int)Category.NetProbability, 10);
        Assert.Equal(expected, T.Tips.Select(t => t.Id).Order());
        var terms = T.Terms();
        // The language set must match exactly, so adding a language to the terms file means
        // extending this list.
        Assert.Equal(["ChineseSimplified", "ChineseTraditional", "English"], terms.Keys.Order());
        foreach (var tip in T.Tips)
        {
            // Single fails when the category has no level 1 row or two of them. Level 1 is where
            // the skill or tool first opens, so its gate is the one the tip must share.
            var first = T.Upgrades.Single(u => (int)u.Category == tip.Id && u.Level == 1);
            Assert.NotEqual(Section.BaseSection, first.Section);
            Assert.Equal(first.UnlockChapter, tip.UnlockChapter);
            Assert.NotNull(T.Level(tip.UnlockChapter));
            Assert.StartsWith("Icon_", tip.Icon);
            foreach (var (language, strings) in terms)
            {
                // Desc and DetailDesc hold term keys and not the text itself, so both must lead to
                // a non-empty string in each language.
                foreach (string key in new[] { tip.Desc, tip.DetailDesc })
                    Assert.True(strings.TryGetValue(key, out var text) && text.Length > 0, $"{language} lacks '{key}'");
            }
        }
        // No two tips may name the same level, so a level presents one new skill or tool at most.
        Assert.Equal(T.Tips.Count, T.Tips.Select(t => t.UnlockChapter).Distinct().Count());
    }

    /// <summary>
    /// The form describes the value's text: "int,int" is two numbers joined by a comma, "pairs" is
    /// a semicolon list of such number pairs, and "ints" is a comma list of any length from one up.
    /// "any" asks only that the parameter exists.
    /// </summary>
    public static TheoryData<string, string> ParamFormats() => new()
    {
        { "Defalut_Resource", "int,int" }, { "Offline_Reward", "int" }, { "SmallFish_Scale", "float,float" },
        { "Fish_GroupRow", "int" }, { "Fish_GroupColumn", "int" }, { "Fish_GroupGap", "float" },
        { "Fish_GroupRowGap", "float" }, { "FishGroup_Show", "int" }, { "Fish_MaxAlive", "int" }, { "Bonus_Show", "int;int" },
        { "Combo", "float" }, { "Weaken_ReduceRatio", "float" }, { "Laser_Damage", "float" },
        { "Poison_Gold", "pairs" }, { "Auto_Combine_Duration", "int" }, { "Auto_Combine_Diamond", "int" },
        { "Boss_ChallengeCD", "int" }, { "DiamondExchange_Qty", "int" }, { "DiamondExchange_CDTime", "int" },
        { "DoubleBullet_Duration", "int" }, { "DoubleIncome_Duration", "int" }, { "DoubleFish_Duration", "int" },
        { "Item_CD_Reduce_Diamond", "int" }, { "Item_CD_Reduce_Time", "any" },
        { "Unlock_Cannon_Slot", "pairs" }, { "Unlock_Fire_Slot", "pairs" },
        { "ADUnlock_Cannon_Slot", "ints" }, { "ADUnlock_Fire_Slot", "ints" },
        { "DiamondUnlock_Cannon_Slot", "ints" }, { "DiamondUnlock_Fire_Slot", "ints" },
        { "Sale_Cannon_Ratio", "float" }, { "Bonus_Ratio", "float" },
    };

    [Theory]
    [MemberData(nameof(ParamFormats))]
    public void EveryNamedParameterIsPresentInItsForm(string name, string form)
    {
        // Needed beside the lookup below, because Param returns the first match and would hide a
        // second row of the same name.
        Assert.Single(T.Params, p => p.Name == name);
        string value = T.Param(name);
        // Digits only, so negative numbers and blanks are refused, as is anything above the range
        // of an int.
        static bool Int(string s) => int.TryParse(s, NumberStyles.None, Inv, out _);
        // Uses the row reader's own float parser, so the form accepted here is the one accepted
        // when float columns are read; negative values are then ruled out.
        static bool Float(string s) => RowReader.TryParseFloat(s, out float f) && f >= 0;
        // The pattern [var a, var b] matches only when the split gives exactly two parts, so a
        // missing or an extra part makes the form fail. A form without an arm of its own, such as
        // "any", passes whatever the value is.
        bool ok = form switch
        {
            "int" => Int(value),
            "float" => Float(value),
            "int,int" => value.Split(',') is [var a, var b] && Int(a) && Int(b),
            "float,float" => value.Split(',') is [var a, var b] && Float(a) && Float(b),
            "int;int" => value.Split(';') is [var a, var b] && Int(a) && Int(b),
            "pairs" => value.Split(';').All(e => e.Split(',') is [var a, var b] && Int(a) && Int(b)),
            "ints" => value.Split(',').All(Int),
            _ => true,
        };
        Assert.True(ok, $"{name} = '{value}' is not of the form {form}");
    }

    [Theory]
    [InlineData("Unlock_Cannon_Slot", "ADUnlock_Cannon_Slot", "DiamondUnlock_Cannon_Slot", 7)]
    [InlineData("Unlock_Fire_Slot", "ADUnlock_Fire_Slot", "DiamondUnlock_Fire_Slot", 3)]
    public void SlotUnlocksNameExistingLevelsInOrderWithAnEarlyPriceEach(string levels, string ads, string diamonds, int slots)
    {
        // Each slot names its level as "chapter,level", and the pair is turned into a level id:
        // "2,4" becomes 2 × 100 + 4 = 204.
        var ids = T.Param(levels).Split(';').Select(e => e.Split(',').Select(s => int.Parse(s, Inv)).ToArray())
            .Select(p => p[0] * 100 + p[1]).ToList();
        Assert.Equal(slots, ids.Count);
        Assert.All(ids, id => Assert.True(T.Level(id) != null, $"{levels}: level {id} does not exist"));
        // The ids must already stand in ascending order in the text; two slots may open at the
        // same level.
        Assert.Equal(ids.Order(), ids);
        // The other two lists are matched to the slots by position, so each needs one entry per
        // slot: seven for the cannon slots and three for the fire slots.
        Assert.Equal(slots, T.Param(ads).Split(',').Length);
        Assert.Equal(slots, T.Param(diamonds).Split(',').Length);
    }

    [Fact]
    public void TheTreasureStartsAtAnExistingLevel()
    {
        // The second number is a complete level id, unlike the slot parameters, which give chapter
        // and level apart.
        int level = int.Parse(T.Param("Bonus_Show").Split(';')[1], Inv);
        Assert.NotNull(T.Level(level));
    }
}
