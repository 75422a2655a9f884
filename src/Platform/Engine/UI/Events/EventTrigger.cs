/*
 * Lets callbacks react to UI events through a list of entries instead of a dedicated handler
 * class. EventDispatch finds the component by its handler interfaces, and each interface method
 * passes its own kind and the event data to Run, which invokes the matching entries. Since every
 * event handler interface is implemented, an enabled trigger ends an upward handler search at its
 * object even when no entry exists for that kind.
 */
namespace Zund.Engine.UI;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, UpdateSelected, Select, Deselect,
    Move, InitializePotentialDrag, BeginDrag, EndDrag,
}

/// <summary>
/// Receives every event-system notification of its object and runs the callbacks of the entries for that kind, in
/// entry order. The entry list can be replaced as a whole.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IDragHandler, IDropHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler,
    IMoveHandler, IPotentialDragHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>One kind of notification and what runs when it arrives.</summary>
    public sealed class Entry
    {
        /// <summary>
        /// Until it is set, this is PointerEnter, the enum's zero value.
        /// </summary>
        public EventTriggerType EventId { get; set; }
        public UiSignal<BaseEventData> Callback { get; } = new();
    }

    /// <summary>
    /// Must not be null, because Run reads its Count unchecked.
    /// </summary>
    public List<Entry> Triggers { get; set; } = new();

    private void Run(EventTriggerType kind, BaseEventData eventData)
    {
        // Looping by index lets a callback change the list without an enumerator exception; a
        // matching entry appended meanwhile still runs in this pass.
        for (var i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventId == kind) Triggers[i].Callback.Invoke(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    /// <summary>
    /// Having this handler makes the object a drag target: if a child button takes the press and no
    /// nearer object handles drags, passing the drag threshold cancels the button's click.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// Callbacks receive the base type and must cast to AxisEventData to read the direction.
    /// </summary>
    public void OnMove(AxisEventData eventData) => Run(EventTriggerType.Move, eventData);
    public void OnPotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
}
