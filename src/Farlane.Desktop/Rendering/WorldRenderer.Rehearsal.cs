using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// The 3D pass's drawing states, rehearsed on frames that draw no world (the loading screen). A software
/// renderer compiles its code for a state (shader, blending, depth writes, the target's format) the first
/// time something is drawn with it: done in the first frame of the game scene, that was 30 ms and more in
/// one frame. Here each state gets one draw of a mesh behind the camera, which is clipped away whole, so
/// nothing shows; one state a frame, so no loading frame pays for more than one.
/// </summary>
public sealed partial class WorldRenderer
{
    /// <summary>
    /// Frames drawn before the rehearsal goes on after its first state: the loading screen's first ten frames cost 7 to
    /// 13 ms with first-time work of their own (text pictures, the build on the worker), the later ones 5 to 6, so a
    /// state drawn in them stays within a frame's budget.
    /// </summary>
    internal const int RehearsalDelay = 10;

    private static readonly Matrix4x4 BehindTheCamera = Matrix4x4.CreateTranslation(0f, 0f, -1000f);

    private int _cameralessFrames;
    private bool _lastScaled;

    // The next state to rehearse in the window's own picture and in the smaller 3D image of the scaled levels.
    private RehearsalStep _rehearsedScreen;
    private RehearsalStep _rehearsedScaled;

    /// <summary>The states of the 3D pass, in the order a frame draws them.</summary>
    internal enum RehearsalStep
    {
        Instanced,
        Opaque,
        Sky,
        Blended,
        Done,
    }

    /// <summary>
    /// Whether frames with no world still have states to rehearse for the picture the last frame drew into: other
    /// first-time work of such frames (a waiting scene's meshes) waits for it, so no frame pays for both.
    /// </summary>
    internal bool RehearsalPending => Capture == null && !Rehearsed(_lastScaled);

    /// <summary>The next state to rehearse in the window (or in the smaller 3D image).</summary>
    internal RehearsalStep NextRehearsal(bool scaled) => scaled ? _rehearsedScaled : _rehearsedScreen;

    /// <summary>Whether every state of the 3D pass has been drawn once into the window (or into the smaller 3D image).</summary>
    internal bool Rehearsed(bool scaled) => (scaled ? _rehearsedScaled : _rehearsedScreen) == RehearsalStep.Done;

    /// <summary>
    /// In a frame with no 3D world, after the clear: the next state not yet rehearsed, if any. The very first frame
    /// takes the instanced state, the costliest (9 to 12 ms: the software renderer compiles the instanced vertex stage
    /// then, one piece of work that cannot be split), as part of the start; the others come one a frame after
    /// <see cref="RehearsalDelay"/>.
    /// </summary>
    private void RehearseStep(int w, int h, bool scaled)
    {
        _lastScaled = scaled;
        ref RehearsalStep step = ref scaled ? ref _rehearsedScaled : ref _rehearsedScreen;
        bool first = ++_cameralessFrames == 1;
        if (Capture != null || step == RehearsalStep.Done || (_cameralessFrames <= RehearsalDelay && !(first && step == RehearsalStep.Instanced)))
        {
            return;
        }

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // The eye at the origin looking down +z, as the game's cameras look, so the mesh at −z is behind it. The
        // shaders keep the last frame's camera otherwise, which may well be looking at that spot.
        Matrix4x4 projection = ViewMath.ToRaylib(ViewMath.Projection(60f, w / (float)h, 0.1f, 100f));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(projection);
        if (_instancedShader != null)
        {
            Rlgl.EnableShader(_instancedShader.Shader.Id);
            SetRehearsalCamera(_instancedShader, projection);
        }

        Rlgl.EnableShader(_shader.Shader.Id);
        SetRehearsalCamera(_shader, projection);
        Rlgl.SetCullFace(CullFront);
        RColor color = RColor.White;
        switch (step)
        {
            case RehearsalStep.Instanced when Instancing && _instancedShader != null:
                if (SaveFill)
                {
                    Rlgl.DisableColorBlend();
                }

                _batches.Clear();
                for (int i = 0; i < InstancingMin; i++)
                {
                    _batches.Add(_shadowDisc, BehindTheCamera, color, ShaderMode.Lit);
                }

                ShaderMode? mode = null;
                DrawBatches(ref mode);
                _batches.Clear();
                Rlgl.EnableColorBlend();
                break;
            case RehearsalStep.Opaque:
                if (SaveFill)
                {
                    Rlgl.DisableColorBlend();
                }

                DrawMesh(_meshes.Get(_shadowDisc), BehindTheCamera, color);
                Rlgl.EnableColorBlend();
                break;
            case RehearsalStep.Sky when SaveFill && _sky != null:
                Rlgl.DisableColorBlend();
                // A band of no height: nothing is covered.
                DrawSkyBand(color, color, 1f);
                Rlgl.EnableColorBlend();
                break;
            case RehearsalStep.Blended:
                Rlgl.DisableDepthMask();
                DrawMesh(_meshes.Get(_shadowDisc), BehindTheCamera, new RColor(0, 0, 0, QualityProfile.ShadowOpacity));
                Rlgl.EnableDepthMask();
                break;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Drawn = 0;
        InstancedCalls = 0;
        InstancedCopies = 0;
        step++;
    }

    /// <summary>The rehearsal's eye, no bend, into the shader bound now.</summary>
    private static void SetRehearsalCamera(WorldShader sh, Matrix4x4 projection)
    {
        Rlgl.SetUniformMatrix(sh.LocView, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(sh.LocProjection, projection);
        SetFloat(sh.LocDist, 0f);
    }
}
