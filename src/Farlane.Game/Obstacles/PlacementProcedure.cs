namespace Farlane.Game.Obstacles;

/// <summary>
/// What a placement step (<see cref="Procedures.id"/>) does to the scratch spot. Scenes store the number,
/// so the values are fixed; any other number does nothing.
/// </summary>
public enum PlacementProcedure
{
    /// <summary>Turn the world up axis onto the spot's direction, replacing the earlier rotation.</summary>
    UpAlongDirection = 0,

    /// <summary>Rotate about the spot's own axes by <see cref="Procedures.rot"/> (Euler degrees).</summary>
    Rotate = 1,

    /// <summary>Add <see cref="Procedures.add"/> to the position relative to the seeder.</summary>
    Offset = 2,

    /// <summary>Rotate about the own axes by angles drawn between <see cref="Procedures.RandomRotmin"/> and <see cref="Procedures.RandomRotmax"/>.</summary>
    RandomRotate = 3,

    /// <summary>Add an offset drawn between <see cref="Procedures.RandomPosmin"/> and <see cref="Procedures.RandomPosmax"/> to the position relative to the seeder.</summary>
    RandomOffset = 4,

    /// <summary>Point the forward axis at <see cref="Procedures.rotaxis"/>.</summary>
    LookAt = 5,

    /// <summary>Move along the own axes by a step drawn between <see cref="Procedures.Randomtransmin"/> and <see cref="Procedures.Randomtransmax"/>.</summary>
    RandomTranslate = 6,

    /// <summary>Move along the own axes by <see cref="Procedures.TransformVector"/>.</summary>
    Translate = 7,

    /// <summary>Take the world rotation of <see cref="Procedures.rotatevector"/>.</summary>
    CopyRotation = 8,
}
