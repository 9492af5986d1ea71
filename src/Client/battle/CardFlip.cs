using System.Numerics;
using Brigade.Engine;

/// <summary>
/// Turns a card over in place: it narrows to its edge, the other side is put up at the edge, and it
/// widens again. Backpack openings, rewards and the deck editor all turn cards this way.
/// </summary>
public static class CardFlip
{
    /// <summary>Seconds of a whole turn, both halves.</summary>
    public const float Seconds = 0.36f;

    /// <summary>
    /// Flips <paramref name="card"/>; <paramref name="turn"/> shows the other side when the card stands on its edge.
    /// The card keeps its height and ends at the width it started with.
    /// </summary>
    public static Sequence Flip(Transform card, Action turn, float seconds = Seconds)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(turn);
        var scale = card.LocalScale;
        float half = seconds / 2;
        return Tweens.Sequence()
            .Append(card.ScaleTo(new Vector3(0, scale.Y, scale.Z), half).SetEase(Ease.InQuad))
            .AppendCallback(turn)
            .Append(card.ScaleTo(scale, half).SetEase(Ease.OutQuad));
    }
}
