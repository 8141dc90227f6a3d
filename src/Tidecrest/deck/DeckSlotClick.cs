using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>
/// Takes clicks on a slot of the deck (a cannon slot or a fire slot), so that a cannon picked up by a
/// click can be sent to an empty slot. A click on the cannon in a slot goes to the cannon itself.
/// </summary>
public sealed class DeckSlotClick : Behaviour, IPointerClickHandler
{
    /// <summary>Puts the click taker on the slot, once.</summary>
    public static void Attach(Node slot)
    {
        if (slot.GetComponent<DeckSlotClick>() == null) slot.AddComponent<DeckSlotClick>();
    }

    public void OnPointerClick(PointerEventData e) => PopupButtons.MainScreen()?.Board.ClickSlot(Transform);
}
