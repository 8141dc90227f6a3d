using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// A fire slot: the cannon standing on it fires. Open from the start (slots 1 and 3) or once unlocked;
/// a locked slot shows its unlock button over itself. It makes its cannon from the stored level.
/// </summary>
public sealed class CannonSlot : Component
{
    public int SlotIndex { get; set; }
    /// <summary>Shown over the slot while it is locked (its button offers the early unlock).</summary>
    public Node? UnlockButton { get; set; }
    /// <summary>Makes this slot's cannon widget.</summary>
    public Func<Node>? WidgetTemplate { get; set; }
    public CannonUIItem? Cannon { get; private set; }
    private Node? SetupEffect;

    public bool IsUnlocked => GameEntry.Deck.IsOpen(CannonDeck.Slot.FireSlot(SlotIndex));

    protected override void OnEnable()
    {
        if (Framework == null) return;
        GameEntry.Event.Subscribe(GameFormShownEvent.EventId, OnGameFormShown);
        UnlockButton?.SetActive(!IsUnlocked);
        AddCannon();
    }

    protected override void OnDisable()
    {
        if (GameEntry.Event == null) return;
        RemoveCannon();
        SetupEffect?.Destroy();
        SetupEffect = null;
        if (GameEntry.Event.Check(GameFormShownEvent.EventId, OnGameFormShown))
            GameEntry.Event.Unsubscribe(GameFormShownEvent.EventId, OnGameFormShown);
    }

    private void OnGameFormShown(object? sender, GameEvent e)
    {
        if (Cannon != null && sender is GameForm form) Cannon.DragCanvas = form.CachedTransform;
    }

    /// <summary>Makes the cannon of the stored level, firing at once; nothing for an empty slot.</summary>
    public void AddCannon()
    {
        if (Cannon != null) return;
        int level = GameEntry.Deck.CheckedLevelAt(CannonDeck.Slot.FireSlot(SlotIndex));
        if (level == 0) return;
        var node = (WidgetTemplate ?? CannonUIItemTemplate.Build)();
        var item = node.GetComponent<CannonUIItem>();
        if (item == null)
        {
            Log.Error("The cannon widget template has no cannon.");
            node.Destroy();
            return;
        }
        node.SetParent(Transform);
        item.PlaceIn(Transform, GameForm.OffsetInFire, glide: false);
        node.SetActive(true);
        var form = Transform.GetComponentInParent<GameForm>();
        if (form != null && form.Available) item.DragCanvas = form.CachedTransform;
        item.SetLevel(level);
        Cannon = item;
        item.AutoFire();
    }

    /// <summary>Destroys the held cannon.</summary>
    public void RemoveCannon()
    {
        if (Cannon == null) return;
        var node = Cannon.Node;
        Cannon = null;
        node?.Destroy();
    }

    /// <summary>Shows the slot as open: its own picture on, the lock off.</summary>
    public void UnlockSlot()
    {
        var img = Transform.GetComponent<Image>();
        if (img != null) img.Enabled = true;
        Transform.FindChild("Image_Lock")?.SetActive(false);
        UnlockButton?.SetActive(false);
    }

    public Node? GetCannonObject() => Cannon?.Node;

    /// <summary>The slot now holds this widget (none lets go of it without destroying it).</summary>
    public void SetCannonObject(Node? go) => Cannon = go?.GetComponent<CannonUIItem>();

    public void PlaySetupAnimation()
    {
        if (SetupEffect == null)
        {
            SetupEffect = GameEntry.Framework.Templates.Instantiate(AssetUtility.GetEffectAssets("P_Setup"));
            if (SetupEffect != null)
            {
                SetupEffect.SetParent(Transform);
                SetupEffect.LocalPosition = Vector3.Zero;
            }
        }
        SetupEffect?.GetComponentInChildren<ParticleSystem>()?.Play();
        Transform.FindChild("Image_empty")?.RestartTween("Setup");
    }
}
