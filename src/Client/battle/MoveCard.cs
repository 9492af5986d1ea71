/*
 * Moves a card under the pointer and tells the card's owner when it is dropped or tapped. Begin
 * stores the grab offset, each drag event repositions the card and lowers clickCounter, and the
 * click handler reads that counter to tell a tap from a drag. An animTo glide runs from Update,
 * and while anim is set the drag handlers do nothing.
 */
using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>A card the player drags to a new place; its owner hears of drops and taps.</summary>
public sealed class MoveCard : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const int CLICK_COUNTER_DEFAULT = 3;

    public bool dragOnSurfaces = true;
    public bool drag;
    public int id;
    public SceneComponent? cardMover;
    public CardV3? dump;
    public Transform? m_DraggingPlane;
    public int clickCounter = CLICK_COUNTER_DEFAULT;
    public Vector3 delta;
    public float time;
    public float T = 0.2f;
    public bool anim;
    public Vector3 from;
    public Vector3 to;
    public int ind;

    /// <summary>
    /// Null when cardMover is unset or does not implement ICardMover; drops and taps then go
    /// unreported.
    /// </summary>
    ICardMover? Owner => cardMover as ICardMover;

    protected override void Start() => m_DraggingPlane = Transform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (TutorialShowing() || anim)
            return;
        drag = true;
        Transform.SetAsLastSibling();
        // Keeping the offset from the card's position to the grab point stops the card jumping to
        // centre on the pointer.
        if (PointOnPlane(eventData, out var point))
            delta = point - Transform.Position;
        clickCounter = CLICK_COUNTER_DEFAULT;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (anim || !drag)
            return;
        if (PointOnPlane(eventData, out var point))
        {
            Transform.Position = point - delta;
            Transform.Rotation = (m_DraggingPlane ?? Transform).Rotation;
        }
        // Three drag events take the counter from 3 to 0, so a click after them is swallowed and
        // only resets it; after one or two it still counts as a tap.
        clickCounter--;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (anim)
            return;
        drag = false;
        Owner?.movementFinish(SceneObject);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clickCounter > 0)
            Owner?.click(SceneObject);
        else
            clickCounter = CLICK_COUNTER_DEFAULT;
    }

    public void animTo(Vector3 position)
    {
        anim = true;
        from = Transform.Position;
        to = position;
        time = 0;
    }

    protected override void Update()
    {
        if (!anim)
            return;
        time += Time.DeltaTime;
        if (time > T)
        {
            // Lands exactly on the target, since the last frame usually overshoots T.
            Transform.Position = to;
            anim = false;
            return;
        }
        Transform.Position = from + (to - from) * Math.Min(time / T, 1);
    }

    /// <summary>The pointer in world units on the card's plane; the board is flat, so every point lands on it.</summary>
    bool PointOnPlane(PointerEventData eventData, out Vector3 point)
    {
        var plane = m_DraggingPlane ?? Transform;
        point = new Vector3(eventData.WorldPosition, plane.Position.Z);
        return true;
    }

    static bool TutorialShowing()
    {
        foreach (var t in FindObjectsOfType<ITutorial>(includeInactive: false))
        {
            // The interface has no scene object, so it is reached through the component type.
            if (t is SceneComponent c && c.SceneObject.ActiveInHierarchy)
                return true;
        }
        return false;
    }
}
