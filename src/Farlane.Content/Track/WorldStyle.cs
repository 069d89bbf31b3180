using Farlane.Content.Art;
using Farlane.Engine;

namespace Farlane.Content.Track;

/// <summary>
/// What makes one world of the road its own: its colours, the props scattered beside its road (with their
/// weights) and the spinning prop that stands beside some of its straights.
/// </summary>
public sealed record WorldStyle(WorldLook Look, IReadOnlyList<(Template Prop, float Weight)> VergeProps, Template SpinningProp);
