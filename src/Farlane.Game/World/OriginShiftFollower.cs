using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.World;

/// <summary>
/// Lets an object that is not part of the road (a camera rig) move along when the track stream shifts
/// the runner and the road back to the origin; a smoothed camera would otherwise swoop across thousands
/// of units to catch up.
/// </summary>
public struct OriginShiftFollower
{
    private WorldManager? _stream;
    private Vec3 _seen;
    private bool _looked;

    /// <summary>The offset of every shift since the last call (zero almost always).</summary>
    public Vec3 TakeShift(Scene scene)
    {
        if (!_looked)
        {
            _looked = true;
            _stream = scene.FindWithTag(Tags.GameManager)?.GetComponent<WorldManager>();
            _seen = _stream?.ShiftTotal ?? Vec3.Zero;
        }

        if (_stream == null)
        {
            return Vec3.Zero;
        }

        Vec3 d = _stream.ShiftTotal - _seen;
        _seen = _stream.ShiftTotal;
        return d;
    }
}
