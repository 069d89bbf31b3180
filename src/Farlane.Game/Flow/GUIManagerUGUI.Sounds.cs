using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Game.Flow;

// The interface sounds: the one-shot sound objects, the footsteps, the sound toggle and its icons.
public partial class GUIManagerUGUI
{
    // How long the one-shot sound objects stay on.
    public const float SwipSoundSeconds = 0.5f;
    public const float StoppedSoundSeconds = 2f;
    public const float ButtonSoundSeconds = 1f;

    public SceneObject? Music;

    /// <summary>A character with a sound source, silenced while paused; also the enemies' default target.</summary>
    public SceneObject? _Prisnor;

    public SceneObject? StoppedSound;
    public SceneObject? SwipSound;
    public SceneObject[]? FootSteps;

    public SceneObject? AS_BtnSound;

    /// <summary>Sound is on (the opposite of a stored "Sound" of 1).</summary>
    public bool IsOn;

    /// <summary>Element 0: the icon shown while sound is on; element 1: the icon shown while it is off.</summary>
    public SceneObject[]? SoundsButton;

    /// <summary>The saved sound setting at the scene's start: the music and the toggle's icons.</summary>
    private void ApplySavedSound()
    {
        if (PrefKeys.Sound.Read(Prefs) != 0)
        {
            Music?.SetActive(false);
            SoundIcon(0, false);
            SoundIcon(1, true);
        }
        else
        {
            IsOn = true;
            Music?.SetActive(true);
            SoundIcon(0, true);
            SoundIcon(1, false);
        }
    }

    public void FncSwipSound()
    {
        SwipSound?.SetActive(true);
        Invoke(nameof(FncDeactive), SwipSoundSeconds);
    }

    public void FncStoppedSound()
    {
        StoppedSound?.SetActive(true);
        Invoke(nameof(FncDeactive), StoppedSoundSeconds);
    }

    private void FncDeactive()
    {
        if (StoppedSound != null && StoppedSound.ActiveInHierarchy)
        {
            StoppedSound.SetActive(false);
        }

        if (SwipSound != null && SwipSound.ActiveInHierarchy)
        {
            SwipSound.SetActive(false);
        }
    }

    /// <summary>The sound toggle: stores the new setting, swaps the icons, then applies it with a click.</summary>
    public void FncSoundHandler()
    {
        bool old = IsOn;
        IsOn = !old;
        if (!old)
        {
            PrefKeys.Sound.Write(Prefs, 0);
            SoundIcon(0, true);
            SoundIcon(1, false);
        }
        else
        {
            PrefKeys.Sound.Write(Prefs, 1);
            SoundIcon(0, false);
            SoundIcon(1, true);
        }

        FncButtonSound();
    }

    /// <summary>A button's click: with sound on the click plays and the music runs; with sound off both are silent.</summary>
    public void FncButtonSound()
    {
        if (PrefKeys.Sound.Read(Prefs) != 0)
        {
            AS_BtnSound?.SetActive(false);
            Music?.SetActive(false);
        }
        else
        {
            AS_BtnSound?.SetActive(true);
            Music?.SetActive(true);
            Invoke(nameof(FncButtonDeactive), ButtonSoundSeconds);
        }
    }

    private void FncButtonDeactive() => AS_BtnSound?.SetActive(false);

    public void FncFootSteps(bool isActive) => SetAllActive(FootSteps, isActive);

    private void PrisnorSound(bool on)
    {
        SoundSource? source = _Prisnor?.GetComponent<SoundSource>();
        if (source != null)
        {
            source.Enabled = on;
        }
    }

    private void SoundIcon(int index, bool active)
    {
        if (SoundsButton != null && index < SoundsButton.Length)
        {
            SoundsButton[index]?.SetActive(active);
        }
    }
}
