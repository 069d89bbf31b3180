/*
 * Connects the demo's widgets to the runner, the quality level and the music. DemoScene fills in
 * the public fields while building; Start then shows the current settings on the controls and adds
 * their handlers. FncPlay serves both the Play button and the pause keys, and Update rewrites the
 * two counters from the runner's figures. A widget left null is skipped.
 */
using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>The demo's interface: distance and coins, a Play/Pause button, the graphics slider and the sound toggle.</summary>
public sealed class DemoMenu : Behaviour
{
    public DemoRunner? Runner;
    public Text? DistanceText;
    public Text? CoinText;
    public Text? QualityText;
    public Text? HintText;
    public Button? PlayButton;
    public Slider? QualitySlider;
    public Toggle? SoundToggle;
    public SceneObject? Music;

    /// <summary>
    /// No real distance or count is -1, so the first Update writes both texts even at zero.
    /// </summary>
    private int _shownDistance = -1;
    private int _shownCoins = -1;
    private SoundSource? _click;

    /// <summary>The Play button: starts the run, then pauses and resumes it.</summary>
    public void FncPlay()
    {
        if (Runner == null)
        {
            return;
        }

        if (Runner.CurrentState == DemoRunner.State.Stopped)
        {
            Runner.Begin();
        }
        else
        {
            // Playing passes true and pauses; Pause passes false and resumes.
            Runner.SetPaused(Runner.CurrentState == DemoRunner.State.Playing);
        }

        ShowState();
    }

    protected override void Start()
    {
        _click = Owner.GetComponent<SoundSource>();
        if (QualitySlider != null)
        {
            // Set without notifying, so that showing the current level neither applies it again
            // nor plays the click.
            QualitySlider.SetValueWithoutNotify(Runtime.App.QualityLevel);
            QualitySlider.OnValueChanged.Add(v =>
            {
                // The cast would cut off a fraction; DemoScene builds the slider with whole
                // numbers from 0 to the last quality index.
                Runtime.App.SetQualityLevel((int)v);
                ShowQuality();
                Click();
            });
        }

        if (SoundToggle != null)
        {
            // Without a music object the toggle shows on, and switching it just clicks.
            SoundToggle.SetIsOnWithoutNotify(Music == null || Music.ActiveSelf);
            SoundToggle.OnValueChanged.Add(on =>
            {
                Music?.SetActive(on);
                Click();
            });
        }

        PlayButton?.OnClick.Add(Click);
        ShowQuality();
        ShowState();
    }

    protected override void Update()
    {
        if (Runner == null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadStart))
        {
            // The pause keys do nothing before the run has begun, so they cannot start it.
            if (Runner.CurrentState != DemoRunner.State.Stopped)
            {
                FncPlay();
            }
        }

        // Texts change only when the figure shown changes.
        int d = (int)Runner.Distance;
        if (d != _shownDistance && DistanceText != null)
        {
            _shownDistance = d;
            DistanceText.Value = d + " m";
        }

        if (Runner.CoinCount != _shownCoins && CoinText != null)
        {
            _shownCoins = Runner.CoinCount;
            CoinText.Value = _shownCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void Click()
    {
        // Stays silent when the object has no SoundSource or the clip is not loaded.
        if (_click != null && Runtime.Sound.Clips.TryGetValue(DemoSounds.Click, out AudioClip? clip))
        {
            _click.PlayOneShot(clip, 0.7f);
        }
    }

    private void ShowQuality()
    {
        if (QualityText != null)
        {
            QualityText.Value = "Graphics: " + Runtime.App.QualityName;
        }
    }

    private void ShowState()
    {
        if (PlayButton == null || Runner == null)
        {
            return;
        }

        PlayButton.Label = Runner.CurrentState switch
        {
            DemoRunner.State.Stopped => "Play",
            DemoRunner.State.Playing => "Pause",
            _ => "Resume",
        };
        if (HintText != null)
        {
            HintText.Value = Runner.CurrentState == DemoRunner.State.Stopped
                ? "Press Play (or Enter) to run"
                : "Left / Right: change lane    Esc: pause";
        }
    }
}
