using Farlane.Content.Art;
using Farlane.Engine;

namespace Farlane.Content.Track;

/// <summary>
/// What makes one world of the road its own: its colours, the props scattered beside its road (with their
/// weights), the spinning prop that stands beside some of its straights, its set piece and the pool of its own
/// obstacle kind (−1: none), which the later levels lay in place of a plain kind with the same answer.
/// </summary>
public sealed record WorldStyle(WorldLook Look, IReadOnlyList<(Template Prop, float Weight)> VergeProps, Template SpinningProp, SetPieceStyle SetPiece, int OwnObstaclePool = -1);
