using System.Numerics;
using Brigade.Engine;

/// <summary>
/// Holds a card's floating change, lifted out onto the board's number layer, to the badge it belongs
/// to: it moves with the card (lunge, shake, close-up) and goes when the card goes.
/// </summary>
public sealed class BadgeFollower : SceneComponent
{
    public CreatureCardViewUI? card;
    /// <summary>The number the change belongs to (a general's health sits in the attack corner).</summary>
    public Transform? badge;
    /// <summary>Where the change stands from its badge, in the card's own units.</summary>
    public Vector3 offset;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (!card || card!.SceneObject.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        if (badge is null)
            return;
        var t = card.Transform;
        var local = t.InverseTransformPoint(badge.Position) + offset;
        Transform.Position = t.TransformPoint(local);
    }
}
