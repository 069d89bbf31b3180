using Farlane.Engine;
using Farlane.Game.Store;

namespace Farlane.Content.Figures;

/// <summary>
/// The joints of a figure, found once when it is built, so that the procedural clips can pose the limbs
/// every frame without searching the tree.
/// </summary>
public sealed class FigureRig : Component, IFigureParts
{
    public SceneObject Torso = null!;
    public SceneObject Head = null!;
    public SceneObject ArmL = null!;
    public SceneObject ArmR = null!;
    public SceneObject LegL = null!;
    public SceneObject LegR = null!;

    /// <summary>Height of the hips above the figure's feet.</summary>
    public float HipHeight;

    public Vec3 TorsoRest;
    public Vec3 LegLRest;
    public Vec3 LegRRest;

    SceneObject IFigureParts.Torso => Torso;

    SceneObject IFigureParts.Head => Head;

    SceneObject IFigureParts.ArmL => ArmL;

    SceneObject IFigureParts.ArmR => ArmR;

    SceneObject IFigureParts.LegL => LegL;

    SceneObject IFigureParts.LegR => LegR;

    /// <summary>Puts every joint back to its rest pose.</summary>
    public void Rest()
    {
        Torso.LocalPosition = TorsoRest;
        Torso.LocalRotation = Quat.Identity;
        Head.LocalRotation = Quat.Identity;
        ArmL.LocalRotation = Quat.Identity;
        ArmR.LocalRotation = Quat.Identity;
        LegL.LocalPosition = LegLRest;
        LegR.LocalPosition = LegRRest;
        LegL.LocalRotation = Quat.Identity;
        LegR.LocalRotation = Quat.Identity;
    }
}
