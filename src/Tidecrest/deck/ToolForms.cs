/*
 * Builds and runs the pop-ups that end a tool's cool-down, offer a timed boost or give free
 * diamonds. ToolFormTemplates builds each node tree and hands its buttons, texts and images to the
 * form component, whose OnOpen then fills them from the save and the parameters. An
 * advertisement's answer comes in through AdEvent, which checks it, sets Granted and calls the
 * subclass's OnAdPlayed; a payment in diamonds goes through PayDiamonds instead. Both ways test
 * and set Granted, so one opening pays out once. Apart from the diamond count, the forms change no
 * game state themselves: they fire a GameFormEvent and leave the effect to its listeners.
 */
using System.Collections;
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>What every pop-up of the tools and offers shares: buttons that tap first, and one answer at most.</summary>
public abstract class ToolPopupBase : AnimateCloseFormBase, IAdSource
{
    public Button? CloseButton { get; set; }
    public Button? AdButton { get; set; }

    /// <summary>The advertisement this pop-up asks for.</summary>
    protected abstract AdType OwnAdType { get; }

    /// <summary>True once the pop-up has granted what it offers (so a second press or answer does nothing).</summary>
    protected bool Granted { get; set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AnimateOpen();
        // Reset at each opening, because a form object that is opened again would still hold true
        // from its last grant and refuse the new one.
        Granted = false;
        Wire(CloseButton, AnimateClose);
        // Passes this form as the source, so the answer comes back to its own AdEvent, and
        // OwnAdType is what that answer is matched against.
        Wire(AdButton, () => Global.SDK.ShowRewardVideo(this, OwnAdType));
    }

    protected static void Wire(Button? button, Action action) => PopupButtons.Wire(button, action);

    /// <summary>
    /// Takes the advertisement's answer, which may come long after the press. It counts only if the
    /// video was played, is of this pop-up's type, and the form is still open and has not granted
    /// yet. A MoreFish answer that reaches the DoubleBullet pop-up is dropped. An unplayed one
    /// leaves Granted false and the pop-up open, so the player can press again.
    /// </summary>
    public void AdEvent(bool played, AdType adType)
    {
        if (!played || adType != OwnAdType || !Available || Closing || Granted) return;
        // Set before OnAdPlayed, so that anything the grant sets off already finds the offer used
        // up.
        Granted = true;
        OnAdPlayed();
        AnimateClose();
    }

    /// <summary>The advertisement was watched to the end: grant the offer (the pop-up then closes).</summary>
    protected abstract void OnAdPlayed();
}

/// <summary>
/// Ends a tool's cool-down at once, for diamonds or an advertisement. Opened by a cooling tool's button
/// with the tool's number and icon; it counts the cool-down down while open and closes when it ends.
/// </summary>
public sealed class ReduceCDForm : ToolPopupBase
{
    public Image? Icon { get; set; }
    public Image? CdSlider { get; set; }
    public Text? CdText { get; set; }
    public Text? DiamondText { get; set; }
    public Node? DiamondBlock { get; set; }
    public Button? DiamondButton { get; set; }

    /// <summary>The tool's number (1 net, 2 laser, 3 poison).</summary>
    public int Flag { get; private set; }
    /// <summary>
    /// The full length of the tool's cool-down in seconds, taken once at opening; ShowLeft divides
    /// by it and LeftNow subtracts from it.
    /// </summary>
    public int CdTime { get; private set; }
    /// <summary>The price in diamonds.</summary>
    public int Diamonds { get; private set; }

    protected override AdType OwnAdType => AdType.ReduceCD;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var pair = userData as Pair<int, string>;
        // Data of another type, or none, makes the pair null: the form then stands for tool 3, the
        // same tool ToolKinds.ByNumber falls back to, and keeps the icon the template gave it.
        Flag = pair?.First ?? 3;
        if (Icon != null && !string.IsNullOrEmpty(pair?.Second)) Icon.Sprite = pair.Second;
        CdTime = ToolBar.GetToolCDTime(ToolKinds.ByNumber(Flag).Category);
        var save = GameEntry.PersistentData;
        double elapsed = save.SecondsSince(save.GetTimerStart(ToolKinds.ByNumber(Flag).CooldownKey));
        // With a cool-down of 60 s, opening 12 s after its start runs the countdown from 48. At 60
        // s or more no routine starts, so the pop-up shows zero and stays open until the player
        // closes it or takes an offer.
        if (elapsed < CdTime) StartRoutine(ToolCDCo((float)elapsed));
        else ShowLeft(0f);
        Diamonds = ParamHelper.GetInt("Item_CD_Reduce_Diamond");
        if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", Diamonds);
        // Must come after Diamonds is read, since the block compares the player's count with that
        // price.
        UpdateDiamondBlock();
        Wire(DiamondButton, PayDiamonds);
        // Keeps the block right while the pop-up is open, for instance when diamonds are gained
        // elsewhere. OnClose has to take this subscription back.
        GameEntry.Event.Subscribe(ResourceChangedEvent.EventId, OnResourceChanged);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Ends the countdown with the form; otherwise ToolCDCo could go on writing to the texts
        // and call AnimateClose on a form already closed.
        StopAllRoutines();
        // The check covers a close without a live subscription, so that only a handler that is
        // registered gets removed.
        if (GameEntry.Event.Check(ResourceChangedEvent.EventId, OnResourceChanged))
            GameEntry.Event.Unsubscribe(ResourceChangedEvent.EventId, OnResourceChanged);
        base.OnClose(isShutdown, userData);
    }

    /// <summary>
    /// Ignores the event's fields and reads the save again, so a change of coins merely repeats the
    /// same result.
    /// </summary>
    private void OnResourceChanged(object? sender, GameEvent e) => UpdateDiamondBlock();

    /// <summary>
    /// The block shows only below the price: at a price of 20 it covers the button with 19 diamonds
    /// and is gone with exactly 20, the same limit PayDiamonds uses.
    /// </summary>
    private void UpdateDiamondBlock() => DiamondBlock?.SetActive(GameEntry.PersistentData.GetDiamondCount() < Diamonds);

    /// <summary>
    /// Redraws the time left once a frame and closes the pop-up when it reaches zero. The first
    /// value is drawn before the first wait, so the template's placeholder text does not stay up
    /// for a frame.
    /// </summary>
    private IEnumerator ToolCDCo(float elapsed)
    {
        float t = elapsed;
        float left = LeftNow(t);
        ShowLeft(left);
        while (left > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            // Advances even while the tool button's count is the one shown, so that if that count
            // stops, LeftNow can go on from an up-to-date time.
            t += GameEntry.Framework.DeltaTime;
            left = LeftNow(t);
            ShowLeft(left);
        }
        AnimateClose();
    }

    /// <summary>
    /// Seconds left: the tool button's own count while it runs, so the pop-up and the button below it
    /// never show different times; else the count from the stored start.
    /// </summary>
    private float LeftNow(float elapsed)
    {
        var tool = PopupButtons.MainScreen()?.ToolByNumber(Flag);
        return tool?.Co != null ? tool.Left : CdTime - elapsed;
    }

    private void ShowLeft(float left)
    {
        left = Math.Max(0f, left);
        // A cool-down of zero gives an empty bar instead of a division by zero. Otherwise 15 s
        // left of 60 fills a quarter, and the clamp keeps the bar full if the count is above
        // CdTime.
        if (CdSlider != null) CdSlider.FillAmount = CdTime > 0 ? Math.Clamp(left / CdTime, 0f, 1f) : 0f;
        if (CdText != null) CdText.Value = Global.Countdown(left);
    }

    /// <summary>
    /// Pays the price and ends the cool-down. Too few diamonds only brings up a tip: Granted stays
    /// false and the pop-up stays open, so the advertisement can still be used.
    /// </summary>
    private void PayDiamonds()
    {
        if (Granted || Closing) return;
        var save = GameEntry.PersistentData;
        int have = save.GetDiamondCount();
        if (have < Diamonds)
        {
            UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_NotEnoughDiamonds");
            return;
        }
        // Set before the payment, so a second press is refused and an advertisement answered later
        // is dropped by AdEvent. With 50 diamonds and a price of 20, 30 are left however often the
        // button is pressed.
        Granted = true;
        save.SetDiamondCount(have - Diamonds);
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.ReduceCD, Flag);
        AnimateClose();
    }

    /// <summary>
    /// Sends the same event as a payment, with the tool's number as extra data, but takes no
    /// diamonds; AdEvent closes the pop-up afterwards.
    /// </summary>
    protected override void OnAdPlayed() => GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.ReduceCD, Flag);
}

/// <summary>A timed boost offered for an advertisement: it says how long it lasts and starts it when the video has played.</summary>
public abstract class BoostOfferForm : ToolPopupBase
{
    public Text? DurationText { get; set; }

    /// <summary>
    /// The parameter that holds the boost's length in seconds. ToolsDump names the same keys for
    /// its remaining times, so a renamed key has to change in both places.
    /// </summary>
    protected abstract string LengthParam { get; }
    protected abstract GameFormEvent.GameFormEventType GrantEvent { get; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (DurationText != null) DurationText.Value = Global.FormatSeconds(ParamHelper.GetInt(LengthParam));
    }

    protected override void OnAdPlayed() => GameFormEvent.Fire(this, GrantEvent);
}

public sealed class DoubleBulletForm : BoostOfferForm
{
    protected override AdType OwnAdType => AdType.DoubleBullet;
    protected override string LengthParam => "DoubleBullet_Duration";
    protected override GameFormEvent.GameFormEventType GrantEvent => GameFormEvent.GameFormEventType.DoubleBullet;
}

public sealed class DoubleEarningForm : BoostOfferForm
{
    protected override AdType OwnAdType => AdType.DoubleEarning;
    /// <summary>
    /// The key says Income where the advertisement type and the event say Earning; it must stay as
    /// the parameters spell it.
    /// </summary>
    protected override string LengthParam => "DoubleIncome_Duration";
    protected override GameFormEvent.GameFormEventType GrantEvent => GameFormEvent.GameFormEventType.DoubleEarning;
}

public sealed class MoreFishForm : BoostOfferForm
{
    protected override AdType OwnAdType => AdType.MoreFish;
    protected override string LengthParam => "DoubleFish_Duration";
    protected override GameFormEvent.GameFormEventType GrantEvent => GameFormEvent.GameFormEventType.MoreFish;
}

/// <summary>Free diamonds for an advertisement; the main screen then hides the offer for its cool-down.</summary>
public sealed class DiamondExchangeForm : ToolPopupBase
{
    public Text? DiamondText { get; set; }
    public int DiamondCnt { get; private set; }

    protected override AdType OwnAdType => AdType.DiamondBonus;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A negative quantity becomes zero, so the offer can never take diamonds away. The amount
        // is fixed at opening, so the text and the later grant agree.
        DiamondCnt = Math.Max(0, ParamHelper.GetInt("DiamondExchange_Qty"));
        if (DiamondText != null) DiamondText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", DiamondCnt);
    }

    protected override void OnAdPlayed()
    {
        // The event is only queued here, so the new count is already in the save when listeners
        // get it.
        GameFormEvent.Fire(this, GameFormEvent.GameFormEventType.DiamondBonus);
        var save = GameEntry.PersistentData;
        // A negative stored count is treated as zero: -5 with a bonus of 20 gives 20, not 15.
        save.SetDiamondCount(Math.Max(0, save.GetDiamondCount()) + DiamondCnt);
    }
}

/// <summary>The templates of the tools' and offers' pop-ups, in the look of every pop-up of the game.</summary>
public static class ToolFormTemplates
{
    /// <summary>
    /// Ties each pop-up's asset name to the method that builds it. The names are not uniform:
    /// DoubleBullet and DiamondExchange have no Form ending, unlike their classes, so they cannot
    /// be derived from the type.
    /// </summary>
    public static void RegisterAll(Tidecrest.Framework.Resources.TemplateRegistry templates)
    {
        templates.Register(AssetUtility.GetUIFormAsset("ReduceCDForm"), ReduceCD);
        templates.Register(AssetUtility.GetUIFormAsset("DoubleBullet"), () => Boost<DoubleBulletForm>("DoubleBullet", "Icon_DoubleBullet", "Tools_DoubleBullet"));
        templates.Register(AssetUtility.GetUIFormAsset("DoubleEarningForm"), () => Boost<DoubleEarningForm>("DoubleEarningForm", "Icon_DoubleEarning", "Tools_DoubleEarning"));
        templates.Register(AssetUtility.GetUIFormAsset("MoreFishForm"), () => Boost<MoreFishForm>("MoreFishForm", "Icon_MoreFish", "Tools_MoreFish"));
        templates.Register(AssetUtility.GetUIFormAsset("DiamondExchange"), DiamondExchange);
    }

    public static Node ReduceCD()
    {
        var root = UiKit.Popup("ReduceCDForm", 800, 700, "Tools_ReduceCD_Title", out var frame, out var close);
        var form = root.AddComponent<ReduceCDForm>();
        var well = UiKit.Panel(frame, "Image_IconBG", 0, 140, 190, 190, UiKit.Palette.DeepSea, Color.Hex("#06304A"), 95f, UiKit.Palette.Ink, 4f, 6f);
        well.RaycastTarget = false;
        form.Icon = UiKit.Picture(well.Transform, "Image_Icon", 0, 0, "Icon_ElecNet", 140, 140);
        var desc = UiKit.Term(frame, "Text_Desc", 0, 10, "Tools_ReduceCD_Desc", 32, UiKit.Palette.Ink);
        desc.MaxWidth = 680f;
        var back = UiKit.Panel(frame, "Image_SliderBG", 0, -70, 560, 44, Color.Hex("#0B2236").WithAlpha(0.85f), null, 22f, UiKit.Palette.Ink, 3f);
        back.RaycastTarget = false;
        var fill = UiKit.Panel(back.Transform, "CdSlider", 0, 0, 544, 30, Color.Hex("#7FD8FF"), Color.Hex("#2A8FD0"), 15f);
        // Lets ShowLeft shorten the bar through FillAmount without resizing the panel.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        form.CdSlider = fill;
        form.CdText = UiKit.Label(back.Transform, "CdText", 0, 0, "0:00", 32, Color.White, outline: 4f);

        var pay = UiKit.PriceButton(frame, "DiamondButton", -185, -220, 320, 116, "Icon_Diamond", UiKit.Palette.Blue, UiKit.Palette.BlueDark, out var price);
        form.DiamondText = price;
        var block = UiKit.Cover(pay.Transform, 320, 116, 58f, "DiamondBlock");
        // Hidden until OnOpen compares the player's diamonds with the price.
        block.SetActive(false);
        form.DiamondBlock = block;
        form.DiamondButton = pay;
        form.AdButton = UiKit.WatchAction(frame, "Button_Ad", 185, -220, 320, 116, "Tools_Watch");
        form.CloseButton = close;
        return root;
    }

    /// <summary>
    /// Builds the one layout the three boosts share; only the form type, the icon and the texts
    /// differ. The prefix makes the text keys, so Tools_MoreFish gives Tools_MoreFish_Title and
    /// Tools_MoreFish_Desc, and both must exist for a new boost.
    /// </summary>
    private static Node Boost<T>(string name, string icon, string termPrefix) where T : BoostOfferForm, new()
    {
        var root = UiKit.Popup(name, 800, 720, termPrefix + "_Title", out var frame, out var close);
        var form = root.AddComponent<T>();
        var well = UiKit.Panel(frame, "Image_IconBG", 0, 150, 200, 200, UiKit.Palette.DeepSea, Color.Hex("#06304A"), 60f, UiKit.Palette.Ink, 4f, 6f);
        well.RaycastTarget = false;
        UiKit.Picture(well.Transform, "Image_Icon", 0, 0, icon, 160, 160);
        var desc = UiKit.Term(frame, "Text_Desc", 0, 0, termPrefix + "_Desc", 34, UiKit.Palette.Ink);
        desc.MaxWidth = 680f;
        var clock = UiKit.Panel(frame, "Image_Duration", 0, -100, 300, 76, UiKit.Palette.Gold, UiKit.Palette.GoldDark, 38f, UiKit.Palette.Ink, 3f);
        clock.RaycastTarget = false;
        form.DurationText = UiKit.Label(clock.Transform, "DurationText", 0, 0, "00:00", 44, Color.White, outline: 4f);
        form.AdButton = UiKit.WatchAction(frame, "Button_Ad", 0, -240, 380, 116, "Tools_Watch");
        form.CloseButton = close;
        return root;
    }

    public static Node DiamondExchange()
    {
        var root = UiKit.Popup("DiamondExchange", 800, 700, "Tools_DiamondBonus_Title", out var frame, out var close);
        var form = root.AddComponent<DiamondExchangeForm>();
        var well = UiKit.Panel(frame, "Image_IconBG", 0, 140, 200, 200, UiKit.Palette.DeepSea, Color.Hex("#06304A"), 60f, UiKit.Palette.Ink, 4f, 6f);
        well.RaycastTarget = false;
        UiKit.Picture(well.Transform, "Image_Icon", 0, 0, "Icon_DiamondBonus", 160, 160);
        var desc = UiKit.Term(frame, "Text_Desc", 0, -10, "Tools_DiamondBonus_Desc", 34, UiKit.Palette.Ink);
        desc.MaxWidth = 680f;
        UiKit.Picture(frame, "Image_Diamond", -60, -100, "Icon_Diamond", 76, 76);
        // The +0 is a placeholder that OnOpen replaces with the real quantity.
        form.DiamondText = UiKit.Label(frame, "DiamondText", -10, -100, "+0", 56, Color.Hex("#7FF3FF"), TextAlignment.Left, 5f, UiKit.Palette.Ink);
        form.AdButton = UiKit.WatchAction(frame, "Button_Ad", 0, -230, 380, 116, "Tools_Watch");
        form.CloseButton = close;
        return root;
    }
}
