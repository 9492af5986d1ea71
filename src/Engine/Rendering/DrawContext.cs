using System.Numerics;

namespace Brigade.Engine;

/// <summary>What the draw walk knows about the object being drawn.</summary>
public readonly struct DrawContext
{
    public DrawContext(Matrix3x2 world, float alpha, Transform transform)
    {
        World = world;
        Alpha = alpha;
        Transform = transform;
    }

    /// <summary>The object's local units to world units.</summary>
    public Matrix3x2 World { get; }

    /// <summary>Product of the canvas groups' alpha above and on the object.</summary>
    public float Alpha { get; }

    public Transform Transform { get; }
}
