namespace Zorvic.Engine.Physics;

/// <summary>
/// The small numbers the physics compares against, by what each decides. Squared ones are compared
/// with squared distances; "slack" ones are taken off 1 for quaternion dot products (1 is the same turn).
/// </summary>
internal static class PhysicsTolerances
{
    /// <summary>Smallest extent a shape is built with, so a scale of zero never makes a degenerate shape.</summary>
    public const float MinExtent = 1e-3f;

    /// <summary>Two settings read as equal within this share of the larger (at least 1).</summary>
    public const float RelativeNear = 1e-5f;

    /// <summary>Squared distance below which a trigger pair kept its relative position.</summary>
    public const float PairPoseDistanceSq = 1e-6f;

    /// <summary>Dot-product slack under which two turns are the same (pair poses, synced poses).</summary>
    public const float SameTurnSlack = 1e-7f;

    /// <summary>Shape gaps below this are not remembered as apart: the pair is simply tested again.</summary>
    public const float MinApartGap = 1e-3f;

    /// <summary>Squared distance below which a body shifted by the same move as its parent body.</summary>
    public const float SameShiftDistanceSq = 1e-8f;

    /// <summary>Squared distance below which a synced position counts as unchanged.</summary>
    public const float SamePositionDistanceSq = 1e-12f;

    /// <summary>Dot-product slack under which a collider kept the turn in its holder its shape was built with.</summary>
    public const float BuiltTurnSlack = 1e-8f;

    /// <summary>Distance (on top of the scale tolerance's share) a collider may drift from where its shape was built.</summary>
    public const float BuiltPositionSlack = 1e-4f;

    /// <summary>Off-diagonal share of a placement matrix below which it is taken as a pure per-axis scale.</summary>
    public const float AxisAlignedShare = 1e-5f;

    /// <summary>Determinant below which a placement has flattened the shape.</summary>
    public const float DegenerateDeterminant = 1e-12f;

    /// <summary>Absolute scale change (on top of the relative tolerance) a built shape ignores.</summary>
    public const float ScaleSlack = 1e-6f;

    /// <summary>Shape mass below which a body's shapes give it no usable inertia.</summary>
    public const float MinShapeMass = 1e-9f;

    /// <summary>Inertia determinant below which the shapes' inertia is degenerate.</summary>
    public const float DegenerateInertia = 1e-18f;

    /// <summary>Angle in radians below which a 2D pose counts as not turned.</summary>
    public const float AngleSlack = 1e-6f;

    /// <summary>Squared distance below which a 2D collider's scale and offset count as built.</summary>
    public const float BuiltOffsetDistanceSq = 1e-10f;

    /// <summary>Angle in radians below which a 2D collider's turn counts as built.</summary>
    public const float BuiltAngleSlack = 1e-5f;
}
