using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// An object the player drags out of its list and drops elsewhere. While dragged it sits on its canvas's drag
/// layer (the canvas's last child, under no mask), so it is drawn above everything and unclipped, and it lets the
/// pointer through to what is under it. A drop handler takes it by moving it under a new parent; dropped where
/// nobody takes it, or cancelled, it goes back to its place in its list.
/// </summary>
public sealed class Draggable : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string LayerName = "DragLayer";

    Transform? _home;
    int _homeIndex;
    Vector3 _homePosition;
    Transform? _layer;
    CanvasGroup? _group;
    bool _groupBlocked;

    public bool Interactable { get; set; } = true;

    public bool IsDragging { get; private set; }

    /// <summary>Where the object came from while it is dragged.</summary>
    public Transform? Home => IsDragging ? _home : null;

    /// <summary>After a drop that a handler took (the new parent is the argument).</summary>
    public UIEvent<Transform> OnDropped { get; } = new();

    /// <summary>After the object went back to its place.</summary>
    public UIEvent OnReturned { get; } = new();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Interactable || IsDragging || Transform.Parent is null)
            return;
        _home = Transform.Parent;
        _homeIndex = Transform.GetSiblingIndex();
        _homePosition = Transform.LocalPosition;
        _layer = Layer(SceneObject);
        _layer.SetAsLastSibling();
        Transform.SetParent(_layer, keepWorldPosition: true);
        _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _groupBlocked = _group.BlocksRaycasts;
        // The object under the pointer must be the drop target, not the dragged object itself.
        _group.BlocksRaycasts = false;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging)
            return;
        var camera = SceneObject.EngineLoop.Camera;
        var move = camera.ScreenToWorld(eventData.Position) - camera.ScreenToWorld(eventData.Position - eventData.Delta);
        Transform.Position += new Vector3(move, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsDragging)
            return;
        Finish();
        if (ReferenceEquals(Transform.Parent, _layer))
            ReturnHome();
        else if (Transform.Parent is { } taken)
            OnDropped.Invoke(taken);
    }

    /// <summary>Ends a drag at once and puts the object back where it was.</summary>
    public void Cancel()
    {
        if (!IsDragging)
            return;
        Finish();
        ReturnHome();
    }

    void Finish()
    {
        IsDragging = false;
        if (_group is { IsDestroyed: false })
            _group.BlocksRaycasts = _groupBlocked;
    }

    void ReturnHome()
    {
        if (_home is null || _home.SceneObject.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        Transform.SetParent(_home, keepWorldPosition: false);
        Transform.SetSiblingIndex(_homeIndex);
        Transform.LocalPosition = _homePosition;
        OnReturned.Invoke();
    }

    /// <summary>The drag layer of the canvas an object is under, made on first use.</summary>
    public static Transform Layer(SceneObject obj)
    {
        var holder = obj.Transform.Root;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                holder = t;
                break;
            }
        }
        if (holder.Find(LayerName) is { } found)
            return found;
        var layer = new SceneObject(LayerName, holder).Transform;
        layer.Size = holder.Size;
        return layer;
    }
}
