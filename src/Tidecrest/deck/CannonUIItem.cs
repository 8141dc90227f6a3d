using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// The cannon on the deck: dragged between slots with the mouse, and, on a fire slot, turning to the
/// nearest fish (or to the held pointer) and firing at the pace of its level.
/// </summary>
public sealed class CannonUIItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IHitTestFilter, IBackgroundUser
{
    public const string FireSlotPrefix = "Image_Slot";
    public const string CannonSlotPrefix = "Image_CombineBoard";
    public const string CannonPrefix = "Cannon";
    public const string TouchName = "CannonEntity";
    /// <summary>Seconds a released cannon takes to settle in its slot.</summary>
    public const float SnapSeconds = 0.18f;

    // ---- parts (set by the template) ----
    /// <summary>The barrel, turned by aiming (its sprite's pivot is the turning axis).</summary>
    public SpriteRenderer? CannonImage { get; set; }
    public Image? BaseImage { get; set; }
    public Text? LevelText { get; set; }
    /// <summary>The muzzle, where shots leave.</summary>
    public Node? BallPos { get; set; }
    /// <summary>The picture that takes touches; its animator has the recoil "Shoot_Back".</summary>
    public Node? CannonEntity { get; set; }

    // ---- drag side ----
    public int Level { get; private set; }
    public Node? nowParent;
    public bool dragFromFireSlot;
    private bool isRaycastLocationValid = true;
    private bool m_Dragging;
    public Node? DragCanvas { get; set; }
    public bool CompoundFlag { get; private set; }
    /// <summary>Where the widget rests in its slot (its local position there).</summary>
    public Vector3 RestPosition { get; private set; }

    // ---- firing side ----
    public float FireGap { get; private set; } = 1f;
    public bool FireFlag { get; private set; }
    public float PrevFireTime { get; set; }
    public Vector3 SrcPt { get; set; }
    public Vector3 TargetPt { get; private set; }
    public Vector3 ManualTargetPos { get; set; }
    public bool Turning { get; private set; }
    public bool Turned { get; private set; }
    private Routine? TurnToCor;
    public GameBackground? Background { get; private set; }
    public bool LaserFiring { get; private set; }
    private Node? PLaser;
    private TweenAnimation? ShootAnimation;

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): how a beam is shown.</summary>
    internal sealed class RunFields
    {
        public Action<LaserData>? ShowLaser;
    }

    /// <summary>Shows the laser beam of one cannon; set by the laser tool. Without it a laser shot ends at once.</summary>
    public static Action<LaserData>? ShowLaser
    {
        get => GameContext.Current.Cannons.ShowLaser;
        set => GameContext.Current.Cannons.ShowLaser = value;
    }

    /// <summary>The instance id the laser reports back with.</summary>
    public int InstanceId => Transform.InstanceId;

    /// <summary>The widget sits in a fire slot.</summary>
    public bool FireInSlot => Node?.Parent?.Name.StartsWith(FireSlotPrefix, StringComparison.Ordinal) ?? false;

    public bool IsDragging => m_Dragging;

    private static Engine Game => GameEntry.Framework;

    // ---- life ----

    protected override void OnEnable()
    {
        if (Framework == null) return;
        LaserFiring = false;
        FireFlag = false;
        Turning = false;
        Turned = false;
        CompoundFlag = false;
        m_Dragging = false;
        isRaycastLocationValid = true;
        ManualTargetPos = Vector3.Zero;
        SrcPt = Vector3.Zero;
        PrevFireTime = 0f;
        ShootAnimation = CannonEntity?.FindTween("Shoot_Back");
        var e = GameEntry.Event.Acquire<BatteryEvent>();
        e.EventType = BatteryEventType.BatteryShow;
        GameEntry.Event.Fire(this, e);
        GameEntry.Event.Subscribe(LaserEvent.EventId, OnLaserEvent);
        GameEntry.Event.Subscribe(BackgroundShownEvent.EventId, OnBackgroundShown);
    }

    protected override void OnDisable()
    {
        if (GameEntry.Framework == null || GameEntry.Event == null) return;
        StopReadyEffect();
        if (TurnToCor != null) Game.Routines.Stop(TurnToCor);
        TurnToCor = null;
        Turning = false;
        if (GameEntry.Event.Check(LaserEvent.EventId, OnLaserEvent)) GameEntry.Event.Unsubscribe(LaserEvent.EventId, OnLaserEvent);
        if (GameEntry.Event.Check(BackgroundShownEvent.EventId, OnBackgroundShown)) GameEntry.Event.Unsubscribe(BackgroundShownEvent.EventId, OnBackgroundShown);
    }

    private void OnBackgroundShown(object? sender, GameEvent e)
    {
        if (sender is GameBackground bk) Background = bk;
    }

    private void OnLaserEvent(object? sender, GameEvent e)
    {
        if (((LaserEvent)e).CannonId != InstanceId) return;
        EndLaser();
    }

    public void AssignBackground(GameBackground? bk) => Background = bk;

    public void SetLevel(int level)
    {
        Level = level;
        if (LevelText != null) LevelText.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = GameEntry.DataTable.GetDataTable<DRCannon>()?.GetDataRow(level);
        if (row == null) return;
        FireGap = row.FireDuration;
        if (CannonImage != null)
        {
            CannonImage.Sprite = row.Icon;
            CannonImage.Color = Color.White;
        }
        if (BaseImage != null)
        {
            BaseImage.Sprite = row.BaseIcon;
            BaseImage.Color = Color.White;
        }
    }

    public int GetLevel() => Level;

    public void SetCompundFlag() => CompoundFlag = true;

    public void PlayNewAnimation() => Transform.RestartTween("New");

    /// <summary>The cannon was just made by a merge: it flashes, its badge pops and its new level rises above it.</summary>
    public void PlayMergeWin()
    {
        var label = Transform.FindChild(CannonUIItemTemplate.MergeLevelName)?.GetComponent<Text>();
        if (label != null) label.Value = GameUnits.Level(Level);
        Transform.RestartTween(CannonUIItemTemplate.MergeWinAnim);
    }

    public bool IsRaycastLocationValid(Vector2 point) => isRaycastLocationValid;

    public void AutoFire()
    {
        FireFlag = true;
        // Placed anew: the aim source is found again from where it now stands.
        SrcPt = Vector3.Zero;
    }

    public void StopAutoFire() => FireFlag = false;

    /// <summary>Puts the widget in a slot, gliding from where it is to its rest place there.</summary>
    public void PlaceIn(Node slot, Vector3 restOffset, bool glide = true)
    {
        var node = Transform;
        Game.Tweens.KillTarget(node);
        node.SetParent(slot, worldPositionStays: true);
        node.LocalScale = Vector3.One;
        node.LocalRotation = 0f;
        RestPosition = -restOffset;
        // Off the fire slots a cannon charges no beam: its glow goes, and it can be lifted again.
        if (!slot.Name.StartsWith(FireSlotPrefix, StringComparison.Ordinal)) DropCharge();
        if (glide && Vector3.Distance(node.LocalPosition, RestPosition) > 0.01f)
            Game.Tweens.Move(node, RestPosition, SnapSeconds).SetEase(Ease.OutQuad).SetId("Snap");
        else
            node.LocalPosition = RestPosition;
    }

    // ---- dragging ----

    public void OnBeginDrag(PointerEventData e)
    {
        m_Dragging = false;
        if (!CanBeLifted) return;
        var parent = Transform.Parent!;
        nowParent = parent;
        dragFromFireSlot = parent.Name.StartsWith(FireSlotPrefix, StringComparison.Ordinal);
        if (dragFromFireSlot) FireDrag(DragEventType.DragStart, parent, null);
        Game.Tweens.KillTarget(Transform);
        Transform.SetParent(DragCanvas, worldPositionStays: true);
        Transform.SetAsLastSibling();
        Transform.LocalScale = Vector3.One;
        isRaycastLocationValid = false;
        m_Dragging = true;
        Lift(true);
    }

    /// <summary>A lifted cannon looks bigger than the ones at rest; it settles back when let go.</summary>
    private void Lift(bool up)
    {
        var pop = Transform.FindChild("Pop");
        if (pop == null) return;
        Game.Tweens.KillTarget(pop);
        Game.Tweens.Scale(pop, up ? LiftScale : 1f, up ? 0.1f : 0.14f).SetEase(up ? Ease.OutQuad : Ease.OutBack);
    }

    public const float LiftScale = 1.15f;

    /// <summary>True when the cannon rests in a slot and could be lifted now (by a drag or a click).</summary>
    public bool CanBeLifted
    {
        get
        {
            var parent = Transform.Parent;
            return DragCanvas != null && parent != null && !LaserFiring && !CompoundFlag && !m_Dragging && IsSlot(parent);
        }
    }

    /// <summary>A click (press and release without a drag): the deck picks the cannon up, puts it down, or brings the picked one here.</summary>
    public void OnPointerClick(PointerEventData e) => PopupButtons.MainScreen()?.Board.ClickCannon(this);

    /// <summary>Picked up by a click: it stands lifted in its slot until it is put down or sent somewhere.</summary>
    public void ShowPicked(bool picked) => Lift(picked);

    /// <summary>
    /// Sends the cannon from its slot to <paramref name="hit"/> (a slot, another cannon's picture or the sale
    /// control) exactly as a drop there would: the same checks, the same events, the same refusals.
    /// </summary>
    public void SendTo(Node hit)
    {
        if (!CanBeLifted) return;
        var parent = Transform.Parent!;
        nowParent = parent;
        dragFromFireSlot = parent.Name.StartsWith(FireSlotPrefix, StringComparison.Ordinal);
        if (dragFromFireSlot) FireDrag(DragEventType.DragStart, parent, null);
        try
        {
            Drop(parent, hit);
        }
        finally
        {
            nowParent = null;
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_Dragging || LaserFiring || CompoundFlag) return;
        Transform.Position = new Vector3(e.Position, Transform.LocalPosition.Z);
    }

    public void OnEndDrag(PointerEventData e)
    {
        ResetAngle();
        if (!m_Dragging || nowParent == null)
        {
            m_Dragging = false;
            return;
        }
        m_Dragging = false;
        Lift(false);
        try
        {
            Drop(nowParent, e.PointerEnter);
        }
        finally
        {
            isRaycastLocationValid = true;
            nowParent = null;
        }
    }

    private void Drop(Node src, Node? hit)
    {
        if (hit == null)
        {
            DragInvalide(src);
            return;
        }
        Node target;
        Node? occupant = null;
        string name = hit.Name;
        if (IsSlot(hit))
        {
            target = hit;
            occupant = FirstCannon(target);
        }
        else if (name == TouchName)
        {
            var other = hit.GetComponentInParent<CannonUIItem>();
            if (other == null || other == this || other.Level >= TopLevel || other.CompoundFlag || other.Node?.Parent == null || !IsSlot(other.Node.Parent))
            {
                DragInvalide(src);
                return;
            }
            other.ResetAngle();
            target = other.Node.Parent;
            occupant = other.Node;
        }
        else if (name is "Image_Retrive" or "Button_Retrive")
        {
            var button = name == "Image_Retrive" && hit.Parent != null ? hit.Parent : hit;
            Game.Tweens.KillTarget(Transform);
            Transform.SetParent(hit, worldPositionStays: true);
            Transform.LocalScale = Vector3.One;
            Game.Tweens.Move(Transform, new Vector3(button.WorldPosition2, 0f), SnapSeconds, world: true).SetEase(Ease.OutQuad);
            FireDrag(DragEventType.Sale, src, null);
            return;
        }
        else
        {
            DragInvalide(src);
            return;
        }

        if (!SlotIsOpen(target))
        {
            DragInvalide(src);
            return;
        }
        var occupantItem = occupant?.GetComponent<CannonUIItem>();
        if (occupantItem != null && occupantItem.CompoundFlag)
        {
            DragInvalide(src);
            return;
        }
        DragEventType type;
        if (occupantItem != null && occupantItem.Level == Level)
        {
            if (Level >= TopLevel)
            {
                DragInvalide(src);
                return;
            }
            // Merged where it was dropped: the deck takes it from here.
            FireDrag(DragEventType.Compound, src, target);
            return;
        }
        // The deck moves or swaps the cannons, and puts both where it then holds them.
        type = occupantItem != null ? DragEventType.Switch : DragEventType.Simple;
        FireDrag(type, src, target);
    }

    /// <summary>The drop is refused: back to the slot it came from, firing again there if it is a fire slot.</summary>
    public void DragInvalide(Node src)
    {
        PlaceIn(nowParent ?? src, RestOffsetOf(nowParent ?? src));
        FireDrag(DragEventType.Invalide, src, null);
    }

    private void FireDrag(DragEventType type, Node? src, Node? target)
    {
        var e = GameEntry.Event.Acquire<DragEvent>();
        e.EventType = type;
        e.SrcSlot = src;
        e.TargetSlot = target;
        GameEntry.Event.Fire(this, e);
    }

    public static bool IsSlot(Node node) =>
        node.Name.StartsWith(CannonSlotPrefix, StringComparison.Ordinal) || node.Name.StartsWith(FireSlotPrefix, StringComparison.Ordinal);

    public static Node? FirstCannon(Node slot)
    {
        var children = slot.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name.StartsWith(CannonPrefix, StringComparison.Ordinal) && children[i].GetComponent<CannonUIItem>() != null) return children[i];
        return null;
    }

    /// <summary>The rest offset of a slot's kind.</summary>
    public static Vector3 RestOffsetOf(Node slot) =>
        slot.Name.StartsWith(FireSlotPrefix, StringComparison.Ordinal) ? GameForm.OffsetInFire : GameForm.OffsetNotFire;

    /// <summary>A locked slot takes no cannon, whatever lies over it.</summary>
    private static bool SlotIsOpen(Node slot)
    {
        var fire = slot.GetComponent<CannonSlot>();
        if (fire != null) return fire.IsUnlocked;
        if (int.TryParse(slot.Name.AsSpan(CannonSlotPrefix.Length), out int index)) return GameEntry.Deck.IsOpen(CannonDeck.Slot.Cannon(index));
        return true;
    }

    /// <summary>The highest cannon level (the largest id of the cannon table).</summary>
    public static int TopLevel => GameForm.TopCannonLevel();

    // ---- firing ----

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!FireFlag) return;
        if (Background == null || Global.LaserToolReady)
        {
            if (Global.LaserToolReady && !LaserFiring) PrepareLaser();
            return;
        }
        // A cannon that is charging a beam, lifted by the pointer or being merged does not shoot.
        if (LaserFiring || m_Dragging || CompoundFlag || !FireInSlot) return;
        float interval = Global.ShortFireDuration ? FireGap * 0.5f : FireGap;
        if (PrevFireTime < interval)
        {
            PrevFireTime += elapseSeconds;
            return;
        }
        if (!Turning)
        {
            if (TurnToCor != null) Game.Routines.Stop(TurnToCor);
            TurnToCor = null;
            RefreshTargetPt();
            if (TargetPt != Vector3.Zero) TurnToCor = Game.Routines.Start(TurnToCo(0.1f), this);
        }
        if (Turned && TargetPt != Vector3.Zero) Shoot();
    }

    private void Shoot()
    {
        PrevFireTime = 0f;
        var data = new CannonBallData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.CannonBall)
        {
            Level = Level,
            Path = new Pair<Vector3, Vector3>(MuzzlePoint(-1f), TargetPt),
        };
        EntityExtension.ShowCannonBall(GameEntry.Entity, data);
        PlayShootAnimation();
        Turned = false;
        Turning = false;
    }

    /// <summary>The muzzle in the sea, with the given z.</summary>
    public Vector3 MuzzlePoint(float z)
    {
        var at = BallPos ?? Transform;
        return new Vector3(Game.Camera.CanvasToWorld(at.WorldPosition2), z);
    }

    /// <summary>Where the cannon stands in the sea: its rest place when in a slot (not where a glide has it now).</summary>
    public Vector3 SeaPosition(float z)
    {
        var node = Transform;
        var canvas = node.Parent != null && IsSlot(node.Parent) ? node.Parent.TransformPoint(new Vector2(RestPosition.X, RestPosition.Y)) : node.WorldPosition2;
        return new Vector3(Game.Camera.CanvasToWorld(canvas), z);
    }

    public void PlayShootAnimation() => ShootAnimation?.Restart();

    /// <summary>The aim point of the next shot: through the held point or the nearest fish, on to the side edge of the sea.</summary>
    public void RefreshTargetPt()
    {
        if (SrcPt == Vector3.Zero) SrcPt = SeaPosition(-1f);
        TargetPt = Vector3.Zero;
        Vector3 p;
        if (ManualTargetPos != Vector3.Zero)
        {
            p = ManualTargetPos;
        }
        else
        {
            var fish = Background?.QueueTargetFish(SrcPt);
            if (fish == null) return;
            p = fish.CachedTransform.Position;
        }
        TargetPt = AimPoint(SrcPt, p);
    }

    /// <summary>Where the line from the cannon through P, rising, meets the side edge x = ±7 of the sea (straight up: y = 12).</summary>
    public static Vector3 AimPoint(Vector3 src, Vector3 p)
    {
        if (p.X == src.X) return new Vector3(src.X, 12f, 0f);
        float s = MathF.Abs(p.Y - src.Y) / MathF.Abs(p.X - src.X);
        return p.X < src.X ? new Vector3(-7f, p.Y + (p.X + 7f) * s, 1f) : new Vector3(7f, p.Y + (7f - p.X) * s, 1f);
    }

    /// <summary>The barrel angle (degrees, positive to the left) that points from <paramref name="src"/> to <paramref name="target"/>.</summary>
    public static float AngleTo(Vector3 src, Vector3 target)
    {
        var d = new Vector2(target.X - src.X, target.Y - src.Y);
        float len = d.Length();
        if (len < 1e-6f) return 0f;
        float a = MathF.Acos(Math.Clamp(d.Y / len, -1f, 1f)) * 180f / MathF.PI;
        return target.X < src.X ? a : -a;
    }

    public IEnumerator TurnToCo(float duration)
    {
        Turning = true;
        float start = CannonImage?.Node?.LocalRotation ?? 0f;
        float goal = AngleTo(SrcPt, TargetPt);
        float t = 0f;
        while (t < duration)
        {
            t += Game.DeltaTime;
            SetBarrel(LerpAngle(start, goal, Math.Min(1f, t / duration)));
            yield return WaitForEndOfFrame.Instance;
        }
        SetBarrel(goal);
        Turned = true;
    }

    private static float LerpAngle(float a, float b, float t)
    {
        float delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * t;
    }

    private void SetBarrel(float degrees)
    {
        var barrel = CannonImage?.Node;
        if (barrel != null) barrel.LocalRotation = degrees;
    }

    public void ResetAngle() => SetBarrel(0f);

    /// <summary>The held pointer aims this cannon: it turns toward the point now and fires along that line.</summary>
    public void ManualFire(Vector3 target)
    {
        ManualTargetPos = target;
        RefreshTargetPt();
        if (TargetPt == Vector3.Zero) return;
        TurnToCor = Game.Routines.Start(TurnToCo(0.1f), this);
    }

    // ---- laser ----

    public void PrepareLaser()
    {
        ResetAngle();
        LaserFiring = true;
        if (PLaser == null)
        {
            PLaser = Transform.CreateChild("P_Laser");
            var ps = PLaser.AddComponent<ParticleSystem>();
            ps.Sprite = "Spark";
            ps.Additive = true;
            ps.Looping = true;
            ps.Rate = 24f;
            ps.Lifetime = new MinMax(0.3f, 0.5f);
            ps.Speed = new MinMax(-0.6f, -0.2f);
            ps.Size = new MinMax(0.12f, 0.3f);
            ps.Shape = EmitterShape.Circle;
            ps.Radius = 0.35f;
            ps.StartColor = Color.Hex("#FF7AD9");
        }
        PLaser.Position = new Vector3((BallPos ?? Transform).WorldPosition2, 0f);
        PLaser.GetComponent<ParticleSystem>()?.Play();
    }

    public void LaserFire(Vector3 target)
    {
        FireFlag = false;
        SetBarrel(AngleTo(SeaPosition(0f), target));
        var data = new LaserData(EntityExtension.GenerateSerialId(GameEntry.Entity), Constant.EntityConst.Laser)
        {
            Position = MuzzlePoint(0f),
            TargetPoint = target,
            CannonId = InstanceId,
        };
        if (ShowLaser == null)
        {
            Log.Warning("No laser beam can be shown yet; cannon {0} goes back to cannonballs.", Level);
            EndLaser();
            return;
        }
        ShowLaser(data);
    }

    private void EndLaser()
    {
        LaserFiring = false;
        if (FireInSlot) FireFlag = true;
    }

    /// <summary>The cannon no longer charges or fires a beam; a beam already out ends on its own.</summary>
    public void DropCharge()
    {
        LaserFiring = false;
        StopReadyEffect();
    }

    public void StopReadyEffect()
    {
        if (PLaser == null) return;
        PLaser.Destroy();
        PLaser = null;
    }
}
