using Farlane.Engine;

namespace Farlane.Content.Sound;

/// <summary>Objects that play their clip once each time they are switched on (the way the game's one-shot sounds are wired).</summary>
internal static class OneShotSound
{
    public static SceneObject Create(Scene scene, string name, SceneObject? parent, AudioClip clip, float volume)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent(new SoundSource { Clip = clip, PlayOnEnable = true, Volume = volume });
        o.SetActive(false);
        return o;
    }
}
