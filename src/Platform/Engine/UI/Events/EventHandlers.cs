namespace Zund.Engine.UI;

/// <summary>Marks a component that receives UI events; each kind has its own interface below.</summary>
public interface IUiEventHandler;

public interface IPointerEnterHandler : IUiEventHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IUiEventHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IUiEventHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IUiEventHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IUiEventHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IUiEventHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IUiEventHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IUiEventHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IUiEventHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IUiEventHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IUiEventHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IUiEventHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IUiEventHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface IMoveHandler : IUiEventHandler { void OnMove(AxisEventData eventData); }

/// <summary>Lets a component veto pointer hits on its object and the objects under it.</summary>
public interface IRaycastFilter
{
    /// <summary>False makes the point miss. <paramref name="screenPoint"/> is in screen pixels, y up; the camera is none for screen-overlay canvases.</summary>
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>Told when a press lands on an object that could be dragged, before any drag starts (a scrolled list stops moving).</summary>
public interface IPotentialDragHandler : IUiEventHandler { void OnPotentialDrag(PointerEventData eventData); }
