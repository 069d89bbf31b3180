using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Saves;

namespace Farlane.Game.Hud;

/// <summary>
/// Shows "Achievement unlocked" with the achievement's title for a few seconds of play when the achievement
/// list records one as completed during the run. Watches the list's saved keys, so it knows nothing of the
/// conditions; achievements completed in earlier runs stay quiet.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const string Unlocked = "Achievement unlocked: ";

    public AchivementsUGUI? List;
    public SceneObject? Toast;
    public Text? ToastText;

    /// <summary>Seconds of play the toast stays up.</summary>
    public float ShowSeconds = 3.5f;

    private IntPref[] _keys = Array.Empty<IntPref>();
    private bool[] _done = Array.Empty<bool>();
    private string[] _messages = Array.Empty<string>();
    private float _left;

    protected override void Start()
    {
        List<Achivement> all = List?.achivements ?? new List<Achivement>();
        _keys = new IntPref[all.Count];
        _done = new bool[all.Count];
        _messages = new string[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            _keys[i] = PrefKeys.Achievement(all[i].Title, i);
            _done[i] = _keys[i].Read(Prefs) == 1;
            _messages[i] = Unlocked + all[i].Title;
        }
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (!_done[i] && _keys[i].Read(Prefs) == 1)
            {
                _done[i] = true;
                if (ToastText != null)
                {
                    ToastText.Value = _messages[i];
                }

                Toast?.SetActive(true);
                _left = ShowSeconds;
            }
        }

        if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                Toast?.SetActive(false);
            }
        }
    }
}
