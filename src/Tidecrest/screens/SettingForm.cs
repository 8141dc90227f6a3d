using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The settings pop-up: music, sound effects and vibration on or off, and the language, chosen from a
/// drop-down of language items, and how numbers read (the compact suffixes, scientific or engineering);
/// it also opens the statistics and the saves (backups, export and import). Every switch is stored the
/// moment it is pressed; a new language or notation shows at once on every text of the game and is kept
/// for the next start.
/// </summary>
public sealed class SettingForm : AnimateCloseFormBase
{
    public const string LanguageItemAsset = "Language_List";
    public const string ListInAnimation = "List_In";

    public Button? CloseButton { get; set; }
    public Button? SoundButton { get; set; }
    public Button? MusicButton { get; set; }
    public Button? VibButton { get; set; }
    public Button? LanguageButton { get; set; }
    /// <summary>Goes on to the next number notation; its text shows an example amount in the notation in force.</summary>
    public Button? NotationButton { get; set; }
    public Text? NotationText { get; set; }
    public Button? StatisticsButton { get; set; }
    /// <summary>Opens the saves: the backups, export and import.</summary>
    public Button? SavesButton { get; set; }
    /// <summary>Opens the card of the keyboard's keys.</summary>
    public Button? KeysButton { get; set; }
    /// <summary>The text on the language button: the name of the language in use.</summary>
    public Text? LanguageText { get; set; }
    public Node? ImgSoundOn { get; set; }
    public Node? ImgSoundOff { get; set; }
    public Node? ImgMusicOn { get; set; }
    public Node? ImgMusicOff { get; set; }
    public Node? ImgVibOn { get; set; }
    public Node? ImgVibOff { get; set; }
    /// <summary>The drop-down of languages, hidden until the language button is pressed.</summary>
    public Node? LanguageList { get; set; }
    /// <summary>Where the language items are put, one under the other.</summary>
    public Node? LanguageListContent { get; set; }
    public Text? TitleText { get; set; }
    public Text? ChangeText { get; set; }
    /// <summary>Design pixels from one language item to the next.</summary>
    public float ItemStep { get; set; } = 92f;

    private readonly Dictionary<string, string> m_Languages = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, string> Languages => m_Languages;

    /// <summary>The language items made since the screen opened (none until the list is first shown).</summary>
    public List<LangItem> LangItems { get; private set; } = new();

    // Items asked for and not yet made; a second press while they load asks for nothing more.
    private bool m_ItemsRequested;
    // Counts the openings, so an item that finishes loading after its screen closed is thrown away.
    private int m_OpenCount;

    public bool ListShown => LanguageList?.ActiveSelf ?? false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        m_OpenCount++;
        m_Languages.Clear();
        foreach (var l in GameLanguages.All) m_Languages[l.Name] = l.Code;
        LangItems = new List<LangItem>();
        m_ItemsRequested = false;
        ShowCurrentLanguage();
        LanguageList?.SetActive(false);

        ShowSwitch(ImgMusicOn, ImgMusicOff, !SoundExtension.IsMuted("Music"));
        ShowSwitch(ImgSoundOn, ImgSoundOff, !SoundExtension.IsMuted("Sound"));
        ShowSwitch(ImgVibOn, ImgVibOff, GameEntry.PersistentData.GetVibrateOn());

        PopupButtons.Wire(CloseButton, AnimateClose);
        PopupButtons.Wire(SoundButton, () => FlipGroup("Sound", ImgSoundOn, ImgSoundOff));
        PopupButtons.Wire(MusicButton, () => FlipGroup("Music", ImgMusicOn, ImgMusicOff));
        PopupButtons.Wire(VibButton, FlipVibration);
        PopupButtons.Wire(LanguageButton, OnLanguageButton);
        PopupButtons.Wire(NotationButton, () => ChooseNotation(NumberDisplay.Next(NumberDisplay.Notation)));
        PopupButtons.Wire(StatisticsButton, OpenStatistics);
        PopupButtons.Wire(SavesButton, () => UIExtension.OpenUIForm(UIFormId.SavesForm));
        PopupButtons.Wire(KeysButton, () => UIExtension.OpenUIForm(UIFormId.KeyHelpForm));
        ShowNotation();

        GameEntry.Event.Subscribe(LangItemEvent.EventId, OnLangItemEvent);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (GameEntry.Event.Check(LangItemEvent.EventId, OnLangItemEvent))
            GameEntry.Event.Unsubscribe(LangItemEvent.EventId, OnLangItemEvent);
        CachedTransform.RewindAllTweens();
        foreach (var item in LangItems) item.Node?.Destroy();
        LangItems = new List<LangItem>();
        m_ItemsRequested = false;
    }

    /// <summary>Esc: an open drop-down folds away first; otherwise the screen closes as its close button would.</summary>
    public override bool OnBackKey()
    {
        if (ListShown)
        {
            SoundExtension.PlaySound(Constant.Sound.ButtonTap);
            LanguageList!.SetActive(false);
            return true;
        }
        return base.OnBackKey();
    }

    /// <summary>Every press: the tap sound, then the action. Old listeners go first.</summary>
    private static void ShowSwitch(Node? on, Node? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    private static void FlipGroup(string group, Node? on, Node? off)
    {
        bool muted = SoundExtension.IsMuted(group);
        SoundExtension.Mute(group, !muted);
        ShowSwitch(on, off, muted);
    }

    private void FlipVibration()
    {
        bool on = !GameEntry.PersistentData.GetVibrateOn();
        GameEntry.PersistentData.SetVibrateOn(on);
        ShowSwitch(ImgVibOn, ImgVibOff, on);
    }

    /// <summary>
    /// Every amount of the game reads in <paramref name="notation"/> from now on, on every screen at
    /// once, and at the next start too.
    /// </summary>
    public void ChooseNotation(NumberNotation notation)
    {
        NumberDisplay.Notation = notation;
        GameEntry.Setting.SetString(Constant.Setting.Notation, notation.ToString());
        GameEntry.Setting.Save();
        AmountText.RefreshAll(GameEntry.Framework.Graph.Root);
        ShowNotation();
    }

    private void ShowNotation()
    {
        if (NotationText != null) NotationText.Value = NumberDisplay.Format(NumberDisplay.Example);
    }

    private static void OpenStatistics()
    {
        if (GameForm.ScreenExists(UIFormId.StatisticsForm)) UIExtension.OpenUIForm(UIFormId.StatisticsForm);
        else Log.Info("The screen '{0}' is not part of the game yet.", UIFormId.StatisticsForm);
    }

    /// <summary>The language button names the language in use (nothing when the game speaks none of the list).</summary>
    private void ShowCurrentLanguage()
    {
        if (LanguageText == null) return;
        string code = GameLanguages.CurrentCode;
        foreach (var (name, c) in m_Languages)
        {
            if (c != code) continue;
            LanguageText.SetTerm(name);
            return;
        }
    }

    private void OnLanguageButton()
    {
        if (LanguageList == null) return;
        // A second press folds the list away again.
        if (ListShown)
        {
            LanguageList.SetActive(false);
            return;
        }
        LanguageList.SetActive(true);
        LanguageList.RewindAllTweens();
        LanguageList.RestartTween(ListInAnimation);
        if (LangItems.Count > 0 || m_ItemsRequested) return;
        m_ItemsRequested = true;
        int index = 0;
        foreach (var (name, code) in m_Languages)
        {
            var request = new ItemRequest(name, code, index++, m_OpenCount);
            GameEntry.Resource.LoadAsset(AssetUtility.GetUIItemAssets(LanguageItemAsset),
                new AssetLoadCallbacks(OnItemLoaded, OnItemFailed), request, Constant.AssetPriority.UIFormAsset, AssetKind.Template);
        }
    }

    private sealed record ItemRequest(string Name, string Code, int Index, int OpenCount);

    private void OnItemLoaded(string assetName, object asset, float duration, object? userData)
    {
        var request = (ItemRequest)userData!;
        if (request.OpenCount != m_OpenCount || !Available || LanguageListContent == null) return;
        Node node;
        try
        {
            node = ((TemplateAsset)asset).Instantiate();
        }
        catch (Exception ex)
        {
            Log.Warning("The language item '{0}' could not be made: {1}", assetName, ex.Message);
            return;
        }
        var item = node.GetComponent<LangItem>();
        if (item == null)
        {
            Log.Warning("The language item '{0}' has no language behaviour.", assetName);
            node.Destroy();
            return;
        }
        node.SetParent(LanguageListContent);
        // Table order, whatever order the loads finish in.
        node.LocalPosition = new System.Numerics.Vector3(0f, -UiKit.Px(request.Index * ItemStep), 0f);
        node.SetActive(true);
        item.SetData(request.Name, request.Code);
        LangItems.Add(item);
    }

    private static void OnItemFailed(string assetName, AssetLoadStatus status, string message, object? userData) =>
        Log.Warning("The language item '{0}' could not be loaded: {1}", assetName, message);

    private void OnLangItemEvent(object? sender, GameEvent e)
    {
        foreach (var item in LangItems) item.Refresh();
        ShowCurrentLanguage();
        if (ListShown) LanguageList!.SetActive(false);
    }
}

/// <summary>
/// One language of the settings drop-down: its label (the language's own name), a check mark on the
/// language in use, and a press that switches to it.
/// </summary>
public sealed class LangItem : Component
{
    public Text? LangText { get; set; }
    public Node? ImgCheck { get; set; }
    public Button? Button { get; set; }

    /// <summary>The language's name and code; empty until set.</summary>
    public (string Name, string Code) Language { get; private set; } = (string.Empty, string.Empty);

    public bool HasLanguage => Language.Code.Length > 0;

    public void SetData(string name, string code)
    {
        Language = (name, code);
        LangText?.SetTerm(name);
        if (Button != null)
        {
            Button.RemoveAllListeners();
            Button.AddListener(() =>
            {
                SoundExtension.PlaySound(Constant.Sound.ButtonTap);
                OnMark();
            });
        }
        Refresh();
    }

    /// <summary>The check mark shows exactly on the language the game speaks now.</summary>
    public void Refresh()
    {
        if (!HasLanguage) return;
        ImgCheck?.SetActive(GameLanguages.CurrentCode == Language.Code);
    }

    /// <summary>Switches the game to this language and keeps it for the next start; the language in use does nothing.</summary>
    public void OnMark()
    {
        if (!HasLanguage || (ImgCheck?.ActiveSelf ?? false)) return;
        if (!GameLanguages.SetCurrentCode(Language.Code))
        {
            Log.Warning("The language code '{0}' is not one the game speaks.", Language.Code);
            return;
        }
        ImgCheck?.SetActive(true);
        GameEntry.Setting.SetString(Constant.Setting.Language, Language.Name);
        GameEntry.Setting.Save();
        GameEntry.Event.Fire(this, GameEntry.Event.Acquire<LangItemEvent>());
    }
}
