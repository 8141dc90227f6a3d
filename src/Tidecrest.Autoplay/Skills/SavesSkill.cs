using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Autoplay;

/// <summary>
/// The saves screen, once in a save's life: from the settings the bot opens it, looks at restoring the
/// newest backup and cancels (a restore would throw play back), exports the save, pastes its own code
/// into the import field, imports it and confirms: the game starts again on the same save. It plays
/// before the other screens' skill, and only on these three screens.
/// </summary>
public sealed class SavesSkill : Skill
{
    private readonly ScreenVisits m_Visits = new();
    /// <summary>What the bot last asked the saves screen to load: the confirmation that opens offers it.</summary>
    private bool m_AskedImport;

    /// <summary>Seconds the list is given to be read before the bot goes on without a backup to look at.</summary>
    public const float ListSeconds = 3f;

    public override Gesture? Try(Bot bot)
    {
        if (bot.Record.Used(Features.ImportOwnCode)) return null;
        var popups = bot.Reader.OpenPopups();
        var top = popups.FirstOrDefault(f => !PopupSkill.Passive.Contains(SceneReader.FormName(f)));
        if (top == null || bot.IsClosing(top) || bot.FormAge(top) < bot.Options.ReadFrames) return null;
        var root = top.Node;
        int serial = top.SerialId;
        bool Closed() => !bot.Engine.UI.HasUIForm(serial);
        return SceneReader.FormName(top) switch
        {
            "SettingForm" => OpenSaves(bot, root),
            "SavesForm" => Saves(bot, root, m_Visits.Of(serial, bot)),
            "LoadSaveForm" => Confirm(bot, root, m_AskedImport, Closed),
            _ => null,
        };
    }

    private static Gesture? OpenSaves(Bot bot, Node root) =>
        bot.TapOn(root.FindDeep("Button_Saves"), Features.SavesScreen, () => bot.Reader.IsOpenOrLoading("SavesForm"), settle: 12);

    private Gesture? Saves(Bot bot, Node root, ScreenVisits.Visit visit)
    {
        switch (visit.Step)
        {
            case 0:
            {
                // The newest backup's restore: only looked at (the confirmation is cancelled).
                var restore = root.FindDeep("BackupList")?.GetComponent<RecyclingList>()?.GetCell(0)?.FindDeep("Button_Restore");
                if (restore is { ActiveInHierarchy: true } && !bot.Record.Used(Features.RestoreLook))
                    return bot.TapOn(restore, "ask to restore the newest backup", () => bot.Reader.IsOpen("LoadSaveForm"),
                        settle: 12, played: () => { visit.Step = 1; m_AskedImport = false; });
                if (bot.Frames - visit.OpenedAt < ListSeconds * 30 && !bot.Record.Used(Features.RestoreLook)) return null;
                visit.Step = 1;
                goto case 1;
            }
            case 1:
            {
                // Exported, the line under the button says where the save went.
                var line = root.FindDeep("Text_Export")?.GetComponent<Text>();
                string? before = line?.Value;
                return bot.TapOn(root.FindDeep("Button_Export"), Features.ExportSave, () => line != null && line.Value != before, settle: 10, played: () => visit.Step = 2);
            }
            case 2:
                // Pasted, the import field shows the code.
                return bot.TapOn(root.FindDeep("Button_Paste"), "paste the save's code",
                    () => root.FindDeep("Input_Import")?.FindDeep("Text_Value")?.GetComponent<Text>() is { Value.Length: > 0 }, settle: 10, played: () => visit.Step = 3);
            case 3:
                return bot.TapOn(root.FindDeep("Button_Import"), "ask to import the pasted code", () => bot.Reader.IsOpen("LoadSaveForm"),
                    settle: 12, played: () => { visit.Step = 4; m_AskedImport = true; });
            default:
                // The import was refused (or answered): the screen is closed.
                return PopupSkill.Close(bot, root, () => true);
        }
    }

    /// <summary>A restore is cancelled; the bot's own import is confirmed (the game then starts again, so it counts when pressed).</summary>
    private static Gesture? Confirm(Bot bot, Node root, bool import, Func<bool> closed)
    {
        if (!import)
            return bot.TapOn(root.FindDeep("Button_Cancel"), Features.RestoreLook, closed, settle: 16);
        var record = bot.Record;
        var g = bot.TapOn(root.FindDeep("Button_Load"), Features.ImportOwnCode, succeeded: null, settle: 16, played: () => record.Use(Features.ImportOwnCode));
        if (g != null) g.Counts = false;
        return g;
    }
}
