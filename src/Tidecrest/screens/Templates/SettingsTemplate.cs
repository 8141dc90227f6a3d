using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The settings pop-up's node tree: three rows with a switch each (music, sound, vibration), the
/// language row, whose button opens a drop-down of language items ("Language_List"), the row of the
/// number notation, the buttons that open the statistics and the saves, and the one that opens the keys' card.
/// </summary>
public static class SettingsTemplate
{
    public const float Width = 820f, Height = 1180f;
    /// <summary>Design-pixel height of the rows (frame coordinates) from the top.</summary>
    public const float MusicY = 415f, SoundY = 275f, VibY = 135f, LanguageY = -5f, NotationY = -145f, StatisticsY = -300f, KeysY = -440f;
    /// <summary>Design-pixel centre of the language button and its drop-down on the frame.</summary>
    public const float LanguageX = 190f;
    public const float ItemWidth = 300f, ItemHeight = 86f, ItemStep = 92f;

    private static readonly Color RowTop = Color.Hex("#F7E7CB");
    private static readonly Color RowBottom = Color.Hex("#EED6AF");
    private static readonly Color OnTop = Color.Hex("#5FDC8C"), OnBottom = Color.Hex("#1E9A52");
    private static readonly Color OffTop = Color.Hex("#A9B4C2"), OffBottom = Color.Hex("#6E7B8C");

    public static Node Build()
    {
        var root = UiKit.Popup("SettingForm", Width, Height, "Settings_Title", out var frame, out var close);
        var form = root.AddComponent<SettingForm>();
        form.TitleText = frame.Find("Image_Title/Text_Title")?.GetComponent<Text>();
        form.CloseButton = close;

        (form.MusicButton, form.ImgMusicOn, form.ImgMusicOff) = SwitchRow(frame, "Music", MusicY, "Icon_Music", "Settings_Music");
        (form.SoundButton, form.ImgSoundOn, form.ImgSoundOff) = SwitchRow(frame, "Sound", SoundY, "Icon_Sound", "Settings_Sound");
        (form.VibButton, form.ImgVibOn, form.ImgVibOff) = SwitchRow(frame, "Vib", VibY, "Icon_Vibrate", "Settings_Vibration");

        var row = Row(frame, "Panel_Language", LanguageY, "Icon_Language");
        form.ChangeText = UiKit.Term(row, "Text_Change", -225, 0, "Settings_Language", 42, UiKit.Palette.Ink, TextAlignment.Left);
        var language = UiKit.Button(row, "Button_Language", LanguageX, 0, ItemWidth, 92, UiKit.Palette.Sea, UiKit.Palette.DeepSea, 46f);
        form.LanguageButton = language;
        form.LanguageText = UiKit.Label(language.Transform, "Text_Language", -20, 0, "English", 38, Color.White, outline: 4f);
        Chevron(language.Transform, 114, -4);

        var numbers = Row(frame, "Panel_Notation", NotationY, "Icon_Numbers");
        UiKit.Term(numbers, "Text_Notation", -225, 0, "Settings_Numbers", 42, UiKit.Palette.Ink, TextAlignment.Left);
        form.NotationButton = UiKit.Button(numbers, "Button_Notation", LanguageX, 0, ItemWidth, 92, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 46f);
        // The example amount in the notation in force; each press goes on to the next notation.
        form.NotationText = UiKit.Label(form.NotationButton.Transform, "Text_NotationExample", 0, 0, "", 40, Color.White, outline: 4f);
        form.NotationText.FitWidth = ItemWidth - 40f;
        form.StatisticsButton = UiKit.PlainAction(frame, "Button_Statistics", -185, StatisticsY, 340, 116, "Settings_Statistics", "Icon_Stats");
        form.SavesButton = UiKit.PlainAction(frame, "Button_Saves", 185, StatisticsY, 340, 116, "Settings_Saves", "Icon_Saves");
        form.KeysButton = UiKit.PlainAction(frame, "Button_Keys", 0, KeysY, 340, 116, "Settings_Keys", "Icon_Keys");

        // The drop-down hangs under the language button, over everything else (past the frame's edge too).
        var list = UiKit.Node(frame, "LanguageList", LanguageX, LanguageY - 50f);
        list.AddComponent<CanvasGroup>();
        float listHeight = 3 * ItemStep + 18f;
        var back = UiKit.Panel(list, "Image_ListBG", 0, -listHeight / 2f, ItemWidth + 22f, listHeight, Color.White, Color.Hex("#EAF4FB"), 30f, UiKit.Palette.Ink, 4f, 10f);
        back.RaycastTarget = true; // a press between the items does not fall through to the rows
        form.LanguageListContent = UiKit.Node(list, "Content", 0, -9f - ItemStep / 2f);
        form.ItemStep = ItemStep;
        list.AddComponent<TweenAnimator>().Add(SettingForm.ListInAnimation)
            .Fade(1f, 0.14f, from: 0f)
            .Scale(1f, 0.22f, from: 0.9f, ease: Ease.OutBack);
        list.SetActive(false);
        form.LanguageList = list;
        return root;
    }

    /// <summary>One language of the drop-down: a light bar with the language's own name and a check mark.</summary>
    public static Node BuildLanguageItem()
    {
        var root = new Node(SettingForm.LanguageItemAsset);
        var button = UiKit.Button(root, "Button_Item", 0, 0, ItemWidth, ItemHeight, Color.Hex("#FFFFFF"), Color.Hex("#DDEAF4"), 28f);
        var item = root.AddComponent<LangItem>();
        item.Button = button;
        item.LangText = UiKit.Label(button.Transform, "Text_Lang", -24, 0, "", 38, UiKit.Palette.Ink);
        var check = UiKit.Picture(button.Transform, "Image_Check", 110, 0, "Icon_Check", 54, 54);
        check.Transform.SetActive(false);
        item.ImgCheck = check.Transform;
        return root;
    }

    private static Node Row(Node frame, string name, float y, string icon)
    {
        var band = UiKit.Panel(frame, name, 0, y, 720, 124, RowTop, RowBottom, 32f, UiKit.Palette.PanelOutline.WithAlpha(0.35f), 3f);
        band.RaycastTarget = false;
        UiKit.Picture(band.Transform, "Image_Icon", -292, 0, icon, 88, 88);
        return band.Transform;
    }

    /// <summary>A row with a label and an on/off switch; the switch shows its "on" or its "off" picture.</summary>
    private static (Button Button, Node On, Node Off) SwitchRow(Node frame, string key, float y, string icon, string term)
    {
        var row = Row(frame, "Panel_" + key, y, icon);
        UiKit.Term(row, "Text_" + key, -225, 0, term, 42, UiKit.Palette.Ink, TextAlignment.Left);
        var button = UiKit.Button(row, "Button_" + key, 230, 0, 188, 84, OffTop, OffBottom, 42f);
        var on = SwitchFace(button.Transform, "Image_" + key + "On", OnTop, OnBottom, knobX: 52f, "Settings_On", labelX: -32f);
        var off = SwitchFace(button.Transform, "Image_" + key + "Off", OffTop, OffBottom, knobX: -52f, "Settings_Off", labelX: 30f);
        return (button, on, off);
    }

    private static Node SwitchFace(Node parent, string name, Color top, Color bottom, float knobX, string term, float labelX)
    {
        var face = UiKit.Panel(parent, name, 0, 0, 176, 74, top, bottom, 37f);
        face.RaycastTarget = false;
        var knob = UiKit.Panel(face.Transform, "Image_Knob", knobX, 0, 62, 62, Color.White, Color.Hex("#E3E9F0"), 31f, UiKit.Palette.Ink.WithAlpha(0.5f), 2f, 4f);
        knob.RaycastTarget = false;
        UiKit.Term(face.Transform, "Text_State", labelX, 0, term, 28, Color.White, outline: 3f);
        return face.Transform;
    }

    /// <summary>A small downward chevron: two rounded bars meeting at a point.</summary>
    private static void Chevron(Node parent, float x, float y)
    {
        var c = UiKit.Node(parent, "Image_Arrow", x, y);
        var left = UiKit.Panel(c, "Bar_Left", -9, 0, 28, 9, Color.White, null, 4.5f);
        left.Transform.LocalRotation = -45f;
        left.RaycastTarget = false;
        var right = UiKit.Panel(c, "Bar_Right", 9, 0, 28, 9, Color.White, null, 4.5f);
        right.Transform.LocalRotation = 45f;
        right.RaycastTarget = false;
    }
}
