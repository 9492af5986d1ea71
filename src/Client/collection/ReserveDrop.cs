using System.Numerics;
using Brigade.Engine;

/// <summary>The reserve row as a drop target: the place is worked out from where the card is let go over the row.</summary>
public sealed class ReserveDrop : SceneComponent, IDropHandler
{
    public SelectCardWindow? editor;
    public ListView? list;

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.Dragged?.GetComponent<CardTile>() is { } dragged)
        {
            editor?.DropOnReserve(dragged, IndexAt(eventData.WorldPosition));
        }
    }

    /// <summary>The reserve index a card let go at this world point goes in before: the cards whose middles lie left of it.</summary>
    public int IndexAt(Vector2 world)
    {
        if (list?.Scroll is not { } scroll)
        {
            return 0;
        }
        var local = scroll.Transform.InverseTransformPoint(world);
        var size = scroll.ViewportSize;
        var fromLeft = local.X + size.X * scroll.Transform.Pivot.X + scroll.Offset.X - list.Padding.Left;
        var pitch = Math.Max(1, list.ItemSize.X + list.Spacing.X);
        var before = (int)MathF.Ceiling((fromLeft - list.ItemSize.X / 2) / pitch);
        return Math.Clamp(before, 0, list.Count);
    }
}
