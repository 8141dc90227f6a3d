using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The saves pop-up's node tree: the backups (a hint, then a scrolling list of rows with when, level,
/// coins and a restore button), then the moving of the save (the export button with the line that says
/// where it goes, the import field with its Paste and Import buttons, and the line that says how the
/// last press went); and the confirmation of a load with what it would load.
/// </summary>
public static class SavesTemplate
{
    public const float Width = 960f, Height = 1500f;
    public const float ListWidth = 860f, ListHeight = 560f, ListY = 250f, RowHeight = 84f, RowSpacing = 8f;
    public const float FieldWidth = 860f, FieldHeight = 96f;

    private static readonly Color RowTop = Color.Hex("#F7E7CB"), RowBottom = Color.Hex("#EED6AF");
    private static readonly Color SectionInk = Color.Hex("#0B4F78");

    public static Node Build()
    {
        var root = UiKit.Popup("SavesForm", Width, Height, "Saves_Title", out var frame, out var close);
        var form = root.AddComponent<SavesForm>();
        form.CloseButton = close;

        // The backups.
        Section(frame, "Text_Backups", 620, "Saves_Backups", "Icon_Saves");
        var hint = UiKit.Term(frame, "Text_BackupsHint", 0, 566, "Saves_BackupsHint", 26, UiKit.Palette.Ink.WithAlpha(0.8f));
        hint.MaxWidth = ListWidth;
        var well = UiKit.Panel(frame, "Image_ListWell", 0, ListY, ListWidth + 24f, ListHeight + 20f, Color.Hex("#E9D3AE"), Color.Hex("#E2C89E"), 30f,
            UiKit.Palette.PanelOutline.WithAlpha(0.35f), 3f);
        well.RaycastTarget = false;
        form.BackupList = UiKit.ScrollingList(frame, "BackupList", 0, ListY, ListWidth, ListHeight, RowHeight, RowSpacing, 6f, 6f, Row);
        var empty = UiKit.Term(frame, "Text_NoBackups", 0, ListY, "Saves_NoBackups", 32, UiKit.Palette.Ink.WithAlpha(0.7f));
        empty.MaxWidth = ListWidth - 80f;
        form.EmptyText = empty;

        // Moving the save: export, then import.
        Section(frame, "Text_Move", -100, "Saves_Move", "Icon_Saves");
        form.ExportButton = UiKit.PlainAction(frame, "Button_Export", 0, -180, 400, 100, "Saves_Export", "Icon_Saves");
        // Where the export goes (and, after one, where it went): a path may be long, so the line has the frame's width.
        var exportText = UiKit.Label(frame, "Text_Export", 0, -272, string.Empty, 24, UiKit.Palette.Ink);
        exportText.MaxWidth = FieldWidth;
        form.ExportText = exportText;

        var field = UiKit.Panel(frame, "Input_Import", 0, -385, FieldWidth, FieldHeight, Color.White, Color.Hex("#F2F6FA"), 24f, UiKit.Palette.Ink.WithAlpha(0.6f), 3f);
        field.RaycastTarget = true;
        var textField = field.Transform.AddComponent<TextField>();
        textField.Display = UiKit.Label(field.Transform, "Text_Value", -FieldWidth / 2f + 28f, 0, string.Empty, 30, UiKit.Palette.Ink, TextAlignment.Left);
        textField.Display.FitWidth = FieldWidth - 60f;
        var placeholder = UiKit.Term(field.Transform, "Text_Placeholder", -FieldWidth / 2f + 28f, 0, "Saves_ImportPlaceholder", 30, UiKit.Palette.Ink.WithAlpha(0.4f), TextAlignment.Left);
        placeholder.FitWidth = FieldWidth - 60f;
        textField.Placeholder = placeholder;
        var caret = UiKit.Panel(field.Transform, "Image_Caret", FieldWidth / 2f - 30f, 0, 4f, 52f, UiKit.Palette.Sea, null, 2f);
        caret.RaycastTarget = false;
        caret.Transform.SetActive(false);
        textField.Caret = caret.Transform;
        form.ImportField = textField;

        form.PasteButton = UiKit.ActionButton(frame, "Button_Paste", -200, -505, 300, 100, "Saves_Paste", UiKit.Palette.Blue, UiKit.Palette.BlueDark);
        form.ImportButton = UiKit.PlainAction(frame, "Button_Import", 200, -505, 300, 100, "Saves_Import");
        var status = UiKit.Label(frame, "Text_Status", 0, -625, string.Empty, 28, UiKit.Palette.Ink);
        status.MaxWidth = FieldWidth;
        form.StatusText = status;
        return root;
    }

    /// <summary>One backup: when it was taken, its level, its coins, and the restore button (or "Damaged").</summary>
    public static Node Row()
    {
        var row = new Node("BackupItem");
        row.SetActive(false);
        var card = UiKit.Panel(row, "Image_Card", 0, 0, ListWidth - 8f, RowHeight, RowTop, RowBottom, 24f, UiKit.Palette.PanelOutline.WithAlpha(0.45f), 3f, 4f);
        card.RaycastTarget = true;
        UiKit.Label(row, "Text_When", -400, 0, "2026-06-01 10:00", 30, UiKit.Palette.Ink, TextAlignment.Left).FitWidth = 250f;
        var badge = UiKit.Panel(row, "Image_LevelBadge", -70, 0, 110, 56, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 28f, UiKit.Palette.Ink, 3f);
        badge.RaycastTarget = false;
        UiKit.Label(badge.Transform, "Text_Level", 0, 0, "1-1", 30, Color.White, outline: 3f).FitWidth = 96f;
        UiKit.Picture(row, "Image_Coin", 30, 0, "Icon_Coin", 50, 50);
        UiKit.Label(row, "Text_Coins", 64, 0, "0", 30, SectionInk, TextAlignment.Left).FitWidth = 150f;
        UiKit.ActionButton(row, "Button_Restore", 330, 0, 180, 66, "Saves_Restore", UiKit.Palette.Blue, UiKit.Palette.BlueDark);
        var damaged = UiKit.Term(row, "Text_Damaged", 330, 0, "Saves_Damaged", 28, SavesForm.RefusalColour);
        damaged.Transform.SetActive(false);
        return row;
    }

    private static void Section(Node frame, string name, float y, string term, string icon)
    {
        UiKit.Picture(frame, "Image_" + name, -400, y, icon, 56, 56);
        UiKit.Term(frame, name, -360, y, term, 38, SectionInk, TextAlignment.Left).FitWidth = 700f;
    }

    public const float LoadWidth = 820f, LoadHeight = 900f;

    /// <summary>The confirmation of a load: where the save comes from, three cards (level, coins, diamonds), a note, and Cancel and Load.</summary>
    public static Node BuildLoad()
    {
        var root = UiKit.Popup("LoadSaveForm", LoadWidth, LoadHeight, "Load_Title", out var frame, out var close);
        var form = root.AddComponent<LoadSaveForm>();
        form.CloseButton = close;
        form.SourceText = UiKit.Label(frame, "Text_Source", 0, 300, string.Empty, 36, UiKit.Palette.Ink);
        form.SourceText.FitWidth = LoadWidth - 80f;
        form.LevelText = Card(frame, "Level", 170, "Icon_Upgrade", "Load_Level");
        form.CoinsText = Card(frame, "Coins", 50, "Icon_Coin", "Load_Coins");
        form.DiamondsText = Card(frame, "Diamonds", -70, "Icon_Diamond", "Load_Diamonds");
        var note = UiKit.Term(frame, "Text_Note", 0, -190, "Load_Note", 28, UiKit.Palette.Ink.WithAlpha(0.85f));
        note.MaxWidth = LoadWidth - 100f;
        form.CancelButton = UiKit.ActionButton(frame, "Button_Cancel", -190, -330, 300, 110, "Load_Cancel", UiKit.Palette.Grey, UiKit.Palette.GreyDark);
        form.LoadButton = UiKit.PlainAction(frame, "Button_Load", 190, -330, 300, 110, "Load_Confirm", "Icon_Check");
        return root;
    }

    private static Text Card(Node frame, string name, float y, string icon, string term)
    {
        var card = UiKit.Panel(frame, "Card_" + name, 0, y, 640, 100, RowTop, RowBottom, 26f, UiKit.Palette.PanelOutline.WithAlpha(0.35f), 3f);
        card.RaycastTarget = false;
        UiKit.Picture(card.Transform, "Image_Icon", -260, 0, icon, 70, 70);
        UiKit.Term(card.Transform, "Text_Label", -205, 0, term, 34, UiKit.Palette.Ink, TextAlignment.Left).FitWidth = 220f;
        var value = UiKit.Label(card.Transform, "Text_Value", 290, 0, "0", 40, SectionInk, TextAlignment.Right);
        value.FitWidth = 320f;
        return value;
    }
}
