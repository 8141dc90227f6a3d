using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The help card of the keyboard (F1 or "?"): every key of the main screen with what it does, then the
/// keys that work on every screen. It closes by its close button, its "got it" button, Esc, or F1 again.
/// </summary>
public sealed class KeyHelpForm : AnimateCloseFormBase
{
    public Button? CloseButton { get; set; }
    public Button? OkButton { get; set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(OkButton, AnimateClose);
    }
}

/// <summary>
/// The help card's node tree: a pop-up of the kit, the main screen's keys in two columns (a cap and what
/// it does on each row, with a row kept free for keys to come), then one row for each key of every screen,
/// and the "got it" button.
/// </summary>
public static class KeyHelpTemplate
{
    public const float Width = 940f, Height = 1420f;
    public const float RowStep = 70f, RowHeight = 60f, ColumnWidth = 420f, CapHeight = 52f;
    public const float MainHeadingY = 560f, FirstMainRowY = 490f;
    public const string RowPrefix = "Row_";

    private static readonly Color RowTop = Color.Hex("#F7E7CB"), RowBottom = Color.Hex("#EED6AF");

    public static Node Build()
    {
        var root = UiKit.Popup("KeyHelpForm", Width, Height, "Keys_Title", out var frame, out var close);
        var form = root.AddComponent<KeyHelpForm>();
        form.CloseButton = close;

        Heading(frame, "Text_MainHeading", MainHeadingY, "Keys_OnMain");
        var main = KeyTable.CardRows.ToList();
        int perColumn = (main.Count + 1) / 2;
        for (int i = 0; i < main.Count; i++)
        {
            float x = i < perColumn ? -ColumnWidth / 2f - 10f : ColumnWidth / 2f + 10f;
            float y = FirstMainRowY - (i % perColumn) * RowStep;
            Row(frame, RowPrefix + KeyNames.Name(main[i].Key), x, y, ColumnWidth, new[] { KeyTable.CapLabel(main[i].Key) }, main[i].Term);
        }

        float anywhereHeading = FirstMainRowY - perColumn * RowStep - 10f;
        Heading(frame, "Text_AnywhereHeading", anywhereHeading, "Keys_Anywhere");
        float wide = 2f * ColumnWidth + 20f;
        for (int i = 0; i < KeyTable.Anywhere.Count; i++)
        {
            var hint = KeyTable.Anywhere[i];
            Row(frame, RowPrefix + hint.Term, 0, anywhereHeading - 70f - i * RowStep, wide, hint.Caps, hint.Term);
        }

        form.OkButton = UiKit.PlainAction(frame, "Button_Ok", 0, -Height / 2f + 90f, 360, 104, "Keys_Ok");
        return root;
    }

    private static void Heading(Node frame, string name, float y, string term)
    {
        var text = UiKit.Term(frame, name, -Width / 2f + 50f, y, term, 34, UiKit.Palette.DeepSea, TextAlignment.Left);
        text.FitWidth = Width - 100f;
    }

    /// <summary>A light band with the caps at its left and what they do beside them.</summary>
    private static void Row(Node frame, string name, float x, float y, float width, string[] caps, string term)
    {
        var band = UiKit.Panel(frame, name, x, y, width, RowHeight, RowTop, RowBottom, 22f, UiKit.Palette.PanelOutline.WithAlpha(0.3f), 2f);
        band.RaycastTarget = false;
        float left = -width / 2f + 14f;
        for (int i = 0; i < caps.Length; i++)
        {
            float w = KeyCapArt.Width(caps[i], CapHeight);
            KeyCapArt.Build(band.Transform, "Cap_" + i, left + w / 2f, 2f, caps[i], CapHeight);
            left += w + 8f;
        }
        left = MathF.Max(left, -width / 2f + 14f + 80f) + 8f;
        var text = UiKit.Term(band.Transform, "Text_Does", left, 0, term, 30, UiKit.Palette.Ink, TextAlignment.Left);
        text.FitWidth = width / 2f - 16f - left;
    }
}
