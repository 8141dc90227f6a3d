/*
 * Runs four timed offers that share one pattern: a start time in the save, a length from the
 * parameters and a routine that counts the rest down. Open resumes each offer whose start lies
 * less than its length ago and shows the others as ready. A granted offer comes in as a form
 * event, which stores a new start and restarts the routine through StartOffer. The three boosts
 * share BoostCo and switch a global effect on and off, while the diamond bonus has its own routine
 * that hides the button. Open must run before events arrive, since it hands the buttons, fills and
 * texts to the offers; Close switches the effects off.
 */
using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The four timed offers down the left side of the main screen: the diamond bonus (free diamonds for a
/// video, then a cool-down with its button hidden) and three boosts for a video (double bullets, double
/// earnings, more fish). Every timer keeps its start in the save and counts from it, so it goes on across
/// restarts.
/// </summary>
public sealed class BoostBar
{
    private readonly GameForm m_Form;

    public BoostBar(GameForm form) => m_Form = form;

    // ---- layout (set by the template) ----
    public Button? DiamondBonusButton { get; set; }
    public Button? FireDurationButton { get; set; }
    public Image? FireDurationSlider { get; set; }
    public Text? FireDurationText { get; set; }
    public Button? DoubleEarningButton { get; set; }
    public Image? DoubleEarningSlider { get; set; }
    public Text? DoubleEarningText { get; set; }
    public Button? MoreFishButton { get; set; }
    public Image? MoreFishSlider { get; set; }
    public Text? MoreFishText { get; set; }

    /// <summary>The diamond flight of the diamond bonus: made on first use, gone when the screen closes.</summary>
    public Node? DiamondExchange { get; private set; }

    /// <summary>The offers' buttons are wired and every offer resumes from its stored start.</summary>
    public void Open()
    {
        // Handles from an earlier opening are dropped first, so that StartOffer does not try to
        // stop routines that ended with the screen.
        foreach (var o in m_Offers) o.Co = null;
        PopupButtons.Wire(DiamondBonusButton, () => PopupButtons.Open(UIFormId.DiamondExchange));
        PopupButtons.Wire(FireDurationButton, () => PopupButtons.Open(UIFormId.DoubleBullet));
        PopupButtons.Wire(DoubleEarningButton, () => PopupButtons.Open(UIFormId.DoubleEarningForm));
        PopupButtons.Wire(MoreFishButton, () => PopupButtons.Open(UIFormId.MoreFishForm));
        InitDiamondBonus();
        InitFireDuration();
        InitDoubleEarning();
        InitMoreFish();
    }

    /// <summary>The screen's routines stop with it; their effects must not outlive them.</summary>
    public void Close()
    {
        // BoostCo switches its effect off only when it reaches its end. A screen closed in the
        // middle of a boost would otherwise leave, say, Global.DoubleEarning at 2. The saved start
        // is untouched, so the next Open switches a boost with time left on again.
        foreach (var o in m_Offers) o.Effect(false);
        DiamondExchange?.Destroy();
        DiamondExchange = null;
    }

    public void RouteEvents(IDictionary<GameFormEvent.GameFormEventType, Action<GameFormEvent>> routes)
    {
        // The numbers are positions in m_Offers and must follow its order.
        routes[GameFormEvent.GameFormEventType.DoubleBullet] = _ => OnBoostGranted(m_Offers[1]);
        routes[GameFormEvent.GameFormEventType.DoubleEarning] = _ => OnBoostGranted(m_Offers[2]);
        routes[GameFormEvent.GameFormEventType.MoreFish] = _ => OnBoostGranted(m_Offers[3]);
        routes[GameFormEvent.GameFormEventType.DiamondBonus] = _ => OnDiamondBonusGranted();
    }

    /// <summary>One timed offer: its button, fill and time text, its length parameter and its stored start.</summary>
    public sealed class OfferState
    {
        public OfferState(string name, string lengthParam, string startKey, Action<bool> effect)
        {
            Name = name;
            LengthParam = lengthParam;
            StartKey = startKey;
            Effect = effect;
        }

        public string Name { get; }
        public string LengthParam { get; }
        public string StartKey { get; }
        public Action<bool> Effect { get; }
        public Button? Button { get; internal set; }
        public Image? Slider { get; internal set; }
        public Text? Text { get; internal set; }
        /// <summary>
        /// Seconds, read from LengthParam; 0 until the offer is first initialised.
        /// </summary>
        public int Length { get; internal set; }
        /// <summary>
        /// The routine counting this offer down. The routine clears it at its own end, so null
        /// means that nothing is left to stop.
        /// </summary>
        public Routine? Co { get; internal set; }
        /// <summary>Seconds left as the routine counts them; 0 when idle.</summary>
        public float Left { get; internal set; }
        public bool Running => Co != null && !Co.IsDone;
    }

    /// <summary>
    /// The order is fixed: the event routes, the Init methods and the properties below all pick an
    /// offer by its index. Each effect sets a value instead of toggling it, so switching it on
    /// twice in a row does no harm. The diamond bonus has no lasting effect, hence the empty
    /// action.
    /// </summary>
    private readonly OfferState[] m_Offers =
    {
        new("diamond_bonus", "DiamondExchange_CDTime", PersistentDataComponent.kDiamondBonusTime, _ => { }),
        new("double_bullet", "DoubleBullet_Duration", PersistentDataComponent.kDoubleBulletSetTime, on => Global.ShortFireDuration = on),
        new("double_earning", "DoubleIncome_Duration", PersistentDataComponent.kEarningSetTime, on => Global.DoubleEarning = on ? 2 : 1),
        new("more_fish", "DoubleFish_Duration", PersistentDataComponent.kMoreFishSetTime, on => Global.MoreFish = on),
    };

    public IReadOnlyList<OfferState> Offers => m_Offers;
    public OfferState DiamondBonus => m_Offers[0];
    public OfferState FireDuration => m_Offers[1];
    public OfferState DoubleEarningOffer => m_Offers[2];
    public OfferState MoreFishOffer => m_Offers[3];

    public int DiamondCd => m_Offers[0].Length;
    public int FireDCd => m_Offers[1].Length;
    public int DoubleCd => m_Offers[2].Length;
    public int MoreFishCd => m_Offers[3].Length;

    /// <summary>
    /// Shows the bonus button if the cool-down is over, else carries on with the rest of it. With a
    /// length of 600 and a start 450 seconds ago, the routine begins at 450 and leaves 150 to wait.
    /// </summary>
    public void InitDiamondBonus()
    {
        var o = m_Offers[0];
        o.Button = DiamondBonusButton;
        o.Length = ParamHelper.GetInt(o.LengthParam);
        double e = Elapsed(o);
        if (e >= o.Length)
        {
            o.Left = 0f;
            if (o.Button != null)
            {
                o.Button.Transform.SetActive(true);
                o.Button.Interactable = true;
                o.Button.Transform.RestartTween("Fade");
            }
            return;
        }
        StartOffer(o, DiamondBonusCo((float)e));
    }

    public void InitFireDuration() => InitBoost(m_Offers[1], FireDurationButton, FireDurationSlider, FireDurationText);
    public void InitDoubleEarning() => InitBoost(m_Offers[2], DoubleEarningButton, DoubleEarningSlider, DoubleEarningText);
    public void InitMoreFish() => InitBoost(m_Offers[3], MoreFishButton, MoreFishSlider, MoreFishText);

    /// <summary>
    /// These only create the routine. Started directly and not through StartOffer, it would not be
    /// recorded in Co, and a later grant could not stop it.
    /// </summary>
    public IEnumerator FireDurationCo(float passed) => BoostCo(m_Offers[1], passed);
    public IEnumerator DoubleEarningCo(float passed) => BoostCo(m_Offers[2], passed);
    public IEnumerator MoreFishCo(float passed) => BoostCo(m_Offers[3], passed);

    private static double Elapsed(OfferState o)
    {
        var save = GameEntry.PersistentData;
        return save.SecondsSince(save.GetTimerStart(o.StartKey));
    }

    /// <summary>
    /// Hands the offer its controls, which BoostCo and later grants read from it, then either shows
    /// it as ready or resumes it. An elapsed time exactly equal to the length already counts as
    /// over.
    /// </summary>
    private void InitBoost(OfferState o, Button? button, Image? slider, Text? text)
    {
        o.Button = button;
        o.Slider = slider;
        o.Text = text;
        o.Length = ParamHelper.GetInt(o.LengthParam);
        double e = Elapsed(o);
        if (e >= o.Length)
        {
            o.Left = 0f;
            if (o.Button != null)
            {
                o.Button.Interactable = true;
                o.Button.Transform.RestartTween("Fade");
            }
            if (o.Slider != null) o.Slider.FillAmount = 0f;
            if (o.Text != null) o.Text.Value = string.Empty;
            return;
        }
        StartOffer(o, BoostCo(o, (float)e));
    }

    private void StartOffer(OfferState o, IEnumerator routine)
    {
        // At most one recorded routine per offer: a boost granted while one is running replaces
        // it. The stopped routine never reaches its Effect(false), so the effect stays on until
        // the new one takes over.
        if (o.Co != null) m_Form.StopRoutine(o.Co);
        o.Co = null;
        var r = m_Form.StartRoutine(routine);
        // A routine with no time to count can be done by the time StartRoutine returns, having
        // cleared Co itself; storing its handle would bring back a finished one.
        if (!r.IsDone) o.Co = r;
    }

    /// <summary>
    /// One boost from the given second to its end: the button is locked, the icon animates and the
    /// effect is on. Missing controls are skipped, so the effect and the countdown work without
    /// them.
    /// </summary>
    private IEnumerator BoostCo(OfferState o, float passed)
    {
        var node = o.Button?.Node;
        if (o.Button != null) o.Button.Interactable = false;
        node?.PauseTween("Fade");
        node?.RewindTween("Fade");
        node?.RestartTween("Icon_Zoom");
        o.Effect(true);
        float t = passed;
        o.Left = Math.Max(0f, o.Length - t);
        while (t < o.Length)
        {
            // Time advances by frames from the passed value; the saved start is not read again
            // here. With a length of 60 and t at 15, Left is 45 and the fill 0.75. The clamp keeps
            // the last step, which may overshoot the length, from giving a negative fill.
            t += GameEntry.Framework.DeltaTime;
            o.Left = Math.Max(0f, o.Length - t);
            if (o.Slider != null) o.Slider.FillAmount = Math.Clamp(1f - t / o.Length, 0f, 1f);
            if (o.Text != null) o.Text.Value = Global.Countdown(o.Left);
            yield return WaitForEndOfFrame.Instance;
        }
        o.Effect(false);
        o.Left = 0f;
        if (o.Button != null) o.Button.Interactable = true;
        node?.PauseTween("Icon_Zoom");
        node?.RewindTween("Icon_Zoom");
        node?.RestartTween("Fade");
        if (o.Slider != null) o.Slider.FillAmount = 0f;
        if (o.Text != null) o.Text.Value = string.Empty;
        o.Co = null;
    }

    /// <summary>
    /// The cool-down of the diamond bonus. Unlike a boost it hides the whole button and shows no
    /// time, so Left is the only trace of its progress. The button comes back, usable, at the end.
    /// </summary>
    public IEnumerator DiamondBonusCo(float passed)
    {
        var o = m_Offers[0];
        o.Button?.Node?.SetActive(false);
        float t = passed;
        o.Left = Math.Max(0f, o.Length - t);
        while (t < o.Length)
        {
            t += GameEntry.Framework.DeltaTime;
            o.Left = Math.Max(0f, o.Length - t);
            yield return WaitForEndOfFrame.Instance;
        }
        o.Left = 0f;
        if (o.Button != null)
        {
            o.Button.Transform.SetActive(true);
            o.Button.Interactable = true;
            o.Button.Transform.RestartTween("Fade");
        }
        o.Co = null;
    }

    /// <summary>A boost was granted (its advertisement played): it runs its full length from now.</summary>
    private void OnBoostGranted(OfferState o)
    {
        // The new start is saved before the routine begins, so a later opening counts from this
        // grant. The length is read again too, and a changed parameter applies from here.
        GameEntry.PersistentData.SetDateValue(o.StartKey, GameEntry.Clock.Now);
        o.Length = ParamHelper.GetInt(o.LengthParam);
        StartOffer(o, BoostCo(o, 0f));
    }

    private void OnDiamondBonusGranted()
    {
        var o = m_Offers[0];
        // The tip and the flight need the button's position, so both are skipped without a button;
        // the cool-down below starts either way. They come before StartOffer because its routine
        // hides the button.
        if (o.Button != null)
        {
            var canvas = o.Button.Transform.WorldPosition2;
            // The tip is an entity placed in world coordinates, while the gems fly on the canvas
            // and take the unconverted position.
            var world = GameEntry.Camera.CanvasToWorld(canvas);
            var p = new Vector3(world.X - 0.5f, world.Y - 0.1f, 0f);
            var data = new CommonEntityData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.DeadDiamondTip)
            {
                Position = p,
                CommonData = ParamHelper.GetInt("DiamondExchange_Qty"),
            };
            EntityExtension.ShowDeadDiamondTip(GameEntry.Entity, data);
            FlyDiamonds(canvas);
        }
        GameEntry.PersistentData.SetDateValue(o.StartKey, GameEntry.Clock.Now);
        o.Length = ParamHelper.GetInt(o.LengthParam);
        StartOffer(o, DiamondBonusCo(0f));
    }

    /// <summary>A handful of gems flies in an arc from the bonus button to the diamond counter.</summary>
    private void FlyDiamonds(Vector2 fromCanvas)
    {
        // The six gems are built once and reused by later flights until Close destroys them.
        if (DiamondExchange == null)
        {
            // Drawn after everything else of the main screen, so the gems pass over its bars.
            DiamondExchange = m_Form.CachedTransform.CreateChild("P_DiamondExchange");
            for (int i = 0; i < 6; i++)
            {
                var gem = UiKit.Picture(DiamondExchange, "Gem" + i, 0, 0, "Diamond", 54, 54);
                // The gems pass over the screen's buttons and must not catch presses meant for
                // them.
                gem.RaycastTarget = false;
            }
        }
        // Repeated for each flight, as nodes added to the screen since the last one would
        // otherwise be drawn over the gems.
        DiamondExchange.SetAsLastSibling();
        DiamondExchange.SetActive(true);
        // Without a diamond counter the gems head for a fixed point instead.
        var to = m_Form.DiamondText?.Transform.WorldPosition2 ?? new Vector2(0f, 9f);
        m_Form.StartRoutine(DiamondFlightCo(DiamondExchange, fromCanvas, to));
    }

    /// <summary>
    /// Moves each gem for 0.7 seconds, each starting 0.08 after the one before. Six gems take 0.7 +
    /// 0.08 * 5 = 1.1 seconds in all.
    /// </summary>
    private static IEnumerator DiamondFlightCo(Node flight, Vector2 from, Vector2 to)
    {
        const float each = 0.7f, stagger = 0.08f;
        var gems = flight.Children.ToArray();
        float t = 0f, total = each + stagger * (gems.Length - 1);
        while (t < total)
        {
            t += GameEntry.Framework.DeltaTime;
            for (int i = 0; i < gems.Length; i++)
            {
                // The gem's own progress, held at 0 until its turn and at 1 after arrival. At t =
                // 0.51 gem 2, which starts at 0.16, is at 0.35 / 0.7 = 0.5.
                float k = Math.Clamp((t - i * stagger) / each, 0f, 1f);
                // Fast at first and slowing towards the counter: half the time covers 0.75 of the
                // way.
                float eased = 1f - (1f - k) * (1f - k);
                var p = Vector2.Lerp(from, to, eased);
                // An arc out to the side and up.
                p += new Vector2(MathF.Sin(k * MathF.PI) * (0.8f + 0.25f * i), MathF.Sin(k * MathF.PI) * 0.6f);
                gems[i].Position = new Vector3(p, 0f);
                // Gems that wait or have arrived are hidden, so they do not pile up at either end.
                // The sine is zero at both ends, so the arc does not shift the start or the goal.
                gems[i].SetActive(k > 0f && k < 1f);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        // Only hidden, not destroyed: FlyDiamonds shows the same node again next time.
        flight.SetActive(false);
    }

}
