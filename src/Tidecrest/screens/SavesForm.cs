using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The saves, opened from the settings: the list of backups (when, level, coins), each restored after a
/// confirmation; the export, which writes the whole save to a dated file in the folder it names and puts
/// the save's code on the clipboard; and the import, from a code pasted into its field (or the Paste
/// button) or the path of an export file typed there. What an import or a restore would load is shown
/// for confirmation (<see cref="LoadSaveForm"/>) only once all of it has passed the save's checks; a
/// refusal says why on the screen and changes nothing.
/// </summary>
public sealed class SavesForm : AnimateCloseFormBase
{
    public const string ExportFolderName = "exports";

    public Button? CloseButton { get; set; }
    public RecyclingList? BackupList { get; set; }
    public Text? EmptyText { get; set; }
    public Button? ExportButton { get; set; }
    public Text? ExportText { get; set; }
    public TextField? ImportField { get; set; }
    public Button? PasteButton { get; set; }
    public Button? ImportButton { get; set; }
    /// <summary>What the last press came to (a refusal in red, anything else in ink).</summary>
    public Text? StatusText { get; set; }

    /// <summary>The backups the list shows, newest first.</summary>
    public IReadOnlyList<BackupInfo> Backups { get; private set; } = Array.Empty<BackupInfo>();
    /// <summary>The file and the code of the last export of this opening.</summary>
    public string? ExportedFile { get; private set; }
    public string? ExportedCode { get; private set; }
    /// <summary>Why the last import or restore was refused (in the player's language), or null.</summary>
    public string? Refusal { get; private set; }

    private int m_CatalogVersion = -1;
    private Func<string>? m_Status;
    private bool m_StatusIsRefusal;

    public static readonly Color RefusalColour = Color.Hex("#C0302A");

    /// <summary>Where exports go: "exports" in the data folder (none for a game without one).</summary>
    public static string? ExportFolder()
    {
        var dir = GameEntry.Framework.Options.DataDirectory
                  ?? (GameEntry.PersistentData.Store is Framework.Settings.SqliteKeyValueStore s ? Path.GetDirectoryName(s.Path) : null);
        return dir == null ? null : Path.Combine(dir, ExportFolderName);
    }

    /// <summary>A path as the screen shows it: the home folder written "~".</summary>
    public static string ForPeople(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(ExportButton, Export);
        PopupButtons.Wire(PasteButton, Paste);
        PopupButtons.Wire(ImportButton, Import);
        if (ImportField != null)
        {
            ImportField.Value = string.Empty;
            ImportField.Focus(false);
            ImportField.Submitted -= Import;
            ImportField.Submitted += Import;
        }
        if (BackupList != null) BackupList.FillCell = FillRow;
        ExportedFile = ExportedCode = Refusal = null;
        SetStatus(null, false);
        m_CatalogVersion = -1;
        GameEntry.Backups.Refresh();
        ShowBackups();
        ShowExportHint();
        GameEntry.Localization.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        GameEntry.Localization.LanguageChanged -= OnLanguageChanged;
        if (ImportField != null) ImportField.Submitted -= Import;
        base.OnClose(isShutdown, userData);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (GameEntry.Backups.CatalogVersion != m_CatalogVersion) ShowBackups();
    }

    private void OnLanguageChanged(Language language)
    {
        BackupList?.RefreshCells();
        ShowExportHint();
        SetStatus(m_Status, m_StatusIsRefusal);
    }

    /// <summary>The list, from the backups as last read.</summary>
    public void ShowBackups()
    {
        m_CatalogVersion = GameEntry.Backups.CatalogVersion;
        Backups = GameEntry.Backups.Catalog;
        EmptyText?.Transform.SetActive(Backups.Count == 0);
        BackupList?.SetCount(Backups.Count);
    }

    /// <summary>One row: when, level, coins, and the restore button (or why it can not be restored).</summary>
    private void FillRow(Node cell, int index)
    {
        if (index < 0 || index >= Backups.Count) return;
        var backup = Backups[index];
        if (cell.FindDeep("Text_When")?.GetComponent<Text>() is { } when) when.Value = backup.When.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        if (cell.FindDeep("Text_Level")?.GetComponent<Text>() is { } level) level.Value = backup.Summary?.LevelText ?? "?";
        var coins = cell.FindDeep("Text_Coins")?.GetComponent<Text>();
        if (backup.Summary != null) AmountText.Show(coins, backup.Summary.Coins);
        else if (coins != null) coins.Value = "?";
        var restore = cell.FindDeep("Button_Restore");
        var damaged = cell.FindDeep("Text_Damaged");
        restore?.SetActive(backup.Problem == null);
        damaged?.SetActive(backup.Problem != null);
        var name = backup.Name;
        PopupButtons.Wire(restore?.GetComponent<Button>(), () => Restore(name));
    }

    /// <summary>The backup, fully checked now, offered for confirmation; or why it can not be restored.</summary>
    public void Restore(string name)
    {
        var offer = GameEntry.Backups.OfferBackup(name, out var problem);
        if (offer == null)
        {
            string reason = problem ?? "unknown";
            Refuse(() => Notices.Say("Saves_BackupRefused", "This backup can not be restored: {Reason}.", ("Reason", Notices.Reason(reason))));
            return;
        }
        Refusal = null;
        SetStatus(null, false);
        UIExtension.OpenUIForm(UIFormId.LoadSaveForm, offer);
    }

    private void ShowExportHint()
    {
        if (ExportText == null || ExportedFile != null || ExportedCode != null) return;
        var folder = ExportFolder();
        ExportText.Value = folder == null
            ? Notices.Say("Saves_ExportHintNoFolder", "Export puts your save's code on the clipboard.")
            : Notices.Say("Saves_ExportHint", "Export writes your save to a file in {Folder} and puts its code on the clipboard.", ("Folder", ForPeople(folder)));
    }

    /// <summary>The whole save (with the settings of play) to a dated file in the exports folder, and its code to the clipboard.</summary>
    public void Export()
    {
        var now = GameEntry.Clock.Now;
        GameEntry.Statistics.Write();
        var export = SaveTransfer.Take(GameEntry.PersistentData.Store, GameEntry.Setting, SaveTransfer.GameVersion, now);
        var code = SaveTransfer.Code(export);
        ExportedCode = code;
        GameEntry.Framework.Options.Clipboard.SetText(code);
        var folder = ExportFolder();
        string? problem = null, path = null;
        if (folder != null)
        {
            path = Path.Combine(folder, SaveTransfer.FileName(now));
            problem = SaveTransfer.WriteFile(path, SaveTransfer.FileText(export, SaveSummary.OfWithStart(export.Save)));
            if (problem == null) ExportedFile = path;
        }
        Log.Info("The save was exported{0}; its code ({1} characters) is on the clipboard.", ExportedFile != null ? " to '" + ExportedFile + "'" : string.Empty, code.Length);
        if (ExportText == null) return;
        ExportText.Value = path == null ? Notices.Say("Saves_ExportCodeOnly", "The save's code is on the clipboard.")
            : problem == null ? Notices.Say("Saves_Exported", "Written to {Path}. Its code is on the clipboard too.", ("Path", ForPeople(path)))
            : Notices.Say("Saves_ExportFailed", "The file {Path} could not be written ({Reason}). The code is on the clipboard.", ("Path", ForPeople(path)), ("Reason", Notices.Reason(problem)));
    }

    /// <summary>The clipboard's text into the import field.</summary>
    public void Paste()
    {
        var text = GameEntry.Framework.Options.Clipboard.GetText();
        if (string.IsNullOrEmpty(text))
        {
            Refuse(() => Notices.Say("Saves_ClipboardEmpty", "The clipboard holds no text to paste."));
            return;
        }
        if (ImportField != null) ImportField.Value = text;
        SetStatus(null, false);
    }

    /// <summary>What the field holds (a code, or a file's path), read and checked in full, offered for confirmation.</summary>
    public void Import()
    {
        ImportField?.Focus(false);
        try
        {
            var text = SaveTransfer.ReadInput(ImportField?.Value ?? string.Empty, out var source);
            var export = SaveTransfer.Read(text, SaveTransfer.GameVersion);
            var offer = SaveTransfer.Check(export, source, SaveCheck.FromTables(), SaveTransfer.GameVersion);
            Refusal = null;
            SetStatus(null, false);
            UIExtension.OpenUIForm(UIFormId.LoadSaveForm, offer);
        }
        catch (ImportRefusal refusal)
        {
            Log.Info("An import was refused: {0}", refusal.Message);
            Refuse(refusal.Say);
        }
    }

    private void Refuse(Func<string> say)
    {
        SetStatus(say, true);
        Refusal = say();
    }

    private void SetStatus(Func<string>? say, bool refusal)
    {
        m_Status = say;
        m_StatusIsRefusal = refusal;
        if (StatusText == null) return;
        StatusText.Value = say?.Invoke() ?? string.Empty;
        StatusText.Color = refusal ? RefusalColour : UiKit.Palette.Ink;
        if (refusal) Refusal = StatusText.Value;
    }
}

/// <summary>
/// What a restore or an import would load, for the player to confirm: where it comes from and when,
/// its level, coins and diamonds. Load keeps the save in use as a backup and starts the game again on
/// the chosen one; Cancel (or the close button, or Esc) changes nothing.
/// </summary>
public sealed class LoadSaveForm : AnimateCloseFormBase
{
    public Button? CloseButton { get; set; }
    public Button? CancelButton { get; set; }
    public Button? LoadButton { get; set; }
    public Text? SourceText { get; set; }
    public Text? LevelText { get; set; }
    public Text? CoinsText { get; set; }
    public Text? DiamondsText { get; set; }

    public SaveOffer? Offer { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        Offer = userData as SaveOffer;
        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(CancelButton, AnimateClose);
        PopupButtons.Wire(LoadButton, Load);
        if (Offer == null)
        {
            Log.Warning("The load confirmation was opened without a save to load; it closes.");
            AnimateClose();
            return;
        }
        Show();
        GameEntry.Localization.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        GameEntry.Localization.LanguageChanged -= OnLanguageChanged;
        base.OnClose(isShutdown, userData);
    }

    private void OnLanguageChanged(Language language) => Show();

    private void Show()
    {
        if (Offer == null) return;
        string when = Offer.When.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        if (SourceText != null)
            SourceText.Value = Offer.Source == SaveSource.Backup
                ? Notices.Say("Load_FromBackup", "Backup of {When}", ("When", when))
                : Notices.Say("Load_FromImport", "Exported {When}", ("When", when));
        if (LevelText != null) LevelText.Value = Offer.Summary.LevelText;
        AmountText.Show(CoinsText, Offer.Summary.Coins);
        if (DiamondsText != null) DiamondsText.Value = Offer.Summary.Diamonds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player confirmed: the game starts again on the offered save (the one in use kept as a backup first).</summary>
    public void Load()
    {
        if (Offer == null || Closing) return;
        GameEntry.Backups.RequestLoad(Offer);
        AnimateClose();
    }
}
