/*
 * Gathers the fixed keys, names, ids and priorities that other code refers to by symbol, in nested
 * classes grouped by subject. Nearly all are compile-time constants, copied into the code that
 * uses them, so a changed value needs a rebuild of the assemblies that use it. Layer differs: it
 * works out its ids from an array of names when that class is initialized. QualityLevelType and
 * Pair stand beside Constant and do not depend on it.
 */
namespace Tidecrest;

/// <summary>Names and numbers shared across the game.</summary>
public static partial class Constant
{
    /// <summary>Keys of the data shared by all procedures, and the scene names.</summary>
    public static class ProcedureData
    {
        public const string NextSceneId = "NextSceneId";
        public const string CurrentSceneName = "CurrentSceneName";
        public const string PreviousBackgroundMusicId = "PreviousBackgroundMusicId";
        /// <summary>
        /// This value and the two below are scene names, not data keys; AssetUtility.GetSceneAsset
        /// turns Menu into Assets/Game/Scenes/Menu.scene.
        /// </summary>
        public const string MenuSceneName = "Menu";
        public const string MainSceneName = "Main";
        public const string SplashSceneName = "Splash";
    }

    /// <summary>Keys of the settings store.</summary>
    public static class Setting
    {
        public const string Language = "Setting.Language";
        /// <summary>How amounts read: "Compact", "Scientific" or "Engineering".</summary>
        public const string Notation = "Setting.Notation";
        public const string QualityLevel = "Setting.QualityLevel";
        /// <summary>
        /// Format pattern whose {0} takes a sound group's name: Music gives Setting.MusicMuted, the
        /// same key as MusicMuted below. Pattern and spelled-out keys must change together, or the
        /// same setting would end up under two keys. SoundGroupVolume matches the volume keys in
        /// the same way.
        /// </summary>
        public const string SoundGroupMuted = "Setting.{0}Muted";
        public const string SoundGroupVolume = "Setting.{0}Volume";
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string SoundMuted = "Setting.SoundMuted";
        public const string SoundVolume = "Setting.SoundVolume";
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
    }

    /// <summary>Named layers; their ids are looked up once, on first use.</summary>
    public static class Layer
    {
        public const string DefaultLayerName = "Default";
        public const string UILayerName = "UI";
        public const string TargetableObjectLayerName = "Targetable Object";

        /// <summary>
        /// A name's position is its layer id: Default is 0, UI 4 and Targetable Object 5. Inserting
        /// or reordering names shifts the ids, so the names without a constant still hold their
        /// places. The array must stay above the id fields, because static initializers run in
        /// textual order and NameToLayer would otherwise search a null array and throw.
        /// </summary>
        private static readonly string[] s_Names = { DefaultLayerName, "TransparentFX", "Ignore Raycast", "Water", UILayerName, TargetableObjectLayerName };

        public static readonly int DefaultLayerId = NameToLayer(DefaultLayerName);
        public static readonly int UILayerId = NameToLayer(UILayerName);
        public static readonly int TargetableObjectLayerId = NameToLayer(TargetableObjectLayerName);

        /// <summary>
        /// The match is exact and case-sensitive; an unknown name gives -1 instead of an error, so
        /// callers must check before using it as an id.
        /// </summary>
        public static int NameToLayer(string name) => Array.IndexOf(s_Names, name);
    }

    /// <summary>Load priorities; higher loads first.</summary>
    public static class AssetPriority
    {
        /// <summary>
        /// Configs, data tables and dictionaries share 100, so priority alone does not order them
        /// among themselves; it only puts them ahead of CommonAsset at 90.
        /// </summary>
        public const int ConfigAsset = 100;
        public const int DataTableAsset = 100;
        public const int DictionaryAsset = 100;
        public const int FontAsset = 50;
        public const int MusicAsset = 20;
        public const int SceneAsset = 0;
        public const int SoundAsset = 30;
        public const int UIFormAsset = 50;
        public const int UISoundAsset = 30;
        public const int CommonAsset = 90;
    }

    /// <summary>Ids of the sound table.</summary>
    public static class Sound
    {
        /// <summary>
        /// These numbers must agree with the ids in the sound table; renumbering a row there means
        /// changing the constant here.
        /// </summary>
        public const int GotDiamond = 1;
        public const int GotCoin = 2;
        public const int MFDead = 3;
        public const int BFDead = 4;
        public const int ButtonTap = 5;
        public const int FormOpen = 6;
        public const int CannonUnlcok = 7;
        public const int Upgrade = 8;
        public const int NewSkillTool = 9;
        public const int NewChapter = 10;
        public const int TaskCoin = 11;
        public const int BossIn = 12;
        public const int BossFailed = 13;
        public const int FormClose = 14;
        public const int PassGame = 15;
    }

    /// <summary>Entity type ids (rows of the entity table).</summary>
    public static class EntityConst
    {
        /// <summary>
        /// Ids of one family are not always adjacent: Background is 1 but its numbered variants are
        /// 26 to 29, and DeadTip is 12 but its variants are 30 to 32. Test for the named ids, not
        /// for a range.
        /// </summary>
        public const int Background = 1;
        public const int SmallFish01 = 2;
        public const int SmallFish02 = 3;
        public const int SmallFish03 = 4;
        public const int SmallFish04 = 5;
        public const int MidFish01 = 6;
        public const int MidFish02 = 7;
        public const int MidFish03 = 8;
        public const int MidFish04 = 9;
        public const int CannonBall = 10;
        public const int Net = 11;
        public const int DeadTip = 12;
        public const int ShockNet = 13;
        public const int Laser = 14;
        public const int Treasure = 15;
        public const int Radiation = 16;
        public const int LanternFish = 17;
        public const int DevilFish = 18;
        public const int Turtle = 19;
        public const int Shark = 20;
        public const int WaterDrop = 21;
        public const int BloodReduceTip = 22;
        public const int FireCross = 23;
        public const int GroupCombo = 24;
        public const int DeadDiamondTip = 25;
        public const int Background1 = 26;
        public const int Background2 = 27;
        public const int Background3 = 28;
        public const int Background4 = 29;
        public const int DeadTipBoss = 30;
        public const int DeadTipCombo = 31;
        public const int DeadTipMidFish = 32;
    }

    /// <summary>Store product ids (defined for purchases the game does not sell yet).</summary>
    public static class ProductId
    {
        public const string Diamond1PId = "quillon.dravel.diamond.1";
        public const string Diamond2PId = "quillon.dravel.diamond.2";
        public const string Diamond3PId = "quillon.dravel.diamond.3";
        public const string Diamond4PId = "quillon.dravel.diamond.4";
        public const string Diamond5PId = "quillon.dravel.diamond.5";
        public const string EpicManagerId = "quillon.dravel.manager.epic";
    }
}

/// <summary>Quality levels, lowest first.</summary>
public enum QualityLevelType
{
    /// <summary>
    /// The explicit numbers keep comparisons in quality order, so Good (3) is greater than Simple
    /// (2); an unset variable of this type reads as Fastest.
    /// </summary>
    Fastest = 0,
    Fast = 1,
    Simple = 2,
    Good = 3,
    Beautiful = 4,
    Fantastic = 5,
}

/// <summary>A small pair of values.</summary>
public sealed class Pair<T1, T2>
{
    /// <summary>
    /// Both values start at their type's default, so a new Pair&lt;string, int&gt; holds null and 0
    /// even though string is not marked nullable.
    /// </summary>
    public Pair() { First = default!; Second = default!; }
    public Pair(T1 first, T2 second) { First = first; Second = second; }
    /// <summary>
    /// The setters change the pair for everyone holding the reference. Equality is by reference, so
    /// two pairs both holding 1 and 2 are not equal.
    /// </summary>
    public T1 First { get; set; }
    public T2 Second { get; set; }
    /// <summary>
    /// A null value prints as nothing: null and 0 give "(, 0)".
    /// </summary>
    public override string ToString() => $"({First}, {Second})";
}
