/*
 * Gives the main screen one flat set of names, while the controls, state and logic behind them
 * stay in Board, Guide, AutoMerge, ToolBar, BoostBar and LevelPanel. The layout assigns controls
 * through the setters, which pass them straight to the owning part, and other code reads them back
 * through the getters. No field is kept here, so a part has to exist before its instance members
 * are touched, layout assignment included. Static members go to a type instead of a part and can
 * be called without a screen. Deck and TopCannonLevel go to GameEntry, and the two guide getters
 * choose between a template rectangle and a slot of the board.
 */
using System.Collections;
using System.Numerics;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

// The main screen's names as the rest of the game and the screen's layout use them, each answered by the
// part that keeps it.
public sealed partial class GameForm
{
    // ---- the deck (DeckBoard) ----
    public static Vector3 OffsetNotFire => DeckBoard.OffsetNotFire;
    public static Vector3 OffsetInFire => DeckBoard.OffsetInFire;
    public Node[] SlotList { get => Board.SlotList; set => Board.SlotList = value; }
    /// <summary>
    /// Unlike the plain nodes of SlotList, these are CannonSlot objects, so a caller can reach the
    /// cannon through Cannon, which is null on an empty slot. Arming the laser walks this list to
    /// reset the angles.
    /// </summary>
    public CannonSlot[] FireSlotList { get => Board.FireSlotList; set => Board.FireSlotList = value; }
    public Button? BuyButton { get => Board.BuyButton; set => Board.BuyButton = value; }
    public Text? CostText { get => Board.CostText; set => Board.CostText = value; }
    public Node? BuyBlock { get => Board.BuyBlock; set => Board.BuyBlock = value; }
    public SpriteRenderer? CannonImage { get => Board.CannonImage; set => Board.CannonImage = value; }
    public Image? CannonBaseImage { get => Board.CannonBaseImage; set => Board.CannonBaseImage = value; }
    public Node? LowerCostEffect { get => Board.LowerCostEffect; set => Board.LowerCostEffect = value; }
    public Text? LowerCostText { get => Board.LowerCostText; set => Board.LowerCostText = value; }
    public Button? SaleButton { get => Board.SaleButton; set => Board.SaleButton = value; }
    public Node? SaleTipPanel { get => Board.SaleTipPanel; set => Board.SaleTipPanel = value; }
    public Node? SaleEffect { get => Board.SaleEffect; set => Board.SaleEffect = value; }
    public Text? SaleEffectText { get => Board.SaleEffectText; set => Board.SaleEffectText = value; }
    public Func<Node> WidgetTemplate { get => Board.WidgetTemplate; set => Board.WidgetTemplate = value; }
    public Node? TagTip { get => Board.TagTip; set => Board.TagTip = value; }
    /// <summary>
    /// Read from GameEntry on each access, not from Board, so the deck does not depend on the board
    /// part being there.
    /// </summary>
    public CannonDeck Deck => GameEntry.Deck;
    public Dictionary<int, Node> Batteries => Board.Batteries;
    /// <summary>
    /// A BigInteger, so a growing price cannot overflow; convert it to a smaller type only after a
    /// range check.
    /// </summary>
    public BigInteger CannonCost => Board.CannonCost;
    public List<int> UnlockLevelList => Board.UnlockLevelList;
    public Node? PSparkling => Board.PSparkling;
    public IReadOnlyDictionary<Node, DropKind> LitTargets => Board.LitTargets;
    /// <summary>
    /// A const can only forward to another const, so this and the next line stop compiling if the
    /// board's terms become static fields or properties.
    /// </summary>
    public const string LowerCostTipTerm = DeckBoard.LowerCostTipTerm;
    public const string HigherPriceTipTerm = DeckBoard.HigherPriceTipTerm;
    /// <summary>The largest id of the cannon table: no cannon is made above it.</summary>
    public static int TopCannonLevel() => GameEntry.Deck.TopLevel();
    public int EmptySlotIndex() => Board.EmptySlotIndex();
    public void SetupBatteries() => Board.SetupBatteries();
    public void AddBatteryAtSlot(int index, int level) => Board.AddBatteryAtSlot(index, level);
    public void UpdateBuyButton() => Board.UpdateBuyButton();
    public void UpdateSaleEffect() => Board.UpdateSaleEffect();
    public void ShowCompoundSpaklingEffect(Vector3 pos) => Board.ShowCompoundSpaklingEffect(pos);
    public void ManualFire(Vector3 target) => Board.ManualFire(target);
    public void ResetManulFire() => Board.ResetManulFire();
    public void LaserFire(Vector3 target) => Board.LaserFire(target);
    public List<CannonUIItem> AllCannons() => Board.AllCannons();
    public static IEnumerable<int> ReachedEntries(string parameter, int levelId) => DeckBoard.ReachedEntries(parameter, levelId);

    // ---- the tutorial's hooks ----
    public Node? GuideCompoundObject { get => Guide.GuideCompoundObject; set => Guide.GuideCompoundObject = value; }
    public Node? GuidePutFireObject { get => Guide.GuidePutFireObject; set => Guide.GuidePutFireObject = value; }
    public int buyCnt { get => Guide.buyCnt; set => Guide.buyCnt = value; }
    public Node? GetBuyButton() => Board.GetBuyButton();
    /// <summary>
    /// The template's rectangle wins; without one the tutorial falls back to the node the board
    /// gives for slot 1. That can be null too, so the caller has to cope with having nothing to
    /// point at. The next method follows the same pattern with the fire slots.
    /// </summary>
    public Node? GetCompoundGuideObject() => GuideCompoundObject ?? Board.CannonSlotNode(1);
    public Node? GetPutFireGuideObject() => GuidePutFireObject ?? Board.FireSlotNode(1);
    public bool CannonInFirstSlot() => Board.CannonInFirstSlot();
    /// <summary>
    /// Asks the tutorial to point at the electric net only while its current step is UseTool; at
    /// other steps the call changes nothing, so it can be repeated. It also runs 0.2 seconds after
    /// the net's button is shown.
    /// </summary>
    public void CheckToolGuide() => Guide.CheckToolGuide();

    // ---- automatic merge ----
    public Button? AutoMergeButton { get => AutoMerge.AutoMergeButton; set => AutoMerge.AutoMergeButton = value; }
    public Node? ImageAuto { get => AutoMerge.ImageAuto; set => AutoMerge.ImageAuto = value; }
    public Image? AutoComSlider { get => AutoMerge.AutoComSlider; set => AutoMerge.AutoComSlider = value; }
    public Text? AutoComTickText { get => AutoMerge.AutoComTickText; set => AutoMerge.AutoComTickText = value; }
    public Node? AutoTimerPanel { get => AutoMerge.AutoTimerPanel; set => AutoMerge.AutoTimerPanel = value; }
    public Node? AutoCaption { get => AutoMerge.AutoCaption; set => AutoMerge.AutoCaption = value; }
    public bool InCompound { get => AutoMerge.InCompound; set => AutoMerge.InCompound = value; }
    public Button? AutoCompoundButton => AutoMerge.AutoCompoundButton;
    public int AutoCd => AutoMerge.AutoCd;
    public float? AutoTime => AutoMerge.AutoTime;
    /// <summary>
    /// In a static member AutoMerge can only mean the type, while in the instance members around it
    /// the same name reaches the screen's own part. Making this an instance method would change
    /// which of the two is needed.
    /// </summary>
    public static int AutoMergeSecondsLeft() => AutoMerge.AutoMergeSecondsLeft();
    /// <summary>
    /// Calling this only hands back an enumerator; the merge advances as a routine runner steps it,
    /// so the result has to be passed to StartRoutine. The same goes for the other methods here
    /// that return IEnumerator.
    /// </summary>
    public IEnumerator AutoCompoundCo(float t0) => AutoMerge.AutoCompoundCo(t0);
    public IEnumerator CompoundCannonCo(Node go1, Node go2, float duration) => AutoMerge.CompoundCannonCo(go1, go2, duration);
    /// <summary>
    /// The result is a nullable tuple, so test it for null before reading Go1 and Go2.
    /// </summary>
    public (Node Go1, Node Go2)? LowestPair(int top) => AutoMerge.LowestPair(top);

    // ---- tools ----
    public Button? ElecToolButton { get => ToolBar.Of(ToolKinds.ElectricNet).Button; set => ToolBar.Of(ToolKinds.ElectricNet).Button = value; }
    /// <summary>
    /// Each control setter of this section writes into the state of one tool, looked up by kind, so
    /// the shared tool methods need only that state and not a property name per tool.
    /// </summary>
    public Image? ElecToolImage { get => ToolBar.Of(ToolKinds.ElectricNet).Icon; set => ToolBar.Of(ToolKinds.ElectricNet).Icon = value; }
    public Node? ElecCircle { get => ToolBar.Of(ToolKinds.ElectricNet).Circle; set => ToolBar.Of(ToolKinds.ElectricNet).Circle = value; }
    public Text? ElecCdText { get => ToolBar.Of(ToolKinds.ElectricNet).CdText; set => ToolBar.Of(ToolKinds.ElectricNet).CdText = value; }
    /// <summary>
    /// More than decoration: a tool counts as ready when its button is active and this cover is
    /// hidden. Hiding it by hand during a cool-down would let a click arm the tool, and a missing
    /// cover reads as not cooling.
    /// </summary>
    public Node? EleCdBlock { get => ToolBar.Of(ToolKinds.ElectricNet).CdBlock; set => ToolBar.Of(ToolKinds.ElectricNet).CdBlock = value; }
    public Button? LaserToolButton { get => ToolBar.Of(ToolKinds.Laser).Button; set => ToolBar.Of(ToolKinds.Laser).Button = value; }
    public Image? LaserToolImage { get => ToolBar.Of(ToolKinds.Laser).Icon; set => ToolBar.Of(ToolKinds.Laser).Icon = value; }
    public Node? LaserCircle { get => ToolBar.Of(ToolKinds.Laser).Circle; set => ToolBar.Of(ToolKinds.Laser).Circle = value; }
    public Text? LaserCDText { get => ToolBar.Of(ToolKinds.Laser).CdText; set => ToolBar.Of(ToolKinds.Laser).CdText = value; }
    public Node? LaserCDBlock { get => ToolBar.Of(ToolKinds.Laser).CdBlock; set => ToolBar.Of(ToolKinds.Laser).CdBlock = value; }
    /// <summary>
    /// The Weak names all stand for the Poison kind, whose upgrade category is PolluteWeak.
    /// </summary>
    public Button? WeakToolButton { get => ToolBar.Of(ToolKinds.Poison).Button; set => ToolBar.Of(ToolKinds.Poison).Button = value; }
    public Image? WeakToolImage { get => ToolBar.Of(ToolKinds.Poison).Icon; set => ToolBar.Of(ToolKinds.Poison).Icon = value; }
    public Node? WeakCircle { get => ToolBar.Of(ToolKinds.Poison).Circle; set => ToolBar.Of(ToolKinds.Poison).Circle = value; }
    public Text? WeakCDText { get => ToolBar.Of(ToolKinds.Poison).CdText; set => ToolBar.Of(ToolKinds.Poison).CdText = value; }
    public Node? WeakCDBlock { get => ToolBar.Of(ToolKinds.Poison).CdBlock; set => ToolBar.Of(ToolKinds.Poison).CdBlock = value; }
    /// <summary>
    /// One ring serves all three tools. It is tinted for the armed tool at the moment it appears,
    /// and is shown only while the pointer is inside the picture and not over a control.
    /// </summary>
    public Node? TargetRing { get => ToolBar.TargetRing; set => ToolBar.TargetRing = value; }
    public IReadOnlyList<ToolBar.ToolState> Tools => ToolBar.Tools;
    public ToolBar.ToolState ElecTool => ToolBar.Of(ToolKinds.ElectricNet);
    public ToolBar.ToolState LaserTool => ToolBar.Of(ToolKinds.Laser);
    public ToolBar.ToolState WeakTool => ToolBar.Of(ToolKinds.Poison);
    /// <summary>
    /// 1 is the electric net and 2 the laser; any other number gives the poison instead of failing,
    /// so a wrong number goes unnoticed.
    /// </summary>
    public ToolBar.ToolState ToolByNumber(int number) => ToolBar.ByNumber(number);
    /// <summary>
    /// The full cool-down length in seconds, not the time still to wait, which is the tool state's
    /// Left. It is 0 until the tool has been shown once with a level in force.
    /// </summary>
    public int ElecCD => ElecTool.Cd;
    public int LaserCD => LaserTool.Cd;
    public int WeakCD => WeakTool.Cd;
    /// <summary>
    /// Null when no cool-down is running, as the routine clears it at its end. A new cool-down
    /// stops the old routine first, so two never count on the same text.
    /// </summary>
    public Routine? ElecCDCo => ElecTool.Co;
    public Routine? LaserCDCo => LaserTool.Co;
    public Routine? WeakCDCo => WeakTool.Co;
    /// <summary>
    /// Takes the second ';' field of the upgrade row's effect at the stored level: an effect of
    /// "5;60" gives 60. A missing row, a missing field, a negative number or text that is no whole
    /// number gives 0 and a warning.
    /// </summary>
    public static int GetToolCDTime(DRUpgrade.UpCategory category) => ToolBar.GetToolCDTime(category);
    /// <summary>
    /// Returns false and hides the button while the level in force is below 1. Otherwise it shows
    /// the button, resets it to the ready look and reads the cool-down, so a true result should be
    /// followed by the matching Init call, or a running cool-down stays out of sight.
    /// </summary>
    public bool UpdateElecNet() => ToolBar.UpdateTool(ElecTool);
    public bool UpdateLaser() => ToolBar.UpdateTool(LaserTool);
    public bool UpdateWeak() => ToolBar.UpdateTool(WeakTool);
    /// <summary>
    /// Does nothing while the button is hidden, so the Update call comes first. It compares the
    /// time since the stored start with the cool-down: past it the tool is shown ready, otherwise
    /// the countdown resumes from the time already gone.
    /// </summary>
    public void InitElecNetUI() => ToolBar.InitToolUI(ElecTool);
    public void InitLaserUI() => ToolBar.InitToolUI(LaserTool);
    public void InitWeakUI() => ToolBar.InitToolUI(WeakTool);
    /// <summary>
    /// passed is the seconds already gone, not those left: with a cool-down of 60 and passed at 20,
    /// the countdown starts from 40.
    /// </summary>
    public IEnumerator ElecGoCo(float passed) => ToolBar.ToolGoCo(ElecTool, passed);
    public IEnumerator LaserGoCo(float passed) => ToolBar.ToolGoCo(LaserTool, passed);
    public IEnumerator WeakGoCo(float passed) => ToolBar.ToolGoCo(WeakTool, passed);
    /// <summary>
    /// Laser and Electrified have their own buttons and any other category gives the poison's. A
    /// button that is not set gives Vector3.Zero, which looks like a real position.
    /// </summary>
    public Vector3 GetToolButtonPosition(DRUpgrade.UpCategory category) => ToolBar.GetToolButtonPosition(category);
    /// <summary>Where the button of a tool (by its upgrade category) is, for a card to fly to.</summary>
    public Vector3 ToolButtonTarget(int category) => ToolBar.GetToolButtonPosition((DRUpgrade.UpCategory)category);

    // ---- offers ----
    public Button? DiamondBonusButton { get => BoostBar.DiamondBonusButton; set => BoostBar.DiamondBonusButton = value; }
    public Button? FireDurationButton { get => BoostBar.FireDurationButton; set => BoostBar.FireDurationButton = value; }
    /// <summary>
    /// Filled by the share of time left: 15 seconds into a 60 second boost it stands at 0.75, and
    /// it is set to 0 when the boost ends.
    /// </summary>
    public Image? FireDurationSlider { get => BoostBar.FireDurationSlider; set => BoostBar.FireDurationSlider = value; }
    public Text? FireDurationText { get => BoostBar.FireDurationText; set => BoostBar.FireDurationText = value; }
    public Button? DoubleEarningButton { get => BoostBar.DoubleEarningButton; set => BoostBar.DoubleEarningButton = value; }
    public Image? DoubleEarningSlider { get => BoostBar.DoubleEarningSlider; set => BoostBar.DoubleEarningSlider = value; }
    public Text? DoubleEarningText { get => BoostBar.DoubleEarningText; set => BoostBar.DoubleEarningText = value; }
    public Button? MoreFishButton { get => BoostBar.MoreFishButton; set => BoostBar.MoreFishButton = value; }
    public Image? MoreFishSlider { get => BoostBar.MoreFishSlider; set => BoostBar.MoreFishSlider = value; }
    public Text? MoreFishText { get => BoostBar.MoreFishText; set => BoostBar.MoreFishText = value; }
    public Node? DiamondExchange => BoostBar.DiamondExchange;
    public IReadOnlyList<BoostBar.OfferState> Offers => BoostBar.Offers;
    public BoostBar.OfferState DiamondBonus => BoostBar.DiamondBonus;
    public BoostBar.OfferState FireDuration => BoostBar.FireDuration;
    public BoostBar.OfferState DoubleEarningOffer => BoostBar.DoubleEarningOffer;
    public BoostBar.OfferState MoreFishOffer => BoostBar.MoreFishOffer;
    /// <summary>
    /// Like the three below, the offer's whole length in seconds from its parameter; the time left
    /// is in the offer state's Left.
    /// </summary>
    public int DiamondCd => BoostBar.DiamondCd;
    public int FireDCd => BoostBar.FireDCd;
    public int DoubleCd => BoostBar.DoubleCd;
    public int MoreFishCd => BoostBar.MoreFishCd;
    /// <summary>
    /// The bonus hides its button during the wait, while the other three offers keep theirs in
    /// sight but not clickable.
    /// </summary>
    public void InitDiamondBonus() => BoostBar.InitDiamondBonus();
    public void InitFireDuration() => BoostBar.InitFireDuration();
    public void InitDoubleEarning() => BoostBar.InitDoubleEarning();
    public void InitMoreFish() => BoostBar.InitMoreFish();
    public IEnumerator DiamondBonusCo(float passed) => BoostBar.DiamondBonusCo(passed);
    /// <summary>
    /// Switches the boost's effect on at its first step and off after its last. If it is stopped
    /// midway the effect stays on, which is why closing the screen switches the effects off itself.
    /// </summary>
    public IEnumerator FireDurationCo(float passed) => BoostBar.FireDurationCo(passed);
    public IEnumerator DoubleEarningCo(float passed) => BoostBar.DoubleEarningCo(passed);
    public IEnumerator MoreFishCo(float passed) => BoostBar.MoreFishCo(passed);

    // ---- the level panel ----
    public Image? LevelSlider { get => LevelPanel.LevelSlider; set => LevelPanel.LevelSlider = value; }
    public Text? LevelProgressText { get => LevelPanel.LevelProgressText; set => LevelPanel.LevelProgressText = value; }
    public Button? LevelupButton { get => LevelPanel.LevelupButton; set => LevelPanel.LevelupButton = value; }
    public Node? ImageLevel { get => LevelPanel.ImageLevel; set => LevelPanel.ImageLevel = value; }
    public Node? BossPanel { get => LevelPanel.BossPanel; set => LevelPanel.BossPanel = value; }
    public Node? TextBoss { get => LevelPanel.TextBoss; set => LevelPanel.TextBoss = value; }
    public Node? ImageShinning { get => LevelPanel.ImageShinning; set => LevelPanel.ImageShinning = value; }
    public Node? BossIndicator { get => LevelPanel.BossIndicator; set => LevelPanel.BossIndicator = value; }
    public Image? BossIcon { get => LevelPanel.BossIcon; set => LevelPanel.BossIcon = value; }
    public Node? BossCaption { get => LevelPanel.BossCaption; set => LevelPanel.BossCaption = value; }
    public Node? BossCDBlock { get => LevelPanel.BossCDBlock; set => LevelPanel.BossCDBlock = value; }
    public Text? BossCDText { get => LevelPanel.BossCDText; set => LevelPanel.BossCDText = value; }
    public Node? BossSparkling { get => LevelPanel.BossSparkling; set => LevelPanel.BossSparkling = value; }
    public Node? UpgradeTip { get => LevelPanel.UpgradeTip; set => LevelPanel.UpgradeTip = value; }
    public Node? GetCoinAnim { get => LevelPanel.GetCoinAnim; set => LevelPanel.GetCoinAnim = value; }
    public Node[] CoinPulse { get => LevelPanel.CoinPulse; set => LevelPanel.CoinPulse = value; }
    public Node? WinFlash { get => LevelPanel.WinFlash; set => LevelPanel.WinFlash = value; }
    public Node? BossBanner { get => LevelPanel.BossBanner; set => LevelPanel.BossBanner = value; }
    public Button? UpgradeButton { get => LevelPanel.UpgradeButton; set => LevelPanel.UpgradeButton = value; }
    public Button? ShopButton { get => LevelPanel.ShopButton; set => LevelPanel.ShopButton = value; }
    public Button? SettingButton { get => LevelPanel.SettingButton; set => LevelPanel.SettingButton = value; }
    /// <summary>
    /// This flag and the two after it are state and not controls: a write from outside changes the
    /// value the level panel itself holds.
    /// </summary>
    public bool bossAnimPlayed { get => LevelPanel.bossAnimPlayed; set => LevelPanel.bossAnimPlayed = value; }
    public bool BossFighting { get => LevelPanel.BossFighting; set => LevelPanel.BossFighting = value; }
    public bool LevelupPlaying { get => LevelPanel.LevelupPlaying; set => LevelPanel.LevelupPlaying = value; }
    public DRChapter? Chapter => LevelPanel.Chapter;
    public void InitBossPanel() => LevelPanel.InitBossPanel();
    public void InitLevelPanel() => LevelPanel.InitLevelPanel();
    public void UpdateLevelPanel() => LevelPanel.UpdateLevelPanel();
    public void PlayLevelupAnim() => LevelPanel.PlayLevelupAnim();
    public void ChangeShinningColor(Color color) => LevelPanel.ChangeShinningColor(color);
    public void UpdateBossIcon() => LevelPanel.UpdateBossIcon();
    /// <summary>
    /// Takes its full length from the caller, unlike the tool and offer routines, which read it
    /// from their state.
    /// </summary>
    public IEnumerator BossCDCo(float duration, float passed) => LevelPanel.BossCDCo(duration, passed);
    public void PlayBossSparkling() => LevelPanel.PlayBossSparkling();
    public void StopBossSparkling() => LevelPanel.StopBossSparkling();
    public void CelebrateBossKill() => LevelPanel.CelebrateBossKill();
    public bool CanChallengeBoss() => LevelPanel.CanChallengeBoss();
    public void BossRefused() => LevelPanel.BossRefused();
    /// <summary>The level-passed screen reported a pass; pays the reward and moves to the next level.</summary>
    public void LevelPass(BigInteger reward) => LevelPanel.LevelPass(reward);
    public Vector3 GetUpgradeButtonPosition() => LevelPanel.GetUpgradeButtonPosition();
    /// <summary>
    /// This and the two tips below judge only the amounts passed in, so hand them the current
    /// balance.
    /// </summary>
    public static bool BaseTip(BigInteger coins) => LevelPanel.BaseTip(coins);
    public static bool SkillTip(BigInteger coins, int diamonds) => LevelPanel.SkillTip(coins, diamonds);
    public static bool ToolTip(int diamonds) => LevelPanel.ToolTip(diamonds);
}
