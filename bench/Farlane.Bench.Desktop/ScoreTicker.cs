using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Bench.Desktop;

/// <summary>A score text that changes every frame, as the run's score does.</summary>
public sealed class ScoreTicker : Behaviour
{
    public Text? Score;

    private float _score;

    protected override void LateUpdate()
    {
        TextNumbers.Show(Score, _score);
        _score += 1f;
    }

    /// <summary>Adds an outlined score text and its ticker to the scene, where the game shows its score.</summary>
    public static void AddTo(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("bench canvas");
        canvas.AddComponent<Canvas>();
        Text text = scene.CreateObject("score", canvas).AddComponent<Text>(t =>
        {
            t.FontSize = 40f;
            t.Anchor = new Vec2(0.5f, 0f);
            t.Offset = new Vec2(0f, 40f);
            t.Size = new Vec2(300f, 50f);
        });
        canvas.AddComponent<ScoreTicker>().Score = text;
    }
}
