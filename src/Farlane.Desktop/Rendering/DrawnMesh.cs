using System.Numerics;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Farlane.Desktop.Rendering;

/// <summary>One mesh as the renderer drew it: what a benchmark needs to draw the very same frame another way.</summary>
/// <param name="Mesh">The uploaded mesh.</param>
/// <param name="Model">Its model matrix (row-vector layout).</param>
/// <param name="Color">The colour it was drawn in.</param>
/// <param name="Mode">How the shader coloured it.</param>
/// <param name="Blended">Drawn over the opaque world without writing depth (blob shadows, see-through objects).</param>
internal readonly record struct DrawnMesh(RMesh Mesh, Matrix4x4 Model, RColor Color, ShaderMode Mode, bool Blended);
