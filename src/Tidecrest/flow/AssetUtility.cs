using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Resources;

namespace Tidecrest;

/// <summary>Every asset name the game loads is formed here: a directory, a name and a suffix.</summary>
public static class AssetUtility
{
    public const string Root = "Assets/Game/";
    public const string ResourceDir = "Assets/Resources/";
    public const string MaterialsDir = "Assets/Game/Materials/";
    public const string ConveyorTexturesDir = "Assets/Game/Textures/Conveyor/";
    public const string ConveyorMaterialsDir = "Assets/Game/Materials/Conveyor/";

    /// <summary>Suffix of scene files.</summary>
    public const string SceneSuffix = ".scene";
    /// <summary>Suffix of object templates (entities, forms, items, effects).</summary>
    public const string TemplateSuffix = ".tpl";
    /// <summary>Suffix of animation controllers.</summary>
    public const string AnimationSuffix = ".anim";

    /// <summary>The language dictionaries are looked up for: the running game's (English before it has one).</summary>
    public static Language CurrentLanguage() => GameEntry.Localization?.Language ?? Language.English;

    public static string GetConfigAsset(string name) => Root + "Configs/" + name + ".txt";
    public static string GetDataTableAsset(string name) => Root + "DataTables/" + name + ".txt";
    public static string GetDictionaryAsset(string name) => Root + "Localization/" + CurrentLanguage() + "/Dictionaries/" + name + ".xml";
    public static string GetFontAsset(string name) => Root + "Localization/" + "Fonts/" + name + ".TTF";
    public static string GetSceneAsset(string name) => Root + "Scenes/" + name + SceneSuffix;
    public static string GetMusicAsset(string name) => Root + "Music/" + name + ".mp3";
    public static string GetSoundAsset(string name) => Root + "Sounds/" + name + ".mp3";
    public static string GetEntityAsset(string name) => Root + "Entities/" + name + TemplateSuffix;
    public static string GetUIFormAsset(string name) => Root + "UI/UIForms/" + name + TemplateSuffix;
    public static string GetUISoundAsset(string name) => Root + "UI/UISounds/" + name + ".wav";
    public static string GetTextureAsset(string name) => Root + "Textures/" + name + ".png";
    public static string GetSceneTextureAssets(string name) => Root + "Textures/Scene/" + name + ".png";
    public static string GetUIQuillonAssets(string name) => Root + "Entities/UIQuillon/" + name + TemplateSuffix;
    public static string GetEffectAssets(string name) => Root + "Effect/" + name + TemplateSuffix;
    public static string GetUIItemAssets(string name) => Root + "UI/UIItems/" + name + TemplateSuffix;
    public static string GetFishTextureAssets(string name) => Root + "Textures/Fish/" + name + ".png";
    public static string GetCannonBallTextureAssets(string name) => Root + "Textures/CannonBalls/" + name + ".png";
    public static string GetUITextureAssets(string name) => Root + "Textures/UI/" + name + ".png";
    public static string GetAnimationAssets(string name) => Root + "Animations/" + name + AnimationSuffix;

    /// <summary>
    /// The file of an asset as it lies in the assets folder: "Assets/Game/DataTables/Cannon.txt" is
    /// "Game/DataTables/Cannon.txt". Names of another form are returned as they are.
    /// </summary>
    public static string FileOf(string assetName)
    {
        const string prefix = "Assets/";
        return assetName.StartsWith(prefix, StringComparison.Ordinal) ? assetName.Substring(prefix.Length) : assetName;
    }

    /// <summary>A load error made short: paths inside the assets folder are given relative to it.</summary>
    public static string ShortenMessage(string message)
    {
        if (GameEntry.Framework?.Options.Assets is FileAssetSource files)
            message = message.Replace(files.Root + Path.DirectorySeparatorChar, string.Empty, StringComparison.Ordinal);
        return message;
    }
}
