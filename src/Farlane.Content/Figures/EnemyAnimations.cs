/*
 * Builds a controller that starts in Chase and switches between two code-posed clips as "IsPistol"
 * is set or cleared. Each pose function calls Rest on the object's FigureRig, then overrides
 * chosen joints from the clip time.
 */
using Farlane.Engine;

namespace Farlane.Content.Figures;

/// <summary>The chasing enemy: it runs after the runner, and aims its pistol once "IsPistol" is set.</summary>
public static class EnemyAnimations
{
    public const string Chase = "Chase";
    public const string Aim = "Aim";

    public static AnimatorController Create()
    {
        var chase = new AnimationClip(Chase, 0.46f, true, PoseChase);
        var aim = new AnimationClip(Aim, 1.5f, true, PoseAim);
        return new AnimatorController(Chase)
            .State(Chase, chase)
            .State(Aim, aim)
            .Transition(Chase, Aim, new AnimatorCondition("IsPistol", ConditionMode.If))
            .Transition(Aim, Chase, new AnimatorCondition("IsPistol", ConditionMode.IfNot));
    }

    private static void PoseChase(SceneObject o, float t)
    {
        FigureRig r = o.GetComponent<FigureRig>()!;
        // One full sine per 0.46 s clip length, so the end meets the start. At t = 0.115 s the
        // legs are at -40 and 40 degrees and the torso's lift is 0; it peaks at 0.05 as they pass.
        float p = MathF.Tau * t / 0.46f;
        float s = MathF.Sin(p);
        r.Rest();
        r.Torso.LocalPosition = r.TorsoRest + new Vec3(0f, 0.05f * MathF.Abs(MathF.Cos(p)), 0f);
        r.Torso.LocalRotation = Mathx.Euler(16f, 0f, 0f);
        r.LegL.LocalRotation = Mathx.Euler(-40f * s, 0f, 0f);
        r.LegR.LocalRotation = Mathx.Euler(40f * s, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-100f + 20f * s, 0f, 0f);
        r.ArmR.LocalRotation = Mathx.Euler(-40f * s, 0f, 10f);
    }

    private static void PoseAim(SceneObject o, float t)
    {
        FigureRig r = o.GetComponent<FigureRig>()!;
        float b = MathF.Sin(t / 1.5f * MathF.Tau);
        r.Rest();
        r.Torso.LocalRotation = Mathx.Euler(0f, -15f, 0f);
        // Sways between -92 and -88 degrees once per 1.5 s; the legs keep what Rest gives them.
        r.ArmR.LocalRotation = Mathx.Euler(-90f + 2f * b, 0f, 0f);
        r.ArmL.LocalRotation = Mathx.Euler(-70f, 0f, 25f);
        r.Head.LocalRotation = Mathx.Euler(5f, 10f, 0f);
    }
}
